using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Render;

namespace Checkpoint.Tests.Render;

public class CellDetailTests
{
    private const float PixelsPerUnit = 623.5f, Near = 0.1f;

    // Round parts as the town has them, turned as they stand: a wheel's tyre (its axis across
    // the car), a lamp post, a bumper (a capsule lying along the car), a tree's crown.
    public static TheoryData<string, Shape, Matrix4x4> Parts => new()
    {
        { "tyre", Shape.Cylinder, Matrix4x4.CreateScale(0.66f, 0.22f, 0.66f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) },
        { "post", Shape.Cylinder, Matrix4x4.CreateScale(0.12f, 4f, 0.12f) },
        { "bumper", Shape.Capsule, Matrix4x4.CreateScale(0.12f, 0.85f, 0.2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) },
        { "crown", Shape.Sphere, Matrix4x4.CreateScale(3f, 2.6f, 3f) },
        { "cone", Shape.Cone, Matrix4x4.CreateScale(0.35f, 0.7f, 0.35f) },
    };

    private static float BoundingRadius(Shape kind, in Matrix4x4 m)
    {
        float s = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return s * (kind == Shape.Capsule ? 1.2247449f : 0.8660254f);
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_round_part_keeps_its_facets_within_two_pixels_of_its_curve_on_screen(string name, Shape kind, Matrix4x4 m)
    {
        float radius = BoundingRadius(kind, m);
        for (float distance = 0.5f; distance < 400f; distance *= 1.07f)
        {
            int level = PrimitiveMeshes.LevelFor(kind, m, distance, radius, PixelsPerUnit, Near);
            // Where the part comes nearest the eye, its widest curve on screen and what the facets cut off it.
            float nearest = MathF.Max(distance - radius, Near);
            float curvePixels = PrimitiveMeshes.CurveRadius(kind, m) * PixelsPerUnit / nearest;
            float error = curvePixels * (1f - MathF.Cos(MathF.PI / PrimitiveMeshes.Slices[level]));
            Assert.True(level == 0 || error <= 2f, $"{name} at {distance:0.0} m: level {level} is {error:0.00} px off its curve");
        }
    }

    [Fact]
    public void Thin_and_flat_round_parts_get_coarser_meshes_than_the_sphere_round_them()
    {
        // A post 4 m tall and 12 cm thick, 20 m off: its sphere is 3.5 m round but its curve 6 cm.
        var post = Matrix4x4.CreateScale(0.12f, 4f, 0.12f);
        Assert.Equal(0.06f, PrimitiveMeshes.CurveRadius(Shape.Cylinder, post), 4);
        int level = PrimitiveMeshes.LevelFor(Shape.Cylinder, post, 20f, BoundingRadius(Shape.Cylinder, post), PixelsPerUnit, Near);
        int bySphere = PrimitiveMeshes.LevelFor(BoundingRadius(Shape.Cylinder, post) * PixelsPerUnit / 20f);
        Assert.True(level > bySphere, $"post: level {level}, by its sphere {bySphere}");
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_round_part_in_a_cell_is_never_coarser_than_drawn_alone_from_anywhere_the_eye_goes_before_the_next_bake(string name, Shape kind, Matrix4x4 m)
    {
        float radius = BoundingRadius(kind, m);
        for (float distance = 0.5f; distance < 400f; distance *= 1.07f)
            foreach (float squareShare in new[] { 0f, 0.5f, 1f })
            {
                float slack = ShapeBatches.SlackFor(distance * squareShare);
                int baked = ShapeBatches.CellLevel(kind, m, distance, radius, slack, PixelsPerUnit, Near);
                // The eye goes straight at the part by as much as it may (the worst case), or not at all.
                foreach (float moved in new[] { 0f, slack * 0.5f, slack })
                {
                    int alone = PrimitiveMeshes.LevelFor(kind, m, MathF.Max(distance - moved, Near), radius, PixelsPerUnit, Near);
                    Assert.True(baked <= Math.Max(alone, 2), $"{name} at {distance:0.0} m, slack {slack:0.0}, moved {moved:0.0}: baked level {baked}, drawn alone {alone}");
                }
            }
    }

    [Fact]
    public void Far_round_parts_in_cells_get_coarser_meshes_and_the_eye_may_go_farther_from_far_cells()
    {
        // A parked car's tyre across the street, and down the road.
        var tyre = Matrix4x4.CreateScale(0.66f, 0.22f, 0.66f) * Matrix4x4.CreateRotationZ(MathF.PI / 2);
        float radius = BoundingRadius(Shape.Cylinder, tyre);
        float slackNear = ShapeBatches.SlackFor(5f), slackFar = ShapeBatches.SlackFor(120f);
        Assert.True(slackFar > slackNear);
        int near = ShapeBatches.CellLevel(Shape.Cylinder, tyre, 12f, radius, slackNear, PixelsPerUnit, Near);
        int far = ShapeBatches.CellLevel(Shape.Cylinder, tyre, 150f, radius, slackFar, PixelsPerUnit, Near);
        Assert.Equal(PrimitiveMeshes.Levels - 1, far);
        Assert.True(far > near, $"the far tyre gets level {far}, the near one {near}");
    }
}
