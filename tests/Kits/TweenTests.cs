/*
 * Checks the tween kit on two levels: the curves as plain functions through Ease.Evaluate, and
 * running tweens attached to a scene object. The running tests build a fresh TestWorld, start a
 * tween from a TweenParams table of name and value pairs, move the clock with Step or Advance, and
 * then read the object's transform. Sixty steps make one second, so step counts translate directly
 * into tween progress. A last test covers the parameter table alone.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Kits;

public class TweenTests
{
    /// <summary>
    /// Reads the cases from the enum itself, so a newly added curve is put through the endpoint
    /// test without an edit here.
    /// </summary>
    public static TheoryData<EaseType> AllEases()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// The names are tied to fixed numbers because values are stored as numbers; inserting a member
    /// in the middle would shift the later ones and fail here.
    /// </summary>
    [Fact]
    public void Ease_types_have_the_stored_values()
    {
        Assert.Equal(33, Enum.GetValues<EaseType>().Length);
        Assert.Equal(21, (int)EaseType.linear);
        Assert.Equal(22, (int)EaseType.spring);
        Assert.Equal(25, (int)EaseType.easeInOutBounce);
        Assert.Equal(32, (int)EaseType.punch);
        Assert.Equal(3, (int)LoopType.toAndFro);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_the_start_and_ends_at_the_end(EaseType ease)
    {
        // The arguments are curve, start, end and progress; the trailing 4 is the number of
        // decimal places compared.
        Assert.Equal(2f, Ease.Evaluate(ease, 2f, 7f, 0f), 4);
        float expectedEnd = ease == EaseType.punch ? 2f : 7f;   // punch settles back where it began
        Assert.Equal(expectedEnd, Ease.Evaluate(ease, 2f, 7f, 1f), 4);
        // Progress outside 0..1 holds the ends instead of running away.
        Assert.Equal(Ease.Evaluate(ease, 2f, 7f, 1f), Ease.Evaluate(ease, 2f, 7f, 3f), 4);
        // Between the ends only finiteness is required, since back and elastic curves may rightly
        // leave the 2 to 7 range.
        for (float t = 0.05f; t < 1f; t += 0.05f) Assert.True(float.IsFinite(Ease.Evaluate(ease, 2f, 7f, t)));
    }

    /// <summary>
    /// The expected values follow from the formulas: easeOutQuad at 0.5 is 1 - 0.5² = 0.75,
    /// easeInOutCubic at 0.25 is 4 × 0.25³ = 0.0625, and easeInExpo at 0.5 is 2^-5 = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(EaseType.linear, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.easeInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.easeInOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.easeInOutQuart, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.easeOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.easeInExpo, 0.5f, 0.03125f)]
    public void Curves_pass_through_their_known_midpoints(EaseType ease, float t, float expected)
        => Assert.Equal(expected, Ease.Evaluate(ease, 0f, 1f, t), 4);

    [Fact]
    public void Back_and_elastic_curves_overshoot_and_punch_kicks_toward_the_target()
    {
        Assert.True(Ease.Evaluate(EaseType.easeInBack, 0, 1, 0.2f) < 0);
        Assert.True(Ease.Evaluate(EaseType.easeOutBack, 0, 1, 0.8f) > 1);
        Assert.True(Ease.Evaluate(EaseType.easeOutElastic, 0, 1, 0.1f) > 1);
        Assert.True(Ease.Evaluate(EaseType.punch, 0, 1, 0.05f) > 0.3f);
    }

    /// <summary>
    /// The position has a different number on each axis, so a mixed-up or wrongly reset axis shows
    /// in the assertions.
    /// </summary>
    private static (TestWorld, SceneObject) World()
    {
        var w = new TestWorld();
        var o = new SceneObject("Thing");
        o.Transform.Position = new Vector3(1, 2, 3);
        return (w, o);
    }

    [Fact]
    public void A_move_without_z_keeps_z_and_arrives_after_its_time_then_removes_itself()
    {
        var (w, o) = World();
        bool done = false;
        var tween = Tweens.MoveTo(o, TweenParams.Of("x", 5f, "y", 0f, "time", 1f, "easetype", EaseType.linear));
        tween.Completed += () => done = true;
        // Thirty steps are half of the one-second move: x is 1 + 4 × 0.5 = 3 and y is 2 - 2 × 0.5
        // = 1.
        w.Step(30);
        Assert.Equal(3f, o.Transform.Position.X, 1);
        Assert.Equal(1f, o.Transform.Position.Y, 1);
        // This makes 65 steps, five more than the move needs, so arrival, the Completed event and
        // the removal of the component have all happened.
        w.Step(35);
        Assert.Equal(new Vector3(5, 0, 3), o.Transform.Position);
        Assert.True(done);
        Assert.Null(o.GetComponent<Tween>());
    }

    [Fact]
    public void A_from_tween_jumps_to_the_value_and_returns_to_where_the_object_was()
    {
        var (w, o) = World();
        Tweens.MoveFrom(o, TweenParams.Of("x", -4f, "y", 9f, "time", 0.5f, "easetype", EaseType.easeOutQuad));
        // No step has run yet, so the jump to the given values must happen inside the MoveFrom
        // call.
        Assert.Equal(new Vector3(-4, 9, 3), o.Transform.Position);
        w.Step(40);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
    }

    [Fact]
    public void Delay_disabling_and_a_frozen_clock_hold_the_tween()
    {
        var (w, o) = World();
        var tween = Tweens.ScaleTo(o, TweenParams.Of("x", 2f, "y", 2f, "time", 1f, "delay", 0.5f));
        // 27 steps are 0.45 s, still inside the 0.5 s delay.
        w.Step(27);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        // Now 0.95 s have passed, 0.45 s of them moving, so the scale is near the middle of 1 to
        // 2.
        w.Step(30);
        float mid = o.Transform.LocalScale.X;
        Assert.InRange(mid, 1.3f, 1.7f);
        tween.Enabled = false;
        w.Step(30);
        Assert.Equal(mid, o.Transform.LocalScale.X);
        tween.Enabled = true;
        w.Engine.Time.TimeScale = 0;
        w.Step(30);
        Assert.Equal(mid, o.Transform.LocalScale.X, 2);
        Assert.Equal(1f, o.Transform.LocalScale.Z);
    }

    /// <summary>
    /// With easeInQuad half a leg covers 0.5² = 0.25 of the way. That gives 10 × 0.25 = 2.5 on a
    /// forward or mirrored leg, and 10 - 2.5 = 7.5 when toAndFro starts a fresh curve from the
    /// target.
    /// </summary>
    [Theory]
    // loop type, progress in cycles, expected x (from 0 to 10, easeInQuad)
    [InlineData(LoopType.loop, 1.5, 2.5)]        // started over: a quarter of the way
    [InlineData(LoopType.pingPong, 1.5, 2.5)]    // the forward leg played backwards
    [InlineData(LoopType.toAndFro, 1.5, 7.5)]    // back from the target with the curve run forwards
    [InlineData(LoopType.pingPong, 2.5, 2.5)]    // and forth again
    [InlineData(LoopType.none, 1.5, 10)]         // stays at the target
    public void Loop_types_repeat_as_they_say(LoopType loop, double cycles, double expectedX)
    {
        var w = new TestWorld();
        var o = new SceneObject("Thing");
        Tweens.MoveTo(o, TweenParams.Of("x", 10f, "time", 1f, "easetype", EaseType.easeInQuad, "looptype", loop));
        w.Host.Advance((float)cycles);
        // Halfway through a leg x changes by 10 units a second, so 0.15 allows a timing difference
        // of about 0.015 s.
        Assert.Equal(expectedX, o.Transform.Position.X, 0.15);
    }

    [Fact]
    public void Rotations_turn_the_short_way_round_and_a_new_tween_replaces_the_old_one()
    {
        var (w, o) = World();
        o.Transform.EulerAngles = new Vector3(0, 350, 0);
        Tweens.RotateTo(o, TweenParams.Of("y", 30f, "time", 1f));
        // From 350 to 30 the short way is +40 degrees. A quarter of it is 10, which lands on 360
        // and reads as 0; the long way would be going down through 270.
        w.Host.Advance(0.25f);
        Assert.InRange(o.Transform.EulerAngles.Y, 0f, 1f);
        Tweens.RotateTo(o, TweenParams.Of("y", 90f, "time", 1f));
        // Checked before another step, so the replacement takes effect within the call; a finished
        // tween still attached is not counted.
        Assert.Single(o.GetComponents<Tween>(), t => !t.Finished);
        w.Host.Advance(1.1f);
        Assert.Equal(90f, o.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_table_keeps_its_order_and_reads_values_leniently()
    {
        var p = TweenParams.Of("x", 1, "Time", 2.5, "easetype", "easeOutBack", "looptype", 2);
        // Setting a name that is already there replaces its value in place, so x stays first in
        // Names.
        p.Set("x", 4f);
        Assert.Equal(new[] { "x", "Time", "easetype", "looptype" }, p.Names);
        // Names are matched without regard to case, and numbers convert: the double 2.5 is read as
        // a float, and an enum may be given by name or by number.
        Assert.Equal(4f, p.Float("X"));
        Assert.Equal(2.5f, p.Float("time"));
        Assert.Equal(EaseType.easeOutBack, p.Enum("easetype", EaseType.linear));
        Assert.Equal(LoopType.pingPong, p.Enum("looptype", LoopType.none));
        // A missing name reads as null and not 0, which lets a caller tell an axis left out from
        // one set to zero.
        Assert.Null(p.Float("z"));
        Assert.Throws<ArgumentException>(() => TweenParams.Of("x"));
    }
}
