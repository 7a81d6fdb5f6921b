using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>
/// The checkpoint's cut-scenes, shared by every checkpoint level: the arrest at the scanner,
/// the jail cell, the truck's cash being seized and the terrorist attack. Each is an inactive
/// object with a timeline that plays when it is shown, its own camera and cinema bars with a
/// caption; the checkpoint controls leave the screen while one runs.
/// </summary>
public static class CheckpointCutScenes
{
    public const float ArrestLength = 5.5f, JailLength = 6.5f, CashLength = 7f;
    /// <summary>When the officers have the arrested driver cuffed: his hands are up until then.</summary>
    public const float CuffedAt = 1.6f;
    /// <summary>When the attack cut-scene tells the level it is under way, and how long it runs in all.</summary>
    public const float AttackUnderWay = 0.5f, AttackLength = 11f;

    /// <summary>Where the cash box is put down beside a truck at the inspection bay, on the officer's side.</summary>
    public static readonly Vector3 CashBoxSpot = new(-2.35f, 0, 2.0f);

    /// <summary>Where the attackers take position (world).</summary>
    public static readonly Vector3[] AttackerSpots =
    {
        new(-1.5f, 0, -22), new(2.2f, 0, -25), new(-6, 0, -18), new(4.5f, 0, -20),
    };

    /// <summary>Where each attacker then takes cover in the fight, behind a concrete block on the officer's side of him (world).</summary>
    public static readonly Vector3[] AttackerCover =
    {
        new(-2.2f, 0, -20.5f), new(2.7f, 0, -23.5f), new(-6.5f, 0, -16.5f), new(4.8f, 0, -18.5f),
    };

    public const int DriverFigures = CheckpointHud.DriverPhotos;

    public static void Build(GamePlayManager gpm)
    {
        var root = new SceneObject("CheckpointCutScenes");
        gpm.JailCutScene0 = Arrest(root);
        gpm.JailCutScene = Jail(root);
        gpm.BlackMoneyBOX = CashBox(root);
        gpm.BlackMoneyCutScene = Cash(root, gpm.BlackMoneyBOX);
        gpm.TeroristAttackCutScene = Attack(root);
    }

    // ---------- shared pieces ----------

    private static (SceneObject Root, Timeline Timeline, Camera Camera) Scene(SceneObject parent, string name, string caption,
        Vector3 cameraAt, Vector3 lookAt, Wrap wrap)
    {
        var o = new SceneObject(name, parent);
        var timeline = o.AddComponent<Timeline>();
        timeline.PlayOnEnable = true;
        timeline.Wrap = wrap == Wrap.Hold ? TimelineWrap.Hold : TimelineWrap.None;
        var camObject = new SceneObject("CutSceneCamera", o);
        camObject.Transform.Position = cameraAt;
        camObject.Transform.LookAt(lookAt);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Depth = 3;
        Letterbox(o, caption);
        return (o, timeline, cam);
    }

    private enum Wrap { Hold, End }

    /// <summary>Black bars with a caption (under the pause and fail popups).</summary>
    private static void Letterbox(SceneObject cutScene, string caption)
    {
        var canvas = UiKit.Canvas("Letterbox", sortOrder: -1, parent: cutScene);
        foreach (var (n, y) in new[] { ("Top", 0f), ("Bottom", 1f) })
        {
            var bar = new SceneObject(n, canvas);
            var r = bar.AddComponent<UiRect>();
            r.AnchorMin = new Vector2(0, y); r.AnchorMax = new Vector2(1, y); r.Pivot = new Vector2(0.5f, y);
            r.Size = new Vector2(0, 78);
            bar.AddComponent<Image>().Color = Color.Black;
        }
        UiKit.Label(canvas, "Caption", caption, new Vector2(0.5f, 1), new Vector2(0, -39), new Vector2(900, 50), Style.Body,
            color: Style.Primary).Bold = true;
    }

    private static float YawFrom(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI;
    }

