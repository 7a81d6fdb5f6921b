/*
 * Turns stored progress into a playable choice and carries it into the gameplay scene. On start
 * the store's "LevelOpenCount" decides which buttons respond; a tap then writes the chosen index
 * to "LevelNo" and enables the select button. Pressing that button puts up a loading screen and
 * starts a routine that waits, deals with the ads and loads the scene. The load call takes just a
 * scene name, so the choice travels through the store.
 */
using System.Collections;
using Checkpoint.Game.Ads;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Haptics;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Time;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Frontend;

/// <summary>
/// Controller of the level-selection screen: unlocks the level buttons up to the highest opened
/// level, stores the tapped level, and starts the gameplay scene after a loading screen and an
/// interstitial. The back button and key return to the main menu.
/// </summary>
public class LevelSelection : Component
{
    public SceneObject? Loading;
    public SceneObject? LoadingAd;
    public SceneObject?[] Levels = Array.Empty<SceneObject?>();
    public Color SelectedColor = new(0.98f, 0.73f, 0.12f, 1f);
    public Color UNSelectedColor = Color.White;
    public AudioSource? PlayBtnSound;
    public AudioSource? LevelTapSound;
    public SceneObject? SelectBtn;

    public const float LoadDelay = 4f;

    private BackKey _back;

    private static KeyValueStore Store => Engine.Current.Store;

    /// <summary>
    /// "LevelOpenCount" acts as the highest open index, not a number of levels: a stored 2 opens
    /// indices 0, 1 and 2, cut short by the length of Levels.
    /// </summary>
    protected override void OnStart()
    {
        // WaitSeconds runs on game time, so a time scale left at 0 would stall the wait in
        // NextSceenLoad.
        Time.TimeScale = 1;
        // The first level is always open, whatever the stored count says.
        for (int i = 0; (i <= Store.GetInt("LevelOpenCount") || i == 0) && i < Levels.Length; i++)
        {
            var level = Levels[i];
            if (level == null) continue;
            var b = level.GetComponent<Button>();
            if (b != null) b.Interactable = true;
            if (level.ChildCount > 1) level.GetChild(1).SetActive(false);
        }
        _back.Reset(Engine.Input);
    }

    protected override void OnFrame()
    {
        if (_back.Held(Engine.Input)) BackSceneBtn();
    }

    /// <summary>
    /// The index is zero-based and is stored unchanged, so the first button writes 0.
    /// </summary>
    public void LevelSelect_Btn(int ab)
    {
        if (ab < 0 || ab >= Levels.Length)
        {
            Engine.Log.Error($"No level button {ab}");
            return;
        }
        var select = SelectBtn?.GetComponent<Button>();
        if (select != null) select.Interactable = true;
        foreach (var level in Levels) SetLabelColor(level, UNSelectedColor);
        SetLabelColor(Levels[ab], SelectedColor);
        if (GameManager.Instance.isSound) LevelTapSound?.Play();
        Store.SetInt("LevelNo", ab);
    }

    public void SelectBtnClicked()
    {
        var game = GameManager.Instance;
        if (game.isSound) PlayBtnSound?.Play();
        if (game.isVibrate) Haptics.Success();
        var ads = MobAdsNetwork.instance;
        if (ads != null)
        {
            ads.HideBanner();
            ads.ShowCustomBanner();
        }
        if (Engine.Device.IsOnline) LoadingAd?.SetActive(true);
        else Loading?.SetActive(true);
        StartRoutine(NextSceenLoad());
    }

    public IEnumerator NextSceenLoad()
    {
        yield return new WaitSeconds(LoadDelay);
        // Looked up again because the instance seen before the wait may have changed.
        var ads = MobAdsNetwork.instance;
        if (ads != null)
        {
            ads.ShowInterstitial("Level Selection");
            ads.HideCustomBanner();
            ads.ShowBanner();
        }
        Engine.Scenes.Load("Gamplay");
    }

    public void BackSceneBtn() => Engine.Scenes.Load("1_MainMenu");

    /// <summary>
    /// Relies on child order: child 0 carries the label, while child 1 is what OnStart hides on
    /// open levels.
    /// </summary>
    private static void SetLabelColor(SceneObject? level, Color color)
    {
        if (level == null || level.ChildCount == 0) return;
        var label = level.GetChild(0).GetComponent<Text>();
        if (label != null) label.Color = color;
    }
}
