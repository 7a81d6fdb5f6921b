using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>
/// A level's body scanner at work: the scanner component with its colours, sounds and the allow
/// and forbid buttons on its desk, and the driver figures for every driver number of the level:
/// walking in from the car, standing in the gate (a pistol as the first child, shown when the
/// driver is armed), walking back, and running away with a hit zone.
/// </summary>
public static class ScannerContent
{
    /// <summary>How far the front of a driver's belt stands out from his middle, at build 1 (the figures' belt is 0.235 m deep).</summary>
    public const float WaistDepth = 0.1175f;

    /// <summary>Where a driver steps out of the car at the bay, and the corner he walks by toward the scanner.</summary>
    public static readonly Vector3 CarSide = new(-1.7f, 0, -0.7f), Corner = new(-3.8f, 0, -1.7f);
    /// <summary>In front of the gate, on the side the driver comes from.</summary>
    public static readonly Vector3 GateFront = CheckpointSite.ScannerSpot + new Vector3(0, 0, 1.6f);
    /// <summary>The runner's way out: across the apron and off into the fields.</summary>
    public static readonly Vector3[] RunnerRoute =
    {
        new(-3.4f, 0, -6f), new(-8f, 0, -20f), new(-15f, 0, -42f), new(-28f, 0, -80f),
    };

    public const float WalkSpeed = 1.5f, RunSpeed = 4.2f;
    /// <summary>
    /// How long a driver takes from his seat to the scanner (and back into his seat), and a
    /// runner from his seat to the end of his way: as long as walking (running) the way from
    /// <see cref="CarSide"/> takes. Getting out or in is part of that time.
    /// </summary>
    public static readonly float WalkSeconds = RouteLength(CarSide, Corner, GateFront, CheckpointSite.ScannerSpot) / WalkSpeed,
        RunSeconds = RouteLength(CarSide, RunnerRoute) / RunSpeed;

