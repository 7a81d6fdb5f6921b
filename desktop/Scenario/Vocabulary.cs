/*
 * Holds the scenario language as data: two static tables of Word records, one for commands and one
 * for expectation forms, built once when the class is first used. Each row pairs its help text and
 * argument limits with a delegate that hands the line to a ScenarioRunner method. Command and
 * Expectation look a name up in dictionaries made from these tables, and the caller then invokes
 * the delegate of the row it gets. MarkdownTable and HelpList walk the same tables in order, so a
 * new row reaches lookup and both listings together. Static initialisers run from top to bottom,
 * so the tables must stay above what is derived from them.
 */
using System.Text;

namespace Checkpoint.Desktop.Scenario;

/// <summary>
/// The words of the scenario language, each described once: its name, its arguments, what it
/// does and how a line of it is compiled. The runner's parser and arity checks, its error
/// messages, <c>--help</c> and the README's table all come from here.
/// </summary>
public static class Vocabulary
{
    /// <summary>One command, or one form of <c>expect</c> / <c>until</c>.</summary>
    public sealed record Word(string Name, string Usage, string Help, int MinArgs, int MaxArgs)
    {
        /// <summary>A trailing <c>within S</c> is taken off before the arguments are counted.</summary>
        public bool TakesWithin { get; init; }
        /// <summary>Said instead of the usual "takes N arguments" when the count is wrong.</summary>
        public string? ShapeError { get; init; }
        /// <summary>
        /// Takes the runner and the context of the line, and returns the Action that carries the
        /// command out. It is set only for rows made by Cmd; on an expectation row it stays null
        /// despite the non-nullable type, so call it only on a Word from Commands. The delegate is
        /// not passed its Word: use, walk, drive, aim and fire share CompilePlayer, which must tell
        /// them apart from the context.
        /// </summary>
        internal Func<ScenarioRunner, ScenarioRunner.CompileContext, Action> Compile { get; init; } = null!;
        /// <summary>
        /// Counterpart of Compile for rows made by Exp, null on a command row. It returns an
        /// Expectation rather than an Action.
        /// </summary>
        internal Func<ScenarioRunner, ScenarioRunner.ExpectContext, ScenarioRunner.Expectation> CompileExpectation { get; init; } = null!;
    }

    /// <summary>
    /// Upper limit for words that take any number of arguments. Where the minimum is 0 as well, as
    /// for call, expect and until, the range rules out no count, so a wrong one can only be noticed
    /// while the line is compiled.
    /// </summary>
    private const int Many = int.MaxValue;

    /// <summary>
    /// Fills Compile and leaves CompileExpectation null. The optional TakesWithin and ShapeError
    /// are added at the row by a with expression, which copies the record and keeps the delegate.
    /// </summary>
    private static Word Cmd(string name, string usage, string help, int min, int max,
        Func<ScenarioRunner, ScenarioRunner.CompileContext, Action> compile) => new(name, usage, help, min, max) { Compile = compile };

    /// <summary>
    /// Fills CompileExpectation and leaves Compile null, so a row made here belongs in Expectations
    /// and not in Commands.
    /// </summary>
    private static Word Exp(string name, string usage, string help, int min, int max,
        Func<ScenarioRunner, ScenarioRunner.ExpectContext, ScenarioRunner.Expectation> compile)
        => new(name, usage, help, min, max) { CompileExpectation = compile };

    /// <summary>The forms an <c>expect</c> or <c>until</c> line can take, in the order they are listed.</summary>
    public static readonly IReadOnlyList<Word> Expectations =
    [
        Exp("scene", "scene NAME", "the active scene is NAME", 1, 1, (r, c) => r.ExpectScene(c)),
        Exp("active", "active TARGET true|false", "the object is (or is not) active in the hierarchy", 2, 2, (r, c) => r.ExpectActive(c)),
        Exp("text", "text TARGET \"TEXT\"", "the text label at TARGET (on it or below it) shows TEXT", 2, 2, (r, c) => r.ExpectText(c)),
        Exp("value", "value VALUE-REF VALUE", "a field or property holds VALUE: integers, floats (within a small tolerance), true/false, texts, names of enum values, null", 2, 2, (r, c) => r.ExpectValue(c)),
        Exp("prefs", "prefs KEY VALUE", "the stored value; an absent key reads 0", 2, 2, (r, c) => r.ExpectPrefs(c)),
        Exp("timescale", "timescale VALUE", "the game clock's time scale", 1, 1, (r, c) => r.ExpectTimescale(c)),
        Exp("pause", "pause true|false", "the global audio pause", 1, 1, (r, c) => r.ExpectPause(c)),
        Exp("log", "log \"LINE\"", "a log line equal to LINE was written since the mark", 1, 1, (r, c) => r.ExpectLog(c)),
        Exp("nolog", "nolog \"LINE\"", "no such line since the mark", 1, 1, (r, c) => r.ExpectLog(c)),
        Exp("event", "event NAME [KEY=VALUE ...]", "an analytics event with these parameters was sent since the mark", 1, Many, (r, c) => r.ExpectEvent(c))
            with { ShapeError = "event needs a name: event NAME [KEY=VALUE ...]" },
        Exp("noerror", "noerror", "no error line was logged since the mark", 0, 0, (r, c) => r.ExpectNoError(c)),
        Exp("onscreen", "onscreen TARGET", "the interface element's whole rectangle lies inside the screen", 1, 1, (r, c) => r.ExpectOnscreen(c)),
        Exp("reachable", "reachable TARGET true|false", "a pointer at the element's centre reaches it: it is shown, its centre is on the screen, nothing else (another element, an advertisement, a modal form) is over it, and a button takes clicks", 2, 2, (r, c) => r.ExpectReachable(c)),
    ];

