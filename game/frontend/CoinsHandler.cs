/*
 * Runs the coin offer as a small flow between button handlers and ad callbacks.
 * ShowrewardedAdPopUp opens the offer, then NoRewardedbtn cancels it or YesRewardedbtn asks the
 * mediator for an advertisement, which answers through SucessAd, FailAd or CloseAdPopUps. The
 * balance lives in the store under "Coins", and MenuScript.isPress is a static flag shared with
 * the menu, raised when the offer opens and cleared on the ways out.
 */
using System.Globalization;
using Checkpoint.Game.Ads;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Frontend;

/// <summary>
/// The coin balance of a front-end screen and the offer of 250 coins for watching a rewarded
/// advertisement, with short notices when there is no connection or no advertisement.
/// </summary>
public class CoinsHandler : Component
{
    public const int Reward = 250;
    public const float NoticeSeconds = 2f;
    public const string AdLocation = "Coins Adding Reward";

    public Text? coinText;
    public SceneObject? RewradedAdPopUp;
    public SceneObject? NoInternetPopUp;
    public SceneObject? AdNotLoadedePopUp;
    public AudioSource? click;
    public AudioSource? SucessSound;
    public SceneObject? SettingBtn;
    public SceneObject? StoreBtn;
    public SceneObject? SelctionrMainObj;

    private static KeyValueStore Store => Engine.Current.Store;
    private static bool SoundOn => GameManager.Instance.isSound;

    protected override void OnFrame()
    {
        // Reading the store every frame means a changed balance shows without anyone notifying
        // this component.
        if (coinText != null) coinText.Value = Store.GetInt("Coins").ToString(CultureInfo.InvariantCulture);
    }

    public void ShowrewardedAdPopUp()
    {
        SettingBtn?.SetActive(false);
        StoreBtn?.SetActive(false);
        MenuScript.isPress = true;
        if (SoundOn) click?.Play();
        RewradedAdPopUp?.SetActive(true);
    }

    public void NoRewardedbtn()
    {
        SettingBtn?.SetActive(true);
        StoreBtn?.SetActive(true);
        if (SoundOn) click?.Play();
        RewradedAdPopUp?.SetActive(false);
        MenuScript.isPress = false;
    }

    public void YesRewardedbtn()
    {
        if (SoundOn) click?.Play();
        RewradedAdPopUp?.SetActive(false);
        // The connection is tested first, so the mediator is not asked while offline. The notice
        // then stands in for the main object until CloseAdPopUps runs 2 seconds later and brings
        // the hidden buttons back.
        if (!Engine.Device.IsOnline)
        {
            NoInternetPopUp?.SetActive(true);
            SelctionrMainObj?.SetActive(false);
            Invoke(nameof(CloseAdPopUps), NoticeSeconds);
        }
        else if (MobAdsNetwork.instance is { } ads)
        {
            ads.ShowRewardedAd(SucessAd, FailAd, AdLocation, CloseAdPopUps);
        }
        else
        {
            // Nothing can serve an advertisement: say so, as when none is available, rather than
            // leaving the screen's buttons hidden.
            FailAd();
        }
        // Cleared on all three branches without waiting for the advertisement's callbacks or the
        // notice's timer.
        MenuScript.isPress = false;
    }

    public void SucessAd()
    {
        if (SoundOn) SucessSound?.Play();
        SettingBtn?.SetActive(true);
        StoreBtn?.SetActive(true);
        MenuScript.isPress = false;
        // The reward is added to the stored balance at this moment, so 100 coins become 350.
        Store.SetInt("Coins", Store.GetInt("Coins") + Reward);
    }

    public void FailAd()
    {
        SettingBtn?.SetActive(false);
        AdNotLoadedePopUp?.SetActive(true);
        SelctionrMainObj?.SetActive(false);
        Invoke(nameof(CloseAdPopUps), NoticeSeconds);
    }

    /// <summary>
    /// Sets every panel and button to a fixed state rather than toggling, so it can follow a notice
    /// or an advertisement, and running it twice does no more than once. Invoke finds it by name,
    /// so it must stay callable without arguments.
    /// </summary>
    public void CloseAdPopUps()
    {
        SettingBtn?.SetActive(true);
        StoreBtn?.SetActive(true);
        RewradedAdPopUp?.SetActive(false);
        AdNotLoadedePopUp?.SetActive(false);
        NoInternetPopUp?.SetActive(false);
        SelctionrMainObj?.SetActive(true);
        MenuScript.isPress = false;
    }
}
