using System.Collections;
using System.Globalization;
using Checkpoint.Game.Ads;
using Checkpoint.Game.Analytics;
using Checkpoint.Game.State;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Time;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Level;

/// <summary>
/// Controller of one level in the gameplay scene: activates the stored level and destroys the
/// others, runs its start (fade, audio pause, banner, analytics), its pause / resume / replay /
/// menu / next-level buttons with their loading screen, turns completion and failure calls into
/// coins, popups and stored progress, fails the level when the player's health runs out, and
/// holds the scene objects that level scripts and checkpoint components share.
/// </summary>
public partial class GamePlayManager : Component
{
    public const int PausePopup = 1, CompletePopup = 2, FailPopup = 3, LastLevelPopup = 4;
    public const int LastLevel = 9;

    public SceneObject? CarCanvas;
    public SceneObject? DemoDocInd1, DemoDocInd2;
    public SceneObject? ScanArrowInd1, ScanArrowInd2;
    public SceneObject?[] popups = new SceneObject?[9];
    public SceneObject? RewardAdBtn;
    public SceneObject? Loading;
    public SceneObject? LoadingAd;
    public SceneObject? LoadingInGameAd;
    public Text? LevelFailTextOBJ;
    public string[] FailTextToShow = Array.Empty<string>();
    public Animator? FadeOutEffect;
    public SceneObject? FirstPoleBtn, SecondPoleBtn;
    public SceneObject? JailCutScene0, JailCutScene;
    public SceneObject? TeroristAttackCutScene;
    public SceneObject? BlackMoneyCutScene, BlackMoneyBOX;
    public SceneObject? TruckDocumentsBtn, TruckScanBtn;
    public Image?[] DocJugementImage = new Image?[4];
    public Picture? MatchedSprite, UNMatchedSprite;
    public SceneObject? RFPS_Shooting_Btn, RFPS_Shooting_Btn_2;
    public PlayerHealth? PlayerHealth;
    public SceneObject?[] FootSteps = Array.Empty<SceneObject?>();
    public SceneObject? StartObjective_Panel;
    public SceneObject?[] levels = new SceneObject?[10];
    public AudioSource? click;
    public AudioSource? GameWinSound;
    /// <summary>The level's coins counted in, heard as the jingle ends.</summary>
    public AudioSource? CoinsSound;
    public AudioSource? levelfailsound;
    public AudioSource? KillSound;
    public AudioSource? SirenSound;
    public AudioSource? interactionSound, interactionSound_2, OkSound, BarrierOpenSound,
        CarDoorOpenSound, CarDoorClosedSound, FalseDocSound;
    public bool levelFail;

    public static GamePlayManager? instance;
    public static int FailTextNo;
    public static int DriverNo;
    public static int WrongvalueShowed;

    /// <summary>True once the level was failed; a failed level stays failed (no completion popup over it).</summary>
    public bool Failed { get; private set; }
    /// <summary>True once the level was won; a won level stays won (a failure during the completion delay is ignored).</summary>
    public bool Completed { get; private set; }
    /// <summary>The attempt has its outcome: the first of completion and failure stands.</summary>
    public bool LevelOver => Failed || Completed;
    /// <summary>The pause popup is up.</summary>
    public bool Paused => popups.Length > PausePopup && popups[PausePopup] is { ActiveSelf: true };

    private static KeyValueStore Store => Engine.Current.Store;
    private static string LevelNumber => GameManager.Instance.levelnotoshow.ToString(CultureInfo.InvariantCulture);

    // ---------- level activation and start ----------

    protected override void OnCreated()
    {
        instance = this;
        int stored = Store.GetInt("LevelNo");
        // The same rule as at start-up: below the range the first level, above it the last.
        int level = StoredProgress.CheckLevelNo(Engine);
        if (level >= levels.Length || levels[level] == null)
        {
            // A scene without that level would stay empty: play the first level.
            Engine.Log.Error($"Level {level} is not in this scene; playing level 0");
            level = 0;
        }
        GameManager.Instance.levelnotoshow = level;
        levels[level]?.SetActive(true);
        Engine.Log.Info("Level " + stored.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < levels.Length; i++)
            if (i != level && levels[i] != null) Destroy(levels[i]!);
    }

    protected override void OnStart()
    {
        levelFail = false;
        WrongvalueShowed = 0;
        GameManager.Instance.win = false;
        FadeOutEffect?.Play("FadeOutEffect");
        Engine.Audio.Paused = !GameManager.Instance.isSound;
        MobAdsNetwork.instance?.HideCustomBanner();
        ByteBrewAnalytics.instance?.LevelStarted(LevelNumber);
    }

