using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Driving;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Levels;

/// <summary>
/// Level index 1: reporting for duty. The player walks through the station lobby to the
/// attendance terminal and signs in; the sign-in, the chief's briefing and a closing shot of the
/// station follow as cut-scenes, the last one under the completion delay.
/// </summary>
public static class SecondLevel
{
    public const string Objective =
        "A clear morning at the station. Report for duty: walk to the attendance terminal on the front desk at the back of the lobby and sign in.";

    public static readonly Vector3 WalkerStart = new(0f, 0f, 5.5f);
    public const float BriefingSeconds = 9f;

    private static readonly Color Floor = new(0.78f, 0.76f, 0.72f);
    private static readonly Color WallInside = new(0.86f, 0.88f, 0.92f);
    private static readonly Color Wood = new(0.5f, 0.33f, 0.2f);

    /// <summary>A morning indoors: the lobby keeps the scene's own light (an overcast sky only greys and hazes the room).</summary>
    public const Moods.Kind Mood = Moods.Kind.ClearMorning;

    public static void Build(SceneObject level, GamePlayManager gpm)
    {
        var script = level.AddComponent<Level_2_Manager>();
        script.StartObjective_Txt = Objective + Moods.Line(Mood);
        Moods.Apply(level, Mood);

        var station = new SceneObject("Station", level);
        Lobby(station);
        Street(level);

        var start = new SceneObject("FPE_StartPos", level);
        start.Transform.LocalPosition = WalkerStart;
        start.Transform.LocalRotation = Quaternion.Identity;
        script.FPE_StartPos = start.Transform;
        var walker = WalkingPlayer.Build(level, "FPEController");
        script.FPEController = walker.Object.Parent;

        // The attendance terminal on the front desk.
        var terminal = World.Box(station, "AttendancePoint", new Vector3(1.6f, 1.35f, -5.6f), new Vector3(0.7f, 0.5f, 0.45f), new Color(0.18f, 0.2f, 0.24f)).Object;
        terminal.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.5f, 0.45f);
        var screen = World.Box(terminal, "Screen", new Vector3(0, 0.05f, 0.235f), new Vector3(0.56f, 0.34f, 0.02f), new Color(0.15f, 0.45f, 0.9f));
        screen.Emissive = true;
        var use = terminal.AddComponent<ActivateInteractable>();
        use.Prompt = "Sign the attendance register";
        var steps = Town.Footprints(level, "FootIndications", new Vector3(0, 0.02f, 5f), new Vector3(0.8f, 0.02f, 0f), new Vector3(1.6f, 0.02f, -4.4f));
        use.Used += () =>
        {
            use.Enabled = false;
            steps.SetActive(false);
            GamePlayManager.PlaySound(gpm.OkSound);
            script.AttendanceBtn();
        };

        script.CutScene0 = SignIn(level, screen);
        script.CutScene = Briefing(level, script);
        script.CutScene2 = Closing(level);

