using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>
/// What the checkpoint's on-screen controls do beyond opening panels: the scan controls (the
/// body scanner, or a truck's cargo scan), jailing from the documents, arresting a truck's
/// driver, the runner warning with the control that draws the weapon, the attack control of
/// level 7, the scanner pointers, and the shooting player with its health bar.
/// </summary>
public static class CheckpointControls
{
    /// <summary>Where the officer takes cover when the attack begins, and the way he faces (toward the attackers).</summary>
    public static readonly Vector3 AttackCover = new(-4.0f, 0, -0.9f);
    public const float AttackCoverYaw = -8f;

    private static Level_3_Manager? Level => Level_3_Manager.instance is { IsDestroyed: false } l ? l : null;

    /// <summary>The scanner of the level being played.</summary>
    public static Scanner_Manager? Scanner => Level?.Object.GetComponentInChildren<Scanner_Manager>(includeInactive: true);

    /// <summary>The shooting player shared by the checkpoint levels, with its health bar; the level controller watches its health.</summary>
    public static ShootingPlayer Shooter(GamePlayManager gpm)
    {
        var shooter = ShootingPlayer.Build(null);
        shooter.FireSound!.Clip = Sounds.PistolShot;
        shooter.FireSound.Volume = 0.8f;
        shooter.FireSound.Vary = Sounds.Repeated;
        if (shooter.Effects is { } gunfire) WorldSounds.Impacts(gunfire.Object, gunfire);
        gpm.PlayerHealth = shooter.Object.GetComponent<PlayerHealth>();
        HealthBar(shooter.Overlay!);
        return shooter;
    }

    private static void HealthBar(SceneObject overlay)
    {
        var bar = UiKit.Group(overlay, "HealthBar", new Vector2(0, 0), new Vector2(180, 112), new Vector2(320, 56));
        UiKit.Panel(bar, new Color(0.05f, 0.1f, 0.2f, 0.85f)).RaycastTarget = false;
        UiKit.Label(bar, "Caption", "HEALTH", new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(90, 30), Style.Small - 4,
            color: Style.TextDim).Bold = true;
        var track = UiKit.Group(bar, "Track", new Vector2(0, 0.5f), new Vector2(205, 0), new Vector2(200, 22));
        var back = track.AddComponent<Image>();
        back.Color = new Color(1, 1, 1, 0.15f);
        back.CornerRadius = 8;
        back.RaycastTarget = false;
        var fill = UiKit.Fill(track, "Fill").AddComponent<Image>();
        fill.Color = Color.Hex("#D63A2F");
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 1;
        fill.CornerRadius = 8;
        fill.RaycastTarget = false;
        bar.AddComponent<PlayerHeatlthBar>().HeatlthFillBar = fill;
    }

