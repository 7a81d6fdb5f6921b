using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>
/// The border checkpoint every checkpoint level is played at. The road runs along Z and the
/// cars drive toward -Z in the lane at x = 0; the officer's side (booth, body scanner, barrier
/// controls) is the concrete apron at -X. The entry barrier stands at z = +6, the inspection
/// point at z = 0 and the exit barrier at z = -6; waiting cars queue behind the entry barrier.
/// </summary>
public static class CheckpointSite
{
    public const float EntryZ = 6f, ExitZ = -6f;
    public const float QueueStart = 11.5f, QueueGap = 6.5f;
    public static readonly Vector3 InspectionPoint = Vector3.Zero;
    public static readonly Vector3 PlayerStart = new(-5.2f, 0, 2.6f);
    public static readonly Vector3 EntryControl = new(-4.3f, 1.15f, EntryZ + 0.6f);
    public static readonly Vector3 ExitControl = new(-4.3f, 1.15f, ExitZ - 0.6f);
    public static readonly Vector3 DoorSpot = new(-2.2f, 0, 0.2f);
    public static readonly Vector3 ScannerSpot = new(-9.5f, 0, -3.2f);

    private static readonly Color Paint = Color.Hex("#F2F2F2");
    private static readonly Color Yellow = Color.Hex("#F2C230");
    private static readonly Color Police = Color.Hex("#1F3F7A");

    /// <summary>The checkpoint's name, on its booth.</summary>
    public const string StationName = "EASTGATE BORDER STATION";

    /// <summary>Where car queue position <paramref name="i"/> is: 0 the inspection point, 1 just before the entry barrier.</summary>
    public static Vector3 QueuePosition(int i) => i == 0 ? InspectionPoint : new Vector3(0, 0, QueueStart + (i - 1) * QueueGap);

    /// <summary>What the level wiring needs of the site.</summary>
    public sealed record Parts(SceneObject Root, ActivateInteractable Entry, BarrierArm EntryArm,
        ActivateInteractable Exit, BarrierArm ExitArm, SceneObject Scanner);

    public static Parts Build(SceneObject level)
    {
        var site = new SceneObject("Checkpoint", level);
        Road(site);
        Apron(site);
        Booth(site);
        Canopy(site);
        var (entry, entryArm) = Barrier(site, "EntryBarrier", EntryZ, EntryControl, "Open the entry barrier");
        var (exit, exitArm) = Barrier(site, "ExitBarrier", ExitZ, ExitControl, "Open the exit barrier");
        var scanner = BodyScanner(site);
        Props(site);
        return new Parts(site, entry, entryArm, exit, exitArm, scanner);
    }

    private static void Road(SceneObject site)
    {
        var road = new SceneObject("Road", site);
        // The road's grain and the worn tracks of the wheels, two lanes across, all along it.
        Soaks(World.Box(road, "Asphalt", new Vector3(0, 0.01f, -5), new Vector3(7.4f, 0.02f, 190), Color.White)
            .Tiled(SurfaceSet.RoadAlongZ, SurfaceSet.RoadTile(7.4f, alongX: false)));
        // Puddles where the road dips at its edges, and on the apron: only in the rain.
        foreach (var (x, z, w, l) in new[] { (2.3f, -15f, 1.6f, 2.6f), (-2.5f, 17f, 1.3f, 2.2f), (2.0f, 24f, 1.8f, 3.2f), (-2.2f, -22f, 1.5f, 2.4f), (2.6f, 9.5f, 0.9f, 1.6f) })
            Soaks(World.Shape(road, "Puddle", Shape.Cylinder, new Vector3(x, 0.027f, z), new Vector3(w, 0.002f, l), Puddle), puddle: true);
        World.Box(road, "EdgeL", new Vector3(-3.45f, 0.025f, -5), new Vector3(0.14f, 0.01f, 190), Paint);
        World.Box(road, "EdgeR", new Vector3(3.45f, 0.025f, -5), new Vector3(0.14f, 0.01f, 190), Paint);
        for (int i = 0; i < 30; i++)
        {
            float z = 80 - i * 6f;
            if (MathF.Abs(z - EntryZ) < 2 || MathF.Abs(z - ExitZ) < 2 || MathF.Abs(z) < 3) continue;
            World.Box(road, $"Dash{i}", new Vector3(2.6f, 0.025f, z), new Vector3(0.12f, 0.01f, 2.6f), Paint);
        }
        World.Box(road, "StopLine", new Vector3(0, 0.026f, EntryZ + 1.4f), new Vector3(5.2f, 0.01f, 0.35f), Paint);
        // "STOP" on the lane before the stop line, long letters for the drivers coming in.
        World.Shape(road, "StopMarking", Shape.Plane, new Vector3(0, 0.027f, EntryZ + 3.6f), new Vector3(2.2f, 1f, 2.7f), Color.White.WithAlpha(0.998f))
            .Picture = Surfaces.RoadLetters("road stop", "STOP");
        // Hatched inspection bay.
        World.Box(road, "BayL", new Vector3(-1.55f, 0.026f, 0), new Vector3(0.15f, 0.01f, 6.4f), Yellow);
        World.Box(road, "BayR", new Vector3(1.55f, 0.026f, 0), new Vector3(0.15f, 0.01f, 6.4f), Yellow);
        for (int i = 0; i < 4; i++)
            World.Box(road, $"BayHatch{i}", new Vector3(0, 0.026f, -2.4f + i * 1.6f), new Vector3(3.1f, 0.01f, 0.12f), Yellow);
    }

