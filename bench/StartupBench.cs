/*
 * Launches the built game again and again and judges it by what it writes to its own log.
 * StartupBench.Run first times a number of short window runs, then one headless run, and then has
 * Memory do a longer run for each scene. All of them go through GameBinary.Launch, which gives the
 * process a temporary data folder, waits for it, and picks the first-frame time and the peak
 * memory out of the log with two patterns. A figure that is missing from the log comes back as
 * null and makes the benchmark fail, whereas a missed target is just printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Checkpoint.Bench;

/// <summary>
/// Start-up and peak memory of the built game, each run as its own process: the time from the
/// process starting to its first drawn frame (the window host writes it to the log), and the peak
/// resident memory the game logs when it ends, in the window (menu, busiest checkpoint level) and
/// without one.
/// </summary>
public static partial class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = 5;
        string? binary = null;
        if (new BenchOptions("startup")
                .Int("--runs", "N", "start-ups measured (default 5)", 1, v => runs = v)
                .Text("--binary", "PATH", "the game to launch (default desktop/bin/Release/net10.0/checkpoint of this source tree)", v => { binary = v; return true; })
                .Note("Needs a display for the window rows: LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s \"-screen 0 1280x720x24\" ...")
                .Read(args) is { } exit) return exit;
        // A path from the command line wins. Find returns where the build should be without
        // looking for it, hence the File.Exists test below.
        binary ??= GameBinary.Find();
        if (binary == null || !File.Exists(binary))
        {
            Console.Error.WriteLine("startup: the built game was not found; build it first: dotnet build -c Release desktop");
            return 2;
        }

        Console.WriteLine($"Launching {binary}, each run with a fresh data folder.");
        Console.WriteLine();
        bool ok = true;
        var firstFrames = new List<double>();
        var walls = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var run = GameBinary.Launch(binary, ["--screenshot", "shot.png", "--frames", "2"]);
            // A start-up without a first frame is left out of the figures but still turns the exit
            // code to 1.
            if (run.FirstFrameMs is not double ms) { ok = false; Console.Error.WriteLine($"run {r + 1}: no first frame ({run.Describe()})"); continue; }
            firstFrames.Add(ms);
            walls.Add(run.WallMs);
        }
        // Max throws on an empty list, so nothing is printed here when no run drew a frame.
        if (firstFrames.Count > 0)
        {
            // The slowest run is held against the target, not the median: 900, 950 and 1010 ms
            // give a median of 950 and still print MISSED.
            Console.WriteLine($"Start-up scene, window: process start to the first drawn frame over {firstFrames.Count} runs: " +
                              $"median {WindowBench.Median([.. firstFrames]):0} ms, slowest {firstFrames.Max():0} ms (target under 1000: {(firstFrames.Max() < 1000 ? "met" : "MISSED")})");
            Console.WriteLine($"  every run: {string.Join(", ", firstFrames.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} ms; " +
                              $"launch to exit (two frames and a screenshot): median {WindowBench.Median([.. walls]):0} ms");
        }

        var headless = GameBinary.Launch(binary, ["--headless", "--frames", "1"]);
        Console.WriteLine($"Start-up scene, headless, one frame: launch to exit {headless.WallMs:0} ms{(headless.ExitCode == 0 ? "" : $" (exit {headless.ExitCode})")}");
        Console.WriteLine();

        Console.WriteLine("Peak resident memory (the game's own figure at exit), target under 250 MB in the window and 100 MB without:");
        // The &= operator calls Memory even when ok is already false, so one failed row does not
        // hide the rest.
        ok &= Memory(binary, "window, start-up scene (consent form), 600 frames", ["--screenshot", "shot.png", "--frames", "600"], null, 250);
        ok &= Memory(binary, "window, main menu, 600 frames", ["--scene", "1_MainMenu", "--screenshot", "shot.png", "--frames", "600"], null, 250);
        ok &= Memory(binary, "window, checkpoint level 9, 600 frames", ["--scene", "Gamplay", "--screenshot", "shot.png", "--frames", "600"], 9, 250);
        ok &= Memory(binary, "headless, start-up scene, 3600 frames", ["--headless", "--frames", "3600"], null, 100);
        ok &= Memory(binary, "headless, checkpoint level 9, 36000 frames", ["--headless", "--scene", "Gamplay", "--frames", "36000"], 9, 100);
        ok &= Memory(binary, "headless, driving level 0, 36000 frames", ["--headless", "--scene", "Gamplay", "--frames", "36000"], 0, 100);
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Returns false just when the log has no memory line. A value at or over the target prints
    /// MISSED and still returns true.
    /// </summary>
    private static bool Memory(string binary, string name, string[] args, int? level, double targetMb)
    {
        var run = GameBinary.Launch(binary, args, level);
        if (run.PeakMb is not double mb)
        {
            Console.Error.WriteLine($"{name}: no memory line ({run.Describe()})");
            return false;
        }
        Console.WriteLine($"  {name,-54}{mb,8:0.0} MB  ({(mb < targetMb ? "met" : "MISSED")}; {run.Collections}, {run.WallMs / 1000:0.0} s)");
        return true;
    }
}

/// <summary>Finds and runs the built game, and reads what it logged.</summary>
public static partial class GameBinary
{
    /// <summary>
    /// FirstFrameMs and PeakMb are null, and Collections is empty, when the log lacks their line.
    /// Errors holds the error output followed by the standard output.
    /// </summary>
    public sealed record Run(int ExitCode, double WallMs, double? FirstFrameMs, double? PeakMb, string Collections, string Log, string Errors)
    {
        /// <summary>
        /// Adds the last log line that starts with ERROR once its timestamp is removed; without
        /// such a line that part stays empty.
        /// </summary>
        public string Describe() => $"exit {ExitCode}; {Errors.Trim()} {Log.Split('\n').Select(Checkpoint.Platform.Devices.Log.WithoutTimestamp).LastOrDefault(l => l.StartsWith("ERROR", StringComparison.Ordinal))}".Trim();
    }

    /// <summary>desktop/bin/Release/net10.0/checkpoint of the source tree this benchmark was built in.</summary>
    public static string? Find()
    {
        // Climbs from the benchmark's own folder until it meets the solution file, and gives null
        // when it passes the root without finding it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Checkpoint.slnx")))
                return Path.Combine(dir.FullName, "desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "checkpoint.exe" : "checkpoint");
        return null;
    }

    /// <summary>Runs the game with a fresh data folder (holding <paramref name="level"/> as the level to play, when given) and waits for it.</summary>
    public static Run Launch(string binary, string[] args, int? level = null, int timeoutSeconds = 300)
    {
        var data = Directory.CreateTempSubdirectory("checkpoint-bench-run-").FullName;
        try
        {
            // Must be written before the process starts. Level 9 gives
            // {"ints":{"LevelNo":9,"LevelOpenCount":9},"floats":{}}, the doubled braces standing
            // for single ones. Without a level the folder starts out empty.
            if (level is int l)
                File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"ints\":{{\"LevelNo\":{l},\"LevelOpenCount\":9}},\"floats\":{{}}}}");
            var psi = new ProcessStartInfo(binary) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = data };
            // The bare name shot.png is turned into a path inside the data folder, so the picture
            // is deleted along with it.
            foreach (var a in args) psi.ArgumentList.Add(a == "shot.png" ? Path.Combine(data, a) : a);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(data);
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            // Both streams are read from the start, before the wait: a full pipe would block the
            // game, and the wait would then last until the time limit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // After a time-out the second wait is needed because ExitCode can be read only once
            // the process has ended. A Run is still returned, built from whatever was logged, with
            // the time limit counted in its wall time.
            if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
            double wall = watch.Elapsed.TotalMilliseconds;
            // Read after the process has ended, since the memory line is logged at its exit. A
            // missing log counts as empty, so both patterns fail and their figures become null.
            var logPath = Path.Combine(data, "log.txt");
            var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
            double? first = FirstFrame().Match(log) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
            // "Memory: peak 143.2 MB, managed heap 12.5 MB, garbage collections 3/1/0" gives a
            // peak of 143.2 and the text "garbage collections 3/1/0".
            var mem = MemoryLine().Match(log);
            double? peak = mem.Success ? double.Parse(mem.Groups[1].Value, CultureInfo.InvariantCulture) : null;
            string collections = mem.Success ? $"garbage collections {mem.Groups[2].Value}" : "";
            return new Run(p.ExitCode, wall, first, peak, collections, log, stderr.Result + stdout.Result);
        }
        finally
        {
            // A folder that is still in use is left behind, so that the clean-up does not cost the
            // measured result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Has to follow the wording of the game's log: if that changes, the start-up runs report no
    /// first frame.
    /// </summary>
    [GeneratedRegex(@"First frame after (\d+) ms")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Group 1 is the peak and group 2 the three collection counts. The managed heap figure must be
    /// there but is not captured.
    /// </summary>
    [GeneratedRegex(@"Memory: peak ([\d.]+) MB, managed heap [\d.]+ MB, garbage collections (\d+/\d+/\d+)")]
    private static partial Regex MemoryLine();
}
