/*
 * Fits shadow boxes with ShadowFrame.Fit for a given eye, view direction and sun, then projects
 * world points through them. The tests check that a post ahead of the camera lands inside the map,
 * that the frame's matrices agree with Project, that the map moves by whole texels as the camera
 * walks, and that a sun too low gives no frame. Sun, Reach and Texels come from ShadowTestSun.
 */
using System.Numerics;
using Checkpoint.Desktop.Window;
using static Checkpoint.Tests.Render.ShadowTestSun;

namespace Checkpoint.Tests.Render;

public class ShadowFrameTests
{
    /// <summary>
    /// Heading 0 looks along -Z and 90 along +X, with a slight downward tilt. Sun headings count
    /// differently: there 0 is +Z.
    /// </summary>
    private static Vector3 Forward(float headingDegrees)
    {
        float h = headingDegrees * MathF.PI / 180f;
        return Vector3.Normalize(new Vector3(MathF.Sin(h), -0.2f, -MathF.Cos(h)));
    }

    // The column-vector layout the window library uses.
    private static Vector3 Apply(Matrix4x4 m, Vector3 p)
    {
        // Vector4.Transform multiplies a row vector, so a matrix laid out for column vectors has
        // to be transposed first.
        var v = Vector4.Transform(new Vector4(p, 1), Matrix4x4.Transpose(m));
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    public static TheoryData<float, float, float> Suns => new()
    {
        // sun elevation, sun heading, camera heading
        { 60f, 30f, 0f },
        { 35f, 200f, 90f },
        { 7f, 110f, 250f },   // dusk: long shadows
        { 89.5f, 0f, 45f },   // the sun overhead
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void A_post_in_front_of_the_camera_casts_into_the_map_from_top_to_foot(float elevation, float sunHeading, float cameraHeading)
    {
        var eye = new Vector3(12f, 1.7f, -40f);
        var forward = Forward(cameraHeading);
        var frame = ShadowFrame.Fit(eye, forward, Sun(elevation, sunHeading), Reach, Texels)!.Value;
        var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        foreach (float ahead in new[] { 2f, 12f, 25f })
        {
            var foot = new Vector3(eye.X, 0.2f, eye.Z) + flat * ahead;
            var top = foot + new Vector3(0, 3f, 0);   // a car, a person, the barrier
            // The sphere sits at mid-height, and its radius of 1.5 just reaches both ends of the 3
            // unit post.
            Assert.True(frame.Covers((foot + top) / 2, 1.5f));
            var f = frame.Project(foot);
            var t = frame.Project(top);
            foreach (var c in new[] { f, t })
            {
                Assert.InRange(c.X, 0f, 1f);
                Assert.InRange(c.Y, 0f, 1f);
                Assert.InRange(c.Z, 0f, 1f);
            }
            Assert.True(t.Z < f.Z, "the top of the post is nearer the sun than its foot");
            // The lit program's matrix and the map's projection agree with the box's own sums.
            var looked = Apply(frame.Lookup, foot);
            Assert.Equal(f.X, looked.X, 4);
            Assert.Equal(f.Y, looked.Y, 4);
            Assert.Equal(f.Z, looked.Z, 4);
            var clip = Apply(frame.Projection, top);
            // Projection yields -1 to 1 where Project yields 0 to 1, so 0.25 in the map is -0.5
            // here.
            Assert.Equal(t.X * 2 - 1, clip.X, 4);
            Assert.Equal(t.Z * 2 - 1, clip.Z, 4);
        }
        // Far off to the side, nothing casts into the map.
        var side = Vector3.Normalize(Vector3.Cross(flat, Vector3.UnitY));
        Assert.False(frame.Covers(eye + side * 150f, 2f));
    }

    [Fact]
    public void As_the_camera_walks_the_map_steps_by_whole_texels_so_shadow_edges_stay_put()
    {
        var sun = Sun(35f, 200f);
        var post = new Vector3(3f, 0f, -8f);
        float? fraction = null;
        int boxes = 0;
        ShadowFrame? last = null;
        for (int i = 0; i < 200; i++)
        {
            var eye = new Vector3(i * 0.07f, 1.7f, i * -0.05f);
            var frame = ShadowFrame.Fit(eye, Forward(10f + i * 0.2f), sun, Reach, Texels)!.Value;
            // The first frame counts as a box too, so the lower bound of 2 below demands at least
            // one real step.
            if (last is not { } l || !l.SameBox(frame)) boxes++;
            last = frame;
            var p = frame.Project(post) * Texels;
            // Packs both texel fractions into one number: 0.25 across and 0.5 up give 5.25. A box
            // that steps by whole texels leaves it as the first frame set it; a part step would
            // shift it and make shadow edges crawl.
            float f = p.X - MathF.Floor(p.X) + 10f * (p.Y - MathF.Floor(p.Y));
            fraction ??= f;
            Assert.Equal(fraction.Value, f, 2);
        }
        // Walking 17 m the box moved a few times, not every frame.
        Assert.InRange(boxes, 2, 30);
    }

    [Fact]
    public void A_sun_at_or_below_the_horizon_casts_nothing()
    {
        var eye = new Vector3(0, 1.7f, 0);
        // 2 degrees is still above the horizon but already gives null, while the 7 degree sun in
        // Suns must give a frame. Callers have to handle null.
        Assert.Null(ShadowFrame.Fit(eye, Forward(0), Sun(2f, 40f), Reach, Texels));
        Assert.Null(ShadowFrame.Fit(eye, Forward(0), Sun(-20f, 40f), Reach, Texels));
        Assert.Null(ShadowFrame.Fit(eye, Forward(0), Vector3.Zero, Reach, Texels));
    }
}
