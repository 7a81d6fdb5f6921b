using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>What one checkpoint level holds: its cars and which of them carry a terrorist, a weapon, a runner or cash.</summary>
public sealed record CheckpointPlan(int Level, int Cars, int[] Terrorists, int[] Armed, int[] Runners, int Truck, string Objective)
{
    public bool IsTerrorist(int car) => Array.IndexOf(Terrorists, car) >= 0;
    public bool IsArmed(int car) => Array.IndexOf(Armed, car) >= 0;
    public bool Runs(int car) => Array.IndexOf(Runners, car) >= 0;
    public bool IsTruck(int car) => car == Truck;
}

/// <summary>
/// The seven checkpoint levels (indices 2 to 7 and 9). Each teaches one new thing: false
/// papers, then a hidden weapon, two terrorists at once, the first runner, a cash truck, an
/// attack after the first car, and finally all of it together.
/// </summary>
public static class CheckpointLevels
{
    public static readonly CheckpointPlan[] Plans =
    {
        new(2, 3, new[] { 1 }, Array.Empty<int>(), Array.Empty<int>(), -1,
            "Your first shift at the border, on a clear morning. Follow the footprints: open the entry barrier, meet the car and check its driver's documents."),
        new(3, 4, new[] { 2 }, new[] { 1 }, Array.Empty<int>(), -1,
            "Drivers can hide weapons. Send every driver through the body scanner and watch its frame."),
        new(4, 4, new[] { 0, 3 }, new[] { 2 }, Array.Empty<int>(), -1,
            "Two drivers today carry false papers. Compare every value on the documents with care."),
        new(5, 5, new[] { 1 }, new[] { 3 }, new[] { 2 }, -1,
            "Word is that someone will try to run for it. If a driver bolts, stop him before he gets away."),
        new(6, 5, new[] { 0 }, new[] { 4 }, Array.Empty<int>(), 2,
            "A truck smuggling cash is expected today. Check its papers, then scan its cargo."),
        new(7, 1, Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), -1,
            "A quiet morning at the border. Check the first car, officer, and stay alert."),
        new(9, 7, new[] { 1, 4 }, new[] { 2, 6 }, new[] { 3 }, 5,
            "The last shift: seven vehicles and every trick you have seen so far. Trust nothing."),
    };

    private static readonly string[] FirstNames = { "Adam", "Omar", "Lukas", "Mateo", "Yusuf", "Pavel", "Arjun", "Tomas", "Karim", "Jonas", "Emil", "Rafael" };
    private static readonly string[] LastNames = { "Novak", "Haddad", "Berger", "Silva", "Demir", "Ivanov", "Mehta", "Horvat", "Nasser", "Lind", "Kowal", "Costa" };
    private static readonly string[] Nations = { "Austria", "Jordan", "Germany", "Brazil", "Turkey", "Ukraine", "India", "Croatia", "Egypt", "Sweden", "Poland", "Portugal" };

    /// <summary>Each checkpoint level's time of day and weather, so the shifts at the one booth differ.</summary>
    public static Moods.Kind MoodOf(int level) => level switch
    {
        3 => Moods.Kind.OvercastNoon,
        4 => Moods.Kind.Dusk,
        5 => Moods.Kind.Night,
        6 => Moods.Kind.Rain,
        9 => Moods.Kind.Dusk,
        _ => Moods.Kind.ClearMorning,
    };

    /// <summary>Puts every checkpoint level's builder into the gameplay scene's table.</summary>
    public static void Register(Action<SceneObject, GamePlayManager>?[] builders)
    {
        foreach (var plan in Plans)
        {
            var p = plan;
            builders[p.Level] = (level, gpm) => Build(level, gpm, p);
        }
    }

    /// <summary>The true document values of a level's car: name, passport number, expiry and nationality.</summary>
    public static (string Name, string Passport, string ValidTill, string Nationality) Documents(int level, int car)
    {
        int seed = level * 7 + car * 5;
        string name = $"{FirstNames[seed % FirstNames.Length]} {LastNames[(seed * 5 + 3) % LastNames.Length]}";
        string passport = $"P{(level * 104729 + car * 7919) % 900000 + 100000}";
        string valid = $"{1 + (seed * 3) % 12:00}/{2027 + (seed % 5)}";
        return (name, passport, valid, Nations[(seed * 7 + 1) % Nations.Length]);
    }

    public static void Build(SceneObject level, GamePlayManager gpm, CheckpointPlan plan)
    {
        var hud = CheckpointHud.Of(gpm);
        var site = CheckpointSite.Build(level);
        var manager = level.AddComponent<Level_3_Manager>();

        var pathsRoot = new SceneObject("Paths", level);
        var queuePaths = new WaypointPath?[Math.Max(plan.Cars, 1)];
        for (int j = 0; j < queuePaths.Length; j++)
            queuePaths[j] = WaypointPath.Create(pathsRoot, $"Cars_Path_{j}", CheckpointSite.QueuePosition(j));
        var exitPath = WaypointPath.Create(pathsRoot, "Cars_CleardPath", new Vector3(0, 0, -24), new Vector3(0, 0, -80));

        var carsRoot = new SceneObject("Cars", level);
        var cars = new SceneObject?[plan.Cars];
        for (int k = 0; k < plan.Cars; k++)
            cars[k] = Car(carsRoot, gpm, plan, k, queuePaths[0]!, exitPath);

        var player = WalkingPlayer.Build(level);
        foreach (var car in cars) car!.GetComponent<PathMover>()!.HoldWhile = Cars.WaitsFor(car, player);
        var passing = Sounds.Source(level, "PassingTraffic", Sounds.PassBy);
        passing.Object.AddComponent<PassingTraffic>().Source = passing;
        var start = new SceneObject("FPE_StartPos", level);
        start.Transform.LocalPosition = CheckpointSite.PlayerStart;
        start.Transform.LocalEulerAngles = new Vector3(0, 192, 0);   // facing the entry barrier and the queue

        var mood = MoodOf(plan.Level);
        Moods.Apply(level, mood);
        // The open air and the far-off road while the checkpoint waits for its next car.
        Moods.Ambience(level, mood, road: 0.2f);
        manager.StartObjective_Txt = plan.Objective + Moods.Line(mood);
        manager.TotalCarsToCheck = plan.Cars;
        manager.FPEController = player.Object.Parent;
        manager.FPE_StartPos = start.Transform;
        manager.First_PoleBtn = site.Entry.Object;
        manager.Second_PoleBtn = site.Exit.Object;
        manager.Checking_Cars = cars;
        manager.Cars_Path = queuePaths;
        manager.Cars_CleardPath = exitPath;
        manager.Terrorist = Enumerable.Range(0, plan.Cars).Select(plan.IsTerrorist).ToArray();
        manager.HaveWeapon = Enumerable.Range(0, plan.Cars).Select(plan.IsArmed).ToArray();
        manager.CanRun = Enumerable.Range(0, plan.Cars).Select(plan.Runs).ToArray();
        manager.DocumentsBtn = hud.DocumentsBtn;
        manager.ScannedBtn = hud.ScannedBtn;
        manager.DocumentsBackBtn = hud.DocumentsBackBtn;
        manager.SentJailBtn = hud.SentJailBtn;
        manager.DocumentsPanel = hud.DocumentsPanel;
        if (plan.Level == 7) manager.TerroristAttack = Attackers(level, manager, hud.Shooter);
        if (plan.Runners.Length > 0 || plan.Level == 7) manager.RFPSController = hud.Shooter.Object.Parent;
        var scannerParts = ScannerContent.Build(level, site.Scanner, plan.Cars, plan.Level);
        CheckpointHint.Build(level, manager, scannerParts.Scanner);
        if (plan.Truck >= 0 && plan.Truck < plan.Cars)
        {
            var cargo = cars[plan.Truck]!.AddComponent<TruckCargo>();
            cargo.ArrestBtn = hud.TruckArrestBtn;
            cargo.BoxSpot = CheckpointCutScenes.CashBoxSpot;
            cargo.FoundSound = Sounds.Source(cars[plan.Truck]!, "CashFoundSound", Sounds.WeaponAlarm, volume: 0.5f);
        }

        site.Entry.Used += manager.AllowIN_ForChecking;
        site.Entry.Used += () => site.EntryArm.OpenFor(5.5f);
        site.Entry.Used += gpm.Call_BarrierOpenSound;
        site.Exit.Used += manager.Clearded_Car;
        site.Exit.Used += () => site.ExitArm.OpenFor(5f);
        site.Exit.Used += gpm.Call_BarrierOpenSound;
    }

    private static SceneObject Car(SceneObject parent, GamePlayManager gpm, CheckpointPlan plan, int k, WaypointPath checkPoint, WaypointPath exit)
    {
        bool truck = plan.IsTruck(k);
        var look = Figures.Driver(plan.Level, k);
        var paint = Cars.PaintOf(plan.Level, k);
        var (name, passport, valid, nation) = Documents(plan.Level, k);
        string plate = $"{nation[..2].ToUpperInvariant()} {passport[1..5]}";
        var parts = Cars.Build(parent, truck ? $"Truck_{k}" : $"Car_{k}", CheckpointSite.QueuePosition(k + 1), paint, look, truck, plate);
        var car = parts.Root.AddComponent<InspectionCar_Manager>();
        parts.Root.AddComponent<ImpactSurface>();   // bullets spark off the bodywork
        car.Driver = parts.Driver;
        car.DriverNo = k;
        car.CarDoorInteract = parts.Door;
        car.CheckPointPath = checkPoint;
        car.CarCleardPath = exit;
        car.DriverName = name;
        car.Passport_ID = passport;
        car.Valid_Till = valid;
        car.Nationality = nation;
        car.Tyres = parts.Wheels;

        parts.Mover.MovementStarted += car.CarMoving;
        parts.Mover.MovementEnded += car.CarStop;
        parts.Mover.MovementEnded += car.CarDoor_CanOpen;
        parts.Door.Opened += car.CarOpenDoor;
        parts.Door.Opened += () => parts.FrameDoorFor(WalkingPlayer.Active(parts.Root.Engine));
        parts.Door.Opened += gpm.Call_CarDoorOpenSound;
        // The documents control comes up once the door is open.
        parts.Door.Opened += () => Level_3_Manager.instance?.DocumentsBtn?.Parent?.SetActive(true);
        parts.Door.Closed += car.CarCloseDoor;
        parts.Door.Closed += gpm.Call_CarDoorClosedSound;
        return parts.Root;
    }

    /// <summary>How far in front of an attacker's cover point (toward the officer) his concrete block stands, and its size.</summary>
    public const float CoverAhead = 1.2f;
    public static readonly Vector3 CoverBlockSize = new(1.9f, 1.15f, 0.45f);

    /// <summary>
    /// The four attackers of the terrorist attack, hidden until the attack begins: each runs to
    /// his cover, a concrete block between him and the officer, and rises from it to shoot at
    /// the officer; they take two hits each and fall; each death counts toward the level. The
    /// blocks stand beside the lane all level long.
    /// </summary>
    private static SceneObject Attackers(SceneObject level, Level_3_Manager manager, ShootingPlayer shooter)
    {
        var group = new SceneObject("TerroristAttack", level);
        var gunfire = GunEffects.Build(group, "AttackersGunfire", rifles: true);
        var health = shooter.Object.GetComponent<PlayerHealth>();
        var spots = CheckpointCutScenes.AttackerSpots;
        var blocks = new SceneObject("CoverBlocks", level);
        for (int i = 0; i < spots.Length; i++)
        {
            var cover = CheckpointCutScenes.AttackerCover[i];
            CoverBlock(blocks, $"CoverBlock_{i}", cover);
            var rig = Figures.Person(group, $"Attacker_{i}", CheckpointCutScenes.AttackerLook(i), spots[i]);
            var toward = CheckpointControls.AttackCover - spots[i];
            rig.Root.Transform.EulerAngles = new Vector3(0, MathF.Atan2(-toward.X, -toward.Z) * 180f / MathF.PI, 0);
            var anim = Figures.Gait(rig, "idle");
            var flash = CheckpointCutScenes.Rifle(rig, out var muzzle);
            var zoneObject = new SceneObject("HitZone", rig.Root);
            var zoneCollider = zoneObject.AddComponent<BoxCollider>();
            zoneCollider.Size = CoverFighter.StandSize;
            zoneCollider.Center = CoverFighter.StandCentre;
            var zone = zoneObject.AddComponent<HitZone>();
            var enemy = rig.Root.AddComponent<EnemyShooter>();
            enemy.Target = health;
            enemy.Muzzle = muzzle;
            enemy.MuzzleFlash = flash;
            enemy.Effects = gunfire;
            enemy.HitPoints = 100f;
            enemy.FirstShotDelay = 2f + i * 0.4f;
            // Up from cover a little more than half the time, they shoot a little faster while up,
            // so the fight stays about as dangerous as when they stood in the open.
            enemy.FireInterval = 1.1f;
            enemy.ShotSound = Sounds.Source(rig.Root, "ShotSound", Sounds.RifleShot, volume: 0.5f, vary: Sounds.Repeated);
            var fighter = rig.Root.AddComponent<CoverFighter>();
            fighter.Shooter = enemy;
            fighter.Animator = anim;
            fighter.Zone = zone;
            fighter.Cover = cover;
            // They rise one after another, not all at once.
            fighter.FirstDuck = 0.8f + i * 0.7f;
            var figure = rig.Root;
            zone.Hit += shot => rig.Fall.Push(shot.Direction, figure.Transform.EulerAngles.Y);
            enemy.Died += _ =>
            {
                zoneCollider.Enabled = false;
                manager.TerroristDied();
            };
        }
        group.SetActive(false);
        return group;
    }

    /// <summary>A concrete road block with red and white bands, standing <see cref="CoverAhead"/> in front of a cover point, square to the officer's line.</summary>
    private static void CoverBlock(SceneObject parent, string name, Vector3 cover)
    {
        var toward = (CheckpointControls.AttackCover - cover) with { Y = 0 };
        toward = Vector3.Normalize(toward);
        var block = new SceneObject(name, parent);
        block.Transform.LocalPosition = cover + toward * CoverAhead;
        block.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(-toward.X, -toward.Z) * 180f / MathF.PI, 0);
        var size = CoverBlockSize;
        World.Box(block, "Concrete", new Vector3(0, size.Y / 2, 0), size, Color.Hex("#B5B1A8"), solid: true);
        World.Box(block, "Foot", new Vector3(0, 0.08f, 0), new Vector3(size.X + 0.04f, 0.16f, size.Z + 0.16f), Color.Hex("#9C988F"));
        for (int k = 0; k < 4; k++)
            World.Box(block, $"Band{k}", new Vector3(-size.X / 2 + 0.24f + k * 0.48f, size.Y - 0.16f, 0), new Vector3(0.24f, 0.18f, size.Z + 0.01f),
                k % 2 == 0 ? Color.Hex("#C0392B") : Color.Hex("#F2F2F2"));
    }
}
