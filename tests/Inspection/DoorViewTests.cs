using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Kits;

namespace Checkpoint.Tests.Inspection;

public class DoorViewTests
{
    /// <summary>Degrees between two directions.</summary>
    private static float Angle(Vector3 a, Vector3 b)
        => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    // level, car, where the officer stands when he opens the door (from the vehicle's centre)
    [InlineData(2, 0, -2.3f, 1.2f)]    // behind the door, by the rear wheel (where walking up from the booth ends)
    [InlineData(2, 0, -1.7f, -0.3f)]   // close against the door
    [InlineData(4, 1, -4.2f, 0.6f)]    // far out on the apron
    [InlineData(6, 2, -2.4f, 0.2f)]    // the cash truck, beside its load box
    public void Opening_a_drivers_door_frames_the_driver_through_the_opening_with_the_door_beside_him(int level, int carNo, float x, float z)
    {
        var c = new CheckpointFixture(level);
        Level_3_Manager.CarNoToCheck = carNo;
        var car = c.LetInAndArrive();
        var player = WalkingPlayer.Active(c.Engine)!;
        var centre = car.Transform.Position;
        player.Transform.Position = centre + new Vector3(x, 0, z);
        var door = car.CarDoorInteract!;
        var toDoor = door.Transform.Position - player.Transform.Position;
        player.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(-toDoor.X, -toDoor.Z) * 180f / MathF.PI, 0);
        c.Game.Step();

        Assert.True(door.Use());
        c.Game.Advance(1.2f);

        var eye = player.EyePosition;
        var face = car.Driver!.Find("Trunk/Head")!.Transform.Position;
        // The driver's face is in the middle of the view, at a speaking distance, with nothing solid between.
        Assert.True(Angle(player.LookDirection, face - eye) < 3f, $"the view is {Angle(player.LookDirection, face - eye):0.0} degrees off the driver's face");
        Assert.InRange(Vector3.Distance(eye, face), 1.5f, 2.6f);
        Assert.Null(DrawnShapes.Across(c.Engine, eye, face, except: car.Driver));
        // The open door is in view beside him: its outer edge within the picture's width.
        var panel = door.Object.Find("Panel")!.GetComponent<ShapeRenderer>()!;
        var outerEdge = panel.Transform.TransformPoint(new Vector3(0, 0, panel.Size.Z / 2));
        float edge = Angle(player.LookDirection with { Y = 0 }, (outerEdge - eye) with { Y = 0 });
        Assert.True(edge < 45f, $"the open door's edge is {edge:0} degrees off the middle of the picture");
        // And the officer stands back from the bodywork: no wall of paint filling the picture.
        var body = car.Object.GetComponent<Checkpoint.Platform.Physics.BoxCollider>()!;
        float side = centre.X - body.Size.X / 2;
        Assert.True(side - eye.X > 1.3f, $"the eye is {side - eye.X:0.00} m from the vehicle's side");
    }
}
