using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>Queued vehicles: cars and cash trucks in the bodywork style, with spinning wheels, a driver's door on its hinge and a seated driver.</summary>
public static class Cars
{
    /// <summary>
    /// The paint of car <paramref name="car"/> in level <paramref name="level"/>'s queue: three
    /// paints on from the car before it, each level starting at its own place.
    /// </summary>
    public static Color PaintOf(int level, int car) => Bodywork.CarPaint(3 * car + level);

    /// <summary>
    /// What <see cref="Build"/> made: the parts the level wiring needs, and where the officer
    /// stands to speak to the driver through the open door (<see cref="DoorStance"/>, in the
    /// vehicle's own frame) with the driver's face (<see cref="Face"/>) in the middle of his view.
    /// </summary>
    public sealed record Parts(SceneObject Root, ActivateInteractable Door, SceneObject Driver, SceneObject[] Wheels, PathMover Mover,
        Vector3 DoorStance, Transform Face)
    {
        /// <summary>Frames the open door for the walking player: steps him to the stance and turns him to the driver's face.</summary>
        public void FrameDoorFor(WalkingPlayer? player) => player?.Frame(Root.Transform.TransformPoint(DoorStance), Face.Position);
    }

    /// <summary>
    /// How far out from the door's hinge the officer stands at a car's door and at a truck's (whose
    /// driver sits higher, so he steps further back to see up into the cab), and how far behind the
    /// opening's back edge.
    /// </summary>
    public const float StanceOut = 1.7f, TruckStanceOut = 2f, StanceBehind = 0f;

    /// <summary>A car (or a truck) facing -Z with its centre on the ground at <paramref name="at"/>; <paramref name="plate"/> is its registration.</summary>
    public static Parts Build(SceneObject parent, string name, Vector3 at, Color paint, DriverLook driver, bool truck, string plate = "")
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = at;
        var mover = root.AddComponent<PathMover>();
        mover.Speed = 6f;
        mover.Acceleration = 3.5f;
        mover.Enabled = false;
        root.AddComponent<Body>().IsKinematic = true;

        float length = truck ? 6.4f : 4.4f, width = truck ? 2.3f : 1.9f;
        var body = new SceneObject("Body", root);
        var livery = new Paintwork(paint);
        var built = truck ? TruckBody(body, livery, length, width, plate) : Bodywork.Saloon(body, livery, length, width, plate, doorName: "CarDoor");
        var solid = root.AddComponent<BoxCollider>();
        solid.Size = new Vector3(width - 0.1f, truck ? 2.9f : 1.4f, length);
        solid.Center = new Vector3(0, solid.Size.Y / 2 + 0.1f, 0);

