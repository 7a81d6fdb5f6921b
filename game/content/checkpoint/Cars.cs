using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Content;

/// <summary>Queued vehicles made of primitives: cars and cash trucks, with spinning wheels, a driver's door and a seated driver.</summary>
public static class Cars
{
    public static readonly Color[] Paints =
    {
        Color.Hex("#C0392B"), Color.Hex("#2E86C1"), Color.Hex("#F4F6F7"), Color.Hex("#27AE60"),
        Color.Hex("#F1C40F"), Color.Hex("#34495E"), Color.Hex("#8E44AD"), Color.Hex("#E67E22"),
    };

    private static readonly Color Glass = new(0.55f, 0.75f, 0.9f, 0.35f);
    private static readonly Color Tyre = Color.Hex("#1B1B1B");
    private static readonly Color Rim = Color.Hex("#B8BEC4");

    /// <summary>What <see cref="Build"/> made: the parts the level wiring needs.</summary>
    public sealed record Parts(SceneObject Root, ActivateInteractable Door, SceneObject Driver, SceneObject[] Wheels, PathMover Mover);

    /// <summary>A car (or a truck) facing -Z with its centre on the ground at <paramref name="at"/>.</summary>
    public static Parts Build(SceneObject parent, string name, Vector3 at, Color paint, DriverLook driver, bool truck)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = at;
        var mover = root.AddComponent<PathMover>();
        mover.Speed = 6f;
        mover.Acceleration = 3.5f;
        mover.Enabled = false;
        root.AddComponent<Body>().IsKinematic = true;

        float length = truck ? 6.4f : 4.4f, width = truck ? 2.3f : 1.9f;
        var body = truck ? TruckBody(root, paint, length, width) : CarBody(root, paint, length, width);
        var solid = root.AddComponent<BoxCollider>();
        solid.Size = new Vector3(width - 0.1f, truck ? 2.9f : 1.4f, length);
        solid.Center = new Vector3(0, solid.Size.Y / 2 + 0.1f, 0);