    /// <summary>Moves a figure through points at the given times, facing its way (a figure that waits keeps its heading).</summary>
    private static void Walk(Timeline timeline, Transform figure, params (float Time, Vector3 At)[] keys)
    {
        var track = timeline.AddTransformTrack(figure);
        track.WorldSpace = true;
        float yaw = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            var at = keys[i].At;
            if (i + 1 < keys.Length && Vector3.DistanceSquared(keys[i + 1].At, at) > 1e-4f) yaw = YawFrom(at, keys[i + 1].At);
            else if (i > 0 && Vector3.DistanceSquared(keys[i - 1].At, at) > 1e-4f) yaw = YawFrom(keys[i - 1].At, at);
            if (i > 0 && i + 1 < keys.Length && Vector3.DistanceSquared(keys[i - 1].At, at) > 1e-4f)
            {
                // Arriving: keep the heading of the way in up to the key, then turn for the way on.
                track.Key(keys[i].Time, at, new Vector3(0, YawFrom(keys[i - 1].At, at), 0));
                track.Key(keys[i].Time + 0.2f, at, new Vector3(0, yaw, 0));
                continue;
            }
            track.Key(keys[i].Time, at, new Vector3(0, yaw, 0));
        }
    }

    /// <summary>Plays an animator state on the figures of a group that are shown.</summary>
    private static void PlayOnShown(SceneObject group, string state)
    {
        foreach (var t in group.Transform.Children)
            if (t.Object.ActiveSelf) t.Object.GetComponent<Animator>()?.Play(state);
    }

    /// <summary>One figure per driver number, all hidden (the jail manager shows the current one).</summary>
    private static SceneObject?[] DriverSlot(SceneObject slot, string firstState)
    {
        var drivers = new SceneObject?[DriverFigures];
        int level = CheckpointHud.StoredLevel(slot.Engine);
        for (int n = 0; n < drivers.Length; n++)
        {
            var rig = Figures.Person(slot, $"Driver_{n}", Figures.Driver(level, n), Vector3.Zero);
            Figures.Gait(rig, firstState);
            rig.Root.SetActive(false);
            drivers[n] = rig.Root;
        }
        return drivers;
    }

    private static AudioSource Sound(SceneObject parent, string name, AudioClip clip, bool loop = false, float volume = 1f)
        => Sounds.Source(parent, name, clip, loop, volume);

    // ---------- the arrest at the scanner ----------

    private static SceneObject Arrest(SceneObject parent)
    {
        var gate = CheckpointSite.ScannerSpot;
        // From the apron past the scanner, so neither the scanner nor the booth hides the walk to the van.
        var (root, timeline, cam) = Scene(parent, "JailCutScene0", "The driver is arrested.",
            new Vector3(-6.0f, 2.6f, -7.5f), gate + new Vector3(-1.6f, 1.0f, -2.2f), Wrap.Hold);
        // The police van, its light bar flashing, its back at the door the driver is walked to.
        Vehicles.PoliceVan(root, "PoliceVan", new Vector3(-13.82f, 0, -9.11f), 20f);

        var slot = new SceneObject("DriverSlot", root);
        // The driver stands with his hands raised until the officers have him cuffed.
        var drivers = DriverSlot(slot, "handsup");
        root.AddComponent<JailCutScene_Manager>().Drivers = drivers;
        var officerA = Figures.Person(root, "OfficerA", Figures.Officer(0), Vector3.Zero);
        var officerB = Figures.Person(root, "OfficerB", Figures.Officer(1), Vector3.Zero);
        Figures.Gait(officerA, "walk");
        Figures.Gait(officerB, "walk");

        var door = new Vector3(-13.2f, 0, -5.9f);
        // At the van the officers stand either side of the driver as the camera sees him, not in front.
        Walk(timeline, slot.Transform, (0f, gate), (2.4f, gate), (5.2f, door));
        Walk(timeline, officerA.Root.Transform, (0f, new Vector3(-7.2f, 0, 1.6f)), (1.6f, gate + new Vector3(0.7f, 0, 0.6f)),
            (2.4f, gate + new Vector3(0.7f, 0, 0.6f)), (5.2f, door + new Vector3(0.55f, 0, -0.6f)));
        Walk(timeline, officerB.Root.Transform, (0f, new Vector3(-6.2f, 0, 2.4f)), (1.6f, gate + new Vector3(-0.7f, 0, 0.6f)),
            (2.4f, gate + new Vector3(-0.7f, 0, 0.6f)), (5.2f, door + new Vector3(-0.6f, 0, 0.9f)));

        var siren = Sound(root, "Siren", Sounds.Siren, loop: true, volume: 0.45f);
        var cuffs = Sound(root, "Cuffs", Sounds.DoorClose, volume: 0.6f);
        timeline.AddMarker(0f, () => GamePlayManager.PlaySound(siren));
        timeline.AddMarker(CuffedAt, () =>
        {
            officerA.Root.GetComponent<Animator>()!.Play("idle");
            officerB.Root.GetComponent<Animator>()!.Play("idle");
            PlayOnShown(slot, "cuffed");
            GamePlayManager.PlaySound(cuffs);
        });
        timeline.AddMarker(2.4f, () =>
        {
            officerA.Root.GetComponent<Animator>()!.Play("walk");
            officerB.Root.GetComponent<Animator>()!.Play("walk");
            PlayOnShown(slot, "cuffedwalk");
        });
        timeline.AddMarker(5.2f, () => PlayOnShown(slot, "cuffed"));
        timeline.Duration = ArrestLength;
        // The arrest is rough: the camera holds its place and shakes.
        PresentationKit.ShakeDuring(cam, root, bigRadius: 0.12f, smallRadius: 0.03f);
        root.SetActive(false);
        return root;
    }

    // ---------- the jail ----------

    private static readonly Vector3 Cell = new(70, 0, 40);

    private static SceneObject Jail(SceneObject parent)
    {
        var (root, timeline, cam) = Scene(parent, "JailCutScene", "Locked up. The case goes to the court.",
            Cell + new Vector3(1.2f, 1.8f, 7.5f), Cell + new Vector3(0, 1.1f, 0), Wrap.End);
        CellSet(root);
        var steel = Color.Hex("#3A3F45");
        var door = new SceneObject("CellDoor", root);
        for (int i = 0; i < 9; i++)
            World.Box(door, $"Bar{i}", new Vector3(-1.0f + i * 0.24f, 1.55f, 0), new Vector3(0.05f, 2.9f, 0.05f), steel);
        foreach (var y in new[] { 0.3f, 1.05f, 2.1f, 2.9f })
            World.Box(door, "CrossBar", new Vector3(-0.04f, y, 0), new Vector3(2.08f, 0.06f, 0.03f), steel);
        World.Box(door, "Lock", new Vector3(0.95f, 1.2f, 0), new Vector3(0.14f, 0.24f, 0.1f), Color.Hex("#8A6D2E"));
        var closed = Cell + new Vector3(0, 0, 2.62f);
        var open = closed + new Vector3(2.2f, 0, 0);
        var slide = timeline.AddTransformTrack(door.Transform, KeyInterpolation.Smooth);
        slide.WorldSpace = true;
        slide.Key(0f, open, Vector3.Zero).Key(1.8f, open, Vector3.Zero).Key(2.3f, closed, Vector3.Zero);

        var slot = new SceneObject("DriverSlot", root);
        var drivers = DriverSlot(slot, "cuffedwalk");
        root.AddComponent<JailCutScene_Manager>().Drivers = drivers;
        Walk(timeline, slot.Transform, (0f, Cell + new Vector3(0.2f, 0.1f, 4.2f)), (1.7f, Cell + new Vector3(-0.3f, 0.1f, -0.8f)));
        var officer = Figures.Person(root, "Guard", Figures.Officer(2), Vector3.Zero);
        Figures.Gait(officer, "walk");
        Walk(timeline, officer.Root.Transform, (0f, Cell + new Vector3(1.0f, 0.1f, 5.2f)), (1.5f, Cell + new Vector3(1.6f, 0.1f, 3.3f)),
            (2.6f, Cell + new Vector3(1.6f, 0.1f, 3.3f)), (JailLength, Cell + new Vector3(7.5f, 0.1f, 4.4f)));

        var clang = Sound(root, "CellDoorSound", Sounds.CellDoor);
        timeline.AddMarker(1.5f, () => officer.Root.GetComponent<Animator>()!.Play("idle"));
        timeline.AddMarker(1.7f, () => PlayOnShown(slot, "idle"));
        timeline.AddMarker(2.2f, () => GamePlayManager.PlaySound(clang));
        timeline.AddMarker(2.6f, () => officer.Root.GetComponent<Animator>()!.Play("walk"));

        var dolly = timeline.AddTransformTrack(cam.Transform, KeyInterpolation.Smooth);
        dolly.WorldSpace = true;
        var from = Cell + new Vector3(1.2f, 1.8f, 7.5f);
        var to = Cell + new Vector3(0.4f, 1.6f, 5.4f);
        dolly.Key(0f, from, LookRotation(from, Cell + new Vector3(0, 1.1f, 0)))
             .Key(JailLength, to, LookRotation(to, Cell + new Vector3(-0.3f, 1.0f, -0.6f)));

        // At its end the jailing is judged and the next car called.
        var manager = root.GetComponent<JailCutScene_Manager>()!;
        timeline.AddMarker(JailLength, manager.EndJailCutscene);
        timeline.Duration = JailLength;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The cell and the corridor of the cell block it opens on: block walls painted an institutional
    /// green, a concrete floor, a steel bunk with a mattress, a steel toilet and basin, a barred window
    /// high in the back wall, the fixed bars of the front with their cross bars, and outside them the
    /// corridor with the closed doors of the next cells, under a lamp of its own.
    /// </summary>
    private static void CellSet(SceneObject root)
    {
        var paint = Color.Hex("#B4BCAE");
        var steel = Color.Hex("#3A3F45");
        var fixture = Color.Hex("#9AA2A8");
        ShapeRenderer Block(string name, Vector3 at, Vector3 size) => World.Box(root, name, Cell + at, size, paint).Tiled(SurfaceSet.Blocks, SurfaceSet.BlocksTile);
        World.Box(root, "Floor", Cell + new Vector3(0, 0.05f, 0), new Vector3(6, 0.1f, 5), Color.Hex("#9C9A94")).Tiled(SurfaceSet.Concrete, SurfaceSet.ConcreteTile);
        Block("BackWall", new Vector3(0, 1.6f, -2.5f), new Vector3(6, 3.2f, 0.2f));
        Block("WallL", new Vector3(-3, 1.6f, 0), new Vector3(0.2f, 3.2f, 5));
        Block("WallR", new Vector3(3, 1.6f, 0), new Vector3(0.2f, 3.2f, 5));
        World.Box(root, "Ceiling", Cell + new Vector3(0, 3.25f, 0), new Vector3(6.2f, 0.1f, 5.2f), Color.Hex("#D8DAD6"));
        Lamps.Ceiling(root, "Lamp", Cell + new Vector3(0, 3.18f, -0.4f), new Vector2(0.8f, 0.3f), 6.5f, intensity: 0.9f);

        // A steel bunk along the back wall, a mattress, a pillow and a folded blanket on it.
        World.Box(root, "Bench", Cell + new Vector3(-1.85f, 0.45f, -2.0f), new Vector3(2.1f, 0.06f, 0.8f), fixture);
        foreach (var x in new[] { -2.75f, -0.95f })
            World.Box(root, "BunkLeg", Cell + new Vector3(x, 0.26f, -1.68f), new Vector3(0.06f, 0.33f, 0.06f), fixture);
        World.Box(root, "Mattress", Cell + new Vector3(-1.85f, 0.53f, -2.0f), new Vector3(1.98f, 0.1f, 0.72f), Color.Hex("#6E7564"));
        World.Box(root, "Pillow", Cell + new Vector3(-2.5f, 0.61f, -2.05f), new Vector3(0.46f, 0.07f, 0.48f), Color.Hex("#D8D4C8"));
        World.Box(root, "Blanket", Cell + new Vector3(-1.2f, 0.605f, -2.0f), new Vector3(0.62f, 0.05f, 0.7f), Color.Hex("#8C5A3A"));

        // A steel toilet in the back corner and a basin on the side wall.
        World.Box(root, "Toilet", Cell + new Vector3(2.5f, 0.3f, -2.05f), new Vector3(0.42f, 0.4f, 0.5f), fixture);
        World.Box(root, "ToiletBack", Cell + new Vector3(2.5f, 0.62f, -2.3f), new Vector3(0.42f, 0.3f, 0.2f), fixture);
        World.Box(root, "ToiletSeat", Cell + new Vector3(2.5f, 0.505f, -1.98f), new Vector3(0.34f, 0.01f, 0.32f), steel);
        World.Box(root, "Basin", Cell + new Vector3(2.72f, 0.85f, -1.2f), new Vector3(0.36f, 0.12f, 0.34f), fixture);
        World.Box(root, "Tap", Cell + new Vector3(2.86f, 0.95f, -1.2f), new Vector3(0.08f, 0.08f, 0.04f), steel);

        // The window high in the back wall, barred, with a sill.
        World.Box(root, "Window", Cell + new Vector3(1.3f, 2.4f, -2.39f), new Vector3(0.8f, 0.5f, 0.02f), new Color(0.75f, 0.85f, 1f)).Emissive = true;
        for (int i = 0; i < 3; i++)
            World.Box(root, "WindowBar", Cell + new Vector3(1.1f + i * 0.2f, 2.4f, -2.365f), new Vector3(0.03f, 0.5f, 0.03f), steel);
        World.Box(root, "Sill", Cell + new Vector3(1.3f, 2.13f, -2.36f), new Vector3(0.9f, 0.04f, 0.08f), paint.Scale(0.85f));

        // The fixed bars either side of the sliding door, on a rail and a base, with cross bars.
        var front = new SceneObject("Bars", root);
        front.Transform.Position = Cell + new Vector3(0, 0, 2.5f);
        World.Box(front, "Rail", new Vector3(0, 3.0f, 0), new Vector3(6, 0.12f, 0.12f), steel);
        World.Box(front, "Base", new Vector3(0, 0.1f, 0), new Vector3(6, 0.12f, 0.12f), steel);
        for (int i = 0; i < 8; i++)
            World.Box(front, $"Bar{i}", new Vector3(-2.9f + i * 0.22f, 1.55f, 0), new Vector3(0.05f, 2.9f, 0.05f), steel);
        for (int i = 0; i < 9; i++)
            World.Box(front, $"BarR{i}", new Vector3(1.1f + i * 0.22f, 1.55f, 0), new Vector3(0.05f, 2.9f, 0.05f), steel);
        foreach (var y in new[] { 1.05f, 2.1f })
            foreach (var (x, w) in new[] { (-2.13f, 1.6f), (1.98f, 1.86f) })
                World.Box(front, "CrossBar", new Vector3(x, y, 0), new Vector3(w, 0.06f, 0.03f), steel);

        // The corridor outside: its floor, its wall on the left, the next cells' closed fronts to the right, its ceiling and lamp.
        World.Box(root, "CorridorFloor", Cell + new Vector3(3f, 0.05f, 6f), new Vector3(12.2f, 0.1f, 7f), Color.Hex("#9C9A94")).Tiled(SurfaceSet.Concrete, SurfaceSet.ConcreteTile);
        Block("CorridorWall", new Vector3(-3.2f, 1.6f, 6f), new Vector3(0.2f, 3.2f, 7f));
        Block("NextCells", new Vector3(6.05f, 1.6f, 2.5f), new Vector3(5.9f, 3.2f, 0.2f));
        foreach (var x in new[] { 4.6f, 7.6f })
        {
            World.Box(root, "NextCellDoor", Cell + new Vector3(x, 1.1f, 2.62f), new Vector3(1.0f, 2.1f, 0.04f), Color.Hex("#4A5560"));
            World.Box(root, "Hatch", Cell + new Vector3(x, 1.3f, 2.65f), new Vector3(0.4f, 0.14f, 0.02f), steel);
        }
        World.Box(root, "CorridorCeiling", Cell + new Vector3(3f, 3.25f, 6f), new Vector3(12.2f, 0.1f, 7f), Color.Hex("#D8DAD6"));
        Lamps.Ceiling(root, "CorridorLamp", Cell + new Vector3(1.5f, 3.18f, 5f), new Vector2(1.2f, 0.25f), 7f, intensity: 0.8f);
    }

    private static Vector3 LookRotation(Vector3 from, Vector3 at)
    {
        var d = at - from;
        float yaw = MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        return new Vector3(pitch, yaw, 0);
    }

    // ---------- the truck's cash ----------

    /// <summary>The box of undeclared cash from a truck's cargo: a crate with a hinged lid over bundles of notes.</summary>
    private static SceneObject CashBox(SceneObject parent)
    {
        var box = new SceneObject("BlackMoneyBOX", parent);
        box.Transform.Position = CashBoxSpot;
        var wood = Color.Hex("#7A5532");
        World.Box(box, "Crate", new Vector3(0, 0.3f, 0), new Vector3(1.1f, 0.6f, 0.75f), wood);
        World.Box(box, "BandL", new Vector3(-0.4f, 0.3f, 0), new Vector3(0.06f, 0.62f, 0.77f), wood.Scale(0.7f));
        World.Box(box, "BandR", new Vector3(0.4f, 0.3f, 0), new Vector3(0.06f, 0.62f, 0.77f), wood.Scale(0.7f));
        var bundles = new SceneObject("Bundles", box);
        var note = Color.Hex("#4E9A4A");
        for (int i = 0; i < 6; i++)
        {
            var b = World.Box(bundles, $"Bundle{i}", new Vector3(-0.33f + (i % 3) * 0.33f, 0.56f, -0.15f + (i / 3) * 0.3f),
                new Vector3(0.3f, 0.1f, 0.22f), note);
            World.Box(b.Object, "Band", Vector3.Zero, new Vector3(0.06f, 0.105f, 0.225f), Color.Hex("#E8D9A0"));
        }
        var hinge = new SceneObject("LidHinge", box);
        hinge.Transform.LocalPosition = new Vector3(0, 0.62f, -0.38f);
        World.Box(hinge, "Lid", new Vector3(0, 0.03f, 0.38f), new Vector3(1.12f, 0.06f, 0.77f), wood.Scale(0.9f));
        // Found open, the cash showing.
        hinge.Transform.LocalEulerAngles = new Vector3(-110, 0, 0);
        box.SetActive(false);
        return box;
    }

    private static SceneObject Cash(SceneObject parent, SceneObject box)
    {
        var spot = CashBoxSpot;
        var (root, timeline, cam) = Scene(parent, "BlackMoneyCutScene", "Undeclared cash seized from the truck.",
            spot + new Vector3(-2.8f, 2.3f, 2.6f), spot + new Vector3(0, 0.6f, 0), Wrap.Hold);
        var lid = box.Find("LidHinge")!.Transform;
        var bundles = box.Find("Bundles")!.Transform;
        var open = timeline.AddTransformTrack(lid, KeyInterpolation.Smooth);
        open.Key(0f, lid.LocalPosition, new Vector3(0, 0, 0)).Key(0.8f, lid.LocalPosition, new Vector3(0, 0, 0))
            .Key(2.0f, lid.LocalPosition, new Vector3(-110, 0, 0));
        var lift = timeline.AddTransformTrack(bundles, KeyInterpolation.Smooth);
        lift.Key(0f, Vector3.Zero, Vector3.Zero).Key(2.2f, Vector3.Zero, Vector3.Zero).Key(3.2f, new Vector3(0, 0.18f, 0), Vector3.Zero);

        var officer = Figures.Person(root, "Officer", Figures.Officer(3), Vector3.Zero);
        Figures.Gait(officer, "walk");
        Walk(timeline, officer.Root.Transform, (0f, spot + new Vector3(-3.2f, 0, -2.4f)), (1.6f, spot + new Vector3(-1.0f, 0, -0.3f)));
        timeline.AddMarker(1.6f, () => officer.Root.GetComponent<Animator>()!.Play("idle"));
        var photographer = Figures.Person(root, "Photographer", Figures.Officer(4), spot + new Vector3(-0.6f, 0, -1.5f));
        photographer.Root.Transform.EulerAngles = new Vector3(0, YawFrom(spot + new Vector3(-0.6f, 0, -1.5f), spot), 0);
        Figures.Gait(photographer, "idle");
        var flash = World.Box(photographer.Root, "Flash", new Vector3(0.15f, 1.55f, -0.3f), new Vector3(0.14f, 0.1f, 0.08f), Color.White);
        flash.Emissive = true;
        timeline.AddTrack(0, CashLength, t =>
        {
            float s = t * CashLength;
            flash.Color = (s > 3.6f && s < 3.75f) || (s > 5.0f && s < 5.15f) ? Color.White : Color.Hex("#333333");
        });

        var push = timeline.AddTransformTrack(cam.Transform, KeyInterpolation.Smooth);
        push.WorldSpace = true;
        var a = spot + new Vector3(-2.8f, 2.3f, 2.6f);
        var b = spot + new Vector3(-1.9f, 1.9f, 1.7f);
        push.Key(0f, a, LookRotation(a, spot + new Vector3(0, 0.4f, 0))).Key(CashLength, b, LookRotation(b, spot + new Vector3(0, 0.5f, 0)));
        // The truck's driver watches with his hands up; he is cuffed on the way to the cell.
        var slot = new SceneObject("DriverSlot", root);
        var at = spot + new Vector3(0.75f, 0, 0.8f);
        slot.Transform.Position = at;
        slot.Transform.EulerAngles = new Vector3(0, YawFrom(at, spot + new Vector3(-1.6f, 0, 0.4f)), 0);
        root.AddComponent<JailCutScene_Manager>().Drivers = DriverSlot(slot, "handsup");
        var ok = Sound(root, "Found", Sounds.Ok);
        timeline.AddMarker(2.0f, () => GamePlayManager.PlaySound(ok));
        timeline.Duration = CashLength;
        root.SetActive(false);
        return root;
    }

    // ---------- the terrorist attack ----------

    private static SceneObject Attack(SceneObject parent)
    {
        var (root, timeline, cam) = Scene(parent, "TeroristAttackCutScene", "Terrorist attack on the checkpoint!",
            new Vector3(-3.4f, 3.1f, 5.5f), new Vector3(0.5f, 1.0f, -17f), Wrap.Hold);
        timeline.AddMarker(AttackUnderWay, () => Level_3_Manager.instance?.EndTeroristAttackCutScene());

        // The attackers' van: an unmarked dark panel van, its head lamps on.
        var van = new SceneObject("AttackVan", root);
        Bodywork.PanelVan(new SceneObject("Body", van), new Paintwork(Color.Hex("#1F2124")), "KX 4471");
        Bodywork.Wheels(van, 0.93f, -1.9f, 1.9f, 0.42f, 0.3f);
        var stop = new Vector3(1.2f, 0, -15.5f);
        var drive = timeline.AddTransformTrack(van.Transform, KeyInterpolation.Smooth);
        drive.WorldSpace = true;
        drive.Key(0f, new Vector3(1.2f, 0, -75f), new Vector3(0, 180, 0)).Key(3.2f, stop, new Vector3(0, 180, 0));

        // The blast lives beside the cut-scene, not in it: its smoke still drifts over the fight after the cut.
        var blast = Explosion.Build(parent, "Explosion", new Vector3(-3.2f, 1.0f, -6.2f));
        timeline.AddMarker(3.4f, blast.Detonate);
        var boom = Sound(root, "ExplosionSound", Sounds.Explosion);
        timeline.AddMarker(3.4f, () => GamePlayManager.PlaySound(boom));

        var men = new SceneObject("Attackers", root);
        var rifle = Sound(root, "Gunfire", Sounds.RifleShot, volume: 0.7f);
        rifle.Vary = Sounds.Repeated;
        // The same flash, smoke, light and impacts as the guns of the fight.
        var gunfire = GunEffects.Build(root, "Gunfire_Effects", rifles: true);
        WorldSounds.Impacts(root, gunfire);
        var muzzles = new Transform[AttackerSpots.Length];
        var figures = new SceneObject[AttackerSpots.Length];
        for (int i = 0; i < AttackerSpots.Length; i++)
        {
            var rig = Figures.Person(men, $"Attacker_{i}", AttackerLook(i), Vector3.Zero);
            Figures.Gait(rig, "run");
            Rifle(rig, out muzzles[i]);
            var from = stop + new Vector3(-1.3f + (i % 2) * 2.6f, 0, 1.4f - i * 0.6f);
            Walk(timeline, rig.Root.Transform, (4.0f, from), (6.4f + i * 0.2f, AttackerSpots[i]));
            var figure = figures[i] = rig.Root;
            timeline.AddMarker(6.4f + i * 0.2f, () =>
            {
                figure.GetComponent<Animator>()!.Play("aim");
                figure.Transform.EulerAngles = new Vector3(0, YawFrom(figure.Transform.Position, AttackAim), 0);
            });
        }
        timeline.AddActivation(men, 4.0f, AttackLength);
        // Short bursts, one attacker after another, each burst heard as it starts.
        for (int b = 0; b < AttackBursts.Length; b++)
        {
            int shooter = b % muzzles.Length;
            timeline.AddMarker(AttackBursts[b], () => GamePlayManager.PlaySound(rifle));
            for (int round = 0; round < RoundsABurst; round++)
            {
                int shot = b * RoundsABurst + round;
                timeline.AddMarker(AttackBursts[b] + round * 0.11f, () => CutSceneShot(gunfire, muzzles[shooter], figures[shooter], shot));
            }
        }
        men.SetActive(false);

        timeline.Duration = AttackLength;
        // The blast shakes the camera, which holds its place for the whole cut-scene.
        PresentationKit.ShakeDuring(cam, root, bigRadius: 0.3f, smallRadius: 0.08f);
        root.SetActive(false);
        return root;
    }

    /// <summary>Where the attackers of the cut-scene fire at: the officer's side of the exit barrier.</summary>
    public static readonly Vector3 AttackAim = new(-4f, 0, -0.8f);
    /// <summary>What their rounds strike there, in turn: the canopy's pillar, the exit barrier's post and the apron in front of the camera.</summary>
    public static readonly Vector3[] AttackTargets = { new(-4.6f, 1.5f, 0f), new(-3.85f, 0.75f, -6f), new(-3.4f, 0f, -2.4f) };
    /// <summary>When each burst of the cut-scene's gunfire starts, and how many rounds one holds.</summary>
    public static readonly float[] AttackBursts = { 7.2f, 7.55f, 8.1f, 8.6f, 9.0f, 9.5f, 9.9f };
    public const int RoundsABurst = 3;
    /// <summary>How far the cut-scene's bullets fly.</summary>
    public const float CutSceneRange = 90f;
    /// <summary>How far out from the muzzle the cut-scene's bullets can first strike something (the attackers shoot over their cover).</summary>
    public const float ClearOfCover = 3f;

    /// <summary>
    /// One round of the cut-scene's gunfire from <paramref name="muzzle"/> toward the officer's side,
    /// at one of <see cref="AttackTargets"/>, spread about it by the shot's number (the same every time the cut-scene plays,
    /// and the game's random numbers are left alone): flash, smoke and light at the muzzle, and the
    /// bullet's impact where it stops.
    /// </summary>
    private static void CutSceneShot(GunEffects gunfire, Transform muzzle, SceneObject shooter, int shot)
    {
        var origin = muzzle.Position;
        float a = MathF.Sin(shot * 2.39996f), b = MathF.Sin(shot * 1.3f + 0.5f);
        int target = shot % AttackTargets.Length;
        var aim = AttackTargets[target] + (target == 2 ? new Vector3(a * 0.9f, 0, b * 0.9f) : new Vector3(a * 0.1f, b * 0.35f, a * 0.1f));
        var dir = aim - origin;
        gunfire.MuzzleFlash(origin, dir);
        // He fires over the block in front of him: the bullet's way is taken from a few metres out.
        var start = origin + Vector3.Normalize(dir) * ClearOfCover;
        var physics = shooter.Engine.Physics;
        if (physics.Raycast(start, dir, CutSceneRange, out var hit, ignore: shooter))
        {
            gunfire.Tracer(origin, hit.Point);
            gunfire.Impact(hit, dir, ImpactSurface.Of(hit.Object));
        }
        else
        {
            gunfire.Tracer(origin, gunfire.MissEnd(start, dir, CutSceneRange));
            gunfire.Miss(start, dir, CutSceneRange);
        }
    }

    /// <summary>How the attackers look: dark clothes, their heads in balaclavas.</summary>
    public static DriverLook AttackerLook(int i) => new(Color.Hex(i % 2 == 0 ? "#B07850" : "#8D5A3B"), Color.Hex("#111111"),
        Color.Hex(i % 2 == 0 ? "#2E2E2E" : "#3B3A2E"), Color.Hex("#1E1E1E"), Beard: false, Cap: false, Mask: true);

    /// <summary>
    /// A rifle in a figure's hands; <paramref name="muzzle"/> is the rifle's tip. Returned: the
    /// place of its muzzle flash, active while a shot's flash shows (the flash itself is the
    /// particles and light of <see cref="GunEffects"/>).
    /// </summary>
    public static SceneObject Rifle(Figures.Rig rig, out Transform muzzle)
    {
        var gun = new SceneObject("Rifle", rig.Body.Object);
        rig.HoldsRifle = true;
        // The stock's butt against the right of the chest, turned on the body so the rifle points
        // where the figure faces when it turns into the rifle's hold ("aim", "crouch").
        gun.Transform.LocalPosition = new Vector3(-0.097f, 1.37f, -0.395f);
        gun.Transform.LocalEulerAngles = new Vector3(0, Figures.RifleHoldTurn, 0);
        var wood = Color.Hex("#3B2A1A");
        var steel = Color.Hex("#151515");
        var dark = Color.Hex("#0E0E0E");
        // A wooden stock whose underside slopes up to the grip, the receiver with its sights, a wooden
        // handguard round the barrel, the curved magazine and the pistol grip with its trigger guard.
        World.Box(gun, "Stock", new Vector3(0, 0.01f, 0.24f), new Vector3(0.06f, 0.1f, 0.28f), wood);
        World.Shape(gun, "StockHeel", Shape.Wedge, new Vector3(0, -0.07f, 0.24f), new Vector3(0.055f, 0.06f, 0.28f), wood);
        World.Box(gun, "ButtPlate", new Vector3(0, -0.01f, 0.385f), new Vector3(0.062f, 0.15f, 0.012f), dark);
        World.Box(gun, "Receiver", new Vector3(0, 0.02f, -0.06f), new Vector3(0.065f, 0.09f, 0.3f), steel);
        World.Box(gun, "RearSight", new Vector3(0, 0.075f, 0.04f), new Vector3(0.02f, 0.025f, 0.03f), steel);
        World.Box(gun, "Handguard", new Vector3(0, 0.03f, -0.32f), new Vector3(0.06f, 0.065f, 0.22f), wood);
        World.Shape(gun, "Barrel", Shape.Cylinder, new Vector3(0, 0.04f, -0.55f), new Vector3(0.024f, 0.3f, 0.024f), dark)
            .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        World.Box(gun, "FrontSight", new Vector3(0, 0.075f, -0.62f), new Vector3(0.01f, 0.05f, 0.02f), dark);
        World.Box(gun, "Magazine", new Vector3(0, -0.1f, -0.13f), new Vector3(0.045f, 0.17f, 0.07f), steel)
            .Transform.LocalEulerAngles = new Vector3(14, 0, 0);
        World.Box(gun, "PistolGrip", new Vector3(0, -0.08f, 0.05f), new Vector3(0.04f, 0.11f, 0.05f), steel)
            .Transform.LocalEulerAngles = new Vector3(-18, 0, 0);
        World.Box(gun, "TriggerGuard", new Vector3(0, -0.055f, -0.025f), new Vector3(0.014f, 0.008f, 0.08f), steel);
        World.Box(gun, "Trigger", new Vector3(0, -0.04f, -0.02f), new Vector3(0.008f, 0.025f, 0.007f), dark);
        var tip = new SceneObject("Muzzle", gun);
        tip.Transform.LocalPosition = new Vector3(0, 0.04f, -0.7f);
        var flash = new SceneObject("MuzzleFlash", tip);
        flash.SetActive(false);
        muzzle = tip.Transform;
        return flash;
    }
}