    protected override void OnFrame()
    {
        Engine.Rendering.Sky?.SetFloat("_Rotation", (float)(Time.GameTime * 0.4));
        if (PlayerHealth != null && !PlayerHealth.IsDestroyed && PlayerHealth.hitPoints <= 1f && !levelFail && !LevelOver)
        {
            instance?.LevelFailcall(4);
            PlaySound(KillSound);
            levelFail = true;
        }
    }

    // The controller stays the class's instance after its scene unloads (until the next gameplay
    // scene replaces it); its operations then do nothing.

    // ---------- completion and failure ----------

    public void LevelComplete(float ab)
    {
        if (IsDestroyed) return;
        if (LevelOver)
        {
            Engine.Log.Info(Failed ? "Level already failed; completion ignored" : "Level already completed; completion ignored");
            return;
        }
        Completed = true;
        RewardAdBtn?.SetActive(false);
        ShiftRecorder.Current?.Finish(complete: true);
        StopSound(SirenSound);
        GameManager.Instance.win = true;
        if (GameWinSound != null) GameWinSound.IgnorePause = true;
        Store.SetInt("Coins", Store.GetInt("Coins") + 250);
        Invoke(nameof(ShowLevelCompletePopUp), ab);
    }

    /// <summary>How long after the win jingle starts the coins are heard.</summary>
    public const float CoinsAfterJingle = 0.9f;

    public void ShowLevelCompletePopUp()
    {
        if (IsDestroyed || Failed) return;
        PlaySound(GameWinSound);
        if (CoinsSound != null && !CoinsSound.IsDestroyed && GameManager.Instance.isSound)
        {
            CoinsSound.IgnorePause = true;
            CoinsSound.PlayDelayed(CoinsAfterJingle);
        }
        Engine.Audio.Paused = true;
        if (Store.GetInt("LevelNo") == LastLevel)
        {
            SetPopup(LastLevelPopup, true);
        }
        else
        {
            SetPopup(CompletePopup, true);
            if (Store.GetInt("LevelNo") >= Store.GetInt("LevelOpenCount"))
            {
                Store.SetInt("LevelOpenCount", Store.GetInt("LevelOpenCount") + 1);
                Engine.Log.Info("lEVLOpened Count" + Store.GetInt("LevelOpenCount").ToString(CultureInfo.InvariantCulture));
            }
            Store.SetInt("LevelNo", Store.GetInt("LevelNo") + 1);
        }
        var ads = MobAdsNetwork.instance;
        if (ads != null)
        {
            ads.ShowInterstitial("Level Complete");
            ads.ShowCustomBanner();
        }
        ByteBrewAnalytics.instance?.LevelCompleted(LevelNumber);
        Time.TimeScale = 0;
    }

    public void LevelFailcall(int ab)
    {
        if (IsDestroyed) return;
        if (LevelOver)
        {
            if (Completed) Engine.Log.Info("Level already completed; failure ignored");
            return;
        }
        Failed = true;
        RewardAdBtn?.SetActive(false);
        ShiftRecorder.Current?.Finish(complete: false);
        StopSound(SirenSound);
        if (LevelFailTextOBJ != null) LevelFailTextOBJ.Value = FailText(ab);
        if (levelfailsound != null)
        {
            levelfailsound.IgnorePause = true;
            if (GameManager.Instance.isSound) levelfailsound.PlayDelayed(1.3f);
        }
        StartRoutine(ShowLevelFailPopUp());
    }

    /// <summary>The fail text for an index; an index without a text gets a general one instead of nothing.</summary>
    public string FailText(int index)
    {
        if (index >= 0 && index < FailTextToShow.Length && !string.IsNullOrEmpty(FailTextToShow[index]))
            return FailTextToShow[index];
        Engine.Log.Error($"No fail text for index {index}");
        return "Mission failed.";
    }

    public IEnumerator ShowLevelFailPopUp()
    {
        yield return new WaitRealSeconds(2f);
        Engine.Audio.Paused = true;
        SetPopup(FailPopup, true);
        var ads = MobAdsNetwork.instance;
        if (ads != null)
        {
            ads.ShowInterstitial("Level Fail");
            ads.ShowCustomBanner();
        }
        ByteBrewAnalytics.instance?.LevelFailed(LevelNumber);
        Time.TimeScale = 0;
    }

    // ---------- pause, resume, replay, menu, next ----------

    public void BtnPause() => Pause(byPlayer: true);

    /// <summary>
    /// The level paused for the player, not by them (the window lost focus, the controller went
    /// away): the pause popup and frozen play as the pause button gives, without its click and
    /// without the pause's interstitial, which would greet a player coming back from another window.
    /// </summary>
    public void PauseForAbsence() => Pause(byPlayer: false);

    private void Pause(bool byPlayer)
    {
        if (IsDestroyed) return;
        if (byPlayer) ClickSound();
        Engine.Audio.Paused = true;
        SetPopup(PausePopup, true);
        var ads = MobAdsNetwork.instance;
        if (ads != null)
        {
            ads.ShowCustomBanner();
            if (byPlayer) ads.ShowInterstitial("Pause");
        }
        Time.TimeScale = 0;
    }

