/*
 * Drives the mediator's full-screen ads through a whole game world, from the show call to the
 * close and the reload after it. `Started` runs the start-up and hands over a mediator whose ads
 * have had time to load; settings decide which network can fill. Tests then compare three records:
 * the ad on screen, the analytics events and the load requests, each counted from a position saved
 * beforehand. The flags `isAdRunning` and `isAdClosed` link the ad kinds, since a closed ad
 * affects the next return to the foreground. Callbacks run inside `Close`, while loads need pumped
 * time.
 */
using Checkpoint.Game.Ads;
using Checkpoint.Game.Analytics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Sdk;

namespace Checkpoint.Tests.Ads;

/// <summary>The mediator's interstitials, rewarded ads, app-open ads and the foreground rule.</summary>
public class MediatorFullScreenTests
{
    /// <summary>Runs the start-up to the main menu and closes the app-open ad it showed.</summary>
    internal static (SdkWorld World, MobAdsNetwork Mediator) Started(Dictionary<string, string>? settings = null)
    {
        // The start-up needs about 5 s to reach the menu, so 5.2 s is just past it. The close is
        // conditional because with a fill rate of 0 no app-open ad came up. The 0.3 s afterwards
        // let a replacement load, and moving the mark makes `Lines` return only what is logged
        // from here on. The caller disposes the world.
        var w = new SdkWorld(settings, game: true);
        w.Pump(5.2f);
        Assert.Equal(MobAdsNetwork.MainMenuScene, w.Engine.Scenes.ActiveScene.Name);
        w.Engine.Sdk.Screen.FullScreen?.Close();
        w.Pump(0.3f);
        w.Mark = w.Engine.Log.NextSeq;
        return (w, MobAdsNetwork.instance!);
    }

    /// <summary>
    /// Keeps only events named "ad", so app-open events, which have a name of their own, do not
    /// appear. Each becomes one line of text, in which a value with a space is quoted, as in
    /// location="Level Fail".
    /// </summary>
    private static List<string> AdEvents(SdkWorld w, long from)
        => w.Engine.AnalyticsLog.Since(from).Where(e => e.Name == "ad").Select(e => e.ToString()).ToList();

    /// <summary>
    /// Leaves the primary network without any ad while the secondary one fills each request. The
    /// dictionary is shared, so a test that needs other values copies it first.
    /// </summary>
    private static readonly Dictionary<string, string> NoPrimaryFill = new() { ["ads_fill_rate"] = "0", ["secondary_ads_fill_rate"] = "1" };

    [Fact]
    public void An_interstitial_from_the_primary_network_is_reported_and_replaced_only_after_it_closes()
    {
        var (w, m) = Started();
        using var _ = w;
        var ad = m.interstitial1!;
        Assert.NotNull(ad);
        long at = w.Engine.AnalyticsLog.NextSeq;
        // Taken before the show, so that a reload during the ad can be told from the one made on
        // closing.
        int loads = w.Engine.Sdk.Ads.LoadLog.Count;
        m.ShowInterstitial("Pause");
        Assert.True(m.isAdRunning);
        Assert.Equal(FullScreenKind.Interstitial, w.Engine.Sdk.Screen.FullScreen!.Kind);
        Assert.Equal(new[] { "ad type=Interstitial location=Pause id=0 provider=Admob" }, AdEvents(w, at));
        Assert.Contains("ByteBrew event : Admob Interstitial at Pause Displayed ", w.Lines());
        // A whole second passes with the ad up and the load count stays the same: the replacement
        // waits for the close.
        w.Pump(1f);
        Assert.Equal(loads, w.Engine.Sdk.Ads.LoadLog.Count);

        w.Engine.Sdk.Screen.FullScreen!.Close();
        Assert.Equal((false, true), (m.isAdRunning, m.isAdClosed));
        Assert.Contains("Interstitial ad1 full screen content closed.", w.Lines());
        // The request is made inside `Close`, before any time passes; the new ad object arrives
        // only after the pump below.
        Assert.Equal(m.Admob_Interstitial1, w.Engine.Sdk.Ads.LoadLog[^1]);
        w.Pump(0.2f);
        Assert.NotSame(ad, m.interstitial1);
        Assert.True(m.interstitial1!.CanShowAd());
    }

