/*
 * Follows the start-up from the consent check through network initialisation to the main menu,
 * measuring how long each path takes. With ads allowed the menu comes about 5 s after the answer;
 * without them it comes after about 1.5 s. `UntilMenu` steps the host and returns the elapsed
 * time, `Inits` counts network starts and `MenuLoads` counts scene loads. Many tests go on pumping
 * after the menu appears, because a second start or load would only show up later. Settings, a
 * local configuration server and a shared data directory stand for region, remote switches and an
 * earlier launch.
 */
using Checkpoint.Game.Ads;
using Checkpoint.Game.Analytics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk.Consent;
using Checkpoint.Platform.Sdk;
using Checkpoint.Tests.Sdk;

namespace Checkpoint.Tests.Ads;

/// <summary>The start-up scene: the consent gate, the start of both networks and the way to the main menu.</summary>
public class StartupTests
{
    /// <summary>
    /// A player in this region has to answer a consent form, unless an answer is already stored.
    /// Worlds without this setting go ahead with no form.
    /// </summary>
    private static readonly Dictionary<string, string> Eea = new() { ["consent_region"] = "EEA" };

    /// <summary>
    /// Matches the complete log line, so a message that merely mentions the scene is not counted.
    /// </summary>
    private static int MenuLoads(SdkWorld w) => w.Lines().Count(l => l == "Scene loaded: " + MobAdsNetwork.MainMenuScene);

    private static (int Primary, int Secondary) Inits(SdkWorld w) => (w.Engine.Sdk.Ads.InitializeCount, w.Engine.Sdk.SecondaryAds.InitializeCount);

    /// <summary>Steps until the main menu loads; the real seconds it took from now.</summary>
    private static double UntilMenu(SdkWorld w)
    {
        double start = w.Engine.Time.RealTime;
        // The limit of 10 s turns a start-up that hangs into a failed check instead of an endless
        // loop.
        Assert.True(w.Host.StepUntil(() => w.Engine.Scenes.ActiveScene.Name == MobAdsNetwork.MainMenuScene, 10f));
        return w.Engine.Time.RealTime - start;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]        // no consent is an answer too: ads, not personalised
    [InlineData(null, false)]        // closed without an answer: no ads
    public void A_first_launch_waits_for_the_consent_form_and_follows_its_answer(bool? answer, bool adsStart)
    {
        using var w = new SdkWorld(Eea, game: true);
        // Half a second is enough for the consent information to arrive and the form to open.
        w.Pump(0.5f);
        var consent = w.Engine.Sdk.Consent;
        Assert.NotNull(consent.FormOnScreen);
        Assert.Equal((0, 0), Inits(w));
        Assert.Equal("0_Startup", w.Engine.Scenes.ActiveScene.Name);

        consent.FormOnScreen!.Answer(answer);
        Assert.Equal(1, w.Count("Google Mobile Ads consent updated."));
        // Checked with no pump after the answer: both networks start inside the callback, or
        // neither does. The update message above is logged even when the form is closed
        // unanswered.
        Assert.Equal(adsStart ? (1, 1) : (0, 0), Inits(w));
        double took = UntilMenu(w);
        Assert.InRange(took, adsStart ? 5.0 : 1.5, adsStart ? 5.1 : 1.6);
        // Runs well past the menu so that a second, delayed load would be counted.
        w.Pump(6f);
        Assert.Equal(1, MenuLoads(w));
        Assert.Empty(w.Errors());
        Assert.Equal(adsStart ? ConsentStatus.Obtained : ConsentStatus.Required, consent.Status);
        Assert.Equal(answer, consent.Consented);
    }