    /// <summary>The commands a scenario line can start with, in the order they are listed.</summary>
    public static readonly IReadOnlyList<Word> Commands =
    [
        Cmd("step", "step [N]", "advance N frames (default 1; at most a day of frames)", 0, 1, (r, c) => r.CompileStep(c)),
        Cmd("wait", "wait SECONDS", "advance real time by SECONDS, at most a day (game time follows the time scale)", 1, 1, (r, c) => r.CompileWait(c)),
        Cmd("load", "load SCENE", "load a scene by name at once", 1, 1, (r, c) => r.CompileLoad(c)),
        Cmd("press", "press TARGET", "click a button through the pointer as a player would (a button still sliding into view is waited for, up to 2 s); fails when it is covered, not interactable or not active", 1, 1, (r, c) => r.CompilePress(c)),
        Cmd("use", "use TARGET", "use a 3D interactable (door, barrier, control) as the player would", 1, 1, (r, c) => r.CompilePlayer(c))
            with { TakesWithin = true, ShapeError = "use needs a target: use TARGET" },
        Cmd("call", "call [TARGET] Type.Operation [ARG]", "call a public method; without TARGET on the first live component of the type (a static method on the class); ARG is an integer, a float, true/false or a quoted text", 0, Many, (r, c) => r.CompileCall(c.Line)),
        Cmd("key", "key KEY down|up", "hold or release a key (`Escape`, `W`, `A`, `S`, `D`, `E`, `Space`, `Enter`, `Tab`, `1`, ...)", 2, 2, (r, c) => r.CompileKey(c)),
        Cmd("pad", "pad BUTTON down|up", "hold or release a controller button (`A`, `B`, `X`, `Y`, `LeftBumper`, `RightBumper`, `Back`, `Start`, `LeftStick`, `RightStick`, `DpadUp`, `DpadDown`, `DpadLeft`, `DpadRight`); the first button plugs the controller in", 2, 2, (r, c) => r.CompilePad(c)),
        Cmd("stick", "stick LEFT|RIGHT X Y", "set a controller stick, each axis -1..1 (+X right, +Y pushed forward); `stick LEFT 0 0` lets it go", 3, 3, (r, c) => r.CompileStick(c)),
        Cmd("trigger", "trigger L|R VALUE", "set a controller trigger, 0 (released) to 1 (pulled); R drives on, L brakes and reverses", 2, 2, (r, c) => r.CompileTrigger(c)),
        Cmd("online", "online true|false", "set the device's network reachability", 1, 1, (r, c) => r.CompileOnline(c)),
        Cmd("set", "set VALUE-REF VALUE", "set a field or property (to arrange a case)", 2, 2, (r, c) => r.CompileSet(c)),
        Cmd("prefs", "prefs KEY int|float VALUE", "store a value in the stored settings, as the game would", 3, 3, (r, c) => r.CompilePrefs(c)),
        Cmd("mark", "mark", "start a new window for `expect log`, `expect nolog`, `expect event` and `expect noerror` (the first window starts with the run)", 0, 0, (r, _) => r.CompileMark()),
        Cmd("expect", "expect FORM ...", "check one of the forms below; a failed check is printed and the run goes on", 0, Many, (r, c) => r.CompileExpect(c)),
        Cmd("until", "until EXPECTATION [within S]", "step frames until an `expect` form holds (`until scene Gamplay within 10`); fails like an expect after S seconds of the game's real time (default 30, at most a day)", 0, Many, (r, c) => r.CompileUntil(c))
            with { TakesWithin = true },
        Cmd("walk", "walk TARGET [within S]", "the walking player walks to the target with the movement keys", 1, 1, (r, c) => r.CompilePlayer(c))
            with { TakesWithin = true, ShapeError = "walk needs a target: walk TARGET [within S]" },
        Cmd("drive", "drive TARGET [within S]", "the active vehicle is steered to the target with the driving keys: a target with a box collider (a parking bay) is reached when the whole car stops inside it or the bay takes the car; one without is a waypoint, passed within 3 m (drive a route as a chain of waypoints, e.g. `drive Route_Crossroads` then `drive ParkingBay`)", 1, 1, (r, c) => r.CompilePlayer(c))
            with { TakesWithin = true, ShapeError = "drive needs a target: drive TARGET [within S]" },
        Cmd("aim", "aim TARGET", "the shooting player turns to the target with the mouse until a shot would strike it (its hit zone, when it has one); fails when something stays in the line of fire", 1, 1, (r, c) => r.CompilePlayer(c))
            with { TakesWithin = true, ShapeError = "aim needs a target: aim TARGET" },
        Cmd("fire", "fire", "the shooting player clicks the left button once and waits for the shot", 0, 0, (r, c) => r.CompilePlayer(c))
            with { TakesWithin = true, ShapeError = "fire takes no target (aim first)" },
        Cmd("dump", "dump", "print the scene, the active objects, the stored values, the time scale and the pause", 0, 0, (r, _) => r.CompileDump()),
        Cmd("screen", "screen W H", $"lay the interface out for a screen of W by H pixels ({ScenarioRunner.MinScreen}x{ScenarioRunner.MinScreen * 9 / 16} up to {ScenarioRunner.MaxScreen}x{ScenarioRunner.MaxScreen})", 2, 2, (r, c) => r.CompileScreen(c)),
        Cmd("shot", "shot FILE", "in a window run, save the frame on screen as a PNG (a headless run takes no picture and says so)", 1, 1, (r, c) => r.CompileShot(c)),
    ];