    [Fact]
    public void Without_a_primary_interstitial_the_secondary_placement_is_shown_and_reported_even_when_it_never_loaded()
    {
        // Both fill rates are 0, yet the secondary network is supported and initialises. That is
        // enough for the mediator to try its placement.
        var (w, m) = Started(new(NoPrimaryFill) { ["secondary_ads_fill_rate"] = "0" });
        using var _ = w;
        Assert.Null(m.interstitial1);
        Assert.True(w.Engine.Sdk.SecondaryAds.IsInitialized);
        long at = w.Engine.AnalyticsLog.NextSeq;
        int loads = w.Engine.Sdk.Ads.LoadLog.Count;
        m.ShowInterstitial("Level Fail");
        // The event is logged by the show call itself, before the network has answered. The
        // failure comes back only in the pump below, so a reported ad is not proof of a displayed
        // one.
        Assert.Equal(new[] { "ad type=Interstitial location=\"Level Fail\" id=0 provider=Unity" }, AdEvents(w, at));
        Assert.Equal(loads + 1, w.Engine.Sdk.Ads.LoadLog.Count);       // a primary one is requested at once
        // For the secondary network this flag is set as soon as the show is attempted, not when an
        // ad closes.
        Assert.True(m.isAdClosed);
        w.Pump(0.05f);
        Assert.Contains("UnityAds OnUnityAdsShowFailure", w.Lines());
        Assert.False(m.isAdRunning);
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
    }

    [Fact]
    public void A_loaded_secondary_interstitial_is_shown_and_reloaded_after_it_completes()
    {
        var (w, m) = Started(NoPrimaryFill);
        using var _ = w;
        m.ShowInterstitial("After 2 Car Checking");
        // No pump comes before this check, so the start callback has to run within the show call.
        Assert.Contains("UnityAds OnUnityAdsShowStart", w.Lines());
        Assert.True(m.isAdRunning);
        var view = w.Engine.Sdk.Screen.FullScreen!;
        Assert.Equal(SecondaryAdNetwork.Name, view.Network);
        view.Close();
        // Comparing the whole filtered list also catches a completion that is reported twice.
        Assert.Equal(new[] { "UnityAds OnUnityAdsShowComplete" }, w.Lines().Where(l => l.Contains("ShowComplete")));
        Assert.Equal((false, true), (m.isAdRunning, m.isAdClosed));
        // Completion asks for the same placement again, so the next show has an ad to use.
        Assert.Equal(m.InterstitialPlacementId, w.Engine.Sdk.SecondaryAds.LoadLog[^1]);
    }

    [Fact]
    public void With_neither_network_ready_nothing_is_shown_and_both_are_asked_to_load()
    {
        // An unsupported secondary network differs from one with no fill: its placement is not
        // tried, so no event is logged.
        using var w = new SdkWorld(new() { ["ads_fill_rate"] = "0", ["secondary_ads_supported"] = "false" }, game: true);
        w.Pump(5.2f);
        var m = MobAdsNetwork.instance!;
        w.Mark = w.Engine.Log.NextSeq;
        long at = w.Engine.AnalyticsLog.NextSeq;
        int primary = w.Engine.Sdk.Ads.LoadLog.Count, secondary = w.Engine.Sdk.SecondaryAds.LoadLog.Count;
        m.ShowInterstitial("Level Selection");
        // The search text matches the logged message letter for letter, including its spelling.
        Assert.Equal(1, w.Count("No Interstital was Loaded"));
        Assert.Empty(AdEvents(w, at));
        // Skipping the earlier entries and taking a single one proves exactly one new request; the
        // primary network is checked the same way.
        Assert.Equal(m.InterstitialPlacementId, w.Engine.Sdk.SecondaryAds.LoadLog.Skip(secondary).Single());
        Assert.Equal(m.Admob_Interstitial1, w.Engine.Sdk.Ads.LoadLog.Skip(primary).Single());
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
    }

