using System.Collections;
using System.Numerics;
using Checkpoint.Game.Ads;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Time;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// Controller of a checkpoint level: calls the queued cars one at a time to the inspection
/// point while the queue moves up, counts them, judges each released car from the shared
/// checking state, completes the level after its number of cars, shows an interstitial after
/// every second car, and turns level 7 into the terrorist attack after its first car.
/// </summary>
public class Level_3_Manager : Component
{
    public string StartObjective_Txt = "";
    public int TotalCarsToCheck;
    public SceneObject? FPEController;
    public Transform? FPE_StartPos;
    public SceneObject? RFPSController;
    public SceneObject? TerroristAttack;
    public SceneObject? First_PoleBtn;
    public SceneObject? Second_PoleBtn;
    public SceneObject?[] Checking_Cars = Array.Empty<SceneObject?>();
    public WaypointPath?[] Cars_Path = Array.Empty<WaypointPath?>();
    public WaypointPath? Cars_CleardPath;
    public bool[] Terrorist = Array.Empty<bool>();
    public bool[] HaveWeapon = Array.Empty<bool>();
    public bool[] CanRun = Array.Empty<bool>();
    public SceneObject? DocumentsBtn;
    public SceneObject? ScannedBtn;
    public SceneObject? DocumentsBackBtn;
    public SceneObject? SentJailBtn;
    public int TerroristKilledCount;
    /// <summary>The documents panel, closed when a car's check ends before it was closed.</summary>
    public SceneObject? DocumentsPanel;

    // The shared checking state, one set for the whole program.
    public static bool Value1Checked, Value2Checked, Value3Checked, Value4Checked;
    public static int CarNoToCheck;
    public static bool GoodInspection;
    public static bool RightDecision;
    public static Level_3_Manager? instance;

    /// <summary>The player's verdict on the current car's papers; every car starts without one.</summary>
    public static PapersVerdict CarPapers;

    /// <summary>Fail texts beside the ones the scene's callers pass: an innocent driver judged false and released
    /// anyway, a terrorist judged false and released anyway, a terrorist released without a verdict.</summary>
    public const int InnocentCalledFalseReleasedText = 6, KnownTerroristReleasedText = 7, UnjudgedTerroristReleasedText = 8;

    /// <summary>The current car was let in and its check has not ended yet.</summary>
    public bool CarInPlay { get; private set; }
    private bool _documentsReviewed;

    public const int TerroristsToKill = 4;

    private static int LevelNumber => GameManager.Instance.levelnotoshow;
    private static GamePlayManager? Gpm => GamePlayManager.instance is { IsDestroyed: false } g ? g : null;

    /// <summary>The car being checked, or null when it is gone or the queue is done.</summary>
    public InspectionCar_Manager? CurrentCar => CarAt(CarNoToCheck);

    public InspectionCar_Manager? CarAt(int number)
        => number >= 0 && number < Checking_Cars.Length && Checking_Cars[number] is { IsDestroyed: false } car
            ? car.GetComponent<InspectionCar_Manager>()
            : null;

    private static bool Flag(bool[] flags, int number) => number >= 0 && number < flags.Length && flags[number];

    // ---------- level start ----------

    protected override void OnStart()
    {
        instance = this;
        Engine.Log.Info("level working " + Object.Name);
        var gpm = Gpm;
        var panel = gpm?.StartObjective_Panel;
        if (panel != null)
        {
            var label = panel.GetComponentInChildren<Text>(includeInactive: true);
            var objective = panel.Find("ObjectiveText")?.GetComponent<Text>() ?? label;
            if (objective != null) objective.Value = StartObjective_Txt;
            panel.SetActive(true);
        }
        RightDecision = true;
        CarNoToCheck = 0;

        PlaceWalkingPlayer();
        FPEController?.SetActive(true);
        RFPSController?.SetActive(false);

        if (gpm != null)
        {
            gpm.FirstPoleBtn = First_PoleBtn;
            gpm.SecondPoleBtn = Second_PoleBtn;
        }
        SetCollider(First_PoleBtn, true);
        var entry = First_PoleBtn?.GetComponent<ActivateInteractable>();
        if (entry != null) entry.Enabled = true;

        gpm?.ShowFootStep(0);
        IntPanelManager.Show(3);
        BgSoundController.instance?.GamplayBGMusic(2);
    }

