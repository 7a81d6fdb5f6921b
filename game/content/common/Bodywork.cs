using System.Numerics;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// How a vehicle is painted: the body colour, an optional stripe along the sides and a second
/// colour for the bonnet, boot and roof (a police car's blue over white). A garage livery is
/// painted as its body colour with its trim colour for the stripe and the panels.
/// </summary>
public sealed record Paintwork(Color Paint, Color? Stripe = null, Color? Panels = null)
{
    public Color PanelColour => Panels ?? Paint;

    public static Paintwork Of(Livery livery) => new(livery.Body, livery.Trim, livery.Trim);
}

/// <summary>
/// Vehicle bodies made of primitives in one style (see STYLE.md): a lower body with bevelled
/// edges, a cabin of tinted glass between pillars under a roof, bumpers with rounded ends, head
/// and tail lamps, number plates with their text and wheels with tyres and rims. The driver's
/// door is a leaf of the body's left side on a hinge at its front edge, flush with the panels
/// around it; opening it shows the seat and the driver. Every piece is a plain shape of the
/// vehicle, so the renderer can merge still vehicles. Vehicles face -Z.
/// </summary>
public static class Bodywork
{
    /// <summary>Tinted glass as a plain colour (small panes drawn without a picture).</summary>
    public static readonly Color Glass = new(0.16f, 0.24f, 0.32f, 0.62f);
    /// <summary>The tint of glass that carries <see cref="GlassPicture"/>: the picture darkens it to <see cref="Glass"/> but for its highlights.</summary>
    public static readonly Color GlassTint = new(0.42f, 0.58f, 0.72f, 0.8f);
    /// <summary>Tinted glass with the sky's sheen toward its top and two bright streaks of reflection.</summary>
    public static readonly Picture GlassPicture = Surfaces.Glass();
    /// <summary>The dark of a wheel arch round the tyre.</summary>
    public static readonly Color WheelWell = Color.Hex("#0F1012");
    public static readonly Color Trim = Color.Hex("#23262A");
    public static readonly Color Chrome = Color.Hex("#C9CED3");
    public static readonly Color Interior = Color.Hex("#2E3136");
    public static readonly Color Seat = Color.Hex("#3A3F46");
    public static readonly Color TyreRubber = Color.Hex("#1A1A1B");
    public static readonly Color Rim = Color.Hex("#B8BEC4");
    public static readonly Color HeadLamp = new(1f, 0.97f, 0.82f);
    public static readonly Color TailLamp = new(0.9f, 0.1f, 0.08f);
    public static readonly Color Indicator = new(1f, 0.6f, 0.1f);

    /// <summary>
    /// The paints of everyday cars, as a street shows them: mostly whites, silvers, greys and
    /// black, then dark blues, reds and greens, a champagne, and two brighter ones. Eleven of them,
    /// so stepping through them three at a time visits every one before any repeats.
    /// </summary>
    public static readonly Color[] CarPaints =
    {
        // In the order a queue meets them (three on each time): white, dark blue, silver, dark red,
        // black, grey, dark green, blue, pearl, red, champagne.
        Color.Hex("#E6E8E9"), Color.Hex("#202326"), Color.Hex("#D4D0C4"), Color.Hex("#1E3050"),
        Color.Hex("#5A5F65"), Color.Hex("#A92A23"), Color.Hex("#A7ACB1"), Color.Hex("#2B3D33"),
        Color.Hex("#8A7A60"), Color.Hex("#6E1D22"), Color.Hex("#3B6896"),
    };

    /// <summary>Paint <paramref name="n"/> of <see cref="CarPaints"/>, counted round them (any integer).</summary>
    public static Color CarPaint(int n)
    {
        int count = CarPaints.Length;
        return CarPaints[(n % count + count) % count];
    }

    /// <summary>Bevel: how far an edge strip steps in from the face below it.</summary>
    public const float Bevel = 0.05f;

    /// <summary>Where the driver's door is: its front edge along Z, its length, the sill height and the height of the panel below the window.</summary>
    public readonly record struct DoorOpening(float FrontZ, float Length, float SillY, float PanelHeight, float WindowHeight, float Lean = 0f, float Rake = 0f);

    /// <summary>What a body builder made: the door's hinge (at its front edge) and its leaf, and where the driver sits.</summary>
    public sealed record Built(SceneObject Hinge, SceneObject Leaf, Vector3 Seat);