        var hint = LevelHud.Hint(level);
        hint.Step(() => walker.IsActiveAndEnabled && use.Enabled, "Walk to the attendance terminal on the front desk and sign in (E).");
    }

    private static void Lobby(SceneObject station)
    {
        Town.Area(station, "LobbyFloor", new Vector3(0, 0, 0), new Vector2(18, 16), Floor, 0.02f, SurfaceSet.FloorTiles, SurfaceSet.FloorTilesTile);
        Town.Wall(station, "WallNorth", new Vector3(-9, 0, -8), new Vector3(9, 0, -8), 4.2f, WallInside, 0.4f);
        Town.Wall(station, "WallWest", new Vector3(-9, 0, -8), new Vector3(-9, 0, 8), 4.2f, WallInside, 0.4f);
        Town.Wall(station, "WallEast", new Vector3(9, 0, -8), new Vector3(9, 0, 8), 4.2f, WallInside, 0.4f);
        Town.Wall(station, "WallSouthW", new Vector3(-9, 0, 8), new Vector3(-1.6f, 0, 8), 4.2f, WallInside, 0.4f);
        Town.Wall(station, "WallSouthE", new Vector3(1.6f, 0, 8), new Vector3(9, 0, 8), 4.2f, WallInside, 0.4f);
        World.Box(station, "Lintel", new Vector3(0, 3.6f, 8), new Vector3(3.2f, 1.2f, 0.4f), WallInside);
        World.Box(station, "Ceiling", new Vector3(0, 4.3f, 0), new Vector3(18.4f, 0.2f, 16.4f), new Color(0.92f, 0.92f, 0.9f));
        World.Box(station, "Roof", new Vector3(0, 4.55f, 0), new Vector3(19, 0.3f, 17), new Color(0.1f, 0.2f, 0.45f));
        World.Box(station, "FacadeSign", new Vector3(0, 3.6f, 8.25f), new Vector3(5f, 0.8f, 0.1f), new Color(0.08f, 0.2f, 0.55f));
        World.Box(station, "FacadeStripe", new Vector3(0, 3.6f, 8.31f), new Vector3(4.6f, 0.16f, 0.02f), Color.White).Emissive = true;
        // The sun does not reach in under the roof: two long ceiling lamps light the room, one down
        // each side, each reaching the floor and the walls round it (every lamp on a draw is paid
        // for in each of its pixels, so two rather than four).
        foreach (var x in new[] { -4.5f, 4.5f })
            Lamps.Ceiling(station, "LobbyLight", new Vector3(x, 4.18f, 0), new Vector2(0.5f, 5f), 11.5f, intensity: 1.3f);

        // The front desk across the back, the emblem over it, benches and plants.
        World.Box(station, "FrontDesk", new Vector3(0, 0.55f, -5.6f), new Vector3(7f, 1.1f, 1.0f), Wood, solid: true);
        World.Box(station, "DeskTop", new Vector3(0, 1.12f, -5.6f), new Vector3(7.2f, 0.05f, 1.1f), new Color(0.3f, 0.2f, 0.12f));
        World.Box(station, "Emblem", new Vector3(0, 2.8f, -7.78f), new Vector3(1.6f, 1.6f, 0.05f), new Color(0.1f, 0.25f, 0.65f));
        World.Box(station, "EmblemStar", new Vector3(0, 2.8f, -7.74f), new Vector3(0.7f, 0.7f, 0.03f), new Color(1f, 0.8f, 0.2f)).Emissive = true;
        World.Box(station, "NoticeBoard", new Vector3(-8.78f, 2f, -2f), new Vector3(0.05f, 1.2f, 2.4f), new Color(0.55f, 0.4f, 0.25f));
        World.Box(station, "Poster", new Vector3(-8.74f, 2.1f, -2.5f), new Vector3(0.02f, 0.6f, 0.5f), Color.White);
        World.Box(station, "Poster2", new Vector3(-8.74f, 1.9f, -1.5f), new Vector3(0.02f, 0.5f, 0.6f), new Color(1f, 0.9f, 0.5f));
        World.Box(station, "ChiefDoor", new Vector3(8.78f, 1.15f, -4f), new Vector3(0.06f, 2.3f, 1.2f), Wood);
        for (float z = -1; z <= 5; z += 3)
            World.Box(station, "Bench", new Vector3(7.9f, 0.45f, z), new Vector3(0.8f, 0.9f, 2.2f), new Color(0.2f, 0.32f, 0.55f), solid: true);
        foreach (var (x, z) in new[] { (-8.2f, -7.2f), (8.2f, -7.2f), (-8.2f, 7.2f) })
        {
            World.Shape(station, "Pot", Shape.Cylinder, new Vector3(x, 0.3f, z), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.6f, 0.35f, 0.25f), solid: true);
            World.Shape(station, "Plant", Shape.Sphere, new Vector3(x, 1.05f, z), new Vector3(0.9f, 1.1f, 0.9f), new Color(0.2f, 0.5f, 0.22f));
        }
        People.Officer(station, "DeskSergeant", new Vector3(-1.5f, 0, -6.6f), 180f);
    }

    private static void Street(SceneObject level)
    {
        var street = new SceneObject("Street", level);
        Town.Road(street, "StationRoad", new Vector3(-60, 0, 16), new Vector3(60, 0, 16));
        Town.Area(street, "Forecourt", new Vector3(0, 0, 10), new Vector2(18, 4), Color.White, 0.02f, SurfaceSet.Paving, SurfaceSet.PavingTile);
        Town.Building(street, "Bakery", new Vector3(-20, 0, -2), new Vector3(14, 7, 12), new Color(0.86f, 0.78f, 0.62f), Vector3.UnitZ, shop: "Bakery");
        Town.Building(street, "Flats", new Vector3(22, 0, -2), new Vector3(16, 14, 14), new Color(0.74f, 0.52f, 0.42f), Vector3.UnitZ);
        Town.Building(street, "Shops", new Vector3(-14, 0, 30), new Vector3(22, 8, 12), new Color(0.62f, 0.7f, 0.76f), -Vector3.UnitZ, shop: "Newsagent");
        Town.Building(street, "Offices", new Vector3(16, 0, 31), new Vector3(20, 16, 12), new Color(0.9f, 0.88f, 0.82f), -Vector3.UnitZ);
        for (float x = -50; x <= 50; x += 12) Town.StreetLamp(street, new Vector3(x, 0.14f, 11.8f), Vector3.UnitZ);
        PlayerVehicles.PoliceCar(street, "ParkedPatrolCar", new Vector3(6, 0, 13.5f), -90f).Body.IsKinematic = true;
        for (float x = -50; x <= 50; x += 17) Town.Tree(street, new Vector3(x, 0.14f, 20.2f), 5.5f);
    }

    private static SceneObject SignIn(SceneObject level, ShapeRenderer screen)
    {
        var cs = CutScenes.Create(level, "CutScene0", 2.5f);
        var at = new Vector3(1.6f, 1.4f, -5.6f);
        CutScenes.Shots(cs, (0f, new Vector3(2.6f, 1.9f, -3.9f), at), (2.5f, new Vector3(2.0f, 1.65f, -4.5f), at));
        var blue = screen.Color;
        cs.Timeline.AddTrack(0, 2.5f, t => screen.Color = t < 0.3f ? blue : new Color(0.2f, 0.85f, 0.35f));
        CutScenes.Captions(cs, (0.2f, 2.5f, "Attendance recorded: 07:58. You are on duty."));
        return cs.Root;
    }

    private static SceneObject Briefing(SceneObject level, Level_2_Manager script)
    {
        // The chief's office, a small room of its own beside the lobby.
        var office = new SceneObject("ChiefOffice", level);
        office.Transform.LocalPosition = new Vector3(30, 0, -20);
        Town.Area(office, "Floor", Vector3.Zero, new Vector2(8, 8), new Color(0.62f, 0.46f, 0.32f), 0.02f, SurfaceSet.Planks, SurfaceSet.PlanksTile);
        Town.Wall(office, "Back", new Vector3(-4, 0, -4), new Vector3(4, 0, -4), 3.5f, new Color(0.8f, 0.76f, 0.68f), 0.3f);
        Town.Wall(office, "Left", new Vector3(-4, 0, -4), new Vector3(-4, 0, 4), 3.5f, new Color(0.8f, 0.76f, 0.68f), 0.3f);
        Town.Wall(office, "Right", new Vector3(4, 0, -4), new Vector3(4, 0, 4), 3.5f, new Color(0.8f, 0.76f, 0.68f), 0.3f);
        World.Box(office, "Ceiling", new Vector3(0, 3.6f, 0), new Vector3(8.3f, 0.2f, 8.3f), new Color(0.93f, 0.92f, 0.9f));
        Lamps.Ceiling(office, "Lamp", new Vector3(0, 3.48f, -1f), new Vector2(1.4f, 0.5f), 8.5f);
        World.Box(office, "Carpet", new Vector3(0, 0.025f, -0.5f), new Vector3(5f, 0.01f, 4f), new Color(0.45f, 0.12f, 0.12f));
        World.Box(office, "Window", new Vector3(0, 2f, -3.82f), new Vector3(3f, 1.4f, 0.05f), new Color(0.55f, 0.75f, 0.95f)).Emissive = true;
        World.Box(office, "Desk", new Vector3(0, 0.4f, -1.8f), new Vector3(2.6f, 0.8f, 1.1f), Wood);
        World.Box(office, "Flag", new Vector3(-3.2f, 1.6f, -3.6f), new Vector3(0.9f, 1.3f, 0.04f), new Color(0.15f, 0.3f, 0.75f));
        World.Box(office, "Shelf", new Vector3(-3.8f, 1.2f, -1f), new Vector3(0.3f, 2.4f, 2.5f), new Color(0.35f, 0.24f, 0.15f));
        People.Standing(office, "Chief", new Vector3(0, 0, -2.8f), new Color(0.15f, 0.15f, 0.2f), new Color(0.9f, 0.75f, 0.2f), 180f);
        People.Officer(office, "Officer", new Vector3(0.4f, 0, 0.2f));

        var cs = CutScenes.Create(level, "CutScene", BriefingSeconds);
        var chiefHead = office.Transform.LocalPosition + new Vector3(0, 1.6f, -2.8f);
        CutScenes.Shots(cs,
            (0f, office.Transform.LocalPosition + new Vector3(2.6f, 1.9f, 2.6f), chiefHead),
            (4.5f, office.Transform.LocalPosition + new Vector3(1.4f, 1.75f, 1.2f), chiefHead),
            (4.51f, office.Transform.LocalPosition + new Vector3(-1.2f, 1.7f, -2.2f), office.Transform.LocalPosition + new Vector3(0.4f, 1.55f, 0.2f)),
            (9f, office.Transform.LocalPosition + new Vector3(-1.0f, 1.7f, -1.6f), office.Transform.LocalPosition + new Vector3(0.4f, 1.55f, 0.2f)));
        CutScenes.Captions(cs,
            (0.3f, 3.0f, "Chief: Good morning, officer. Right on time."),
            (3.0f, 6.0f, "Chief: From tomorrow you run the border checkpoint."),
            (6.0f, 9.0f, "Check every driver's papers, and trust the scanner."));
        cs.Timeline.AddMarker(BriefingSeconds, script.CutSceneEnds);
        return cs.Root;
    }

    private static SceneObject Closing(SceneObject level)
    {
        var cs = CutScenes.Create(level, "CutScene2", 10f);
        var door = new Vector3(0, 2f, 8f);
        CutScenes.Shots(cs,
            (0f, new Vector3(4, 1.9f, 14.5f), door),
            (10f, new Vector3(7, 11, 22.5f), door + new Vector3(0, -1, -4)));
        CutScenes.Captions(cs, (0.5f, 10f, "Day one done. Tomorrow the border checkpoint is yours."));
        People.Officer(cs.Root, "LeavingOfficer", new Vector3(0, 0, 11f), 180f);
        return cs.Root;
    }
}
