/*
 * Steps moving parts frame by frame at 60 frames a second and judges the recorded positions, not
 * the code that moves them. For the barrier arm, Sample collects angles through Angle, and Smooth
 * checks that list for direction, range, largest step and final value. The scanner test records
 * heights itself and applies similar limits, then checks the beam's colour and that it holds still
 * at a time scale of zero.
 */
using System.Numerics;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Content;

/// <summary>The checkpoint's moving parts move smoothly: no jumps between frames, no overshoot, easing at the ends.</summary>
public class MovingPartsTests
{
    /// <summary>
    /// Euler angles may come back as 0 to 360, so those above 180 are made negative: 350 becomes
    /// -10. Without this, an arm passing zero would seem to jump a whole turn.
    /// </summary>
    private static float Angle(SceneObject arm)
    {
        float z = arm.Transform.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    /// <summary>Angles frame by frame for <paramref name="frames"/> frames.</summary>
    private static List<float> Sample(TestWorld w, SceneObject arm, int frames)
    {
        // The angle before the first step is included, so the list has frames + 1 entries and the
        // first step is judged too.
        var list = new List<float> { Angle(arm) };
        for (int i = 0; i < frames; i++) { w.Step(); list.Add(Angle(arm)); }
        return list;
    }

    /// <summary>
    /// Checks a swing between two angles: no step backwards, nothing outside the range, no step far
    /// above the average, and an end within rounding of the target. A 90 degree swing in 1.5 s
    /// averages 1 degree a frame, so a step may reach 3.2.
    /// </summary>
    private static void Smooth(List<float> a, float from, float to, float seconds)
    {
        float most = 0;
        for (int i = 1; i < a.Count; i++)
        {
            float step = a[i] - a[i - 1];
            Assert.True(to > from ? step >= -1e-3f : step <= 1e-3f, $"turned back at frame {i}: {a[i - 1]} -> {a[i]}");
            Assert.InRange(a[i], MathF.Min(from, to) - 0.01f, MathF.Max(from, to) + 0.01f);
            most = MathF.Max(most, MathF.Abs(step));
        }
        // The eases used are at most three times as fast as an even swing at their fastest.
        float even = MathF.Abs(to - from) / (seconds * 60f);
        Assert.True(most <= 3.2f * even, $"a jump of {most} degrees in a frame (an even swing turns {even})");
        Assert.Equal(to, a[^1], 1);
    }

    [Fact]
    public void A_barrier_arm_lifts_and_lowers_smoothly_and_a_lift_while_it_comes_down_starts_where_it_is()
    {
        var w = new TestWorld();
        var arm = new SceneObject("Arm");
        var barrier = arm.AddComponent<BarrierArm>();
        // Two spare frames let the arm reach its end within the sample: a swing of 0.75 s gives 45
        // + 2 = 47 frames.
        int swing = (int)MathF.Ceiling(barrier.SwingSeconds * 60f) + 2;

        barrier.OpenFor(2f);
        var up = Sample(w, arm, swing);
        Smooth(up, 0, barrier.OpenAngle, barrier.SwingSeconds);
        Assert.True(up[1] - up[0] > up[^2] - up[^3]);   // eases out: fast off the post, slow at the top
        Assert.True(barrier.IsOpen);

        // Two seconds are 120 frames, of which the lift's sample used up swing. Stepping the rest
        // plus one lands on frame 121, just after the opening time runs out.
        w.Step((int)(2f * 60f) - swing + 1);
        Assert.False(barrier.IsOpen);
        var down = Sample(w, arm, swing);
        Smooth(down, barrier.OpenAngle, 0, barrier.SwingSeconds);

        barrier.OpenFor(2f);
        w.Step(swing);
        barrier.Close();
        w.Step(swing / 2);
        float midway = Angle(arm);
        // The arm must be well away from both ends, or the next lift would not show whether it
        // starts from where the arm is.
        Assert.InRange(midway, 10f, barrier.OpenAngle - 10f);
        barrier.OpenFor(2f);
        var again = Sample(w, arm, swing);
        // The range now begins at midway, so an arm that snapped back to zero before lifting would
        // fail.
        Smooth(again, midway, barrier.OpenAngle, barrier.SwingSeconds);
    }

    [Fact]
    public void The_scanner_light_sweeps_the_whole_gate_without_jumps_and_stops_with_the_game()
    {
        var w = new TestWorld();
        var bar = new SceneObject("Beam");
        var glow = bar.AddComponent<Checkpoint.Platform.Render.ShapeRenderer>();
        var lining = new SceneObject("Lining").AddComponent<Checkpoint.Platform.Render.ShapeRenderer>();
        lining.Color = new Checkpoint.Platform.Ui.Color(0.2f, 0.8f, 0.4f);
        var sweep = bar.AddComponent<ScanSweep>();
        sweep.Tint = lining;
        var heights = new List<float>();
        for (int i = 0; i < (int)(sweep.Period * 60f * 2); i++) { w.Step(); heights.Add(bar.Transform.LocalPosition.Y); }
        Assert.InRange(heights.Min(), sweep.Low - 1e-3f, sweep.Low + 0.02f);
        Assert.InRange(heights.Max(), sweep.High - 0.02f, sweep.High + 1e-3f);
        // A period covers the height twice, up and down. With 2 m of travel and a 2 s period, that
        // is 4 m over 120 frames, about 0.033 m each.
        float even = 2f * (sweep.High - sweep.Low) / (sweep.Period * 60f);
        float most = heights.Zip(heights.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        // A sine-shaped sweep peaks at pi/2, about 1.57 times its average speed, which just fits
        // under 1.6.
        Assert.True(most <= 1.6f * even, $"a jump of {most} m in a frame");
        // At the ends it slows to a stop before turning.
        int top = heights.IndexOf(heights.Max());
        Assert.True(MathF.Abs(heights[top] - heights[top - 1]) < 0.1f * even);

        // It glows in a paler shade of the lining, and follows it when the lining turns red.
        Assert.True(glow.Color.G > lining.Color.G && glow.Color.R > lining.Color.R && glow.Color.G > glow.Color.R);
        lining.Color = new Checkpoint.Platform.Ui.Color(1f, 0.15f, 0.15f);
        // The glow takes up the new lining colour during a step, so one must pass before it is
        // read.
        w.Step();
        Assert.True(glow.Color.R > glow.Color.G && glow.Color.G > lining.Color.G);

        // The height is read after time is stopped, and must then stay exactly equal through 30
        // steps.
        w.Engine.Time.TimeScale = 0;
        float held = bar.Transform.LocalPosition.Y;
        w.Step(30);
        Assert.Equal(held, bar.Transform.LocalPosition.Y);
    }
}
