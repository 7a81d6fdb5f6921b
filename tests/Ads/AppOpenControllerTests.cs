/*
 * Drives one app-open ad controller through simulated SDK time, from the hold before consent is
 * settled to the new request after an ad closes. The Controller helper builds the world and the
 * component; a test then pumps time so that loads can finish, and reads the load log, the
 * full-screen slot and the engine log. Tests that compare exact log lines after a show first move
 * Mark to the log's next number, leaving set-up lines out.
 */
using Checkpoint.Game.Ads;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Consent;
using Checkpoint.Platform.Sdk;
using Checkpoint.Tests.Sdk;

namespace Checkpoint.Tests.Ads;

/// <summary>The stand-alone app-open ad controller.</summary>
public class AppOpenControllerTests
{
    /// <summary>
    /// Consent is settled before the component is added, and only one step follows. The load log is
    /// still empty on return, so tests that need an ad pump another 0.3 s.
    /// </summary>
    private static (SdkWorld, AppOpenAdController) Controller(Dictionary<string, string>? settings = null, bool consentSettled = true)
    {
        var w = new SdkWorld(settings);
        if (consentSettled)
        {
            w.Engine.Sdk.Consent.RequestConsentInfoUpdate(ConsentController.RequestParameters(w.Engine), _ => { });
            w.Pump(0.05f);
        }
        var c = new SceneObject(w.Engine, "AppOpen").AddComponent<AppOpenAdController>();
        w.Host.Step();
        return (w, c);
    }

    [Fact]
    public void Before_consent_is_settled_nothing_is_initialised_requested_or_shown()
    {
        var (w, c) = Controller(consentSettled: false);
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the world when the test ends.
        using var _ = w;
        w.Pump(1f);
        c.LoadAppOpenAd();
        c.ShowAppOpenAd();
        Assert.Equal(0, w.Engine.Sdk.Ads.InitializeCount);
        Assert.Empty(w.Engine.Sdk.Ads.LoadLog);
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
    }

    [Fact]
    public void Showing_before_the_first_load_completes_logs_an_error_and_loads_nothing()
    {
        var (w, c) = Controller();
        using var _ = w;
        w.Mark = w.Engine.Log.NextSeq;
        c.ShowAppOpenAd();
        Assert.Equal(new[] { "App open ad is not ready yet." }, w.Errors());
        // The failed show must not start a load itself, so the log stays empty.
        Assert.Empty(w.Engine.Sdk.Ads.LoadLog);
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
    }

    [Fact]
    public void After_the_shown_ad_closes_a_new_one_is_requested_at_once()
    {
        var (w, c) = Controller();
        using var _ = w;
        w.Pump(0.3f);
        Assert.True(c.IsAdAvailable);
        Assert.Equal(new[] { TestAdUnits.AppOpen }, w.Engine.Sdk.Ads.LoadLog);
        Assert.Contains(w.Lines(), l => l.StartsWith("App open ad loaded with response : { ResponseId: ", StringComparison.Ordinal));
        w.Mark = w.Engine.Log.NextSeq;
        c.ShowAppOpenAd();
        w.Host.Step();
        w.Engine.Sdk.Screen.FullScreen!.ClickAd();
        w.Engine.Sdk.Screen.FullScreen!.Close();
        // Nothing is pumped after Close, so the ad is dropped and the second request logged within
        // that call: 2 is the first load plus this one.
        Assert.False(c.IsAdAvailable);
        Assert.Equal(2, w.Engine.Sdk.Ads.LoadLog.Count);
        Assert.Equal(new[]
        {
            "Showing app open ad.", "App open ad full screen content opened.", "App open ad recorded an impression.",
            "App open ad paid 8000 USD.", "App open ad was clicked.", "App open ad full screen content closed.", "Loading the app open ad.",
        }, w.Lines());
        w.Pump(0.3f);
        Assert.True(c.IsAdAvailable);
    }

    [Fact]
    public void A_failed_load_is_logged_and_not_retried()
    {
        var (w, c) = Controller(new() { ["ads_fill_rate"] = "0" });
        using var _ = w;
        w.Pump(1f);
        Assert.False(c.IsAdAvailable);
        Assert.Equal(new[] { "app open ad failed to load an ad with error : No fill: no ad is available for this request (code 3)" }, w.Errors());
        // One second is over three times the 0.3 s that suffices for a successful load, so a
        // single entry means no retry followed in that time.
        Assert.Single(w.Engine.Sdk.Ads.LoadLog);
    }

    [Fact]
    public void The_controller_and_the_mediator_each_start_the_network_and_hold_their_own_ad()
    {
        var (w, m) = MediatorFullScreenTests.Started();
        using var _ = w;
        var c = new SceneObject(w.Engine, "AppOpen").AddComponent<AppOpenAdController>();
        w.Pump(0.3f);
        // One start comes from the mediator and one from the controller; neither reuses the
        // other's.
        Assert.Equal(2, w.Engine.Sdk.Ads.InitializeCount);
        Assert.NotNull(m.appOpenAd);
        Assert.NotNull(c.appOpenAd);
        Assert.NotSame(m.appOpenAd, c.appOpenAd);
    }
}
