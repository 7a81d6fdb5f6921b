/*
 * Turns the argument list into a LaunchOptions in two stages. The loop in Parse reads each option
 * by itself. The checks after it refuse options that do not go together, so the order in which the
 * user typed them does not matter there. A refusal is thrown as a CommandLineException, which
 * Program.Run prints before it returns 2. Parse opens no file or folder, and leaves a folder that
 * was not given as null; the Default methods work out those paths separately from the environment.
 */
using System.Globalization;
using Checkpoint.Desktop.Autoplay;

namespace Checkpoint.Desktop;

/// <summary>A command line that cannot be run: the message says what was wrong.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Reads the command line into <see cref="LaunchOptions"/> and fills in the default folders.</summary>
public static class CommandLine
{
    /// <summary>
    /// HeadlessDriver uses this when FramesGiven is false, because LaunchOptions.Frames has a
    /// different default of its own (60). Usage repeats the number as plain text, so change both
    /// together.
    /// </summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>
    /// The limits and defaults quoted here are plain text that nothing ties to the checks in Parse:
    /// a new window range, for example, has to be edited in both places. The scenario commands are
    /// appended from the Vocabulary when the class is initialised.
    /// </summary>
    public static readonly string Usage = """
        Usage: checkpoint [options]

        Options:
          --headless            run without a window (no display or audio device needed)
          --script FILE         run a scenario from FILE and exit 0 (all held), 1 (some failed) or 2 (cannot run);
                                in the window unless --headless is given
          --window WxH          the window's size in pixels (default 1280x720; 320x180 to 7680x4320)
          --scene NAME          start in the scene NAME on its own instead of the first scene of the build
          --data-dir DIR        keep prefs.json, log.txt and the other stored files in DIR
          --settings FILE       read the build settings from FILE instead of settings.json beside the program
          --seed N              seed the random numbers with the integer N
          --offline             report the network as unreachable
          --screenshot FILE     draw the frames given by --frames in the window, save the last as a PNG, exit
          --audio-out FILE      also write the mixed sound to FILE as a WAV file (works with --headless too)
          --frames N            frames to run: for --screenshot, or for --headless without a script (default 600)
          --autoplay            a bot plays the whole game from the start-up to the last level (in the window,
                                or as fast as possible with --headless) and prints a summary of each level
          --autoplay-mistakes M the bot's wrong decisions: none (default), once (one in each checkpoint level,
                                which then fails and is played again) or a chance such as 0.2 (seeded by --seed)
          --autoplay-inspector  the bot turns on Inspector mode in the settings and marks every value itself
          --autoplay-input I    the bot's devices: keyboard (keys and mouse, default) or pad (a game controller only)
          --verbose             echo the log to the console
          --profile             time each phase of the frame, each scene build and the busiest components, and
                                print where the time went when the run ends
          --version             print the version and exit
          --write-icon SIZE FILE  write the program's icon, SIZE pixels square, to FILE as a PNG and exit
          --help                show this help and exit

        Scenario commands (one a line, # starts a comment, texts with spaces in double quotes):

        """ + Scenario.Vocabulary.HelpList("  ") + "\n";

    /// <summary>Parses the arguments; throws <see cref="CommandLineException"/> on an unknown option or a bad value.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // These wait in locals until the loop is over, because an --autoplay or --seed that they
        // depend on may come later on the line.
        bool autoplay = false, framesForAutoplay = false, inspector = false, pad = false, inputGiven = false;
        (MistakeMode Mode, double Rate)? mistakes = null;
        // Value() also moves i forward when it takes the next argument, so one pass may consume
        // more than one element.
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so --data-dir=a=b gives the value a=b. The index must be
            // above 2 so that a name remains after the dashes: --seed=5 has it at 6 and splits,
            // while --=5 has it at 2, stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is > 2 and var eq)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Gives the value of the current option, either the text after '=' or the next
            // argument, which is then consumed. It throws when there is none, so callers never see
            // null.
            string Value()
            {
                if (inline != null)
                {
                    if (inline.Length == 0) throw new CommandLineException($"{name} needs a value");
                    return inline;
                }
                // An argument starting with two dashes counts as the next option, so --script
                // --headless is refused instead of running a file called --headless. Such a value
                // can still be given as --script=--name. A single dash passes, which lets --seed
                // -5 work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value");
                if (string.IsNullOrWhiteSpace(args[i + 1])) throw new CommandLineException($"{name} needs a value, not an empty text");
                return args[++i];
            }

            // Refuses --headless=false, which would otherwise switch headless on.
            void NoValue()
            {
                if (inline != null) throw new CommandLineException($"{name} takes no value");
            }

