using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Content;

/// <summary>A drivable vehicle as built: its root, controller, doors and seat.</summary>
public sealed record BuiltVehicle(SceneObject Root, CarController Car, Body Body, SceneObject DriverDoor, SceneObject Driver)
{
    /// <summary>The van's loading doors (empty for the car).</summary>
    public SceneObject? BackDoors { get; init; }
}

/// <summary>
/// The police car and the police van, built from boxes and cylinders. Each is a physics body
/// whose solid box carries the tag "Player", with a car controller, four wheels, a driver's door,
/// a driver figure (hidden until someone drives) and four parking markers at its corners.
/// Both face -Z.
/// </summary>
public static class PlayerVehicles
{
    public static readonly Color PoliceWhite = new(0.93f, 0.94f, 0.96f);
    public static readonly Color PoliceBlue = new(0.09f, 0.22f, 0.6f);
    public static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    public static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Rim = new(0.72f, 0.74f, 0.78f);

    public const string MarkerTag = "ParkingPoints";

    public static BuiltVehicle PoliceCar(SceneObject parent, string name, Vector3 position, float yaw, Livery? livery = null)
    {
        var body = livery?.Body ?? PoliceWhite;
        var trim = livery?.Trim ?? PoliceBlue;
        var root = Root(parent, name, position, yaw, new Vector3(0, 0.95f, 0), new Vector3(2.0f, 1.3f, 4.5f));
        World.Box(root, "Chassis", new Vector3(0, 0.72f, 0), new Vector3(1.9f, 0.62f, 4.4f), body);
        World.Box(root, "Hood", new Vector3(0, 1.06f, -1.55f), new Vector3(1.86f, 0.08f, 1.25f), trim);
        World.Box(root, "Boot", new Vector3(0, 1.06f, 1.75f), new Vector3(1.86f, 0.08f, 0.85f), trim);
        World.Box(root, "Cabin", new Vector3(0, 1.36f, 0.2f), new Vector3(1.7f, 0.56f, 2.2f), Glass);
        World.Box(root, "Roof", new Vector3(0, 1.66f, 0.2f), new Vector3(1.72f, 0.06f, 2.0f), body);
        World.Box(root, "StripeLeft", new Vector3(-0.955f, 0.78f, 0), new Vector3(0.02f, 0.16f, 4.3f), trim);
        World.Box(root, "StripeRight", new Vector3(0.955f, 0.78f, 0), new Vector3(0.02f, 0.16f, 4.3f), trim);
        LightBar(root, new Vector3(0, 1.75f, 0.25f), 1.2f);
        Lamps(root, 0.78f, -2.21f, 2.21f, 0.62f);
        World.Box(root, "Bumper", new Vector3(0, 0.5f, -2.22f), new Vector3(1.92f, 0.2f, 0.08f), new Color(0.2f, 0.2f, 0.22f));
        Wheels(root, 0.85f, -1.35f, 1.35f, 0.36f);
        Markers(root, 0.78f, 1.95f);
        var door = Door(root, body, new Vector3(-0.99f, 1.0f, -0.25f), new Vector3(0.1f, 0.9f, 1.15f));
        var driver = People.SeatedOfficer(root, "PoliceDriver", new Vector3(-0.42f, 0.75f, 0.15f));
        driver.SetActive(false);
        return Finish(root, door, driver, maxSpeed: 15f, wheelbase: 2.7f);
    }

