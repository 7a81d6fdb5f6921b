using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Render;

public class DetailLevelTests
{
    private static float OutlineError(float pixels, int level) => pixels * (1f - MathF.Cos(MathF.PI / PrimitiveMeshes.Slices[level]));

    // Pixels of a round shape's radius on screen, at and around each switch.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.9f)]
    [InlineData(3f)]
    [InlineData(4f)]
    [InlineData(7.9f)]
    [InlineData(8f)]
    [InlineData(23.9f)]
    [InlineData(24f)]
    [InlineData(89.9f)]
    [InlineData(90f)]
    [InlineData(600f)]
    public void A_round_shape_on_screen_keeps_its_outline_and_gets_no_finer_mesh_as_it_shrinks(float pixels)
    {
        int level = PrimitiveMeshes.LevelFor(pixels);
        // A coarser level than the finest is chosen only where its flats fall short of the circle by this much at most.
        if (level > 0) Assert.True(OutlineError(pixels, level) <= 2f, $"{pixels} px: level {level} is off the round outline by {OutlineError(pixels, level):0.00} px");
        Assert.True(PrimitiveMeshes.LevelFor(pixels / 2f) >= level, $"{pixels} px: a shape half as large gets a finer level");
    }

    [Fact]
    public void Far_small_shapes_get_the_cheapest_mesh_and_it_stays_within_a_pixel_of_round()
    {
        int level = PrimitiveMeshes.LevelFor(2f);
        int vertices = PrimitiveGeometry.Cylinder(PrimitiveMeshes.Slices[level]).Positions.Length;
        for (int l = 0; l < PrimitiveMeshes.Levels; l++)
            Assert.True(PrimitiveGeometry.Cylinder(PrimitiveMeshes.Slices[l]).Positions.Length >= vertices, $"level {l} has fewer vertices than the one far shapes get");
        // Just under the sizes where the next finer level takes over.
        Assert.True(OutlineError(7.99f, PrimitiveMeshes.LevelFor(7.99f)) < 1f);
        Assert.True(OutlineError(2.99f, PrimitiveMeshes.LevelFor(2.99f)) < 1f);
    }
}
