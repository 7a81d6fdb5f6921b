/*
 * Plays one car's check from the entry barrier to the exit control and tests the footprint trail
 * on show at each stage, then tests the view from the inspection bay to the scanner desk. The
 * trail test is a single sequence: using a control moves the game on, and the next trail must
 * begin where the previous one ended. The sight test has its own fixture and only looks for drawn
 * shapes between an eye and a button.
 */
using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Inspection;

public class FootprintTrailTests
{
    /// <summary>
    /// Keeps the order of the trail's children, so the first child has to be the first print and
    /// the last child the end of the walk.
    /// </summary>
    private static List<Vector2> Prints(SceneObject trail)
        => trail.Transform.Children.Select(t => new Vector2(t.Position.X, t.Position.Z)).ToList();

    /// <summary>
    /// Drops the height, so distances to controls on posts or car doors are measured along the
    /// ground.
    /// </summary>
    private static Vector2 Flat(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Z);

    [Fact]
    public void Every_walk_of_a_car_has_a_trail_without_gaps_from_where_the_last_one_ended_to_the_control_to_use()
    {
        var c = new CheckpointFixture(3);
        c.Gpm.StartObjective_Panel!.SetActive(false);
        c.Game.Step(2);
        var player = WalkingPlayer.Active(c.Engine)!;
        var start = Flat(player.Object);
        var s = c.Scanner;
        int n = Level_3_Manager.CarNoToCheck;
        Vector2? lastEnd = null;

        // Checks one trail against three limits: it starts within 1 m of the given point, no two
        // neighbouring prints are 0.7 m or more apart, and it ends within 1.8 m of the control. It
        // then stores the last print in lastEnd, which the next call may take as its start.
        void Walk(string step, int trail, SceneObject control, Vector2 from)
        {
            Assert.True(c.ActiveTrail == trail, $"{step}: trail {trail} should show, not {c.ActiveTrail}");
            var prints = Prints(c.Gpm.FootSteps[trail]!);
            Assert.True(Vector2.Distance(prints[0], from) < 1f, $"{step}: the trail starts {Vector2.Distance(prints[0], from):0.0} m from where the officer is");
            for (int i = 1; i < prints.Count; i++)
                Assert.True(Vector2.Distance(prints[i - 1], prints[i]) < 0.7f, $"{step}: a gap of {Vector2.Distance(prints[i - 1], prints[i]):0.0} m after print {i - 1}");
            Assert.True(Vector2.Distance(prints[^1], Flat(control)) < 1.8f, $"{step}: the trail ends {Vector2.Distance(prints[^1], Flat(control)):0.0} m from {control.Name}");
            lastEnd = prints[^1];
        }

        Walk("to the entry barrier", 0, c.Level.First_PoleBtn!, start);
        c.Level.First_PoleBtn!.GetComponent<ActivateInteractable>()!.Use();
        c.Game.Step();
        Assert.True(c.Game.Host.StepUntil(() => !c.Mover(n).IsMoving, 15));
        Walk("to the car door", 1, c.Car(n).CarDoorInteract!.Object, lastEnd!.Value);
        c.Car(n).CarDoorInteract!.Use();
        c.Game.Step();
        // The documents are read at the door; then the scan is sent and the officer walks to the desk.
        Level_3_Manager.Value1Checked = Level_3_Manager.Value2Checked = Level_3_Manager.Value3Checked = Level_3_Manager.Value4Checked = true;
        c.Game.Step(2);
        var scan = c.Hud.ScannedBtn.GetComponent<Button>()!;
        Assert.True(scan.CanClick);
        scan.Click();
        c.Game.Step();
        // Kept apart because each Walk overwrites lastEnd with the desk end, while trail 2 is
        // checked twice from the same start at the door.
        var atDoor = lastEnd!.Value;
        Walk("to the scanner desk while the driver walks in", 2, s.ScanAllowBtn!, atDoor);
        Assert.True(c.Game.Host.StepUntil(() => s.Drivers[GamePlayManager.DriverNo]!.ActiveSelf, 20));
        c.Game.Step();
        Walk("to the scanner desk", 2, s.ScanAllowBtn!, atDoor);
        s.ScanAllowBtn!.GetComponent<ActivateInteractable>()!.Use();
        c.Game.Step();
        Walk("back to the car door", 3, c.Car(n).CarDoorInteract!.Object, lastEnd!.Value);
        c.Car(n).CarCloseDoor();
        c.Game.Step();
        // This start is not the previous trail's end but a point 1.2 m to the negative X side of
        // the door control.
        Walk("to the exit control", 4, c.Level.Second_PoleBtn!, Flat(c.Car(n).CarDoorInteract!.Object) + new Vector2(-1.2f, 0));
    }
}

public class DeskSightTests
{
    [Fact]
    public void The_scanner_desk_is_in_plain_sight_from_the_inspection_bay()
    {
        var c = new CheckpointFixture(3);
        c.Game.Step(2);
        var s = c.Scanner;
        var eyes = new[] { new Vector3(0, 1.65f, 0), new Vector3(0.5f, 1.65f, 0.5f), new Vector3(-0.5f, 1.65f, -0.5f), new Vector3(0, 1.65f, 1f) }
            .Select(d => Checkpoint.Game.Content.Checkpoint.CheckpointSite.DoorSpot + d);
        foreach (var eye in eyes)
            foreach (var target in new[] { s.ScanAllowBtn!, s.ScanForbidBtn! })
            {
                // The target is excepted, or the button's own shape would count as hiding it; null
                // means nothing else lies across the line.
                var across = Checkpoint.Tests.Kits.DrawnShapes.Across(c.Engine, eye, target.Transform.Position, except: target);
                Assert.True(across == null, $"{across} hides {target.Name} from {eye}");
            }
    }
}
