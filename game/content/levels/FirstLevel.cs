/*
 * Builds the scene of the first level under a given root object and wires it to a Level_1_Manager.
 * Build is the way in: it sets light and sound, lays out the town, then makes the car, the walking
 * player, the driving rig, the cut-scene and the parking bay, in an order that lets later steps
 * use what earlier ones made. The manager's fields are the shared state, filled in as the parts
 * appear, while the door, the skip button and the hint text work through callbacks that run later.
 * Throughout, north is -Z and east is +X.
 */
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Driving;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Levels;

/// <summary>
/// Level index 0: the officer's first day. An opening cut-scene over the town (skippable), the
/// walk from the police station to the patrol car, and the drive through town to the police car
/// park, where the car is parked in the yellow bay.
/// </summary>
public static class FirstLevel
{
    public const string Objective =
        "Your first shift starts on a clear morning. Walk to your patrol car outside the station, get in, and drive it to the police car park across town. Park inside the yellow bay.";

    /// <summary>
    /// Stands on the forecourt, which covers x -8 to -5. The footprints in Build begin at the same
    /// x and z with their own numbers, so move both together.
    /// </summary>
    public static readonly Vector3 WalkerStart = new(-6f, 0f, 10f);
    /// <summary>
    /// In the east half of the main street, the half the stop line covers. The last shot of the
    /// opening cut-scene aims at this point raised by 1, so its aim follows a change here but its
    /// camera positions do not.
    /// </summary>
    public static readonly Vector3 CarStart = new(2.6f, 0f, 8f);
    /// <summary>
    /// The centre of the car park, and the slot that the row of parked cars in BuildTown leaves
    /// free at z = -60. BuildTown uses its own numbers, so a move here has to be matched there.
    /// </summary>
    public static readonly Vector3 BayAt = new(62f, 0f, -60f);
    /// <summary>
    /// Only a waypoint: Build puts an empty object here for the driving guide, near the junction's
    /// centre at (0, 0, -60).
    /// </summary>
    public static readonly Vector3 Crossroads = new(1.5f, 0f, -59f);

    /// <summary>The first shift starts on a clear morning: the scene's own light.</summary>
    public const Moods.Kind Mood = Moods.Kind.ClearMorning;