    private static float RouteLength(Vector3 from, params Vector3[] points)
    {
        float length = 0;
        foreach (var p in points) { length += Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(p.X, p.Z)); from = p; }
        return length;
    }
    /// <summary>Fail text of a runner who got away.</summary>
    public const int RunnerEscapedText = 5;
    /// <summary>Fail text of an unarmed driver forbidden at the scanner.</summary>
    public const int ForbiddenUnarmedText = 3;

    public sealed record Parts(Scanner_Manager Scanner, ActivateInteractable Allow, ActivateInteractable Forbid);

    public static Parts Build(SceneObject level, SceneObject scannerObject, int drivers, int levelNo)
    {
        var scanner = scannerObject.AddComponent<Scanner_Manager>();
        scanner.GreenMaterial = new ShapeMaterial("ScannerGreen", CheckpointSite.ScannerGreen, emissive: true);
        scanner.RedMaterial = new ShapeMaterial("ScannerRed", CheckpointSite.ScannerRed, emissive: true);
        var sounds = new SceneObject("ScannerSounds", scannerObject);
        scanner.AlertSound = Sounds.Source(sounds, "AlertSound", Sounds.WeaponAlarm, loop: true, volume: 0.6f);
        scanner.BodyScaningSound = Sounds.Source(sounds, "BodyScaningSound", Sounds.ScannerHum, loop: true, volume: 0.5f);
        scanner.BodyScannerBtnSounds = Sounds.Source(sounds, "BodyScannerBtnSounds", Sounds.ScannerButton, volume: 0.6f);

        // Told apart by shape and mark as well as colour: a round green button with a tick, a square red one with a cross.
        var (tick, cross) = DocumentsPanel.VerdictPictures();
        var allow = DeskButton(scannerObject, "ScanAllowBtn", new Vector3(1.27f, 1.06f, -0.1f), Color.Hex("#2ECC71"),
            "Allow: let the driver go back to his car", Shape.Cylinder, tick);
        var forbid = DeskButton(scannerObject, "ScanForbidBtn", new Vector3(1.73f, 1.06f, -0.1f), Color.Hex("#E74C3C"),
            "Forbid: arrest the driver", Shape.Box, cross);
        scanner.ScanAllowBtn = allow.Object;
        scanner.ScanForbidBtn = forbid.Object;
        allow.Used += scanner.call_BodyScannerBtnSounds;
        allow.Used += scanner.Show_PostScan_Driver;
        forbid.Used += scanner.call_BodyScannerBtnSounds;
        forbid.Used += () => scanner.SendtoJail(ForbiddenUnarmedText);

        var figures = new SceneObject("DriverFigures", level);
        var gate = CheckpointSite.ScannerSpot;
        var desk = gate + new Vector3(1.5f, 0, 1.2f);
        scanner.PreScan_Drivers = new SceneObject?[drivers];
        scanner.Drivers = new SceneObject?[drivers];
        scanner.ScanedDrivers = new SceneObject?[drivers];
        scanner.RunningDriver = new SceneObject?[drivers];
        for (int n = 0; n < drivers; n++)
        {
            var look = Figures.Driver(levelNo, n);
            var walkIn = Walker(figures, $"PreScan_Driver_{n}", look, CarSide, WalkSpeed, "walk", Corner, GateFront, gate).Root;
            SeatTrip(walkIn, boarding: false, WalkSeconds);
            walkIn.GetComponent<NavMover>()!.Arrived += scanner.ShowIdleDriver;
            scanner.PreScan_Drivers[n] = walkIn;

            var standing = new SceneObject($"Driver_{n}", figures);
            standing.Transform.Position = gate;
            standing.Transform.EulerAngles = new Vector3(0, MathF.Atan2(-(desk.X - gate.X), -(desk.Z - gate.Z)) * 180f / MathF.PI, 0);
            // Child 0: the weapon the scanner shows, glowing on the scan, stuck in the front of the waistband
            // just clear of the belt whatever the driver's build (inside the body it was all but hidden).
            float build = Math.Clamp(look.Build, 0.8f, 1.3f), height = Math.Clamp(look.Height, 0.85f, 1.15f);
            Figures.Pistol(standing, "Weapon", new Vector3(0.1f * build, 0.98f * height, -(WaistDepth * build + 0.07f)), glow: true).SetActive(false);
            var rig = Figures.PersonOn(standing, look);
            Figures.Gait(rig, "idle");
            standing.SetActive(false);
            scanner.Drivers[n] = standing;

            var walkBack = Walker(figures, $"ScanedDriver_{n}", look, gate, WalkSpeed, "walk", GateFront, Corner, CarSide).Root;
            walkBack.GetComponent<NavRoute>()!.ArrivedState = null;
            SeatTrip(walkBack, boarding: true, WalkSeconds).Seated += scanner.Scaned_Driver_ReachedCar;
            scanner.ScanedDrivers[n] = walkBack;

            scanner.RunningDriver[n] = Runner(figures, $"RunningDriver_{n}", look);
        }
        return new Parts(scanner, allow, forbid);
    }

    /// <summary>The driver's way out of (or into) the seat of the car being checked, through its open door.</summary>
    private static CarSeatTrip SeatTrip(SceneObject walker, bool boarding, float seconds)
    {
        var trip = walker.AddComponent<CarSeatTrip>();
        trip.Boarding = boarding;
        trip.TripSeconds = seconds;
        trip.SeatSeconds = Figures.SeatSeconds;
        trip.Seat = () => Level_3_Manager.instance is { IsDestroyed: false } level ? level.CurrentCar?.Driver?.Transform : null;
        return trip;
    }

    private static Figures.Rig Walker(SceneObject parent, string name, DriverLook look, Vector3 from, float speed, string state,
        params Vector3[] route)
    {
        var rig = Figures.Person(parent, name, look, from);
        var anim = Figures.Gait(rig, state);
        rig.Root.AddComponent<NavMover>().Speed = speed;
        var walk = rig.Root.AddComponent<NavRoute>();
        walk.From = from;
        walk.Points = route;
        walk.Animator = anim;
        walk.MovingState = state;
        rig.Root.SetActive(false);
        return rig;
    }

    /// <summary>A running driver: the first bullet in his hit zone brings him down; if he reaches the end of his way he has escaped.</summary>
    private static SceneObject Runner(SceneObject parent, string name, DriverLook look)
    {
        var rig = Walker(parent, name, look, CarSide, RunSpeed, "run", RunnerRoute);
        var runner = rig.Root;
        runner.GetComponent<NavRoute>()!.ArrivedState = "idle";
        SeatTrip(runner, boarding: false, RunSeconds);
        var zoneObject = new SceneObject("HitZone", runner);
        var zoneCollider = zoneObject.AddComponent<BoxCollider>();
        zoneCollider.Size = new Vector3(0.7f, 1.85f, 0.5f);
        zoneCollider.Center = new Vector3(0, 0.92f, 0);
        var zone = zoneObject.AddComponent<HitZone>();
        var hit = zoneObject.AddComponent<BulletHit>();
        zone.Hit += shot =>
        {
            // He falls the way the bullet pushes him.
            if (hit.BulletsHitCount == 0) rig.Fall.Push(shot.Direction, runner.Transform.EulerAngles.Y);
            hit.BulletHitToRunner();
        };
        runner.GetComponent<NavMover>()!.Arrived += () =>
        {
            if (hit.BulletsHitCount == 0) GamePlayManager.instance?.LevelFailcall(RunnerEscapedText);
        };
        return runner;
    }

    /// <summary>Size of a desk button's cap; its base plate is a little wider.</summary>
    public static readonly Vector3 CapSize = new(0.26f, 0.08f, 0.26f);

    private static ActivateInteractable DeskButton(SceneObject scanner, string name, Vector3 at, Color color, string prompt,
        Shape shape, Picture mark)
    {
        var o = new SceneObject(name, scanner);
        o.Transform.LocalPosition = at;
        World.Box(o, "Base", new Vector3(0, -0.02f, 0), new Vector3(0.32f, 0.04f, 0.32f), Color.Hex("#2B2F33"));
        World.Shape(o, "Cap", shape, new Vector3(0, 0.04f, 0), CapSize, color).Emissive = true;
        var top = World.Shape(o, "Mark", Shape.Plane, new Vector3(0, 0.04f + CapSize.Y / 2 + 0.002f, 0), new Vector3(0.2f, 1f, 0.2f), Color.White);
        top.Picture = mark;
        top.Emissive = true;
        // The collider is the button as drawn (base and cap), so the crosshair finds the one it is on.
        var collider = o.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.32f, 0.04f + CapSize.Y + 0.005f, 0.32f);
        collider.Center = new Vector3(0, (0.04f + CapSize.Y + 0.005f) / 2 - 0.04f, 0);
        collider.Enabled = false;
        var interact = o.AddComponent<ActivateInteractable>();
        interact.Prompt = prompt;
        return interact;
    }
}