    private static readonly Color Puddle = Color.Hex("#2A2D33");

    /// <summary>The surface looks wet in the rain (<paramref name="soak"/> 1 for asphalt, less for concrete); a puddle is there only then.</summary>
    private static void Soaks(ShapeRenderer shape, float soak = 1f, bool puddle = false)
    {
        var wet = shape.Object.AddComponent<RainSoaked>();
        wet.Soak = soak;
        wet.Puddle = puddle;
    }

    private static void Apron(SceneObject site)
    {
        var apron = new SceneObject("Apron", site);
        // Concrete slabs with their joints; the kerb stones between the apron and the road.
        Soaks(World.Box(apron, "Slab", new Vector3(-9.2f, 0.04f, 0), new Vector3(11.4f, 0.08f, 30), Color.White).Tiled(SurfaceSet.Concrete, SurfaceSet.ConcreteTile), 0.6f);
        World.Box(apron, "Kerb", new Vector3(-3.55f, 0.09f, 0), new Vector3(0.2f, 0.18f, 30), Color.White).Tiled(SurfaceSet.Kerb, SurfaceSet.KerbTile);
        foreach (var (x, z, w, l) in new[] { (-6.2f, -9f, 1.4f, 2.2f), (-12.5f, 10f, 1.8f, 1.4f) })
            Soaks(World.Shape(apron, "Puddle", Shape.Cylinder, new Vector3(x, 0.084f, z), new Vector3(w, 0.002f, l), Puddle), puddle: true);
    }

