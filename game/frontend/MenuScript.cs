using Checkpoint.Game.Ads;
using Checkpoint.Game.Analytics;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Haptics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Frontend;

/// <summary>
/// Controller of the main menu: the panel of buttons, the exit dialog and the privacy panel,
/// the banner and menu music shortly after the start, the turning sky, the back key, and the
/// loading screen before level selection, customisation and vehicle selection.
/// </summary>
public partial class MenuScript : Component
{
    public SceneObject? MainUI;
    public SceneObject? ExitDailog;
    public SceneObject? policy;
    public SceneObject? loading;
    public AudioSource? click;
    public AudioSource? PlayBtnSound;
    public AudioSource? customizeBtnSound;
    public AudioSource? PoliceSirenLoop;

    /// <summary>True while a panel or popup covers the menu or a scene change is waiting; blocks the back key and the privacy button.</summary>
    public static bool isPress;
    /// <summary>The menu of the loaded menu scene (empty once that menu is gone).</summary>
    public static MenuScript? instance;

    public const float LoadDelay = 4f;
    public const float BannerDelay = 0.6f;

    private BackKey _back;

    private static GameManager Game => GameManager.Instance;
    private static AudioSource? Siren => instance?.PoliceSirenLoop;

    protected override void OnStart()
    {
        if (Game.isSound) Engine.Audio.Paused = false;
        if (instance == null || instance.IsDestroyed) instance = this;
        Time.TimeScale = 1;
        Engine.Device.SleepTimeout = -1;
        isPress = false;
        Invoke(nameof(ShowBannerInMenu), BannerDelay);
        _back.Reset(Engine.Input);
    }

    protected override void OnFrame()
    {
        Engine.Rendering.Sky?.SetFloat(SkyMaterial.Rotation, 0.4f * (float)Time.GameTime);
        // The Options screen over the settings takes the back key itself; the press that closes
        // it must not also close the settings under it.
        bool optionsOpen = OptionsScreen.AnyOpen(Engine);
        bool optionsWasOpen = _optionsWereOpen;
        _optionsWereOpen = optionsOpen;
        if (_back.Held(Engine.Input) && !optionsOpen && !optionsWasOpen && BackClosesPopup()) return;
        if (_back.Held(Engine.Input) && !isPress) BtnExit();
    }

    private bool _optionsWereOpen;