    public void BtnResume()
    {
        if (IsDestroyed) return;
        var ads = MobAdsNetwork.instance;
        if (ads != null)
        {
            ads.HideCustomBanner();
            ads.ShowBanner();
        }
        Time.TimeScale = 1;
        if (click != null) click.IgnorePause = true;
        if (GameManager.Instance.isSound)
        {
            Engine.Audio.Paused = false;
            click?.Play();
        }
        SetPopup(PausePopup, false);
    }

    public void ReplayBtn()
    {
        if (IsDestroyed) return;
        Time.TimeScale = 1;
        ClickSound();
        var gm = GameManager.Instance;
        // Replay plays the level just played: a completion advanced "LevelNo" (except on the
        // last level), so the level played is stored back.
        if (Store.GetInt("LevelNo") != gm.levelnotoshow) Store.SetInt("LevelNo", gm.levelnotoshow);
        gm.win = false;
        ShowLoading();
        StartRoutine(LoadCurrentScene());
    }

    public void BtnMenu()
    {
        if (IsDestroyed) return;
        ClickSound();
        Time.TimeScale = 1;
        SetPopup(PausePopup, false);
        ShowLoading();
        StartRoutine(LoadLevel());
    }

    public void NextLevelBtn()
    {
        if (IsDestroyed) return;
        Engine.Audio.Paused = true;
        Time.TimeScale = 1;
        SetPopup(CompletePopup, false);
        ClickSound();
        ShowLoading();
        StartRoutine(LoadNextScene());
    }

    public void LevelSelect()
    {
        if (IsDestroyed) return;
        Engine.Scenes.Load("LevelSelection");
    }

    public void ShowLoading()
    {
        if (IsDestroyed) return;
        StopSound(SirenSound);
        MobAdsNetwork.instance?.ShowCustomBanner();
        if (Engine.Device.IsOnline) LoadingAd?.SetActive(true);
        else Loading?.SetActive(true);
    }

    public IEnumerator LoadCurrentScene()
    {
        yield return new WaitRealSeconds(4f);
        var ads = MobAdsNetwork.instance;
        if (ads != null)
        {
            ads.HideCustomBanner();
            ads.ShowInterstitial("Replay Ad");
        }
        ByteBrewAnalytics.instance?.LevelRestarted(LevelNumber);
        Engine.Scenes.Load(Engine.Scenes.ActiveScene.BuildIndex);
    }

    public IEnumerator LoadLevel()
    {
        yield return new WaitRealSeconds(4f);
        var ads = MobAdsNetwork.instance;
        if (ads != null)
        {
            ads.HideCustomBanner();
            ads.ShowBanner();
            ads.ShowInterstitial("Menu From Gameplay");
        }
        Engine.Scenes.Load("1_MainMenu");
    }

    public IEnumerator LoadNextScene()
    {
        yield return new WaitRealSeconds(4f);
        var ads = MobAdsNetwork.instance;
        if (ads != null)
        {
            ads.HideCustomBanner();
            ads.ShowBanner();
        }
        Engine.Scenes.Load(Engine.Scenes.ActiveScene.BuildIndex);
    }

    // ---------- footstep trails and panels ----------

    public void ShowFootStep(int StepsNO)
    {
        if (IsDestroyed) return;
        foreach (var f in FootSteps) f?.SetActive(false);
        if (StepsNO >= 0 && StepsNO < FootSteps.Length) FootSteps[StepsNO]?.SetActive(true);
        else Engine.Log.Error($"No footstep trail {StepsNO}");
    }

    public void HideDootSteps(int StepsNO)
    {
        if (IsDestroyed) return;
        if (StepsNO >= 0 && StepsNO < FootSteps.Length) FootSteps[StepsNO]?.SetActive(false);
    }

    public void RunnerWarningOKBtn()
    {
        if (IsDestroyed) return;
        Time.TimeScale = 1;
    }

    // ---------- helpers ----------

    private void SetPopup(int index, bool active)
    {
        if (index >= 0 && index < popups.Length) popups[index]?.SetActive(active);
    }

    /// <summary>Plays a sound effect from its start while the sound switch is on.</summary>
    public static void PlaySound(AudioSource? source)
    {
        if (source != null && !source.IsDestroyed && GameManager.Instance.isSound) source.Play();
    }

    private static void StopSound(AudioSource? source)
    {
        if (source != null && GameManager.Instance.isSound) source.Stop();
    }

    /// <summary>The button click, heard over the popups' audio pause.</summary>
    private void ClickSound()
    {
        if (click == null) return;
        click.IgnorePause = true;
        PlaySound(click);
    }
}