    public static void Build(SceneObject level, GamePlayManager gpm)
    {
        Moods.Apply(level, Mood);
        Moods.Ambience(level, Mood, road: 0.25f);
        // Its fields are filled in over the rest of the method. The callbacks below read them when
        // they run, not when they are set up.
        var script = level.AddComponent<Level_1_Manager>();
        script.StartObjective_Txt = Objective;

        var town = new SceneObject("Town", level);
        BuildTown(town);

        var car = PlayerVehicles.PoliceCar(level, "PoliceCar", CarStart, 0, Liveries.Selected(Engine.Current.Store, GarageVehicle.Car));
        script.Car = car.Car;
        script.PoliceDriver = car.Driver;
        script.CarDoor = car.DriverDoor;
        var door = car.DriverDoor.AddComponent<ActivateInteractable>();
        door.Prompt = "Get in the patrol car";
        // Starts switched off, so the prompt stays unusable until the component is enabled during
        // play.
        door.Enabled = false;
        door.Used += () =>
        {
            // Switched off before the rest, so another press does not call CarDriveBtn a second
            // time.
            door.Enabled = false;
            GamePlayManager.PlaySound(gpm.CarDoorOpenSound);
            script.CarDriveBtn();
        };
        script.DoorVFX = DoorGlow(car.DriverDoor, new Vector3(0.3f, 1.05f, 1.3f));

        var walker = WalkingPlayer.Build(level, "FPEController");
        walker.Transform.LocalPosition = WalkerStart;
        walker.Transform.LocalEulerAngles = new Vector3(0, 270f, 0);
        // The script gets the parent of the walking player's object, so switching FPEController on
        // or off covers everything under that parent, while the start position above is set on the
        // player itself.
        script.FPEController = walker.Object.Parent;

        // The first two points lie on the forecourt at height 0.14. The forecourt ends at x = -5,
        // so from x = -4.8 on the prints drop to 0.02, just above the road.
        var steps = Town.Footprints(level, "FootIndications", new Vector3(-6f, 0.14f, 10f), new Vector3(-5.2f, 0.14f, 9.6f),
            new Vector3(-4.8f, 0.02f, 9.4f), new Vector3(0.6f, 0.02f, 7.9f));
        steps.SetActive(false);
        script.FootIndications = steps;

        script.CarControlles = DrivingRig.Build(level, "CarControlles", car.Car,
            mapMin: new System.Numerics.Vector2(-50, -90), mapMax: new System.Numerics.Vector2(50, 40));
        // The cut-scene is already active when this returns. It takes the script because its skip
        // button calls back into it.
        script.Cutscene = OpeningCutScene(level, script);

        var bay = ParkingBay.Build(level, "ParkingBay", BayAt, -90f, 3.6f, 6.4f);
        ParkingBay.ProgressBar(level, bay);
        var route = new SceneObject("Route_Crossroads", level);
        route.Transform.LocalPosition = Crossroads;
        // The stops go in driving order, the crossroads first and the bay last. The rig and the
        // bay must both exist by now.
        DrivingRig.Guide(script.CarControlles, car.Car, route, bay.Object);

        var hint = LevelHud.Hint(level);
        // The steps run from the latest stage back to the earliest: parked, driving, cut-scene,
        // walking. They come after the step LevelHud.Hint has already added for the opening
        // objective, and the empty text keeps the cut-scene free of hints.
        hint.Step(() => car.Body.IsKinematic, "Parked. Well done, officer!")
            .Step(() => car.Car.canControl, "Drive north to the crossroads, turn right to the police car park and stop inside the yellow bay.")
            .Step(() => script.Cutscene.ActiveSelf, "")
            .Step(() => walker.IsActiveAndEnabled, "Follow the yellow footprints to the patrol car and open the driver's door (E).");
    }

    /// <summary>A see-through glow around a door that breathes to draw the eye.</summary>
    public static SceneObject DoorGlow(SceneObject door, Vector3 size)
    {
        // Centred on the door's own origin and parented to it, so it moves with the door. The last
        // colour value, 0.4, is the opacity that lets the door show through.
        var glow = World.Box(door, "DoorVFX", Vector3.Zero, size, new Color(1f, 0.85f, 0.2f, 0.4f));
        glow.Emissive = true;
        glow.Object.AddComponent<GlowPulse>().Glow = glow;
        // Handed back hidden, so the caller decides when it shows: PoliceVanLevel also uses this
        // method and drives the glow with a ShowWhile.
        glow.Object.SetActive(false);
        return glow.Object;
    }

    private static SceneObject OpeningCutScene(SceneObject level, Level_1_Manager script)
    {
        // The manager's constant sets the timeline's length, while the shots and captions below
        // are fixed seconds up to 20, so a change to one calls for a look at the other.
        var cs = CutScenes.Create(level, "Cutscene", Level_1_Manager.CutSceneSeconds);
        var car = CarStart + new Vector3(0, 1f, 0);
        // Six keys make three shots. The camera eases between keys, so a cut is two keys 0.01
        // seconds apart: from 6 to 6.01 it jumps from high over the town to street level, too fast
        // to be seen as a move.
        CutScenes.Shots(cs,
            (0f, new Vector3(48, 34, 34), new Vector3(8, 0, -30)),
            (6f, new Vector3(30, 24, 22), new Vector3(2, 0, -24)),
            (6.01f, new Vector3(5, 2.2f, -30), new Vector3(-2, 1.5f, 8)),
            (12f, new Vector3(4, 2.4f, -10), new Vector3(-4, 2f, 10)),
            // Over the kerb of the main street, clear of the shops either side.
            (12.01f, new Vector3(4.6f, 1.6f, 1.5f), car),
            (20f, new Vector3(4.4f, 2.4f, 14.5f), car));
        // Each line comes up about half a second into its shot and goes 0.2 to 0.3 seconds before
        // the shot ends, so no caption runs across a cut.
        CutScenes.Captions(cs,
            (0.5f, 5.7f, "Border Town, seven in the morning. Your first day in uniform."),
            (6.5f, 11.7f, "The station is quiet. Your patrol car waits outside."),
            (12.5f, 19.8f, "Walk to the car, get in and drive it to the police car park across town."));
        // Placed on the cut-scene's own canvas, which hangs under its root, so the button goes
        // away with the cut-scene.
        UiKit.Button(cs.Canvas, "SkipBtn", "Skip  >>", new Vector2(1, 1), new Vector2(-110, -140), new Vector2(170, 56),
            script.SkipBtn, Style.Secondary);
        // It plays from the level's start.
        cs.Root.SetActive(true);
        return cs.Root;
    }

