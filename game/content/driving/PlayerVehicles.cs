/*
 * Assembles the two drivable police vehicles, a car and a van, from shared private steps.
 * PoliceCar and PoliceVan each make a tagged root with a solid box, hang bodywork, light bar,
 * lamps, wheels and parking markers on it, then add the driver's door and a hidden driver. Finish
 * must come after the wheels and markers, because it searches the root for them and links them to
 * the controller it creates. The caller receives the finished parts as a BuiltVehicle.
 */
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Driving;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Driving;

/// <summary>A drivable vehicle as built: its root, controller, doors and seat.</summary>
public sealed record BuiltVehicle(SceneObject Root, CarController Car, Body Body, SceneObject DriverDoor, SceneObject Driver)
{
    /// <summary>The van's loading doors (empty for the car).</summary>
    public SceneObject? BackDoors { get; init; }
}

/// <summary>
/// The police car and the police van, in the bodywork of <see cref="Bodywork"/>. Each is a physics body
/// whose solid box carries the tag "Player", with a car controller, four wheels, a driver's door,
/// a driver figure (hidden until someone drives) and four parking markers at its corners.
/// Both face -Z.
/// </summary>
public static class PlayerVehicles
{
    public static readonly Color PoliceWhite = new(0.93f, 0.94f, 0.96f);
    public static readonly Color PoliceBlue = new(0.09f, 0.22f, 0.6f);

    /// <summary>
    /// Markers writes this tag and Finish finds the markers by it, so both must keep using the same
    /// constant.
    /// </summary>
    public const string MarkerTag = "ParkingPoints";

    public static BuiltVehicle PoliceCar(SceneObject parent, string name, Vector3 position, float yaw, Livery? livery = null)
    {
        var paint = livery != null ? Paintwork.Of(livery) : new Paintwork(PoliceWhite, PoliceBlue, PoliceBlue);
        // The box reaches from 0.95 - 0.65 = 0.3 to 1.6 above the root, so it clears the ground
        // while the wheels reach down to it.
        var root = Root(parent, name, position, yaw, new Vector3(0, 0.95f, 0), new Vector3(2.0f, 1.3f, 4.5f));
        var built = Bodywork.PoliceCar(new SceneObject("Body", root), paint, "POLICE 12", "DriverDoor");
        LightBar(root, new Vector3(0, 1.62f, 0.25f), 1.2f);
        Lamps.Vehicle(root, beamRange: 30f);
        // Axles at -1.35 and 1.35 lie 2.7 apart, the wheelbase given to Finish below; change the
        // two together.
        Wheels(root, 0.85f, -1.35f, 1.35f, 0.36f);
        Markers(root, 0.78f, 1.95f);
        var door = Door(built);
        var driver = People.SeatedOfficer(root, "PoliceDriver", built.Seat);
        driver.SetActive(false);
        return Finish(root, door, driver, maxSpeed: 15f, wheelbase: 2.7f);
    }

    public static BuiltVehicle PoliceVan(SceneObject parent, string name, Vector3 position, float yaw, Livery? livery = null)
    {
        var paint = livery != null ? Paintwork.Of(livery) : new Paintwork(PoliceWhite, PoliceBlue, PoliceWhite);
        // Centred 0.1 behind the root, the box runs from z = -2.8 to 3.0 and so encloses the
        // loading doors at 2.85.
        var root = Root(parent, name, position, yaw, new Vector3(0, 1.35f, 0.1f), new Vector3(2.3f, 2.3f, 5.8f));
        var built = Bodywork.PoliceVan(new SceneObject("Body", root), paint, "POLICE 40", "DriverDoor");
        LightBar(root, new Vector3(0, 2.36f, -1.68f), 1.5f);
        Lamps.Vehicle(root, beamRange: 30f);
        Wheels(root, 0.98f, -1.9f, 1.9f, 0.42f);
        Markers(root, 0.9f, 2.6f);

        var backDoors = new SceneObject("BackDoors", root);
        // Each leaf hangs from a hinge at its outer edge, so turning the hinge swings the leaf.
        // The left one spans 0.01 to 1.07 from its hinge at -1.08, ending at x = -0.01; the right
        // one mirrors it, which leaves a 2 cm gap in the middle.
        backDoors.Transform.LocalPosition = new Vector3(0, 0, 2.85f);
        var leftHinge = new SceneObject("LeftHinge", backDoors);
        leftHinge.Transform.LocalPosition = new Vector3(-1.08f, 0, 0);
        LoadingLeaf(World.Box(leftHinge, "Leaf", new Vector3(0.54f, 1.62f, 0), new Vector3(1.06f, 1.6f, 0.06f), paint.Paint));
        World.Box(leftHinge, "Handle", new Vector3(0.95f, 1.5f, 0.04f), new Vector3(0.05f, 0.18f, 0.03f), Bodywork.Chrome);
        var rightHinge = new SceneObject("RightHinge", backDoors);
        rightHinge.Transform.LocalPosition = new Vector3(1.08f, 0, 0);
        LoadingLeaf(World.Box(rightHinge, "Leaf", new Vector3(-0.54f, 1.62f, 0), new Vector3(1.06f, 1.6f, 0.06f), paint.Paint));

        var door = Door(built);
        var driver = People.SeatedOfficer(root, "VanDriver", built.Seat);
        driver.SetActive(false);
        // The wheelbase matches the axles at -1.9 and 1.9. Being over 3, it also makes
        // DrivingRig.Build choose the longer, higher chase view, which the car's 2.7 does not.
        var result = Finish(root, door, driver, maxSpeed: 13f, wheelbase: 3.8f);
        result.Car.Acceleration = 5f;
        // The copy shares the same root, car and body objects; only the BackDoors reference is
        // added.
        return result with { BackDoors = backDoors };
    }

