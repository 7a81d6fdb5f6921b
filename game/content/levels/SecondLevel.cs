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
        screen.Picture = Surfaces.TerminalScreen("attendance screen", "ATTENDANCE", "SIGN IN", "E");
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
        RoomWall(station, "WallNorth", new Vector3(-9, 0, -8), new Vector3(9, 0, -8));
        RoomWall(station, "WallWest", new Vector3(-9, 0, -8), new Vector3(-9, 0, 8));
        RoomWall(station, "WallEast", new Vector3(9, 0, -8), new Vector3(9, 0, 8));
        RoomWall(station, "WallSouthW", new Vector3(-9, 0, 8), new Vector3(-1.6f, 0, 8));
        RoomWall(station, "WallSouthE", new Vector3(1.6f, 0, 8), new Vector3(9, 0, 8));
        World.Box(station, "Lintel", new Vector3(0, 3.6f, 8), new Vector3(3.2f, 1.2f, 0.4f), WallInside);
        World.Box(station, "Ceiling", new Vector3(0, 4.3f, 0), new Vector3(18.4f, 0.2f, 16.4f), Color.White).Tiled(SurfaceSet.CeilingTiles, SurfaceSet.CeilingTilesTile);
        World.Box(station, "Roof", new Vector3(0, 4.55f, 0), new Vector3(19, 0.3f, 17), new Color(0.1f, 0.2f, 0.45f));
        World.Box(station, "FacadeSign", new Vector3(0, 3.6f, 8.25f), new Vector3(5f, 0.8f, 0.1f), Police);
        World.Sign(station, "FacadeLettering", new Vector3(0, 3.6f, 8.305f), 4.6f, 0.6f, 0f,
            PictureText.Sign("station facade", "POLICE", 240, 32, Police, Color.White, Color.White), emissive: true);
        StationFront(station);
        CeilingLights(station);
        FrontDesk(station);
        WallFittings(station);
        WaitingSeats(station);
        foreach (var (x, z) in new[] { (-8.2f, -7.2f), (8.2f, -7.2f), (-8.2f, 7.2f) })
        {
            World.Shape(station, "Pot", Shape.Cylinder, new Vector3(x, 0.3f, z), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.6f, 0.35f, 0.25f), solid: true);
            World.Shape(station, "Plant", Shape.Sphere, new Vector3(x, 1.05f, z), new Vector3(0.9f, 1.1f, 0.9f), new Color(0.2f, 0.5f, 0.22f));
        }
        People.Officer(station, "DeskSergeant", new Vector3(-1.5f, 0, -6.6f), 180f);
    }

    private static readonly Color Police = Color.Hex("#1F3F7A");
    /// <summary>The station's crest and the chief's name plate: one picture each, in the lobby and in his office.</summary>
    private static readonly Picture Crest = Surfaces.Crest("station crest", "POLICE", "BORDER TOWN");
    private static readonly Picture ChiefPlate = PictureText.Sign("chief's door", "CHIEF", 60, 16, Color.Hex("#E8E4DA"), Color.Hex("#1A1A1A"));
    private static readonly Color Steel = Color.Hex("#8A939B");
    private static readonly Color Dark = Color.Hex("#26292E");

    /// <summary>A wall of the station from <paramref name="a"/> to <paramref name="b"/>: plaster over a panelled dado, up to the ceiling.</summary>
    private static void RoomWall(SceneObject room, string name, Vector3 a, Vector3 b, float thickness = 0.4f)
        => Town.Wall(room, name, a, b, SurfaceSet.StationWallHeight, Color.White, thickness).Tiled(SurfaceSet.StationWall, SurfaceSet.StationWallTile);

    /// <summary>
    /// The station seen from the street: the gravel on its flat roof, a dark frame round the
    /// entrance with the blue police lamp beside it, and two windows either side of it in frames
    /// with sills (on the wall's outer face only; the lobby's walls stay whole inside).
    /// </summary>
    private static void StationFront(SceneObject station)
    {
        World.Shape(station, "RoofGravel", Shape.Plane, new Vector3(0, 4.705f, 0), new Vector3(18.6f, 1f, 16.6f), Color.White)
            .Tiled(SurfaceSet.RoofGravel, SurfaceSet.RoofGravelTile);
        const float face = 8.2f;
        var frame = Color.Hex("#2E3136");
        World.Box(station, "EntranceHead", new Vector3(0, 3.05f, face + 0.03f), new Vector3(3.5f, 0.14f, 0.06f), frame);
        foreach (var x in new[] { -1.68f, 1.68f })
            World.Box(station, "EntranceJamb", new Vector3(x, 1.5f, face + 0.03f), new Vector3(0.14f, 3.0f, 0.06f), frame);
        World.Box(station, "LampBracket", new Vector3(2.3f, 2.75f, face + 0.2f), new Vector3(0.06f, 0.06f, 0.4f), frame);
        World.Box(station, "PoliceLamp", new Vector3(2.3f, 2.75f, face + 0.5f), new Vector3(0.26f, 0.3f, 0.26f), Color.Hex("#3B6FE0")).Emissive = true;
        World.Box(station, "PoliceLampCap", new Vector3(2.3f, 2.93f, face + 0.5f), new Vector3(0.32f, 0.06f, 0.32f), frame);
        var pane = Color.Hex("#2A3A48");
        var sill = Color.Hex("#D9D4C8");
        foreach (var x in new[] { -7f, -4.3f, 4.3f, 7f })
        {
            World.Box(station, "FrontWindow", new Vector3(x, 1.95f, face + 0.015f), new Vector3(1.6f, 1.4f, 0.03f), pane);
            World.Box(station, "FrontWindowHead", new Vector3(x, 2.69f, face + 0.03f), new Vector3(1.72f, 0.08f, 0.06f), sill);
            World.Box(station, "FrontWindowSill", new Vector3(x, 1.2f, face + 0.06f), new Vector3(1.8f, 0.07f, 0.12f), sill);
            World.Box(station, "FrontWindowPost", new Vector3(x, 1.95f, face + 0.035f), new Vector3(0.06f, 1.4f, 0.04f), sill);
        }
    }

    /// <summary>
    /// The sun does not reach in under the roof: two long ceiling lamps light the room, one down
    /// each side, each reaching the floor and the walls round it (every lamp on a draw is paid for
    /// in each of its pixels, so two rather than four). Each lamp is a row of four fittings in a
    /// light frame; square fittings over the desk and the door glow without a light of their own.
    /// </summary>
    private static void CeilingLights(SceneObject station)
    {
        var frame = Color.Hex("#C9CDD2");
        foreach (var x in new[] { -4.5f, 4.5f })
        {
            Lamps.Ceiling(station, "LobbyLight", new Vector3(x, 4.18f, 0), new Vector2(0.5f, 5f), 11.5f, intensity: 1.3f);
            World.Box(station, "LightFrame", new Vector3(x, 4.185f, 0), new Vector3(0.66f, 0.03f, 5.16f), frame);
            for (int i = -1; i <= 1; i++)
                World.Box(station, "LightJoint", new Vector3(x, 4.155f, i * 1.25f), new Vector3(0.54f, 0.012f, 0.06f), frame);
        }
        foreach (var (x, z) in new[] { (-1.8f, -4.4f), (1.8f, -4.4f), (-1.8f, 2.2f), (1.8f, 2.2f) })
        {
            World.Box(station, "Fitting", new Vector3(x, 4.18f, z), new Vector3(0.56f, 0.04f, 0.56f), new Color(1f, 0.98f, 0.9f)).Emissive = true;
            World.Box(station, "FittingFrame", new Vector3(x, 4.185f, z), new Vector3(0.68f, 0.03f, 0.68f), frame);
        }
    }

    /// <summary>
    /// The front desk across the back of the lobby: a wooden counter with raised panels on its
    /// front over a dark kick plinth, a police-blue band under a stone top, and on it the
    /// sergeant's screen (its back to the lobby), a keyboard, a telephone and papers.
    /// </summary>
    private static void FrontDesk(SceneObject station)
    {
        const float front = -5.2f, z = -5.65f;
        World.Box(station, "FrontDesk", new Vector3(0, 0.55f, z), new Vector3(7f, 1.1f, 0.9f), Wood.Scale(0.78f), solid: true);
        World.Box(station, "DeskTop", new Vector3(0, 1.125f, z + 0.05f), new Vector3(7.2f, 0.05f, 1.1f), Color.Hex("#D3CCBE"));
        World.Box(station, "DeskBand", new Vector3(0, 0.98f, front + 0.012f), new Vector3(7f, 0.12f, 0.025f), Police);
        World.Box(station, "DeskPlinth", new Vector3(0, 0.06f, front - 0.03f), new Vector3(7f, 0.12f, 0.04f), Dark);
        for (int i = 0; i < 5; i++)
            World.Box(station, "DeskPanel", new Vector3(-2.8f + i * 1.4f, 0.53f, front + 0.012f), new Vector3(1.26f, 0.7f, 0.025f), Wood.Scale(1.08f));
        foreach (var x in new[] { -3.5f, 3.5f })
            World.Box(station, "DeskEnd", new Vector3(x, 0.55f, z), new Vector3(0.06f, 1.1f, 0.94f), Wood.Scale(0.95f));

        // The sergeant's screen, beside him so it does not hide his face.
        const float top = 1.15f;
        var screenAt = new Vector3(-2.4f, top, -5.95f);
        World.Box(station, "MonitorFoot", screenAt + new Vector3(0, 0.01f, 0), new Vector3(0.24f, 0.02f, 0.18f), Dark);
        World.Box(station, "MonitorNeck", screenAt + new Vector3(0, 0.1f, 0.02f), new Vector3(0.05f, 0.18f, 0.04f), Dark);
        World.Box(station, "Monitor", screenAt + new Vector3(0, 0.36f, 0), new Vector3(0.58f, 0.36f, 0.05f), Color.Hex("#33373D"));
        World.Box(station, "Keyboard", new Vector3(-2.3f, top + 0.012f, -6.2f), new Vector3(0.44f, 0.024f, 0.15f), Dark);
        World.Box(station, "Phone", new Vector3(-0.6f, top + 0.03f, -5.9f), new Vector3(0.2f, 0.06f, 0.18f), Dark);
        World.Box(station, "Handset", new Vector3(-0.6f, top + 0.075f, -5.9f), new Vector3(0.22f, 0.03f, 0.05f), Color.Hex("#3A3F45"));
        foreach (var (x, zz, turn) in new[] { (0.4f, -5.5f, 8f), (0.55f, -5.6f, -14f), (-3.0f, -5.55f, 20f) })
            World.Box(station, "Paper", new Vector3(x, top + 0.003f, zz), new Vector3(0.21f, 0.004f, 0.3f), Color.Hex("#F4F2EA"))
                .Transform.LocalEulerAngles = new Vector3(0, turn, 0);
        World.Box(station, "Tray", new Vector3(2.9f, top + 0.03f, -5.75f), new Vector3(0.34f, 0.06f, 0.42f), Police.Scale(0.8f));
    }

    /// <summary>
    /// On the walls: the crest board with the station's name over the desk, a clock at the sergeant's
    /// time, notice boards with papers pinned up, filing cabinets behind the desk, a water cooler and
    /// the chief's door in its frame with a name plate.
    /// </summary>
    private static void WallFittings(SceneObject station)
    {
        const float north = -7.8f, west = -8.8f, east = 8.8f;
        World.Box(station, "Emblem", new Vector3(0, 2.85f, north + 0.03f), new Vector3(3.5f, 1.38f, 0.06f), Police.Scale(0.7f));
        World.Sign(station, "EmblemSign", new Vector3(0, 2.85f, north + 0.065f), 3.36f, 1.26f, 0f,
            Crest);

        // The clock reads two minutes to eight, the time the officer signs in.
        var clock = new SceneObject("Clock", station);
        clock.Transform.LocalPosition = new Vector3(-4.2f, 3.15f, north);
        World.Shape(clock, "Rim", Shape.Cylinder, new Vector3(0, 0, 0.03f), new Vector3(0.52f, 0.06f, 0.52f), Dark).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        World.Shape(clock, "Face", Shape.Cylinder, new Vector3(0, 0, 0.045f), new Vector3(0.46f, 0.04f, 0.46f), Color.Hex("#F4F2EC")).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        foreach (var (name, turn, length, width) in new[] { ("HourHand", 239f, 0.12f, 0.022f), ("MinuteHand", 348f, 0.19f, 0.014f) })
        {
            float a = turn * MathF.PI / 180f;
            World.Box(clock, name, new Vector3(MathF.Sin(a), MathF.Cos(a), 0) * (length / 2 - 0.02f) + new Vector3(0, 0, 0.07f), new Vector3(width, length, 0.008f), Dark)
                .Transform.LocalEulerAngles = new Vector3(0, 0, -turn);
        }
        for (int h = 0; h < 12; h++)
        {
            float a = h * MathF.PI / 6f;
            World.Box(clock, "Mark", new Vector3(MathF.Sin(a), MathF.Cos(a), 0) * 0.19f + new Vector3(0, 0, 0.067f),
                new Vector3(0.012f, h % 3 == 0 ? 0.045f : 0.025f, 0.006f), Dark).Transform.LocalEulerAngles = new Vector3(0, 0, -h * 30f);
        }

        var notices = Surfaces.NoticeBoard("station notices");
        World.Box(station, "NoticeBoard", new Vector3(west + 0.02f, 1.9f, -2f), new Vector3(0.04f, 1.32f, 2.52f), Color.Hex("#5A3E25"));
        World.Sign(station, "Notices", new Vector3(west + 0.045f, 1.9f, -2f), 2.4f, 1.2f, 90f, notices);
        World.Box(station, "NoticeBoard2", new Vector3(5.6f, 1.9f, north + 0.02f), new Vector3(2.52f, 1.32f, 0.04f), Color.Hex("#5A3E25"));
        World.Sign(station, "Notices2", new Vector3(5.6f, 1.9f, north + 0.045f), 2.4f, 1.2f, 0f, notices);

        // Filing cabinets behind the desk, four drawers each.
        foreach (var x in new[] { -6.6f, -6.05f })
        {
            World.Box(station, "Cabinet", new Vector3(x, 0.66f, north + 0.31f), new Vector3(0.52f, 1.32f, 0.6f), Color.Hex("#9AA0A6"), solid: true);
            for (int d = 0; d < 4; d++)
            {
                float y = 0.17f + d * 0.32f;
                World.Box(station, "DrawerSeam", new Vector3(x, y - 0.155f + 0.3f, north + 0.612f), new Vector3(0.48f, 0.01f, 0.006f), Dark);
                World.Box(station, "DrawerHandle", new Vector3(x, y + 0.08f, north + 0.62f), new Vector3(0.14f, 0.025f, 0.02f), Steel.Scale(1.15f));
            }
        }

        // A water cooler by the notice board.
        World.Box(station, "Cooler", new Vector3(west + 0.3f, 0.5f, 0.9f), new Vector3(0.34f, 1f, 0.34f), Color.Hex("#E4E6E8"), solid: true);
        World.Box(station, "CoolerTaps", new Vector3(west + 0.48f, 0.82f, 0.9f), new Vector3(0.03f, 0.14f, 0.2f), Dark);
        World.Shape(station, "CoolerBottle", Shape.Cylinder, new Vector3(west + 0.3f, 1.22f, 0.9f), new Vector3(0.28f, 0.44f, 0.28f), Color.Hex("#8CC3E8"));

        // The chief's door on the east wall: a frame round it, a handle and a name plate.
        World.Box(station, "ChiefDoorFrame", new Vector3(east - 0.02f, 1.21f, -4f), new Vector3(0.04f, 2.42f, 1.38f), Color.Hex("#D9D4C8"));
        World.Box(station, "ChiefDoor", new Vector3(east - 0.03f, 1.15f, -4f), new Vector3(0.06f, 2.3f, 1.2f), Wood);
        World.Box(station, "ChiefDoorHandle", new Vector3(east - 0.08f, 1.05f, -3.55f), new Vector3(0.04f, 0.04f, 0.16f), Steel.Scale(1.15f));
        World.Sign(station, "ChiefDoorPlate", new Vector3(east - 0.065f, 1.7f, -4f), 0.6f, 0.16f, -90f,
            ChiefPlate);
    }

    /// <summary>Rows of three waiting chairs along the east wall: blue seats and backs on a steel beam with T-shaped legs and arm rests.</summary>
    private static void WaitingSeats(SceneObject station)
    {
        var seatBlue = Color.Hex("#2C5699");
        for (float z0 = -1; z0 <= 5; z0 += 3)
        {
            // One collider for the row, so the walker goes round it.
            var row = new SceneObject("Bench", station);
            row.Transform.LocalPosition = new Vector3(7.9f, 0.45f, z0);
            row.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.9f, 2.2f);
            World.Box(station, "SeatBeam", new Vector3(8.12f, 0.39f, z0), new Vector3(0.08f, 0.06f, 2.1f), Steel);
            foreach (var dz in new[] { -0.95f, 0.95f })
            {
                World.Box(station, "SeatLeg", new Vector3(8.12f, 0.19f, z0 + dz), new Vector3(0.06f, 0.36f, 0.06f), Steel);
                World.Box(station, "SeatFoot", new Vector3(8.12f, 0.015f, z0 + dz), new Vector3(0.56f, 0.03f, 0.07f), Steel.Scale(0.8f));
            }
            for (int i = -1; i <= 1; i++)
            {
                float z = z0 + i * 0.66f;
                World.Box(station, "Seat", new Vector3(8.05f, 0.45f, z), new Vector3(0.5f, 0.07f, 0.56f), seatBlue);
                World.Box(station, "SeatBack", new Vector3(8.33f, 0.71f, z), new Vector3(0.06f, 0.46f, 0.56f), seatBlue)
                    .Transform.LocalEulerAngles = new Vector3(0, 0, -8f);
            }
            for (int i = 0; i < 4; i++)
            {
                float z = z0 - 0.99f + i * 0.66f;
                World.Box(station, "ArmRest", new Vector3(8.08f, 0.66f, z), new Vector3(0.42f, 0.035f, 0.05f), Dark);
                World.Box(station, "ArmPost", new Vector3(8.12f, 0.525f, z), new Vector3(0.035f, 0.27f, 0.035f), Steel);
            }
        }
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
        OfficeSet(office);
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

    /// <summary>
    /// The chief's office: the station's walls and ceiling all round (the door in the front wall),
    /// a framed window, a pedestal desk with his screen, papers and name plate, his high-backed chair,
    /// a visitor's chair, a bookcase of files, the flag on its pole and the crest on the wall.
    /// </summary>
    private static void OfficeSet(SceneObject office)
    {
        const float t = 0.3f;
        RoomWall(office, "Back", new Vector3(-4, 0, -4), new Vector3(4, 0, -4), t);
        RoomWall(office, "Left", new Vector3(-4, 0, -4), new Vector3(-4, 0, 4), t);
        RoomWall(office, "Right", new Vector3(4, 0, -4), new Vector3(4, 0, 4), t);
        RoomWall(office, "Front", new Vector3(-4, 0, 4), new Vector3(4, 0, 4), t);
        World.Box(office, "Ceiling", new Vector3(0, 3.6f, 0), new Vector3(8.3f, 0.2f, 8.3f), Color.White).Tiled(SurfaceSet.CeilingTiles, SurfaceSet.CeilingTilesTile);
        Lamps.Ceiling(office, "Lamp", new Vector3(0, 3.48f, -1f), new Vector2(1.4f, 0.5f), 8.5f);
        World.Box(office, "LampFrame", new Vector3(0, 3.485f, -1f), new Vector3(1.56f, 0.03f, 0.66f), Color.Hex("#C9CDD2"));
        World.Box(office, "Carpet", new Vector3(0, 0.025f, -0.5f), new Vector3(5f, 0.01f, 4f), new Color(0.45f, 0.12f, 0.12f));
        const float back = -3.85f, front = 3.85f;

        // The window, in a dark frame with a mullion and a sill.
        World.Box(office, "Window", new Vector3(0, 2f, back + 0.025f), new Vector3(3f, 1.4f, 0.05f), new Color(0.55f, 0.75f, 0.95f)).Emissive = true;
        var frame = Color.Hex("#E8E6E0");
        World.Box(office, "WindowHead", new Vector3(0, 2.74f, back + 0.04f), new Vector3(3.16f, 0.08f, 0.08f), frame);
        World.Box(office, "WindowFoot", new Vector3(0, 1.26f, back + 0.05f), new Vector3(3.3f, 0.08f, 0.2f), frame);
        foreach (var x in new[] { -1.54f, 0f, 1.54f })
            World.Box(office, "WindowPost", new Vector3(x, 2f, back + 0.04f), new Vector3(0.08f, 1.4f, 0.08f), frame);

        // The door in the front wall.
        World.Box(office, "DoorFrame", new Vector3(2.4f, 1.21f, front - 0.02f), new Vector3(1.38f, 2.42f, 0.04f), Color.Hex("#D9D4C8"));
        World.Box(office, "Door", new Vector3(2.4f, 1.15f, front - 0.03f), new Vector3(1.2f, 2.3f, 0.06f), Wood);
        World.Box(office, "DoorHandle", new Vector3(1.95f, 1.05f, front - 0.08f), new Vector3(0.16f, 0.04f, 0.04f), Steel.Scale(1.15f));

        // The desk: a top over two pedestals of drawers and a modesty panel, his screen, papers, a phone and his name plate.
        const float deskZ = -1.8f, top = 0.78f;
        World.Box(office, "Desk", new Vector3(0, top - 0.025f, deskZ), new Vector3(2.6f, 0.05f, 1.1f), Wood);
        foreach (var x in new[] { -1.0f, 1.0f })
        {
            World.Box(office, "Pedestal", new Vector3(x, (top - 0.05f) / 2, deskZ), new Vector3(0.5f, top - 0.05f, 1.0f), Wood.Scale(0.85f));
            for (int d = 1; d < 3; d++)
                World.Box(office, "DrawerSeam", new Vector3(x, d * (top - 0.05f) / 3, deskZ + 0.503f), new Vector3(0.46f, 0.01f, 0.006f), Dark);
            World.Box(office, "DrawerHandle", new Vector3(x, top - 0.17f, deskZ + 0.51f), new Vector3(0.14f, 0.025f, 0.02f), Steel.Scale(1.15f));
        }
        World.Box(office, "ModestyPanel", new Vector3(0, 0.45f, deskZ + 0.3f), new Vector3(1.5f, 0.56f, 0.03f), Wood.Scale(0.85f));
        World.Box(office, "MonitorFoot", new Vector3(-0.7f, top + 0.01f, deskZ - 0.25f), new Vector3(0.24f, 0.02f, 0.18f), Dark);
        World.Box(office, "MonitorNeck", new Vector3(-0.7f, top + 0.1f, deskZ - 0.25f), new Vector3(0.05f, 0.18f, 0.04f), Dark);
        World.Box(office, "Monitor", new Vector3(-0.7f, top + 0.36f, deskZ - 0.23f), new Vector3(0.58f, 0.36f, 0.05f), Color.Hex("#33373D"));
        World.Box(office, "Folder", new Vector3(0.45f, top + 0.015f, deskZ + 0.05f), new Vector3(0.32f, 0.03f, 0.24f), Color.Hex("#B03A2E"));
        World.Box(office, "Paper", new Vector3(0.1f, top + 0.003f, deskZ + 0.15f), new Vector3(0.21f, 0.004f, 0.3f), Color.Hex("#F4F2EA"));
        World.Box(office, "Phone", new Vector3(0.95f, top + 0.03f, deskZ - 0.2f), new Vector3(0.2f, 0.06f, 0.18f), Dark);
        World.Box(office, "PlateStand", new Vector3(0.2f, top + 0.04f, deskZ + 0.45f), new Vector3(0.5f, 0.08f, 0.04f), Dark);
        World.Sign(office, "NamePlate", new Vector3(0.2f, top + 0.06f, deskZ + 0.475f), 0.42f, 0.11f, 0f, ChiefPlate);

        // His high-backed chair behind the desk, a visitor's chair in front of it.
        var leather = Color.Hex("#2A2522");
        World.Box(office, "ChairSeat", new Vector3(0.6f, 0.5f, -3.3f), new Vector3(0.56f, 0.1f, 0.52f), leather);
        World.Box(office, "ChairBack", new Vector3(0.6f, 0.98f, -3.58f), new Vector3(0.56f, 0.86f, 0.1f), leather);
        World.Box(office, "ChairPost", new Vector3(0.6f, 0.25f, -3.3f), new Vector3(0.06f, 0.4f, 0.06f), Steel);
        World.Box(office, "ChairFoot", new Vector3(0.6f, 0.035f, -3.3f), new Vector3(0.56f, 0.05f, 0.56f), Dark);
        var seat = Color.Hex("#2C5699");
        World.Box(office, "VisitorSeat", new Vector3(-1.2f, 0.45f, -0.2f), new Vector3(0.5f, 0.07f, 0.5f), seat);
        World.Box(office, "VisitorBack", new Vector3(-1.2f, 0.72f, 0.03f), new Vector3(0.5f, 0.46f, 0.05f), seat);
        foreach (var (dx, dz) in new[] { (-0.21f, -0.21f), (0.21f, -0.21f), (-0.21f, 0.21f), (0.21f, 0.21f) })
            World.Box(office, "VisitorLeg", new Vector3(-1.2f + dx, 0.215f, -0.2f + dz), new Vector3(0.03f, 0.41f, 0.03f), Steel);

        // A bookcase of files along the left wall: sides, shelves and rows of binders.
        const float caseX = -3.69f;
        World.Box(office, "Shelf", new Vector3(-3.84f, 1.2f, -1f), new Vector3(0.02f, 2.4f, 2.5f), Wood.Scale(0.6f));
        World.Box(office, "ShelfSide", new Vector3(caseX, 1.2f, -2.23f), new Vector3(0.32f, 2.4f, 0.04f), Wood.Scale(0.7f));
        World.Box(office, "ShelfSide", new Vector3(caseX, 1.2f, 0.23f), new Vector3(0.32f, 2.4f, 0.04f), Wood.Scale(0.7f));
        var binders = new[] { Color.Hex("#B03A2E"), Color.Hex("#2F6FB0"), Color.Hex("#E0A526"), Color.Hex("#3C6E47"), Color.Hex("#E8E4DA") };
        for (int row = 0; row < 5; row++)
        {
            float y = 0.05f + row * 0.48f;
            World.Box(office, "ShelfBoard", new Vector3(caseX, y, -1f), new Vector3(0.32f, 0.03f, 2.42f), Wood.Scale(0.7f));
            if (row == 4) continue;
            for (int k = 0; k < 9; k++)
            {
                float h = 0.3f + 0.06f * ((row * 7 + k * 3) % 3);
                World.Box(office, "Binder", new Vector3(caseX + 0.02f, y + 0.015f + h / 2, -2.05f + k * 0.2f + 0.05f), new Vector3(0.26f, h, 0.08f), binders[(row + k * 2) % binders.Length]);
            }
        }

        // The flag on its pole and stand, the crest on the wall behind the chief.
        World.Box(office, "FlagStand", new Vector3(-3.3f, 0.04f, -3.3f), new Vector3(0.36f, 0.06f, 0.36f), Dark);
        World.Shape(office, "FlagPole", Shape.Cylinder, new Vector3(-3.3f, 1.2f, -3.3f), new Vector3(0.04f, 2.3f, 0.04f), Color.Hex("#C9A640"));
        World.Box(office, "Flag", new Vector3(-2.83f, 1.75f, -3.3f), new Vector3(0.9f, 1.0f, 0.03f), new Color(0.15f, 0.3f, 0.75f));
        World.Box(office, "FlagBand", new Vector3(-2.83f, 1.75f, -3.28f), new Vector3(0.9f, 0.18f, 0.012f), Color.Hex("#F2C230"));
        World.Box(office, "CrestBoard", new Vector3(2.4f, 2.25f, back + 0.03f), new Vector3(1.76f, 0.7f, 0.06f), Police.Scale(0.7f));
        World.Sign(office, "Crest", new Vector3(2.4f, 2.25f, back + 0.065f), 1.68f, 0.63f, 0f, Crest);

        // A filing cabinet and a plant in the far corners.
        World.Box(office, "Cabinet", new Vector3(3.5f, 0.66f, -3.5f), new Vector3(0.52f, 1.32f, 0.6f), Color.Hex("#9AA0A6"));
        for (int d = 1; d < 4; d++)
            World.Box(office, "DrawerSeam", new Vector3(3.5f, d * 0.33f, -3.197f), new Vector3(0.48f, 0.01f, 0.006f), Dark);
        World.Shape(office, "Pot", Shape.Cylinder, new Vector3(3.4f, 0.25f, 3.4f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.6f, 0.35f, 0.25f));
        World.Shape(office, "Plant", Shape.Sphere, new Vector3(3.4f, 0.9f, 3.4f), new Vector3(0.8f, 1.0f, 0.8f), new Color(0.2f, 0.5f, 0.22f));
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
