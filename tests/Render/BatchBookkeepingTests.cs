using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Render;

/// <summary>
/// What the window's batches keep for each shape is made in the scene's load: shapes that show
/// for the first time during play (a car coming in, the fight's people) make no garbage when the
/// batches start following them.
/// </summary>
public class BatchBookkeepingTests
{
    [Theory]
    [InlineData(false)] // stands where it was put in the load
    [InlineData(true)]  // moved before it shows, and driving while it shows
    public void Shapes_adopted_in_the_load_are_followed_without_allocating_when_they_first_show(bool moving)
    {
        // The first run in the process meets the batches' one-time setup (static tables, first calls),
        // which other tests running in any order may or may not have done already: measure the second.
        FollowNewShapes(moving);
        var (used, merged) = FollowNewShapes(moving);
        Assert.Equal(0, used);
        Assert.Equal(0, merged);
    }

    private static (long Used, int Merged) FollowNewShapes(bool moving)
    {
        var world = new TestWorld();
        var engine = world.Engine;
        var car = new SceneObject("Car");
        for (int i = 0; i < 12; i++)
        {
            var part = new SceneObject($"Part{i}", i < 6 ? car : car.Transform.GetChild(i - 6).Object);
            var shape = part.AddComponent<ShapeRenderer>();
            shape.Shape = i % 3 == 0 ? Shape.Cylinder : Shape.Box;
            part.Transform.LocalPosition = new Vector3(i * 0.3f, 0.5f, 0);
        }
        car.SetActive(false);
        world.Step();
        var batches = new ShapeBatches();
        batches.Adopt(engine.FindComponents<ShapeRenderer>(includeInactive: true));

        if (moving) car.Transform.LocalPosition = new Vector3(20, 0, 0);
        car.SetActive(true);
        world.Step();
        Assert.Equal(12, engine.Rendering.Shapes.Count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Fewer frames than a shape waits before it is baked: the following alone is measured.
        for (int frame = 0; frame < ShapeBatches.FirstSettleFrames - 2; frame++)
        {
            if (moving) car.Transform.LocalPosition += new Vector3(0, 0, 0.1f);
            batches.Update(engine.Rendering.Shapes, new Vector3(0, 1.7f, 10), 600f, 0.1f);
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before, batches.MergedShapes);
    }
}
