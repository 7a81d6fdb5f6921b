/*
 * Checks the helper components that start move, rotate and scale tweens on scene objects. A helper
 * turns its fields into a named table, and once the world steps while it is enabled, a Tween
 * component appears on the same object and does the moving. Each test creates a TestWorld before
 * its scene objects and then drives time through it. Static play-once state outlives a single
 * world, so the test that depends on it resets it first.
 */
using System.Numerics;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Inspection;

public class TweenHelperTests
{
    [Fact]
    public void The_helpers_hand_over_their_tables_in_order_and_without_z_for_move_and_scale()
    {
        var o = new TestWorld();
        var move = new SceneObject("A").AddComponent<iTweenMoveHelper>();
        var rotate = new SceneObject("B").AddComponent<iTweenRotateHelper>();
        var scale = new SceneObject("C").AddComponent<iTweenScaleHelper>();
        // Order counts as well as content. Leaving z out of the move and scale tables is what
        // keeps that axis untouched, while the rotate table does carry it.
        Assert.Equal(new[] { "x", "y", "time", "islocal", "easetype", "delay", "looptype" }, move.TweenTable().Names);
        Assert.Equal(new[] { "x", "y", "z", "time", "easetype", "delay", "looptype" }, rotate.TweenTable().Names);
        Assert.Equal(new[] { "x", "y", "time", "easetype", "delay", "looptype" }, scale.TweenTable().Names);
        var t = scale.TweenTable();
        Assert.Equal(1f, t["time"]);
        Assert.Equal(0f, t["delay"]);
        Assert.Equal(EaseType.linear, t["easetype"]);
        Assert.Equal(LoopType.none, t["looptype"]);
        Assert.Equal(false, move.TweenTable()["islocal"]);
        _ = o;
    }

    [Fact]
    public void New_helpers_tween_to_zero_in_one_second_linearly_once()
    {
        var w = new TestWorld();
        var a = new SceneObject("Move");
        a.Transform.Position = new Vector3(4, 8, 3);
        a.AddComponent<iTweenMoveHelper>();
        var b = new SceneObject("Turn");
        b.Transform.EulerAngles = new Vector3(0, 40, 0);
        b.AddComponent<iTweenRotateHelper>();
        w.Host.Advance(0.5f);
        // Halfway through the default second, x has gone from 4 to 2 and y from 8 to 4; the
        // tolerance of 0.1 covers the step in which the tween starts.
        Assert.Equal(new Vector3(2, 4, 3), a.Transform.Position, new Kits.Vec3Near(0.1f));
        w.Host.Advance(0.6f);
        Assert.Equal(new Vector3(0, 0, 3), a.Transform.Position);   // z untouched
        Assert.Equal(0f, b.Transform.EulerAngles.Y, 2);
        // A tween that runs once removes its component when it ends.
        Assert.Null(a.GetComponent<Tween>());
    }

    [Fact]
    public void A_pulsing_scale_helper_never_touches_z_and_starts_when_first_enabled()
    {
        var w = new TestWorld();
        var button = new SceneObject("Scan");
        var helper = button.AddComponent<iTweenScaleHelper>();
        // The z of 5 is there to be ignored: if it were used, the scale's z would leave 1 in the
        // loop below.
        helper.EndPoint = new Vector3(1.2f, 1.2f, 5f);
        helper.loopType = LoopType.pingPong;
        helper.Enabled = false;
        w.Host.Advance(0.5f);
        Assert.Null(button.GetComponent<Tween>());
        helper.Enabled = true;
        // Both start outside the possible range, so the first sample replaces them.
        float min = 9, max = 0;
        for (int i = 0; i < 200; i++)
        {
            w.Step();
            var s = button.Transform.LocalScale;
            Assert.Equal(1f, s.Z);
            Assert.Equal(s.X, s.Y);
            min = MathF.Min(min, s.X);
            max = MathF.Max(max, s.X);
        }
        Assert.InRange(min, 1f, 1.01f);
        // The lower bounds leave room for a turning point that falls between two steps, but the
        // scale may never pass 1.2.
        Assert.InRange(max, 1.19f, 1.2f);
        helper.Enabled = false;   // the helper keeps no hold on the tween it started
        Assert.NotNull(button.GetComponent<Tween>());
    }

    [Fact]
    public void A_from_helper_jumps_to_its_point_and_comes_back()
    {
        var w = new TestWorld();
        var o = new SceneObject("Sign");
        o.Transform.Position = new Vector3(1, 1, 1);
        var helper = o.AddComponent<iTweenMoveHelper>();
        helper.toTransform = iTweenMoveHelper.ToTransform.MoveFrom;
        helper.EndPoint = new Vector3(-3, 5, 9);
        helper.time = 0.5f;
        w.Step();
        // The object is compared loosely because it may already be on its way back after one step.
        // Its z stays 1 although the end point has 9.
        Assert.Equal(new Vector3(-3, 5, 1), o.Transform.Position, new Kits.Vec3Near(0.2f));
        w.Host.Advance(0.6f);
        Assert.Equal(new Vector3(1, 1, 1), o.Transform.Position);
    }

    [Fact]
    public void A_play_once_helper_waits_at_start_and_only_the_first_one_plays_by_itself()
    {
        // The permission to play unasked is a static flag, so an earlier test could have used it
        // up.
        Checkpoint.Game.State.ProcessState.Reset();
        var w = new TestWorld();
        var first = new SceneObject("First");
        var once = first.AddComponent<iTweenMoveHelper>();
        once.playOnce = true;
        once.EndPoint = new Vector3(2, 0, 0);
        var second = new SceneObject("Second");
        var other = second.AddComponent<iTweenMoveHelper>();
        other.playOnce = true;
        other.EndPoint = new Vector3(5, 0, 0);
        Assert.Null(first.GetComponent<Tween>());
        w.Step();
        // The first helper to start takes the flag and clears it, which is why the second one
        // stays where it is.
        Assert.False(iTweenMoveHelper.playTweenForOnce);
        w.Host.Advance(2.2f);
        Assert.Equal(2f, first.Transform.Position.X, 2);
        Assert.Equal(0f, second.Transform.Position.X);
        // A direct call starts the tween even though the flag is spent; 1.1 s covers its one
        // second.
        other.PlayTween();
        w.Host.Advance(1.1f);
        Assert.Equal(5f, second.Transform.Position.X, 2);
    }
}
