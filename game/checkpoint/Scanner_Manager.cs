using System.Collections;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Time;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// The walk-through body scanner of a checkpoint level. The driver leaves the car and walks into
/// it (or runs away), stands in it while it shows a weapon if he carries one (the frame turns
/// red and the alarm sounds), and then walks back to the car when allowed or is taken to jail
/// when forbidden. The frame is the first child of this component's object.
/// </summary>
public class Scanner_Manager : Component
{
    public SceneObject?[] PreScan_Drivers = Array.Empty<SceneObject?>();
    public SceneObject?[] Drivers = Array.Empty<SceneObject?>();
    public SceneObject?[] ScanedDrivers = Array.Empty<SceneObject?>();
    public SceneObject?[] RunningDriver = Array.Empty<SceneObject?>();
    public SceneObject? ScanAllowBtn;
    public SceneObject? ScanForbidBtn;
    public ShapeMaterial? RedMaterial;
    public ShapeMaterial? GreenMaterial;
    public AudioSource? AlertSound;
    public AudioSource? BodyScaningSound;
    public AudioSource? BodyScannerBtnSounds;

    /// <summary>Seconds the arrest cut-scene runs before the jail cut-scene follows.</summary>
    public const float ArrestSeconds = 5.5f;

    private static GamePlayManager? Gpm => GamePlayManager.instance is { IsDestroyed: false } g ? g : null;
    private static Level_3_Manager? Level => Level_3_Manager.instance is { IsDestroyed: false } l ? l : null;
    private static int DriverNo => GamePlayManager.DriverNo;
    private static int CarNo => Level_3_Manager.CarNoToCheck;

    /// <summary>The scanner frame: the first child of the scanner.</summary>
    public SceneObject? Frame => Object.ChildCount > 0 ? Object.GetChild(0) : null;

    private static bool Flag(bool[]? flags) => flags != null && CarNo >= 0 && CarNo < flags.Length && flags[CarNo];
    private static bool Armed => Flag(Level?.HaveWeapon);
    /// <summary>Whether the driver being checked runs instead of walking into the scanner.</summary>
    public static bool DriverRuns => Flag(Level?.CanRun);

    private SceneObject? Figure(SceneObject?[] figures)
    {
        int n = DriverNo;
        if (n >= 0 && n < figures.Length && figures[n] != null) return figures[n];
        Engine.Log.Error($"No driver figure {n} at the scanner");
        return null;
    }

    // ---------- the driver walks in (or runs) ----------

    public void Show_PreScan_Driver()
    {
        var gpm = Gpm;
        gpm?.DemoDocInd1?.SetActive(false);
        if (Flag(Level?.CanRun))
        {
            // Nothing else is offered while a runner is loose.
            Level_3_Manager.WithdrawSkipOffer();
            Figure(RunningDriver)?.SetActive(true);
            IntPanelManager.Show(9);
            gpm?.RFPS_Shooting_Btn?.SetActive(true);
            GamePlayManager.PlaySound(gpm?.SirenSound);
            Time.TimeScale = 0;
        }
        else Figure(PreScan_Drivers)?.SetActive(true);
        Level?.CurrentCar?.HideSittingDriver();
    }

    // ---------- the driver stands in the scanner ----------

    public void ShowIdleDriver()
    {
        var gpm = Gpm;
        gpm?.ShowFootStep(2);
        GamePlayManager.PlaySound(BodyScaningSound);
        SetCollider(ScanAllowBtn, true);
        SetCollider(ScanForbidBtn, true);
        int level = GameManager.Instance.levelnotoshow;
        if (level == 2) gpm?.ScanArrowInd1?.SetActive(true);
        if (level == 3 && CarNo == 1) gpm?.ScanArrowInd2?.SetActive(true);
        var standing = Figure(Drivers);
        standing?.SetActive(true);
        ScanVerdictSign.Of(Engine)?.Show(Armed);
        if (Armed)
        {
            if (standing != null && standing.ChildCount > 0) standing.GetChild(0).SetActive(true);
            var frame = Frame;
            if (frame != null)
            {
                Engine.Log.Info(frame.Name);
                RedMaterial?.ApplyToAll(frame);
            }
            GamePlayManager.PlaySound(AlertSound);
        }
        Figure(PreScan_Drivers)?.SetActive(false);
    }