    /// <summary>
    /// A saloon car: <paramref name="length"/> by <paramref name="width"/>, the lower body from
    /// 0.32 m to <paramref name="beltY"/>, the cabin above it to <paramref name="roofY"/>. The bonnet
    /// slopes down to the nose, the windscreen and rear window are raked, the cabin's sides lean in
    /// so the roof is narrower than the body, and the wheels (axles at ±<paramref name="axleZ"/>,
    /// <paramref name="wheelRadius"/>) sit in dark arches.
    /// </summary>
    public static Built Saloon(SceneObject body, Paintwork livery, float length, float width, string plate,
        float beltY = 0.95f, float roofY = 1.5f, float doorFrontZ = -0.85f, float doorLength = 1.15f, string doorName = "DoorLeaf",
        float axleZ = 1.4f, float wheelRadius = 0.36f)
    {
        float half = width / 2, sill = 0.32f;
        float lowH = beltY - sill;
        float doorBack = doorFrontZ + doorLength;
        float front = -length / 2, back = length / 2;

        // Sill and floor under everything.
        World.Box(body, "Sill", new Vector3(0, sill - 0.04f, 0), new Vector3(width - 0.12f, 0.1f, length - 0.3f), Trim);
        // Lower body in front of and behind the cabin, full width; the cabin's sides between. The
        // front body stops short of the belt line and the bonnet slopes up from its nose to the cabin.
        float noseY = beltY - BonnetDrop, noseLength = doorFrontZ + 0.05f - front;
        World.Box(body, "FrontBody", new Vector3(0, (sill + noseY) / 2, (front + doorFrontZ) / 2), new Vector3(width, noseY - sill, doorFrontZ - front), livery.Paint);
        World.Shape(body, "Wing", Shape.Wedge, new Vector3(0, noseY + BonnetDrop / 2, front + noseLength / 2), new Vector3(width - 0.01f, BonnetDrop, noseLength), livery.Paint);
        World.Box(body, "RearBody", new Vector3(0, sill + lowH / 2, (doorBack + back) / 2), new Vector3(width, lowH, back - doorBack), livery.Paint);
        World.Box(body, "SideR", new Vector3(half - 0.03f, sill + lowH / 2, (doorFrontZ + doorBack) / 2), new Vector3(0.06f, lowH, doorLength), livery.Paint);
        World.Box(body, "Floor", new Vector3(0, sill + 0.05f, (doorFrontZ + doorBack) / 2), new Vector3(width - 0.12f, 0.1f, doorLength), Interior);
        // Bonnet and boot lids in the panel colour, stepped in by a bevel; the bonnet on the slope.
        Slanted(body, "Bonnet", new Vector3(0, noseY + 0.012f, front + Bevel), new Vector3(0, beltY + 0.012f, doorFrontZ + 0.05f),
            width - 2 * Bevel, livery.PanelColour, thickness: 0.03f);
        World.Box(body, "Boot", new Vector3(0, beltY + 0.015f, (doorBack + back) / 2 + 0.2f),
            new Vector3(width - 2 * Bevel, 0.03f, back - doorBack - 0.4f - 2 * Bevel), livery.PanelColour);
        // Seats and a dashboard in the cabin.
        var seat = new Vector3(-half + 0.5f, sill + 0.25f, doorFrontZ + doorLength * 0.62f);
        foreach (var x in new[] { seat.X, -seat.X })
        {
            World.Box(body, x < 0 ? "SeatL" : "SeatR", new Vector3(x, seat.Y - 0.04f, seat.Z), new Vector3(0.5f, 0.12f, 0.5f), Seat);
            World.Box(body, x < 0 ? "SeatBackL" : "SeatBackR", new Vector3(x, seat.Y + 0.32f, seat.Z + 0.28f), new Vector3(0.5f, 0.62f, 0.1f), Seat)
                .Transform.LocalEulerAngles = new Vector3(-10, 0, 0);
        }
        World.Box(body, "Dashboard", new Vector3(0, beltY - 0.05f, doorFrontZ + 0.02f), new Vector3(width - 0.14f, 0.2f, 0.3f), Interior);
        World.Shape(body, "SteeringWheel", Shape.Cylinder, new Vector3(seat.X, beltY + 0.02f, doorFrontZ + 0.3f), new Vector3(0.36f, 0.03f, 0.36f), Trim)
            .Transform.LocalEulerAngles = new Vector3(65, 0, 0);

        // The cabin: raked windscreen and rear window, side glass leaning in, pillars and a roof
        // narrower than the body. (A saloon is repeated all over a town: every part here is paid
        // for in every frame that shows one, so a new part should replace an old one.)
        float cabFront = doorFrontZ + 0.12f, cabBack = doorBack + 0.55f;
        float glassH = roofY - beltY;
        // The side glass stands on the belt line over the panels' middle, in line with the door's window.
        float sideX = half - 0.02f, roofHalf = sideX - CabinLean;
        float screenLow = cabFront - 0.62f, rearLow = cabBack + 0.5f;
        Slanted(body, "Windscreen", new Vector3(0, beltY - 0.02f, screenLow), new Vector3(0, roofY, cabFront), 2 * (sideX - CabinLean / 2), GlassTint, picture: GlassPicture);
        Slanted(body, "RearWindow", new Vector3(0, beltY, rearLow), new Vector3(0, roofY, cabBack), 2 * (sideX - CabinLean / 2), GlassTint, picture: GlassPicture);
        Leaning(World.Box(body, "SideGlassR", Vector3.Zero, new Vector3(0.02f, glassH, cabBack - cabFront), GlassTint), sideX, beltY, (cabFront + cabBack) / 2, glassH).Picture = GlassPicture;
        Leaning(World.Box(body, "RearGlassL", Vector3.Zero, new Vector3(0.02f, glassH, cabBack - doorBack), GlassTint), -sideX, beltY, (doorBack + cabBack) / 2, glassH).Picture = GlassPicture;
        foreach (var s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "L" : "R";
            // Dark trim in the corners under the windscreen's edges (solid: glass there would cost a
            // see-through draw of its own), and solid rear quarters under the rear window's.
            Leaning(World.Shape(body, "QuarterTrim" + side, Shape.Wedge, Vector3.Zero, new Vector3(0.02f, glassH, cabFront - screenLow), Trim),
                s * sideX, beltY, (screenLow + cabFront) / 2, glassH);
            var quarter = Leaning(World.Shape(body, "RearQuarter" + side, Shape.Wedge, Vector3.Zero, new Vector3(0.04f, glassH, rearLow - cabBack), livery.Paint),
                s * (sideX - 0.005f), beltY, (cabBack + rearLow) / 2, glassH);
            // Turned end for end (its slope falling toward the back), then leaning in as the glass does.
            quarter.Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), quarter.Transform.LocalRotation);
        }
        World.Box(body, "Roof", new Vector3(0, roofY + 0.03f, (cabFront + cabBack) / 2), new Vector3(2 * roofHalf + 0.04f, 0.06f, cabBack - cabFront + 0.05f), livery.PanelColour);
        foreach (var (n, z) in new[] { ("B", doorBack), ("C", cabBack - 0.05f) })
            foreach (var s in new[] { -1f, 1f })
                Leaning(World.Box(body, $"Pillar{n}{(s < 0 ? "L" : "R")}", Vector3.Zero, new Vector3(0.05f, glassH, 0.08f), livery.Paint.Scale(0.85f)),
                    s * sideX, beltY, z, glassH);

        if (livery.Stripe is { } stripe)
            foreach (var s in new[] { -1f, 1f })
                World.Box(body, s < 0 ? "StripeL" : "StripeR", new Vector3(s * (half + 0.006f), sill + lowH * 0.45f, 0), new Vector3(0.012f, 0.14f, length - 0.4f), stripe);

        Bumpers(body, length, width, sill + 0.12f);
        Lamps(body, length, width, noseY - 0.1f, beltY - 0.14f);
        Plates(body, length, sill + 0.2f, plate);
        Arches(body, width, axleZ, wheelRadius);

        var built = DoorLeaf(body, livery, new DoorOpening(doorFrontZ, doorLength, sill, lowH, glassH, CabinLean), -half, doorName);
        return built with { Seat = seat };
    }

    /// <summary>How far the bonnet falls from the belt line to the nose.</summary>
    public const float BonnetDrop = 0.13f;
    /// <summary>How far a saloon's side glass leans in from the belt line to the roof.</summary>
    public const float CabinLean = 0.14f;

    /// <summary>
    /// Stands a pane (a thin shape <paramref name="height"/> tall whose centre is at the origin of its
    /// object) on the belt line at <paramref name="x"/>, <paramref name="z"/>, its top leaning in
    /// toward the middle of the car by <see cref="CabinLean"/>.
    /// </summary>
    private static ShapeRenderer Leaning(ShapeRenderer pane, float x, float beltY, float z, float height)
    {
        float tilt = MathF.Atan2(CabinLean, height) * MathF.Sign(x);
        // Turning about Z by a positive angle takes +Y toward -X: the right side leans left.
        pane.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt);
        pane.Transform.LocalPosition = new Vector3(x - MathF.Sign(x) * CabinLean / 2, beltY + height / 2, z);
        return pane;
    }

    /// <summary>
    /// The wheel arches of a body <paramref name="width"/> wide: for each axle (at ±<paramref name="axleZ"/>) a dark
    /// disc a little larger than the wheel, standing just proud of the body's sides and inside the
    /// tyres' outer faces, so each tyre sits in a dark recess.
    /// </summary>
    public static void Arches(SceneObject body, float width, float axleZ, float wheelRadius)
    {
        foreach (var (n, z) in new[] { ("ArchF", -axleZ), ("ArchR", axleZ) })
            Disc(body, n, new Vector3(0, wheelRadius, z), 2 * wheelRadius + ArchGap, width + 0.024f, WheelWell);
    }

    /// <summary>How much wider across an arch is than its wheel.</summary>
    public const float ArchGap = 0.13f;

    /// <summary>
    /// A cab (truck, van): a short nose whose bonnet slopes down to the grille between the head lamp
    /// clusters, a windscreen raked back <paramref name="rake"/> over its height between slanting
    /// pillars, side glass above <paramref name="beltY"/> up to <paramref name="roofY"/> with a dark
    /// sail under the pillar (the mirrors stand on it), and a door of <paramref name="doorLength"/>
    /// behind the nose (<paramref name="noseLength"/>) on the left. The load space behind the cab is
    /// the caller's.
    /// </summary>
    public static Built Cab(SceneObject body, Paintwork livery, float width, float cabFront, float cabLength, float floorY, float beltY, float roofY,
        float doorLength, string plate, float vehicleLength, string doorName = "DoorLeaf", float noseLength = 0.4f, float rake = 0.45f)
    {
        float half = width / 2;
        float doorFront = cabFront + noseLength, doorBack = doorFront + doorLength, cabBack = cabFront + cabLength;
        float lowH = beltY - floorY, glassH = roofY - beltY;
        // The nose stops short of the belt line; the bonnet rises from its front to the windscreen.
        float noseY = beltY - CabBonnetDrop;
        World.Box(body, "CabNose", new Vector3(0, (floorY + noseY) / 2, (cabFront + doorFront) / 2), new Vector3(width, noseY - floorY, doorFront - cabFront), livery.Paint);
        World.Shape(body, "Bonnet", Shape.Wedge, new Vector3(0, noseY + CabBonnetDrop / 2, (cabFront + doorFront) / 2),
            new Vector3(width - 0.02f, CabBonnetDrop, doorFront - cabFront), livery.Paint);
        World.Box(body, "CabSideR", new Vector3(half - 0.03f, floorY + lowH / 2, (doorFront + cabBack) / 2), new Vector3(0.06f, lowH, cabBack - doorFront), livery.Paint);
        if (cabBack > doorBack)
            World.Box(body, "CabSideL", new Vector3(-half + 0.03f, floorY + lowH / 2 + 0.0f, (doorBack + cabBack) / 2), new Vector3(0.06f, lowH + glassH, cabBack - doorBack), livery.Paint);
        World.Box(body, "CabBack", new Vector3(0, (floorY + roofY) / 2, cabBack - 0.03f), new Vector3(width, roofY - floorY, 0.06f), livery.Paint.Scale(0.9f));
        World.Box(body, "CabFloor", new Vector3(0, floorY + 0.04f, (doorFront + cabBack) / 2), new Vector3(width - 0.12f, 0.08f, cabBack - doorFront), Interior);
        World.Box(body, "Dashboard", new Vector3(0, beltY - 0.08f, doorFront + 0.12f), new Vector3(width - 0.14f, 0.22f, 0.3f), Interior);
        var seat = new Vector3(-half + 0.55f, floorY + 0.3f, doorFront + doorLength * 0.55f);
        World.Box(body, "SeatL", new Vector3(seat.X, seat.Y - 0.04f, seat.Z), new Vector3(0.5f, 0.12f, 0.5f), Seat);
        World.Box(body, "SeatBackL", new Vector3(seat.X, seat.Y + 0.32f, seat.Z + 0.28f), new Vector3(0.5f, 0.62f, 0.1f), Seat);
        World.Shape(body, "SteeringWheel", Shape.Cylinder, new Vector3(seat.X, beltY, doorFront + 0.35f), new Vector3(0.4f, 0.03f, 0.4f), Trim)
            .Transform.LocalEulerAngles = new Vector3(60, 0, 0);

        // The windscreen from the bonnet's back edge up and back to the roof, between pillars that
        // slant with it; over the doors the roof starts where the windscreen ends.
        float screenZ = doorFront - 0.02f;
        Slanted(body, "Windscreen", new Vector3(0, beltY - 0.02f, screenZ), new Vector3(0, roofY, screenZ + rake), width - 0.16f, GlassTint, picture: GlassPicture);
        foreach (var s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "L" : "R";
            Slanted(body, "PillarA" + side, new Vector3(s * (half - 0.05f), beltY - 0.02f, screenZ), new Vector3(s * (half - 0.05f), roofY, screenZ + rake),
                0.1f, livery.Paint.Scale(0.9f), thickness: 0.1f);
            // A mirror on an arm at the foot of the pillar, just ahead of the door's hinge so the
            // opening door clears it.
            World.Box(body, "MirrorArm" + side, new Vector3(s * (half + 0.06f), beltY + 0.06f, screenZ - 0.06f), new Vector3(0.14f, 0.04f, 0.04f), Trim);
            World.Box(body, "Mirror" + side, new Vector3(s * (half + 0.15f), beltY + 0.12f, screenZ - 0.06f), new Vector3(0.05f, 0.26f, 0.14f), Trim);
        }
        // The side glass starts behind the pillar's top; the sail fills the corner under the pillar.
        float glassFront = screenZ + rake, glassBack = cabBack - 0.05f;
        World.Box(body, "SideGlassR", new Vector3(half - 0.05f, beltY + glassH / 2, (glassFront + glassBack) / 2), new Vector3(0.02f, glassH, glassBack - glassFront), GlassTint)
            .Picture = GlassPicture;
        Sail(body, "SailR", new Vector3(half - 0.045f, beltY + glassH / 2, screenZ + rake / 2), glassH, rake);
        float roofFront = screenZ + rake - 0.04f;
        Block(body, "CabRoof", new Vector3(0, roofY + 0.06f, (roofFront + cabBack) / 2), new Vector3(width, 0.12f, cabBack - roofFront), livery.PanelColour);

        // The face: a grille between the lamp clusters (each lamp in a dark bezel, the indicator at
        // its outer end), a bumper across below and the plate on it.
        float lampY = floorY + (noseY - floorY) * 0.62f;
        World.Box(body, "Grille", new Vector3(0, lampY - 0.02f, cabFront - 0.005f), new Vector3(width * 0.42f, (noseY - floorY) * 0.5f, 0.02f), Trim);
        for (int i = 0; i < 2; i++)
            World.Box(body, $"GrilleBar{i}", new Vector3(0, lampY - 0.02f + (i - 0.5f) * (noseY - floorY) * 0.17f, cabFront - 0.012f), new Vector3(width * 0.4f, 0.03f, 0.01f), Chrome);
        if (livery.Stripe is { } stripe)
            foreach (var s in new[] { -1f, 1f })
                World.Box(body, s < 0 ? "StripeL" : "StripeR", new Vector3(s * (half + 0.006f), floorY + lowH * 0.4f, (cabFront + vehicleLength + cabFront) / 2),
                    new Vector3(0.012f, 0.18f, vehicleLength - 0.3f), stripe);
        // Lamps at the nose; the caller puts the tail lamps on the load space.
        foreach (var s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "L" : "R";
            World.Box(body, "LampBezel" + side, new Vector3(s * width * 0.35f, lampY, cabFront - 0.006f), new Vector3(width * 0.26f, 0.2f, 0.02f), Trim);
            World.Box(body, "Headlamp" + side, new Vector3(s * width * 0.33f, lampY, cabFront - 0.014f), new Vector3(width * 0.16f, 0.15f, 0.02f), HeadLamp).Emissive = true;
            World.Box(body, "IndicatorF" + side, new Vector3(s * width * 0.45f, lampY, cabFront - 0.014f), new Vector3(width * 0.05f, 0.15f, 0.02f), Indicator).Emissive = true;
        }
        World.Shape(body, "BumperF", Shape.Capsule, new Vector3(0, floorY - 0.05f, cabFront - 0.06f), new Vector3(0.18f, width / 2, 0.16f), Trim)
            .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Plate(body, "PlateF", new Vector3(0, floorY + 0.02f, cabFront - 0.16f), plate);
        var built = DoorLeaf(body, livery, new DoorOpening(doorFront, doorLength, floorY, lowH, glassH, Rake: rake), -half, doorName);
        return built with { Seat = seat };
    }

    /// <summary>How far a cab's bonnet falls from the belt line to its nose.</summary>
    public const float CabBonnetDrop = 0.16f;

    /// <summary>
    /// The dark triangle above the belt line between a cab's raked pillar and its side glass: its
    /// foot along the belt, its back edge upright against the glass, its slope under the pillar.
    /// </summary>
    private static void Sail(SceneObject parent, string name, Vector3 centre, float height, float rake)
        => World.Shape(parent, name, Shape.Wedge, centre, new Vector3(0.03f, height, rake), Trim);

    /// <summary>The police car's body: a saloon with a stripe, "POLICE" on the doors and bonnet, and its plate.</summary>
    public static Built PoliceCar(SceneObject body, Paintwork paint, string plate, string doorName)
    {
        var built = Saloon(body, paint, 4.4f, 1.9f, plate, beltY: 1.0f, roofY: 1.55f, doorFrontZ: -0.85f, doorLength: 1.15f, doorName: doorName,
            axleZ: 1.35f, wheelRadius: 0.36f);
        var stripe = paint.Stripe ?? paint.Paint.Scale(0.4f);
        var word = PictureText.Sign("police word", "POLICE", 192, 40, paint.Paint, stripe);
        // Above the stripe, below the windows.
        World.Sign(built.Leaf, "Lettering", new Vector3(-0.038f, 0.13f, 0.05f), 0.8f, 0.17f, -90f, word);
        World.Sign(body, "LetteringR", new Vector3(0.952f, 0.83f, -0.25f), 0.8f, 0.17f, 90f, word);
        // And across the bonnet, lying on its slope and read from ahead of the car.
        var bonnet = body.Find("Bonnet")!.GetComponent<ShapeRenderer>()!;
        var onBonnet = World.Shape(body, "LetteringBonnet", Shape.Plane, Vector3.Transform(new Vector3(0, 0.5f, -0.05f), bonnet.WorldMatrix * InverseOf(body)) + new Vector3(0, 0.004f, 0),
            new Vector3(1.1f, 1f, 0.23f), Color.White);
        onBonnet.Picture = word;
        onBonnet.Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), bonnet.Transform.LocalRotation);
        return built;
    }

    private static Matrix4x4 InverseOf(SceneObject o) => Matrix4x4.Invert(o.Transform.LocalToWorld, out var m) ? m : Matrix4x4.Identity;

    /// <summary>The police van's body: a cab and the prisoners' compartment behind it, open at the back, with "POLICE" along its sides.</summary>
    public static Built PoliceVan(SceneObject body, Paintwork paint, string plate, string doorName)
    {
        const float width = 2.2f, length = 5.8f, front = -2.8f;
        var built = Cab(body, paint, width, front, 1.55f, floorY: 0.85f, beltY: 1.45f, roofY: 2.2f, doorLength: 1.1f, plate, length, doorName,
            noseLength: 0.4f, rake: 0.45f);
        World.Box(body, "Chassis", new Vector3(0, 0.62f, 0.1f), new Vector3(width - 0.1f, 0.4f, length - 0.2f), Trim);
        // The compartment: walls, roof and floor around an open back.
        var wall = paint.Paint;
        // It runs from the cab's back wall; above the cab's roof a strip of front wall closes it.
        float boxFront = front + 1.55f, boxBack = 2.8f, boxZ = (boxFront + boxBack) / 2, boxLength = boxBack - boxFront;
        World.Box(body, "CargoLeft", new Vector3(-1.07f, 1.62f, boxZ), new Vector3(0.06f, 1.6f, boxLength), wall);
        World.Box(body, "CargoRight", new Vector3(1.07f, 1.62f, boxZ), new Vector3(0.06f, 1.6f, boxLength), wall);
        Block(body, "CargoRoof", new Vector3(0, 2.47f, boxZ), new Vector3(width, 0.12f, boxLength), paint.PanelColour);
        World.Box(body, "CargoFront", new Vector3(0, 2.31f, boxFront + 0.03f), new Vector3(width, 0.22f, 0.06f), wall);
        World.Box(body, "CargoFloor", new Vector3(0, 0.85f, boxZ), new Vector3(width - 0.1f, 0.06f, boxLength), Interior);
        World.Box(body, "CargoSkirt", new Vector3(0, 0.68f, 2.8f), new Vector3(width, 0.3f, 0.1f), Trim);
        World.Box(body, "Bench", new Vector3(0.7f, 1.1f, 1.0f), new Vector3(0.5f, 0.45f, 3.0f), Seat);
        // The compartment's windows: dark glass behind bars (solid: see-through glass would be a
        // draw of its own each).
        foreach (var s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "L" : "R";
            World.Box(body, "BarredWindow" + side, new Vector3(s * 1.105f, 2.0f, 0.95f), new Vector3(0.01f, 0.4f, 1.6f), WheelWell.Scale(1.8f));
            for (int i = 0; i < 3; i++)
                World.Box(body, $"Bar{side}{i}", new Vector3(s * 1.113f, 2.0f, 0.95f + (i - 1) * 0.5f), new Vector3(0.012f, 0.4f, 0.04f), Chrome.Scale(0.8f));
        }
        var word = PictureText.Sign("van word", "POLICE", 256, 48, paint.Paint, paint.Stripe ?? paint.Paint.Scale(0.4f));
        foreach (var s in new[] { -1f, 1f })
            World.Sign(body, s < 0 ? "LetteringL" : "LetteringR", new Vector3(s * 1.104f, 1.45f, 0.95f), 1.8f, 0.3f, s * 90f, word);
        TailLamps(body, 0.85f, 0.95f, 2.87f);
        Arches(body, width, 1.9f, 0.42f);
        World.Shape(body, "BumperR", Shape.Capsule, new Vector3(0, 0.62f, 2.9f), new Vector3(0.16f, width / 2 - 0.05f, 0.14f), Trim)
            .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Plate(body, "PlateR", new Vector3(0, 0.78f, 2.96f), plate);
        return built;
    }

    /// <summary>A plain panel van 5.6 m long facing -Z: a cab and a closed load box behind it in one paint, with rear lamps, a bumper and its plate.</summary>
    public static Built PanelVan(SceneObject body, Paintwork paint, string plate, string doorName = "DoorLeaf")
    {
        const float width = 2.1f, length = 5.6f, front = -length / 2, cabLength = 1.55f;
        var built = Cab(body, paint, width, front, cabLength, floorY: 0.85f, beltY: 1.45f, roofY: 2.2f, doorLength: 1.1f, plate, length, doorName,
            noseLength: 0.4f, rake: 0.45f);
        World.Box(body, "Chassis", new Vector3(0, 0.62f, 0.1f), new Vector3(width - 0.1f, 0.4f, length - 0.2f), Trim);
        // The load box from the cab's back wall to the tail, a little taller than the cab.
        float boxFront = front + cabLength, boxBack = length / 2;
        Block(body, "Cargo", new Vector3(0, 1.675f, (boxFront + boxBack) / 2), new Vector3(width, 1.65f, boxBack - boxFront), paint.Paint);
        World.Box(body, "CargoSkirt", new Vector3(0, 0.68f, boxBack - 0.05f), new Vector3(width, 0.3f, 0.1f), Trim);
        World.Box(body, "RearDoorSeam", new Vector3(0, 1.65f, boxBack + 0.006f), new Vector3(0.03f, 1.45f, 0.012f), Trim);
        TailLamps(body, 0.8f, 0.95f, boxBack + 0.01f);
        Arches(body, width, 1.9f, 0.42f);
        World.Shape(body, "BumperR", Shape.Capsule, new Vector3(0, 0.62f, boxBack + 0.1f), new Vector3(0.16f, width / 2 - 0.05f, 0.14f), Trim)
            .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Plate(body, "PlateR", new Vector3(0, 0.78f, boxBack + 0.16f), plate);
        return built;
    }

    /// <summary>A roof light bar: a dark base with a red and a blue lamp, which the caller makes flash.</summary>
    public static (ShapeRenderer Red, ShapeRenderer Blue) LightBar(SceneObject parent, Vector3 at, float width)
    {
        var bar = new SceneObject("LightBar", parent);
        bar.Transform.LocalPosition = at;
        World.Box(bar, "Base", Vector3.Zero, new Vector3(width, 0.08f, 0.32f), Trim);
        World.Shape(bar, "Dome", Shape.Capsule, new Vector3(0, 0.1f, 0), new Vector3(0.16f, width / 2 - 0.02f, 0.28f), new Color(0.9f, 0.92f, 0.95f, 0.35f))
            .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var red = World.Box(bar, "Red", new Vector3(-width * 0.26f, 0.1f, 0), new Vector3(width * 0.44f, 0.12f, 0.22f), new Color(1f, 0.12f, 0.1f));
        var blue = World.Box(bar, "Blue", new Vector3(width * 0.26f, 0.1f, 0), new Vector3(width * 0.44f, 0.12f, 0.22f), new Color(0.15f, 0.35f, 1f));
        red.Emissive = true;
        blue.Emissive = true;
        return (red, blue);
    }

    /// <summary>A box with its top edges bevelled: the box a bevel lower (returned), and a narrower strip along its top.</summary>
    public static ShapeRenderer Block(SceneObject parent, string name, Vector3 centre, Vector3 size, Color colour)
    {
        var block = World.Box(parent, name, centre - new Vector3(0, Bevel / 2, 0), size - new Vector3(0, Bevel, 0), colour);
        World.Box(parent, name + "Edge", centre + new Vector3(0, size.Y / 2 - Bevel / 2, 0), new Vector3(size.X - 2 * Bevel, Bevel, size.Z - 2 * Bevel), colour.Scale(0.96f));
        return block;
    }

    /// <summary>
    /// A truck's or van's rear lamp clusters at ±<paramref name="halfSpacing"/>, <paramref name="y"/>, on
    /// the back face at <paramref name="z"/>: in a dark bezel, the red tail lamp with the amber
    /// indicator above it.
    /// </summary>
    public static void TailLamps(SceneObject body, float halfSpacing, float y, float z)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "L" : "R";
            World.Box(body, "TailBezel" + side, new Vector3(s * halfSpacing, y + 0.05f, z), new Vector3(0.32f, 0.3f, 0.03f), Trim);
            World.Box(body, "Taillamp" + side, new Vector3(s * halfSpacing, y, z + 0.01f), new Vector3(0.26f, 0.14f, 0.03f), TailLamp).Emissive = true;
            World.Box(body, "IndicatorR" + side, new Vector3(s * halfSpacing, y + 0.13f, z + 0.01f), new Vector3(0.26f, 0.07f, 0.03f), Indicator).Emissive = true;
        }
    }

    /// <summary>A thin sheet of <paramref name="width"/> from <paramref name="low"/> up to <paramref name="high"/> (both on the centre line).</summary>
    private static ShapeRenderer Slanted(SceneObject parent, string name, Vector3 low, Vector3 high, float width, Color colour,
        float thickness = 0.025f, Picture? picture = null)
    {
        var d = high - low;
        float len = d.Length();
        var o = World.Box(parent, name, (low + high) / 2, new Vector3(width, thickness, len), colour);
        // Turning about X by t takes the box's length (+Z) to (0, -sin t, cos t).
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(-d.Y, d.Z));
        o.Picture = picture;
        return o;
    }

    private static void Bumpers(SceneObject body, float length, float width, float y)
    {
        foreach (var (n, z) in new[] { ("BumperF", -length / 2 - 0.02f), ("BumperR", length / 2 + 0.02f) })
            World.Shape(body, n, Shape.Capsule, new Vector3(0, y, z), new Vector3(0.2f, width / 2 - 0.02f, 0.18f), Trim)
                .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
    }

    private static void Lamps(SceneObject body, float length, float width, float frontY, float backY)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "L" : "R";
            World.Box(body, "Headlamp" + side, new Vector3(s * width * 0.34f, frontY, -length / 2 - 0.015f), new Vector3(0.3f, 0.11f, 0.02f), HeadLamp).Emissive = true;
            World.Box(body, "IndicatorF" + side, new Vector3(s * width * 0.45f, frontY, -length / 2 - 0.012f), new Vector3(0.07f, 0.09f, 0.02f), Indicator).Emissive = true;
            World.Box(body, "Taillamp" + side, new Vector3(s * width * 0.37f, backY, length / 2 + 0.01f), new Vector3(0.34f, 0.13f, 0.03f), TailLamp).Emissive = true;
        }
        World.Box(body, "GrilleF", new Vector3(0, frontY - 0.04f, -length / 2 - 0.005f), new Vector3(width * 0.36f, 0.14f, 0.02f), Trim);
    }

    /// <summary>The front and rear number plates.</summary>
    public static void Plates(SceneObject body, float length, float y, string text)
    {
        Plate(body, "PlateF", new Vector3(0, y, -length / 2 - 0.14f), text);
        Plate(body, "PlateR", new Vector3(0, y + 0.15f, length / 2 + 0.04f), text);
    }

    /// <summary>A number plate: black text on white in a dark rim, 52 x 12 cm, facing out of the end it is on.</summary>
    public static void Plate(SceneObject body, string name, Vector3 at, string text)
    {
        var pic = PictureText.Sign("plate " + text, text, 104, 24, Color.Hex("#F4F4EE"), Color.Hex("#141414"), Color.Hex("#1A1A1A"));
        bool back = at.Z > 0;
        World.Sign(body, name, at + new Vector3(0, 0, back ? 0.007f : -0.007f), 0.52f, 0.12f, back ? 0f : 180f, pic);
    }

    /// <summary>The driver's door on the side at <paramref name="sideX"/>: a hinge at its front edge, the leaf flush with the body, its window above.</summary>
    private static Built DoorLeaf(SceneObject body, Paintwork livery, DoorOpening d, float sideX, string leafName)
    {
        // The hinge belongs to the vehicle itself (the body object sits at the vehicle's origin).
        var hinge = new SceneObject("DoorHinge", body.Parent ?? body);
        hinge.Transform.LocalPosition = new Vector3(sideX + 0.03f, d.SillY, d.FrontZ);
        var leaf = new SceneObject(leafName, hinge);
        leaf.Transform.LocalPosition = new Vector3(0, d.PanelHeight / 2, d.Length / 2);
        World.Box(leaf, "Panel", Vector3.Zero, new Vector3(0.06f, d.PanelHeight, d.Length - 0.02f), livery.Paint);
        World.Box(leaf, "Handle", new Vector3(-0.04f, d.PanelHeight * 0.3f, d.Length * 0.32f), new Vector3(0.03f, 0.04f, 0.16f), Chrome);
        var window = World.Box(leaf, "Window", new Vector3(-0.01f, d.PanelHeight / 2 + d.WindowHeight / 2, -0.02f), new Vector3(0.02f, d.WindowHeight, d.Length - 0.14f), GlassTint);
        window.Picture = GlassPicture;
        var frame = World.Box(leaf, "WindowFrame", new Vector3(-0.01f, d.PanelHeight / 2 + d.WindowHeight - 0.02f, -0.02f), new Vector3(0.04f, 0.04f, d.Length - 0.1f), Trim);
        if (d.Lean > 0)
        {
            // The window leans in with the cabin's side: its top toward the middle of the car (+X here).
            window.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Atan2(d.Lean, d.WindowHeight));
            window.Transform.LocalPosition += new Vector3(d.Lean / 2, 0, 0);
            frame.Transform.LocalPosition += new Vector3(d.Lean, 0, 0);
        }
        if (d.Rake > 0)
        {
            // A cab's door: its window starts behind the raked pillar's top, a dark sail fills the
            // corner under the pillar, and the window's top rail runs from the pillar back.
            float front = -d.Length / 2 + d.Rake, back = d.Length / 2 - 0.09f;
            window.Size = window.Size with { Z = back - front };
            window.Transform.LocalPosition = window.Transform.LocalPosition with { Z = (front + back) / 2 };
            Sail(leaf, "Sail", new Vector3(-0.01f, d.PanelHeight / 2 + d.WindowHeight / 2, -d.Length / 2 + d.Rake / 2), d.WindowHeight, d.Rake);
            frame.Size = frame.Size with { Z = back + 0.04f - front };
            frame.Transform.LocalPosition = frame.Transform.LocalPosition with { Z = (front + back + 0.04f) / 2 };
        }
        if (livery.Stripe is { } stripe)
            World.Box(leaf, "Stripe", new Vector3(-0.036f, d.PanelHeight * (0.45f - 0.5f), 0), new Vector3(0.012f, 0.14f, d.Length - 0.02f), stripe);
        return new Built(hinge, leaf, Vector3.Zero);
    }

    /// <summary>Four wheels: tyres, rims with spokes and a hub cap. Returns them front left, front right, rear left, rear right.</summary>
    public static SceneObject[] Wheels(SceneObject root, float halfTrack, float frontZ, float backZ, float radius, float tyreWidth = 0.26f)
    {
        var list = new SceneObject[4];
        int i = 0;
        foreach (var (n, x, z) in new[] { ("Wheel_FL", -halfTrack, frontZ), ("Wheel_FR", halfTrack, frontZ), ("Wheel_RL", -halfTrack, backZ), ("Wheel_RR", halfTrack, backZ) })
        {
            var wheel = new SceneObject(n, root);
            wheel.Transform.LocalPosition = new Vector3(x, radius, z);
            WheelShapes(wheel, radius, tyreWidth, x < 0 ? -1f : 1f);
            list[i++] = wheel;
        }
        return list;
    }

    /// <summary>The shapes of one wheel on its object (the axle along X); <paramref name="side"/> is -1 on the left, where the rim faces -X.</summary>
    public static void WheelShapes(SceneObject wheel, float radius, float tyreWidth, float side)
    {
        {
            Disc(wheel, "Tyre", Vector3.Zero, 2 * radius, tyreWidth, TyreRubber);
            Disc(wheel, "Rim", new Vector3(side * tyreWidth * 0.5f, 0, 0), 2 * radius * 0.66f, 0.025f, Rim);
            // Two bars across the rim, so the wheel is seen to turn.
            World.Box(wheel, "Spokes", new Vector3(side * tyreWidth * 0.53f, 0, 0), new Vector3(0.02f, radius * 1.2f, 0.06f), Rim.Scale(0.7f));
            World.Box(wheel, "Spokes2", new Vector3(side * tyreWidth * 0.53f, 0, 0), new Vector3(0.02f, 0.06f, radius * 1.2f), Rim.Scale(0.7f));
            Disc(wheel, "HubCap", new Vector3(side * tyreWidth * 0.55f, 0, 0), radius * 0.28f, 0.03f, Chrome);
        }
    }

    private static void Disc(SceneObject parent, string name, Vector3 at, float diameter, float thickness, Color colour)
        => World.Shape(parent, name, Shape.Cylinder, at, new Vector3(diameter, thickness, diameter), colour)
            .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
}