    [Fact]
    public void Offline_without_stored_consent_the_menu_loads_without_ads()
    {
        using var w = new SdkWorld(Eea, online: false, game: true);
        double took = UntilMenu(w);
        // The failed check does not hold the player up: the menu takes the same short path as a
        // refusal to choose.
        Assert.InRange(took, 1.5, 1.6);
        Assert.Equal(new[] { "Failed to gather consent with error: Consent information could not be updated: the device is offline" }, w.Errors());
        Assert.Equal((0, 0), Inits(w));
        Assert.Empty(w.Engine.Sdk.Ads.LoadLog);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Consent_stored_by_an_earlier_launch_starts_the_networks_once_and_loads_the_menu_once(bool online)
    {
        // The directory carries the consent from one world to the next. The first world is
        // disposed before the second opens it, and the second is disposed on leaving the `try`,
        // before the directory is deleted.
        var dir = Directory.CreateTempSubdirectory("checkpoint-consent-").FullName;
        try
        {
            using (var first = new SdkWorld(Eea, dataDir: dir, game: true))
            {
                first.Pump(0.5f);
                first.Engine.Sdk.Consent.FormOnScreen!.Answer(true);
            }
            using var w = new SdkWorld(Eea, online: online, dataDir: dir, game: true);
            // True before a single frame has run, so it can only come from the stored answer.
            Assert.True(w.Engine.Sdk.Consent.CanRequestAds);
            w.Host.Step();
            Assert.Equal((1, 1), Inits(w));                    // before the consent check completes
            // Twelve seconds cover the end of the consent check, which is a second chance to start
            // the networks, and the menu load. Neither may happen twice.
            w.Pump(12f);
            Assert.Equal((1, 1), Inits(w));
            Assert.Equal(1, MenuLoads(w));
            Assert.Equal(1, MobAdsNetwork.instance!.MainMenuLoads);
            Assert.Null(w.Engine.Sdk.Consent.FormOnScreen);
            if (online) Assert.Equal(1, w.Count("Google Mobile Ads consent updated."));
            else Assert.Single(w.Errors(), l => l.StartsWith("Failed to gather consent with error: ", StringComparison.Ordinal));
            // One round of advance requests: a banner view each, not two.
            Assert.Equal(online ? 2 : 0, w.Engine.Sdk.Ads.LiveBanners.Count(b => b.IsLoaded));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_primary_network_ready_requests_every_kind_of_ad_in_order()
    {
        using var w = new SdkWorld(game: true);
        // Stops at the fifth request, before later reloads can add to the log and blur the order.
        Assert.True(w.Host.StepUntil(() => w.Engine.Sdk.Ads.LoadLog.Count == 5, 2f));
        var m = MobAdsNetwork.instance!;
        Assert.Equal(new[] { m.Admob_Banner, m.Admob_Custom_Banner, m.Admob_Interstitial1, m.Admob_Rewarded, m.AdmobAppOpen },
            w.Engine.Sdk.Ads.LoadLog);
        Assert.True(m.Engine.Sdk.Ads.RaiseAdEventsOnMainThread);
        Assert.Equal(m.UnityIdAndroid, w.Engine.Sdk.SecondaryAds.GameId);
        w.Pump(0.3f);
        Assert.NotNull(m.interstitial1);
        Assert.True(m.isRewardedAdLoaded);
        Assert.NotNull(m.appOpenAd);
        // The two load messages are for the secondary network's interstitial and rewarded
        // placements, which are requested once its initialisation completes.
        Assert.Equal(new[] { "UnityAds OnInitializationComplete", "UnityAds OnUnityAdsAdLoaded", "UnityAds OnUnityAdsAdLoaded" },
            w.Lines().Where(l => l.StartsWith("UnityAds", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("true")]
    [InlineData("false")]
    public void The_start_up_tries_an_app_open_ad_when_its_switch_allows(string openApp)
    {
        using var server = new LoopbackServer(body: $"{{\"openAppDisplay\":\"{openApp}\"}}");
        using var w = new SdkWorld(new() { ["remote_config_url"] = server.Url }, game: true);
        // The app-open attempt falls at about 4 s. Stopping at 3.9 s allows a check that the
        // switch has arrived, and the next 0.2 s cross that moment.
        w.Pump(3.9f);
        Assert.True(ByteBrewConnection.instance!.connectionBuild);
        int loads = w.Engine.Sdk.Ads.LoadLog.Count;
        w.Pump(0.2f);
        bool on = openApp == "true";
        Assert.Equal(on, w.Engine.Sdk.Screen.FullScreen?.Kind == FullScreenKind.AppOpen);
        Assert.Equal(on ? 1 : 0, w.Engine.AnalyticsLog.All().Count(e => e.Name == "Admob_OpenApp_Displayed"));
        // The attempt itself requests nothing, whether the ad is shown or held back by its switch.
        Assert.Equal(loads, w.Engine.Sdk.Ads.LoadLog.Count);
        UntilMenu(w);
        // The total stays at about 5 s in both cases, so an open ad does not delay the menu.
        Assert.InRange(w.Engine.Time.RealTime, 5.0, 5.2);
        Assert.Equal(on, w.Engine.Sdk.Screen.FullScreen != null);   // the ad stays over the menu until closed
    }

    [Theory]
    [InlineData("true")]
    [InlineData("false")]
    public void The_remote_switches_turn_every_kind_of_ad_on_and_off_on_screen(string value)
    {
        using var server = new LoopbackServer(body: $"{{\"bannerDisplay\":\"{value}\",\"customBannerDisplay\":\"{value}\"," +
                                                    $"\"interstitialDisplay\":\"{value}\",\"openAppDisplay\":\"{value}\"}}");
        // Ads take longer to load than the configuration takes to arrive, as with the default latency.
        using var w = new SdkWorld(new() { ["remote_config_url"] = server.Url, ["ads_load_seconds"] = "2" }, game: true);
        bool on = value == "true";
        // With loads taking 2 s, the banners finish after the switches are known. By 3 s both are
        // loaded, and only the switch decides whether they are visible.
        w.Pump(3f);
        var m = MobAdsNetwork.instance!;
        Assert.True(m.bannerView!.IsLoaded && m.customBannerView!.IsLoaded);
        Assert.Equal((on, on), (m.bannerView.IsVisible, m.customBannerView.IsVisible));
        // Takes the clock to 4.1 s, just past the app-open attempt.
        w.Pump(1.1f);
        Assert.Equal(on, w.Engine.Sdk.Screen.FullScreen?.Kind == FullScreenKind.AppOpen);
        // Clears the screen first, as an ad left open would block the interstitial below and make
        // an enabled switch look disabled.
        w.Engine.Sdk.Screen.FullScreen?.Close();
        m.ShowBanner();
        m.ShowCustomBanner();
        m.ShowInterstitial("Pause");
        Assert.Equal((on, on), (m.bannerView.IsVisible, m.customBannerView.IsVisible));
        Assert.Equal(on, w.Engine.Sdk.Screen.FullScreen?.Kind == FullScreenKind.Interstitial);
        // The banners are drawn on the screen's interface: visible ones are in the draw list.
        var drawn = w.Engine.Ui.BuildDrawList().Where(c => c.Object.Parent?.Name == "AdBanners").Select(c => c.Object).Distinct().Count();
        // Duplicates are removed because one banner object can add several entries to the draw
        // list.
        Assert.Equal(on ? 2 : 0, drawn);
    }

    [Fact]
    public void Without_a_consent_controller_no_ad_is_requested_and_the_menu_still_loads()
    {
        // This world is built without the game's own start-up, so the mediator stands alone with
        // nothing to gather consent.
        using var w = new SdkWorld();
        new SceneObject(w.Engine, "Ads").AddComponent<MobAdsNetwork>();
        double took = UntilMenu(w);
        Assert.InRange(took, 1.5, 1.6);
        Assert.Equal(new[] { "MobAdsNetwork has no consent controller; no ads are requested" }, w.Errors());
        Assert.Equal((0, 0), Inits(w));
    }

    [Fact]
    public void A_build_without_the_main_menu_says_so_once_and_stays()
    {
        using var w = new SdkWorld(game: true, withMenu: false);
        // Eight seconds go beyond the usual 5 s, so a repeated attempt would add a second error to
        // the list.
        w.Pump(8f);
        Assert.Equal(new[] { "Scene '1_MainMenu' is not in the build; staying in '0_Startup'" }, w.Errors());
        Assert.Equal("0_Startup", w.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_consent_check_that_never_ends_gives_way_to_the_menu_without_ads_but_a_player_at_the_form_is_not_hurried()
    {
        // The consent information takes a minute to come: the start-up goes on without it.
        using (var w = new SdkWorld(new() { ["consent_update_seconds"] = "60" }, game: true))
        {
            // Stops half a second before the limit. What remains is 0.5 s of waiting plus the 1.5
            // s path without ads, so the menu is due after 2.0 s, checked as 1.95 to 2.1.
            w.Pump(MobAdsNetwork.ConsentTimeLimit - 0.5f);
            Assert.Equal("0_Startup", w.Engine.Scenes.ActiveScene.Name);
            double took = UntilMenu(w);
            Assert.InRange(took, 0.5 + 1.5 - 0.05, 0.5 + 1.5 + 0.1);
            Assert.Equal(new[] { "Consent gathering did not finish within 10 s; the menu loads without ads" }, w.Errors());
            Assert.Equal((0, 0), Inits(w));
            // About 71 s have passed by the end, so the answer due at 60 s has arrived. It must
            // not start the networks' menu path a second time.
            w.Pump(60f);                                      // the late answer changes nothing
            Assert.Equal(1, MenuLoads(w));
        }
        // The form is up for half a minute: the start-up waits for the player's answer.
        using (var w = new SdkWorld(Eea, game: true))
        {
            // Three times the 10 s limit. The limit covers waiting for the consent information,
            // not the time a player spends on an open form, so no error is logged.
            w.Pump(30f);
            Assert.NotNull(w.Engine.Sdk.Consent.FormOnScreen);
            Assert.Equal(0, MenuLoads(w));
            w.Engine.Sdk.Consent.FormOnScreen!.Answer(true);
            UntilMenu(w);
            Assert.Empty(w.Errors());
        }
    }
}