    [Fact]
    public void The_interstitial_switch_off_shows_loads_and_logs_nothing()
    {
        // The server must be running before the world starts, since the configuration is fetched
        // during start-up. Being declared first, it is also disposed last.
        using var server = new LoopbackServer(body: "{\"interstitialDisplay\":\"false\"}");
        var (w, m) = Started(new() { ["remote_config_url"] = server.Url });
        using var _ = w;
        // Makes sure the switch has really arrived. An interstitial is allowed without it, so a
        // failed fetch would otherwise look like a faulty switch.
        Assert.True(ByteBrewConnection.instance!.connectionBuild);
        int loads = w.Engine.Sdk.Ads.LoadLog.Count;
        long at = w.Engine.AnalyticsLog.NextSeq;
        m.ShowInterstitial("Pause");
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
        Assert.Empty(AdEvents(w, at));
        Assert.Equal(loads, w.Engine.Sdk.Ads.LoadLog.Count);
        Assert.Empty(w.Lines());
    }

    [Fact]
    public void A_primary_rewarded_ad_grants_the_reward_only_when_watched_to_its_end()
    {
        var (w, m) = Started();
        using var _ = w;
        int success = 0, fail = 0, closed = 0;
        long at = w.Engine.AnalyticsLog.NextSeq;

        // Closed early: no reward and no event; only the closed handler runs.
        m.ShowRewardedAd(() => success++, () => fail++, "Coins Adding Reward", () => closed++);
        Assert.True(m.isAdRunning);
        // 0.2 s is short of the ad's end, whereas the 0.6 s used further down is enough to earn
        // the reward.
        w.Pump(0.2f);
        w.Engine.Sdk.Screen.FullScreen!.Close();
        Assert.Equal((0, 0, 1), (success, fail, closed));
        Assert.Empty(AdEvents(w, at));
        Assert.Contains("Rewarded ad full screen content closed.", w.Lines());

        // Asked again while the replacement loads: nothing is shown, and the caller hears so.
        Assert.True(m.isRewardedAdLoaded);
        m.ShowRewardedAd(() => success++, () => fail++, "Coins Adding Reward", () => closed++);
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
        Assert.Equal((0, 1, 1), (success, fail, closed));

        // Watched to the end: success once, then the event; closing it afterwards is no early close.
        w.Pump(0.2f);
        m.ShowRewardedAd(() => success++, () => fail++, "Skip Car Checking", () => closed++);
        w.Pump(0.6f);
        Assert.True(w.Engine.Sdk.Screen.FullScreen!.RewardEarned);
        // Success has already run while the ad is still on screen, because the primary network
        // grants the reward at the end of playback and not on closing.
        Assert.Equal((1, 1, 1), (success, fail, closed));
        // The saved position lies before all three attempts, so this one event also shows that the
        // early close and the failed request logged none.
        Assert.Equal(new[] { "ad type=Reward location=\"Skip Car Checking\" id=0 provider=Admob" }, AdEvents(w, at));
        w.Engine.Sdk.Screen.FullScreen!.Close();
        Assert.Equal((1, 1, 1), (success, fail, closed));
    }