            // Each case overwrites what an earlier one stored, so the last of a repeated option
            // wins.
            switch (name)
            {
                case "--headless": NoValue(); o.Headless = true; break;
                case "--offline": NoValue(); o.Offline = true; break;
                case "--verbose": NoValue(); o.Verbose = true; break;
                case "--profile": NoValue(); o.Profile = true; break;
                case "--help" or "-h": NoValue(); o.Help = true; break;
                case "--version": NoValue(); o.Version = true; break;
                case "--write-icon":
                {
                    var v = Value();
                    // NumberStyles.None accepts digits only, so a sign or a space fails here just
                    // as a size out of range does.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var size) || size < 16 || size > 1024)
                        throw new CommandLineException($"--write-icon needs a size from 16 to 1024 pixels, not '{v}'");
                    // The second Value() call takes the argument after the size: in --write-icon
                    // 64 icon.png the first call consumed 64 and this one consumes icon.png.
                    o.WriteIcon = (size, Value());
                    break;
                }
                case "--autoplay": NoValue(); autoplay = true; break;
                case "--autoplay-inspector": NoValue(); inspector = true; break;
                case "--autoplay-input":
                {
                    var v = Value();
                    pad = v switch
                    {
                        "pad" => true,
                        "keyboard" => false,
                        _ => throw new CommandLineException($"--autoplay-input needs keyboard or pad, not '{v}'"),
                    };
                    // Recorded for keyboard too, since pad is then false just as if the option
                    // were absent, and the check for a missing --autoplay could not tell.
                    inputGiven = true;
                    break;
                }
                case "--autoplay-mistakes":
                {
                    var v = Value();
                    // A null result means the text was not understood and becomes the error. After
                    // this, a mistakes that is not null also shows that the option was given.
                    mistakes = AutoplayOptions.ParseMistakes(v)
                        ?? throw new CommandLineException($"--autoplay-mistakes needs none, once or a chance from 0 to 1, not '{v}'");
                    break;
                }
                case "--script": o.ScriptFile = Value(); break;
                case "--window":
                {
                    var v = Value();
                    // 1280x720 splits into two parts; 1280 gives one and 1x2x3 gives three, and
                    // both are refused. Each side is checked against its own range, limits
                    // included, whatever the proportions.
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 320 || h < 180 || w > 7680 || h > 4320)
                        throw new CommandLineException($"--window needs a size such as 1280x720, from 320x180 to 7680x4320, not '{v}'");
                    o.Width = w;
                    o.Height = h;
                    // Width and Height have defaults, so this flag is what tells an explicit
                    // 1280x720 from no --window at all.
                    o.WindowGiven = true;
                    break;
                }
                case "--scene": o.Scene = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--settings": o.SettingsFile = Value(); break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--audio-out": o.AudioOut = Value(); break;
                case "--seed":
                {
                    var v = Value();
                    // A leading minus is allowed here, unlike for the other numbers. A number
                    // beyond the range of int makes TryParse return false and is refused with the
                    // same message.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        throw new CommandLineException($"--seed needs a whole number, not '{v}'");
                    o.Seed = seed;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        throw new CommandLineException($"--frames needs a whole number above 0, not '{v}'");
                    o.Frames = frames;
                    o.FramesGiven = true;
                    framesForAutoplay = true;
                    break;
                }
                default:
                    // Shows the argument as typed, including any part after '='.
                    throw new CommandLineException(arg.StartsWith('-')
                        ? $"unknown option '{arg}' (checkpoint --help lists the options)"
                        : $"unexpected argument '{arg}' (checkpoint --help lists the options)");
            }
        }

        // Returns ahead of the combination checks, so --help --autoplay-input pad still prints the
        // help. An unknown option or a bad value has already thrown in the loop, even next to
        // --help.
        if (o.Help || o.Version || o.WriteIcon != null) return o;
        if (mistakes != null && !autoplay) throw new CommandLineException("--autoplay-mistakes goes with --autoplay");
        if (inspector && !autoplay) throw new CommandLineException("--autoplay-inspector goes with --autoplay");
        if (inputGiven && !autoplay) throw new CommandLineException("--autoplay-input goes with --autoplay");
        if (autoplay)
        {
            if (o.ScriptFile != null) throw new CommandLineException("--autoplay and --script cannot be combined: the bot plays on its own");
            if (o.Scene != null) throw new CommandLineException("--autoplay starts the game from its first scene; it cannot be combined with --scene");
            // Refused only without a window; in the window --autoplay accepts --frames.
            if (o.Headless && framesForAutoplay) throw new CommandLineException("--autoplay --headless plays to the end; --frames does not apply");
            var (mode, rate) = mistakes ?? (MistakeMode.None, 0);
            // Built only now that the whole line has been read, so --autoplay --seed 7 and --seed
            // 7 --autoplay give the same result. Without --seed the bot gets seed 1, while o.Seed
            // stays null.
            o.Autoplay = new AutoplayOptions(mode, rate, o.Seed ?? 1) { Inspector = inspector, Pad = pad };
        }
        // Program.DriverFor chooses a script or headless driver ahead of the plain window, so
        // these combinations are stopped here.
        if (o.ScreenshotFile != null && (o.Headless || o.ScriptFile != null))
            throw new CommandLineException("--screenshot draws in the window; it cannot be combined with --headless or --script (a scenario takes pictures with shot FILE)");
        if (o.WindowGiven && o.Headless) throw new CommandLineException("--window sizes the window; it cannot be combined with --headless (a scenario sets the size with screen W H)");
        return o;
    }

    /// <summary>The data folder when none is given: $XDG_DATA_HOME/checkpoint, else ~/.local/share/checkpoint.</summary>
    public static string DefaultDataDir()
    {
        // A relative path in the variable is ignored, as if it were not set, so the folder does
        // not depend on where the program was started.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "checkpoint");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // GetFolderPath returns an empty string when it finds no home. HOME is tried next, and
        // last the current directory, which gives ./.local/share/checkpoint.
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", "checkpoint");
    }

    /// <summary>The player's config folder: <c>$XDG_CONFIG_HOME/checkpoint</c>, by default <c>~/.config/checkpoint</c>.</summary>
    public static string DefaultConfigDir()
    {
        // Same rules as DefaultDataDir: /x gives /x/checkpoint, while an empty or relative value
        // falls back to .config under the home folder.
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "checkpoint");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".config", "checkpoint");
    }

    /// <summary>settings.json beside the executable.</summary>
    public static string DefaultSettingsFile() => Path.Combine(AppContext.BaseDirectory, "settings.json");
}
