/*
 * Builds the prison transfer level under a given root object and hands its parts to a
 * Level_7_Manager. Build lays out the yard, the route and the prison first, then the van, the
 * loading zone, the walking player, the driving rig, both cut-scenes and the bay. Loading starts
 * at once and walks three prisoners into a trigger behind the van; Handover is returned inactive
 * for the end. The driver's door collider is shared state: it gates the way into the van, and the
 * glow and the hint both read it. The helpers place scenery by fixed coordinates that have to
 * agree with each other.
 */
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Driving;
using Checkpoint.Game.Driving;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Levels;

/// <summary>
/// Level index 8: the prison transfer. Three prisoners are walked from the holding block into
/// the police van, the player walks to the van and gets in, drives north and west to the prison,
/// parks in the marked bay in the prison yard, and a final cut-scene shows the hand-over.
/// </summary>
public static class PoliceVanLevel
{
    public const string Objective =
        "Prison transfer: three prisoners are being loaded into the police van. Then get in the van, drive them to the prison and park in the marked bay in the prison yard.";

    /// <summary>
    /// x = 1.5 is also the middle of the yard's gateway and of the north road, so the van starts in
    /// line with its way out.
    /// </summary>
    public static readonly Vector3 VanStart = new(1.5f, 0, 0);
    public static readonly Vector3 WalkerStart = new(-7f, 0, 6f);
    /// <summary>
    /// Falls in the gap that BuildPrison leaves in its row of parked cars, also at x = -66.
    /// Handover places its prisoners and its first camera from this point, so they move along with
    /// it.
    /// </summary>
    public static readonly Vector3 BayAt = new(-66f, 0, -100f);
    /// <summary>
    /// The centre of the junction where the north road meets the prison road.
    /// </summary>
    public static readonly Vector3 Turn = new(1.5f, 0, -98.5f);
    /// <summary>
    /// Four units outside the prison's east wall at x = -44, so the guide brings the van to the
    /// gateway before it points at the bay.
    /// </summary>
    public static readonly Vector3 Gate = new(-40f, 0, -100f);

    /// <summary>The transfer runs at dusk: the street lamps are lit and the van drives on its headlights.</summary>
    public const Moods.Kind Mood = Moods.Kind.Dusk;