    /// <summary>A loading door's leaf: the prisoners walk past it, the walking officer's eyes keep out of it.</summary>
    private static void LoadingLeaf(ShapeRenderer leaf) => leaf.Object.AddComponent<ViewBlocker>().Size = leaf.Size;

    /// <summary>
    /// Position and yaw are relative to the parent. Yaw is in degrees, and 90 turns the front from
    /// -Z to -X.
    /// </summary>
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

    /// <summary>
    /// Expects wheels and markers to be on the root already; any added later would get no link to
    /// the car or the manager.
    /// </summary>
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
        // Looks at direct children only, so a marker nested deeper would be left out.
        foreach (var t in root.Transform.Children)
            if (t.Object.Tag == MarkerTag) markers.Add(t.Object);
        manager.Parking_Points = markers.ToArray();
        foreach (var w in root.GetComponentsInChildren<Wheel>(includeInactive: true)) w.Car = car;
        return new BuiltVehicle(root, car, body, door, driver);
    }

    private static void LightBar(SceneObject root, Vector3 at, float width)
    {
        var (red, blue) = Bodywork.LightBar(root, at, width);
        // The flasher goes on the object that holds the red lamp, so that lamp must have a parent.
        var flash = red.Object.Parent!.AddComponent<LightBarFlash>();
        flash.Red = red;
        flash.Blue = blue;
    }

    private static void Wheels(SceneObject root, float x, float front, float back, float radius)
    {
        // Front wheels take the negative z because the vehicle faces -Z, and only they steer.
        foreach (var (n, px, pz, steers) in new[] { ("FL", -x, front, true), ("FR", x, front, true), ("RL", -x, back, false), ("RR", x, back, false) })
        {
            var w = new SceneObject("Wheel_" + n, root);
            // The centre sits one radius up, so the tyre just touches the root's ground level.
            w.Transform.LocalPosition = new Vector3(px, radius, pz);
            var wheel = w.AddComponent<Wheel>();
            wheel.Radius = radius;
            wheel.Steers = steers;
            Bodywork.WheelShapes(w, radius, 0.28f, px < 0 ? -1f : 1f);
        }
    }

    private static void Markers(SceneObject root, float x, float z)
    {
        int i = 0;
        // Numbered 0 to 3 as front left, front right, back left, back right.
        foreach (var (px, pz) in new[] { (-x, -z), (x, -z), (-x, z), (x, z) })
        {
            var m = new SceneObject($"ParkingPoint_{i++}", root) { Tag = MarkerTag };
            m.Transform.LocalPosition = new Vector3(px, 0.6f, pz);
            m.AddComponent<ParkingPoint>();
            m.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        }
    }

    /// <summary>
    /// The driver's door: the body's door leaf, with a solid box of its own (what the walking
    /// player aims at) a little proud of it. It swings open on its hinge when used and closes
    /// again behind the driver.
    /// </summary>
    private static SceneObject Door(Bodywork.Built built)
    {
        var leaf = built.Leaf;
        var panel = leaf.Find("Panel")!.GetComponent<ShapeRenderer>()!;
        var window = leaf.Find("Window")!.GetComponent<ShapeRenderer>()!;
        // Heights are measured from the leaf's origin, taking the panel as centred there. A panel
        // 0.8 high with a 0.4 high window centred at 0.6 gives bottom -0.4 and top 0.8, so a box
        // 1.2 high centred at 0.2.
        float bottom = -panel.Size.Y / 2, top = window.Transform.LocalPosition.Y + window.Size.Y / 2;
        var box = leaf.AddComponent<BoxCollider>();
        box.Center = new Vector3(-0.06f, (top + bottom) / 2, 0);
        box.Size = new Vector3(0.22f, top - bottom, panel.Size.Z);
        leaf.AddComponent<DoorSwing>().Hinge = built.Hinge.Transform;
        return leaf;
    }
}
