using System.Diagnostics;
using System.Globalization;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Platform.Core;

namespace Checkpoint.Bench;

/// <summary>
/// Memory over a long session, headless: the busiest checkpoint level played with its cars coming
/// through and the player walking, then the first level driven, then again, for ten minutes of game
/// time in one game (every level start is a fresh load of the gameplay scene, as replaying it is).
/// The managed heap (after a full collection) and the resident memory are sampled every 30 s of
/// game time; what they do after the first minute is the growth.
/// </summary>
public static class MemoryBench
{
    private const float Frame60 = 1f / 60f;

    public static int Run(string[] args)
    {
        double minutes = 10;
        if (new BenchOptions("memory")
                .Number("--minutes", "M", "minutes of game time played (default 10, at least 2)", 2, v => minutes = v)
                .Read(args) is { } exit) return exit;

        var host = GamePlay.NewHost();
        var engine = host.Engine;
        int frames = (int)(minutes * 60 * 60), sampleEvery = 30 * 60;
        var samples = new List<(double Minute, double HeapMb, double ResidentMb, int Loads)>();
        Action<Engine>? player = null;
        double levelStarted = 0;
        int loads = 0;
        bool checkpoint = false;
        void StartLevel()
        {
            checkpoint = !checkpoint;
            GamePlay.ChooseLevel(engine, checkpoint ? GamePlay.BusiestCheckpointLevel : GamePlay.DrivingLevel);
            engine.Scenes.LoadNow(GamplayScene.Name);
            player = checkpoint ? new CheckpointTraffic().BeforeFrame : new DrivingPlay().BeforeFrame;
            levelStarted = engine.Time.RealTime;
            loads++;
        }
        var watch = Stopwatch.StartNew();
        using var self = Process.GetCurrentProcess();
        StartLevel();
        for (int f = 1; f <= frames; f++)
        {
            // Each level is played for a minute and a half (the checkpoint's cars are all through by then).
            if (engine.Time.RealTime - levelStarted >= 90) StartLevel();
            player!(engine);
            engine.Frame(Frame60);
            if (f % sampleEvery == 0)
            {
                double heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
                self.Refresh();
                samples.Add((f / 3600.0, heap, self.WorkingSet64 / (1024.0 * 1024.0), loads));
            }
        }
        self.Refresh();

        Console.WriteLine($"{minutes:0.#} minutes of game time played headless in {watch.Elapsed.TotalSeconds:0.0} s of wall time; {loads} level starts (alternating level 9 and level 0).");
        Console.WriteLine();
        Console.WriteLine("minute  managed heap MB  resident MB  level starts");
        foreach (var s in samples) Console.WriteLine($"{s.Minute,6:0.0}{s.HeapMb,17:0.00}{s.ResidentMb,13:0.0}{s.Loads,14}");
        var warm = samples.First(s => s.Minute >= 1);
        var last = samples[^1];
        Console.WriteLine();
        Console.WriteLine($"From minute {warm.Minute:0.0} to {last.Minute:0.0}: managed heap {last.HeapMb - warm.HeapMb:+0.00;-0.00} MB, resident {last.ResidentMb - warm.ResidentMb:+0.0;-0.0} MB; " +
                          $"peak resident of this process {self.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB (it holds the benchmark too).");
        // Both levels have been loaded twice by minute 6: what either keeps for good is in by then.
        if (samples.FirstOrDefault(s => s.Minute >= 6 && s.Loads >= 4) is { Minute: > 0 } settled && settled != last)
        {
            double per10 = 10 / (last.Minute - settled.Minute);
            Console.WriteLine($"From minute {settled.Minute:0.0} (each level loaded twice) to {last.Minute:0.0}: managed heap {last.HeapMb - settled.HeapMb:+0.00;-0.00} MB, " +
                              $"resident {last.ResidentMb - settled.ResidentMb:+0.0;-0.0} MB ({(last.HeapMb - settled.HeapMb) * per10:+0.00;-0.00} MB and {(last.ResidentMb - settled.ResidentMb) * per10:+0.0;-0.0} MB per 10 minutes).");
        }
        Console.WriteLine($"Exceptions in the game: {engine.ExceptionCount}.");
        return engine.ExceptionCount == 0 ? 0 : 1;
    }
}