    public static void Build(SceneObject level, GamePlayManager gpm)
    {
        var script = level.AddComponent<Level_7_Manager>();
        script.StartObjective_Txt = Objective + Moods.Line(Mood);
        Moods.Apply(level, Mood);
        Moods.Ambience(level, Mood, road: 0.25f);

        var world = new SceneObject("World", level);
        BuildYard(world);
        BuildRoute(world);
        BuildPrison(world);

        var van = PlayerVehicles.PoliceVan(level, "PoliceVan", VanStart, 0, Liveries.Selected(Engine.Current.Store, GarageVehicle.Van));
        script.PoliceVan = van.Car;

        // The van's back doors stand open for the loading and close once it is done.
        var doors = van.BackDoors!;
        // Both hinges have to exist under these names. The ! only silences the compiler, so a van
        // without them fails with a null reference while the level is being built.
        var left = doors.Find("LeftHinge")!.Transform;
        var right = doors.Find("RightHinge")!.Transform;
        SetLeaves(left, right, 1f);
        var doorAnim = doors.AddComponent<Animator>();
        // t runs from 0 to 1 over 1.2 seconds and is turned round, since SetLeaves takes 1 as
        // open: at t = 0.25 the leaves are still 0.75 open, about 74 degrees.
        doorAnim.AddState("Close", 1.2f, t => SetLeaves(left, right, 1f - t));
        // An end state of no length that sets the leaves to exactly 0, reached through the Then
        // link below. That link needs the Close state to be added first.
        doorAnim.AddState("Closed", 0f, _ => SetLeaves(left, right, 0f));
        doorAnim.GetState("Close")!.Then("Closed");
        // Held still for now, so the doors stay in the open pose set above until the animator is
        // enabled.
        doorAnim.Enabled = false;
        script.BusBackDoor = doorAnim;

        // The loading zone behind the van: prisoners walking in take their seats.
        var entry = new SceneObject("PrisonerEntry", van.Root);
        // Hangs under the van, so it follows it. With the size below, the zone reaches from 3.15
        // to 4.35 behind the van's origin, and Loading ends each walk at 3.6, inside it.
        entry.Transform.LocalPosition = new Vector3(0, 1, 3.75f);
        var entryZone = entry.AddComponent<BoxCollider>();
        entryZone.IsTrigger = true;
        entryZone.Size = new Vector3(2f, 2f, 1.2f);
        entry.AddComponent<PoliceVehicle_EntryPoint>();
        // Three seats for the three prisoners that Loading walks in; a different number has to be
        // changed in the array, in this loop and in Loading.
        script.InBusPriosner = new SceneObject?[3];
        for (int i = 0; i < 3; i++)
        {
            // Seats run along one side of the van at z = 0.1, 1.1 and 2.1, and the quarter turn
            // below makes the prisoners sit facing across it.
            var seated = People.Seated(van.Root, $"SeatedPrisoner_{i}", new Vector3(0.7f, 1.2f, 0.1f + i * 1.0f), People.PrisonOrange);
            seated.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
            // Hidden but already in place, so seating a prisoner only takes switching this object
            // on.
            seated.SetActive(false);
            script.InBusPriosner[i] = seated;
        }

        // The driver's door: usable once the loading is done.
        var door = van.DriverDoor.AddComponent<ActivateInteractable>();
        door.Prompt = "Get in the police van";
        door.Used += () =>
        {
            GamePlayManager.PlaySound(gpm.CarDoorOpenSound);
            script.vanDoorOpen();
        };
        script.MainDoor = van.DriverDoor.GetComponent<BoxCollider>();
        // Here the door is held back by its collider, not by disabling the interactable as in
        // FirstLevel. Enabling the collider is what opens this step of the level.
        script.MainDoor!.Enabled = false;
        var glow = FirstLevel.DoorGlow(van.DriverDoor, new Vector3(0.3f, 1.25f, 1.25f));
        // Sits on the level and not on the glow, so that hiding the glow does not switch off the
        // component that has to show it again.
        var highlight = level.AddComponent<ShowWhile>();
        highlight.Target = glow;
        var mainDoor = script.MainDoor;
        // The glow shows from the moment the door's collider is enabled until the van can be
        // driven.
        highlight.Condition = () => mainDoor.IsActiveAndEnabled && !van.Car.canControl;

        var start = new SceneObject("FPE_StartPos", level);
        start.Transform.LocalPosition = WalkerStart;
        start.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.3f);
        // The script receives the start pose as a transform. Unlike in FirstLevel, the walking
        // player is not moved to its start here.
        script.FPE_StartPos = start.Transform;
        var walker = WalkingPlayer.Build(level, "FPEController");
        script.FPEController = walker.Object.Parent;

        // Comes to (-0.5, 0.02, -2.05), on the van's left beside the driver's door. It is derived
        // from VanStart, so the trail's end follows the van, but the middle point of the trail is
        // fixed.
        var doorFront = VanStart + new Vector3(-2.0f, 0.02f, -2.05f);
        var steps = Town.Footprints(level, "FootSteps", WalkerStart with { Y = 0.02f }, new Vector3(-3.5f, 0.02f, 1f), doorFront);
        steps.SetActive(false);
        script.FootSteps = steps;

        script.CarController = DrivingRig.Build(level, "CarController", van.Car,
            mapMin: new System.Numerics.Vector2(-52, -108), mapMax: new System.Numerics.Vector2(12, 2));
        // Reads the van's position, so the van has to be placed by now. This cut-scene is running
        // when the call returns; the next one is not.
        script.CutScene1 = Loading(level, van.Root);
        script.CutScene2 = Handover(level);

        var bay = ParkingBay.Build(level, "PrisonBay", BayAt, 90f, 4.0f, 7.6f);
        ParkingBay.ProgressBar(level, bay);
        var stops = new List<SceneObject>();
        foreach (var (name, at) in new[] { ("Route_Turn", Turn), ("Route_PrisonGate", Gate) })
        {
            var stop = new SceneObject(name, level);
            stop.Transform.LocalPosition = at;
            stops.Add(stop);
        }
        // The bay goes in last because the guide gets its stops in driving order: turn, gate, bay.
        stops.Add(bay.Object);
        DrivingRig.Guide(script.CarController, van.Car, stops.ToArray());