    public static BuiltVehicle PoliceVan(SceneObject parent, string name, Vector3 position, float yaw, Livery? livery = null)
    {
        var body = livery?.Body ?? PoliceWhite;
        var trim = livery?.Trim ?? PoliceBlue;
        var root = Root(parent, name, position, yaw, new Vector3(0, 1.35f, 0.1f), new Vector3(2.3f, 2.3f, 5.8f));
        World.Box(root, "Chassis", new Vector3(0, 0.62f, 0.1f), new Vector3(2.2f, 0.5f, 5.7f), new Color(0.25f, 0.26f, 0.3f));
        World.Box(root, "Cab", new Vector3(0, 1.35f, -2.05f), new Vector3(2.2f, 1.0f, 1.5f), body);
        World.Box(root, "Windscreen", new Vector3(0, 1.65f, -2.81f), new Vector3(2.0f, 0.6f, 0.04f), Glass);
        World.Box(root, "SideWindow", new Vector3(-1.105f, 1.65f, -2.0f), new Vector3(0.02f, 0.5f, 0.9f), Glass);
        World.Box(root, "SideWindowR", new Vector3(1.105f, 1.65f, -2.0f), new Vector3(0.02f, 0.5f, 0.9f), Glass);
        World.Box(root, "CabRoof", new Vector3(0, 2.2f, -1.75f), new Vector3(2.2f, 0.7f, 2.1f), body);
        // The prisoners' compartment: walls, roof and floor around an open back.
        World.Box(root, "CargoLeft", new Vector3(-1.07f, 1.55f, 0.95f), new Vector3(0.06f, 1.9f, 3.7f), body);
        World.Box(root, "CargoRight", new Vector3(1.07f, 1.55f, 0.95f), new Vector3(0.06f, 1.9f, 3.7f), body);
        World.Box(root, "CargoRoof", new Vector3(0, 2.52f, 0.95f), new Vector3(2.2f, 0.06f, 3.7f), body);
        World.Box(root, "CargoFloor", new Vector3(0, 0.9f, 0.95f), new Vector3(2.1f, 0.06f, 3.7f), new Color(0.35f, 0.36f, 0.38f));
        World.Box(root, "Bench", new Vector3(0.7f, 1.15f, 1.0f), new Vector3(0.5f, 0.45f, 3.0f), new Color(0.3f, 0.32f, 0.36f));
        World.Box(root, "StripeLeft", new Vector3(-1.105f, 1.2f, 0.1f), new Vector3(0.02f, 0.22f, 5.6f), trim);
        World.Box(root, "StripeRight", new Vector3(1.105f, 1.2f, 0.1f), new Vector3(0.02f, 0.22f, 5.6f), trim);
        World.Box(root, "Grille", new Vector3(0, 1.0f, -2.82f), new Vector3(1.6f, 0.35f, 0.04f), new Color(0.15f, 0.15f, 0.17f));
        LightBar(root, new Vector3(0, 2.6f, -2.2f), 1.5f);
        Lamps(root, 0.85f, -2.83f, 2.83f, 0.85f);
        Wheels(root, 0.98f, -1.9f, 1.9f, 0.42f);
        Markers(root, 0.9f, 2.6f);

        var backDoors = new SceneObject("BackDoors", root);
        backDoors.Transform.LocalPosition = new Vector3(0, 0, 2.85f);
        var leftHinge = new SceneObject("LeftHinge", backDoors);
        leftHinge.Transform.LocalPosition = new Vector3(-1.08f, 0, 0);
        World.Box(leftHinge, "Leaf", new Vector3(0.54f, 1.55f, 0), new Vector3(1.06f, 1.9f, 0.06f), body);
        var rightHinge = new SceneObject("RightHinge", backDoors);
        rightHinge.Transform.LocalPosition = new Vector3(1.08f, 0, 0);
        World.Box(rightHinge, "Leaf", new Vector3(-0.54f, 1.55f, 0), new Vector3(1.06f, 1.9f, 0.06f), body);

        var door = Door(root, body, new Vector3(-1.14f, 1.3f, -2.05f), new Vector3(0.1f, 1.1f, 1.1f));
        var driver = People.SeatedOfficer(root, "VanDriver", new Vector3(-0.5f, 1.0f, -1.85f));
        driver.SetActive(false);
        var built = Finish(root, door, driver, maxSpeed: 13f, wheelbase: 3.8f);
        built.Car.Acceleration = 5f;
        return built with { BackDoors = backDoors };
    }

    private static SceneObject Root(SceneObject parent, string name, Vector3 position, float yaw, Vector3 boxCenter, Vector3 boxSize)
    {
        var root = new SceneObject(name, parent) { Tag = "Player" };
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var box = root.AddComponent<BoxCollider>();
        box.Center = boxCenter;
        box.Size = boxSize;
        return root;
    }

    private static BuiltVehicle Finish(SceneObject root, SceneObject door, SceneObject driver, float maxSpeed, float wheelbase)
    {
        var body = root.AddComponent<Body>();
        body.LinearDrag = GamePlayManager.DrivingVehicleDrag;
        var car = root.AddComponent<CarController>();
        car.Body = body;
        car.MaxSpeed = maxSpeed;
        car.Wheelbase = wheelbase;
        var manager = root.AddComponent<Vehicle_Manager>();
        var markers = new List<SceneObject?>();
        foreach (var t in root.Transform.Children)
            if (t.Object.Tag == MarkerTag) markers.Add(t.Object);
        manager.Parking_Points = markers.ToArray();
        foreach (var w in root.GetComponentsInChildren<Wheel>(includeInactive: true)) w.Car = car;
        return new BuiltVehicle(root, car, body, door, driver);
    }