    private void PlaceWalkingPlayer()
    {
        if (FPEController == null || FPE_StartPos == null) return;
        var body = FPEController.GetComponentInChildren<CharacterBody>(includeInactive: true);
        var holder = body?.Transform ?? FPEController.Transform;
        holder.LocalPosition = FPE_StartPos.LocalPosition;
        holder.LocalRotation = FPE_StartPos.LocalRotation;
    }

    // ---------- letting a car in ----------

    public void AllowIN_ForChecking()
    {
        var gpm = Gpm;
        GameManager.Instance.WatchedRewarded = false;
        gpm?.ShowFootStep(1);
        IntPanelManager.Show(4);

        ScannedBtn?.SetActive(true);
        DocumentsBtn?.SetActive(true);
        DocumentsBtn?.Parent?.SetActive(false);

        int level = LevelNumber, car = CarNoToCheck;
        BeginCar(car);
        if ((level == 6 && car == 2) || (level == 9 && car == 5))
        {
            // A truck: its own controls from now on. They take the place of the car controls
            // shown above, so the truck's are the ones on screen.
            if (gpm != null)
            {
                if (gpm.TruckDocumentsBtn != null && gpm.TruckDocumentsBtn != DocumentsBtn)
                {
                    DocumentsBtn?.SetActive(false);
                    DocumentsBtn = gpm.TruckDocumentsBtn;
                    DocumentsBtn.SetActive(true);
                    DocumentsBtn.Parent?.SetActive(false);
                }
                if (gpm.TruckScanBtn != null && gpm.TruckScanBtn != ScannedBtn)
                {
                    ScannedBtn?.SetActive(false);
                    ScannedBtn = gpm.TruckScanBtn;
                    ScannedBtn.SetActive(true);
                }
            }
        }
        gpm?.RewardAdBtn?.SetActive(SkipOfferedFor(level, car));

        var scanButton = ScannedBtn?.GetComponent<Button>();
        if (scanButton != null) scanButton.Interactable = false;
        var pulse = ScannedBtn?.GetComponent<Tween>();
        if (pulse != null) pulse.Enabled = false;
        var helper = ScannedBtn?.GetComponent<iTweenScaleHelper>();
        if (helper != null) helper.Enabled = false;
        // The pulse may have stopped mid-beat: the resting control has its own size.
        if (ScannedBtn != null) ScannedBtn.Transform.LocalScale = Vector3.One;

        SetCollider(First_PoleBtn, false);

        var current = CarAt(car);
        if (current != null)
        {
            Drive(current, 0);
            current.ShowDriverNo();
        }
        for (int i = 0; car + 1 + i < Checking_Cars.Length; i++)
        {
            var waiting = CarAt(car + 1 + i);
            if (waiting != null) Drive(waiting, i + 1);
        }
    }

    /// <summary>
    /// A new car's check starts clean: no verdict on its papers (releasing it unjudged counts as
    /// papers called valid), nothing reported, no false value shown yet, no jail control.
    /// </summary>
    private void BeginCar(int car)
    {
        CarInPlay = true;
        _documentsReviewed = false;
        CarPapers = PapersVerdict.None;
        GoodInspection = !Flag(Terrorist, car);
        RightDecision = true;
        Value1Checked = Value2Checked = Value3Checked = Value4Checked = false;
        GamePlayManager.WrongvalueShowed = 0;
        SentJailBtn?.SetActive(false);
    }

    /// <summary>The rewarded skip is for innocent cars (no false papers, weapon or runner) from level 3 on, trucks excepted.</summary>
    public bool SkipOfferedFor(int level, int car)
        => level >= 3 && !IsTruck(level, car) && !Flag(CanRun, car) && !Flag(Terrorist, car) && !Flag(HaveWeapon, car);

    private static bool IsTruck(int level, int car) => (level == 6 && car == 2) || (level == 9 && car == 5);

    /// <summary>Takes the skip offer off the screen (the car's check ended, a runner is loose, the driver is jailed).</summary>
    public static void WithdrawSkipOffer() => Gpm?.RewardAdBtn?.SetActive(false);