    private static void BuildTown(SceneObject town)
    {
        var palette = new[]
        {
            new Color(0.86f, 0.78f, 0.62f), new Color(0.74f, 0.52f, 0.42f), new Color(0.9f, 0.88f, 0.82f),
            new Color(0.62f, 0.7f, 0.76f), new Color(0.8f, 0.66f, 0.48f), new Color(0.7f, 0.74f, 0.62f),
        };
        var stationBlue = new Color(0.78f, 0.84f, 0.94f);

        // Main street (north-south) and the cross street (east-west), meeting at the crossroads.
        Town.Road(town, "MainStreet", new Vector3(0, 0, 34), new Vector3(0, 0, -55));
        Town.Road(town, "MainStreetNorth", new Vector3(0, 0, -65), new Vector3(0, 0, -84), pavement: 3f);
        Town.Road(town, "CrossStreetWest", new Vector3(-44, 0, -60), new Vector3(-5, 0, -60));
        Town.Road(town, "CrossStreetEast", new Vector3(5, 0, -60), new Vector3(48, 0, -60));
        // Covers 10 by 10 around its centre, so the four roads stop at its edges: z = -55 and -65,
        // x = -5 and 5. A new size means new road ends.
        Town.Junction(town, "Crossroads", new Vector3(0, 0, -60), 10f);
        // Spans only x 0 to 5, the half used by a car driving north, and lies 0.4 short of the
        // junction's edge at z = -55.
        World.Box(town, "StopLine", new Vector3(2.5f, 0.036f, -54.6f), new Vector3(5f, 0.01f, 0.35f), Town.LinePaint);

        // The police station where the day starts, its forecourt and flagpole.
        Town.Building(town, "PoliceStation", new Vector3(-14, 0, 10), new Vector3(14, 8, 20), stationBlue, Vector3.UnitX, new Color(0.1f, 0.2f, 0.45f));
        // The station's front is at x = -14 + 7 = -7. The sign is 0.2 thick around -6.9, so its
        // back just meets that wall.
        var stationSign = World.Box(town, "StationSign", new Vector3(-6.9f, 6.6f, 10), new Vector3(0.2f, 1.0f, 7f), Color.White);
        stationSign.Picture = PictureText.Sign("police station", "POLICE", 280, 40, new Color(0.08f, 0.2f, 0.55f), Color.White, Color.White);
        stationSign.Emissive = true;
        Town.Area(town, "Forecourt", new Vector3(-6.5f, 0, 10), new Vector2(3f, 12f), Color.White, 0.14f, SurfaceSet.Paving, SurfaceSet.PavingTile);
        World.Shape(town, "Flagpole", Shape.Cylinder, new Vector3(-6.5f, 4, 2.5f), new Vector3(0.12f, 8, 0.12f), new Color(0.8f, 0.8f, 0.82f), solid: true);
        World.Box(town, "Flag", new Vector3(-6.5f, 7.3f, 3.3f), new Vector3(0.04f, 0.9f, 1.5f), new Color(0.15f, 0.3f, 0.75f));

        // West side of the main street.
        Town.Building(town, "Bakery", new Vector3(-12, 0, -8), new Vector3(12, 7, 12), palette[0], Vector3.UnitX, shop: "Bakery");
        Town.Building(town, "Flats", new Vector3(-13, 0, -27), new Vector3(14, 15, 18), palette[1], Vector3.UnitX);
        Town.Building(town, "Pharmacy", new Vector3(-12, 0, -45), new Vector3(12, 7, 12), palette[2], Vector3.UnitX, shop: "Pharmacy");
        Town.Building(town, "Hotel", new Vector3(-13, 0, 27), new Vector3(14, 12, 10), palette[3], Vector3.UnitX, shop: "Hotel");
        // East side of the main street.
        Town.Building(town, "PostOffice", new Vector3(13, 0, 22), new Vector3(14, 8, 16), palette[4], -Vector3.UnitX, shop: "Post Office");
        Town.Building(town, "Grocer", new Vector3(12, 0, 2), new Vector3(12, 6, 14), palette[5], -Vector3.UnitX, shop: "Grocer", pitched: true);
        Town.Building(town, "Offices", new Vector3(13, 0, -18), new Vector3(14, 18, 16), palette[3], -Vector3.UnitX);
        Town.Building(town, "Cafe", new Vector3(12, 0, -40), new Vector3(12, 6, 12), palette[0], -Vector3.UnitX, shop: "Cafe", pitched: true);
        // Along the cross street.
        Town.Building(town, "Library", new Vector3(-24, 0, -73), new Vector3(18, 9, 12), palette[2], Vector3.UnitZ);
        Town.Building(town, "TownHall", new Vector3(16, 0, -74), new Vector3(20, 13, 14), new Color(0.88f, 0.84f, 0.74f), Vector3.UnitZ, new Color(0.45f, 0.2f, 0.15f));
        Town.Building(town, "Garage", new Vector3(33, 0, -73), new Vector3(12, 6, 12), palette[1], Vector3.UnitZ, shop: "Garage");
        Town.Building(town, "Bank", new Vector3(30, 0, -46), new Vector3(16, 10, 14), palette[5], -Vector3.UnitZ, shop: "Bank");
        Town.Building(town, "Cinema", new Vector3(-26, 0, -47), new Vector3(18, 9, 12), palette[4], -Vector3.UnitZ, shop: "Cinema");

        // Street furniture: lamps and trees on the pavements, a few parked cars at the west kerb.
        for (float z = 28; z > -52; z -= 16)
        {
            // The lamps run at z = 28, 12, -4, -20 and -36. Those across the street stand 8
            // further north, half the spacing, so the two sides alternate.
            Town.StreetLamp(town, new Vector3(-7.2f, 0.14f, z), Vector3.UnitX);
            Town.StreetLamp(town, new Vector3(7.2f, 0.14f, z - 8), -Vector3.UnitX);
        }
        for (float x = -38; x < 44; x += 14)
        {
            // Of the values -38, -24, -10, 4, 18 and 32 this drops 4 with both its trees, since
            // the south one would stand in the main street.
            if (MathF.Abs(x) < 9) continue;
            Town.Tree(town, new Vector3(x, 0.14f, -52.8f), 5.5f);
            Town.Tree(town, new Vector3(x + 7, 0.14f, -67.2f), 5f);
        }
        int k = 0;
        // k goes up once per car, so the paint numbers are 2, 5, 8 and 11 and neighbouring cars
        // ask for different ones.
        foreach (var z in new[] { 18f, -4f, -20f, -36f })
            Town.ParkedCar(town, new Vector3(-3.2f, 0, z), 180f, Bodywork.CarPaint(3 * k++ + 2));
        Town.Bench(town, new Vector3(-7.3f, 0, -14f), alongX: false);
        Town.Bench(town, new Vector3(7.3f, 0, -30f), alongX: false);

        // The police car park at the east end of the cross street.
        Town.Area(town, "CarPark", new Vector3(62, 0, -60), new Vector2(28, 34), Color.White, 0.025f, SurfaceSet.Asphalt, SurfaceSet.AsphaltTile);
        var wallColor = new Color(0.55f, 0.56f, 0.6f);
        Town.Wall(town, "CarParkWallNorth", new Vector3(48, 0, -77), new Vector3(76, 0, -77), 1.2f, wallColor);
        Town.Wall(town, "CarParkWallSouth", new Vector3(48, 0, -43), new Vector3(76, 0, -43), 1.2f, wallColor);
        Town.Wall(town, "CarParkWallEast", new Vector3(76, 0, -77), new Vector3(76, 0, -43), 1.2f, wallColor);
        // The two west walls stop at z = -65.5 and -54.5, leaving an 11 wide way in where the
        // cross street ends at x = 48.
        Town.Wall(town, "CarParkWallWestN", new Vector3(48, 0, -77), new Vector3(48, 0, -65.5f), 1.2f, wallColor);
        Town.Wall(town, "CarParkWallWestS", new Vector3(48, 0, -54.5f), new Vector3(48, 0, -43), 1.2f, wallColor);
        Town.Sign(town, "CarParkSign", new Vector3(46.5f, 0, -53.5f), -Vector3.UnitX, null);
        Town.Sign(town, "CrossroadsSign", new Vector3(7.2f, 0.14f, -51.5f), Vector3.UnitZ, Vector3.UnitX);
        for (int i = -2; i <= 2; i++)
        {
            // Slot 0, at z = -60, is the player's bay and stays empty. The others fall at -68.4,
            // -64.2, -55.8 and -51.6.
            if (i == 0) continue;
            float z = -60 + i * 4.2f;
            foreach (var x in new[] { 60.4f, 63.6f })
                World.Box(town, "BayLine", new Vector3(x - 1.6f, 0.04f, z - 2.1f), new Vector3(6.4f, 0.01f, 0.15f), Color.White);
            // Even slots, the two outer ones, get police white and the two next to the player's
            // bay a dark blue.
            Town.ParkedCar(town, new Vector3(62, 0, z), -90f, i % 2 == 0 ? PlayerVehicles.PoliceWhite : new Color(0.15f, 0.2f, 0.35f));
        }
        World.Box(town, "BayLineN", new Vector3(62, 0.04f, -68.5f), new Vector3(6.4f, 0.01f, 0.15f), Color.White);
        World.Box(town, "BayLineS", new Vector3(62, 0.04f, -51.5f), new Vector3(6.4f, 0.01f, 0.15f), Color.White);
        Town.Cone(town, new Vector3(56, 0, -49));
        Town.Cone(town, new Vector3(56, 0, -71));

        // The town's edge: a low wall all round, so the car stays in town.
        var edge = new Color(0.6f, 0.55f, 0.48f);
        // The four walls share corners at x -46 and 78, z -86 and 38. The roads and the car park
        // all end inside them, so a longer road needs the walls moved too.
        Town.Wall(town, "EdgeNorth", new Vector3(-46, 0, -86), new Vector3(78, 0, -86), 1.5f, edge);
        Town.Wall(town, "EdgeSouth", new Vector3(-46, 0, 38), new Vector3(78, 0, 38), 1.5f, edge);
        Town.Wall(town, "EdgeWest", new Vector3(-46, 0, -86), new Vector3(-46, 0, 38), 1.5f, edge);
        Town.Wall(town, "EdgeEast", new Vector3(78, 0, -86), new Vector3(78, 0, 38), 1.5f, edge);
        for (float x = -40; x < 76; x += 12) Town.Tree(town, new Vector3(x, 0, 35), 6f);
        for (float x = 20; x < 76; x += 11) Town.Tree(town, new Vector3(x, 0, 5), 5f);
    }
}