    private static void Booth(SceneObject site)
    {
        var booth = new SceneObject("Booth", site);
        booth.Transform.LocalPosition = new Vector3(-8f, 0, 3.5f);
        var white = Color.Hex("#ECEFF1");
        World.Box(booth, "Walls", new Vector3(0, 1.3f, 0), new Vector3(3.2f, 2.6f, 3f), white, solid: true).Picture = Surfaces.Panels("booth panels", white);
        World.Box(booth, "Base", new Vector3(0, 0.15f, 0), new Vector3(3.3f, 0.3f, 3.1f), Police);
        World.Box(booth, "Roof", new Vector3(0, 2.72f, 0), new Vector3(3.8f, 0.24f, 3.6f), Police).Object.AddComponent<RainShelter>();
        // Windows toward the road and toward the oncoming cars: framed panes that show the room behind
        // them (the desk, its screen and the chair, painted with the glass's sheen over them).
        var window = BoothWindow(booth, "Window", new Vector3(1.62f, 1.65f, 0), new Vector3(0.04f, 0.9f, 2.2f), Surfaces.BoothRoom("booth road window", 2.2f / 0.9f, deskAcross: true));
        var windowFront = BoothWindow(booth, "WindowFront", new Vector3(0, 1.65f, -1.52f), new Vector3(1.6f, 0.9f, 0.04f), Surfaces.BoothRoom("booth front window", 1.6f / 0.9f, deskAcross: false));
        // After dark the booth is lit inside: its windows glow and throw light onto the apron and the lane.
        var inside = new Color(1f, 0.86f, 0.6f);
        booth.AddComponent<NightLamp>()
            .Bulb(window, inside, window.Color, glowsByDay: true)
            .Bulb(windowFront, inside, windowFront.Color, glowsByDay: true)
            .Shine(Lamps.Light(booth, "WindowLight", new Vector3(1.75f, 2.1f, 0), LightKind.Spot, Lamps.Sodium, 1.4f, 8f, pitch: -40f, yaw: -90f, spotAngle: 130f, softness: 0.7f));
        World.Box(booth, "Door", new Vector3(0.7f, 1.05f, 1.51f), new Vector3(0.9f, 2f, 0.04f), Police);
        World.Box(booth, "Stripe", new Vector3(0, 2.3f, 0), new Vector3(3.22f, 0.18f, 3.02f), Color.Hex("#E0B020"));
        // The station's name along the booth's roof, facing the road and the cars.
        var name = PictureText.Sign("station name", StationName, 320, 40, Police, Color.White);
        World.Sign(booth, "StationSign", new Vector3(1.91f, 2.72f, 0), 3.4f, 0.22f, 90f, name, emissive: true);
        World.Sign(booth, "StationSignBack", new Vector3(0, 2.72f, 1.81f), 3.4f, 0.22f, 0f, name, emissive: true);
        var beacon = World.Shape(booth, "Beacon", Shape.Sphere, new Vector3(1.2f, 2.98f, -1.2f), new Vector3(0.28f, 0.28f, 0.28f), Color.Hex("#2F7BFF"));
        beacon.Emissive = true;
    }

    /// <summary>
    /// A window in a wall of the booth: a pane standing a little out of the wall face, its picture
    /// the room behind it in a dark frame with a mullion. (Frame bars as shapes of their own cost
    /// the lit frames at dusk far more than their size: the picture carries them.)
    /// </summary>
    private static ShapeRenderer BoothWindow(SceneObject booth, string name, Vector3 centre, Vector3 size, Picture room)
    {
        // The pane is opaque: the room is in its picture, so nothing behind it is drawn for it. It
        // shows the picture in its own light (the daylight in the room and off the glass), so the
        // booth's shade does not blacken it.
        var glass = World.Box(booth, name, centre, size, Color.Hex("#B4BABF"));
        glass.Picture = room;
        return glass;
    }

    private static void Canopy(SceneObject site)
    {
        var canopy = new SceneObject("Canopy", site);
        var steel = Color.Hex("#8A939B");
        // Two pillars at mid-length keep the officer's walks between booth, barriers and car clear.
        foreach (var (n, x) in new[] { ("PillarL", -4.6f), ("PillarR", 4.4f) })
        {
            // Steel: bullets spark off them.
            World.Box(canopy, n, new Vector3(x, 2.5f, 0), new Vector3(0.4f, 5f, 0.6f), steel, solid: true).Object.AddComponent<ImpactSurface>();
            World.Box(canopy, n + "Beam", new Vector3(x, 4.85f, 0), new Vector3(0.3f, 0.3f, 10f), steel);
            // A base plate bolted to the ground and a knee brace either side up to the beam.
            float ground = x < 0 ? 0.08f : 0f;
            World.Box(canopy, n + "Base", new Vector3(x, ground + 0.02f, 0), new Vector3(0.62f, 0.04f, 0.82f), steel.Scale(0.7f));
            foreach (var side in new[] { -1f, 1f })
                World.Box(canopy, n + "Brace", new Vector3(x, 4.32f, side * 0.62f), new Vector3(0.14f, 0.9f, 0.12f), steel)
                    .Transform.LocalEulerAngles = new Vector3(side * 45f, 0, 0);
        }
        World.Box(canopy, "Roof", new Vector3(0, 5.15f, 0), new Vector3(9.4f, 0.35f, 10.4f), Color.Hex("#F4F4F4")).Object.AddComponent<RainShelter>();
        World.Box(canopy, "FasciaFront", new Vector3(0, 4.85f, -5.22f), new Vector3(9.4f, 0.7f, 0.06f), Police);
        World.Box(canopy, "FasciaBack", new Vector3(0, 4.85f, 5.22f), new Vector3(9.4f, 0.7f, 0.06f), Police);
        World.Box(canopy, "SignBack", new Vector3(0, 4.85f, 5.27f), new Vector3(4.2f, 0.5f, 0.04f), Color.Hex("#F2C230")).Emissive = true;
        // "BORDER CONTROL" over the lane, for the cars coming in and for the officer looking out.
        var sign = PictureText.Sign("border control", "BORDER CONTROL", 420, 50, Color.Hex("#F2C230"), Color.Hex("#1A1A1A"), Color.Hex("#1A1A1A"));
        World.Sign(canopy, "SignText", new Vector3(0, 4.85f, 5.295f), 4.2f, 0.5f, 0f, sign, emissive: true);
        World.Sign(canopy, "SignTextFront", new Vector3(0, 4.85f, -5.255f), 4.2f, 0.5f, 180f, sign, emissive: true);
        var lights = canopy.AddComponent<NightLamp>();
        for (int i = 0; i < 3; i++)
            lights.Bulb(World.Box(canopy, $"Light{i}", new Vector3(-2.6f + i * 2.6f, 4.95f, 0), new Vector3(1.2f, 0.05f, 0.5f), Color.White),
                new Color(1f, 0.98f, 0.9f), Lamps.BulbOff);
        // The lane under the canopy is lit as bright as day for the inspection.
        lights.Shine(Lamps.Light(canopy, "CanopyLight", new Vector3(0, 4.8f, 0), LightKind.Spot, new Color(0.92f, 0.96f, 1f), 1.9f, 11f, spotAngle: 150f, softness: 0.5f));
    }