    /// <summary>The player judged the current car's papers valid or false.</summary>
    public void PapersJudged(bool valid)
    {
        CarPapers = valid ? PapersVerdict.Valid : PapersVerdict.False;
        Gpm?.DemoDocInd2?.SetActive(false);
        // Reviewed and judged: nothing is left to do in the documents.
        if (_documentsReviewed) DocumentsBtn?.SetActive(false);
    }

    private void Drive(InspectionCar_Manager car, int pathIndex)
    {
        var mover = car.Mover;
        if (mover == null || pathIndex >= Cars_Path.Length || Cars_Path[pathIndex] == null) return;
        mover.Path = Cars_Path[pathIndex];
        mover.Enabled = true;
        mover.StartMoving();
    }

    // ---------- documents watch ----------

    protected override void OnFrame()
    {
        if (!(Value1Checked && Value2Checked && Value3Checked && Value4Checked)) return;
        var gpm = Gpm;
        int level = LevelNumber;
        if (level == 2) gpm?.DemoDocInd1?.SetActive(true);
        if (level == 4 && CarNoToCheck == 3) gpm?.DemoDocInd2?.SetActive(true);

        DocumentsBackBtn?.SetActive(true);
        SentJailBtn?.SetActive(true);
        // The documents stay reachable until the papers have a verdict.
        _documentsReviewed = true;
        if (CarPapers != PapersVerdict.None) DocumentsBtn?.SetActive(false);

        var scanButton = ScannedBtn?.GetComponent<Button>();
        if (scanButton != null) scanButton.Interactable = true;
        var helper = ScannedBtn?.GetComponent<iTweenScaleHelper>();
        if (helper != null) helper.Enabled = true;
        var pulse = ScannedBtn?.GetComponent<Tween>();
        if (pulse != null) pulse.Enabled = true;

        GamePlayManager.WrongvalueShowed = 0;
        IntPanelManager.Show(6);
        Value1Checked = Value2Checked = Value3Checked = Value4Checked = false;
    }

    // ---------- release and the next car ----------

    public void Clearded_Car()
    {
        var current = CurrentCar;
        var mover = current?.Mover;
        if (mover != null && Cars_CleardPath != null)
        {
            mover.Path = Cars_CleardPath;
            mover.Enabled = true;
            mover.StartMoving();
        }
        SetCollider(Second_PoleBtn, false);
        ShiftRecorder.Current?.CarLeft();
        int fail = ReleaseFailText();
        if (fail < 0) CheckingNewCar();
        else Gpm?.LevelFailcall(fail);
    }

    /// <summary>
    /// Judges letting the current car go: -1 when that was right, else the fail text saying what
    /// went wrong: an armed driver let through (1), a terrorist whose papers were called valid
    /// (0), called false (7) or never judged (8), an innocent driver whose papers were called
    /// false (6).
    /// </summary>
    public int ReleaseFailText()
    {
        if (!RightDecision) return 1;
        if (Flag(Terrorist, CarNoToCheck))
            return CarPapers switch
            {
                PapersVerdict.False => KnownTerroristReleasedText,
                PapersVerdict.None => UnjudgedTerroristReleasedText,
                _ => 0,
            };
        if (GoodInspection) return -1;
        return CarPapers == PapersVerdict.False ? InnocentCalledFalseReleasedText : 0;
    }

    /// <summary>
    /// The rewarded skip: the current car's check ends at whatever stage it was (the driver
    /// leaves the scanner and the yard, its controls switch off), the car goes and the next is
    /// called. Only a car in play that may be skipped is, and only once.
    /// </summary>
    public void SkipCurrentCar()
    {
        if (!CarInPlay || !SkipOfferedFor(LevelNumber, CarNoToCheck))
        {
            Engine.Log.Info("No car to skip");
            return;
        }
        ShiftRecorder.Current?.CarSkipped();
        Object.GetComponentInChildren<Scanner_Manager>(includeInactive: true)?.ClearDriver();
        SetCollider(Second_PoleBtn, false);
        CurrentCar?.RemoveCar();
        CheckingNewCar();
    }

    /// <summary>Switches off everything that belonged to the car whose check just ended.</summary>
    private void EndCarControls()
    {
        CarInPlay = false;
        var gpm = Gpm;
        WithdrawSkipOffer();
        DocumentsPanel?.SetActive(false);
        DocumentsBtn?.SetActive(false);
        DocumentsBtn?.Parent?.SetActive(false);
        ScannedBtn?.SetActive(false);
        SentJailBtn?.SetActive(false);
        gpm?.DemoDocInd1?.SetActive(false);
        gpm?.DemoDocInd2?.SetActive(false);
        gpm?.ScanArrowInd1?.SetActive(false);
        gpm?.ScanArrowInd2?.SetActive(false);
    }

