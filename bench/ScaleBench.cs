/*
 * Measures how the cost of a frame grows with the number of queued cars. Run puts a copy of the
 * busiest level's plan, with another car count, into the shared CheckpointLevels.Plans table, then
 * has FrameSampler.MeasurePlay start and time a headless game through the local function Start.
 * The engine and the traffic driver are read afterwards for the object, collider and car counts.
 * The table entry is put back once the lengths are done, and the mean costs of neighbouring
 * lengths are then compared with linear growth.
 */
using System.Globalization;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Platform.Core;

namespace Checkpoint.Bench;

/// <summary>
/// Frame cost of a checkpoint level with 10, 100 and 1,000 cars in its queue: the busiest level's
/// plan with the queue made longer, played as in the allocation benchmark (cars let in, the queue
/// moving up one place each time, the player walking), on the headless host.
/// </summary>
public static class ScaleBench
{
    private const float Frame60 = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = 1200;
        double warmup = 1.5;
        var counts = new List<int> { 10, 100, 1000 };
        if (new BenchOptions("scale")
                .Int("--frames", "N", "frames measured per queue length (default 1200: 20 s of play)", 1, v => frames = v)
                .Number("--warmup", "SECONDS", "wall time played before measuring each queue length (default 1.5, at least 1)", 1, v => warmup = v)
                .Text("--cars", "LIST", "queue lengths to measure, numbers of at least 8 separated by commas (default 10,100,1000)", v =>
                {
                    // Collected apart from counts, so a list with one bad entry is refused whole
                    // and the earlier lengths stay: "8,50" is taken, "8,x" and "7,50" are not.
                    var parsed = new List<int>();
                    foreach (var x in v.Split(','))
                        if (int.TryParse(x, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 8) parsed.Add(n);
                        else return false;
                    counts = parsed;
                    return true;
                })
                .Read(args) is { } exit) return exit;

        Console.WriteLine($"Checkpoint level {GamePlay.BusiestCheckpointLevel} with a longer queue, headless host; {frames} frames of 1/60 s measured after {warmup:0.0#} s of warm-up.");
        Console.WriteLine("Each car is released half a second after it reaches the bay; the whole queue moves up a place each time one is let in.");
        Console.WriteLine();
        Console.WriteLine("cars   objects  colliders  let in   median µs    p95 µs   mean µs  µs per car  build ms");
        // The level must have an entry in the table: FindIndex gives -1 when it has none, and the
        // next line then throws.
        int index = Array.FindIndex(CheckpointLevels.Plans, p => p.Level == GamePlay.BusiestCheckpointLevel);
        var original = CheckpointLevels.Plans[index];
        bool sane = true;
        var rows = new List<(int Cars, FrameStats Stats)>();
        try
        {
            foreach (int cars in counts)
            {
                CheckpointLevels.Plans[index] = original with { Cars = cars };
                CheckpointTraffic? traffic = null;
                double buildMs = 0;
                // Sets the outer traffic variable because the row printed below reads its counts.
                // The build time covers making the host, choosing the level and booting the scene.
                FrameSampler.Play Start()
                {
                    var t = traffic = new CheckpointTraffic { HoldSeconds = 0.5f };
                    var watch = System.Diagnostics.Stopwatch.StartNew();
                    var host = GamePlay.NewHost();
                    GamePlay.ChooseLevel(host.Engine, GamePlay.BusiestCheckpointLevel);
                    host.Boot(_ => { }, GamplayScene.Name);
                    buildMs = watch.Elapsed.TotalMilliseconds;
                    return new FrameSampler.Play(host, t.BeforeFrame);
                }
                var stats = FrameSampler.MeasurePlay(Start, Frame60, 120, frames, warmup);
                var engine = FrameSampler.LastPlay!.Host.Engine;
                int objects = CountObjects(engine);
                Console.WriteLine($"{cars,5}{objects,10}{engine.Physics.Colliders.Count,11}{traffic!.CarsCalled,8}{stats.MedianUs,12:0.0}{stats.P95Us,10:0.0}{stats.MeanUs,10:0.0}{stats.MeanUs / cars,12:0.00}{buildMs,10:0}");
                // A queue that stands still would give a frame cost that says nothing about a
                // moving one. The row is still printed and kept for the comparison, but the exit
                // code becomes 1.
                if (traffic.CarsReleased < 2 || engine.ExceptionCount != 0)
                {
                    Console.Error.WriteLine($"{cars} cars: the traffic did not flow ({traffic.CarsReleased} released, {engine.ExceptionCount} exceptions)");
                    sane = false;
                }
                rows.Add((cars, stats));
            }
        }
        finally { CheckpointLevels.Plans[index] = original; }

        Console.WriteLine();
        for (int i = 1; i < rows.Count; i++)
        {
            // The cast keeps fractions, so 8 -> 100 cars gives 12.5. For 10 -> 100 cars, a mean
            // going from 50 to 300 µs is x6.00 against a linear x10, and anything up to x11 passes
            // as linear. The verdict is printed and leaves the exit code alone.
            double growth = rows[i].Stats.MeanUs / rows[i - 1].Stats.MeanUs, linear = (double)rows[i].Cars / rows[i - 1].Cars;
            Console.WriteLine($"{rows[i - 1].Cars} -> {rows[i].Cars} cars: mean frame cost x{growth:0.00} (linear would be x{linear:0}; {(growth <= linear * 1.1 ? "no worse than linear" : "WORSE than linear")})");
        }
        return sane ? 0 : 1;
    }

    private static int CountObjects(Engine engine)
    {
        int n = 0;
        void Walk(SceneObject o) { n++; foreach (var c in o.Transform.Children) Walk(c.Object); }
        foreach (var r in engine.Scenes.ActiveScene.Roots) Walk(r);
        return n;
    }
}
