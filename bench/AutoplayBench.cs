using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Checkpoint.Bench;

/// <summary>
/// The whole game played by the bot, headless, as fast as the machine allows: launches the
/// built game (<c>checkpoint --autoplay --headless</c>) once to warm up and then for each
/// measured run, and reports the process's wall time against the game time the bot played.
/// </summary>
public static partial class AutoplayBench
{
    public const double Target = 200;

    [GeneratedRegex(@"Autoplay wall time (?<wall>[0-9.]+) s for (?<game>[0-9.]+) s of game time \((?<frames>\d+) frames\)")]
    private static partial Regex Summary();

    public static int Run(string[] args)
    {
        int runs = 3;
        string mistakes = "none";
        string? binary = null;
        if (new BenchOptions("autoplay")
                .Int("--runs", "N", "measured runs after the warm-up run (default 3)", 1, v => runs = v)
                .Text("--mistakes", "none|once|RATE", "the bot's wrong decisions, as checkpoint --autoplay-mistakes (default none)", v => { mistakes = v; return true; })
                .Text("--binary", "PATH", "the game to launch (default desktop/bin/Release/net10.0/checkpoint of this source tree)", v => { binary = v; return true; })
                .Read(args) is { } exit) return exit;
        binary ??= DefaultBinary();
        if (binary == null || !File.Exists(binary))
        {
            Console.Error.WriteLine($"autoplay: the game is not built ({binary ?? "desktop/bin/Release/net10.0/checkpoint"}); run: dotnet build -c Release desktop");
            return 2;
        }

        Console.WriteLine($"Headless autoplay of the whole game: {binary} --autoplay --headless --autoplay-mistakes {mistakes} --seed 1");
        Console.WriteLine("One warm-up run, then the measured runs; each is a fresh process with a fresh data folder.");
        Console.WriteLine();
        if (Launch(binary, mistakes) is not { } warm) return 1;
        Console.WriteLine($"warm-up   process {warm.Process:0.000} s");
        var measured = new List<(double Process, double Play, double Game, long Frames)>();
        for (int i = 1; i <= runs; i++)
        {
            if (Launch(binary, mistakes) is not { } m) return 1;
            measured.Add(m);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {i}     process {m.Process:0.000} s, play loop {m.Play:0.000} s, game time {m.Game:0.0} s ({m.Frames} frames): {m.Game / m.Process:0.0} times real time"));
        }
        double process = Median(measured.Select(m => m.Process)), play = Median(measured.Select(m => m.Play));
        double game = measured[0].Game;
        double speedUp = game / process;
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Median wall time {process:0.000} s for the whole process (play loop {play:0.000} s, {1e6 * play / measured[0].Frames:0.0} µs a frame) for {game:0.0} s of game time"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Speed-up over real time: {speedUp:0.0} (play loop alone {game / play:0.0}); target at least {Target:0}: {(speedUp >= Target ? "met" : "MISSED")}"));
        return 0;
    }

    private static (double Process, double Play, double Game, long Frames)? Launch(string binary, string mistakes)
    {
        var info = new ProcessStartInfo(binary)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--autoplay", "--headless", "--autoplay-mistakes", mistakes, "--seed", "1" }) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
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
        double Num(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (clock.Elapsed.TotalSeconds, Num("wall"), Num("game"), long.Parse(m.Groups["frames"].Value, CultureInfo.InvariantCulture));
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>The Release build of the game in the source tree this benchmark was built from.</summary>
    private static string? DefaultBinary()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Checkpoint.slnx")))
                return Path.Combine(dir.FullName, "desktop", "bin", "Release", "net10.0", "checkpoint");
        return null;
    }
}
