using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Render;

namespace Checkpoint.Tests.Render;

public class DrawOrderTests
{
    private static DrawItem Item(float distance, float radius, bool ground) => new(null, null, Matrix4x4.Identity, distance, radius, ground);

    [Fact]
    public void Standing_things_come_nearest_first_and_the_ground_after_them_smallest_first()
    {
        var field = Item(5, 300, ground: true);
        var road = Item(40, 20, ground: true);
        var mark = Item(60, 2, ground: true);
        var nearHouse = Item(10, 8, ground: false);
        var farHouse = Item(80, 8, ground: false);
        var items = new List<DrawItem> { field, farHouse, road, mark, nearHouse };
        items.Sort(DrawItem.Order);
        Assert.Equal(new[] { nearHouse, farHouse, mark, road, field }, items);
    }

    [Theory]
    [InlineData(Shape.Plane, 0f, true)]      // the ground, a road, a bay marking
    [InlineData(Shape.Plane, 170f, true)]    // the same plane turned over
    [InlineData(Shape.Plane, 90f, false)]    // a sign standing up
    [InlineData(Shape.Box, 0f, false)]
    public void Only_planes_lying_flat_count_as_ground(Shape kind, float tiltDegrees, bool expected)
    {
        var m = Matrix4x4.CreateScale(4, 1, 2) * Matrix4x4.CreateRotationX(tiltDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(3, 0, 5);
        Assert.Equal(expected, ShapeBatches.LiesFlat(kind, m));
    }

    [Theory]
    [InlineData(Shape.Plane, 12f, 1f, 8f, 0f, "Flat")]       // a road's plane: casts nothing
    [InlineData(Shape.Box, 40f, 0.1f, 12f, 0f, "Slab")]      // a yard's asphalt slab: with the ground, casts its edge
    [InlineData(Shape.Box, 6f, 0.3f, 1.5f, 0f, "Slab")]      // a paving strip
    [InlineData(Shape.Box, 20f, 0.15f, 0.3f, 0f, "Standing")] // a kerb: too narrow for its height
    [InlineData(Shape.Box, 10f, 0.5f, 10f, 0f, "Standing")]  // a low platform: too thick
    [InlineData(Shape.Box, 40f, 0.1f, 12f, 60f, "Standing")] // a slab tipped up: a board
    [InlineData(Shape.Cylinder, 8f, 0.1f, 8f, 0f, "Standing")]
    [InlineData(Shape.Plane, 2f, 1f, 1f, 90f, "Standing")]   // a sign
    public void Thin_slabs_lying_flat_go_with_the_ground_and_still_cast(Shape kind, float x, float y, float z, float tiltDegrees, string expected)
    {
        var m = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationZ(tiltDegrees * MathF.PI / 180f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 0.05f, 5);
        Assert.Equal(Enum.Parse<ShapeBatches.Layer>(expected), ShapeBatches.LayerOf(kind, m));
    }
}