    public void CheckingNewCar()
    {
        var gpm = Gpm;
        EndCarControls();
        CarNoToCheck++;
        if (LevelNumber == 7)
        {
            gpm?.ShowFootStep(4);
            BgSoundController.instance?.GamplayBGMusic(3);
            StartRoutine(TerroristStartAttack());
            return;
        }
        if (CarNoToCheck == TotalCarsToCheck)
        {
            Engine.Log.Info("Level Completed");
            gpm?.LevelComplete(1);
            return;
        }
        if (Engine.Device.IsOnline && !GameManager.Instance.WatchedRewarded && CarNoToCheck % 2 == 0)
            StartRoutine(ShowInGameAds());
        SetCollider(First_PoleBtn, true);
        gpm?.ShowFootStep(0);
        IntPanelManager.Show(3);
    }

    /// <summary>
    /// The between-cars interstitial. One that falls due while the game is paused waits for the
    /// player to resume, and one whose level has ended meanwhile is dropped: it never sets the
    /// game running under a popup.
    /// </summary>
    public IEnumerator ShowInGameAds()
    {
        yield return new WaitRealSeconds(2f);
        while (Gpm is { Paused: true }) yield return null;
        if (Gpm is not { LevelOver: false } gpm) yield break;
        gpm.LoadingInGameAd?.SetActive(true);
        Time.TimeScale = 0;
        yield return new WaitRealSeconds(2f);
        while (Gpm is { Paused: true }) yield return null;
        if (Gpm is not { LevelOver: false })
        {
            gpm.LoadingInGameAd?.SetActive(false);
            yield break;
        }
        Time.TimeScale = 0;
        MobAdsNetwork.instance?.ShowInterstitial("After 2 Car Checking");
        yield return new WaitRealSeconds(0.25f);
        gpm.LoadingInGameAd?.SetActive(false);
        if (!gpm.Paused && !gpm.LevelOver) Time.TimeScale = 1;
    }

    // ---------- the terrorist attack (level 7) ----------

    public IEnumerator TerroristStartAttack()
    {
        yield return new WaitSeconds(2f);
        var gpm = Gpm;
        IntPanelManager.Show(10);
        gpm?.RFPS_Shooting_Btn_2?.SetActive(true);
        GamePlayManager.PlaySound(gpm?.SirenSound);
    }

    public void EndTeroristAttackCutScene() => StartRoutine(TeroristAttackCutSceneEnded());

    public IEnumerator TeroristAttackCutSceneEnded()
    {
        yield return new WaitSeconds(9.5f);
        var gpm = Gpm;
        gpm?.FadeOutEffect?.Play("FadeOutEffect");
        gpm?.TeroristAttackCutScene?.SetActive(false);
        if (RFPSController != null)
        {
            FPEController?.SetActive(false);
            RFPSController.SetActive(true);
        }
        else Engine.Log.Error("No shooting player in this level; the walking player stays");
        TerroristAttack?.SetActive(true);
    }

    public void TerroristDied()
    {
        TerroristKilledCount++;
        ShiftRecorder.Current?.AttackerDown();
        GamePlayManager.PlaySound(Gpm?.KillSound);
        if (TerroristKilledCount == TerroristsToKill) Gpm?.LevelComplete(1);
    }

    // ---------- after the runner is shot ----------

    public void NewVehicleAfterShooting() => StartRoutine(Aftershooting());

    public IEnumerator Aftershooting()
    {
        yield return new WaitSeconds(2f);
        Gpm?.FadeOutEffect?.Play("FadeOutEffect");
        RFPSController?.SetActive(false);
        FPEController?.SetActive(true);
        CurrentCar?.RemoveCar();
        CheckingNewCar();
    }

    private static void SetCollider(SceneObject? control, bool on)
    {
        var collider = control?.GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = on;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>The player's verdict on a car's papers.</summary>
public enum PapersVerdict
{
    None = 0,
    Valid = 1,
    False = 2,
}
