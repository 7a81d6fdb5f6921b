/*
 * Checks the ways an arrival is noticed: a bay that counts the car's four markers, a simple
 * trigger zone, and the van door that seats prisoners. The tests set cars, markers and prisoners
 * down in place and step the physics, so the triggers fire without driving. Outcomes are read from
 * the stored coins, the car body's kinematic flag, the fill bar and the script's objects. In level
 * 8 the van script takes over the arrival and pays later. Delays are checked by advancing to just
 * before and just after the expected moment.
 */
using System.Numerics;
using Checkpoint.Game.Driving;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Tests.Driving;

public class ParkingTests
{
    /// <summary>
    /// Far enough from the bay at the origin that a car standing in one does not touch the other.
    /// </summary>
    private static readonly Vector3 SimpleZoneAt = new(30, 0, 0);

    /// <summary>
    /// Shifts one marker along the car's length in local space, so it can be held out of the bay
    /// while the others stay in. The car faces -Z at yaw 0, so a negative z is towards the nose.
    /// </summary>
    private static void MoveMarker(DrivingWorld w, int i, float z)
    {
        var t = w.Marker(i).Transform;
        t.LocalPosition = t.LocalPosition with { Z = z };
    }

    [Fact]
    public void Bay_fills_a_quarter_per_marker_and_completes_only_with_all_four_inside()
    {
        var w = new DrivingWorld(level: 3);
        w.TakeWheel();
        // The front pair inside.
        w.Place(new Vector3(0, 0, 4));
        // With the car at z = 4, markers 1.95 m ahead of and behind its centre lie at 2.05 and
        // 5.95, so only the front pair is in: 2 x 0.25 = 0.5.
        Assert.Equal(2, w.ParkedCount());
        Assert.Equal(0.5f, w.Bay.FillAmountValue, 3);
        Assert.True(w.Bay.ParkingFillBar!.ActiveSelf);

        // Three inside: one rear marker is held out of the bay.
        w.Place(new Vector3(0, 0, 20));
        // Moved while the car is 20 m away, so the marker is already out of reach when the other
        // three enter.
        MoveMarker(w, 3, 8f);
        w.Step(3);
        // Starts the count from nothing, so the 0.75 below comes from the three new entries alone.
        w.Bay.FillAmountValue = 0;
        // The long run gives the drawn bar time to come within 0.02 of the counted value.
        w.Place(new Vector3(0, 0, 0), frames: 120);
        Assert.Equal(3, w.ParkedCount());
        Assert.Equal(0.75f, w.Bay.FillAmountValue, 3);
        Assert.InRange(w.Bay.FillBar!.FillAmount, 0.75f - 0.02f, 0.75f + 0.02f);
        Assert.Equal(0, w.Engine.Store.GetInt("Coins"));
        Assert.False(w.Car.Body.IsKinematic);

        // The fourth joins: the next steps with the body inside end the drive.
        MoveMarker(w, 3, 1.95f);
        w.Step(4);
        Assert.Equal(250, w.Engine.Store.GetInt("Coins"));
        Assert.True(w.Car.Body.IsKinematic);
        Assert.Equal(1f, w.Bay.FillAmountValue);
        // The bay's trigger and the four marker colliders are switched off on completion, so a car
        // that stays put cannot complete it again.
        Assert.False(w.Bay.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(w.Bay.Object.GetChild(0).ActiveSelf);
        for (int i = 0; i < 4; i++) Assert.False(w.Marker(i).GetComponent<BoxCollider>()!.Enabled);
        // The bar is still shown after 0.9 s and gone after 1.1 s.
        w.Advance(0.9f);
        Assert.True(w.Bay.ParkingFillBar.ActiveSelf);
        w.Advance(0.2f);
        Assert.False(w.Bay.ParkingFillBar.ActiveSelf);
        // Completed once: 250 coins, not more, though the car stays in the bay.
        w.Advance(3f);
        Assert.Equal(250, w.Engine.Store.GetInt("Coins"));
    }

    [Fact]
    public void A_marker_leaving_empties_the_bar_and_hides_it_1_3_s_later()
    {
        var w = new DrivingWorld(level: 3);
        w.TakeWheel();
        // Keeping the fourth marker out holds the bay at three quarters, so the drive cannot
        // complete during this test.
        MoveMarker(w, 3, 8f);
        w.Place(new Vector3(0, 0, 0), frames: 30);
        Assert.Equal(0.75f, w.Bay.FillAmountValue, 3);

        // At -8 the marker sticks out past the front of the bay while the car itself stays still.
        MoveMarker(w, 0, -8f);
        w.Step(3);
        Assert.False(w.Marker(0).parked_);
        Assert.True(w.Marker(1).parked_);
        // One marker leaving clears the whole value, although marker 1 is still parked; it does
        // not drop by a single quarter.
        Assert.Equal(0f, w.Bay.FillAmountValue);
        w.Advance(1.2f);
        Assert.True(w.Bay.ParkingFillBar!.ActiveSelf);
        w.Advance(0.2f);
        Assert.False(w.Bay.ParkingFillBar.ActiveSelf);
        Assert.InRange(w.Bay.FillBar!.FillAmount, 0f, 0.02f);

        // Back in, it counts a quarter from nothing; no completion while one is still out.
        MoveMarker(w, 0, -1.95f);
        // Three markers are inside again, yet the value is 0.25, because only the new entry is
        // counted after the clearing.
        w.Step(3);
        Assert.Equal(0.25f, w.Bay.FillAmountValue, 3);
        Assert.True(w.Bay.ParkingFillBar.ActiveSelf);
        Assert.Equal(0, w.Engine.Store.GetInt("Coins"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 8)]
    [InlineData(true, 8)]
    public void Parking_completes_the_level_except_in_the_van_level_which_hands_the_arrival_over(bool simpleZone, int level)
    {
        var w = new DrivingWorld(level, extra: world =>
        {
            AddSimpleZone(world.Root);
            if (level == 8) world.Manager.levels[8]!.AddComponent<Level_7_Manager>().PoliceVan = world.Controller;
        });
        w.Engine.Time.TimeScale = 1;
        w.TakeWheel();
        w.Place(simpleZone ? SimpleZoneAt : Vector3.Zero, frames: 6);

        // The body is frozen in all four cases. Other levels pay 250 at once and leave control on,
        // while level 8 logs the collision, takes control away and pays nothing yet.
        Assert.True(w.Car.Body.IsKinematic);
        Assert.Equal(level == 8, w.Engine.Log.Contains("Collided"));
        Assert.Equal(level == 8 ? 0 : 250, w.Engine.Store.GetInt("Coins"));
        Assert.Equal(level != 8, w.Controller.canControl);
        if (level == 8)
        {
            // The van script completes the level itself, 1.6 + 0.3 + 8 s after the arrival.
            w.Advance(9.7f);
            Assert.Equal(0, w.Engine.Store.GetInt("Coins"));
            w.Advance(0.3f);
            Assert.Equal(250, w.Engine.Store.GetInt("Coins"));
        }
    }

    /// <summary>A simple parking zone (a 6 x 3 x 8 m trigger) at <see cref="SimpleZoneAt"/>.</summary>
    private static void AddSimpleZone(SceneObject parent)
    {
        var zone = new SceneObject("CarParkPoint", parent);
        zone.Transform.Position = SimpleZoneAt;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6, 3, 8);
        zone.AddComponent<CarParkPoint>();
    }

    [Fact]
    public void A_simple_zone_is_spent_by_the_first_body_even_without_the_player_tag()
    {
        // The crate has no tag set and waits at x = 60, clear of the zone at x = 30, so loading
        // the scene does not spend the zone.
        var w = new DrivingWorld(level: 3, extra: world =>
        {
            AddSimpleZone(world.Root);
            var crate = new SceneObject("Crate", world.Root);
            crate.Transform.Position = new Vector3(60, 0.5f, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Body>().IsKinematic = true;
        });
        w.TakeWheel();
        var zoneBox = w.Engine.FindActive("CarParkPoint")!.GetComponent<BoxCollider>()!;
        w.Engine.FindActive("Crate")!.Transform.Position = SimpleZoneAt + new Vector3(0, 0.5f, 0);
        w.Step(3);
        // The zone turns itself off for the crate but pays nothing.
        Assert.False(zoneBox.Enabled);
        Assert.Equal(0, w.Engine.Store.GetInt("Coins"));

        // The car arrives at a spent zone, so it is neither frozen nor paid.
        w.Place(SimpleZoneAt, frames: 6);
        Assert.False(w.Car.Body.IsKinematic);
        Assert.Equal(0, w.Engine.Store.GetInt("Coins"));
    }

    [Fact]
    public void The_van_door_seats_three_prisoners_and_the_third_ends_the_loading_scene()
    {
        // Filled in by the scene callback, which runs inside the DrivingWorld constructor; the
        // empty array only gives the callback a variable to assign.
        SceneObject[] prisoners = Array.Empty<SceneObject>();
        var w = new DrivingWorld(level: 8, extra: world =>
        {
            var script = world.Manager.levels[8]!.AddComponent<Level_7_Manager>();
            // The seated figures begin hidden, and each prisoner who enters reveals the next one.
            script.InBusPriosner = Enumerable.Range(0, 3).Select(i => Inactive(world.Root, $"Seat_{i}")).ToArray<SceneObject?>();
            script.CutScene1 = new SceneObject("CutScene1", world.Root);
            script.FPEController = Inactive(world.Root, "FPEController");
            script.FootSteps = Inactive(world.Root, "FootSteps");
            var door = new SceneObject("MainDoor", world.Root);
            script.MainDoor = door.AddComponent<BoxCollider>();
            // The door's collider and animator start disabled, so the checks at the end can see
            // the script enable them.
            script.MainDoor.Enabled = false;
            script.BusBackDoor = door.AddComponent<Animator>();
            script.BusBackDoor.Enabled = false;

            var entry = new SceneObject("EntryPoint", world.Root);
            entry.Transform.Position = new Vector3(-30, 0, 0);
            var zone = entry.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(2, 2, 2);
            entry.AddComponent<PoliceVehicle_EntryPoint>();

            // Four prisoners for three seats. They wait 5 m apart from x = -60 outwards, clear of
            // the entry trigger at x = -30.
            prisoners = Enumerable.Range(0, 4).Select(i =>
            {
                var p = new SceneObject($"Prisoner_{i}", world.Root) { Tag = "Prisoner" };
                p.Transform.Position = new Vector3(-60 - 5 * i, 1, 0);
                p.AddComponent<BoxCollider>();
                p.AddComponent<Body>().IsKinematic = true;
                return p;
            }).ToArray();
        });
        w.Engine.Time.TimeScale = 1;
        var script = Level_7_Manager.instance!;
        var entry = w.Engine.FindActive("EntryPoint")!.GetComponent<PoliceVehicle_EntryPoint>()!;

        // Sets a prisoner down in the entry trigger and steps the physics so that the entry is
        // noticed.
        void WalkIn(int i) { prisoners[i].Transform.Position = new Vector3(-30, 1, 0); w.Step(3); }

        WalkIn(0);
        WalkIn(1);
        Assert.False(prisoners[0].ActiveSelf);
        Assert.Equal(2, entry.PrisonersSitcount);
        Assert.True(script.InBusPriosner[1]!.ActiveSelf);
        Assert.False(script.InBusPriosner[2]!.ActiveSelf);
        // Longer than the 2 s ending delay, so a scene still running here shows that two prisoners
        // do not start it.
        w.Advance(3f);
        Assert.True(script.CutScene1!.ActiveSelf);

        WalkIn(2);
        Assert.Equal(3, entry.PrisonersSitcount);
        Assert.True(script.InBusPriosner[2]!.ActiveSelf);
        Assert.False(script.MainDoor!.Enabled);
        // The ending comes about 2 s after the third entry: not yet at 1.9 s, done at 2.1 s.
        w.Advance(1.9f);
        Assert.True(script.CutScene1.ActiveSelf);
        w.Advance(0.2f);
        Assert.False(script.CutScene1.ActiveSelf);
        Assert.True(script.FPEController!.ActiveSelf);
        Assert.True(script.FootSteps!.ActiveSelf);
        Assert.True(script.MainDoor.Enabled);
        Assert.True(script.BusBackDoor!.Enabled);

        // A fourth finds no seat: gone from the yard, not counted, and the loading end is not run again.
        script.CutScene1.SetActive(true);
        // The scene was switched back on just before, so a second run of the ending would show by
        // switching it off.
        WalkIn(3);
        Assert.False(prisoners[3].ActiveSelf);
        Assert.Equal(3, entry.PrisonersSitcount);
        w.Advance(2.5f);
        Assert.True(script.CutScene1.ActiveSelf);
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    private static SceneObject Inactive(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        return o;
    }
}