    /// <summary>Where the closed arm's far end rests, from the barrier's post across the lane.</summary>
    public const float ArmRestX = 7.55f;

    private static (ActivateInteractable, BarrierArm) Barrier(SceneObject site, string name, float z, Vector3 control, string prompt)
    {
        var barrier = new SceneObject(name, site);
        barrier.Transform.LocalPosition = new Vector3(-3.85f, 0, z);
        barrier.AddComponent<ImpactSurface>();   // steel: bullets spark off it
        // The drive housing: a steel cabinet on a concrete footing, a dark lid, a red band low down,
        // an access door toward the apron and vent slots either side; the arm leaves it on the road
        // side through a clamp on the drive shaft.
        var housing = Color.Hex("#DADDE0");
        var trim = Color.Hex("#3A3F45");
        World.Box(barrier, "Footing", new Vector3(0, 0.1f, 0), new Vector3(0.62f, 0.06f, 0.62f), Color.Hex("#9A968E"));
        World.Box(barrier, "Post", new Vector3(0, 0.55f, 0), new Vector3(0.45f, 1.1f, 0.45f), housing, solid: true);
        World.Box(barrier, "PostCap", new Vector3(0, 1.13f, 0), new Vector3(0.51f, 0.06f, 0.51f), trim);
        World.Box(barrier, "Band", new Vector3(0, 0.26f, 0), new Vector3(0.46f, 0.12f, 0.46f), Color.Hex("#D62C1F"));
        World.Box(barrier, "AccessDoor", new Vector3(-0.23f, 0.66f, 0), new Vector3(0.015f, 0.62f, 0.34f), housing.Scale(0.9f));
        World.Box(barrier, "DoorLock", new Vector3(-0.242f, 0.8f, 0.12f), new Vector3(0.012f, 0.05f, 0.03f), trim);
        foreach (var side in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
                World.Box(barrier, "Vent", new Vector3(0, 0.56f + i * 0.07f, side * 0.229f), new Vector3(0.26f, 0.025f, 0.01f), trim);
        World.Box(barrier, "ShaftCover", new Vector3(0.235f, 1.0f, 0), new Vector3(0.03f, 0.24f, 0.24f), trim);
        var armObject = new SceneObject("Arm", barrier);
        armObject.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        World.Box(armObject, "Clamp", new Vector3(0.36f, 0, 0), new Vector3(0.24f, 0.2f, 0.16f), trim);
        for (int i = 0; i < 7; i++)
            World.Box(armObject, $"Stripe{i}", new Vector3(0.35f + i * 1.05f + 0.525f, 0, 0), new Vector3(1.05f, 0.14f, 0.1f),
                i % 2 == 0 ? Color.Hex("#D62C1F") : Color.Hex("#F5F5F5"));
        World.Box(armObject, "Tip", new Vector3(7.75f, 0, 0), new Vector3(0.1f, 0.22f, 0.14f), Color.Hex("#F2C230")).Emissive = true;
        var arm = armObject.AddComponent<BarrierArm>();
        arm.CloseSound = Sounds.Source(armObject, "CloseSound", Sounds.Barrier, volume: 0.6f);
        // The arm's far end comes down into a fork on a post beyond the lane.
        World.Box(barrier, "RestPost", new Vector3(ArmRestX, 0.45f, 0), new Vector3(0.08f, 0.9f, 0.08f), Color.Hex("#8A939B"));
        World.Box(barrier, "RestFork", new Vector3(ArmRestX, 0.915f, 0), new Vector3(0.1f, 0.03f, 0.26f), trim);
        foreach (var side in new[] { -1f, 1f })
            World.Box(barrier, "RestProng", new Vector3(ArmRestX, 0.99f, side * 0.115f), new Vector3(0.06f, 0.12f, 0.03f), trim);
        World.Box(barrier, "RestReflector", new Vector3(ArmRestX, 0.7f, -0.041f), new Vector3(0.06f, 0.12f, 0.004f), Color.Hex("#F2C230"));

        // The control: a yellow box on a post beside the barrier, a red push button in a dark collar
        // on its top, a panel toward the officer with a green ready lamp and a key switch.
        World.Box(barrier, "ControlFoot", new Vector3(control.X + 3.85f, 0.09f, control.Z - z), new Vector3(0.24f, 0.02f, 0.24f), trim);
        World.Box(barrier, "ControlPole", new Vector3(control.X + 3.85f, 0.55f, control.Z - z), new Vector3(0.08f, 0.9f, 0.08f), Color.Hex("#555B61"));
        var controlObject = new SceneObject(name + "Control", barrier);
        controlObject.Transform.LocalPosition = new Vector3(control.X + 3.85f, control.Y, control.Z - z);
        var box = controlObject.AddComponent<ShapeRenderer>();
        box.Size = new Vector3(0.36f, 0.3f, 0.3f);
        box.Color = Color.Hex("#F2C230");
        World.Box(controlObject, "Collar", new Vector3(0, 0.16f, 0), new Vector3(0.2f, 0.02f, 0.2f), trim);
        World.Box(controlObject, "Button", new Vector3(0, 0.185f, 0), new Vector3(0.14f, 0.05f, 0.14f), Color.Hex("#E03020")).Emissive = true;
        World.Box(controlObject, "Panel", new Vector3(-0.185f, -0.02f, 0), new Vector3(0.01f, 0.2f, 0.24f), trim);
        World.Box(controlObject, "ReadyLamp", new Vector3(-0.192f, 0.03f, -0.06f), new Vector3(0.008f, 0.04f, 0.04f), Color.Hex("#38D26B")).Emissive = true;
        World.Box(controlObject, "KeySwitch", new Vector3(-0.194f, 0.03f, 0.06f), new Vector3(0.012f, 0.05f, 0.05f), Color.Hex("#B8BEC4"));
        World.Box(controlObject, "Label", new Vector3(-0.192f, -0.07f, 0), new Vector3(0.006f, 0.04f, 0.18f), Color.Hex("#F2F2F2"));
        var collider = controlObject.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.45f, 0.45f, 0.4f);
        collider.Enabled = false;
        var interact = controlObject.AddComponent<ActivateInteractable>();
        interact.Prompt = prompt;
        return (interact, arm);
    }