    [Fact]
    public void When_neither_network_has_a_rewarded_ad_the_fail_callback_runs_at_once()
    {
        using var w = new SdkWorld(new() { ["ads_fill_rate"] = "0", ["secondary_ads_supported"] = "false" }, game: true);
        w.Pump(5.2f);
        var m = MobAdsNetwork.instance!;
        int success = 0, fail = 0, loads = w.Engine.Sdk.Ads.LoadLog.Count;
        // The closed handler is optional and left out here. Nothing is pumped before the check, so
        // the fail callback must run inside the call.
        m.ShowRewardedAd(() => success++, () => fail++, "Coins Adding Reward");
        Assert.Equal((0, 1), (success, fail));
        Assert.Equal(m.Admob_Rewarded, w.Engine.Sdk.Ads.LoadLog.Skip(loads).Single());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_secondary_rewarded_ad_grants_the_reward_even_when_skipped(bool watchToEnd)
    {
        var (w, m) = Started(NoPrimaryFill);
        using var _ = w;
        Assert.False(m.isRewardedAdLoaded);
        int success = 0, fail = 0;
        long at = w.Engine.AnalyticsLog.NextSeq;
        m.ShowRewardedAd(() => success++, () => fail++, "Skip Car Checking");
        Assert.True(m.isAdClosed);
        // 0.6 s plays the ad to its end, while 0.1 s leaves it unfinished and the close below
        // skips it.
        w.Pump(watchToEnd ? 0.6f : 0.1f);
        Assert.Equal(watchToEnd, w.Engine.Sdk.Screen.FullScreen!.RewardEarned);
        // Even a fully watched ad has granted nothing yet. Unlike the primary network, the reward
        // comes with the completion callback on closing, whether or not the end was reached.
        Assert.Equal(0, success);
        w.Engine.Sdk.Screen.FullScreen!.Close();
        Assert.Equal((1, 0), (success, fail));
        Assert.Equal(new[] { "ad type=Reward location=\"Skip Car Checking\" id=0 provider=Unity" }, AdEvents(w, at));
        Assert.Equal(m.RewardedPlacementId, w.Engine.Sdk.SecondaryAds.LoadLog[^1]);
    }

    [Fact]
    public void After_a_full_screen_ad_one_return_to_the_foreground_shows_no_app_open_ad()
    {
        // The setting turns on app-open ads for returns to the foreground. The flow is: closing an
        // ad sets `isAdClosed`, the next return clears it and shows nothing, and the one after
        // that may show an ad. This keeps the return caused by the ad itself from bringing up
        // another.
        var (w, m) = Started(new() { ["app_open_required"] = "true" });
        using var _ = w;
        Assert.True(m.AppOpenRequired);
        m.ShowInterstitial("Pause");
        w.Engine.SendApplicationPause(false);                 // while the ad is up: nothing
        Assert.Equal(FullScreenKind.Interstitial, w.Engine.Sdk.Screen.FullScreen!.Kind);
        w.Engine.Sdk.Screen.FullScreen!.Close();
        // Saved after the interstitial has closed, so that only the app-open event can follow.
        long at = w.Engine.AnalyticsLog.NextSeq;

        w.Engine.SendApplicationPause(true);                  // going to the background: nothing
        w.Engine.SendApplicationPause(false);                 // swallowed
        Assert.False(m.isAdClosed);
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);

        w.Engine.SendApplicationPause(false);                 // the next one shows the app-open ad
        Assert.Equal(FullScreenKind.AppOpen, w.Engine.Sdk.Screen.FullScreen!.Kind);
        Assert.True(m.isAppOpenRunning);
        Assert.Equal(new[] { "Admob_OpenApp_Displayed" }, w.Engine.AnalyticsLog.Since(at).Select(e => e.Name));
        var shown = w.Engine.Sdk.Screen.FullScreen!;
        w.Engine.SendApplicationPause(false);                 // while it is up: nothing more
        Assert.Same(shown, w.Engine.Sdk.Screen.FullScreen);
        shown.Close();
        Assert.False(m.isAppOpenRunning);
        Assert.Contains("App open ad full screen content closed.", w.Lines());
    }

    [Fact]
    public void The_app_open_ad_asked_for_while_another_full_screen_ad_is_up_waits_quietly()
    {
        var (w, m) = Started();
        using var _ = w;
        m.ShowInterstitial("Pause");
        var up = w.Engine.Sdk.Screen.FullScreen!;
        m.ShowAppOpenAd();                                     // the start-up's own request, late
        w.Pump(0.2f);
        Assert.Same(up, w.Engine.Sdk.Screen.FullScreen);
        // Looks through the whole log, start-up included: a refused request must not be recorded
        // as an error.
        Assert.DoesNotContain(w.Engine.Log.All(), l => l.IsError);
        up.Close();
        // No time is pumped before the check, so the refused request did not use up the loaded ad.
        m.ShowAppOpenAd();                                     // once it is gone, the app-open ad shows
        Assert.Equal(FullScreenKind.AppOpen, w.Engine.Sdk.Screen.FullScreen!.Kind);
    }

