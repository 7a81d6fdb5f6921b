/*
 * Compiles a scenario text into a list of actions and then plays them against an engine that the
 * host steps. Run parses the lines, and Compile looks each command up in Vocabulary, whose word
 * checks the arguments with this runner's compile methods and gives back a closure. The closures
 * find objects and values only when they run, because earlier lines may have changed the scene. A
 * check that does not hold goes through Fail and the run goes on; a ScenarioError ends it through
 * Stop. The marks, failures and expectation count are shared by the closures and reset by Run.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using System.Text;
using Checkpoint.Game.Content;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Desktop.Scenario;

/// <summary>
/// Plays a scenario on a headless host: one command a line, frames of 1/60 s of real time.
/// <see cref="Run"/> returns 0 when every expectation held, 1 when any failed (each failure is
/// printed as <c>line N: ...</c> and the run goes on), 2 at the first line that cannot run
/// (unknown command, object, type, member or operation, bad syntax), where the run stops.
/// </summary>
public sealed partial class ScenarioRunner
{
    public const int Passed = 0, Failed = 1, CannotRun = 2;
    /// <summary>
    /// Seconds a waiting line may take when it has no within of its own.
    /// </summary>
    public const float DefaultWithin = 30f;

    /// <summary>
    /// Exactly one dot between two names: Door.Open fits, Door.Handle.Open and 2.5 do not. Call
    /// relies on this when it splits the text at the dot without testing for a missing one.
    /// </summary>
    private static readonly Regex OperationShape = new(@"^[A-Za-z_]\w*\.[A-Za-z_]\w*$", RegexOptions.CultureInvariant);

    private readonly HeadlessHost _host;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly List<string> _failures = new();
    private TypeDirectory? _types;
    /// <summary>
    /// Sequence numbers from which the log and event checks look. Run sets them to 0, so until a
    /// mark line moves them, the checks cut off nothing that was logged earlier.
    /// </summary>
    private long _logMark, _eventMark;
    private int _expectations;

    /// <summary>
    /// With no error writer, the message that stops a run goes to the output writer; with neither,
    /// both kinds of text are dropped.
    /// </summary>
    public ScenarioRunner(HeadlessHost host, TextWriter? output = null, TextWriter? errors = null)
    {
        _host = host;
        _out = output ?? TextWriter.Null;
        _err = errors ?? _out;
        // Recording hangs on the engine's own frame end, so it follows each frame whoever steps
        // it. Without it _buttonPlaces stays empty and WaitForButtonInPlace takes a sliding button
        // for a still one.
        host.Engine.FrameEnded += RecordButtonPlaces;
    }

    /// <summary>Where each button on screen stood at the end of the frame before the last one (to tell a sliding one).</summary>
    private Dictionary<Button, Vector2> _buttonPlaces = new();
    /// <summary>
    /// Where each button stood at the end of the last frame; it becomes _buttonPlaces when the next
    /// frame ends.
    /// </summary>
    private Dictionary<Button, Vector2> _buttonPlacesNow = new();

    /// <summary>
    /// Swaps the two maps and refills the newer one: after frame 10, _buttonPlaces holds frame 9
    /// and _buttonPlacesNow frame 10. Only buttons in the draw list get an entry, so one that has
    /// just appeared is missing from the older map.
    /// </summary>
    private void RecordButtonPlaces()
    {
        (_buttonPlaces, _buttonPlacesNow) = (_buttonPlacesNow, _buttonPlaces);
        // Clearing has to follow the swap; done before it, this would wipe the places the next
        // comparison needs.
        _buttonPlacesNow.Clear();
        foreach (var c in Engine.Ui.BuildDrawList())
            if (c is Button b) _buttonPlacesNow[b] = b.Rect.Screen.Center;
    }

    /// <summary>Assemblies searched for the classes that value references and <c>call</c> name (the game's and the engine's).</summary>
    public List<Assembly> Assemblies { get; } = [typeof(GameScenes).Assembly, typeof(Engine).Assembly];

    /// <summary>Real seconds per step.</summary>
    public float FrameSeconds { get; set; } = HeadlessHost.DefaultFrame;

    /// <summary>Asked before each line: true stops the run there (a signal asked the game to quit).</summary>
    public Func<bool>? Interrupted { get; set; }

    /// <summary>Every failed expectation of the last run, as printed (<c>line N: ...</c>).</summary>
    public IReadOnlyList<string> Failures => _failures;

    /// <summary>The line that could not run, as printed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Expectations checked in the last run (expect and until lines).</summary>
    public int ExpectationCount => _expectations;

    private Engine Engine => _host.Engine;
    /// <summary>
    /// Built on first use, so assemblies a caller adds before then are in the list it is given.
    /// </summary>
    private TypeDirectory Types => _types ??= new TypeDirectory(Assemblies);

    /// <summary>Reads and runs a scenario file; an unreadable file is a run that cannot start (2).</summary>
    public int RunFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Stop(new ScenarioError(0, $"cannot read the scenario {path}: {e.Message}"));
        }
        return Run(text);
    }

    /// <summary>Runs a scenario given as text and returns its exit code.</summary>
    public int Run(string script)
    {
        // Results and marks start afresh, so one runner can play several scripts in turn; the
        // engine keeps its state between them.
        _failures.Clear();
        Error = null;
        _expectations = 0;
        _logMark = 0;
        _eventMark = 0;
        // The line being compiled or run, for the general catch below, whose exceptions carry no
        // line number. It is 0 while the text is still being parsed.
        int current = 0;
        try
        {
            var lines = ScenarioParser.Parse(script);
            var program = new List<(ScenarioLine Line, Action Run)>(lines.Count);
            foreach (var l in lines)
            {
                current = l.Number;
                program.Add((l, Compile(l)));
            }
            foreach (var (l, run) in program)
            {
                current = l.Number;
                // Asked between lines, not during one. An interrupted run returns Failed although
                // Failures may be empty and Error stays null.
                if (Interrupted?.Invoke() == true)
                {
                    _out.WriteLine($"stopped at line {l.Number}: the game was asked to quit");
                    return Failed;
                }
                // The line number is added here. Expect and Until catch this exception themselves,
                // so what arrives comes from the other commands.
                try { run(); }
                catch (NotAvailableException e) { throw new ScenarioError(l.Number, e.Message); }
            }
        }
        catch (ScenarioError e) { return Stop(e); }
        catch (Exception e)
        {
            // Any other exception becomes a stop at the current line, so the caller gets an exit
            // code instead of the exception.
            return Stop(new ScenarioError(current, $"the runner failed on this line: {e.GetType().Name}: {e.Message}"));
        }
        if (_failures.Count == 0)
        {
            _out.WriteLine($"passed: {_expectations} expectation{(_expectations == 1 ? "" : "s")} held");
            return Passed;
        }
        _out.WriteLine($"failed: {_failures.Count} of the checks did not hold");
        return Failed;
    }

    /// <summary>
    /// Ends a run: the message stays in Error and goes to the error writer, and the callers return
    /// the result as the run's exit code. Lines are numbered from 1, so 0 means no line.
    /// </summary>
    private int Stop(ScenarioError e)
    {
        Error = e.Line > 0 ? $"line {e.Line}: {e.Message}" : e.Message;
        _err.WriteLine(Error);
        return CannotRun;
    }

    /// <summary>
    /// Records a failure and returns, so a caller that cannot go on must leave by itself. The text
    /// goes to the output writer, unlike that of a stop, and a single entry is enough to make Run
    /// return Failed at the end.
    /// </summary>
    private void Fail(int line, string message)
    {
        var text = $"line {line}: {message}";
        _failures.Add(text);
        _out.WriteLine(text);
    }

    // ---------- compiling lines ----------

    /// <summary>Checks a line's shape and turns it into the work it does; shape errors stop the run before it starts.</summary>
    private Action Compile(ScenarioLine l)
    {
        var word = Vocabulary.Command(l.Command) ?? throw new ScenarioError(l.Number, $"unknown command '{l.Command}'");
        var args = (IReadOnlyList<Token>)l.Args;
        float within = DefaultWithin;
        // The time limit has to come off before the count is checked: until scene Gameplay within
        // 10 would otherwise count four arguments instead of two. For a word that takes no limit,
        // within stays an ordinary argument.
        if (word.TakesWithin) (args, within) = Within(l, args);
        CheckCount(l.Number, word, args.Count, l.Command);
        return word.Compile(this, new CompileContext(l, word, args, within));
    }

    /// <summary>
    /// Throws when the count is outside the word's range. The word's own ShapeError wins over the
    /// general text, which gives the range as "2", "1 to 2" or, with an open upper end, "1 or
    /// more". A range that ends at one takes the singular, as in "0 to 1 argument".
    /// </summary>
    private static void CheckCount(int line, Vocabulary.Word word, int count, string name)
    {
        if (count >= word.MinArgs && count <= word.MaxArgs) return;
        if (word.ShapeError is { } custom) throw new ScenarioError(line, custom);
        var range = word.MinArgs == word.MaxArgs ? word.MinArgs.ToString(CultureInfo.InvariantCulture)
            : word.MaxArgs == int.MaxValue ? $"{word.MinArgs} or more" : $"{word.MinArgs} to {word.MaxArgs}";
        throw new ScenarioError(line, $"{name} takes {range} argument{(word.MaxArgs == 1 && word.MinArgs <= 1 ? "" : "s")}: {word.Usage}");
    }

    /// <summary>A line being compiled: its arguments (a trailing <c>within S</c> already taken off) and its word.</summary>
    internal readonly record struct CompileContext(ScenarioLine Line, Vocabulary.Word Word, IReadOnlyList<Token> Args, float Within)
    {
        public int Number => Line.Number;
    }

    /// <summary>
    /// No argument means one frame, and 0 is allowed. The cap is a day of frames: 86400 s at 1/60 s
    /// each makes 5,184,000. It is worked out from FrameSeconds at compile time, while the action
    /// reads FrameSeconds again when it runs.
    /// </summary>
    internal Action CompileStep(CompileContext c)
    {
        int frames = c.Args.Count == 0 ? 1 : Int(c.Line, c.Args[0], "the number of frames", min: 0);
        int most = (int)Math.Round(MostSeconds / FrameSeconds);
        if (frames > most) throw new ScenarioError(c.Number, $"step {frames} is more than a day of frames (at most {most})");
        return () => _host.Step(frames, FrameSeconds);
    }

    /// <summary>
    /// Gives the host a time instead of a frame count, along with the frame length in force when
    /// the line runs. Seconds has already refused negative times and anything over a day.
    /// </summary>
    internal Action CompileWait(CompileContext c)
    {
        float s = Seconds(c.Line, c.Args[0], "the seconds to wait");
        return () => _host.Advance(s, FrameSeconds);
    }

    /// <summary>
    /// The scene is looked up when the line runs, so an unknown name does not stop the script
    /// before it starts: the earlier lines have been played by then, and the run ends here with
    /// CannotRun.
    /// </summary>
    internal Action CompileLoad(CompileContext c)
    {
        var name = c.Args[0].Text;
        int n = c.Number;
        return () =>
        {
            if (!Engine.Scenes.Exists(name)) throw new ScenarioError(n, $"unknown scene '{name}' (the build has {SceneList()})");
            Engine.Scenes.LoadNow(name);
        };
    }

    /// <summary>
    /// Keeps only the token. Which button it means is settled when the line runs, since an earlier
    /// line may load the scene the button is in.
    /// </summary>
    internal Action CompilePress(CompileContext c)
    {
        var t = c.Args[0];
        int n = c.Number;
        return () => Press(n, t);
    }

    /// <summary>
    /// Both words are checked at compile time. The action sets the key without stepping a frame, so
    /// key W down needs a step or wait after it for the game to run with the key held.
    /// </summary>
    internal Action CompileKey(CompileContext c)
    {
        var a = c.Args;
        var key = KeyOf(c.Line, a[0]);
        bool down = a[1].Text.ToLowerInvariant() switch
        {
            "down" => true,
            "up" => false,
            _ => throw new ScenarioError(c.Number, $"key {a[0].Text} needs down or up, not {a[1]}"),
        };
        return () => Engine.Input.SetKey(key, down);
    }

    internal Action CompileOnline(CompileContext c)
    {
        bool on = Bool(c.Line, c.Args[0]);
        return () => Engine.Device.OverrideReachability(on);
    }

    /// <summary>
    /// The shape of the reference is checked now, but the member's type is known only once it is
    /// resolved. Set therefore converts the value at run time, and one that does not fit stops the
    /// run there.
    /// </summary>
    internal Action CompileSet(CompileContext c)
    {
        var path = PathOf(c.Line, c.Args[0]);
        var value = c.Args[1];
        int n = c.Number;
        return () => Set(n, path, value);
    }

    /// <summary>
    /// The type word decides between SetInt and SetFloat, and ExpectPrefs later looks in both
    /// tables. Passing int.MinValue as the minimum lets negative integers through Int.
    /// </summary>
    internal Action CompilePrefs(CompileContext c)
    {
        var a = c.Args;
        var key = a[0].Text;
        switch (a[1].Text.ToLowerInvariant())
        {
            case "int":
                int i = Int(c.Line, a[2], "an integer value", min: int.MinValue);
                return () => Engine.Store.SetInt(key, i);
            case "float":
                float f = Number(c.Line, a[2], "a float value", allowNegative: true);
                return () => Engine.Store.SetFloat(key, f);
            default: throw new ScenarioError(c.Number, $"prefs {key} needs int or float, not {a[1]}");
        }
    }

    /// <summary>
    /// Takes the numbers the next log line and the next analytics event will get, so later checks
    /// see only what comes after this line has run.
    /// </summary>
    internal Action CompileMark()
        => () => { _logMark = Engine.Log.NextSeq; _eventMark = Engine.AnalyticsLog.NextSeq; };

    /// <summary>
    /// expect and until build the same kind of Expectation. This one evaluates it once, without
    /// stepping a frame; Until steps frames between its tries.
    /// </summary>
    internal Action CompileExpect(CompileContext c)
    {
        var e = CompileExpectation(c.Line, c.Args, "expect");
        int n = c.Number;
        return () => Expect(n, e);
    }

    internal Action CompileUntil(CompileContext c)
    {
        var e = CompileExpectation(c.Line, c.Args, "until");
        int n = c.Number;
        float within = c.Within;
        return () => Until(n, e, within);
    }

    /// <summary>walk, drive, aim, use and fire: played by the kit that provides them.</summary>
    internal Action CompilePlayer(CompileContext c)
    {
        var cmd = c.Word.Name;
        // With no argument, the kit's command is started with a null target.
        Token? t = c.Args.Count == 1 ? c.Args[0] : null;
        int n = c.Number;
        float within = c.Within;
        return () => Player(n, cmd, t, within);
    }

    internal Action CompileDump() => Dump;


    /// <summary>
    /// Takes digits with an optional sign and nothing else: +3 parses, while 3.0, 1,000, a quoted 3
    /// and a value beyond 32 bits are refused. The message names the lower limit only when it is 0.
    /// </summary>
    private static int Int(ScenarioLine l, Token t, string what, int min)
    {
        if (t.Quoted || !int.TryParse(t.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new ScenarioError(l.Number, $"{l.Command} needs {what} as a whole number{(min == 0 ? " (0 or more)" : "")}, not {t}");
        return v;
    }

    /// <summary>
    /// The invariant culture makes the dot the decimal sign on every machine, and exponents parse,
    /// so 1e3 is 1000. The finite test refuses NaN, infinity and numbers too large for a float,
    /// which lets callers compare the result with a limit or add it to a time.
    /// </summary>
    private static float Number(ScenarioLine l, Token t, string what, bool allowNegative = false)
    {
        if (t.Quoted || !float.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || (!allowNegative && v < 0))
            throw new ScenarioError(l.Number, $"{l.Command} needs {what} as a number{(allowNegative ? "" : " (0 or more)")}, not {t}");
        return v;
    }

    /// <summary>Waits and time limits: a script that runs for more than a day is a mistake, not a test.</summary>
    private const float MostSeconds = 86400f;

    /// <summary>
    /// Number refuses negatives here, so the result lies in 0..86400; exactly one day still passes.
    /// </summary>
    private static float Seconds(ScenarioLine l, Token t, string what)
    {
        float v = Number(l, t, what);
        if (v > MostSeconds) throw new ScenarioError(l.Number, $"{l.Command} needs {what} as at most a day ({MostSeconds:0} s), not {t}");
        return v;
    }

    /// <summary>
    /// Case does not matter and a quoted "true" counts as well; 1, 0, on and off are refused.
    /// </summary>
    private static bool Bool(ScenarioLine l, Token t)
        => t.Text.ToLowerInvariant() switch
        {
            "true" => true,
            "false" => false,
            _ => throw new ScenarioError(l.Number, $"{l.Command} needs true or false, not {t}"),
        };

    /// <summary>
    /// A quoted token is a text, so it is refused even when its content has the shape of a
    /// reference.
    /// </summary>
    private static ValuePath PathOf(ScenarioLine l, Token t)
        => (t.Quoted ? null : ValuePath.TryParse(t.Text))
           ?? throw new ScenarioError(l.Number, $"{t} is not a value reference (Type.member[.member][index])");

    /// <summary>
    /// A single digit is mapped by its distance from Key.D0, so 7 gives D0 + 7; this needs the
    /// digit keys to stay in sequence in the enum. Longer numbers are refused before Enum.TryParse
    /// sees them, as it would take 65 for the key with that value.
    /// </summary>
    private static Key KeyOf(ScenarioLine l, Token t)
    {
        var s = t.Text;
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) return Key.D0 + (s[0] - '0');
        if (!Values.IsInteger(s) && Enum.TryParse<Key>(s, ignoreCase: true, out var k) && k != Key.None) return k;
        throw new ScenarioError(l.Number, $"unknown key {t} (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
    }

    /// <summary>Splits a trailing <c>within S</c> off the arguments.</summary>
    private static (List<Token> Remaining, float Seconds) Within(ScenarioLine l, IReadOnlyList<Token> a)
    {
        // Works on a copy: the list belongs to the parsed line, whose arguments stay whole.
        var rest = new List<Token>(a);
        float within = DefaultWithin;
        // Only an unquoted within counts, so a text that reads "within" can still be an argument.
        // In scene Gameplay within 10 it stands at index 2 of 4 tokens, which is Count - 2; at any
        // other place the line is refused.
        int at = rest.FindIndex(t => !t.Quoted && t.Text == "within");
        if (at >= 0)
        {
            if (at != rest.Count - 2) throw new ScenarioError(l.Number, $"within goes last, followed by the seconds: {l.Command} ... within S");
            within = Seconds(l, rest[at + 1], "the seconds after within");
            rest.RemoveRange(at, 2);
        }
        return (rest, within);
    }

    // ---------- expectations ----------

    internal sealed record Expectation(string Text, Func<string?> Check);

    /// <summary>
    /// Finds the form by the first argument and hands the remaining ones to its word. The
    /// Expectation that comes back pairs the text for messages with a Check that returns null when
    /// the condition holds and the reason when it does not.
    /// </summary>
    private Expectation CompileExpectation(ScenarioLine l, IReadOnlyList<Token> a, string keyword)
    {
        if (a.Count == 0)
            throw new ScenarioError(l.Number, keyword == "expect"
                ? $"expect needs a form: {Vocabulary.ExpectationNames}"
                : "until needs an expectation, e.g. until scene Gameplay within 10");
        var word = Vocabulary.Expectation(a[0].Text)
            ?? throw new ScenarioError(l.Number, $"unknown expectation '{a[0].Text}' (forms: {Vocabulary.ExpectationNames})");
        var args = a.Skip(1).ToList();
        if (args.Count < word.MinArgs || args.Count > word.MaxArgs)
        {
            if (word.ShapeError is { } custom) throw new ScenarioError(l.Number, keyword + " " + custom);
            int count = word.MinArgs;
            throw new ScenarioError(l.Number, $"{keyword} {word.Name} takes {count} argument{(count == 1 ? "" : "s")}: {keyword} {word.Usage}");
        }
        // Token puts the quotes back, so a failure shows the condition much as it was written; a
        // time limit that was split off is not part of it.
        var text = $"{keyword} {string.Join(' ', a)}";
        return word.CompileExpectation(this, new ExpectContext(l, word, args, keyword, text));
    }

    /// <summary>An expectation being compiled: its arguments after the form's name, the keyword (expect or until) and the line's text.</summary>
    internal readonly record struct ExpectContext(ScenarioLine Line, Vocabulary.Word Word, List<Token> Args, string Keyword, string Text)
    {
        public int Number => Line.Number;
    }

    /// <summary>
    /// The name is compared exactly, case included, and is not looked up in the build, so a
    /// misspelt scene does not stop the run: the check just fails to hold.
    /// </summary>
    internal Expectation ExpectScene(ExpectContext c)
    {
        var name = c.Args[0].Text;
        return new(c.Text, () => Engine.Scenes.ActiveScene.Name == name ? null : $"the scene is {Token.Quote(Engine.Scenes.ActiveScene.Name)}");
    }

    /// <summary>
    /// ActiveInHierarchy is false when the object or one of its parents is switched off. If
    /// ActiveSelf is still true, the cause must be a parent, and the message says so.
    /// </summary>
    internal Expectation ExpectActive(ExpectContext c)
    {
        var t = c.Args[0];
        bool want = Bool(c.Line, c.Args[1]);
        int n = c.Number;
        return new(c.Text, () =>
        {
            var o = ObjectOf(ResolveTarget(t, n), t, n);
            return o.ActiveInHierarchy == want ? null
                : want ? (o.ActiveSelf ? $"{o.Path} is inactive (a parent is inactive)" : $"{o.Path} is inactive")
                : $"{o.Path} is active";
        });
    }

    /// <summary>
    /// Looks for the label on the object itself, then among its active children, then among hidden
    /// ones too, so a visible label wins over a hidden one. Having no label at all is a
    /// ScenarioError, which ends the run even inside until.
    /// </summary>
    internal Expectation ExpectText(ExpectContext c)
    {
        var t = c.Args[0];
        var want = c.Args[1].Text;
        int n = c.Number;
        return new(c.Text, () =>
        {
            var o = ObjectOf(ResolveTarget(t, n), t, n);
            var label = o.GetComponent<Text>() ?? o.GetComponentInChildren<Text>() ?? o.GetComponentInChildren<Text>(includeInactive: true)
                ?? throw new ScenarioError(n, $"{o.Path} has no text label");
            return label.Value == want ? null : $"the text at {label.Object.Path} is {Token.Quote(label.Value)}";
        });
    }

    /// <summary>
    /// The path is resolved again at each check, so until can follow a value whose object is
    /// created or replaced while it waits.
    /// </summary>
    internal Expectation ExpectValue(ExpectContext c)
    {
        var path = PathOf(c.Line, c.Args[0]);
        var want = c.Args[1];
        int n = c.Number;
        return new(c.Text, () =>
        {
            var v = path.Resolve(Engine, Types, n).Get();
            return Values.Matches(v, want) ? null : $"{path.Text} is {Values.Format(v)}";
        });
    }

    /// <summary>
    /// The wanted number chooses when a key is stored both ways: 3 is compared with the integer,
    /// 3.5 with the float. A key stored one way is read that way whatever number is wanted.
    /// </summary>
    internal Expectation ExpectPrefs(ExpectContext c)
    {
        int n = c.Number;
        var args = c.Args;
        var keyword = c.Keyword;
        var text = c.Text;
        var key = args[0].Text;
        var want = args[1];
        if (!Values.IsNumber(want.Text)) throw new ScenarioError(n, $"{keyword} prefs {key} needs a number, not {want}");
        return new(text, () =>
        {
            var store = Engine.Store;
            bool hasInt = store.Ints.ContainsKey(key), hasFloat = store.Floats.ContainsKey(key);
            // An absent key reads as 0, as the game reads it.
            // Each branch boxed on its own: a shared conditional type would turn the integer into a float.
            object v = hasInt && (!hasFloat || Values.IsInteger(want.Text)) ? (object)store.GetInt(key)
                : hasFloat ? (object)store.GetFloat(key) : (object)0;
            return Values.Matches(v, want) ? null : $"the stored {key} is {Values.Format(v)}{(hasInt || hasFloat ? "" : " (not stored)")}";
        });
    }

    /// <summary>
    /// The wanted word is tested at compile time, so a typo stops the script before it starts
    /// instead of showing up later as a mismatch.
    /// </summary>
    internal Expectation ExpectTimescale(ExpectContext c)
    {
        int n = c.Number;
        var args = c.Args;
        var keyword = c.Keyword;
        var text = c.Text;
        var want = args[0];
        if (!Values.IsNumber(want.Text)) throw new ScenarioError(n, $"{keyword} timescale needs a number, not {want}");
        return new(text, () => Values.Matches(Engine.Time.TimeScale, want) ? null : $"the time scale is {Values.Format(Engine.Time.TimeScale)}");
    }

    /// <summary>
    /// Reads the audio pause alone; the time scale has a form of its own.
    /// </summary>
    internal Expectation ExpectPause(ExpectContext c)
    {
        var l = c.Line;
        var args = c.Args;
        var text = c.Text;
        bool want = Bool(l, args[0]);
        return new(text, () => Engine.Audio.Paused == want ? null : $"the audio pause is {(Engine.Audio.Paused ? "on" : "off")}");
    }

    /// <summary>
    /// Serves two forms that differ only in the answer they want: the one named log needs the line
    /// to be there since the mark, the other needs it to be absent. Under until, the second holds
    /// at the first try unless the line is already there, so it does not watch the time that
    /// follows.
    /// </summary>
    internal Expectation ExpectLog(ExpectContext c)
    {
        var args = c.Args;
        var form = c.Word.Name;
        var text = c.Text;
        var line = args[0].Text;
        bool want = form == "log";
        return new(text, () =>
        {
            bool found = Engine.Log.Contains(line, _logMark);
            if (found == want) return null;
            if (!want) return "that line was logged since the mark";
            var recent = Engine.Log.Since(_logMark);
            return recent.Count == 0 ? "nothing was logged since the mark"
                : $"no such line since the mark; the last was {Token.Quote(recent[^1].Text)}";
        });
    }

    /// <summary>
    /// Holds when one single event since the mark has the name and all the wanted parameters;
    /// further parameters of that event are ignored. If one event has level=2 and another
    /// result=win, asking for both together does not hold.
    /// </summary>
    internal Expectation ExpectEvent(ExpectContext c)
    {
        int n = c.Number;
        var args = c.Args;
        var keyword = c.Keyword;
        var text = c.Text;
        if (args.Count < 1) throw new ScenarioError(n, $"{keyword} event needs a name: {keyword} event NAME [KEY=VALUE ...]");
        var name = args[0].Text;
        var wanted = new List<(string Key, Token Value)>();
        foreach (var p in args.Skip(1))
        {
            // Split at the first equals sign: path=a=b gives the key path and the value a=b, while
            // =5 has no key and is refused.
            int eq = p.Text.IndexOf('=');
            if (p.Quoted || eq <= 0) throw new ScenarioError(n, $"event parameters are KEY=VALUE, not {p}");
            wanted.Add((p.Text[..eq], new Token(p.Text[(eq + 1)..], false)));
        }
        return new(text, () =>
        {
            var events = Engine.AnalyticsLog.Since(_eventMark);
            foreach (var e in events)
            {
                if (e.Name != name) continue;
                bool all = true;
                foreach (var (k, v) in wanted)
                    if (!e.Parameters.TryGetValue(k, out var actual) || !Values.Matches(actual, v)) { all = false; break; }
                if (all) return null;
            }
            if (events.Count == 0) return "no analytics event since the mark";
            // The message lists the events of the wanted name, to show which parameters differ. If
            // there are none, it lists the distinct names that were seen, and in either case stops
            // after eight.
            var seen = events.Where(e => e.Name == name).Select(e => e.ToString()).ToList();
            if (seen.Count == 0) seen = events.Select(e => e.Name).Distinct().ToList();
            return $"no such event since the mark; seen: {string.Join("; ", seen.Take(8))}{(seen.Count > 8 ? "; ..." : "")}";
        });
    }

    /// <summary>
    /// Reports the first error since the mark. Under until it holds at once when there is none so
    /// far, so to cover a stretch of play the frames have to be stepped before this line.
    /// </summary>
    internal Expectation ExpectNoError(ExpectContext c)
    {
        var text = c.Text;
        return new(text, () =>
        {
            foreach (var line in Engine.Log.Since(_logMark))
                if (line.IsError) return $"an error was logged: {Token.Quote(line.Text)}";
            return null;
        });
    }

    /// <summary>
    /// The check is counted before it runs, so the total includes those that fail. A
    /// TargetMissingException ends the run as an error of the script, while a NotAvailableException
    /// fails this line only.
    /// </summary>
    private void Expect(int line, Expectation e)
    {
        _expectations++;
        string? failure;
        try { failure = e.Check(); }
        catch (TargetMissingException x) { throw new ScenarioError(line, x.Message); }
        catch (NotAvailableException x) { failure = x.Message; }
        if (failure != null) Fail(line, $"{e.Text}: {failure}");
    }

    /// <summary>
    /// Checks first and steps afterwards, so a condition that already holds costs no frame and
    /// within 0 means a single check. With within 1 and frames of 1/60 s, about 60 frames pass
    /// before it gives up. A NotAvailableException counts as not yet; a ScenarioError from the
    /// check still ends the run. However many tries it takes, it counts as one expectation.
    /// </summary>
    private void Until(int line, Expectation e, float within)
    {
        _expectations++;
        double end = Engine.Time.RealTime + within;
        string? failure;
        while (true)
        {
            try { failure = e.Check(); }
            catch (NotAvailableException x) { failure = x.Message; }
            if (failure == null) return;
            // The small tolerance absorbs rounding in the summed frame times, which could
            // otherwise cost one frame more. Once the game has quit, the wait ends whatever time
            // is left.
            if (Engine.Time.RealTime >= end - 1e-9 || Engine.QuitRequested) break;
            _host.Step(1, FrameSeconds);
        }
        var why = Engine.QuitRequested ? "the game quit" : $"still not after {Values.Format(within)} s";
        Fail(line, $"{e.Text}: {why}: {failure}");
    }

    // ---------- targets ----------

    /// <summary>
    /// An object path from a scene root, a bare object name (first in hierarchy order, active
    /// first), a button's visible label in quotes, or a value reference that yields an object.
    /// </summary>
    private object ResolveTarget(Token t, int line)
    {
        var s = t.Text;
        if (t.Quoted)
        {
            // Visible buttons are searched first, so a hidden one with the same label is not
            // picked while another is on show.
            foreach (var b in Engine.FindComponents<Button>(includeInactive: false))
                if (b.Label == s) return b;
            // A hidden button's label is hidden with it: read it anyway, so its state can be checked.
            foreach (var b in Engine.FindComponents<Button>(includeInactive: true))
                if ((b.Object.GetComponentInChildren<Text>(includeInactive: true)?.Value ?? b.Object.Name) == s) return b;
        }
        // A quoted text that labels no button arrives here as well and is tried as the name or
        // path of an object.
        var found = Engine.Find(s, includeInactive: false) ?? Engine.Find(s, includeInactive: true);
        if (found != null) return found;
        // An object wins over a value reference of the same spelling. The reference is followed
        // only when its first part names a known type, so a mistyped object path is reported as a
        // missing object and not as an unknown type.
        if (!t.Quoted && ValuePath.TryParse(s) is { } path && Types.Find(path.TypeName) != null)
        {
            var v = path.Resolve(Engine, Types, line).Get();
            return v switch
            {
                null => throw new TargetMissingException($"{s} is null"),
                SceneObject or Component => v,
                _ => throw new ScenarioError(line, $"{s} is a {v.GetType().Name}, not an object"),
            };
        }
        throw new TargetMissingException(t.Quoted
            ? $"no button labelled {t} and no object named so in the loaded scenes"
            : $"no object {s} in the loaded scenes");
    }

    /// <summary>
    /// A component stands for the object it sits on, so a button found by its label can be used
    /// wherever a line needs an object.
    /// </summary>
    private static SceneObject ObjectOf(object target, Token t, int line) => target switch
    {
        SceneObject o => o,
        Component c => c.Object,
        _ => throw new ScenarioError(line, $"{t} is not an object"),
    };

    // ---------- commands ----------

    /// <summary>Clicks a button through the pointer as a player would: pointer at its centre, press, a frame, release, a frame.</summary>
    private void Press(int line, Token t)
    {
        // A target that is not itself a button may be an object that carries one. Buttons further
        // down in its children are not looked for.
        var target = ResolveTarget(t, line);
        var button = target as Button ?? ObjectOf(target, t, line).GetComponent<Button>()
            ?? throw new ScenarioError(line, $"press {Token.Quote(t.Text)}: {ObjectOf(target, t, line).Path} is not a button");
        var what = $"press {Token.Quote(t.Text)}";
        var ui = Engine.Ui;
        // These three tests come before the wait, so a button that cannot be used now fails at
        // once and does not first take up to two seconds of frames.
        if (!button.IsActiveAndEnabled) { Fail(line, $"{what}: not active"); return; }
        if (!button.Interactable) { Fail(line, $"{what}: not interactable"); return; }
        if (ui.InputBlocked) { Fail(line, $"{what}: the interface does not take the pointer now (an overlay holds it)"); return; }
        if (!WaitForButtonInPlace(button)) { Fail(line, $"{what}: still off the screen or moving after {Values.Format(SettleSeconds)} s"); return; }
        // Read after the wait, during which the button may have moved.
        var centre = button.Rect.Screen.Center;
        // ControlAt decides whether the click would go to this button. HitTest is asked only for
        // the message, to name what lies on top.
        if (ui.ControlAt(centre) != button)
        {
            var top = ui.HitTest(centre);
            Fail(line, top == null ? $"{what}: not on a drawn canvas" : $"{what}: covered by {top.Object.Path}");
            return;
        }
        // Compared again after the release: an unchanged count means the click went elsewhere or
        // was dropped, although the button looked free.
        int clicks = button.ClickCount;
        var input = Engine.Input;
        input.SetPointer(centre);
        input.SetMouseButton(MouseButton.Left, true);
        // Down and up each get a frame of their own, so the game sees the button change twice. A
        // press that gets this far therefore moves the game on by two frames, besides those spent
        // waiting.
        _host.Step(1, FrameSeconds);
        input.SetMouseButton(MouseButton.Left, false);
        _host.Step(1, FrameSeconds);
        if (button.ClickCount == clicks) Fail(line, $"{what}: the click did not reach the button");
    }

    /// <summary>Longest wait for a button that is sliding into view before it is pressed.</summary>
    private const float SettleSeconds = 2f;

    /// <summary>
    /// Waits, as a player would, while the button is off the screen or has moved since the last
    /// frame (its panel is still sliding in); a button standing on screen is pressed at once.
    /// </summary>
    private bool WaitForButtonInPlace(Button button)
    {
        double end = Engine.Time.RealTime + SettleSeconds;
        while (true)
        {
            // A button that goes inactive ends the wait with true, and Press goes on to its hit
            // check.
            if (!button.IsActiveAndEnabled) return true;
            var centre = button.Rect.Screen.Center;
            // Only the centre has to be on the screen, borders included, as that is where the
            // click goes.
            bool onScreen = centre.X >= 0 && centre.Y >= 0
                && centre.X <= Engine.Device.ScreenWidth && centre.Y <= Engine.Device.ScreenHeight;
            // A button with no older place counts as still, and so does one that moved less than
            // half a pixel. A panel sliding at 600 pixels a second moves 10 in a frame of 1/60 s,
            // so its button is waited for.
            bool still = !_buttonPlaces.TryGetValue(button, out var before) || Vector2.Distance(before, centre) < 0.5f;
            if (onScreen && still) return true;
            if (Engine.Time.RealTime >= end - 1e-9 || Engine.QuitRequested) return false;
            _host.Step(1, FrameSeconds);
        }
    }

    /// <summary>
    /// Splits the line into target, operation and arguments, and checks that each argument shows
    /// its kind. Which overload fits is left to Call, since that needs the type.
    /// </summary>
    internal Action CompileCall(ScenarioLine l)
    {
        var a = l.Args;
        int n = l.Number;
        Token? target = null;
        int at;
        // The second word is looked at first: in call Hinge Door.Open 2 it is the operation, and
        // Hinge is the target. An argument cannot be mistaken for it, because a text argument has
        // to be quoted and a number does not fit the shape.
        if (a.Count >= 2 && !a[1].Quoted && OperationShape.IsMatch(a[1].Text)) { target = a[0]; at = 1; }
        else if (a.Count >= 1 && !a[0].Quoted && OperationShape.IsMatch(a[0].Text)) at = 0;
        else throw new ScenarioError(n, "call needs Type.Operation: call [TARGET] Type.Operation [ARG]");
        var op = a[at].Text;
        var args = a.Skip(at + 1).ToList();
        if (args.Any(x => !x.Quoted && !Values.IsNumber(x.Text) && x.Text is not ("true" or "false")))
            throw new ScenarioError(n, $"call arguments are integers, floats, true/false or quoted texts, not {args.First(x => !x.Quoted && !Values.IsNumber(x.Text))}");
        return () => Call(n, target, op, args);
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "reflects over the engine's and the game's types, whose assemblies the published build keeps whole")]
    private void Call(int line, Token? target, string op, List<Token> args)
    {
        int dot = op.IndexOf('.');
        var typeName = op[..dot];
        var name = op[(dot + 1)..];
        var type = Types.Find(typeName) ?? throw new ScenarioError(line, $"unknown type '{typeName}'");
        // Inherited operations are included, static ones through FlattenHierarchy. Property
        // accessors and operators have special names and are left out, as are open generic
        // methods, which cannot be invoked.
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy)
            .Where(m => m.Name == name && !m.IsSpecialName && !m.ContainsGenericParameters).ToList();
        if (methods.Count == 0) throw new ScenarioError(line, $"{type.Name} has no public operation '{name}'");

        MethodInfo? chosen = null;
        object?[]? values = null;
        // Overloads are tried from the fewest parameters up, and the first that accepts all the
        // arguments wins: for the argument 3, Add(int) comes before Add(int, int = 1). An overload
        // with too few parameters, or with a required one left over, is passed by.
        foreach (var m in methods.OrderBy(m => m.GetParameters().Length))
        {
            var ps = m.GetParameters();
            if (args.Count > ps.Length || ps.Skip(args.Count).Any(p => !p.IsOptional)) continue;
            var vs = new object?[ps.Length];
            bool ok = true;
            for (int i = 0; i < ps.Length && ok; i++)
            {
                // Invoke needs an entry for each parameter, so the declared defaults fill the
                // places the line leaves open.
                if (i >= args.Count) vs[i] = ps[i].DefaultValue;
                else ok = Values.TryConvert(args[i], ps[i].ParameterType, out vs[i]);
            }
            if (ok) { chosen = m; values = vs; break; }
        }
        if (chosen == null)
        {
            var shapes = methods.Select(m => $"{name}({string.Join(", ", m.GetParameters().Select(p => $"{p.ParameterType.Name} {p.Name}"))})");
            throw new ScenarioError(line, $"{type.Name}.{name} cannot take ({string.Join(", ", args)}); it takes {string.Join(" or ", shapes)}");
        }

        object? instance = null;
        // A static operation needs no instance, so a target given with it is not looked up.
        if (!chosen.IsStatic)
        {
            if (target is { } t)
            {
                object found;
                try { found = ResolveTarget(t, line); }
                catch (NotAvailableException x) { throw new ScenarioError(line, x.Message); }
                // The target itself is used when it has the right type; otherwise its object's
                // component of that type is taken. Naming the object or another component on it
                // thus leads to the same instance.
                instance = type.IsInstanceOfType(found) ? found
                    : (object?)ObjectOf(found, t, line).GetComponent(type)
                      ?? throw new ScenarioError(line, $"{ObjectOf(found, t, line).Path} has no {type.Name}");
            }
            else instance = Instances.Find(Engine, type);
        }

        // An exception from inside the operation belongs to the game: it is logged and fails this
        // line, and the run goes on.
        try { chosen.Invoke(instance, values); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            var inner = e.InnerException;
            Engine.Log.Error($"{type.Name}.{name} threw when called from the scenario: {inner.GetType().Name}: {inner.Message}");
            Fail(line, $"call {op}: the game threw {inner.GetType().Name}: {inner.Message}");
        }
    }

    /// <summary>
    /// Resolves and converts when the line runs. A value of the wrong type, or a member that
    /// refuses the write, ends the run as an error of the script. An exception thrown by the game's
    /// own setter is logged and fails this line only.
    /// </summary>
    private void Set(int line, ValuePath path, Token value)
    {
        var slot = path.Resolve(Engine, Types, line);
        if (!Values.TryConvert(value, slot.ValueType, out var v))
            throw new ScenarioError(line, $"set {path.Text}: {value} is not a {slot.ValueType.Name}");
        try { slot.Set(v); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            var inner = e.InnerException;
            Engine.Log.Error($"setting {path.Text} from the scenario threw: {inner.GetType().Name}: {inner.Message}");
            Fail(line, $"set {path.Text}: the game threw {inner.GetType().Name}: {inner.Message}");
        }
        catch (Exception e) when (e is ArgumentException or FieldAccessException or MethodAccessException)
        {
            throw new ScenarioError(line, $"set {path.Text}: {e.Message}");
        }
    }

    /// <summary>Walk, drive, aim, fire and use: a kit's command steps frames until it is done, fails or runs out of time.</summary>
    private void Player(int line, string command, Token? target, float within)
    {
        var what = target == null ? command : $"{command} {target}";
        // Create yields null when no kit in this build provides the command. That ends the run,
        // unlike a command that starts and then fails.
        var cmd = Engine.PlayerCommands.Create(command)
            ?? throw new ScenarioError(line, $"'{command}' needs the {PlayerCommands.KitFor[command]} kit, which this build does not have");
        SceneObject? obj = null;
        if (target is { } t)
        {
            // Resolved once, before the first frame, so the command works on one fixed object for
            // its whole length. A target that is not available ends the run.
            try { obj = ObjectOf(ResolveTarget(t, line), t, line); }
            catch (NotAvailableException x) { throw new ScenarioError(line, x.Message); }
        }
        var stopping = new StoppingCommand(cmd, Engine.Log, command);
        try
        {
            double end = Engine.Time.RealTime + within;
            // The first function steps one frame, the second says whether time is left and the
            // game still runs. A status of Running afterwards therefore means the command was cut
            // off, and QuitRequested tells which of the two did it.
            var status = PlayerCommandRun.Run(stopping, obj, () => _host.Step(1, FrameSeconds),
                () => Engine.Time.RealTime < end - 1e-9 && !Engine.QuitRequested);
            if (status.State == PlayerCommandState.Running)
                Fail(line, Engine.QuitRequested ? $"{what}: the game quit" : $"{what}: not done after {Values.Format(within)} s");
            else if (status.State == PlayerCommandState.Failed) Fail(line, $"{what}: {status.Reason ?? "failed"}");
        }
        catch (Exception e) when (e is not ScenarioError)
        {
            // Also reached by exceptions that come out of the frames stepped for the command, as
            // they run inside the same try.
            Engine.Log.Error($"the {command} command threw: {e.GetType().Name}: {e.Message}");
            Fail(line, $"{what}: the command threw {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A command whose stop is logged instead of thrown, so a failing stop never hides how the run went.</summary>
    private sealed class StoppingCommand(IPlayerCommand inner, Log log, string name) : IPlayerCommand
    {
        public PlayerCommandStatus Begin(SceneObject? target) => inner.Begin(target);
        public PlayerCommandStatus Step() => inner.Step();
        public void Stop()
        {
            // Logged and not passed on, so the status or exception of the run itself still reaches
            // Player.
            try { inner.Stop(); }
            catch (Exception e) { log.Error($"the {name} command threw when stopping: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>
    /// Collects the text first and writes it in one go. Invariant number formats and keys in
    /// ordinal order keep two dumps comparable, also between machines with different languages.
    /// </summary>
    private void Dump()
    {
        var e = Engine;
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"scene: {e.Scenes.ActiveScene.Name}   frame {e.Time.FrameCount}   game time {e.Time.GameTime:0.###} s   real time {e.Time.RealTime:0.###} s");
        sb.AppendLine(inv, $"time scale: {Values.Format(e.Time.TimeScale)}   pause: {(e.Audio.Paused ? "true" : "false")}   online: {(e.Device.IsOnline ? "true" : "false")}{(e.QuitRequested ? "   (the game quit)" : "")}");
        sb.AppendLine("active objects:");
        foreach (var root in e.AllRoots()) DumpObject(sb, root, 1);
        sb.AppendLine("stored values:");
        foreach (var (k, v) in e.Store.Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) sb.AppendLine(inv, $"  {k} = {v} (int)");
        foreach (var (k, v) in e.Store.Floats.OrderBy(p => p.Key, StringComparer.Ordinal)) sb.AppendLine(inv, $"  {k} = {Values.Format(v)} (float)");
        _out.Write(sb.ToString());
    }

    /// <summary>
    /// Goes down the tree depth first, indenting two spaces a level. An inactive object is skipped
    /// with all that is below it, since its children cannot be active in the hierarchy either.
    /// Destroyed components and the UiRect are left out of the list in brackets.
    /// </summary>
    private static void DumpObject(StringBuilder sb, SceneObject o, int depth)
    {
        if (!o.ActiveInHierarchy) return;
        sb.Append(' ', depth * 2).Append(o.Name);
        var kinds = o.Components.Where(c => !c.IsDestroyed && c is not UiRect).Select(c => c.GetType().Name).ToList();
        if (kinds.Count > 0) sb.Append(" [").Append(string.Join(", ", kinds)).Append(']');
        if (o.GetComponent<Text>() is { } text) sb.Append(' ').Append(Token.Quote(text.Value));
        sb.AppendLine();
        foreach (var c in o.Transform.Children) DumpObject(sb, c.Object, depth + 1);
    }

    private string SceneList() => string.Join(", ", Engine.Scenes.BuildOrder);
}