        var wheels = Wheels(root, length, width, truck);
        float cabZ = truck ? -length / 2 + 1.1f : -0.25f;
        var seated = Figures.SeatedDriver(root, driver, new Vector3(-width / 2 + 0.5f, truck ? 1.05f : 0.55f, cabZ + 0.05f));
        var door = Door(root, paint, width, truck ? new Vector3(0, 1.0f, cabZ - 0.65f) : new Vector3(0, 0.42f, -0.85f),
            truck ? new Vector2(1.25f, 1.2f) : new Vector2(1.15f, 0.78f));
        _ = body;
        return new Parts(root, door, seated, wheels, mover);
    }

    private static SceneObject CarBody(SceneObject root, Color paint, float length, float width)
    {
        var body = new SceneObject("Body", root);
        World.Box(body, "Chassis", new Vector3(0, 0.62f, 0), new Vector3(width, 0.62f, length), paint);
        World.Box(body, "Bumper_F", new Vector3(0, 0.42f, -length / 2 - 0.04f), new Vector3(width * 0.96f, 0.22f, 0.12f), Color.Hex("#2C2C2C"));
        World.Box(body, "Bumper_R", new Vector3(0, 0.42f, length / 2 + 0.04f), new Vector3(width * 0.96f, 0.22f, 0.12f), Color.Hex("#2C2C2C"));
        World.Box(body, "Cabin", new Vector3(0, 1.2f, 0.15f), new Vector3(width * 0.84f, 0.56f, length * 0.5f), Glass);
        World.Box(body, "Roof", new Vector3(0, 1.5f, 0.15f), new Vector3(width * 0.86f, 0.06f, length * 0.5f), paint);
        foreach (var (n, x, z) in new[] { ("PillarFL", -1f, -1f), ("PillarFR", 1f, -1f), ("PillarRL", -1f, 1f), ("PillarRR", 1f, 1f) })
            World.Box(body, n, new Vector3(x * width * 0.41f, 1.2f, 0.15f + z * length * 0.24f), new Vector3(0.07f, 0.56f, 0.07f), paint.Scale(0.8f));
        Lamps(body, length, width, 0.66f);
        World.Box(body, "Plate", new Vector3(0, 0.5f, length / 2 + 0.11f), new Vector3(0.52f, 0.12f, 0.02f), Color.Hex("#F7F3D2"));
        return body;
    }

    private static SceneObject TruckBody(SceneObject root, Color paint, float length, float width)
    {
        var body = new SceneObject("Body", root);
        float cabLength = 1.9f;
        float cabZ = -length / 2 + cabLength / 2;
        World.Box(body, "Frame", new Vector3(0, 0.7f, 0), new Vector3(width * 0.9f, 0.3f, length), Color.Hex("#2C2C2C"));
        World.Box(body, "Cab", new Vector3(0, 1.45f, cabZ), new Vector3(width, 1.3f, cabLength), paint);
        World.Box(body, "Windscreen", new Vector3(0, 1.75f, cabZ - cabLength / 2 - 0.01f), new Vector3(width * 0.86f, 0.6f, 0.04f), Glass);
        World.Box(body, "SideWindow", new Vector3(-width / 2 - 0.01f, 1.78f, cabZ + 0.2f), new Vector3(0.04f, 0.5f, 0.8f), Glass);
        World.Box(body, "Cargo", new Vector3(0, 1.75f, cabZ + cabLength / 2 + (length - cabLength) / 2 + 0.05f),
            new Vector3(width, 2.2f, length - cabLength - 0.1f), Color.Hex("#D7DBDD"));
        World.Box(body, "CargoStripe", new Vector3(-width / 2 - 0.01f, 1.5f, 0.95f), new Vector3(0.02f, 0.35f, length - cabLength - 0.4f), paint);
        World.Box(body, "CargoStripeR", new Vector3(width / 2 + 0.01f, 1.5f, 0.95f), new Vector3(0.02f, 0.35f, length - cabLength - 0.4f), paint);
        Lamps(body, length, width, 0.9f);
        return body;
    }

    private static void Lamps(SceneObject body, float length, float width, float y)
    {
        var head = new Color(1f, 0.97f, 0.8f);
        var tail = new Color(0.9f, 0.1f, 0.08f);
        foreach (float side in new[] { -1f, 1f })
        {
            World.Box(body, side < 0 ? "HeadlampL" : "HeadlampR", new Vector3(side * width * 0.36f, y, -length / 2 - 0.01f),
                new Vector3(0.3f, 0.12f, 0.04f), head).Emissive = true;
            World.Box(body, side < 0 ? "TaillampL" : "TaillampR", new Vector3(side * width * 0.38f, y, length / 2 + 0.01f),
                new Vector3(0.26f, 0.12f, 0.04f), tail).Emissive = true;
        }
    }

    private static SceneObject[] Wheels(SceneObject root, float length, float width, bool truck)
    {
        float r = truck ? 0.5f : 0.36f;
        float axle = length / 2 - (truck ? 1.0f : 0.8f);
        var list = new List<SceneObject>();
        foreach (var (n, x, z) in new[] { ("Wheel_FL", -1f, -1f), ("Wheel_FR", 1f, -1f), ("Wheel_RL", -1f, 1f), ("Wheel_RR", 1f, 1f) })
        {
            var wheel = new SceneObject(n, root);
            wheel.Transform.LocalPosition = new Vector3(x * (width / 2 - 0.08f), r, z * axle);
            var spin = wheel.AddComponent<Spinner>();
            spin.Axis = Vector3.UnitX;
            // A car at 6 m/s turns a 0.36 m wheel about 950 degrees a second; a little slower reads better.
            spin.DegreesPerSecond = -600f;
            spin.Enabled = false;
            var tyre = World.Shape(wheel, "Tyre", Shape.Cylinder, Vector3.Zero, new Vector3(2 * r, 0.26f, 2 * r), Tyre);
            tyre.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var hub = World.Shape(wheel, "Hub", Shape.Cylinder, new Vector3(x * 0.14f, 0, 0), new Vector3(r * 1.1f, 0.03f, r * 1.1f), Rim);
            hub.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            World.Box(wheel, "Spoke", new Vector3(x * 0.15f, 0, 0), new Vector3(0.03f, r * 1.5f, 0.09f), Color.Hex("#505A63"));
            World.Box(wheel, "Spoke2", new Vector3(x * 0.15f, 0, 0), new Vector3(0.03f, 0.09f, r * 1.5f), Color.Hex("#505A63"));
            list.Add(wheel);
        }
        return list.ToArray();
    }

    /// <summary>The driver's door on the left (-X) side: a hinge at its front edge and the door panel with its collider.</summary>
    private static ActivateInteractable Door(SceneObject root, Color paint, float width, Vector3 frontEdge, Vector2 size)
    {
        var hinge = new SceneObject("DoorHinge", root);
        hinge.Transform.LocalPosition = new Vector3(-width / 2 - 0.03f, frontEdge.Y, frontEdge.Z);
        var door = new SceneObject("CarDoor", hinge);
        door.Transform.LocalPosition = new Vector3(0, size.Y / 2, size.X / 2);
        var panel = door.AddComponent<ShapeRenderer>();
        panel.Shape = Shape.Box;
        panel.Size = new Vector3(0.07f, size.Y, size.X);
        panel.Color = paint.Scale(0.92f);
        World.Box(door, "Handle", new Vector3(-0.05f, size.Y * 0.2f, size.X * 0.3f), new Vector3(0.04f, 0.05f, 0.18f), Color.Hex("#CCCCCC"));
        var collider = door.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.14f, size.Y, size.X);
        collider.Enabled = false;
        var interact = door.AddComponent<ActivateInteractable>();
        interact.IsDoor = true;
        interact.Prompt = "Open the car door";
        interact.ClosePrompt = "Close the car door";
        interact.Hinge = hinge.Transform;
        interact.OpenAngles = new Vector3(0, -70, 0);
        interact.Enabled = false;
        return interact;
    }
}