    /// <summary>The scanner's glowing lining while no weapon is found, and when one is.</summary>
    public static readonly Color ScannerGreen = Color.Hex("#38D26B"), ScannerRed = Color.Hex("#FF2A2A");

    /// <summary>
    /// The walk-through body scanner on the apron: a gate the driver stands in, facing the desk.
    /// Its first child "Frame" is the glowing lining of the gate, which the scanner colours; the
    /// posts, the mat and the desk with its screen stand beside it.
    /// </summary>
    private static SceneObject BodyScanner(SceneObject site)
    {
        var scanner = new SceneObject("BodyScanner", site);
        scanner.Transform.LocalPosition = ScannerSpot;
        var frame = new SceneObject("Frame", scanner);
        World.Box(frame, "LiningL", new Vector3(-0.45f, 1.1f, 0), new Vector3(0.03f, 2.0f, 0.36f), ScannerGreen).Emissive = true;
        World.Box(frame, "LiningR", new Vector3(0.45f, 1.1f, 0), new Vector3(0.03f, 2.0f, 0.36f), ScannerGreen).Emissive = true;
        World.Box(frame, "LiningTop", new Vector3(0, 2.24f, 0), new Vector3(0.88f, 0.03f, 0.36f), ScannerGreen).Emissive = true;
        World.Box(frame, "Light", new Vector3(0, 2.2f, -0.28f), new Vector3(0.7f, 0.08f, 0.02f), ScannerGreen).Emissive = true;
        // A light bar sweeping up and down the gate in a pale shade of the frame's colour (beside the frame, which is coloured as one).
        var beam = World.Box(scanner, "ScanBeam", new Vector3(0, 1.1f, 0), new Vector3(0.86f, 0.04f, 0.34f), ScannerGreen);
        beam.Emissive = true;
        var sweep = beam.Object.AddComponent<ScanSweep>();
        sweep.Low = 0.2f;
        sweep.High = 2.15f;
        // The gate: two posts on foot plates under a header, a darker panel down each post's outer
        // face and a light trim along the header's top.
        var posts = new SceneObject("Posts", scanner);
        posts.AddComponent<ImpactSurface>();
        var grey = Color.Hex("#5E6B78");
        var dark = Color.Hex("#2B2F33");
        World.Box(posts, "SideL", new Vector3(-0.55f, 1.15f, 0), new Vector3(0.18f, 2.3f, 0.5f), grey, solid: true);
        World.Box(posts, "SideR", new Vector3(0.55f, 1.15f, 0), new Vector3(0.18f, 2.3f, 0.5f), grey, solid: true);
        World.Box(posts, "Top", new Vector3(0, 2.35f, 0), new Vector3(1.3f, 0.2f, 0.55f), grey);
        World.Box(posts, "TopTrim", new Vector3(0, 2.465f, 0), new Vector3(1.34f, 0.03f, 0.59f), Color.Hex("#C9CED4"));
        // "BODY SCAN" on the header, toward the driver walking in and toward the desk's side.
        var scanSign = PictureText.Sign("body scan", "BODY SCAN", 160, 24, Color.Hex("#2B2F33"), Color.White);
        World.Sign(posts, "ScanSign", new Vector3(0, 2.35f, 0.28f), 1.2f, 0.18f, 0f, scanSign);
        World.Sign(posts, "ScanSignBack", new Vector3(0, 2.35f, -0.28f), 1.2f, 0.18f, 180f, scanSign);
        foreach (var side in new[] { -1f, 1f })
        {
            World.Box(posts, "Foot", new Vector3(side * 0.55f, 0.105f, 0), new Vector3(0.3f, 0.05f, 0.66f), dark);
            World.Box(posts, "SidePanel", new Vector3(side * 0.645f, 1.2f, 0), new Vector3(0.012f, 1.8f, 0.34f), grey.Scale(0.72f));
        }
        World.Box(scanner, "Mat", new Vector3(0, 0.09f, 0), new Vector3(1.1f, 0.02f, 1.4f), dark);
        // The desk: a console on a dark plinth, a laminate top the buttons sit on, a lighter panel
        // toward the officer, and the screen on a stand at its back.
        World.Box(scanner, "Desk", new Vector3(1.5f, 0.57f, -0.3f), new Vector3(0.8f, 0.82f, 0.6f), Police, solid: true);
        World.Box(scanner, "DeskPlinth", new Vector3(1.5f, 0.12f, -0.32f), new Vector3(0.72f, 0.08f, 0.52f), dark, solid: true);
        World.Box(scanner, "DeskTop", new Vector3(1.5f, 1.0f, -0.29f), new Vector3(0.86f, 0.04f, 0.66f), Color.Hex("#3A3F45"));
        World.Box(scanner, "DeskFront", new Vector3(1.5f, 0.6f, 0.005f), new Vector3(0.66f, 0.56f, 0.012f), Police.Scale(1.3f));
        World.Box(scanner, "ScreenFoot", new Vector3(1.5f, 1.03f, -0.5f), new Vector3(0.26f, 0.02f, 0.16f), dark);
        World.Box(scanner, "ScreenNeck", new Vector3(1.5f, 1.08f, -0.52f), new Vector3(0.06f, 0.1f, 0.04f), dark);
        // The desk's screen is part of the frame: it lights up in the frame's colour.
        World.Box(frame, "Screen", new Vector3(1.5f, 1.34f, -0.45f), new Vector3(0.55f, 0.38f, 0.05f), ScannerGreen).Emissive = true;
        World.Box(scanner, "ScreenCase", new Vector3(1.5f, 1.34f, -0.48f), new Vector3(0.62f, 0.45f, 0.05f), Color.Hex("#0E1A2A"));
        sweep.Tint = FrameGlass(scanner, frame);
        return scanner;
    }