        var wheels = Wheels(root, length, width, truck);
        // The truck's wheels reach up past its cab's and load box's lower edges: arches over them.
        if (truck) Bodywork.Arches(body, width, TruckAxleZ, TruckWheelRadius);
        var seated = Figures.SeatedDriver(root, driver, built.Seat);
        var door = Door(built.Leaf, built.Hinge);
        Lamps.Vehicle(root);
        // Out from the side and a little behind the opening, clear of the open leaf ahead of him:
        // he sees the driver through the opening with the door beside him, not a wall of paint.
        var hingeAt = built.Hinge.Transform.LocalPosition;
        float doorLength = built.Leaf.Find("Panel")!.GetComponent<ShapeRenderer>()!.Size.Z;
        var stance = new Vector3(hingeAt.X - (truck ? TruckStanceOut : StanceOut), 0, hingeAt.Z + doorLength + StanceBehind);
        var face = seated.Find("Trunk/Head")?.Transform ?? seated.Transform;
        return new Parts(root, door, seated, wheels, mover, stance, face);
    }

    /// <summary>
    /// A queued car's eye for the officer: true while he stands in front of it, within its width
    /// (and a little to each side) and a short stopping distance ahead, so the car waits for him to
    /// step aside instead of driving through him: it brakes in time to stand a metre short of him.
    /// An officer beside the door is not in the way.
    /// </summary>
    public static Func<bool> WaitsFor(SceneObject car, WalkingPlayer officer)
    {
        var size = car.GetComponent<BoxCollider>()!.Size;
        var mover = car.GetComponent<PathMover>()!;
        float halfWidth = size.X / 2 + 0.35f, nose = size.Z / 2 + 1f, behind = size.Z / 4;
        var body = car.Transform;
        var him = officer.Transform;
        return () =>
        {
            if (!officer.IsActiveAndEnabled) return false;
            var at = body.InverseTransformPoint(him.Position);
            // The car faces -Z: ahead of it is negative Z in its own frame.
            return MathF.Abs(at.X) < halfWidth && at.Z > -(nose + mover.HoldingDistance + 0.3f) && at.Z < behind;
        };
    }

    /// <summary>The cash truck's armoured load box: steel plates, rivets and seams, in this grey.</summary>
    public static readonly Color Armour = Color.Hex("#9AA2A8");

    /// <summary>
    /// The cash truck: a cab in the truck's paint and an armoured box behind it, steel plates held
    /// by rivets with a roof rim, slit windows at its front corners, the company's name and a band
    /// of the paint along its sides, and a pair of heavy doors on strap hinges at its back.
    /// </summary>
    private static Bodywork.Built TruckBody(SceneObject body, Paintwork livery, float length, float width, string plate)
    {
        float cabLength = 1.9f, front = -length / 2, back = length / 2;
        var built = Bodywork.Cab(body, livery, width, front, cabLength, floorY: 0.9f, beltY: 1.55f, roofY: 2.2f, doorLength: 1.2f,
            plate, length, doorName: "CarDoor", noseLength: 0.45f, rake: 0.3f);
        World.Box(body, "Frame", new Vector3(0, 0.7f, 0), new Vector3(width * 0.9f, 0.3f, length), Bodywork.Trim);
        float cargoZ = front + cabLength + (length - cabLength) / 2 + 0.05f;
        var cargoSize = new Vector3(width, 2.2f, length - cabLength - 0.1f);
        Bodywork.Block(body, "Cargo", new Vector3(0, 0.85f + cargoSize.Y / 2, cargoZ), cargoSize, Armour).Tiled(ArmourPlates, ArmourTile);
        // The company's name in the paint where that reads on the steel, else in near-black.
        var ink = Luma(livery.Paint) < 0.3f ? livery.Paint : Color.Hex("#1A1C1F");
        var sign = PictureText.Sign("truck sign", "SECURE TRANSIT", 256, 48, Armour, ink);
        float boxFront = cargoZ - cargoSize.Z / 2;
        foreach (var s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "L" : "R";
            World.Sign(body, "CargoSign" + side, new Vector3(s * (width / 2 + 0.006f), 2.15f, cargoZ + 0.3f),
                cargoSize.Z - 1.4f, 0.5f, s * 90f, sign);
            World.Box(body, s < 0 ? "CargoStripe" : "CargoStripeR", new Vector3(s * (width / 2 + 0.006f), 1.5f, cargoZ),
                new Vector3(0.012f, 0.3f, cargoSize.Z - 0.4f), livery.Paint);
            // A slit of armoured glass at the box's front corner, for the guard inside.
            World.Box(body, "Slit" + side, new Vector3(s * (width / 2 + 0.006f), 2.2f, boxFront + 0.45f), new Vector3(0.012f, 0.14f, 0.5f), Bodywork.WheelWell);
            // A door's strap hinges along the back's outer edge.
            World.Box(body, "DoorStrap" + side, new Vector3(s * (width / 2 - 0.06f), 0.85f + cargoSize.Y / 2, back + 0.012f), new Vector3(0.06f, cargoSize.Y - 0.5f, 0.02f), Bodywork.Trim);
        }
        World.Box(body, "DoorSeam", new Vector3(0, 0.85f + cargoSize.Y / 2, back + 0.008f), new Vector3(0.03f, cargoSize.Y - 0.2f, 0.012f), Bodywork.Trim);
        World.Box(body, "DoorHandle", new Vector3(0.12f, 1.7f, back + 0.02f), new Vector3(0.05f, 0.24f, 0.04f), Bodywork.Chrome);
        Bodywork.TailLamps(body, width * 0.38f, 1.05f, back + 0.01f);
        World.Shape(body, "BumperR", Shape.Capsule, new Vector3(0, 0.75f, back + 0.05f), new Vector3(0.16f, width / 2 - 0.05f, 0.14f), Bodywork.Trim)
            .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Bodywork.Plate(body, "PlateR", new Vector3(0, 0.95f, back + 0.02f), plate);
        return built;
    }

    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>Steel plates with rivets along their seams, laid in tiles of <see cref="ArmourTile"/> (near white: the shape's colour tints it).</summary>
    public static readonly Picture ArmourPlates = Surfaces.ArmourPlates();
    public static readonly System.Numerics.Vector2 ArmourTile = new(1.1f, 1.1f);

    private const float TruckWheelRadius = 0.5f, TruckAxleZ = 6.4f / 2 - 1.0f;

    private static SceneObject[] Wheels(SceneObject root, float length, float width, bool truck)
    {
        float r = truck ? TruckWheelRadius : 0.36f;
        float axle = truck ? TruckAxleZ : length / 2 - 0.8f;
        var wheels = Bodywork.Wheels(root, width / 2 - 0.1f, -axle, axle, r, truck ? 0.32f : 0.24f);
        foreach (var wheel in wheels)
        {
            var spin = wheel.AddComponent<Spinner>();
            spin.Axis = Vector3.UnitX;
            // A car at 6 m/s turns a 0.36 m wheel about 950 degrees a second; a little slower reads better.
            spin.DegreesPerSecond = -600f;
            spin.Enabled = false;
        }
        return wheels;
    }

    /// <summary>The driver's door: the leaf of the body's left side, which the officer opens and closes on its hinge.</summary>
    private static ActivateInteractable Door(SceneObject leaf, SceneObject hinge)
    {
        var panel = leaf.Find("Panel")!.GetComponent<ShapeRenderer>()!;
        var window = leaf.Find("Window")!.GetComponent<ShapeRenderer>()!;
        float bottom = -panel.Size.Y / 2, top = window.Transform.LocalPosition.Y + window.Size.Y / 2;
        var collider = leaf.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.14f, top - bottom, panel.Size.Z);
        collider.Center = new Vector3(0, (top + bottom) / 2, 0);
        collider.Enabled = false;
        var interact = leaf.AddComponent<ActivateInteractable>();
        interact.IsDoor = true;
        interact.Prompt = "Open the car door";
        interact.ClosePrompt = "Close the car door";
        interact.Hinge = hinge.Transform;
        interact.OpenAngles = new Vector3(0, -70, 0);
        interact.Enabled = false;
        return interact;
    }
}
