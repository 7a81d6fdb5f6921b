/*
 * Checks the game's command line at three depths: option parsing alone, whole runs inside the test
 * process through Program.Run, and the built program started as a child process. An in-process run
 * takes the arguments, a callback that registers scenes on the engine, and two writers that stand
 * for stdout and stderr. The tests then judge it by its exit code, by the captured text and by the
 * files it leaves in its data folder. Exit 0 means success, 1 a failed scenario expectation and 2
 * a command line or script that cannot run. The environment variable and the static frame counter
 * are shared across the process, so the tests that use them restore or reset them.
 */
using System.Diagnostics;
using Checkpoint.Desktop.Autoplay;
using Checkpoint.Desktop;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Tests.Scenario;

/// <summary>
/// Theory rows write their arguments as one string cut at '|', so "--seed|ten" becomes the two
/// arguments --seed and ten. A value may therefore hold spaces, but not a pipe.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// Both ways of giving a value are covered: as the next argument and after an equals sign.
    /// "-42" must be read as the value of --seed although it starts with a dash, while the error
    /// rows below show that --scene does not take --headless as its value.
    /// </summary>
    [Fact]
    public void Options_and_their_values_are_read()
    {
        var o = CommandLine.Parse(["--headless", "--script", "a b.txt", "--scene", "Fixture", "--data-dir", "/tmp/d",
            "--settings=/tmp/s.json", "--seed", "-42", "--offline", "--frames", "30", "--verbose"]);
        Assert.True(o.Headless);
        Assert.Equal("a b.txt", o.ScriptFile);
        Assert.Equal("Fixture", o.Scene);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("/tmp/s.json", o.SettingsFile);
        Assert.Equal(-42, o.Seed);
        Assert.True(o.Offline);
        Assert.Equal(30, o.Frames);
        Assert.True(o.FramesGiven);
        Assert.True(o.Verbose);

        // An absent seed is null rather than 0, which keeps it apart from a seed of 0 that was
        // asked for. FramesGiven does the same for the frame count, which has a default of its
        // own.
        var plain = CommandLine.Parse([]);
        Assert.False(plain.Headless);
        Assert.False(plain.FramesGiven);
        Assert.Null(plain.Seed);
        Assert.False(CommandLine.Parse(["--script", "x"]).Headless); // without --headless a scenario plays in the window
        var sized = CommandLine.Parse(["--script", "x", "--window", "800x600"]);
        Assert.Equal((800, 600, true), (sized.Width, sized.Height, sized.WindowGiven));
    }

    /// <summary>
    /// Some rows give only part of the message, because the check looks for the text inside the
    /// line. The rows go through unknown names, missing or surplus values, numbers outside their
    /// range, and options that exclude or require one another.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("level1", "unexpected argument 'level1'")]
    [InlineData("--seed|ten", "--seed needs a whole number, not 'ten'")]
    [InlineData("--frames|0", "--frames needs a whole number above 0, not '0'")]
    [InlineData("--frames|-3", "--frames needs a whole number above 0, not '-3'")]
    [InlineData("--script", "--script needs a value")]
    [InlineData("--window|800", "--window needs a size such as 1280x720, from 320x180 to 7680x4320, not '800'")]
    [InlineData("--window|100x100", "not '100x100'")]
    [InlineData("--headless|--window|800x600", "--window sizes the window; it cannot be combined with --headless")]
    [InlineData("--script|a.txt|--screenshot|a.png", "--screenshot draws in the window; it cannot be combined with --headless or --script")]
    [InlineData("--scene|--headless", "--scene needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless|--screenshot|a.png", "--screenshot draws in the window")]
    [InlineData("--autoplay-mistakes|once", "--autoplay-mistakes goes with --autoplay")]
    [InlineData("--autoplay-inspector", "--autoplay-inspector goes with --autoplay")]
    [InlineData("--autoplay-input|pad", "--autoplay-input goes with --autoplay")]
    [InlineData("--autoplay|--autoplay-input|joystick", "--autoplay-input needs keyboard or pad, not 'joystick'")]
    [InlineData("--autoplay|--autoplay-mistakes|often", "--autoplay-mistakes needs none, once or a chance from 0 to 1, not 'often'")]
    [InlineData("--autoplay|--autoplay-mistakes|1.5", "not '1.5'")]
    [InlineData("--autoplay|--script|a.txt", "--autoplay and --script cannot be combined")]
    [InlineData("--autoplay|--scene|Gamplay", "--autoplay starts the game from its first scene")]
    [InlineData("--autoplay|--headless|--frames|60", "--frames does not apply")]
    [InlineData("--headless|--audio-out|/proc/no/such/folder/a.wav", "the sound cannot be written to /proc/no/such/folder/a.wav")]
    public void A_bad_command_line_says_what_is_wrong_on_stderr_and_exits_2(string args, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(args.Split('|'), _ => { }, stdout, stderr));
        // TrimEnd removes the final line break, so a single message splits into exactly one
        // element. A second line, such as part of a stack trace, would make Assert.Single fail.
        var lines = stderr.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains(message, lines[0]);
        Assert.Equal("", stdout.ToString());
    }

    /// <summary>
    /// The extra text is appended to "--autoplay" before the split, so the empty row parses that
    /// option alone and pins the defaults: no mistakes, seed 1, keyboard input. A mistake chance of
    /// 0 must come out as MistakeMode.None, not as a Rate of 0.
    /// </summary>
    [Theory]
    [InlineData("", MistakeMode.None, 0, 1)]
    [InlineData("|--autoplay-mistakes|once", MistakeMode.Once, 0, 1)]
    [InlineData("|--autoplay-mistakes|0.25|--seed|9", MistakeMode.Rate, 0.25, 9)]
    [InlineData("|--autoplay-mistakes=0|--seed|9", MistakeMode.None, 0, 9)]
    [InlineData("|--autoplay-inspector|--autoplay-mistakes|once", MistakeMode.Once, 0, 1, true)]
    [InlineData("|--autoplay-input|pad", MistakeMode.None, 0, 1, false, true)]
    [InlineData("|--autoplay-input|keyboard", MistakeMode.None, 0, 1)]
    public void Autoplay_reads_its_mistakes_and_seed(string extra, MistakeMode mode, double rate, int seed, bool inspector = false, bool pad = false)
    {
        var o = CommandLine.Parse(("--autoplay" + extra).Split('|'));
        // The parsed options are compared with a newly built object, so this relies on
        // AutoplayOptions having value equality. Comparing the whole object also catches a row
        // that changes a setting it should leave alone.
        Assert.Equal(new AutoplayOptions(mode, rate, seed) { Inspector = inspector, Pad = pad }, o.Autoplay);
        Assert.Null(CommandLine.Parse([]).Autoplay);
    }

    [Fact]
    public void Help_lists_every_option_and_the_scenario_commands()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], _ => { }, stdout, new StringWriter()));
        var text = stdout.ToString();
        // The two spaces before and the one after tie a name to its own help entry:
        // "--autoplay-mistakes" cannot satisfy the search for "--autoplay". The list is kept by
        // hand, so a new option is covered only once it is added here.
        foreach (var option in new[] { "--headless", "--script", "--window", "--scene", "--data-dir", "--settings", "--seed", "--offline",
                     "--screenshot", "--audio-out", "--frames", "--autoplay", "--autoplay-mistakes", "--autoplay-inspector", "--autoplay-input", "--verbose", "--profile", "--help" })
            Assert.Contains($"  {option} ", text);
        foreach (var command in new[] { "step", "wait", "load", "press", "use", "call", "key", "online", "set", "prefs", "mark",
                     "expect", "until", "walk", "drive", "aim", "fire", "dump" })
            Assert.Contains(command, text);
    }

    /// <summary>
    /// HOME in an expected path is replaced by the current user's profile folder, so the rows hold
    /// on whichever account runs them.
    /// </summary>
    [Theory]
    [InlineData("/tmp/xdg", "/tmp/xdg/checkpoint")]
    [InlineData("", "HOME/.local/share/checkpoint")]
    [InlineData("relative/dir", "HOME/.local/share/checkpoint")] // a relative XDG_DATA_HOME is ignored
    public void Data_folder_defaults_to_the_xdg_data_home(string xdg, string expected)
    {
        // The variable belongs to the whole process, so the old value is kept and put back in the
        // finally block even when the assertion fails.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Setting null removes the variable, so the row with an empty text tests an unset
            // XDG_DATA_HOME.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg == "" ? null : xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("HOME", home), CommandLine.DefaultDataDir());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }

    /// <summary>
    /// Counts its frames, saves the count to the store on each one and asks the engine to quit at
    /// 50. With --frames 7 the frame limit ends the run first; without it, the quit does.
    /// </summary>
    private sealed class FrameCounter : Component
    {
        /// <summary>
        /// Static because the component is created inside the scene callback, where the test holds
        /// no reference to it. The theory rows share it, so it must be set to 0 before each run.
        /// </summary>
        public static int Frames;
        protected internal override void OnFrame()
        {
            Frames++;
            Engine.Store.SetInt("frames", Frames);
            if (Frames == 50) Engine.Quit();
        }
    }

    [Theory]
    [InlineData("--frames|7", 7)]
    [InlineData("", 50)] // the default 600 frames, cut short when the game quits
    public void Headless_run_steps_the_start_scene_and_writes_the_store_and_log(string extra, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "checkpoint-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            FrameCounter.Frames = 0;
            // Neither the folder nor none.json exists at this point. The run has to create the
            // folder itself, and the missing settings file leads to the line about built-in
            // defaults that is checked in the log below.
            var args = new List<string> { "--headless", "--data-dir", dir, "--scene", "Counting", "--settings", Path.Combine(dir, "none.json") };
            if (extra != "") args.AddRange(extra.Split('|'));
            int code = Program.Run(args.ToArray(), e =>
            {
                // The extra scene shows that --scene does the choosing: if First ran instead, no
                // counter would exist and the count would stay 0.
                e.Scenes.Register("First", _ => { });
                e.Scenes.Register("Counting", _ => new SceneObject("Counter").AddComponent<FrameCounter>());
            }, new StringWriter(), new StringWriter());
            Assert.Equal(0, code);
            Assert.Equal(frames, FrameCounter.Frames);
            // A new store opened on the same folder reads what the run left on disk, so this
            // proves the values were saved and not merely held in memory.
            var store = new KeyValueStore(new Log(), dir);
            Assert.Equal(frames, store.GetInt("frames"));
            var log = File.ReadAllText(Path.Combine(dir, "log.txt"));
            Assert.Contains("Scene loaded: Counting", log);
            Assert.Contains("none.json not found; using built-in defaults", log);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_headless_run_with_audio_out_writes_the_played_time_as_a_wav_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "checkpoint-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var wav = Path.Combine(dir, "out.wav");
            Directory.CreateDirectory(dir);
            int code = Program.Run(["--headless", "--data-dir", dir, "--frames", "30", "--audio-out", wav, "--settings", Path.Combine(dir, "none.json")], e =>
                e.Scenes.Register("Beeping", _ =>
                {
                    var source = new SceneObject("Beep").AddComponent<AudioSource>();
                    // The tone lasts 2 s but the run only half a second, so the length of the file
                    // has to follow the frames played and not the clip.
                    source.Clip = Synth.Tone(440f, 2f, Wave.Sine, 0.8f);
                    source.PlayOnEnable = true;
                }), new StringWriter(), new StringWriter());
            Assert.Equal(0, code);
            var (rate, samples) = WavFile.Read(wav);
            // 30 frames at 60 a second are 0.5 s, hence half the sample rate: a rate of 48000
            // would give 24000 samples.
            Assert.Equal(rate / 2, samples.Length);           // 30 frames of 1/60 s
            // The lower bound rules out a silent file; the upper one holds the output to its own
            // ceiling.
            Assert.InRange(samples.Max(), 0.3f, WavAudioOutput.Ceiling);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    /// <summary>Spends a known time in its frame event and builds its scene in a known time.</summary>
    private sealed class Busy : Component
    {
        /// <summary>
        /// A sleep can last longer than asked, so the checks below have tight lower bounds and very
        /// wide upper ones.
        /// </summary>
        protected internal override void OnFrame() => Thread.Sleep(2);
    }

    [Fact]
    public void A_run_with_profile_says_where_its_frames_and_scene_builds_spent_their_time()
    {
        var dir = Path.Combine(Path.GetTempPath(), "checkpoint-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var stdout = new StringWriter();
            int code = Program.Run(["--headless", "--data-dir", dir, "--frames", "20", "--profile", "--settings", Path.Combine(dir, "none.json")], e =>
                e.Scenes.Register("Slow", _ =>
                {
                    // Sleeping inside the scene callback puts this time into the building of the
                    // scene, apart from the frame events.
                    Thread.Sleep(30);
                    new SceneObject("Busy").AddComponent<Busy>();
                }), stdout, new StringWriter());
            Assert.Equal(0, code);
            var lines = stdout.ToString().Split('\n');
            Assert.Contains(lines, l => l.StartsWith("Profile of 20 frames", StringComparison.Ordinal));
            // Reads the first number followed by " ms" on the first line that starts with the
            // given text, ignoring indentation. A missing line or number throws, which fails the
            // test too. The invariant culture keeps "41.5" from being misread on a machine with a
            // decimal comma.
            double Ms(string start)
            {
                var line = lines.First(l => l.TrimStart().StartsWith(start, StringComparison.Ordinal));
                var m = System.Text.RegularExpressions.Regex.Match(line, @"([0-9.]+) ms");
                return double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
            // 20 frames of at least 2 ms in the one component's frame event, and a build of at least 30 ms.
            Assert.InRange(Ms("FrameEvents"), 40, 10_000);
            // One component's time is part of the frame event total, so that total serves as its
            // upper bound.
            Assert.InRange(Ms("Busy Frame"), 40, Ms("FrameEvents"));
            Assert.Contains(lines, l => l.TrimStart().StartsWith("Slow", StringComparison.Ordinal) && l.Contains("1 x"));
            Assert.InRange(Ms("Slow"), 30, 10_000);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void An_unknown_start_scene_exits_2_naming_the_scenes_of_the_build()
    {
        var stderr = new StringWriter();
        // The message lists the registered scenes, so the name can only be judged after the
        // callback has run.
        Assert.Equal(2, Program.Run(["--headless", "--scene", "Nope", "--data-dir", Path.GetTempPath()],
            e => e.Scenes.Register("Menu", _ => { }), new StringWriter(), stderr));
        Assert.Equal("checkpoint: unknown scene 'Nope' (the build has Menu)", stderr.ToString().Trim());
    }
}

/// <summary>The built program, started as a child process, exits with the scenario's code.</summary>
public class ScenarioProcessTests
{
    /// <summary>
    /// One row for each exit code, with '|' standing for a line break in the script. The message
    /// has to equal a whole output line, since it is looked up in a list of trimmed lines.
    /// </summary>
    [Theory]
    [InlineData("expect scene Fixture|expect text Canvas/TopBar/Title \"Checkpoint\"|step 3|expect noerror", 0, "passed: 3 expectations held")]
    [InlineData("expect scene Fixture|expect text Title \"Police\"", 1, "line 2: expect text Title \"Police\": the text at Canvas/TopBar/Title is \"Checkpoint\"")]
    [InlineData("step|press Start", 2, "line 2: no object Start in the loaded scenes")]
    public async Task The_checkpoint_program_exits_with_the_scenario_result(string script, int code, string message)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "checkpoint.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing");
        var file = Path.Combine(Path.GetTempPath(), $"checkpoint-scenario-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script.Replace('|', '\n'));
        try
        {
            // The SDK sets DOTNET_HOST_PATH to the dotnet that is running, so the child uses the
            // same one; otherwise dotnet is looked up on the PATH.
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // ArgumentList passes each item as one argument, so a temporary path with spaces needs
            // no quoting.
            foreach (var a in new[] { dll, "--headless", "--script", file, "--scene", "Fixture" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Reading stderr has to start before the blocking read of stdout. If the child filled
            // an unread stderr pipe it would stall, and both processes would wait for each other.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the program did not finish"); }
            Assert.Equal(code, p.ExitCode);
            // A script that cannot run reports on stderr, while passed and failed expectations are
            // reported on stdout.
            var lines = (code == 2 ? await stderr : stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Contains(message, lines);
        }
        finally { File.Delete(file); }
    }
}