    [Fact]
    public void Without_app_open_required_a_return_to_the_foreground_shows_nothing()
    {
        var (w, m) = Started();
        using var _ = w;
        // An ad is ready, so its absence below comes from the setting and not from a missing load.
        Assert.NotNull(m.appOpenAd);
        // Two returns are sent because the first could be swallowed after an earlier ad; the
        // second could not.
        w.Engine.SendApplicationPause(false);
        w.Engine.SendApplicationPause(false);
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
    }

    [Fact]
    public void App_open_ads_log_their_events_and_a_missing_one_is_requested()
    {
        var (w, m) = Started(new() { ["ads_fill_rate"] = "0" });
        using var _ = w;
        Assert.Null(m.appOpenAd);
        // The failed load happened during start-up, before the mark, so the full log is searched
        // instead of `Lines`.
        Assert.Contains(w.Engine.Log.All(), l => l.IsError && l.Text.StartsWith("app open ad failed to load an ad with error : No fill", StringComparison.Ordinal));
        int loads = w.Engine.Sdk.Ads.LoadLog.Count;
        m.ShowAppOpenAd();
        Assert.Equal(new[] { "App open ad is not ready yet." }, w.Lines());
        Assert.Equal(m.AdmobAppOpen, w.Engine.Sdk.Ads.LoadLog.Skip(loads).Single());
    }

    [Fact]
    public void An_ad_on_screen_keeps_input_from_the_game_behind_it()
    {
        var (w, m) = Started();
        using var _ = w;
        var canvas = new SceneObject(w.Engine, "GameCanvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject(w.Engine, "PlayBtn", canvas);
        o.AddComponent<UiRect>().Size = new System.Numerics.Vector2(300, 100);
        o.AddComponent<Image>();
        int clicks = 0;
        var play = o.AddComponent<Button>().OnClick(() => clicks++);
        var keys = new SceneObject(w.Engine, "Keys").AddComponent<KeyWatcher>();
        // One frame lays out the button and makes it reachable. Without this starting check, an
        // unreachable button later on would prove nothing.
        w.Host.Step();
        Assert.True(w.Engine.Ui.IsReachable(play));

        m.ShowInterstitial("Pause");
        Assert.False(w.Engine.Ui.IsReachable(play));
        var input = w.Engine.Input;
        input.SetPointer(play.Rect.Screen.Center);
        input.SetMouseButton(MouseButton.Left, true);
        input.SetKey(Key.Escape, true);
        // Press and release fall in separate frames, which is what would make up a click if the
        // button could receive it.
        w.Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        input.SetKey(Key.Escape, false);
        w.Host.Step();
        Assert.Equal((0, 0), (clicks, keys.Presses));
        // Compared at the end to show that frames went on being counted, so the game was shielded
        // from input and not halted.
        long frames = w.Engine.Time.FrameCount;

        // The close button takes the click; the game behind does not see it.
        var reachable = w.Engine.Ui.ReachableButtons();
        // The buttons that can be reached all belong to the modal canvas, so the ad is the only
        // target left.
        Assert.All(reachable, b => Assert.Same(w.Engine.Ui.ModalCanvas, b.GetComponentInParent<Canvas>()));
        var close = reachable.Single(b => b.Label == "Close");
        input.SetPointer(close.Rect.Screen.Center);
        input.SetMouseButton(MouseButton.Left, true);
        w.Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        w.Host.Step();
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
        // The release that closes the ad must not reach the game in that same frame, or a tap on
        // Close would also act on whatever lies behind it.
        Assert.Equal(0, keys.MouseReleases);
        Assert.True(w.Engine.Time.FrameCount > frames);
        Assert.True(w.Engine.Ui.IsReachable(play));
    }

    /// <summary>
    /// Polls input once a frame, as a game component would, and so notices keys and releases that
    /// do not go through a button.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public int Presses, MouseReleases;

        protected internal override void OnFrame()
        {
            if (Engine.Input.WasPressed(Key.Escape)) Presses++;
            if (Engine.Input.WasReleased(MouseButton.Left)) MouseReleases++;
        }
    }
}