    private static void LightBar(SceneObject root, Vector3 at, float width)
    {
        var bar = new SceneObject("LightBar", root);
        bar.Transform.LocalPosition = at;
        World.Box(bar, "Base", Vector3.Zero, new Vector3(width, 0.08f, 0.32f), new Color(0.15f, 0.15f, 0.17f));
        var red = World.Box(bar, "Red", new Vector3(-width * 0.26f, 0.1f, 0), new Vector3(width * 0.46f, 0.14f, 0.26f), new Color(1f, 0.12f, 0.1f));
        var blue = World.Box(bar, "Blue", new Vector3(width * 0.26f, 0.1f, 0), new Vector3(width * 0.46f, 0.14f, 0.26f), new Color(0.15f, 0.35f, 1f));
        red.Emissive = true;
        blue.Emissive = true;
        var flash = bar.AddComponent<LightBarFlash>();
        flash.Red = red;
        flash.Blue = blue;
    }

    private static void Lamps(SceneObject root, float y, float front, float back, float spread)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            var head = World.Box(root, s < 0 ? "HeadlightL" : "HeadlightR", new Vector3(s * spread, y, front), new Vector3(0.36f, 0.16f, 0.04f), new Color(1f, 0.97f, 0.85f));
            head.Emissive = true;
            var tail = World.Box(root, s < 0 ? "TaillightL" : "TaillightR", new Vector3(s * spread, y, back), new Vector3(0.3f, 0.16f, 0.04f), new Color(0.85f, 0.08f, 0.06f));
            tail.Emissive = true;
        }
    }

    private static void Wheels(SceneObject root, float x, float front, float back, float radius)
    {
        foreach (var (n, px, pz, steers) in new[] { ("FL", -x, front, true), ("FR", x, front, true), ("RL", -x, back, false), ("RR", x, back, false) })
        {
            var w = new SceneObject("Wheel_" + n, root);
            w.Transform.LocalPosition = new Vector3(px, radius, pz);
            var wheel = w.AddComponent<Wheel>();
            wheel.Radius = radius;
            wheel.Steers = steers;
            var tyre = World.Shape(w, "Tyre", Shape.Cylinder, Vector3.Zero, new Vector3(radius * 2, 0.3f, radius * 2), Tyre);
            tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            // A spoke across the hub, so the wheel is seen to turn.
            var side = px < 0 ? -1f : 1f;
            World.Box(w, "Spoke", new Vector3(side * 0.155f, 0, 0), new Vector3(0.02f, radius * 1.3f, 0.12f), Rim);
            World.Shape(w, "Hub", Shape.Cylinder, new Vector3(side * 0.152f, 0, 0), new Vector3(radius * 0.8f, 0.01f, radius * 0.8f), Rim)
                .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        }
    }

    private static void Markers(SceneObject root, float x, float z)
    {
        int i = 0;
        foreach (var (px, pz) in new[] { (-x, -z), (x, -z), (-x, z), (x, z) })
        {
            var m = new SceneObject($"ParkingPoint_{i++}", root) { Tag = MarkerTag };
            m.Transform.LocalPosition = new Vector3(px, 0.6f, pz);
            m.AddComponent<ParkingPoint>();
            m.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        }
    }

    /// <summary>The driver's door: a panel standing a little proud of the body, with a solid box of its own (what the walking player aims at).</summary>
    private static SceneObject Door(SceneObject root, Color paint, Vector3 at, Vector3 size)
    {
        var door = World.Box(root, "DriverDoor", at, size, paint).Object;
        float outward = at.X < 0 ? -1f : 1f;
        World.Box(door, "Handle", new Vector3(outward * 0.07f, 0.12f, 0.35f), new Vector3(0.04f, 0.05f, 0.22f), new Color(0.25f, 0.25f, 0.27f));
        World.Box(door, "Window", new Vector3(outward * 0.052f, size.Y * 0.32f, 0), new Vector3(0.01f, size.Y * 0.3f, size.Z * 0.85f), Glass);
        var box = door.AddComponent<BoxCollider>();
        box.Center = new Vector3(outward * 0.06f, 0, 0);
        box.Size = size + new Vector3(0.12f, 0, 0);
        return door;
    }
}
