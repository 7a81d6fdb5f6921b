/*
 * Times engine frames under four loads and exits with 1 when a load turns out not to have done its
 * work. Run reads the options, then calls Behaviours and Physics at two sizes each, ten times
 * apart, and compares the medians. Each scenario boots its own headless host with a scene built in
 * code, hands it to FrameSampler.Measure, and afterwards inspects counters that its components
 * kept while running. A failed inspection clears the shared sane flag, which is passed by
 * reference and decides the exit code at the end.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Time;

namespace Checkpoint.Bench;

/// <summary>
/// The engine loop on its own: many objects with a per-frame behaviour and routines waiting in
/// game time, and a physics scene of moving bodies crossing trigger zones.
/// </summary>
public static class EngineBench
{
    /// <summary>
    /// Game time per frame in the behaviour scenarios, not wall time: 3,000 frames play 50 s of
    /// game time however quickly they run.
    /// </summary>
    private const float Frame60 = 1f / 60f;

    public static int Run(string[] args)
    {
        // The help text spells this default out separately, so change both together.
        int frames = 3000;
        double warmup = FrameSampler.DefaultWarmupSeconds;
        // The callbacks overwrite frames and warmup while Read runs, so both must be read only
        // after it. A null result means go on; 0 (help shown) or 2 (bad option) is returned as the
        // exit code.
        if (new BenchOptions("engine")
                .Int("--frames", "N", "frames measured per scenario (default 3000)", 1, v => frames = v)
                .Number("--warmup", "SECONDS", $"wall time run before measuring (default {FrameSampler.DefaultWarmupSeconds}, at least 1 so optimised code is timed)", 1, v => warmup = v)
                .Read(args) is { } exit) return exit;

        Console.WriteLine($"Engine frame, headless host; {frames} frames measured per row after {warmup:0.0#} s of warm-up.");
        Console.WriteLine();
        // Scenarios only ever set this to false, so one failure survives the later ones that pass.
        bool sane = true;
        PrintHeader();
        var small = Row("1,000 behaviours, 100 waiting routines", Behaviours(1_000, 100, frames, warmup, ref sane));
        var large = Row("10,000 behaviours, 1,000 waiting routines", Behaviours(10_000, 1_000, frames, warmup, ref sane));
        var phys = Row("200 bodies, 50 trigger zones (1 step/frame)", Physics(200, 50, frames, warmup, ref sane));
        var physLarge = Row("2,000 bodies, 500 trigger zones (1 step/frame)", Physics(2_000, 500, frames, warmup, ref sane));
        // The target allows a tenth above linear growth: 50 µs for the small row and 540 µs for
        // the large one give 10.80, which is met.
        double ratio = large.MedianUs / small.MedianUs;
        double physRatio = physLarge.MedianUs / phys.MedianUs;
        Console.WriteLine();
        Console.WriteLine($"Median frame cost, 10,000 / 1,000 behaviours: {ratio:0.00} (linear would be 10; target at most 11: {(ratio <= 11 ? "met" : "MISSED")})");
        // The comparison is exact and the figure is a mean over the measured frames, so one
        // 24-byte allocation in 3,000 frames (0.008 a frame) already misses the target.
        Console.WriteLine($"Bytes allocated per frame with 1,000 behaviours: {small.BytesPerFrame:0.##} (target 0: {(small.BytesPerFrame == 0 ? "met" : "MISSED")})");
        Console.WriteLine($"Median frame cost, 2,000 / 200 bodies: {physRatio:0.00} (linear would be 10)");
        // Only the work checks affect the exit code; a missed target is printed and still returns
        // 0.
        if (!sane)
        {
            Console.Error.WriteLine("A scenario did not do its work (see above); the figures are not meaningful.");
            return 1;
        }
        return 0;
    }

    private const string Header = "scenario                                         median µs    p95 µs   mean µs  bytes/frame";

    private static void PrintHeader()
    {
        Console.WriteLine(Header);
        Console.WriteLine(new string('-', Header.Length));
    }

    /// <summary>Prints one row as soon as it is measured and hands the figures back.</summary>
    private static FrameStats Row(string name, FrameStats s)
    {
        // The name is padded to 48 characters but not cut, so a longer one pushes its figures out
        // of their columns.
        Console.WriteLine($"{name,-48}{s.MedianUs,11:0.0}{s.P95Us,10:0.0}{s.MeanUs,10:0.0}{s.BytesPerFrame,13:0.##}");
        return s;
    }

    // ---------- behaviours and routines ----------

    /// <summary>Moves its object back and forth every frame.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        public long Frames;

        protected internal override void OnFrame()
        {
            var t = Transform;
            var p = t.LocalPosition + Velocity * Time.DeltaTime;
            // The overshooting position is still stored; with a constant frame time the reversed
            // step brings the object back inside on the next frame, so it does not flip again at
            // once.
            if (MathF.Abs(p.X) > 50f) Velocity.X = -Velocity.X;
            if (MathF.Abs(p.Z) > 50f) Velocity.Z = -Velocity.Z;
            t.LocalPosition = p;
            Frames++;
        }
    }

    /// <summary>Runs a routine that waits a fixed game time over and over, with one cached wait.</summary>
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Read once, in OnStart, so it has to be set before that runs; later changes do not alter
        /// the wait.
        /// </summary>
        public float Seconds = 0.1f;
        public long Wakes;
        private WaitSeconds? _wait;

        protected internal override void OnStart()
        {
            _wait = new WaitSeconds(Seconds);
            StartRoutine(Loop());
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                // Yielding the same object each time keeps the loop from allocating a wait per
                // wake-up, which would count against the zero-byte target.
                yield return _wait;
                Wakes++;
            }
        }
    }

    private static FrameStats Behaviours(int objects, int waiters, int frames, double warmup, ref bool sane)
    {
        var movers = new List<Mover>(objects);
        var waits = new List<Waiter>(waiters);
        var host = new HeadlessHost(new EngineOptions { Seed = 7 });
        host.Boot(e => e.Scenes.Register("Bench", _ =>
        {
            // The fixed seed repeats the layout on every run. Each object takes four draws, so the
            // first 1,000 objects of the large scenario match those of the small one; an extra or
            // reordered draw changes the layout.
            var rng = new Random(7);
            for (int i = 0; i < objects; i++)
            {
                var o = new SceneObject(e, "Obj" + i.ToString(CultureInfo.InvariantCulture));
                o.Transform.LocalPosition = new Vector3(rng.NextSingle() * 80 - 40, 0, rng.NextSingle() * 80 - 40);
                var m = o.AddComponent<Mover>();
                m.Velocity = new Vector3(rng.NextSingle() * 4 - 2, 0, rng.NextSingle() * 4 - 2);
                movers.Add(m);
                if (i < waiters)
                {
                    // The waits run from 0.05 s (i = 0) to 0.14 s (i = 9), about 3 to 8.4 frames,
                    // so each comes due many times even in the shortest warm-up of 200 frames.
                    var w = o.AddComponent<Waiter>();
                    // Spread the wake-ups over the frames instead of waking them all at once.
                    w.Seconds = 0.05f + (i % 10) * 0.01f;
                    waits.Add(w);
                }
            }
        }));
        var stats = FrameSampler.Measure(host, Frame60, frames, warmup);
        // The counters include the warm-up frames. Loop never ends, so exactly one routine per
        // waiter must still be scheduled; that count also catches a scene that was never built,
        // since Exists is false on an empty list.
        if (movers.Exists(m => m.Frames == 0) || waits.Exists(w => w.Wakes == 0)
            || host.Engine.Scheduler.RoutineCount != waiters || host.Engine.ExceptionCount != 0)
        {
            Console.Error.WriteLine($"{objects} behaviours: some behaviour or routine never ran");
            sane = false;
        }
        return stats;
    }

    // ---------- physics ----------

    /// <summary>Steers its body round a circle about a centre at a car's town speed.</summary>
    private sealed class Circler : Component
    {
        public Vector2 Centre;
        public float Radius, Speed = 8f;
        private Body _body = null!;

        /// <summary>
        /// The Body must already be on the object by now, which is why the scene adds it before the
        /// Circler.
        /// </summary>
        protected internal override void OnStart() => _body = GetComponent<Body>()!;

        protected internal override void OnPhysicsStep()
        {
            var p = Transform.Position;
            var flat = new Vector2(p.X, p.Z) - Centre;
            float r = flat.Length();
            // Too close to the centre there is no usable direction to divide out, so the body
            // keeps its velocity for this step.
            if (r < 1e-3f) return;
            var radial = flat / r;
            // The radial direction turned a quarter: (1, 0) gives (0, 1), so bodies circle towards
            // growing angles.
            var tangent = new Vector2(-radial.Y, radial.X) * Speed;
            // Moving along a tangent drifts off the circle, so a pull proportional to the error
            // corrects it: at r = 8.2 on the 8 m ring it is 1 m/s inwards.
            var back = radial * (Radius - r) * 5f;
            _body.Velocity = new Vector3(tangent.X + back.X, 0, tangent.Y + back.Y);
        }
    }

    /// <summary>Counts what crosses its trigger zone.</summary>
    private sealed class Zone : Component
    {
        public long Enters, Stays, Exits;
        protected internal override void OnTriggerEnter(BoxCollider other) => Enters++;
        protected internal override void OnTriggerStay(BoxCollider other) => Stays++;
        protected internal override void OnTriggerExit(BoxCollider other) => Exits++;
    }

    /// <summary>
    /// Junctions 40 m apart in a square: at each, twenty bodies run round two rings (radius 8 and
    /// 11, ten to a ring), with five trigger zones on the rings and five solid posts between them.
    /// More bodies means more junctions, so the density stays that of one junction.
    /// </summary>
    private static FrameStats Physics(int bodies, int zones, int frames, double warmup, ref bool sane)
    {
        const int perJunction = 20, zonesPerJunction = 5;
        const float spacing = 40f;
        // Both divisions round up and the larger count wins, so every body and zone gets a
        // junction: 200 bodies and 50 zones both need 10, while 210 bodies would need 11.
        int junctions = Math.Max((bodies + perJunction - 1) / perJunction, (zones + zonesPerJunction - 1) / zonesPerJunction);
        // Ten junctions give a side of 4 with the last row part filled; junction 9 then lies at
        // (40, 80).
        int side = (int)Math.Ceiling(Math.Sqrt(junctions));
        var zoneList = new List<Zone>(zones);
        var host = new HeadlessHost(new EngineOptions { Seed = 7 });
        host.Boot(e => e.Scenes.Register("Physics", _ =>
        {
            Vector2 CentreOf(int j) => new((j % side) * spacing, (j / side) * spacing);
            Vector3 OnCircle(Vector2 c, float radius, float angle)
                => new(c.X + MathF.Cos(angle) * radius, 0.5f, c.Y + MathF.Sin(angle) * radius);

            for (int i = 0; i < bodies; i++)
            {
                var centre = CentreOf(i / perJunction);
                int k = i % perJunction;
                // The first ten bodies of a junction take the inner ring and the rest the outer,
                // 36 degrees apart: k = 13 is on radius 11 at 108 degrees.
                float radius = k < perJunction / 2 ? 8f : 11f;
                float angle = (k % (perJunction / 2)) * MathF.Tau / (perJunction / 2);
                var o = new SceneObject(e, "Body" + i.ToString(CultureInfo.InvariantCulture));
                o.Transform.Position = OnCircle(centre, radius, angle);
                o.AddComponent<BoxCollider>();
                o.AddComponent<Body>();
                var circler = o.AddComponent<Circler>();
                circler.Centre = centre;
                circler.Radius = radius;
            }
            for (int i = 0; i < zones; i++)
            {
                var centre = CentreOf(i / zonesPerJunction);
                int k = i % zonesPerJunction;
                float radius = k % 2 == 0 ? 8f : 11f;
                // Zones are 72 degrees apart; the extra 0.3 rad (about 17 degrees) keeps their
                // centres off the bodies' starting angles.
                float angle = k * MathF.Tau / zonesPerJunction + 0.3f;
                var z = new SceneObject(e, "Zone" + i.ToString(CultureInfo.InvariantCulture));
                z.Transform.Position = OnCircle(centre, radius, angle);
                var c = z.AddComponent<BoxCollider>();
                c.IsTrigger = true;
                c.Size = new Vector3(2, 2, 2);
                zoneList.Add(z.AddComponent<Zone>());

                var post = new SceneObject(e, "Post" + i.ToString(CultureInfo.InvariantCulture));
                // Radius 9.5 is midway between the rings, and 0.6 rad puts the post about halfway
                // to the next zone's angle.
                post.Transform.Position = OnCircle(centre, 9.5f, angle + 0.6f);
                post.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 0.5f);
            }
        }));
        // A frame as long as the physics step makes each timed frame carry one step, as the row
        // labels say.
        var stats = FrameSampler.Measure(host, Clock.PhysicsStep, frames, warmup);
        // Each zone needs both an entry and an exit. At 8 m/s, ten evenly spaced bodies pass a
        // point on the inner ring about every 0.63 s and on the outer about every 0.86 s.
        if (zoneList.Exists(z => z.Enters == 0 || z.Exits == 0) || host.Engine.ExceptionCount != 0)
        {
            Console.Error.WriteLine($"{bodies} bodies: some trigger zone never saw a body pass");
            sane = false;
        }
        return stats;
    }
}