        var hint = LevelHud.Hint(level);
        // Listed from the last stage to the first, as in FirstLevel. The walking step also needs
        // the door's collider enabled, so while the prisoners are being loaded none of these three
        // steps applies.
        hint.Step(() => van.Body.IsKinematic, "Parked at the prison. The guards take over.")
            .Step(() => van.Car.canControl, "Drive north, turn left at the end of the road and park in the marked bay inside the prison yard.")
            .Step(() => walker.IsActiveAndEnabled && script.MainDoor.Enabled, "Follow the footprints to the van's driver door and get in (E).");
    }

    /// <summary>0 closed, 1 wide open.</summary>
    private static void SetLeaves(Transform left, Transform right, float open)
    {
        // The hinges turn opposite ways so the leaves swing apart. Fully open is 0.55 of a half
        // turn, or 99 degrees. The rotation is set outright, not added, so repeated calls do not
        // build up.
        left.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -open * MathF.PI * 0.55f);
        right.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, open * MathF.PI * 0.55f);
    }

    private static SceneObject Loading(SceneObject level, SceneObject van)
    {
        var cs = CutScenes.Create(level, "CutScene1", 16f);
        // The point behind the van where each walk ends, (1.5, 0, 3.6) for the present start. The
        // offset is added without the van's rotation, so it relies on the van standing at heading
        // 0.
        var back = van.Transform.LocalPosition + new Vector3(0, 0, 3.6f);
        // Just outside the holding block, whose front is at x = 15 - 5 = 10.
        var blockDoor = new Vector3(9.6f, 0, 7f);
        for (int i = 0; i < 3; i++)
        {
            var p = People.Prisoner(cs.Root, $"Prisoner_{i}", blockDoor + new Vector3(0.6f, 0, 0));
            p.Tag = "Prisoner";
            var box = p.AddComponent<BoxCollider>();
            // The box is centred at half its height of 1.8, so it stands on the prisoner's feet.
            // Together with the body it gives the loading trigger something to detect.
            box.Center = new Vector3(0, 0.9f, 0);
            box.Size = new Vector3(0.5f, 1.8f, 0.5f);
            // Kinematic, so the timeline's track places the prisoner and physics does not push or
            // drop it.
            p.AddComponent<Body>().IsKinematic = true;
            // Prisoners leave 2.6 seconds apart, at 1, 3.6 and 6.2, and reach the van 5.6 seconds
            // later. The last is in at 11.8, well within the 16 seconds.
            float t0 = 1f + i * 2.6f;
            // The first keys, at x = 11.1, 11.7 and 12.3, lie behind the block's front at 10, so
            // the prisoners wait out of sight. The last leg runs almost straight toward the van,
            // and Walk keeps that facing on the final key.
            CutScenes.Walk(cs, p.Transform,
                (0f, blockDoor + new Vector3(1.5f + i * 0.6f, 0, 0)),
                (t0, blockDoor + new Vector3(0.2f, 0, 0)),
                (t0 + 2.2f, new Vector3(4.5f, 0, 7.5f)),
                (t0 + 4.6f, back + new Vector3(0.3f, 0, 1.6f)),
                (t0 + 5.6f, back));
        }
        People.Officer(cs.Root, "Guard", new Vector3(5.5f, 0, 5f), -120f);
        People.Officer(cs.Root, "Guard2", new Vector3(2.5f, 0, 6.5f), 160f);
        // Two shots with a cut at 8 seconds: the first takes in the walk from the block, the
        // second looks at the van's back doors.
        CutScenes.Shots(cs,
            (0f, new Vector3(-4, 3.2f, 14), new Vector3(7, 1, 6)),
            (8f, new Vector3(-5, 2.8f, 11), new Vector3(3, 1, 5)),
            (8.01f, new Vector3(-3.5f, 2.4f, 8.5f), back + new Vector3(0, 0.8f, 0)),
            (16f, new Vector3(-4.5f, 2.6f, 9.5f), back + new Vector3(0, 0.8f, 0)));
        // A caption shows from its start up to, but not including, its end, so at exactly 6
        // seconds the second line takes over with no gap and no overlap.
        CutScenes.Captions(cs,
            (0.5f, 6f, "Three prisoners are transferred to the state prison today."),
            (6f, 16f, "The guards walk them to your van."));
        // Activating the root starts the timeline, so this has to come after the tracks, shots and
        // captions are in place.
        cs.Root.SetActive(true);
        return cs.Root;
    }

    private static SceneObject Handover(SceneObject level)
    {
        var cs = CutScenes.Create(level, "CutScene2", 10f);
        var bay = BayAt + new Vector3(0, 1, 0);
        // Lies behind the cell block's front, which is at x = -85 + 5 = -80. The walks end at x =
        // -83, so the prisoners go out of sight inside the building.
        var prisonDoor = new Vector3(-84.5f, 0, -100f);
        for (int i = 0; i < 3; i++)
        {
            var p = People.Prisoner(cs.Root, $"Transferred_{i}", BayAt + new Vector3(4.5f, 0, 1.5f));
            // The prisoners start just east of the bay and follow each other 0.8 seconds apart.
            // The last one arrives at 6.5 + 1.6 = 8.1 seconds, before the cut-scene's 10 are over.
            CutScenes.Walk(cs, p.Transform,
                (0f, BayAt + new Vector3(5f + i * 0.8f, 0, 1.8f)),
                (0.5f + i * 0.8f, BayAt + new Vector3(4.5f, 0, 2.4f)),
                (4f + i * 0.8f, new Vector3(-76, 0, -96.5f)),
                (6.5f + i * 0.8f, prisonDoor + new Vector3(1.5f, 0, 0)));
        }
        People.Officer(cs.Root, "PrisonGuard", new Vector3(-80, 0, -97f), -90f);
        People.Officer(cs.Root, "PrisonGuard2", prisonDoor + new Vector3(1.2f, 0, -1.6f), -90f);
        CutScenes.Shots(cs,
            (0f, BayAt + new Vector3(10, 3.2f, 0.5f), bay),
            (10f, BayAt + new Vector3(6, 8, 12), new Vector3(-80, 1, -99)));
        CutScenes.Captions(cs, (0.5f, 10f, "The prisoners are handed over to the prison guards. Transfer complete."));
        // Returned without being activated, since it belongs to the end of the level; activating
        // the root plays it.
        return cs.Root;
    }

    private static void BuildYard(SceneObject world)
    {
        Town.Area(world, "Yard", new Vector3(2, 0, 6), new Vector2(30, 22), new Color(0.9f, 0.9f, 0.92f), 0.02f, SurfaceSet.Asphalt, SurfaceSet.AsphaltTile);
        CellBlock(world, "HoldingBlock", new Vector3(15, 0, 7), new Vector3(10, 6, 14), -1, "HOLDING CELLS");
        Town.Building(world, "Station", new Vector3(-16, 0, 8), new Vector3(12, 8, 18), new Color(0.78f, 0.84f, 0.94f), Vector3.UnitX, new Color(0.1f, 0.2f, 0.45f));
        var fence = new Color(0.5f, 0.52f, 0.55f);
        Town.Wall(world, "YardFenceSouth", new Vector3(-13, 0, 17), new Vector3(20, 0, 17), 2.2f, fence, 0.2f);
        // This piece and the next leave a gateway from x = -3.5 to 6.5. It is 10 wide and centred
        // on 1.5, matching the north road that begins here.
        Town.Wall(world, "YardFenceNorthW", new Vector3(-10, 0, -5), new Vector3(-3.5f, 0, -5), 2.2f, fence, 0.2f);
        Town.Wall(world, "YardFenceNorthE", new Vector3(6.5f, 0, -5), new Vector3(20, 0, -5), 2.2f, fence, 0.2f);
        // The yard's gateway: brick pillars with caps, the sliding gate run back along the fence, a lamp on each pillar.
        foreach (var (name, x) in new[] { ("GatePostW", -3.6f), ("GatePostE", 6.6f) })
        {
            World.Box(world, name, new Vector3(x, 1.4f, -5), new Vector3(0.5f, 2.8f, 0.5f), new Color(0.6f, 0.36f, 0.28f), solid: true)
                .Tiled(SurfaceSet.Blocks, SurfaceSet.BlocksTile);
            // The parts stack without gaps: the pillar ends at 2.8, the cap fills 2.8 to 2.92 and
            // the lamp stands on it from 2.92 to 3.16.
            World.Box(world, name + "Cap", new Vector3(x, 2.86f, -5), new Vector3(0.62f, 0.12f, 0.62f), Coping);
            World.Box(world, name + "Lamp", new Vector3(x, 3.04f, -5), new Vector3(0.22f, 0.24f, 0.22f), new Color(1f, 0.93f, 0.75f)).Emissive = true;
        }
        // Runs from x = 7.2 to 12.8, a quarter unit inside the fence line, so it stands open along
        // the fence and leaves the gateway clear.
        GateLeaf(world, "YardGate", new Vector3(7.2f, 0, -4.75f), 5.6f, 2.0f);
        // These ends repeat the three fences above and have to change with them. The length is
        // taken from x alone, so the loop only suits fences that run east to west.
        foreach (var (from, to) in new[] { (new Vector3(-13, 0, 17), new Vector3(20, 0, 17)), (new Vector3(-10, 0, -5), new Vector3(-3.5f, 0, -5)), (new Vector3(6.5f, 0, -5), new Vector3(20, 0, -5)) })
            World.Box(world, "FenceCoping", ((from + to) / 2) with { Y = 2.25f }, new Vector3(MathF.Abs(to.X - from.X), 0.1f, 0.3f), Coping);
        Town.ParkedCar(world, new Vector3(-6, 0, -1), 0, PlayerVehicles.PoliceWhite);
        Town.Cone(world, new Vector3(6, 0, 2));
        Town.Cone(world, new Vector3(6, 0, 4));
    }

    private static readonly Color[] RoofColours = { new(0.62f, 0.3f, 0.22f), new(0.36f, 0.36f, 0.4f), new(0.5f, 0.36f, 0.28f) };

    private static void BuildRoute(SceneObject world)
    {
        // This road and the prison road stop at the junction's edges, z = -93.5 and x = -3.5,
        // which is half of its 10 away from its centre.
        Town.Road(world, "NorthRoad", new Vector3(1.5f, 0, -5), new Vector3(1.5f, 0, -93.5f), 10f, 2.5f);
        Town.Junction(world, "Corner", new Vector3(1.5f, 0, -98.5f), 10f);
        Town.Road(world, "PrisonRoad", new Vector3(-3.5f, 0, -98.5f), new Vector3(-44f, 0, -98.5f), 10f, 2.5f);
        var palette = new[] { new Color(0.86f, 0.78f, 0.62f), new Color(0.74f, 0.52f, 0.42f), new Color(0.62f, 0.7f, 0.76f), new Color(0.7f, 0.74f, 0.62f) };
        int k = 0;
        // Four rounds, at z = -18, -35, -52 and -69, since -86 fails the test. k varies the
        // houses: those on the west are 6, 8, 10 and 6 high.
        for (float z = -18; z > -86; z -= 17)
        {
            Town.Building(world, "House", new Vector3(-13, 0, z), new Vector3(10, 6 + (k % 3) * 2, 10), palette[k % 4], Vector3.UnitX, RoofColours[k % 3], pitched: true);
            // Set 8 further north than the house opposite, and one step on in both colour lists,
            // so a facing pair never shares a wall or roof colour. Even rounds get a pitched roof.
            Town.Building(world, "House", new Vector3(16, 0, z - 8), new Vector3(10, 5 + (k % 2) * 3, 10), palette[(k + 1) % 4], -Vector3.UnitX, RoofColours[(k + 1) % 3], pitched: k % 2 == 0);
            Town.Tree(world, new Vector3(-6.5f, 0.14f, z - 8), 5f);
            Town.Tree(world, new Vector3(9.5f, 0.14f, z + 2), 5f);
            Town.StreetLamp(world, new Vector3(7.6f, 0.14f, z), -Vector3.UnitX);
            k++;
        }
        Town.Building(world, "Warehouse", new Vector3(10, 0, -114), new Vector3(24, 9, 12), new Color(0.55f, 0.58f, 0.6f), Vector3.UnitZ);
        Town.Sign(world, "PrisonSign", new Vector3(7.9f, 0.14f, -88f), Vector3.UnitZ, -Vector3.UnitX, parkingP: false);
        // The edge of the route: fields behind low walls.
        var edge = new Color(0.6f, 0.55f, 0.48f);
        // The walls follow the road's bend. On the far west, at x = -44, it is the prison's own
        // east wall that bounds the route.
        Town.Wall(world, "EdgeWest", new Vector3(-20, 0, -90), new Vector3(-20, 0, 20), 1.5f, edge);
        Town.Wall(world, "EdgeEast", new Vector3(24, 0, -126), new Vector3(24, 0, 20), 1.5f, edge);
        Town.Wall(world, "EdgeNorth", new Vector3(-44, 0, -126), new Vector3(24, 0, -126), 1.5f, edge);
        Town.Wall(world, "EdgeSouth", new Vector3(-20, 0, 20), new Vector3(24, 0, 20), 1.5f, edge);
        Town.Wall(world, "EdgeRoadSouth", new Vector3(-44, 0, -90), new Vector3(-20, 0, -90), 1.5f, edge);
    }

    private static void BuildPrison(SceneObject world)
    {
        var wall = new Color(0.66f, 0.64f, 0.6f);
        // Covers x -92 to -44 and z -124 to -76, the same rectangle the walls below stand on.
        Town.Area(world, "PrisonYard", new Vector3(-68, 0, -100), new Vector2(48, 48), new Color(0.82f, 0.82f, 0.82f), 0.02f, SurfaceSet.Concrete, SurfaceSet.ConcreteTile);
        Town.Wall(world, "PrisonWallNorth", new Vector3(-92, 0, -124), new Vector3(-44, 0, -124), 6f, wall, 1f);
        Town.Wall(world, "PrisonWallSouth", new Vector3(-92, 0, -76), new Vector3(-44, 0, -76), 6f, wall, 1f);
        Town.Wall(world, "PrisonWallWest", new Vector3(-92, 0, -124), new Vector3(-92, 0, -76), 6f, wall, 1f);
        // The two east walls leave 11 open, from z = -104.5 to -93.5, for the prison road, which
        // is 10 wide and centred on -98.5.
        Town.Wall(world, "PrisonWallEastN", new Vector3(-44, 0, -124), new Vector3(-44, 0, -104.5f), 6f, wall, 1f);
        Town.Wall(world, "PrisonWallEastS", new Vector3(-44, 0, -93.5f), new Vector3(-44, 0, -76), 6f, wall, 1f);
        // The wall's top: a coping and a coil of razor wire along it.
        foreach (var (from, to) in new[] { (new Vector3(-92, 0, -124), new Vector3(-44, 0, -124)), (new Vector3(-92, 0, -76), new Vector3(-44, 0, -76)),
                     (new Vector3(-92, 0, -124), new Vector3(-92, 0, -76)), (new Vector3(-44, 0, -124), new Vector3(-44, 0, -104.5f)), (new Vector3(-44, 0, -93.5f), new Vector3(-44, 0, -76)) })
        {
            // Each wall runs along one axis only, so a difference in x of more than 1 settles the
            // direction. The north part of the east wall has none, so its length comes from z:
            // 19.5.
            bool alongX = MathF.Abs(to.X - from.X) > 1;
            float length = alongX ? MathF.Abs(to.X - from.X) : MathF.Abs(to.Z - from.Z);
            var mid = (from + to) / 2;
            // The walls are 6 high. The coping fills 6 to 6.16 and the wire sits on it up to 6.48,
            // so a new wall height means moving both.
            World.Box(world, "WallCoping", mid with { Y = 6.08f }, alongX ? new Vector3(length, 0.16f, 1.2f) : new Vector3(1.2f, 0.16f, length), Coping);
            World.Box(world, "RazorWire", mid with { Y = 6.32f }, alongX ? new Vector3(length, 0.32f, 0.32f) : new Vector3(0.32f, 0.32f, length), Color.Hex("#2E3136"));
        }
        // Watch towers: a shaft, a cabin with a band of dark windows all round, a roof over it and a searchlight.
        var glass = Color.Hex("#1E2A33");
        // The first two towers flank the gateway, on the ends of the east walls; the others stand
        // on the two west corners.
        foreach (var (x, z) in new[] { (-44f, -104.5f), (-44f, -93.5f), (-92f, -124f), (-92f, -76f) })
        {
            World.Box(world, "Tower", new Vector3(x, 4.5f, z), new Vector3(2.6f, 9f, 2.6f), wall.Scale(0.85f), solid: true).Tiled(SurfaceSet.Blocks, SurfaceSet.BlocksTile);
            World.Box(world, "TowerCabin", new Vector3(x, 10.1f, z), new Vector3(3.2f, 2.2f, 3.2f), wall.Scale(0.95f));
            // Only 0.04 wider than the cabin, so one box stands out by 0.02 on each side and reads
            // as a band of glass all round.
            World.Box(world, "TowerWindows", new Vector3(x, 10.45f, z), new Vector3(3.24f, 0.9f, 3.24f), glass);
            World.Box(world, "TowerTop", new Vector3(x, 11.32f, z), new Vector3(3.8f, 0.24f, 3.8f), new Color(0.3f, 0.32f, 0.35f));
            World.Box(world, "Searchlight", new Vector3(x, 11.56f, z), new Vector3(0.4f, 0.24f, 0.5f), new Color(1f, 0.95f, 0.8f)).Emissive = true;
        }
        // The gateway between the two towers: a beam with the prison's name over the way in.
        World.Box(world, "GateBar", new Vector3(-44, 5.6f, -99f), new Vector3(1.2f, 0.8f, 8.4f), new Color(0.2f, 0.2f, 0.22f));
        // The beam's east face is at x = -43.4. The sign hangs 0.02 in front of it, which keeps
        // the two surfaces from flickering, and is turned to face the arriving van.
        World.Sign(world, "GateSign", new Vector3(-43.38f, 5.6f, -99f), 6.4f, 0.6f, 90f,
            PictureText.Sign("prison gate", "STATE PRISON", 320, 30, Color.Hex("#1A1A1A"), Color.Hex("#F2C230"), Color.Hex("#F2C230")), emissive: true);
        // Begins at z = -92.1, just past the tower beside the gateway, and its x puts it 0.1 clear
        // of the wall's inner face.
        GateLeaf(world, "PrisonGate", new Vector3(-44.65f, 0, -92.1f), 10.8f, 4.2f, alongZ: true);
        CellBlock(world, "CellBlock", new Vector3(-85, 0, -100), new Vector3(10, 10, 30), 1, "CELL BLOCK A");
        Town.Building(world, "Gatehouse", new Vector3(-52, 0, -118), new Vector3(10, 5, 8), new Color(0.7f, 0.68f, 0.62f), Vector3.UnitZ);
        for (float z = -115; z <= -85; z += 6)
        {
            // Drops the cars at z = -103 and -97. The neighbouring bays end at -106 and -94, which
            // leaves 12 units for the player's bay around -100.
            if (MathF.Abs(z + 100) <= 5) continue;
            Town.ParkedCar(world, new Vector3(-66, 0, z), 90f, z < -100 ? PlayerVehicles.PoliceWhite : new Color(0.2f, 0.22f, 0.3f));
            // Each parked car in a painted bay.
            foreach (float edge in new[] { z - 3f, z + 3f })
                World.Box(world, "BayLine", new Vector3(-66, 0.025f, edge), new Vector3(5.6f, 0.01f, 0.15f), Town.LinePaint);
            // Closes the west end of the bay, where the side lines stop at x = -66 - 2.8 = -68.8.
            // The east end stays open.
            World.Box(world, "BayLineEnd", new Vector3(-68.8f, 0.025f, z), new Vector3(0.15f, 0.01f, 6f), Town.LinePaint);
        }
    }

    /// <summary>
    /// Shared by the fences, pillar caps, prison walls and cell blocks, so a change recolours them
    /// all.
    /// </summary>
    private static readonly Color Coping = Color.Hex("#A8A49C");

    /// <summary>
    /// A sliding gate standing open along a wall from <paramref name="at"/>: a steel frame
    /// <paramref name="length"/> long and <paramref name="height"/> high with upright bars, on small wheels.
    /// </summary>
    private static void GateLeaf(SceneObject world, string name, Vector3 at, float length, float height, bool alongZ = false)
    {
        var gate = new SceneObject(name, world);
        gate.Transform.LocalPosition = at;
        var steel = Color.Hex("#3A3F45");
        // Along and Size let one set of numbers serve both directions: the first value runs along
        // the gate, and alongZ decides whether that becomes x or z. Positions are relative to the
        // gate object.
        Vector3 Along(float a, float y, float across = 0) => alongZ ? new Vector3(across, y, a) : new Vector3(a, y, across);
        Vector3 Size(float a, float h, float t) => alongZ ? new Vector3(t, h, a) : new Vector3(a, h, t);
        World.Box(gate, "Top", Along(length / 2, height - 0.05f), Size(length, 0.1f, 0.08f), steel);
        World.Box(gate, "Bottom", Along(length / 2, 0.2f), Size(length, 0.12f, 0.08f), steel);
        // Rounded down, then the bars are spread evenly: 5.6 gives 11 gaps of about 0.51 and 12
        // bars, with one at each end. The length must be at least 0.5, as the spacing divides by
        // this count.
        int bars = (int)(length / 0.5f);
        for (int i = 0; i <= bars; i++)
            World.Box(gate, "Bar", Along(i * length / bars, height / 2 + 0.1f), Size(0.04f, height - 0.2f, 0.04f), steel);
        // A wheel near each end, reaching from the ground to 0.14, where the underside of the
        // bottom rail begins.
        foreach (var a in new[] { 0.4f, length - 0.4f })
            World.Box(gate, "Wheel", Along(a, 0.07f), Size(0.16f, 0.14f, 0.06f), Color.Hex("#1A1A1B"));
        // Solid, so vehicles and the chase camera keep out of its bars.
        var solid = gate.AddComponent<BoxCollider>();
        // One box covers the whole leaf from the ground to its full height, so the gaps between
        // the bars block as well.
        solid.Center = Along(length / 2, height / 2);
        solid.Size = Size(length, height, 0.1f);
    }

    /// <summary>
    /// A block of cells <paramref name="size"/> big on the ground at <paramref name="centre"/>, its
    /// front toward +X (<paramref name="facing"/> 1) or -X (-1): block walls, floors of narrow barred
    /// windows on the front, a steel door under a canopy in its middle with <paramref name="sign"/>
    /// over it, and a parapet round its flat roof.
    /// </summary>
    private static void CellBlock(SceneObject world, string name, Vector3 centre, Vector3 size, int facing, string sign)
    {
        // The x of the front wall. With facing -1 the holding block gets 15 - 5 = 10, and with
        // facing 1 the prison block gets -85 + 5 = -80.
        float front = centre.X + facing * size.X / 2;
        World.Box(world, name, centre with { Y = size.Y / 2 }, size, Color.Hex("#948F86"), solid: true).Tiled(SurfaceSet.Blocks, SurfaceSet.BlocksTile);
        World.Box(world, "Parapet", centre with { Y = size.Y + 0.3f }, new Vector3(size.X + 0.2f, 0.6f, size.Z + 0.2f), Coping);
        var slit = Color.Hex("#1E2328");
        var steel = Color.Hex("#3A3F45");
        // Gives a point a small distance outside the front wall whichever way the block faces.
        // Everything on the front is placed through it.
        Vector3 Out(float proud, float y, float z) => new(front + facing * proud, y, z);
        // Aims at floors about 3.2 high and then divides the height evenly: 6 gives 2 floors of 3,
        // and 10 gives 3 of about 3.33. Max keeps a very low block from ending up with none.
        int floors = Math.Max(1, (int)MathF.Round(size.Y / 3.2f));
        float floor = size.Y / floors;
        for (int f = 0; f < floors; f++)
        {
            float y = f * floor + floor * 0.6f;
            // Windows start 2.5 from one end. The limit is 2.4 from the other, so a window due at
            // exactly 2.5 is not lost to rounding. A block 30 long gets 11 to a floor.
            for (float z = centre.Z - size.Z / 2 + 2.5f; z <= centre.Z + size.Z / 2 - 2.4f; z += 2.5f)
            {
                // Keeps the ground floor clear round the door, canopy and sign. In the block 30
                // long this drops three windows, at the centre and 2.5 to each side.
                if (f == 0 && MathF.Abs(z - centre.Z) < 3f) continue;
                World.Box(world, "CellWindow", Out(0.02f, y, z), new Vector3(0.04f, 1.2f, 0.42f), slit);
                World.Box(world, "CellWindowSill", Out(0.06f, y - 0.64f, z), new Vector3(0.12f, 0.08f, 0.56f), Coping);
                // Its front lies at 0.065, ahead of the window's 0.04, so the bar shows against
                // the dark slit.
                World.Box(world, "CellWindowBar", Out(0.05f, y, z), new Vector3(0.03f, 1.2f, 0.04f), steel);
            }
        }
        World.Box(world, "BlockDoor", Out(0.04f, 1.3f, centre.Z), new Vector3(0.08f, 2.6f, 2.0f), Color.Hex("#4A5560"));
        World.Box(world, "BlockDoorSeam", Out(0.085f, 1.3f, centre.Z), new Vector3(0.01f, 2.6f, 0.03f), steel);
        // Reaches 1.4 out from the wall, and its underside at 2.88 clears the top of the door at
        // 2.6.
        World.Box(world, "DoorCanopy", Out(0.7f, 2.95f, centre.Z), new Vector3(1.4f, 0.14f, 3.2f), Coping.Scale(0.8f));
        World.Sign(world, "BlockSign", Out(0.02f, 3.6f, centre.Z), 4f, 0.5f, facing > 0 ? 90f : -90f,
            PictureText.Sign($"block sign {sign}", sign, 256, 32, Color.Hex("#1F3F7A"), Color.White, Color.White));
    }
}
