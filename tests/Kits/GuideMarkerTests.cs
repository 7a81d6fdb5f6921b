/*
 * Checks the guide that shows the player what to use or where to go next: a marker over the target
 * while it is in view, an arrow at the screen's edge when it is not. The tests put a checkpoint or
 * driving level into a known state, turn the player or the car, step a frame and read
 * GuideMarker's Target, Marker and Arrow. That step matters, because the guide is read after the
 * frame that follows a change. The target moves on as the car arrives, the driver is scanned or a
 * route stop is passed, and a popup hides the guide.
 */
using System.Numerics;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Tests.Inspection;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Kits;

public class GuideMarkerTests
{
    [Fact]
    public void The_marker_stands_over_the_next_control_and_an_edge_arrow_points_to_it_from_behind()
    {
        var c = new CheckpointFixture(3);
        c.Gpm.StartObjective_Panel!.SetActive(false);
        c.Game.Step(2);
        var guide = c.Engine.FindComponent<GuideMarker>()!;
        Assert.Same(c.Level.First_PoleBtn, guide.Target);          // the entry barrier's control, the only one usable
        var player = WalkingPlayer.Active(c.Engine)!;
        // Facing it: the marker over it, on the screen, and no arrow.
        var to = c.Level.First_PoleBtn!.Transform.Position - player.Transform.Position;
        // At yaw 0 the view runs along -Z, hence both signs are turned. A control 3 to the left,
        // at (-3, 0, 0), gives Atan2(3, 0), which is 90 degrees, and that turns -Z onto -X.
        player.Transform.EulerAngles = new Vector3(0, MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI, 0);
        c.Game.Step();
        Assert.True(guide.Marker!.Object.ActiveSelf);
        Assert.False(guide.ArrowShown);
        Assert.True(c.Engine.Ui.IsOnScreen(guide.Marker.Screen));
        // Turned away: the arrow at the screen's edge instead.
        player.Transform.EulerAngles += new Vector3(0, 180, 0);
        c.Game.Step();
        Assert.False(guide.Marker.Object.ActiveSelf);
        Assert.True(guide.ArrowShown);
        var r = guide.Arrow!.Screen;
        Assert.True(c.Engine.Ui.IsOnScreen(r));
        float w = c.Engine.Device.ScreenWidth, h = c.Engine.Device.ScreenHeight;
        // One side within 100 pixels of its screen edge is enough, so an arrow in the middle of a
        // side passes as well as one in a corner.
        Assert.True(r.X < 100 || r.X + r.Width > w - 100 || r.Y < 100 || r.Y + r.Height > h - 100, $"the arrow is not at an edge: {r}");
        // The arrow's glyph points the way it stands from the centre.
        var glyph = guide.ArrowText!.Value;
        var c0 = r.Center - new Vector2(w / 2, h / 2);
        // The longer of the two offsets decides, and a tie goes to left or right. Screen Y grows
        // downward, so a positive Y means the down arrow. On a 1280 by 720 screen an arrow centred
        // at (60, 300) is off by (-580, -60) and must point left.
        string expected = MathF.Abs(c0.X) >= MathF.Abs(c0.Y) ? (c0.X > 0 ? "\u2192" : "\u2190") : (c0.Y > 0 ? "\u2193" : "\u2191");
        Assert.Equal(expected, glyph);

        // Once the car stands at the bay, its door is next; under a popup the guide hides.
        int n = Checkpoint.Game.Checkpoint.Level_3_Manager.CarNoToCheck;
        c.Level.AllowIN_ForChecking();
        // StepUntil gives false if the car has not stopped within the limit, so a car that gets
        // stuck fails here and not in a later check.
        Assert.True(c.Game.Host.StepUntil(() => !c.Mover(n).IsMoving, 15));
        c.Game.Step(2);
        Assert.Same(c.Car(n).CarDoorInteract!.Object, guide.Target);
        c.Gpm.popups[7]!.SetActive(true);
        c.Game.Step();
        // Under the popup the guide drops its target altogether, besides hiding the marker and
        // arrow.
        Assert.Null(guide.Target);
        Assert.False(guide.Marker.Object.ActiveSelf || guide.ArrowShown);
    }
}

