/*
 * Checks how NodeMotion finds, for a node and a frame number, the lowest object in its parent
 * chain that has moved lately. The tests build a small parent chain, ask once so that the starting
 * places are known, change a transform, then ask again with a later frame number. Frame numbers
 * are passed in by hand, so the hold and the forgetting can be tested without running a loop.
 */
using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Core;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Render;

public class NodeMotionTests
{
    /// <summary>
    /// Counted in the same frame numbers that the tests pass to LowestMoving.
    /// </summary>
    private const long Hold = 10;

    // A car carrying a seat carrying a driver's head, as the window host sees a moving group.
    private static (NodeMotion motion, SceneObject car, SceneObject seat, SceneObject head, NodeMotion.Node headNode) Chain()
    {
        _ = new TestWorld();
        var car = new SceneObject("Car");
        var seat = new SceneObject("Seat", car);
        var head = new SceneObject("Head", seat);
        var motion = new NodeMotion();
        return (motion, car, seat, head, motion.For(head.Transform));
    }

    [Theory]
    [InlineData("nothing", null)]
    [InlineData("car", "Car")]
    [InlineData("seat", "Seat")]
    [InlineData("head", "Head")]
    [InlineData("car and head", "Head")]
    [InlineData("car set again to where it is", null)]
    [InlineData("seat given another parent", "Seat")]
    public void The_lowest_object_that_moved_decides_the_group(string what, string? expected)
    {
        var (motion, car, seat, head, headNode) = Chain();
        // The first question records where each object stands; a change made before it would count
        // as the starting place, not as a move.
        Assert.Null(motion.LowestMoving(headNode, 1, Hold));
        switch (what)
        {
            case "car": car.Transform.LocalPosition += new Vector3(1, 0, 0); break;
            case "seat": seat.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0); break;
            case "head": head.Transform.LocalScale = new Vector3(1, 1.1f, 1); break;
            case "car and head":
                car.Transform.LocalPosition += new Vector3(1, 0, 0);
                head.Transform.LocalPosition += new Vector3(0, 0.1f, 0);
                break;
            // Writing an equal value is no move: the outcome hangs on the pose, not on the setter
            // having run.
            case "car set again to where it is": car.Transform.LocalPosition = car.Transform.LocalPosition; break;
            // With keepWorld false the seat's local pose stays as it was, so the new parent alone
            // must make it count as moving.
            case "seat given another parent": seat.Transform.SetParent(new SceneObject("Van").Transform, keepWorld: false); break;
        }
        Assert.Equal(expected, motion.LowestMoving(headNode, 2, Hold)?.Transform.Object.Name);
    }

    [Fact]
    public void An_object_that_stopped_counts_as_moving_for_the_hold_and_then_as_still()
    {
        var (motion, car, _, _, headNode) = Chain();
        motion.LowestMoving(headNode, 1, Hold);
        car.Transform.LocalPosition += new Vector3(1, 0, 0);
        Assert.Equal("Car", motion.LowestMoving(headNode, 2, Hold)?.Transform.Object.Name);
        Assert.Equal("Car", motion.LowestMoving(headNode, 2 + Hold - 1, Hold)?.Transform.Object.Name);
        // Moved at frame 2 with a hold of 10: frame 11 is 9 later and still moving, frame 12 is 10
        // later and still.
        Assert.Null(motion.LowestMoving(headNode, 2 + Hold, Hold));
    }

    [Fact]
    public void Nodes_nobody_asked_about_are_forgotten()
    {
        var (motion, _, _, _, headNode) = Chain();
        var other = motion.For(new SceneObject("Lamp").Transform);
        motion.LowestMoving(headNode, 5, Hold);
        other.Check(1);
        // Car, seat and head, which came with the head's node, plus the lamp.
        Assert.Equal(4, motion.Count);
        // The lamp was last checked at frame 1 and goes; the head's chain was asked about at frame
        // 5 and stays.
        motion.ForgetUnseenSince(3);
        Assert.Equal(3, motion.Count);
        Assert.Same(headNode, motion.For(headNode.Transform));
    }

    [Fact]
    public void Nodes_made_in_the_load_wait_for_their_first_show_and_following_it_then_makes_nothing()
    {
        _ = new TestWorld();
        var car = new SceneObject("Car");
        var head = new SceneObject("Head", new SceneObject("Seat", car));
        var motion = new NodeMotion();
        motion.Adopt(head.Transform);
        Assert.Equal(3, motion.Count);
        // Hidden for a long while: nobody asks about it, and it is still kept.
        motion.ForgetUnseenSince(1000);
        Assert.Equal(3, motion.Count);
        // Placed before it first shows: that is no move.
        car.Transform.LocalPosition += new Vector3(5, 0, 0);
        var node = motion.For(head.Transform);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Nothing else stands between the two readings, as an assert there could allocate and
        // spoil the count.
        var moving = motion.LowestMoving(node, 1001, Hold);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(moving);
        Assert.Equal(0, used);
        Assert.Equal(3, motion.Count);
        // After that it moves as any other.
        car.Transform.LocalPosition += new Vector3(1, 0, 0);
        Assert.Equal("Car", motion.LowestMoving(node, 1002, Hold)?.Transform.Object.Name);
    }
}
