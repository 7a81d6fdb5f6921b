/*
 * Flies the button-driven camera for exact numbers of physics steps and compares where it ends up
 * and faces with hand-worked values. Fifty steps make one second, and PhysicsSteps gives each
 * frame exactly one of them. Camera first runs a frame too short for a physics step, so the
 * component has started but not moved when a test gives its command. The last test covers quitting
 * by the Escape key.
 */
using System.Numerics;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Time;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Effects;

public class FreeFlyCameraTests
{
    private static (TestWorld w, CameraScript cam) Camera(Vector3 euler)
    {
        var w = new TestWorld();
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<CameraScript>();
        w.Step(1, 0.001f);   // starts, no physics step yet
        return (w, cam);
    }

    /// <summary>Frames of exactly one physics step each.</summary>
    private static void PhysicsSteps(TestWorld w, int steps) => w.Step(steps, Clock.PhysicsStep);

    /// <summary>
    /// Compares by distance, since many small steps add up rounding errors that exact equality
    /// would not forgive.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Starting_keeps_pitch_and_yaw_and_removes_roll()
    {
        var (_, cam) = Camera(new Vector3(20, 40, 15));
        Assert.Equal(20, cam.m_totalXAngleDeg, 2);
        Assert.Equal(40, cam.m_totalYAngleDeg, 2);
        var e = cam.Transform.EulerAngles;
        // An angle just below zero may read as nearly 360, so the shorter way round is taken:
        // 359.999 counts as 0.001.
        Assert.Equal(0, MathF.Min(e.Z, 360 - e.Z), 2);
        Assert.Equal(20, e.X, 2);
        Assert.Equal(40, e.Y, 2);
    }

    [Theory]
    [InlineData(CameraScript.Move.Forward, 2f)]
    [InlineData(CameraScript.Move.Backward, -2f)]
    public void One_second_of_travel_covers_two_units_along_the_view_including_its_climb(CameraScript.Move move, float along)
    {
        var (w, cam) = Camera(new Vector3(20, 40, 0));
        var forward = cam.Transform.Forward;
        // Makes sure the view really climbs, as a level one would not show whether height is part
        // of the travel.
        Assert.True(forward.Y > 0.3f);
        cam.m_move = move;
        PhysicsSteps(w, 50);
        Near(new Vector3(1, 2, 3) + along * forward, cam.Transform.Position);
        Near(forward, cam.Transform.Forward);
    }

    [Theory]
    [InlineData(CameraScript.Move.Left, -1f)]
    [InlineData(CameraScript.Move.Right, 1f)]
    public void Turning_for_0_9_seconds_faces_90_degrees_to_that_side_in_place(CameraScript.Move move, float x)
    {
        var (w, cam) = Camera(Vector3.Zero);
        cam.m_move = move;
        // Forty-five steps are 0.9 seconds, so a quarter turn means 2 degrees a step.
        PhysicsSteps(w, 45);
        Near(new Vector3(x, 0, 0), cam.Transform.Forward);
        Near(new Vector3(1, 2, 3), cam.Transform.Position);
        Assert.Equal(0, cam.m_totalXAngleDeg, 3);
    }

    [Fact]
    public void Buttons_give_one_command_at_a_time_and_stop_holds_the_camera()
    {
        var (w, cam) = Camera(Vector3.Zero);
        cam.OnBtnForwDown();
        // Pressed with no stop in between; the unchanged position below shows that the forward
        // command was replaced, not added to.
        cam.OnBtnLeftDown();
        Assert.Equal(CameraScript.Move.Left, cam.m_move);
        PhysicsSteps(w, 45);
        Near(new Vector3(1, 2, 3), cam.Transform.Position);
        Near(new Vector3(-1, 0, 0), cam.Transform.Forward);

        cam.BtnStop();
        PhysicsSteps(w, 20);
        Near(new Vector3(1, 2, 3), cam.Transform.Position);
        Near(new Vector3(-1, 0, 0), cam.Transform.Forward);

        cam.OnBtnBackDown();
        // Half a second at 2 units a second is one unit, and backing away from a view along -X
        // raises X from 1 to 2.
        PhysicsSteps(w, 25);
        Near(new Vector3(2, 2, 3), cam.Transform.Position);
        cam.OnBtnRightDown();
        PhysicsSteps(w, 45);
        // The right turn undoes the earlier left turn, so the camera faces -Z again, as it did at
        // the start.
        Near(new Vector3(0, 0, -1), cam.Transform.Forward);
        Near(new Vector3(2, 2, 3), cam.Transform.Position);
    }

    [Fact]
    public void No_motion_while_the_game_is_frozen()
    {
        var (w, cam) = Camera(Vector3.Zero);
        cam.OnBtnForwDown();
        w.Engine.Time.TimeScale = 0;
        // A full second passes for the host while game time stands still.
        w.Host.Advance(1f);
        Near(new Vector3(1, 2, 3), cam.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Game_control_quits_only_while_escape_is_held(bool held)
    {
        var w = new TestWorld();
        new SceneObject("GameControl").AddComponent<GameControl>();
        // These frames run with the key up, so the request can only come from the key state set
        // next.
        w.Step(2);
        w.Engine.Input.SetKey(Key.Escape, held);
        w.Step();
        Assert.Equal(held, w.Engine.QuitRequested);
    }
}