public class GuideArrowPlacementTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Turning_round_at_the_checkpoint_the_edge_arrow_never_lies_on_a_control_or_panel(int w, int h)
    {
        var c = new CheckpointFixture(3);
        c.Gpm.StartObjective_Panel!.SetActive(false);
        // The screen size is set before the frames that follow, so the layout and the arrow are
        // worked out for it.
        c.Engine.Device.ScreenWidth = w;
        c.Engine.Device.ScreenHeight = h;
        c.Game.Step(2);
        var guide = c.Engine.FindComponent<GuideMarker>()!;
        var player = WalkingPlayer.Active(c.Engine)!;
        // The car stands at the bay: the door is the target, and the objective panel, the hint line and
        // the scan control are up.
        int n = Checkpoint.Game.Checkpoint.Level_3_Manager.CarNoToCheck;
        c.Level.AllowIN_ForChecking();
        Assert.True(c.Game.Host.StepUntil(() => !c.Mover(n).IsMoving, 15));
        c.Game.Step(2);
        var ui = c.Engine.Ui;
        int arrows = 0;
        var problems = new List<string>();
        // Three pitches by 36 headings make 108 views, which take the arrow round the screen's
        // edge.
        foreach (float pitch in new[] { -30f, 0f, 30f })
            for (int yaw = 0; yaw < 360; yaw += 10)
            {
                player.Transform.EulerAngles = new Vector3(0, yaw, 0);
                player.Head!.LocalEulerAngles = new Vector3(pitch, 0, 0);
                c.Game.Step();
                // With the target in view there is no arrow to test.
                if (!guide.ArrowShown) continue;
                arrows++;
                var a = guide.Arrow!.Screen;
                Assert.True(ui.IsOnScreen(a));
                var list = ui.BuildDrawList();
                for (int i = 0; i < list.Count; i++)
                {
                    var r = ui.DrawRectAt(i);
                    // Counted as in the way are buttons, sliders and images whose rect is marked
                    // KeepClearOfAds; other drawn things, such as plain text, may lie under the
                    // arrow.
                    if (r == null || !(list[i] is Button or Slider || list[i] is Image && r.KeepClearOfAds)) continue;
                    // The arrow and its direct children are in the draw list too and would
                    // otherwise be reported as covering themselves.
                    if (r.Object == guide.Arrow.Object || r.Object.Parent == guide.Arrow.Object) continue;
                    var b = r.Screen;
                    // Two boxes overlap when they do so on both axes. The comparisons are strict,
                    // so boxes that just touch are allowed: spans 10 to 50 and 50 to 90 do not
                    // clash.
                    if (a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height)
                        problems.Add($"yaw {yaw} pitch {pitch}: the arrow {a} lies on {r.Object.Path} {b}");
                }
            }
        // Without this the sweep would pass if the arrow hardly ever appeared.
        Assert.True(arrows > 5, $"the arrow showed only {arrows} times");
        // Clashes are gathered over the whole sweep and reported together, so one run shows all
        // the bad views for that screen size.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

public class CheckpointGuideTests
{
    [Fact]
    public void While_nothing_can_be_used_yet_the_guide_shows_where_the_next_thing_will_be()
    {
        var c = new CheckpointFixture(3);
        c.Gpm.StartObjective_Panel!.SetActive(false);
        c.Game.Step(2);
        var guide = c.Engine.FindComponent<GuideMarker>()!;
        int n = Checkpoint.Game.Checkpoint.Level_3_Manager.CarNoToCheck;
        var door = c.Car(n).CarDoorInteract!.Object;
        c.Level.AllowIN_ForChecking();
        c.Game.Step(5);
        // Makes sure that the car is still on its way; were it already standing, the next check
        // would not cover the waiting time.
        Assert.True(c.Mover(n).IsMoving);
        Assert.Same(door, guide.Target);                  // the car driving in, before its door can be used
        Assert.True(c.Game.Host.StepUntil(() => !c.Mover(n).IsMoving, 15));
        c.Car(n).CarDoorInteract!.Use();
        var s = c.Scanner;
        s.Show_PreScan_Driver();
        c.Game.Step();
        Assert.Same(s.ScanAllowBtn, guide.Target);        // the desk while the driver walks to the scanner
        // Waits for the driver's figure at the scanner to appear before the scan control is used.
        Assert.True(c.Game.Host.StepUntil(() => s.Drivers[GamePlayManager.DriverNo]!.ActiveSelf, 20));
        s.ScanAllowBtn!.GetComponent<ActivateInteractable>()!.Use();
        c.Game.Step();
        Assert.Same(door, guide.Target);                  // the car while he walks back to it
    }

    [Fact]
    public void Close_by_and_looked_down_at_the_control_keeps_its_marker_over_it_not_an_arrow_pointing_up()
    {
        var c = new CheckpointFixture(3);
        c.Gpm.StartObjective_Panel!.SetActive(false);
        c.Game.Step(2);
        var guide = c.Engine.FindComponent<GuideMarker>()!;
        var player = WalkingPlayer.Active(c.Engine)!;
        var control = c.Level.First_PoleBtn!.Transform.Position;
        // Half a metre from the control, facing it, looking down until the point over it leaves the top of the view.
        var at = control + new Vector3(0, 0, -0.9f);
        // The spot lies 0.9 from the control along -Z with the feet at height 0, so yaw 180 turns
        // the view from -Z to +Z, straight at it.
        player.Transform.Position = at with { Y = 0 };
        player.Transform.EulerAngles = new Vector3(0, 180, 0);
        c.Game.Step();
        var cam = player.Camera!;
        // True once the point Lift above the control comes nearer the top of the screen than the
        // edge margin, which is scaled with the canvas. Looking down moves that point up the
        // screen, to smaller Y.
        bool LiftOffTop() => cam.WorldToScreenPoint(control + new Vector3(0, guide.Lift, 0)).Y < GuideMarker.EdgeMargin * guide.GetComponentInParent<Checkpoint.Platform.Ui.Canvas>()!.Scale;
        // Turns the view a little at a time with a frame after each, so the camera has moved
        // before it is asked again. The cap of 80 ends the loop if the view cannot go that low.
        for (int i = 0; i < 80 && !LiftOffTop(); i++) { player.Look(new Vector2(0, 8)); c.Game.Step(); }
        Assert.True(LiftOffTop(), "could not look down far enough");
        var p0 = cam.WorldToScreenPoint(control);
        // The control itself must still be within the screen's height, or an arrow would be the
        // right answer and the case would be lost.
        Assert.InRange(p0.Y, 0, c.Engine.Device.ScreenHeight);
        Assert.True(guide.Marker!.Object.ActiveSelf);
        Assert.False(guide.ArrowShown);
        Assert.True(c.Engine.Ui.IsOnScreen(guide.Marker.Screen));
    }
}

public class DrivingGuideTests
{
    [Theory]
    [InlineData(0, "Route_Crossroads", "ParkingBay")]   // the first patrol: the crossroads, then the car park's bay
    [InlineData(8, "Route_Turn", "Route_PrisonGate")]   // the prison transfer: the turn at the end of the road, then the gate
    public void At_the_wheel_the_marker_leads_along_the_route_and_an_arrow_points_to_it_from_behind(int level, string first, string second)
    {
        var g = new Checkpoint.Tests.Level.GameFixture();
        var gpm = g.StartLevel(level);
        g.Step(2);
        // The rig is switched on only further down, so the search has to take in inactive objects.
        var route = g.Engine.FindComponent<Checkpoint.Platform.Kits.Vehicle.DrivingRoute>(includeInactive: true)!;
        var car = route.Car!;
        var rig = route.Object;
        var guide = rig.GetComponentInChildren<GuideMarker>(includeInactive: true)!;
        gpm.StartObjective_Panel?.SetActive(false);
        // Running cut-scenes are switched off before the rig goes on, so that they do not play
        // over the drive.
        foreach (var cs in g.Engine.FindComponents<Checkpoint.Platform.Animation.Timeline>()) cs.Object.SetActive(false);
        rig.SetActive(true);
        g.Step(2);
        Assert.Null(guide.Target);                      // not while nobody drives
        // Stands for someone taking the wheel; until then the guide has no target.
        car.canControl = true;

        // Turns the car on the spot toward a point or directly away from it. The speed is cleared
        // so it does not roll off, and the chase camera is snapped behind the new heading, as the
        // marker's place on the screen depends on where that camera looks.
        void Face(Vector3 towards, bool away)
        {
            var d = towards - car.Transform.Position;
            float yaw = MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI + (away ? 180 : 0);
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            car.Body!.Velocity = Vector3.Zero;
            rig.GetComponentInChildren<Checkpoint.Platform.Kits.Vehicle.ChaseCamera>()!.Snap();
            g.Step();
        }

        var stop = g.Engine.Find(first, includeInactive: true)!;
        Face(stop.Transform.Position, away: false);
        Assert.Same(stop, guide.Target);
        Assert.True(guide.Marker!.Object.ActiveSelf);
        Assert.True(g.Engine.Ui.IsOnScreen(guide.Marker.Screen));
        Face(stop.Transform.Position, away: true);
        Assert.False(guide.Marker.Object.ActiveSelf);
        Assert.True(guide.ArrowShown);
        // Behind the car the arrow stands at the edge, above the pedals and the speedometer.
        var r = guide.Arrow!.Screen;
        Assert.True(g.Engine.Ui.IsOnScreen(r));
        // The buttons under the rig's first child are tested one by one, and touching edges do not
        // count as covering.
        foreach (var control in rig.GetChild(0).GetComponentsInChildren<Button>())
            Assert.False(r.X < control.Rect.Screen.X + control.Rect.Screen.Width && control.Rect.Screen.X < r.X + r.Width
                         && r.Y < control.Rect.Screen.Y + control.Rect.Screen.Height && control.Rect.Screen.Y < r.Y + r.Height,
                $"the arrow {r} covers {control.Object.Name}");

        // Past the first stop the next one is shown.
        car.Transform.Position = stop.Transform.Position;
        // The route needs a frame with the car at the stop to move on to the next one.
        g.Step();
        var next = g.Engine.Find(second, includeInactive: true)!;
        Face(next.Transform.Position, away: false);
        Assert.Same(next, guide.Target);
        // Under a popup the guide hides.
        gpm.popups[GamePlayManager.PausePopup]!.SetActive(true);
        g.Step();
        Assert.False(guide.Marker.Object.ActiveSelf || guide.ArrowShown);
    }
}