    public static void Wire(GamePlayManager gpm, SceneObject canvas, SceneObject documentsPanel, SceneObject scan, SceneObject truckScan,
        SceneObject jail, SceneObject arrest, ShootingPlayer shooter)
    {
        foreach (var control in new[] { scan, truckScan })
        {
            var button = control.GetComponent<Button>()!;
            button.OnClick(() =>
            {
                // The scan is done once for each car: the control goes until the next car.
                control.SetActive(false);
                var cargo = Level?.CurrentCar?.GetComponent<TruckCargo>();
                if (cargo != null) cargo.Scan();
                else
                {
                    Scanner?.Show_PreScan_Driver();
                    // While the driver walks to the scanner the trail already leads the officer to its desk.
                    if (!Scanner_Manager.DriverRuns) gpm.ShowFootStep(2);
                }
            });
        }

        jail.GetComponent<Button>()!.OnClick(() =>
        {
            documentsPanel.SetActive(false);
            var level = Level;
            level?.ScannedBtn?.SetActive(false);
            level?.CurrentCar?.HideSittingDriver();
            // The arrest first, then the judgement by the documents, which is the one that counts here.
            Scanner?.SendtoJail(GamePlayManager.InnocentJailedFromDocumentsText);
            gpm.SentJailFromDocuments();
        });

        arrest.GetComponent<Button>()!.OnClick(() =>
        {
            arrest.SetActive(false);
            var level = Level;
            level?.ScannedBtn?.SetActive(false);
            level?.DocumentsBtn?.SetActive(false);
            level?.CurrentCar?.HideSittingDriver();
            gpm.SentJailFromTruckInspection();
        });

        gpm.RFPS_Shooting_Btn = RunnerAlert(gpm, canvas, shooter);
        gpm.RFPS_Shooting_Btn_2 = AttackControl(gpm, canvas, shooter);
        // Under the hint line at the top left, off the middle of the view where the guide's marker
        // stands over the desk.
        gpm.ScanArrowInd1 = CheckpointHud.Pointer(canvas, "ScanArrowInd1",
            "The driver stands in the scanner. Walk to its desk: green lets him go, red arrests him.",
            new Vector2(0, 0), new Vector2(300, 184));
        gpm.ScanArrowInd2 = CheckpointHud.Pointer(canvas, "ScanArrowInd2",
            "The frame is red: this driver carries a weapon. Press the red button to arrest him.",
            new Vector2(0, 0), new Vector2(300, 184));
    }

    /// <summary>The runner warning (it holds the game until it is confirmed) and the control that draws the weapon.</summary>
    private static SceneObject RunnerAlert(GamePlayManager gpm, SceneObject canvas, ShootingPlayer shooter)
    {
        var alert = UiKit.Fill(canvas, "RFPS_Shooting_Btn");
        // Right of the bottom-left objective panel, which says what to do with it.
        var draw = UiKit.Button(alert, "DrawWeaponBtn", "Draw your weapon  [G]", new Vector2(0.5f, 1), new Vector2(90, -150),
            new Vector2(380, 70), () => { }, Style.Danger).Object;
        KeyShortcut.For(draw, GameAction.DrawWeapon, "Draw your weapon  [{0}]");
        var (warning, panel) = UiKit.Popup(alert, "RunnerWarning", "He is running!", new Vector2(640, 340));
        warning.AddComponent<CursorRelease>();
        UiKit.Label(panel, "Message", "The driver ran from the car. Draw your weapon and stop him before he gets away.",
            new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(560, 110), Style.Body);
        var ok = UiKit.Button(panel, "RunnerWarningOkBtn", "OK  [Space]", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(240, 62),
            () => { gpm.RunnerWarningOKBtn(); warning.SetActive(false); }, Style.Primary).Object;
        ok.AddComponent<KeyShortcut>().Key = Key.Space;
        draw.GetComponent<Button>()!.OnClick(() =>
        {
            alert.SetActive(false);
            warning.SetActive(true);   // ready for the next runner
            var walker = Level?.FPEController?.GetComponentInChildren<WalkingPlayer>(includeInactive: true);
            shooter.TakeOverFrom(walker);
        });
        alert.SetActive(false);
        return alert;
    }

    /// <summary>The control that answers the attack: the attack cut-scene plays, then the officer fights from cover.</summary>
    private static SceneObject AttackControl(GamePlayManager gpm, SceneObject canvas, ShootingPlayer shooter)
    {
        var control = CheckpointHud.Control(canvas, "RFPS_Shooting_Btn_2", "Respond to the attack  [G]", new Vector2(1, 0.5f), 150,
            Style.Danger, GameAction.DrawWeapon);
        control.GetComponent<Button>()!.OnClick(() =>
        {
            control.SetActive(false);
            // No more cars to check: the skip offer goes with the queue.
            gpm.RewardAdBtn?.SetActive(false);
            Level?.FPEController?.SetActive(false);
            shooter.PlaceAt(AttackCover, AttackCoverYaw);
            gpm.TeroristAttackCutScene?.SetActive(true);
        });
        return control;
    }
}
