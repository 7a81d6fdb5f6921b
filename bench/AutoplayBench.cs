/*
 * Times complete bot-played games by launching each build as a separate process and reading the
 * figures from its output and log. Run settles which builds to measure, checks that they exist,
 * then calls Launch in rounds and summarises each build against the two targets. Launch returns
 * null for a run that did not finish, which ends the whole benchmark with exit code 1; a setup
 * problem gives 2. A missed target changes only the printed word, not the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Checkpoint.Bench;

/// <summary>
/// The whole game played by the bot, headless, as fast as the machine allows: launches the
/// game (<c>checkpoint --autoplay --headless</c>) once to warm up and then for each measured
/// run, and reports the process's wall time against the game time the bot played, and the
/// process's peak memory from the game's own line at exit. By default it runs the published
/// file (self-contained, ahead-of-time compiled), which is what a player starts; given several
/// builds it runs them in turns, so each sees the same state of a busy machine.
/// </summary>
public static partial class AutoplayBench
{
    /// <summary>
    /// Game seconds per wall second of the whole process; the median run has to reach it.
    /// </summary>
    public const double Target = 500;
    public const double MemoryTargetMb = 100;

    /// <summary>
    /// Has to match the line the game prints on standard output word for word: without a match
    /// Launch treats the run as failed, even at exit code 0.
    /// </summary>
    [GeneratedRegex(@"Autoplay wall time (?<wall>[0-9.]+) s for (?<game>[0-9.]+) s of game time \((?<frames>\d+) frames\)")]
    private static partial Regex Summary();

    [GeneratedRegex(@"Memory: peak (?<peak>[0-9.]+) MB")]
    private static partial Regex MemoryLine();

    /// <summary>
    /// Process is timed here and includes start-up and exit, while Play is the game's own figure
    /// for its loop. PeakMb is NaN when the log holds no memory line.
    /// </summary>
    private sealed record Result(double Process, double Play, double Game, long Frames, double PeakMb);

    public static int Run(string[] args)
    {
        int runs = 3;
        string mistakes = "none";
        var binaries = new List<string>();
        bool both = false;
        if (new BenchOptions("autoplay")
                .Int("--runs", "N", "measured runs of each build after the warm-up runs (default 3)", 1, v => runs = v)
                .Text("--mistakes", "none|once|RATE", "the bot's wrong decisions, as checkpoint --autoplay-mistakes (default none)", v => { mistakes = v; return true; })
                .Text("--binary", "PATH", "a build of the game to launch; give it more than once to measure builds in turns (default: the published file)", v => { binaries.Add(v); return true; })
                .Flag("--both", "the published file and the framework-dependent build, in turns", () => both = true)
                .Note("The published file is made by: dotnet publish desktop -c Release -r linux-x64")
                .Read(args) is { } exit) return exit;
        var root = SourceRoot();
        // The published file is the fallback, but --both adds its two builds to those given: with
        // --binary X --both the order is X, published, framework-dependent.
        if (both || binaries.Count == 0)
        {
            if (root == null) { Console.Error.WriteLine("autoplay: cannot find the source tree; give --binary PATH"); return 2; }
            binaries.Add(Published(root));
            if (both) binaries.Add(FrameworkDependent(root));
        }
        // Every path is checked before the first launch, so a missing build is reported at once
        // and not after minutes of runs.
        foreach (var b in binaries)
            if (!File.Exists(b))
            {
                Console.Error.WriteLine(b == (root == null ? null : Published(root))
                    ? $"autoplay: the published file is not there ({b}); make it with: dotnet publish desktop -c Release -r linux-x64"
                    : $"autoplay: the game is not built ({b}); run: dotnet build -c Release desktop");
                return 2;
            }

        Console.WriteLine($"Headless autoplay of the whole game: --autoplay --headless --autoplay-mistakes {mistakes} --seed 1");
        for (int k = 0; k < binaries.Count; k++) Console.WriteLine($"  build {k + 1}: {binaries[k]}");
        Console.WriteLine("One warm-up run of each build, then the measured runs in turns; each is a fresh process with a fresh data folder.");
        Console.WriteLine();
        var measured = binaries.Select(_ => new List<Result>()).ToList();
        // Round 0 is the warm-up, hence the inclusive bound: with 3 runs each build is launched
        // four times and three results are kept.
        for (int round = 0; round <= runs; round++)
            for (int k = 0; k < binaries.Count; k++)
            {
                if (Launch(binaries[k], mistakes) is not { } m) return 1;
                if (round == 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm-up   build {k + 1}: process {m.Process:0.000} s"));
                    continue;
                }
                measured[k].Add(m);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {round}     build {k + 1}: process {m.Process:0.000} s, play loop {m.Play:0.000} s, game time {m.Game:0.0} s ({m.Frames} frames): {m.Game / m.Process:0.0} times real time, peak {m.PeakMb:0.0} MB"));
            }
        for (int k = 0; k < binaries.Count; k++)
        {
            // Needs at least one measured run, since the first element and the medians are read
            // without a check.
            var ms = measured[k];
            // The game time and frame count shown come from the first run, whereas each speed
            // below uses its own run's game time.
            double game = ms[0].Game;
            // Sorted, so the first is the minimum and the last the maximum. A run of 3000 s of
            // game time in 5 s of process time gives 600.
            var speed = ms.Select(m => m.Game / m.Process).OrderBy(x => x).ToList();
            // NaN sorts before every number and fails every comparison, so a NaN median prints as
            // MISSED.
            var peak = ms.Select(m => m.PeakMb).OrderBy(x => x).ToList();
            double play = Median(ms.Select(m => m.Play));
            Console.WriteLine();
            Console.WriteLine($"Build {k + 1}: {binaries[k]}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  wall time min / median / max {ms.Min(m => m.Process):0.000} / {Median(ms.Select(m => m.Process)):0.000} / {ms.Max(m => m.Process):0.000} s for the whole process (play loop median {play:0.000} s, {1e6 * play / ms[0].Frames:0.0} µs a frame) for {game:0.0} s of game time"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  speed-up over real time min / median / max {speed[0]:0.0} / {Median(speed):0.0} / {speed[^1]:0.0}; target at least {Target:0}: {(Median(speed) >= Target ? "met" : "MISSED")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  peak memory min / median / max {peak[0]:0.0} / {Median(peak):0.0} / {peak[^1]:0.0} MB; target at most {MemoryTargetMb:0}: {(Median(peak) <= MemoryTargetMb ? "met" : "MISSED")}"));
        }
        return 0;
    }

    private static Result? Launch(string binary, string mistakes)
    {
        // A fresh data folder of the benchmark's own, so the game's log (with its memory line) can be read afterwards.
        var dataDir = Path.Combine(Path.GetTempPath(), $"checkpoint-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
        try
        {
            var info = new ProcessStartInfo(binary)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Each argument is passed as its own list entry, so paths with spaces need no quoting.
            // The seed is the same for every launch, to keep runs comparable.
            foreach (var a in new[] { "--autoplay", "--headless", "--autoplay-mistakes", mistakes, "--seed", "1", "--data-dir", dataDir }) info.ArgumentList.Add(a);
            // Started before the process is created, so that loading the program counts too.
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            // Standard error is drained in the background while standard output is read to its
            // end; reading them one after the other could leave the game blocked on a full pipe.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            clock.Stop();
            var m = Summary().Match(stdout);
            if (p.ExitCode != 0 || !m.Success)
            {
                Console.Error.WriteLine($"autoplay: the game exited {p.ExitCode} without finishing:\n{stdout}\n{stderr.Result}");
                return null;
            }
            // The log must be read before the finally block deletes the folder. A missing log or
            // line costs only the memory figure, not the run.
            var log = Path.Combine(dataDir, "log.txt");
            var memory = File.Exists(log) ? MemoryLine().Match(File.ReadAllText(log)) : Match.Empty;
            // The invariant culture keeps the dot as decimal separator on any machine.
            double Num(Match match, string g) => double.Parse(match.Groups[g].Value, CultureInfo.InvariantCulture);
            return new Result(clock.Elapsed.TotalSeconds, Num(m, "wall"), Num(m, "game"),
                long.Parse(m.Groups["frames"].Value, CultureInfo.InvariantCulture), memory.Success ? Num(memory, "peak") : double.NaN);
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that clean-up does not turn a
            // good measurement into a failure.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// For an even count it averages the middle two: 4, 1, 3, 2 gives 2.5. An empty sequence
    /// throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>The folder of the source tree this benchmark was built from.</summary>
    internal static string? SourceRoot()
    {
        // Climbs from the folder of the running benchmark until one holds the solution file; null
        // when the drive's root is passed without finding it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Checkpoint.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// The framework and platform folders are spelled out, so they have to follow the project's
    /// target framework and the publish command quoted in Run.
    /// </summary>
    internal static string Published(string root) => Path.Combine(root, "desktop", "bin", "Release", "net10.0", "linux-x64", "publish", "checkpoint");
    private static string FrameworkDependent(string root) => Path.Combine(root, "desktop", "bin", "Release", "net10.0", "checkpoint");
}
