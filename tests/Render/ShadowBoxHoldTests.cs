/*
 * Fits a shadow box for each frame of a simulated walk, hands it to a ShadowBoxHold and compares
 * the box that Choose returns with the fitted one. One hold has to see the frames in order, as its
 * answer depends on the box it gave before. The first test bounds how far the two boxes drift
 * apart and how often each steps; the second changes the sun between two calls.
 */
using System.Numerics;
using Checkpoint.Desktop.Window;
using static Checkpoint.Tests.Render.ShadowTestSun;

namespace Checkpoint.Tests.Render;

public class ShadowBoxHoldTests
{
    [Theory]
    [InlineData(60f, 30f)]   // a high sun
    [InlineData(35f, 200f)]
    [InlineData(8f, 110f)]   // dusk: the map's short side is hardly held
    public void The_box_moves_less_often_and_never_further_than_its_share_from_the_fitted_one(float elevation, float heading)
    {
        var toSun = Sun(elevation, heading);
        var hold = new ShadowBoxHold();
        int fittedMoves = 0, heldMoves = 0;
        ShadowFrame? lastFitted = null, lastHeld = null;
        // The officer walks a curve round the booth, turning as he goes.
        for (int frame = 0; frame < 600; frame++)
        {
            // 600 steps of 0.01 reach 5.99 radians, just short of a full circle of radius 12;
            // forward points along that path, so place and view direction both change.
            float a = frame * 0.01f;
            var eye = new Vector3(12f * MathF.Sin(a), 1.7f, 12f * MathF.Cos(a) - 6f);
            var forward = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.2f, -MathF.Sin(a)));
            var fitted = ShadowFrame.Fit(eye, forward, toSun, Reach, Texels)!.Value;
            var held = hold.Choose(fitted);
            if (lastFitted is { } f && !f.SameBox(fitted)) fittedMoves++;
            if (lastHeld is { } h && !h.SameBox(held)) heldMoves++;
            (lastFitted, lastHeld) = (fitted, held);
            // The offset is split along the held box's own axes: sideways it may reach HoldShare
            // of the half size, along ToLight only rounding error.
            var d = fitted.Centre - held.Centre;
            Assert.True(MathF.Abs(Vector3.Dot(d, held.Across)) <= ShadowBoxHold.HoldShare * held.HalfAcross + 1e-3f, $"frame {frame}: too far across");
            Assert.True(MathF.Abs(Vector3.Dot(d, held.Up)) <= ShadowBoxHold.HoldShare * held.HalfUp + 1e-3f, $"frame {frame}: too far up");
            Assert.True(MathF.Abs(Vector3.Dot(d, held.ToLight)) < 1e-3f, $"frame {frame}: held at another depth step");
        }
        Assert.True(fittedMoves > 20, $"the walk stepped the fitted box only {fittedMoves} times");
        Assert.True(heldMoves < fittedMoves, $"held {heldMoves} moves against {fittedMoves}");
        if (elevation > 30f) Assert.True(heldMoves * 2 <= fittedMoves, $"held {heldMoves} moves against {fittedMoves}");
    }

    [Fact]
    public void Another_sun_takes_the_fitted_box_at_once()
    {
        var hold = new ShadowBoxHold();
        var eye = new Vector3(0, 1.7f, 0);
        var forward = new Vector3(0, -0.2f, -1f);
        // This call only gives the hold a box to keep. Eye and forward stay the same, so the 2
        // degree lower sun is the one reason to drop it.
        hold.Choose(ShadowFrame.Fit(eye, forward, Sun(60f, 30f), Reach, Texels)!.Value);
        var other = ShadowFrame.Fit(eye, forward, Sun(58f, 30f), Reach, Texels)!.Value;
        Assert.True(hold.Choose(other).SameBox(other));
    }
}