    /// <summary>
    /// A new press of the back key over a popup that offers a way back closes it as that button
    /// would: the exit question (No), the settings (Close), the free coins offer (No thanks).
    /// The key then waits to be let go, so the same press does not open the exit question.
    /// </summary>
    private bool BackClosesPopup()
    {
        var input = Engine.Input;
        if (!input.WasPressed(Key.Escape) && !input.WasPressed(input.Bindings.Of(GameAction.Back).Pad)) return false;
        Action? close = null;
        if (ExitDailog is { ActiveSelf: true }) close = BtnNo;
        else if (Engine.FindComponent<SettingManager>(includeInactive: false) is { SettingPopUp.ActiveSelf: true } settings) close = settings.Cross;
        else if (Engine.FindComponent<CoinsHandler>(includeInactive: false) is { RewradedAdPopUp.ActiveSelf: true } coins) close = coins.NoRewardedbtn;
        if (close == null) return false;
        close();
        _back.Reset(input);
        return true;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void ShowBannerInMenu()
    {
        MobAdsNetwork.instance?.ShowBanner();
        BgSoundController.instance?.NormalBgMusic();
    }

    // ---------- leaving the menu ----------

    public void BtnPlay()
    {
        MainUI?.SetActive(false);
        if (Game.isSound) PlayBtnSound?.Play();
        PoliceSirenLoop?.Stop();
        if (Game.isVibrate) Haptics.Success();
        isPress = true;
        loading?.SetActive(true);
        MobAdsNetwork.instance?.ShowCustomBanner();
        ByteBrewAnalytics.instance?.PlayBtnPress();
        Invoke(nameof(LevelLoad), LoadDelay);
    }

    public void BtnTractorSelection()
    {
        MainUI?.SetActive(false);
        if (Game.isSound) click?.Play();
        if (Game.isVibrate) Haptics.Success();
        isPress = true;
        loading?.SetActive(true);
        MobAdsNetwork.instance?.ShowCustomBanner();
        Invoke(nameof(LoadTractorSelection), LoadDelay);
    }

    public void CustomizeSceneBtn()
    {
        if (Game.isSound) customizeBtnSound?.Play();
        loading?.SetActive(true);
        MobAdsNetwork.instance?.ShowCustomBanner();
        Invoke(nameof(CustomizeLoad), LoadDelay);
    }

    public void LevelLoad() => LoadScene("2_LevelSelection");
    public void CustomizeLoad() => LoadScene("Customizepanel");
    public void LoadTractorSelection() => LoadScene("TruckSelection");

    private void LoadScene(string name)
    {
        var ads = MobAdsNetwork.instance;
        if (ads != null)
        {
            ads.HideCustomBanner();
            ads.ShowBanner();
        }
        Engine.Scenes.Load(name);
    }

    // ---------- exit dialog ----------

    public void BtnExit()
    {
        if (Game.isSound)
        {
            click?.Play();
            Siren?.Stop();
        }
        if (isPress) return;
        isPress = true;
        ExitDailog?.SetActive(true);
        MainUI?.SetActive(false);
    }

    public void BtnYes()
    {
        if (Game.isSound)
        {
            click?.Play();
            Siren?.Stop();
        }
        Engine.Device.Quit();
    }

    public void BtnNo()
    {
        if (Game.isSound)
        {
            click?.Play();
            Siren?.Play();
        }
        MainUI?.SetActive(true);
        isPress = false;
        ExitDailog?.SetActive(false);
    }

    // ---------- privacy policy ----------

    public void BtnPrivacyPolicy()
    {
        if (isPress) return;
        if (Game.isSound)
        {
            click?.Play();
            Siren?.Stop();
        }
        isPress = true;
        policy?.SetActive(true);
        MainUI?.SetActive(false);
    }

    public void BtnAccept()
    {
        if (Game.isSound)
        {
            click?.Play();
            Siren?.Play();
        }
        isPress = false;
        _PlayerPrefs.SetPolicy(1);
        MainUI?.SetActive(true);
        policy?.SetActive(false);
    }

    public void BtnSiteLink()
    {
        if (Game.isSound) click?.Play();
        OpenPage(WebAddresses.PrivacyPolicy(Engine));
        isPress = false;
        _PlayerPrefs.SetPolicy(1);
        MainUI?.SetActive(true);
        policy?.SetActive(false);
    }

    public void RateUs()
    {
        if (Game.isSound) click?.Play();
        ByteBrewAnalytics.instance?.Rateus();
        OpenPage(WebAddresses.StorePage(Engine));
    }

    /// <summary>Notice that a web page could not be opened, with its address to type in; it closes after <see cref="PageNoticeSeconds"/>.</summary>
    public SceneObject? PageNotOpenedNotice;
    public Text? PageNotOpenedText;
    public const float PageNoticeSeconds = 8f;

    /// <summary>Opens a web page; where no program opens it (no browser), the player is told and given the address.</summary>
    private void OpenPage(string? address)
    {
        if (WebAddresses.Open(Engine, address) || PageNotOpenedNotice == null) return;
        if (PageNotOpenedText != null)
            PageNotOpenedText.Value = address == null ? "This page is not available in this copy of the game."
                : $"No web browser could open the page. Its address:\n{address}";
        PageNotOpenedNotice.SetActive(true);
        CancelInvoke(nameof(HidePageNotOpenedNotice));
        Invoke(nameof(HidePageNotOpenedNotice), PageNoticeSeconds);
    }

    public void HidePageNotOpenedNotice() => PageNotOpenedNotice?.SetActive(false);

    /// <summary>Notice that the privacy choices cannot be shown now (no connection); it closes after 2 s.</summary>
    public SceneObject? PrivacyChoicesNotice;

    /// <summary>"Privacy choices": the consent form again, to change the advertising answer.</summary>
    public void BtnPrivacyChoices()
    {
        if (Game.isSound) click?.Play();
        if (MobAdsNetwork.instance is { IsDestroyed: false } ads) ads.ShowPrivacyOptions(_ => ShowPrivacyChoicesNotice());
        else ShowPrivacyChoicesNotice();
    }

    private void ShowPrivacyChoicesNotice()
    {
        if (PrivacyChoicesNotice == null || IsDestroyed) return;
        PrivacyChoicesNotice.SetActive(true);
        Invoke(nameof(HidePrivacyChoicesNotice), 2f);
    }

    public void HidePrivacyChoicesNotice() => PrivacyChoicesNotice?.SetActive(false);
}
