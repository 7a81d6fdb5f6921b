using Checkpoint.Game.Ads;
using Checkpoint.Game.Content.Frontend;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Sdk;
using Checkpoint.Tests.Sdk;

namespace Checkpoint.Tests.Ads;

/// <summary>The consent answer reaches every advertisement: banners, rewarded offers, interstitials and how requests are made.</summary>
public class ConsentGateTests
{
    private static readonly Dictionary<string, string> Eea = new() { ["consent_region"] = "EEA" };

    /// <summary>Starts the game with the real main menu, gives the consent form's answer and runs into the menu.</summary>
    private static SdkWorld ToMenu(bool? answer)
    {
        var w = new SdkWorld(Eea, game: true);
        w.Engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        w.Pump(0.5f);
        w.Engine.Sdk.Consent.FormOnScreen!.Answer(answer);
        Assert.True(w.Host.StepUntil(() => w.Engine.Scenes.ActiveScene.Name == MainMenuScene.Name, 10f));
        w.Pump(1.5f);
        w.Engine.Sdk.Screen.FullScreen?.Close();   // the app-open ad, when there is one
        w.Pump(0.3f);
        return w;
    }

    private static void StartLevel(SdkWorld w, int level)
    {
        w.Engine.Store.SetInt("LevelNo", level);
        w.Engine.Scenes.LoadNow(GamplayScene.Name);
        w.Pump(0.1f);
    }

    [Fact]
    public void After_Close_on_the_consent_form_no_banner_coin_offer_or_interstitial_is_requested_or_shown()
    {
        using var w = ToMenu(null);
        var ads = w.Engine.Sdk.Ads;
        Assert.Empty(ads.LoadLog);
        Assert.Empty(ads.LiveBanners);
        Assert.Empty(w.Engine.Sdk.SecondaryAds.LoadLog);

        // The coin offer takes its no-advertisement path: the notice, then the buttons back, no coins.
        var coins = w.Engine.FindComponent<CoinsHandler>()!;
        coins.ShowrewardedAdPopUp();
        coins.YesRewardedbtn();
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
        Assert.True(coins.AdNotLoadedePopUp!.ActiveSelf);
        w.Pump(2.1f);
        Assert.False(coins.AdNotLoadedePopUp.ActiveSelf);
        Assert.True(coins.SettingBtn!.ActiveSelf);
        Assert.True(coins.StoreBtn!.ActiveSelf);
        Assert.Equal(0, w.Engine.Store.GetInt("Coins"));

        // In a level: the pause interstitial and the custom banner stay away, with no ad event.
        StartLevel(w, 3);
        long at = w.Engine.AnalyticsLog.NextSeq;
        GamePlayManager.instance!.BtnPause();
        w.Pump(0.5f);
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
        Assert.DoesNotContain(w.Engine.AnalyticsLog.Since(at), e => e.Name == "ad");
        Assert.Empty(ads.LoadLog);
        Assert.Empty(ads.LiveBanners);
    }

    [Fact]
    public void A_level_paused_by_the_window_losing_focus_shows_no_interstitial_and_the_pause_button_still_does()
    {
        using var w = ToMenu(true);
        StartLevel(w, 3);
        var gpm = GamePlayManager.instance!;
        gpm.StartObjective_Panel!.SetActive(false);
        w.Pump(0.5f);
        long at = w.Engine.AnalyticsLog.NextSeq;
        w.Engine.SendApplicationFocus(false);
        w.Pump(0.5f);
        Assert.True(gpm.popups[GamePlayManager.PausePopup]!.ActiveSelf);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
        Assert.DoesNotContain(w.Engine.AnalyticsLog.Since(at), e => e.Name == "ad");
        Assert.Equal(0, gpm.click!.PlayCount);

        // Back, resumed, and paused by the player: the pause's interstitial comes as before.
        w.Engine.SendApplicationFocus(true);
        w.Engine.Sdk.Screen.FullScreen?.Close();   // the app-open ad on coming back, when there is one
        w.Pump(0.3f);
        gpm.BtnResume();
        w.Pump(0.3f);
        gpm.BtnPause();
        w.Pump(0.5f);
        Assert.NotNull(w.Engine.Sdk.Screen.FullScreen);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]   // "Do not consent": ads, but not personalised
    public void The_answer_decides_whether_every_request_asks_for_personalised_ads(bool consent, bool nonPersonalised)
    {
        using var w = ToMenu(consent);
        var requests = w.Engine.Sdk.Ads.RequestLog;
        Assert.NotEmpty(requests);
        Assert.All(requests, r => Assert.Equal(nonPersonalised, r.NonPersonalized));
        Assert.Equal(nonPersonalised, w.Engine.Sdk.SecondaryAds.NonPersonalized);
        Assert.Equal(nonPersonalised, w.Engine.Log.All().Any(l => l.Text.StartsWith("Primary network: non-personalised ad request for ")));
        Assert.Equal(nonPersonalised, w.Engine.Log.All().Any(l => l.Text.StartsWith("Secondary network: non-personalised ad request for ")));
    }

    [Fact]
    public void Privacy_choices_show_the_form_again_and_a_new_answer_applies_at_once()
    {
        using var w = ToMenu(null);
        var ads = w.Engine.Sdk.Ads;
        var menu = MenuScript.instance!;
        var settings = w.Engine.FindComponent<SettingManager>()!;
        settings.SettingPopUp!.SetActive(true);
        Assert.Contains("Privacy choices", w.Engine.Ui.ReachableButtons().Select(b => b.Label));
        menu.BtnPrivacyChoices();
        Assert.NotNull(w.Engine.Sdk.Consent.FormOnScreen);
        w.Engine.Sdk.Consent.FormOnScreen!.Answer(true);
        w.Pump(1f);
        Assert.Equal(1, ads.InitializeCount);
        Assert.NotEmpty(ads.LoadLog);
        Assert.All(ads.RequestLog, r => Assert.False(r.NonPersonalized));
        var mediator = MobAdsNetwork.instance!;
        var personalisedInterstitial = mediator.interstitial1!;
        Assert.Equal(MainMenuScene.Name, w.Engine.Scenes.ActiveScene.Name);   // no second way into the menu

        // Changed to "Do not consent": what was loaded under the old answer goes, and the new requests are non-personalised.
        int before = ads.RequestLog.Count;
        menu.BtnPrivacyChoices();
        w.Engine.Sdk.Consent.FormOnScreen!.Answer(false);
        w.Pump(1f);
        Assert.True(personalisedInterstitial.IsDestroyed);
        Assert.NotSame(personalisedInterstitial, mediator.interstitial1);
        Assert.True(ads.RequestLog.Count > before);
        Assert.All(ads.RequestLog.Skip(before), r => Assert.True(r.NonPersonalized));
        Assert.Equal(1, ads.InitializeCount);
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void Privacy_choices_offline_say_so_and_change_nothing()
    {
        using var w = ToMenu(null);
        w.Engine.Device.OverrideReachability(false);
        var menu = MenuScript.instance!;
        menu.BtnPrivacyChoices();
        w.Pump(0.1f);
        Assert.Null(w.Engine.Sdk.Consent.FormOnScreen);
        Assert.True(menu.PrivacyChoicesNotice!.ActiveSelf);
        w.Pump(2.1f);
        Assert.False(menu.PrivacyChoicesNotice.ActiveSelf);
        Assert.Empty(w.Engine.Sdk.Ads.LoadLog);
    }
}
