/*
 * Checks the physics step: trigger events, bodies stopped by solid boxes, ray casts, and the grid
 * that picks the pairs to test. The tests build small worlds out of boxes, run them to a given
 * step, and compare events or positions with values worked out by hand. TriggerLog writes down
 * each event with its step number, so the timing is tested along with the order. For the grid, a
 * crowded random scene runs twice, once testing every pair, and the two logs must be equal. That
 * works only while everything in the scene is repeatable, so its random numbers come from fixed
 * seeds.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Time;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Physics;

public class PhysicsTests
{
    /// <summary>Trigger events with the physics step they came in; notes any that came outside a step.</summary>
    private sealed class TriggerLog : Component
    {
        public readonly List<string> Events = new();
        public bool OutsideStep;

        private void Note(string kind, BoxCollider other)
        {
            // Remembered in a flag and asserted at the end, so one event outside a physics step is
            // enough to fail the test.
            if (!Time.InPhysicsStep) OutsideStep = true;
            // Turns time into a step number, for example 0.32 s / 0.02 s = 16. Rounding absorbs
            // the small error of the floating-point division.
            Events.Add($"{kind} {other.Name} @{Math.Round(Time.PhysicsTime / Clock.PhysicsStep)}");
        }

        protected internal override void OnTriggerEnter(BoxCollider other) => Note("enter", other);
        protected internal override void OnTriggerStay(BoxCollider other) => Note("stay", other);
        protected internal override void OnTriggerExit(BoxCollider other) => Note("exit", other);
    }

    /// <summary>
    /// No engine is passed to the new object, so a TestWorld has to be created before this is
    /// called.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A unit box driving along +X at 5 m/s (0.1 m a step) from x = -3.05 towards a 2 m zone at the origin.</summary>
    private static (BoxCollider Zone, TriggerLog ZoneLog, BoxCollider Car, TriggerLog CarLog) Crossing()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // The boxes touch at a centre distance of 1 + 0.5 = 1.5 m. Starting at -3.05 puts the car
        // at -1.55 after step 15 and at -1.45 after step 16, so it never lands exactly on the
        // limit, where rounding would decide.
        var car = Box("Car", new Vector3(-3.05f, 0, 0), Vector3.One);
        car.Object.AddComponent<Body>().Velocity = new Vector3(5, 0, 0);
        return (zone, zone.Object.AddComponent<TriggerLog>(), car, car.Object.AddComponent<TriggerLog>());
    }

    /// <summary>
    /// Runs the world until the given physics step is done and returns false if that takes over 5
    /// s. The tiny tolerance accepts a time that rounding left just below the exact multiple. Game
    /// time must be running, or the step is never reached.
    /// </summary>
    private static bool AtStep(TestWorld w, int step) =>
        w.Host.StepUntil(() => w.Engine.Time.PhysicsTime >= step * Clock.PhysicsStep - 1e-6, maxSeconds: 5);

    // The car overlaps the zone from step 16 (x = -1.45) to step 45 (x = 1.45).
    private static List<string> Expected(string other, int lastStep)
    {
        // The entering step gives no stay, and the exit comes in the first step without overlap.
        // Events after lastStep are cut off: for 20 the list is the enter at 16 and the stays at
        // 17 to 20.
        var l = new List<string>();
        if (lastStep >= 16) l.Add($"enter {other} @16");
        for (int s = 17; s <= Math.Min(45, lastStep); s++) l.Add($"stay {other} @{s}");
        if (lastStep >= 46) l.Add($"exit {other} @46");
        return l;
    }

    [Fact]
    public void Body_crossing_a_zone_gets_enter_stay_exit_at_physics_steps_only_and_none_while_time_stands_still()
    {
        var w = new TestWorld();
        var (_, zoneLog, car, carLog) = Crossing();

        Assert.True(AtStep(w, 20));
        var frozenAt = car.Transform.Position;
        int before = zoneLog.Events.Count;
        w.Engine.Time.TimeScale = 0;
        // A full second of frames with time standing still, in which neither side may get an event
        // and the car may not move.
        w.Host.Advance(1f);
        Assert.Equal(before, zoneLog.Events.Count);
        Assert.Equal(frozenAt, car.Transform.Position);
        w.Engine.Time.TimeScale = 1;

        Assert.True(AtStep(w, 60));
        // The step numbers run on without a gap, as if there had been no pause, because physics
        // time stood still as well.
        Assert.Equal(Expected("Car", 60), zoneLog.Events);
        Assert.Equal(Expected("Zone", 60), carLog.Events);
        Assert.False(zoneLog.OutsideStep || carLog.OutsideStep);
    }

    /// <summary>
    /// At step 20 the car is inside the zone. Switching off either collider, or the zone's whole
    /// object, must end the events on both sides, and it must not be taken for the car leaving.
    /// </summary>
    [Theory]
    [InlineData("zone collider")]
    [InlineData("zone object")]
    [InlineData("car collider")]
    public void Switched_off_collider_reports_nothing_more_not_even_an_exit(string what)
    {
        var w = new TestWorld();
        var (zone, zoneLog, car, carLog) = Crossing();
        Assert.True(AtStep(w, 20));
        switch (what)
        {
            case "zone collider": zone.Enabled = false; break;
            case "zone object": zone.Object.SetActive(false); break;
            default: car.Enabled = false; break;
        }
        Assert.True(AtStep(w, 60));
        // The list as it was at step 20, although the car would have left the zone by step 46.
        Assert.Equal(Expected("Car", 20), zoneLog.Events);
        Assert.Equal(Expected("Zone", 20), carLog.Events);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    public void Solid_box_stops_a_body_driving_into_it(float dx, float dz)
    {
        var w = new TestWorld();
        var dir = new Vector3(dx, 0, dz);
        Box("Wall", Vector3.Zero, new Vector3(1, 2, 1));
        // Three metres off at 6 m/s, the body would be 3 m beyond the wall's centre after one
        // second if nothing stopped it.
        var car = Box("Car", -3f * dir, Vector3.One);
        var body = car.Object.AddComponent<Body>();
        body.Velocity = 6f * dir;
        w.Host.Advance(1f);
        var p = car.Transform.Position;
        // Face to face: centres 1 m apart along the way it drove, nothing sideways, no speed left into the wall.
        Assert.Equal(-1f, Vector3.Dot(p, dir), 2);
        // The direction has length 1, so the length of the cross product is the distance from the
        // line of travel.
        Assert.Equal(0f, Vector3.Cross(p, dir).Length(), 4);
        Assert.Equal(0f, Vector3.Dot(body.Velocity, dir), 3);

        // A wall that is switched off no longer stops it.
        w.Engine.FindActive("Wall")!.GetComponent<BoxCollider>()!.Enabled = false;
        body.Velocity = 6f * dir;
        w.Host.Advance(1f);
        // Starting about 1 m before the centre, one second at 6 m/s ends near 5 m, well past the 3
        // m asked for.
        Assert.True(Vector3.Dot(car.Transform.Position, dir) > 3f);
    }

    /// <summary>
    /// Distances go to the face the ray meets, not to the centre: the near box is centred 5 m away
    /// and half a metre deep, which gives 4.5. A range of 4 therefore ends before it and reports no
    /// hit.
    /// </summary>
    [Theory]
    // direction, range, triggers too, near box switched off -> what is hit and how far
    [InlineData(0, -1, 100, false, false, "Near", 4.5f)]
    [InlineData(0, -1, 100, true, false, "Zone", 2.5f)]
    [InlineData(0, -1, 100, false, true, "Far", 9.5f)]
    [InlineData(0, -1, 4, false, false, null, 0f)]
    [InlineData(1, 0, 100, true, false, "Side", 4.5f)]
    [InlineData(0, 1, 100, true, false, null, 0f)]
    public void Ray_hits_the_nearest_solid_collider_and_passes_triggers_unless_asked(
        float dx, float dz, float range, bool triggers, bool nearOff, string? expected, float distance)
    {
        var w = new TestWorld();
        Box("Far", new Vector3(0, 0, -10), Vector3.One);
        var near = Box("Near", new Vector3(0, 0, -5), Vector3.One);
        Box("Zone", new Vector3(0, 0, -3), Vector3.One, trigger: true);
        Box("Side", new Vector3(5, 0, 0), Vector3.One);
        if (nearOff) near.Enabled = false;

        var dir = new Vector3(dx, 0, dz);
        bool hit = w.Engine.Physics.Raycast(Vector3.Zero, dir, range, out var h, includeTriggers: triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 4);
        // The ray starts at the origin with a direction of length 1, so the hit point is simply
        // distance times direction.
        Assert.Equal(distance * dir, h.Point);
    }

    // ---------- the step's grid against testing every pair ----------

    /// <summary>Moves or switches things from inside trigger events, as game code may.</summary>
    private sealed class Meddler : Component
    {
        /// <summary>
        /// One list shared by all of the scene's meddlers, so it also records the order of events
        /// between different zones.
        /// </summary>
        public List<string> Log = null!;
        /// <summary>
        /// The scene's own list of bodies, not a snapshot. It must hold at least one body before an
        /// enter event uses it, because the index is taken modulo its count.
        /// </summary>
        public List<Body> Cars = null!;
        public BoxCollider? Toggle;
        /// <summary>
        /// Counts this zone's own enter events. What happens depends on this number and not on
        /// chance, so two runs with the same events meddle in the same way.
        /// </summary>
        private int _enters;

        protected internal override void OnTriggerEnter(BoxCollider other)
        {
            Log.Add($"{Time.PhysicsTime:F2} {Name} enter {other.Name}");
            _enters++;
            // Push the visitor on, bring another car into this zone, switch a post off or back
            // on in the middle of this zone: later pairs of this same step must see all of it.
            if (_enters % 3 == 0) other.Transform.Position += new Vector3(0, 0, 2.5f);
            // With 60 cars the second enter picks car 14 and the tenth picks 70 % 60 = 10, so
            // different cars are moved.
            if (_enters % 2 == 0) Cars[_enters * 7 % Cars.Count].Transform.Position = Transform.Position;
            if (_enters % 4 == 0 && Toggle != null)
            {
                // The fourth enter switches the post off and the eighth switches it on again, this
                // time almost at the zone's centre, where it can push the cars inside.
                Toggle.Enabled = !Toggle.Enabled;
                if (Toggle.Enabled) Toggle.Transform.Position = Transform.Position + new Vector3(0.3f, 0, 0);
            }
        }

        protected internal override void OnTriggerStay(BoxCollider other) => Log.Add($"{Time.PhysicsTime:F2} {Name} stay {other.Name}");
        protected internal override void OnTriggerExit(BoxCollider other) => Log.Add($"{Time.PhysicsTime:F2} {Name} exit {other.Name}");
    }

    /// <summary>
    /// Nothing moves by velocity here, so the meeting depends on the step noticing the change
    /// itself. At first the gap is 2.5 m: the zone ends at x = 1 and the car's box begins at 3.5.
    /// </summary>
    [Theory]
    [InlineData("zone resized")]
    [InlineData("zone's parent moved")]
    [InlineData("zone moved to a new parent")]
    [InlineData("zone moved while switched off")]
    [InlineData("car's collider moved on its object")]
    public void A_zone_or_a_car_standing_still_meets_the_other_in_the_step_after_a_change(string change)
    {
        var w = new TestWorld();
        var holder = new SceneObject("Holder");
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.Transform.SetParent(holder.Transform);
        var zoneLog = zone.Object.AddComponent<TriggerLog>();
        var car = Box("Car", new Vector3(4, 0, 0), Vector3.One);
        car.Object.AddComponent<Body>();
        Assert.True(AtStep(w, 10));
        Assert.Empty(zoneLog.Events);
        switch (change)
        {
            // Half of 8 m reaches x = 4, past the near face of the car at 3.5.
            case "zone resized": zone.Size = new Vector3(8, 2, 2); break;
            // The zone's own local position stays the same; only its parent carries it, to between
            // 2.5 and 4.5.
            case "zone's parent moved": holder.Transform.Position = new Vector3(3.5f, 0, 0); break;
            case "zone moved to a new parent":
            {
                var other = new SceneObject("Other");
                other.Transform.Position = new Vector3(4, 0, 0);
                // Keeping the local position of zero makes the zone jump to its new parent at x =
                // 4. Keeping the world position would leave it at the origin, out of the car's
                // reach.
                zone.Transform.SetParent(other.Transform, keepWorld: false);
                break;
            }
            case "zone moved while switched off":
                zone.Enabled = false;
                Assert.True(AtStep(w, 12));
                // Moved while its collider is off, so the new place has to be picked up when the
                // collider is switched on again.
                zone.Transform.Position = new Vector3(4, 0, 0);
                zone.Enabled = true;
                break;
            // The object stays at x = 4 while its collider shifts to x = 1, inside the zone.
            default: car.Center = new Vector3(-3, 0, 0); break;
        }
        // Read from the clock because one case has already gone on to step 12 while the others are
        // still at 10.
        int changedAt = (int)Math.Round(w.Engine.Time.PhysicsTime / Clock.PhysicsStep);
        Assert.True(AtStep(w, changedAt + 2));
        Assert.Equal(new[] { $"enter Car @{changedAt + 1}", $"stay Car @{changedAt + 2}" }, zoneLog.Events);
    }

    /// <summary>
    /// Builds the scene, runs 150 physics steps and returns the trigger events followed by each
    /// body's final position and speed. The parameter chooses how pairs are found; everything else
    /// must be the same in both runs for the logs to be comparable.
    /// </summary>
    private static List<string> RunMixedScene(bool everyPair)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 3 });
        var log = new List<string>();
        var bodies = new List<Body>();
        host.Boot(e => e.Scenes.Register("Mixed", _ =>
        {
            // Sizes, places, angles and speeds are all drawn from this one seeded generator, so
            // the order of the draws shapes the scene. An added draw changes everything made after
            // it, though in both runs alike.
            var rng = new Random(11);
            float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
            SceneObject Make(string name, Vector3 pos, Vector3 size, bool trigger, SceneObject? parent = null)
            {
                var o = new SceneObject(e, name, parent);
                o.Transform.Position = pos;
                // Most boxes are turned at random, so tests of rotated boxes are covered too. The
                // ground takes its draw as well and is then set straight.
                o.Transform.EulerAngles = new Vector3(0, R(0, 90), 0);
                var c = o.AddComponent<BoxCollider>();
                c.Size = size;
                c.IsTrigger = trigger;
                return o;
            }
            // A slab far larger than a grid cell that the bodies sink into and are pushed out of.
            Make("Ground", new Vector3(0, -0.5f, 0), new Vector3(4000, 1, 4000), false).Transform.Rotation = Quaternion.Identity;
            // The posts are made before the zones and cars because those take posts from this list
            // to switch on and off.
            var posts = new List<BoxCollider>();
            for (int i = 0; i < 40; i++)
                posts.Add(Make($"Post{i}", new Vector3(R(-30, 30), 0.5f, R(-30, 30)), new Vector3(R(0.3f, 3), 2, R(0.3f, 3)), false).GetComponent<BoxCollider>()!);
            for (int i = 0; i < 25; i++)
            {
                var z = Make($"Zone{i}", new Vector3(R(-30, 30), 0.5f, R(-30, 30)), new Vector3(R(1, 9), 3, R(1, 9)), true);
                var m = z.AddComponent<Meddler>();
                m.Log = log;
                // The list is still empty at this point; the loop below fills this same object
                // before the first step runs.
                m.Cars = bodies;
                m.Toggle = posts[i];
            }
            for (int i = 0; i < 60; i++)
            {
                // A box 1 m high centred at 0.45 reaches 5 cm below the ground's top at 0, so the
                // ground pushes on each car from the start.
                var o = Make($"Car{i}", new Vector3(R(-30, 30), 0.45f, R(-30, 30)), new Vector3(R(0.5f, 2), 1, R(0.5f, 4)), false);
                var b = o.AddComponent<Body>();
                b.Velocity = new Vector3(R(-12, 12), 0, R(-12, 12));
                b.YawRate = R(-90, 90);
                bodies.Add(b);
                if (i % 5 == 0)
                {
                    // A car carrying its own zone and a bumper on a child object.
                    var sensor = Make($"Car{i}Sensor", o.Transform.Position, new Vector3(3, 2, 3), true, o).AddComponent<Meddler>();
                    sensor.Log = log;
                    sensor.Cars = bodies;
                    // With i from 0 to 55 this takes posts 20 to 31. Posts 20 to 24 are also
                    // switched by zones, so two meddlers can act on the same post.
                    sensor.Toggle = posts[20 + i / 5];
                    Make($"Car{i}Bumper", o.Transform.Position + new Vector3(0, 0, -1.5f), new Vector3(1.5f, 0.5f, 0.3f), false, o);
                }
            }
        }));
        // Set after the scene is built but before the first step below, so all 150 steps use the
        // same way of finding pairs.
        host.Engine.Physics.CompareEveryPair = everyPair;
        for (int i = 0; i < 150; i++)
        {
            // One frame exactly as long as a physics step, so the speed check below runs between
            // steps.
            host.Step(1, Clock.PhysicsStep);
            // Keep the cars in the square, so they keep meeting each other.
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                if (MathF.Abs(p.X) > 32 || MathF.Abs(p.Z) > 32) b.Velocity = -b.Velocity;
            }
        }
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            // The R format writes enough digits to restore the number exactly, so even a
            // difference in the last bit makes the logs unequal.
            log.Add($"{b.Name} {p.X:R} {p.Y:R} {p.Z:R} {b.Velocity.X:R} {b.Velocity.Z:R}");
        }
        // Two runs that failed in the same way would still give equal logs, so the absence of
        // exceptions is checked separately.
        Assert.Equal(0, host.Engine.ExceptionCount);
        return log;
    }

    [Fact]
    public void Grid_step_gives_the_same_pushes_and_trigger_events_as_testing_every_pair()
    {
        var grid = RunMixedScene(everyPair: false);
        var all = RunMixedScene(everyPair: true);
        // The scene is busy enough to mean something: many events, including some of each kind.
        Assert.True(grid.Count(l => l.Contains(" enter ")) > 50);
        Assert.Contains(grid, l => l.Contains(" exit "));
        // Compares the lists in order, so the grid has to report its pairs in the same sequence as
        // the full test, not merely find the same ones.
        Assert.Equal(all, grid);
    }
}