    /// <summary>How much the glass over each of the frame's lamps stands out of it on every side.</summary>
    public const float GlassMargin = 0.006f;

    /// <summary>
    /// Glass over every lamp of the frame, a little larger than the lamp all round, that eases into
    /// the frame's colour when the scanner switches it (the frame itself switches at once, as the
    /// scanner sets it). Returns the glass over the gate's left lining.
    /// </summary>
    private static ShapeRenderer FrameGlass(SceneObject scanner, SceneObject frame)
    {
        var glass = new SceneObject("FrameGlass", scanner);
        var lamps = frame.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).ToArray();
        var shades = new ShapeRenderer[lamps.Length];
        for (int i = 0; i < lamps.Length; i++)
        {
            var lamp = lamps[i];
            var shade = World.Box(glass, lamp.Object.Name, lamp.Object.Transform.LocalPosition, lamp.Size + new Vector3(2 * GlassMargin), lamp.Color);
            shade.Emissive = lamp.Emissive;
            shades[i] = shade;
        }
        var follow = glass.AddComponent<ColourFollow>();
        follow.Lamps = lamps;
        follow.Shades = shades;
        return shades[0];
    }

    private static void Props(SceneObject site)
    {
        var props = new SceneObject("Props", site);
        var orange = Color.Hex("#F26522");
        // Traffic cones on their square rubber feet.
        for (int i = 0; i < 5; i++)
        {
            World.Shape(props, $"Cone{i}", Shape.Cone, new Vector3(3.1f, 0.37f, EntryZ + 2 + i * 1.2f), new Vector3(0.38f, 0.66f, 0.38f), orange);
            World.Box(props, $"ConeFoot{i}", new Vector3(3.1f, 0.035f, EntryZ + 2 + i * 1.2f), new Vector3(0.44f, 0.04f, 0.44f), Color.Hex("#1A1A1B"));
        }
        for (int i = 0; i < 8; i++)
        {
            float z = -26 + i * 7.5f;
            if (MathF.Abs(z) < 6) continue;
            Lamp(props, $"Lamp{i}", new Vector3(4.6f, 0, z));
        }
        // A low wall of sandbags and a fence along the far side of the road.
        // Each stretch of the sandbag wall: two courses of bags, the upper one laid over the joints of the lower.
        var sacking = Color.Hex("#A89874");
        for (int i = 0; i < 6; i++)
        {
            var stretch = new SceneObject($"Sandbag{i}", props);
            stretch.Transform.LocalPosition = new Vector3(-14.4f, 0, -7.5f + i * 3f);
            stretch.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.6f, 2.8f);
            stretch.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0.3f, 0);
            for (int course = 0; course < 2; course++)
            {
                int bags = course == 0 ? 5 : 4;
                for (int b = 0; b < bags; b++)
                {
                    float z = -1.4f + (course == 0 ? 0.28f : 0.56f) + b * 0.56f;
                    float tone = 0.9f + 0.04f * ((i * 5 + b * 3 + course) % 4);
                    World.Box(stretch, "Bag", new Vector3(0.02f * ((b + course) % 2 * 2 - 1), 0.15f + course * 0.28f, z),
                        new Vector3(0.78f - 0.06f * course, 0.3f, 0.54f), sacking.Scale(tone));
                }
            }
        }
        for (int i = 0; i < 12; i++)
            World.Box(props, $"FencePost{i}", new Vector3(6.2f, 0.7f, -30 + i * 6f), new Vector3(0.1f, 1.4f, 0.1f), Color.Hex("#6E7781"));
        World.Box(props, "FenceRail", new Vector3(6.2f, 1.2f, 3), new Vector3(0.05f, 0.08f, 66), Color.Hex("#6E7781"));
        World.Box(props, "FenceRail2", new Vector3(6.2f, 0.6f, 3), new Vector3(0.05f, 0.08f, 66), Color.Hex("#6E7781"));
        World.Box(props, "FenceRail3", new Vector3(6.2f, 0.9f, 3), new Vector3(0.05f, 0.05f, 66), Color.Hex("#6E7781"));
        // Road signs for the cars coming in: slow down, then stop at the barrier; no entry the wrong way past the exit.
        RoadSign(props, "SpeedSign", new Vector3(4.3f, 0, EntryZ + 22f), Surfaces.RoundSign("limit 20", "20"));
        RoadSign(props, "StopSign", new Vector3(4.3f, 0, EntryZ + 3f), Surfaces.StopSign());
        RoadSign(props, "NoEntrySign", new Vector3(-4.3f, 0, ExitZ - 12f), Surfaces.RoundSign("no entry", ""), facingYaw: 180f);
        var flag = new SceneObject("Flag", props);
        flag.Transform.LocalPosition = new Vector3(-12.5f, 0, 6.5f);
        World.Box(flag, "Plinth", new Vector3(0, 0.15f, 0), new Vector3(0.5f, 0.3f, 0.5f), Color.Hex("#B9B5AC"));
        World.Box(flag, "Pole", new Vector3(0, 3.3f, 0), new Vector3(0.08f, 6.4f, 0.08f), Color.Hex("#D0D0D0"));
        World.Shape(flag, "Finial", Shape.Sphere, new Vector3(0, 6.55f, 0), new Vector3(0.14f, 0.14f, 0.14f), Color.Hex("#C9A640"));
        World.Box(flag, "Cloth", new Vector3(0.84f, 5.9f, 0), new Vector3(1.6f, 1.0f, 0.03f), Police);
        World.Box(flag, "Band", new Vector3(0.84f, 5.9f, 0.02f), new Vector3(1.6f, 0.22f, 0.01f), Color.Hex("#F2C230"));
        World.Box(flag, "Halyard", new Vector3(0.05f, 5.9f, 0), new Vector3(0.02f, 1.0f, 0.02f), Color.Hex("#E8E8E8"));
    }

    private static void RoadSign(SceneObject parent, string name, Vector3 at, Picture face, float facingYaw = 0f)
    {
        var sign = new SceneObject(name, parent);
        sign.Transform.LocalPosition = at;
        World.Shape(sign, "Post", Shape.Cylinder, new Vector3(0, 1.1f, 0), new Vector3(0.07f, 2.2f, 0.07f), Color.Hex("#8A939B"));
        World.Sign(sign, "Face", new Vector3(0, 2.3f, facingYaw == 0f ? 0.03f : -0.03f), 0.75f, 0.75f, facingYaw, face, cutout: true);
        World.Shape(sign, "Back", Shape.Cylinder, new Vector3(0, 2.3f, 0), new Vector3(0.72f, 0.03f, 0.72f), Color.Hex("#8A939B"))
            .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
    }

    private static void Lamp(SceneObject parent, string name, Vector3 at)
    {
        var lamp = new SceneObject(name, parent);
        lamp.Transform.LocalPosition = at;
        World.Box(lamp, "Pole", new Vector3(0, 2.5f, 0), new Vector3(0.14f, 5f, 0.14f), Color.Hex("#59616A"));
        World.Box(lamp, "Plinth", new Vector3(0, 0.2f, 0), new Vector3(0.28f, 0.4f, 0.28f), Color.Hex("#4B5259"));
        World.Box(lamp, "Arm", new Vector3(-0.7f, 4.95f, 0), new Vector3(1.4f, 0.1f, 0.1f), Color.Hex("#59616A"));
        Lamps.Street(lamp, Town.LampHead(lamp, "Head", new Vector3(-1.2f, 4.9f, 0), -Vector3.UnitX, Color.Hex("#59616A")));
    }
}