    /// <summary>
    /// Must stay below Commands, which would still be null if this ran first. Names are matched
    /// without regard to case, so STEP finds step. Two commands whose names differ only in case
    /// make ToDictionary throw, which fails the whole class on first use.
    /// </summary>
    private static readonly Dictionary<string, Word> CommandsByName = Commands.ToDictionary(w => w.Name, StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Kept apart from the commands because a name may be in both tables: prefs is a command with
    /// three arguments and an expectation with two.
    /// </summary>
    private static readonly Dictionary<string, Word> ExpectationsByName = Expectations.ToDictionary(w => w.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// An unknown name gives null, which the caller has to handle; a null name throws.
    /// </summary>
    public static Word? Command(string name) => CommandsByName.GetValueOrDefault(name);
    /// <summary>
    /// Looks only among the expectation forms, so press gives null here although it is a command.
    /// </summary>
    public static Word? Expectation(string name) => ExpectationsByName.GetValueOrDefault(name);

    /// <summary>The expectation forms' names, comma-separated (for messages).</summary>
    public static string ExpectationNames { get; } = string.Join(", ", Expectations.Select(w => w.Name));

    /// <summary>The README's table of commands, one row a command and one an expectation form.</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder();
        sb.Append("| Command | What it does |\n|---|---|\n");
        foreach (var w in Commands)
        {
            // The row of expect is replaced by one row for each form, so its own usage and help do
            // not appear in the table. The name is compared exactly, here and in HelpList;
            // renaming the command without changing both would drop the forms from this table.
            if (w.Name == "expect")
            {
                foreach (var e in Expectations) Row(sb, "expect " + e.Usage, e.Help);
                continue;
            }
            Row(sb, w.Usage, w.Help);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A bare pipe would end the table cell, even between backticks, so each one is escaped:
    /// true|false is written as true\|false.
    /// </summary>
    private static void Row(StringBuilder sb, string usage, string help)
        => sb.Append("| `").Append(usage.Replace("|", "\\|")).Append("` | ").Append(help.Replace("|", "\\|")).Append(" |\n");

    /// <summary>The short list for <c>--help</c>: every usage, wrapped to lines of about 100 characters.</summary>
    public static string HelpList(string indent)
    {
        // The forms of expect are folded into a single entry of names joined by pipes, placed last
        // whatever the position of expect in Commands.
        var usages = Commands.Where(w => w.Name != "expect").Select(w => w.Usage)
            .Append("expect " + string.Join("|", Expectations.Select(e => e.Name)) + " ...");
        var sb = new StringBuilder();
        // The line starts with the indent already in it, so a length equal to the indent's means
        // that it holds no usage yet.
        var line = new StringBuilder(indent);
        foreach (var u in usages)
        {
            // The 2 is the gap before the next usage. With 60 characters on the line, a usage of
            // 38 makes exactly 100 and stays, while one of 39 starts a new line. The first
            // condition prevents an empty line before a usage too long for any line; that usage is
            // written whole. The expect entry is 99 characters, so an indent of 2 gives a line of
            // 101.
            if (line.Length > indent.Length && line.Length + 2 + u.Length > 100)
            {
                sb.Append(line).Append('\n');
                line.Clear().Append(indent);
            }
            if (line.Length > indent.Length) line.Append("  ");
            line.Append(u);
        }
        // The loop writes a line out only when the next usage does not fit, so the last one is
        // still pending here. It gets no line break; the caller adds one if needed.
        sb.Append(line);
        return sb.ToString();
    }
}
