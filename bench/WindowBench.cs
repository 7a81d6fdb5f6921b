using System.Diagnostics;
using System.Globalization;
using Checkpoint.Desktop;
using Checkpoint.Desktop.Running;
using Checkpoint.Desktop.Window;
using Checkpoint.Game.Content;
using Checkpoint.Platform;

namespace Checkpoint.Bench;

/// <summary>
/// The window host at 1280x720 playing the busiest checkpoint level (cars coming through, the
/// player walking): frame times, the game's own time per frame (the engine's frame plus handing
/// the drawing to the graphics library), managed memory allocated and garbage collections while
/// it plays. In the same window, in turns with the game (two seconds of the game, then one of
/// this), a bare drawing program draws what the game's last frame drew (the same meshes with the
/// same transforms and colours, the interface's rectangles and texts) with plain Raylib calls,
/// timed the same way, so both are measured under the same conditions.
/// Run it under a display, e.g. <c>xvfb-run</c> with software OpenGL.
/// </summary>
public static class WindowBench
{
    public const double GameTurnSeconds = 2, BareTurnSeconds = 1;

    public static int Run(string[] args)
    {
        double seconds = 60, warmup = 2;
        bool gameOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            bool Number(out double v) => double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out v);
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length && Number(out var s) && s >= GameTurnSeconds: seconds = s; i++; break;
                case "--warmup" when i + 1 < args.Length && Number(out var w) && w >= 1: warmup = w; i++; break;
                case "--game-only": gameOnly = true; break;
                case "--help" or "-h":
                    Console.WriteLine("Usage: Checkpoint.Bench window [--seconds S] [--warmup S] [--game-only]");
                    Console.WriteLine($"  --seconds S   seconds of the game's frames measured (default 60, at least {GameTurnSeconds}); the bare program's turns come on top");
                    Console.WriteLine("  --warmup S    seconds played before measuring (default 2, at least 1)");
                    Console.WriteLine("  --game-only   no bare program's turns: only the game's frames and memory (for long runs)");
                    Console.WriteLine("Needs a display: LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS=4 xvfb-run -a -s \"-screen 0 1280x720x24\" ...");
                    return 0;
                default:
                    Console.Error.WriteLine($"window: unknown or incomplete option '{args[i]}' (see --help)");
                    return 2;
            }
        }

        var data = Directory.CreateTempSubdirectory("checkpoint-bench-window-").FullName;
        try
        {
            var probe = new Probe(warmup, seconds, gameOnly);
            var options = new LaunchOptions
            {
                Scene = GamplayScene.Name,
                DataDir = data,
                Seed = 7,
                Offline = true,
                SettingsFile = CommandLine.DefaultSettingsFile(),
            };
            int code = new RunOwner(options, GameScenes.Register, Console.Out, Console.Error).Run(new WindowHost(options, probe));
            if (code != 0 || probe.Game.Count == 0 || (probe.Bare.Count == 0 && !gameOnly))
            {
                Console.Error.WriteLine($"window: the game's window did not run (exit {code}); is there a display?");
                return 1;
            }
            Report(probe);
            return probe.Sane ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void Report(Probe p)
    {
        double ms = 1000.0 / Stopwatch.Frequency;
        var frames = p.Game;
        double[] interval = p.Intervals.ToArray();
        double[] own = frames.Select(f => (f.Update + f.Draw) * ms).ToArray();
        double[] update = frames.Select(f => f.Update * ms).ToArray();
        double[] draw = frames.Select(f => f.Draw * ms).ToArray();
        double[] drawUi = frames.Select(f => f.Interface * ms).ToArray();
        double[] present = frames.Select(f => f.Present * ms).ToArray();
        double[] bareDraw = p.Bare.Select(b => b.Draw).ToArray();
        double[] bareUi = p.Bare.Select(b => b.Interface).ToArray();
        double[] bareFrame = p.Bare.Select(b => b.Draw + b.Present).ToArray();
        Console.WriteLine($"Window host, {p.Width}x{p.Height}, checkpoint level {GamePlay.BusiestCheckpointLevel} with cars coming and the player walking;");
        Console.WriteLine($"LIBGL_ALWAYS_SOFTWARE={Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "(unset)"}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}; " +
                          $"{frames.Count} game frames over {p.GameSeconds:0.0} s and {p.Bare.Count} bare frames, in turns, after {p.WarmupSeconds:0.#} s of play.");
        Console.WriteLine($"Cars: {p.Traffic.CarsCalled} let in, {p.Traffic.CarsReleased} released; cars on the move in {p.MovingFrames} of {frames.Count} frames; " +
                          $"shapes drawn a frame: median {Median(frames.Select(f => (double)f.Shapes).ToArray()):0}.");
        Console.WriteLine();
        Console.WriteLine("                                         median ms    p95 ms   mean ms");
        Line("frame time (start to start)", interval);
        Line("  engine frame (update)", update);
        Line("  drawing handed to Raylib", draw);
        Line("    of which the interface", drawUi);
        Line("  swap and driver", present);
        Line("game's own time (update + drawing)", own);
        if (bareDraw.Length > 0)
        {
            Line("bare Raylib program: drawing", bareDraw);
            Line("    of which the interface", bareUi);
            Line("bare Raylib program: whole frame", bareFrame);
        }
        Console.WriteLine();
        double ratio = bareDraw.Length == 0 ? double.NaN : Median(own) / Median(bareDraw);
        double med = Median(interval), p95 = Percentile(interval, 0.95);
        Console.WriteLine($"Frame time: median {med:0.00} ms (target 16.7: {(med <= 16.7 ? "met" : "MISSED")}), 95th percentile {p95:0.00} ms (target 33: {(p95 <= 33 ? "met" : "MISSED")})");
        if (bareDraw.Length > 0)
            Console.WriteLine($"Game's own time against the bare program (medians): {ratio:0.00} times (target at most 1.5: {(ratio <= 1.5 ? "met" : "MISSED")})");
        Console.WriteLine($"Managed memory allocated in the game's frames: {p.BytesMeasured} bytes in {frames.Count} frames ({(double)p.BytesMeasured / frames.Count:0.##} a frame; {p.AllocatingFrames} frames allocated)");
        Console.WriteLine($"Garbage collections during the game's frames: {p.Collections} (target 0: {(p.Collections == 0 ? "met" : "MISSED")}); " +
                          $"peak resident memory of the process {p.PeakMb:0.0} MB (target under 250)");
        Console.WriteLine($"Memory while measured: resident {p.ResidentAtStartMb:0.0} -> {p.ResidentAtEndMb:0.0} MB, managed heap {p.HeapAtStartMb:0.00} -> {p.HeapAtEndMb:0.00} MB " +
                          $"over {p.GameSeconds + (p.Bare.Count == 0 ? 0 : p.GameSeconds / GameTurnSeconds * BareTurnSeconds):0} s");
        Console.WriteLine("Resident memory every 30 s of the game's frames: " + string.Join(", ", p.ResidentSamples.Select(r => $"{r.Seconds:0} s {r.Mb:0.0} MB")));
        if (p.LastScene != null)
            Console.WriteLine($"The bare program drew {p.LastScene.Meshes.Count} meshes, {p.LastScene?.Rectangles.Count} rectangles and {p.LastScene?.Texts.Count} texts " +
                          "(Raylib's default material, rectangles rounded and outlined as the game's, the default font; the game also paints its sky).");
    }

    private static void Line(string name, double[] values)
        => Console.WriteLine($"{name,-40}{Median(values),10:0.00}{Percentile(values, 0.95),10:0.00}{(values.Length == 0 ? 0 : values.Average()),10:0.00}");

    internal static double Median(double[] v) => Percentile(v, 0.5);

    internal static double Percentile(double[] values, double q)
    {
        if (values.Length == 0) return 0;
        var s = (double[])values.Clone();
        Array.Sort(s);
        double pos = q * (s.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, s.Length - 1);
        return s[lo] + (s[hi] - s[lo]) * (pos - lo);
    }

    /// <summary>Plays the level in the game's window, writes down each measured frame, and takes the bare program's turns.</summary>
    private sealed class Probe(double warmup, double seconds, bool gameOnly) : IWindowProbe
    {
        public readonly CheckpointTraffic Traffic = new();
        public readonly List<WindowFrameTiming> Game = new(200_000);
        public readonly List<double> Intervals = new(200_000);
        public readonly List<BareRaylib.FrameCost> Bare = new(200_000);
        public BareRaylib.Scene? LastScene;
        public double WarmupSeconds => warmup;
        public double GameSeconds;
        public long BytesMeasured;
        public int AllocatingFrames, Collections, MovingFrames, Width, Height;
        public double PeakMb, ResidentAtStartMb, ResidentAtEndMb, HeapAtStartMb, HeapAtEndMb;
        public readonly List<(double Seconds, double Mb)> ResidentSamples = new(1000);

        private static double Resident()
        {
            using var self = Process.GetCurrentProcess();
            return self.WorkingSet64 / (1024.0 * 1024.0);
        }
        public bool Sane = true;
        public bool Finished { get; private set; }

        private readonly Stopwatch _clock = new();
        private long _bytesBefore;
        private bool _measuring, _afterTurn;
        private double _turnStarted;

        public void Booting(Engine engine)
        {
            GamePlay.ChooseLevel(engine, GamePlay.BusiestCheckpointLevel);
            _clock.Start();
        }

        public void BeforeFrame(Engine engine) => Traffic.BeforeFrame(engine);

        public void AfterFrame(Engine engine, in WindowFrameTiming timing)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            double now = _clock.Elapsed.TotalSeconds;
            if (!_measuring)
            {
                if (now < warmup) return;
                // One bare turn unmeasured, so its code is warm too.
                if (!gameOnly) BareTurn(engine, measure: false);
                _measuring = true;
                ResidentAtStartMb = Resident();
                HeapAtStartMb = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
                StartGameTurn();
                return;
            }
            int gc = GC.CollectionCount(0);
            // What this frame allocated: from the end of the last one to the end of this one.
            if (bytes > _bytesBefore) { AllocatingFrames++; BytesMeasured += bytes - _bytesBefore; }
            Game.Add(timing);
            // The first frame after a bare turn started before it: its interval is not the game's.
            if (!_afterTurn) Intervals.Add(timing.Interval * 1000.0 / Stopwatch.Frequency);
            _afterTurn = false;
            if (CheckpointTraffic.MovingCars() > 0) MovingFrames++;
            Collections += gc - _gcBefore;
            double measured = GameSeconds + (now - _turnStarted);
            if (measured >= 30 * (ResidentSamples.Count + 1)) ResidentSamples.Add((measured, Resident()));

            if (GameSeconds + (now - _turnStarted) >= seconds)
            {
                GameSeconds += now - _turnStarted;
                Finished = true;
                using var self = Process.GetCurrentProcess();
                PeakMb = self.PeakWorkingSet64 / (1024.0 * 1024.0);
                ResidentAtEndMb = self.WorkingSet64 / (1024.0 * 1024.0);
                HeapAtEndMb = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
                Width = engine.Device.ScreenWidth;
                Height = engine.Device.ScreenHeight;
                BareRaylib.Unload();
                if (Traffic.CarsCalled == 0 || engine.ExceptionCount != 0) Sane = false;
                return;
            }
            if (!gameOnly && now - _turnStarted >= GameTurnSeconds)
            {
                GameSeconds += now - _turnStarted;
                BareTurn(engine, measure: true);
                StartGameTurn();
                return;
            }
            // The bookkeeping above is the benchmark's, not the game's: count from here.
            _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            _gcBefore = GC.CollectionCount(0);
        }

        private int _gcBefore;

        private void StartGameTurn()
        {
            _turnStarted = _clock.Elapsed.TotalSeconds;
            _afterTurn = true;
            _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            _gcBefore = GC.CollectionCount(0);
        }

        /// <summary>The bare program draws what the game's last frame drew, for a second.</summary>
        private void BareTurn(Engine engine, bool measure)
        {
            var scene = LastScene = BareRaylib.Scene.Of(engine);
            double start = _clock.Elapsed.TotalSeconds;
            while (_clock.Elapsed.TotalSeconds - start < BareTurnSeconds)
            {
                var cost = BareRaylib.DrawFrame(scene);
                if (measure) Bare.Add(cost);
            }
        }
    }
}
