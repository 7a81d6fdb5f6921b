/*
 * Steps people through walking, falling, getting in and out of cars, arrest and combat, and checks
 * where their bodies are as well as which animation state they are in. Some tests build one figure
 * in a bare TestWorld; the others use a CheckpointFixture, which runs a level, and drive it
 * through the scanner, the doors and the cut scenes. Time moves only when a test steps or advances
 * it, so the order matters: a state is set up, time is let pass, and then joints and positions are
 * read. StepUntil serves the waits whose length is not known beforehand.
 */
using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Driving;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Tests.Engine;
using Checkpoint.Tests.Inspection;

namespace Checkpoint.Tests.Content;

public class FigureMotionTests
{
    /// <summary>
    /// A frame length in seconds, so that 60 steps of it make one second and frame counts below can
    /// be read as time.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static Animator AnimOf(SceneObject figure) => figure.GetComponent<Animator>()!;

    /// <summary>An angle between -180 and 180 degrees.</summary>
    private static float Signed(float degrees) => ((degrees + 180f) % 360f + 360f) % 360f - 180f;

    [Theory]
    [InlineData("walk", 0.9f)]
    [InlineData("walk", 1.5f)]
    [InlineData("walk", 2.2f)]
    [InlineData("run", 3.4f)]
    [InlineData("run", 5.2f)]
    public void A_walker_covers_the_same_ground_with_each_stride_whatever_its_speed(string gait, float speed)
    {
        var w = new TestWorld();
        var rig = Figures.Person(new SceneObject("Ground"), "Walker", Figures.Officer(3), Vector3.Zero);
        Figures.Gait(rig, gait);
        var mover = rig.Root.AddComponent<NavMover>();
        mover.Speed = speed;
        // Far enough that nobody arrives while being measured: the 600 frames below are 10
        // seconds, or 52 m at the highest speed.
        mover.SetDestination(new Vector3(0, 0, -500));
        w.Step(60);   // into its stride

        // A cycle is counted each time the left leg swings forward through upright.
        int cycles = 0;
        // Angles are taken as signed because a leg slightly behind upright may be given as 359
        // degrees, which has to count as -1 for the change of sign to be seen.
        float prev = Signed(rig.HipL.LocalEulerAngles.X), from = rig.Root.Transform.Position.Z, at = from;
        for (int i = 0; i < 600; i++)
        {
            w.Step(1, Frame);
            float now = Signed(rig.HipL.LocalEulerAngles.X);
            if (prev < 0 && now >= 0)
            {
                // The first crossing marks where measuring starts and each later one moves the
                // end, so the parts of a stride before and after are left out.
                if (cycles == 0) from = rig.Root.Transform.Position.Z;
                else at = rig.Root.Transform.Position.Z;
                cycles++;
            }
            prev = now;
        }
        // A number of crossings encloses one stride fewer: 11 crossings make 10 strides. The
        // walker heads toward -Z, so the start minus the end is positive.
        float perCycle = (from - at) / (cycles - 1);
        // The expected length depends on the gait and the body's scale, not on the speed. The
        // tenth allowed either way leaves room for crossings being noticed only at whole frames;
        // at 5.2 m/s a frame is about 0.09 m.
        float expected = (gait == "walk" ? Figures.WalkCycle : Figures.RunCycle) * rig.Body.LocalScale.Y;
        Assert.InRange(perCycle, expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void A_prisoner_moved_by_a_cut_scene_steps_off_cuffed_and_stands_again_when_it_stops()
    {
        var w = new TestWorld();
        var prisoner = People.Prisoner(null, "Prisoner_0", Vector3.Zero);
        var anim = prisoner.GetComponent<Animator>()!;
        w.Step(5);
        Assert.Equal("cuffed", anim.CurrentState);
        for (int i = 0; i < 60; i++)
        {
            // The position is written directly, as a cut scene does, and no mover is involved. The
            // figure has to notice from its own displacement, here 1.3 m/s, that it should walk.
            prisoner.Transform.Position += new Vector3(0, 0, -1.3f * Frame);
            w.Step(1, Frame);
        }
        Assert.Equal("cuffedwalk", anim.CurrentState);
        w.Step(30);
        Assert.Equal("cuffed", anim.CurrentState);
    }

    [Theory]
    // the figure's heading, the push (x, z): the figure falls that way whatever way it faced
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(200f, 0.6f, -0.8f)]
    public void A_shot_figure_gives_at_the_knees_then_falls_the_way_it_was_pushed_and_lies_on_the_ground(float yaw, float px, float pz)
    {
        var w = new TestWorld();
        var rig = Figures.Person(new SceneObject("Ground"), "Runner", Figures.Driver(5, 2), Vector3.Zero);
        rig.Root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var anim = Figures.Gait(rig, "run");
        w.Step(20);
        // Made one unit long so that the dot product further down is a distance in metres along
        // the push.
        var push = Vector3.Normalize(new Vector3(px, 0, pz));
        // Given before "dead" is played, so the direction is known when the fall begins. The push
        // is in world axes and the heading is passed with it: at heading 90 with push (-1, 0), the
        // head must still end up toward world -X.
        rig.Fall.Push(push, yaw);
        anim.Play("dead");
        // Confirms that he stands upright first; otherwise a low head later would not prove a
        // fall.
        Assert.True(rig.Head.Position.Y > 1.5f);

        w.Step(33, Frame);   // 0.55 s: on the way down, not there yet
        Assert.InRange(rig.Head.Position.Y, 0.9f, 1.6f);
        // Either knee will do, as a figure shot in mid-stride need not bend both alike.
        Assert.True(Signed(rig.KneeL.LocalEulerAngles.X) < -30f || Signed(rig.KneeR.LocalEulerAngles.X) < -30f, "the knees give");

        w.Step(27, Frame);   // 1 s: lying
        var lying = rig.Head.Position;
        Assert.True(lying.Y < 0.45f, $"the head is {lying.Y:0.00} m up");
        // The height is taken out, so only the distance along the ground counts. More than 1.2 m
        // along the push means he lies stretched out that way and has not just sunk down on the
        // spot.
        var across = (lying - rig.Root.Transform.Position) with { Y = 0 };
        Assert.True(Vector3.Dot(across, push) > 1.2f, $"the head lies {across} from the feet, pushed {push}");

        // Two more seconds, in which the head may move less than a centimetre.
        w.Step(120, Frame);
        Assert.Equal("dead", anim.CurrentState);
        Assert.True(Vector3.Distance(lying, rig.Head.Position) < 0.01f, "he stays down");
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; returns the seconds it took (fails after <paramref name="within"/> s).</summary>
    private static float StepUntil(CheckpointFixture c, Func<bool> done, float within = 20f, Action? everyFrame = null)
    {
        // The condition is tested before the first frame, so one that already holds returns 0. The
        // callback runs after each step, the last one included, and therefore sees the frame in
        // which the condition comes true.
        float t = 0;
        while (!done())
        {
            Assert.True(t < within, $"not within {within} s");
            c.Game.Host.Step(1, Frame);
            everyFrame?.Invoke();
            t += Frame;
        }
        return t;
    }

    [Theory]
    [InlineData(3, 0)]   // a saloon
    [InlineData(6, 2)]   // the cash truck's cab
    public void The_driver_gets_out_through_the_open_door_walks_to_the_scanner_and_back_and_gets_in_again(int level, int carNo)
    {
        var c = new CheckpointFixture(level);
        // A static field that keeps its value from one test to the next, so it is set here before
        // the car is let in.
        Level_3_Manager.CarNoToCheck = carNo;
        var car = c.LetInAndArrive();
        car.CarDoorInteract!.Use();
        c.Game.Advance(1f);
        var s = c.Scanner;
        // Taken before the scanner's walking figure replaces the seated driver, as the place where
        // the walk must start and which it must leave.
        var seat = car.Driver!.Transform.Position;
        var hinge = car.CarDoorInteract.Hinge!.Position;
        float side = hinge.X;   // the door side of the body
        var leaf = car.CarDoorInteract.Object.Find("Panel")!.GetComponent<Checkpoint.Platform.Render.ShapeRenderer>()!;
        // The leaf's length along Z gives the width of the opening, measured from the hinge.
        float doorLength = leaf.Size.Z;

        s.Show_PreScan_Driver();
        var walker = s.PreScan_Drivers[carNo]!;
        var anim = AnimOf(walker);
        var states = new List<string>();
        // Subscribed after the figure has entered "getout", so the first state recorded is the one
        // that follows it.
        anim.StateEntered += (_, name) => states.Add(name);
        Assert.False(car.Driver.ActiveSelf);
        Assert.Equal("getout", anim.CurrentState);
        Assert.True(Vector2.Distance(new(walker.Transform.Position.X, walker.Transform.Position.Z), new(seat.X, seat.Z)) < 0.05f,
            "he starts in his seat");

        // Where he crosses the car's side, he is in the door's opening.
        float? crossedAt = null;
        var prev = walker.Transform.Position;
        // The walker is one figure and the driver at the scanner another; the walk is over when
        // the second becomes active.
        float took = StepUntil(c, () => s.Drivers[carNo]!.ActiveSelf, everyFrame: () =>
        {
            var p = walker.Transform.Position;
            // The inside of the car lies at the greater X, so going out means passing the hinge's
            // X downwards. Only the first crossing is kept.
            if (crossedAt == null && prev.X > side && p.X <= side) crossedAt = p.Z;
            prev = p;
        });
        Assert.NotNull(crossedAt);
        // Crossing outside this stretch would mean walking through the bodywork.
        Assert.InRange(crossedAt!.Value, hinge.Z, hinge.Z + doorLength);
        Assert.Equal(new[] { "walk", "idle" }, states.Take(2));
        // Getting out is part of the time: the way from seat to scanner has to fit WalkSeconds to
        // a quarter of a second.
        Assert.InRange(took, ScannerContent.WalkSeconds - 0.25f, ScannerContent.WalkSeconds + 0.25f);

        s.Show_PostScan_Driver();
        var back = s.ScanedDrivers[carNo]!;
        var backAnim = AnimOf(back);
        var backStates = new List<string>();
        backAnim.StateEntered += (_, name) => backStates.Add(name);
        Vector3? boarding = null;
        took = StepUntil(c, () => car.Driver.ActiveSelf, everyFrame: () =>
        {
            // Keeps the place where "getin" begins, before that movement carries him into the car.
            if (boarding == null && backAnim.CurrentState == "getin") boarding = back.Transform.Position;
        });
        Assert.Equal("getin", backStates.Last());
        Assert.NotNull(boarding);
        // At least 0.3 m out from the side, so the boarding starts outside the body and not within
        // it.
        Assert.True(boarding!.Value.X < side - 0.3f, "he walks up to the door on its own side");
        Assert.InRange(boarding.Value.Z, hinge.Z, hinge.Z + doorLength + 0.6f);
        // At this point prev still holds the last position of the outward walk, so this checks
        // that he had really left his seat.
        Assert.True(Vector2.Distance(new(prev.X, prev.Z), new(seat.X, seat.Z)) > 0.5f);
        Assert.InRange(took, ScannerContent.WalkSeconds - 0.25f, ScannerContent.WalkSeconds + 0.25f);
        Assert.True(car.CarDoorInteract.CanUse, "the officer can close the door behind him");
    }

    [Fact]
    public void A_runner_shot_while_still_getting_out_falls_to_the_ground_not_into_it()
    {
        var (c, runner) = CheckpointFixture.RunnerLoose();
        c.Gpm.RunnerWarningOKBtn();
        // Half a second is still within the getting out, which the next line confirms.
        c.Game.Advance(0.5f);
        Assert.Equal("getout", AnimOf(runner).CurrentState);
        var zone = runner.GetComponentInChildren<HitZone>()!;
        // The hit is handed straight to the zone without a ray, so the result does not depend on
        // anyone's aim.
        zone.TakeHit(new ShotHit(zone.Transform.Position, Vector3.UnitX * -1, 50, null));
        c.Game.Advance(1.2f);
        Assert.Equal("dead", AnimOf(runner).CurrentState);
        // He was shot on his way down from the seat, so his root has to come to ground level
        // during the fall.
        Assert.Equal(0f, runner.Transform.Position.Y, 3);
        float head = runner.Find("Body/Head")!.Transform.Position.Y;
        // The lower limit catches a head sunk into the ground, the upper one a body that has not
        // come down.
        Assert.InRange(head, 0.05f, 0.5f);
    }

    [Fact]
    public void An_arrested_driver_raises_his_hands_until_the_officers_cuff_him()
    {
        var c = new CheckpointFixture(3);
        Level_3_Manager.CarNoToCheck = 1;   // armed
        c.LetInAndArrive();
        c.Scanner.Show_PreScan_Driver();
        // Waits for the driver to stand at the scanner, because the arrest is made from there.
        StepUntil(c, () => c.Scanner.Drivers[1]!.ActiveSelf);
        c.Scanner.SendtoJail(ScannerContent.ForbiddenUnarmedText);
        var figure = c.Gpm.JailCutScene0!.Find("DriverSlot/Driver_1")!;
        var anim = AnimOf(figure);
        // Looks the hand up at each call, so it gives the height at that moment.
        float Hand(string side) => figure.Find($"Body/Shoulder{side}/Elbow{side}/Hand")!.Transform.Position.Y;
        float HeadY() => figure.Find("Body/Head")!.Transform.Position.Y;

        c.Game.Advance(0.6f);
        Assert.Equal("handsup", anim.CurrentState);
        Assert.True(Hand("L") > HeadY() && Hand("R") > HeadY(), "hands over his head");

        // 0.6 seconds have already passed, so this stops 0.3 seconds after the cuffing and not at
        // its very start.
        c.Game.Advance(CheckpointCutScenes.CuffedAt - 0.6f + 0.3f);
        Assert.Equal("cuffed", anim.CurrentState);
        Assert.True(Hand("L") < 1.1f && Hand("R") < 1.1f, "hands down behind him");
        c.Game.Advance(1.2f);
        Assert.Equal("cuffedwalk", anim.CurrentState);
    }

    [Fact]
    public void The_truck_driver_stands_with_his_hands_up_while_his_cash_is_seized()
    {
        var c = new CheckpointFixture(6);
        Level_3_Manager.CarNoToCheck = 2;   // the cash truck
        c.LetInAndArrive();
        c.Gpm.SentJailFromTruckInspection();
        // The cut scene comes after a delay of its own; the extra second lets the figure settle
        // into its pose.
        c.Game.Advance(GamePlayManager.BlackMoneyDelay + 1f);
        var figure = c.Gpm.BlackMoneyCutScene!.Find("DriverSlot/Driver_2")!;
        Assert.True(figure.ActiveInHierarchy);
        // The scene has a slot figure for the other driver too, and only the one matching the
        // checked car may show.
        Assert.False(c.Gpm.BlackMoneyCutScene.Find("DriverSlot/Driver_1")!.ActiveSelf);
        Assert.Equal("handsup", AnimOf(figure).CurrentState);
        float head = figure.Find("Body/Head")!.Transform.Position.Y;
        Assert.True(figure.Find("Body/ShoulderL/ElbowL/Hand")!.Transform.Position.Y > head, "hands over his head");
    }

    [Fact]
    public void Attackers_take_cover_the_officer_cannot_hit_them_while_they_are_down_and_can_while_they_shoot()
    {
        var c = new CheckpointFixture(7);
        // The shooting player may not be active yet at this point, so the fallback searches among
        // inactive objects as well.
        var shooter = ShootingPlayer.Active(c.Engine) ?? c.Level.RFPSController!.GetComponentInChildren<ShootingPlayer>(includeInactive: true)!;
        shooter.PlaceAt(CheckpointControls.AttackCover, CheckpointControls.AttackCoverYaw);
        // The walking controller goes off before the shooting one comes on, and the attack starts
        // last, when the officer is in place.
        c.Level.FPEController!.SetActive(false);
        c.Level.RFPSController!.SetActive(true);
        c.Level.TerroristAttack!.SetActive(true);
        // Read after the officer has been placed, since the rays below all start here.
        var eye = shooter.EyePosition;
        var fighters = c.Level.TerroristAttack.GetComponentsInChildren<CoverFighter>().ToList();
        Assert.Equal(4, fighters.Count);

        // What a bullet from the officer's eye toward a point strikes first.
        SceneObject? Struck(Vector3 point)
            => c.Engine.Physics.Raycast(eye, Vector3.Normalize(point - eye), 200f, out var hit, ignore: shooter.Object) ? hit.Object : null;
        // A ray strikes a single part such as a hit zone, so the parents are climbed to see whose
        // it is. Null, when nothing was struck, gives false.
        bool IsOf(SceneObject? o, SceneObject figure)
        {
            for (var p = o; p != null; p = p.Parent) if (p == figure) return true;
            return false;
        }

        foreach (var f in fighters)
        {
            var enemy = f.Shooter!;
            StepUntil(c, () => f.Current == CoverFighter.Phase.Ducked, 10);
            Assert.Equal("crouch", AnimOf(f.Object).CurrentState);
            // Noted while he is down, so that a shot fired on the way up would show in the
            // comparison below.
            int shots = enemy.ShotsFired;
            var zone = f.Zone!.Collider!.WorldBox.Center;
            var head = f.Object.Find("Body/Head")!.Transform.Position;
            // Both the middle of the hit zone and the head have to be covered; a block hiding only
            // one would leave him exposed.
            foreach (var point in new[] { zone, head })
            {
                var struck = Struck(point);
                Assert.False(IsOf(struck, f.Object), $"{f.Object.Name} is hit behind his cover");
                // The block struck may be a part of the cover or the cover itself, so the parent's
                // name is tried before its own. A ray that meets nothing reads "nothing" and
                // fails.
                Assert.StartsWith("CoverBlock_", struck?.Parent?.Name ?? struck?.Name ?? "nothing");
            }

            StepUntil(c, () => f.Current == CoverFighter.Phase.Up, 10);
            Assert.Equal(shots, enemy.ShotsFired);   // no shot from behind the cover
            // A moment for the animation to reach "aim" after the phase has changed.
            c.Game.Advance(0.1f);
            Assert.Equal("aim", AnimOf(f.Object).CurrentState);
            // The zone's centre is read again because it has risen with him; the point used while
            // he was down would still be behind the block.
            Assert.True(IsOf(Struck(f.Zone.Collider.WorldBox.Center), f.Object), $"{f.Object.Name} shoots from cover unexposed");
            // He has to fire within 3 seconds, which shows that he is exposed when he shoots and
            // not only while he stands.
            StepUntil(c, () => enemy.ShotsFired > shots, 3);
        }
    }
}
