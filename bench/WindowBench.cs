/*
 * Runs a scene of the game in its real window and prints what each frame cost, next to a bare
 * drawing program and a clear-and-swap floor. Run reads the options, hands a Probe to the window
 * host, checks that the scene really played, then lets Report turn the Probe's lists into medians,
 * ratios and targets. The Probe works as a small state machine inside AfterFrame: warm-up, then
 * game turns broken by BareTurn, then the closing readings. Its "before" fields hold the counters
 * as they stood when the current frame or turn began, so they must be taken again after any work
 * that is not the game's.
 */
using System.Diagnostics;
using System.Globalization;
using Checkpoint.Desktop.Running;
using Checkpoint.Desktop.Window;
using Checkpoint.Desktop;
using Checkpoint.Game.Content;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Render;

namespace Checkpoint.Bench;

/// <summary>
/// The window host at 1280x720 playing one scene (by default the busiest checkpoint level, cars
/// coming through, the player walking): frame times, the game's own time per frame (the engine's
/// frame plus handing the drawing to the graphics library), process CPU time per frame, managed
/// memory allocated and garbage collections while it plays. In the same window, in turns with
/// the game (two seconds of the game, then one of this), a bare drawing program draws what the
/// game's last frame drew (the same meshes with the same transforms, colours, shader and sky, the
/// interface's rectangles and texts), and then for half a second a floor program only clears
/// the window and swaps it, timed the same way, so all three are measured under the same
/// conditions. Run it under a display, e.g. <c>xvfb-run</c> with software OpenGL.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// One full cycle is 2 + 1 + 0.5 = 3.5 seconds, of which only the first 2 count towards
    /// --seconds. GameTurnSeconds is also the smallest value --seconds accepts, and Report uses all
    /// three to work out how long the run lasted.
    /// </summary>
    public const double GameTurnSeconds = 2, BareTurnSeconds = 1, FloorTurnSeconds = 0.5;
    /// <summary>How long a scene may take to reach the state it is measured in.</summary>
    public const double ReadyTimeoutSeconds = 120;

    /// <summary>
    /// Returns 0 for a run that played properly, 1 when the scene never got going, the window did
    /// not run or the game counted exceptions, or else the option reader's own exit code. Missed
    /// targets are only printed and do not change the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        // The option callbacks below write straight into these locals, so they must all be read
        // after reader.Read has run.
        double seconds = 60, warmup = 2;
        bool gameOnly = false;
        int slowest = 0;
        GraphicsQuality? quality = null;
        int width = 1280, height = 720;
        var scene = WindowScene.Find(WindowScene.Default)!;
        var reader = new BenchOptions("window")
            .Text("--scene", "NAME", $"what is played (default {WindowScene.Default}): {string.Join(", ", WindowScene.All.Select(s => s.Name))}", v =>
            {
                // An unknown name makes Find return null: the scene chosen so far stays and the
                // callback returns false to refuse the text.
                var found = WindowScene.Find(v);
                if (found != null) scene = found;
                return found != null;
            })
            .Text("--size", "WxH", "the window's size (default 1280x720; the virtual screen must be as large)", v => TrySize(v, out width, out height))
            .Number("--seconds", "S", $"seconds of the game's frames measured (default 60, at least {GameTurnSeconds}); the bare program's turns come on top", GameTurnSeconds, v => seconds = v)
            .Number("--warmup", "S", "seconds played before measuring (default 2, at least 1; a scene that has to get somewhere first, such as the drive, is measured once there)", 1, v => warmup = v)
            .Text("--graphics", "low|high", "the graphics quality played at (default: the build setting's, high unless it says otherwise)", v =>
            {
                quality = GraphicsQualities.Read(v);
                return quality != null;
            })
            .Number("--slowest", "N", "then list the N slowest frames, each with what it did besides drawing, and how often each kind of such work came in the slowest 5 % of frames", 1, v => slowest = (int)v)
            .Flag("--game-only", "no bare or floor program's turns: only the game's frames and memory (for long runs)", () => gameOnly = true)
            .Note("Scenes:");
        foreach (var s in WindowScene.All) reader.Note($"  {s.Name,-10} {s.Description}");
        reader.Note("Needs a display: LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS=4 xvfb-run -a -s \"-screen 0 1280x720x24\" ...");
        // A non-null result means the run stops here with that exit code, before any directory is
        // made or window opened.
        if (reader.Read(args) is { } exit) return exit;

        // The game gets a new, empty data directory for each run, so progress saved by an earlier
        // run cannot change what is measured. The finally block removes it on every way out.
        var data = Directory.CreateTempSubdirectory("checkpoint-bench-window-").FullName;
        try
        {
            // The last argument is both the starting capacity of the frame records and their
            // switch. With --slowest and the default 60 seconds it is 60 * 120 + 100 = 7300;
            // without --slowest it is 0 and the Probe keeps no records and skips the extra usage
            // readings.
            var probe = new Probe(scene, warmup, seconds, gameOnly, quality, slowest > 0 ? (int)(seconds * 120) + 100 : 0);
            var options = new LaunchOptions
            {
                Scene = scene.SceneName,
                Width = width,
                Height = height,
                DataDir = data,
                Seed = 7,
                Offline = true,
                SettingsFile = CommandLine.DefaultSettingsFile(),
            };
            int code = new RunOwner(options, GameScenes.Register, Console.Out, Console.Error).Run(new WindowHost(options, probe));
            // Tested before the exit code, so a scene that ran out of time while getting ready is
            // reported with its own summary of how far it came.
            if (!probe.Play.Ready || !probe.Play.DidItsWork)
            {
                Console.Error.WriteLine($"window: {scene.Name} never got going ({probe.Play.Summary})");
                return 1;
            }
            // Report divides by the number of game frames and compares with the bare ones, so it
            // must not be reached without them. An empty bare list is accepted only with
            // --game-only, which takes no bare turns.
            if (code != 0 || probe.Game.Count == 0 || (probe.Bare.Count == 0 && !gameOnly))
            {
                Console.Error.WriteLine($"window: the game's window did not run (exit {code}); is there a display?");
                return 1;
            }
            Report(probe);
            if (slowest > 0) SlowFrames.Report(probe.Records, slowest, Console.Out);
            // Sane turns false at the end of measuring if the play did not do its work or the
            // engine counted an exception. The report is still printed then, but the exit code is
            // 1.
            return probe.Sane ? 0 : 1;
        }
        finally
        {
            // A file still held open must not turn a finished measurement into a failure, so an
            // IOException only leaves the directory behind.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Works only on what the Probe gathered and measures nothing itself. The game's timings are
    /// Stopwatch ticks and are converted here; the intervals and the bare and floor costs are
    /// already in milliseconds and must not be converted again.
    /// </summary>
    private static void Report(Probe p)
    {
        // Milliseconds per Stopwatch tick: at a frequency of 1,000,000,000 ticks a second this is
        // 0.000001, so 8,000,000 ticks become 8 ms.
        double ms = 1000.0 / Stopwatch.Frequency;
        var frames = p.Game;
        double[] interval = p.Intervals.ToArray();
        // The swap is left out, so this can be set against the bare program's drawing alone. The
        // interface's time already lies inside Draw and is not added a second time.
        double[] own = frames.Select(f => (f.Update + f.Draw) * ms).ToArray();
        double[] update = frames.Select(f => f.Update * ms).ToArray();
        double[] draw = frames.Select(f => f.Draw * ms).ToArray();
        double[] drawUi = frames.Select(f => f.Interface * ms).ToArray();
        double[] present = frames.Select(f => f.Present * ms).ToArray();
        double[] bareDraw = p.Bare.Select(b => b.Draw).ToArray();
        double[] bareUi = p.Bare.Select(b => b.Interface).ToArray();
        // Drawing plus swap, the counterpart of the game's start-to-start interval in the
        // whole-frame ratio.
        double[] bareFrame = p.Bare.Select(b => b.Draw + b.Present).ToArray();
        double[] floor = p.Floor.ToArray();
        var scale = RenderScale.Parse(p.RenderScaleSetting, out _);
        var (viewWidth, viewHeight) = scale.ViewSize(p.Width, p.Height);
        // Empty when the 3D view is as large as the window, since nothing is stretched then;
        // otherwise the text names the view's size and which of the two ways of stretching the
        // compositor takes for these sizes.
        string stretch = viewWidth == p.Width && viewHeight == p.Height ? ""
            : ViewCompositor.TakesNearest(viewWidth, viewHeight, p.Width, p.Height) ? $", {viewWidth}x{viewHeight} stretched pixel for pixel" : $", {viewWidth}x{viewHeight} stretched smoothed";
        Console.WriteLine($"Window host, {p.Width}x{p.Height} (3D view drawn at {scale.For(p.Width, p.Height) * 100:0} %{stretch}, {RenderScale.SettingKey} \"{p.RenderScaleSetting}\", graphics {GraphicsQualities.Name(p.Quality)}), scene {p.Scene.Name}: {p.Scene.Description};");
        Console.WriteLine($"LIBGL_ALWAYS_SOFTWARE={Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "(unset)"}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}; " +
                          $"{frames.Count} game frames over {p.GameSeconds:0.0} s, {p.Bare.Count} bare and {floor.Length} floor frames, in turns, after {p.StartedAt:0.#} s of play.");
        Console.WriteLine($"Played: {p.Play.Summary}; shapes in view a frame: median {Median(frames.Select(f => (double)f.Shapes).ToArray()):0}, in {Median(frames.Select(f => (double)f.DrawCalls).ToArray()):0} draws.");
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
            Line("floor program: clear and swap", floor);
        }
        Console.WriteLine();
        // The targets are judged on start-to-start intervals, so they cover the swap and any
        // waiting as well as the game's own work.
        double med = Median(interval), p95 = Percentile(interval, 0.95);
        Console.WriteLine($"Frame time: median {med:0.00} ms (target 10: {Met(med <= 10)}), 95th percentile {p95:0.00} ms (target 16.7: {Met(p95 <= 16.7)})");
        // CPU time is summed over whole turns and then divided by the frames in them, so it can
        // exceed the frame time when several threads work at once. Math.Max(1, ...) keeps an empty
        // list from causing a division by zero.
        Console.WriteLine($"Process CPU time a frame (all threads, the renderer's included): game {p.GameCpuMs / Math.Max(1, frames.Count):0.00} ms" +
                          (bareDraw.Length > 0 ? $", bare program {p.BareCpuMs / bareDraw.Length:0.00} ms, floor program {p.FloorCpuMs / Math.Max(1, floor.Length):0.00} ms" : ""));
        if (bareDraw.Length > 0)
        {
            // Each ratio compares like with like: update and drawing against bare drawing, then
            // whole frame against whole frame. For example, medians of 9 ms and 7.5 ms give 1.2,
            // which just meets the whole-frame target.
            double mainRatio = Median(own) / Median(bareDraw), wholeRatio = med / Median(bareFrame), floorRatio = med / Median(floor);
            Console.WriteLine($"Game against the bare program (medians): main thread {mainRatio:0.00} times; whole frame {wholeRatio:0.00} times (target at most 1.2: {Met(wholeRatio <= 1.2)})");
            Console.WriteLine($"Game's whole frame against the clear-and-swap floor (medians): {floorRatio:0.00} times (target at most 3 in the busiest checkpoint level: {Met(floorRatio <= 3)})");
        }
        Console.WriteLine($"Managed memory allocated in the game's frames: {p.BytesMeasured} bytes in {frames.Count} frames ({(double)p.BytesMeasured / frames.Count:0.##} a frame; {p.AllocatingFrames} frames allocated; the benchmark's own player's {p.PlayerBytes} bytes over the run left out)");
        Console.WriteLine($"Garbage collections during the game's frames: {p.Collections} (target 0: {Met(p.Collections == 0)}); " +
                          $"peak resident memory of the process {p.PeakMb:0.0} MB (target at most 250)");
        // The length is worked out from the turn lengths, not timed: 60 seconds of game make 60 /
        // 2 = 30 cycles with 1.5 seconds of other turns each, so 60 + 45 = 105 seconds. Without
        // bare frames it is just the game's seconds.
        Console.WriteLine($"Memory while measured: resident {p.ResidentAtStartMb:0.0} -> {p.ResidentAtEndMb:0.0} MB, managed heap {p.HeapAtStartMb:0.00} -> {p.HeapAtEndMb:0.00} MB " +
                          $"over {p.GameSeconds + (p.Bare.Count == 0 ? 0 : p.GameSeconds / GameTurnSeconds * (BareTurnSeconds + FloorTurnSeconds)):0} s");
        Console.WriteLine("Resident memory every 30 s of the game's frames: " + string.Join(", ", p.ResidentSamples.Select(r => $"{r.Seconds:0} s {r.Mb:0.0} MB")));
        // LastScene is set only by BareTurn, so it stays null with --game-only and this line is
        // left out.
        if (p.LastScene != null)
            Console.WriteLine($"The bare program drew {p.LastScene.Meshes.Count} meshes, {p.LastScene.Rectangles.Count} rectangles and {p.LastScene.Texts.Count} texts " +
                          "(the game's meshes, lit program, sky and fonts; rectangles rounded and outlined as the game's), " +
                          (p.LastScene.Shadow == null ? "no shadow map (the game drew none)." : $"and a shadow map of {p.LastScene.Casters.Count} casters every frame."));
    }

    /// <summary>
    /// Accepts two runs of plain digits around one lower-case x, at least 320 by 180.
    /// NumberStyles.None refuses signs and spaces, so "1280x720" passes while "1280 x 720" and
    /// "-1280x720" fail. Both outputs are overwritten even when the text is refused.
    /// </summary>
    private static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) && width >= 320 && height >= 180;
    }

    private static string Met(bool met) => met ? "met" : "MISSED";

    /// <summary>
    /// The column widths, 40 and then three times 10, match the heading Report prints. Average
    /// throws on an empty array, hence the test for zero length; the other two columns give 0 by
    /// themselves.
    /// </summary>
    private static void Line(string name, double[] values)
        => Console.WriteLine($"{name,-40}{Median(values),10:0.00}{Percentile(values, 0.95),10:0.00}{(values.Length == 0 ? 0 : values.Average()),10:0.00}");

    internal static double Median(double[] v) => Percentile(v, 0.5);

    /// <summary>
    /// Returns 0 for no values. It sorts a copy, because callers use the same array for several
    /// figures and its frame order should survive.
    /// </summary>
    internal static double Percentile(double[] values, double q)
    {
        if (values.Length == 0) return 0;
        var s = (double[])values.Clone();
        Array.Sort(s);
        return Percentiles.OfSorted<double>(s, q);
    }

    /// <summary>Plays the level in the game's window, writes down each measured frame, and takes the bare program's turns.</summary>
    private sealed class Probe(WindowScene scene, double warmup, double seconds, bool gameOnly, GraphicsQuality? quality, int records) : IWindowProbe
    {
        /// <summary>Each measured frame with its breakdown (when the slowest are to be listed).</summary>
        public readonly List<FrameRecord> Records = new(records);
        /// <summary>
        /// Process and thread usage at the start of the frame being measured; read only when
        /// records are kept.
        /// </summary>
        private ProcessUsage.Reading _usageBefore;
        private long _probeBytes;
        /// <summary>Managed bytes the benchmark's own player allocated over the run (left out of the game's).</summary>
        public long PlayerBytes => _probeBytes;
        public readonly WindowScene Scene = scene;
        public readonly IScenePlay Play = scene.NewPlay();
        /// <summary>
        /// These lists are given room in advance, so that adding to them does not regrow and copy
        /// their arrays between measured frames until 200,000 entries are reached.
        /// </summary>
        public readonly List<WindowFrameTiming> Game = new(200_000);
        public readonly List<double> Intervals = new(200_000);
        public readonly List<BareRaylib.FrameCost> Bare = new(200_000);
        public readonly List<double> Floor = new(200_000);
        public double GameCpuMs, BareCpuMs, FloorCpuMs, StartedAt;
        public string RenderScaleSetting = "auto";
        public GraphicsQuality Quality;
        public BareRaylib.Scene? LastScene;
        public double GameSeconds;
        public long BytesMeasured;
        /// <summary>
        /// AllocatingFrames and Collections count only inside game turns. Width and Height are read
        /// from the device at the end, so the report shows the size really used and not the one
        /// asked for.
        /// </summary>
        public int AllocatingFrames, Collections, Width, Height;
        /// <summary>
        /// PeakMb is the peak of the whole process, so it includes start-up, warm-up and the bare
        /// turns. The other four are taken when measuring starts and ends.
        /// </summary>
        public double PeakMb, ResidentAtStartMb, ResidentAtEndMb, HeapAtStartMb, HeapAtEndMb;
        public readonly List<(double Seconds, double Mb)> ResidentSamples = new(1000);

        private static double Resident()
        {
            using var self = Process.GetCurrentProcess();
            return self.WorkingSet64 / (1024.0 * 1024.0);
        }
        public bool Sane = true;
        /// <summary>
        /// Set either when the scene was not ready in time or when enough seconds have been
        /// measured; only the second case leaves frames to report.
        /// </summary>
        public bool Finished { get; private set; }

        private readonly Stopwatch _clock = new();
        private long _bytesBefore;
        /// <summary>
        /// _afterTurn marks the first frame of a game turn, whose interval also spans the work done
        /// between turns.
        /// </summary>
        private bool _measuring, _afterTurn;
        private double _turnStarted;
        private TimeSpan _cpuAtTurn;

        /// <summary>
        /// User and kernel time of all the process's threads, so a software renderer's worker
        /// threads are counted too.
        /// </summary>
        private static TimeSpan Cpu()
        {
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime;
        }

        /// <summary>
        /// Picks the level and graphics quality before play starts; a negative level means the
        /// scene has none. Quality is read back from the options after the change, so the report
        /// names what was in force. Starting the clock here makes the warm-up count from booting.
        /// </summary>
        public void Booting(Engine engine)
        {
            if (Scene.Level >= 0) GamePlay.ChooseLevel(engine, Scene.Level);
            RenderScaleSetting = engine.Options.RenderScale.SettingText;
            if (quality is { } q) engine.Options.Change(o => o.Graphics = q);
            Quality = engine.Options.GraphicsQuality;
            _clock.Start();
        }

        public void BeforeFrame(Engine engine) => Play.BeforeFrame(engine);

        /// <summary>
        /// Called after each frame, it either waits for the scene to be ready, adds the frame to
        /// the current game turn, or closes that turn. Bare turns run inside this call, so the game
        /// stands still meanwhile and resumes from the same state.
        /// </summary>
        public void AfterFrame(Engine engine, in WindowFrameTiming timing)
        {
            // What the benchmark's own player did before the frame is not the game's.
            _probeBytes += FrameTally.Last.ProbeBytes;
            // The thread's total less all the player's bytes so far. If the total goes from 1000
            // to 1600 and the player took 200 of that, this goes from 1000 to 1400 and the game is
            // charged 400.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _probeBytes;
            double now = _clock.Elapsed.TotalSeconds;
            if (!_measuring)
            {
                // Both conditions must hold: the warm-up is over and the scene is in the state to
                // be measured. With the default warm-up of 2 seconds the wait is given up after
                // 122 seconds, with no frame measured.
                if (now < warmup || !Play.Ready)
                {
                    if (now > warmup + ReadyTimeoutSeconds) Finished = true;
                    return;
                }
                StartedAt = now;
                // One bare turn unmeasured, so its code is warm too.
                if (!gameOnly) BareTurn(engine, measure: false);
                _measuring = true;
                ResidentAtStartMb = Resident();
                HeapAtStartMb = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
                // Taken last, so the cost of the unmeasured bare turn and the memory readings
                // stays out of the first game turn. The frame that got here is not measured
                // either.
                StartGameTurn();
                return;
            }
            // A collection of an older generation also counts for generation 0, so this one
            // counter covers them all.
            int gc = GC.CollectionCount(0);
            // What this frame allocated: from the end of the last one to the end of this one.
            if (bytes > _bytesBefore) { AllocatingFrames++; BytesMeasured += bytes - _bytesBefore; }
            if (records > 0)
            {
                var usage = ProcessUsage.Read();
                // An interval of -1 marks a frame that has no valid one. The usage figures are
                // differences from the readings taken at the end of the previous call or at the
                // start of the turn.
                Records.Add(new FrameRecord(Game.Count, GameSeconds + (now - _turnStarted), _afterTurn ? -1 : timing.Interval * 1000.0 / Stopwatch.Frequency,
                    timing, FrameTally.Last, usage.CpuMs - _usageBefore.CpuMs, usage.ThreadCpuMs - _usageBefore.ThreadCpuMs,
                    usage.Preempted - _usageBefore.Preempted, usage.PageFaults - _usageBefore.PageFaults, bytes - _bytesBefore, gc - _gcBefore));
            }
            Game.Add(timing);
            // The first frame after a bare turn started before it: its interval is not the game's.
            if (!_afterTurn) Intervals.Add(timing.Interval * 1000.0 / Stopwatch.Frequency);
            _afterTurn = false;
            Collections += gc - _gcBefore;
            double measured = GameSeconds + (now - _turnStarted);
            // Samples fall due at 30, 60, 90 seconds of game time and so on, as the count grows.
            // This stands before the end test, so a 60-second run still gets its sample at 60.
            if (measured >= 30 * (ResidentSamples.Count + 1)) ResidentSamples.Add((measured, Resident()));

            // Tested before the turn change, so a run that has enough seconds ends without
            // starting another bare turn.
            if (GameSeconds + (now - _turnStarted) >= seconds)
            {
                EndGameTurn(now);
                Finished = true;
                using var self = Process.GetCurrentProcess();
                PeakMb = self.PeakWorkingSet64 / (1024.0 * 1024.0);
                ResidentAtEndMb = self.WorkingSet64 / (1024.0 * 1024.0);
                HeapAtEndMb = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
                Width = engine.Device.ScreenWidth;
                Height = engine.Device.ScreenHeight;
                BareRaylib.Unload();
                if (!Play.DidItsWork || engine.ExceptionCount != 0) Sane = false;
                return;
            }
            if (!gameOnly && now - _turnStarted >= GameTurnSeconds)
            {
                EndGameTurn(now);
                BareTurn(engine, measure: true);
                StartGameTurn();
                return;
            }
            // The bookkeeping above is the benchmark's, not the game's: count from here.
            _bytesBefore = GC.GetAllocatedBytesForCurrentThread() - _probeBytes;
            _gcBefore = GC.CollectionCount(0);
            if (records > 0) _usageBefore = ProcessUsage.Read();
        }

        private int _gcBefore;

        /// <summary>
        /// Adds the turn to the totals. Until this runs, GameSeconds lacks the current turn, which
        /// is why AfterFrame adds now - _turnStarted itself.
        /// </summary>
        private void EndGameTurn(double now)
        {
            GameSeconds += now - _turnStarted;
            GameCpuMs += (Cpu() - _cpuAtTurn).TotalMilliseconds;
        }

        /// <summary>
        /// Takes every starting value afresh, so that nothing spent between turns, whether time,
        /// CPU, memory or collections, is charged to the game.
        /// </summary>
        private void StartGameTurn()
        {
            _cpuAtTurn = Cpu();
            _turnStarted = _clock.Elapsed.TotalSeconds;
            _afterTurn = true;
            _bytesBefore = GC.GetAllocatedBytesForCurrentThread() - _probeBytes;
            _gcBefore = GC.CollectionCount(0);
            if (records > 0) _usageBefore = ProcessUsage.Read();
        }

        /// <summary>The bare program draws what the game's last frame drew, for a second; then the floor program clears and swaps for half a second.</summary>
        private void BareTurn(Engine engine, bool measure)
        {
            // The scene is captured once and drawn again unchanged for the whole turn. Keeping it
            // in LastScene lets the report say what was drawn.
            var scene = LastScene = BareRaylib.Scene.Of(engine);
            var cpu = Cpu();
            double start = _clock.Elapsed.TotalSeconds;
            int frames = 0;
            while (_clock.Elapsed.TotalSeconds - start < BareTurnSeconds)
            {
                var cost = BareRaylib.DrawFrame(scene);
                if (measure) Bare.Add(cost);
                frames++;
            }
            // One reading serves as the end of the bare program's CPU time and the start of the
            // floor's, so no time falls between the two.
            var cpuFloor = Cpu();
            if (measure) BareCpuMs += (cpuFloor - cpu).TotalMilliseconds;
            start = _clock.Elapsed.TotalSeconds;
            while (_clock.Elapsed.TotalSeconds - start < FloorTurnSeconds)
            {
                double ms = BareRaylib.ClearAndSwap(scene);
                if (measure) Floor.Add(ms);
            }
            if (measure) FloorCpuMs += (Cpu() - cpuFloor).TotalMilliseconds;
        }
    }
}