    // ---------- allow ----------

    public void Show_PostScan_Driver()
    {
        ShiftRecorder.Current?.Call(CallKind.Allowed);
        if (Armed)
        {
            Level_3_Manager.GoodInspection = false;
            Level_3_Manager.RightDecision = false;
        }
        Gpm?.ShowFootStep(3);
        SetCollider(ScanAllowBtn, false);
        SetCollider(ScanForbidBtn, false);
        HidePointers();
        Figure(ScanedDrivers)?.SetActive(true);
        Figure(Drivers)?.SetActive(false);
        QuietAndGreen();
    }

    // ---------- forbid: the arrest and the jail ----------

    public void SendtoJail(int n)
    {
        // Stopping the driver who stands in the scanner is the scanner's call; a jailing from the
        // documents panel is told by the panel's own operation.
        var recorder = ShiftRecorder.Current;
        if (recorder != null)
        {
            if (Figure(Drivers) is { ActiveSelf: true }) recorder.Call(CallKind.Forbidden);
            recorder.CarJailed();
        }
        if (Armed) Level_3_Manager.GoodInspection = true;
        else if (Level_3_Manager.GoodInspection)
        {
            Level_3_Manager.GoodInspection = false;
            Level_3_Manager.RightDecision = false;
        }
        GamePlayManager.FailTextNo = n;

        var gpm = Gpm;
        // The scanner controls are done with this driver, and a jailed driver's car cannot be skipped.
        SetCollider(ScanAllowBtn, false);
        SetCollider(ScanForbidBtn, false);
        HidePointers();
        Level_3_Manager.WithdrawSkipOffer();
        Figure(Drivers)?.SetActive(false);
        gpm?.FadeOutEffect?.Play("FadeOutEffect");
        Level?.FPEController?.SetActive(false);
        gpm?.JailCutScene0?.SetActive(true);
        StartRoutine(JailCutScene2());
        QuietAndGreen();
    }

    public IEnumerator JailCutScene2()
    {
        yield return new WaitSeconds(ArrestSeconds);
        var gpm = Gpm;
        gpm?.FadeOutEffect?.Play("FadeOutEffect");
        gpm?.JailCutScene0?.SetActive(false);
        gpm?.JailCutScene?.SetActive(true);
    }

    // ---------- the driver is back in the car ----------

    public void Scaned_Driver_ReachedCar()
    {
        var car = Level?.CurrentCar;
        car?.CarDoorAllowedToPress();
        Figure(ScanedDrivers)?.SetActive(false);
        car?.ShowSittingDriver();
        SetCollider(Gpm?.SecondPoleBtn, true);
    }

    /// <summary>
    /// Takes the current driver out of the scanner's round, whatever part of it he was in (a
    /// skipped car): no figure walking in, standing or walking back, the allow and forbid
    /// controls off, the frame green and quiet.
    /// </summary>
    public void ClearDriver()
    {
        foreach (var figures in new[] { PreScan_Drivers, Drivers, ScanedDrivers })
        {
            int n = DriverNo;
            if (n >= 0 && n < figures.Length) figures[n]?.SetActive(false);
        }
        SetCollider(ScanAllowBtn, false);
        SetCollider(ScanForbidBtn, false);
        HidePointers();
        QuietAndGreen();
    }

    private static void HidePointers()
    {
        var gpm = Gpm;
        gpm?.ScanArrowInd1?.SetActive(false);
        gpm?.ScanArrowInd2?.SetActive(false);
    }

    public void call_BodyScannerBtnSounds() => GamePlayManager.PlaySound(BodyScannerBtnSounds);

    private void QuietAndGreen()
    {
        ScanVerdictSign.Of(Engine)?.Hide();
        StopSound(AlertSound);
        StopSound(BodyScaningSound);
        var frame = Frame;
        if (frame != null) GreenMaterial?.ApplyToAll(frame);
    }

    private static void StopSound(AudioSource? source)
    {
        if (source != null && GameManager.Instance.isSound) source.Stop();
    }

    private static void SetCollider(SceneObject? control, bool on)
    {
        var collider = control?.GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = on;
    }
}
