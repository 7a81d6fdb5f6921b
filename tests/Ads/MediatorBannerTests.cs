/*
 * Checks banner handling by calling the mediator directly, with no start-up scene to request ads
 * first. A test builds a world through `Bare`, steps the host once, makes its calls and pumps
 * simulated time so that pending loads can finish. A banner has two separate pieces of state, the
 * wanted status and the view, and most checks here compare the two. The remote switches are plain
 * fields on the connection component, so a test sets them by hand. The caller of `Bare` owns the
 * world and disposes it.
 */
using Checkpoint.Game.Ads;
using Checkpoint.Game.Analytics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk.Consent;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Sdk;

namespace Checkpoint.Tests.Ads;

/// <summary>The mediator's banners, their switches, rate-us and its single instance.</summary>
public class MediatorBannerTests
{
    /// <summary>A mediator on its own (no start-up), with the remote switches present and consent not required.</summary>
    private static (SdkWorld, MobAdsNetwork, ByteBrewConnection) Bare()
    {
        var w = new SdkWorld();
        // Consent has to be settled before the mediator exists, because it requests no ads without
        // it. The request completes only as time passes, hence the short pump before the check.
        w.Engine.Sdk.Consent.RequestConsentInfoUpdate(ConsentController.RequestParameters(w.Engine), _ => { });
        w.Pump(0.05f);
        Assert.True(w.Engine.Sdk.Consent.CanRequestAds);
        var m = new SceneObject(w.Engine, "Ads").AddComponent<MobAdsNetwork>();
        var c = new SceneObject(w.Engine, "Switches").AddComponent<ByteBrewConnection>();
        return (w, m, c);
    }

    private static void SwitchesFetched(ByteBrewConnection c, string banner, string custom)
    {
        // Marks the configuration as arrived; until then the switches hold nothing back, as the
        // tests that skip this call show. The values are text, and both "false" and "False" count
        // as off.
        c.connectionBuild = true;
        c.BannerHandler = banner;
        c.CustomBannerHandler = custom;
    }

    [Fact]
    public void A_show_while_the_switch_is_off_changes_nothing()
    {
        var (w, m, c) = Bare();
        using var _ = w;
        w.Host.Step();
        SwitchesFetched(c, "false", "False");
        m.HideBanner();
        m.ShowBanner();
        m.ShowCustomBanner();
        // The two statuses differ because only the main banner was hidden. Its blocked show leaves
        // Hide in place, while the custom banner still has the Show it started with.
        Assert.Equal((BannerStatus.Hide, BannerStatus.Show), (m.statusOfBanner, m.statusOfCustomBanner));
        Assert.Null(m.bannerView);
        Assert.Null(m.customBannerView);
        Assert.Empty(w.Engine.Sdk.Ads.LoadLog);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_banner_that_loads_takes_the_wanted_state_of_that_moment(bool hideWhileLoading)
    {
        var (w, m, _) = Bare();
        using var __ = w;
        w.Host.Step();
        m.ShowBanner();                                     // no view yet: one is requested
        var view = m.bannerView!;
        Assert.False(view.IsVisible);
        // Hiding during the load only changes the status, which is read again when the load
        // completes. A view that simply appeared on loading would fail the `true` case.
        if (hideWhileLoading) m.HideBanner();
        w.Pump(0.2f);
        Assert.True(view.IsLoaded);
        Assert.Equal(!hideWhileLoading, view.IsVisible);
        Assert.Equal(hideWhileLoading ? BannerStatus.Hide : BannerStatus.Show, m.statusOfBanner);

        // The same view comes back on the next show; nothing is reloaded.
        m.HideBanner();
        Assert.False(view.IsVisible);
        m.ShowBanner();
        Assert.Same(view, m.bannerView);
        Assert.True(view.IsVisible);
        Assert.Equal(1, view.LoadCount);
    }

    [Fact]
    public void The_custom_banner_follows_its_own_state_and_switch()
    {
        var (w, m, c) = Bare();
        using var _ = w;
        w.Host.Step();
        // No show call is needed here: the status starts as Show, so a requested banner appears
        // once loaded.
        m.RequestBanner();
        m.RequestCustomBanner();
        w.Pump(0.2f);
        Assert.True(m.bannerView!.IsVisible);
        Assert.True(m.customBannerView!.IsVisible);
        Assert.Equal(AdSize.MediumRectangle, m.customBannerView.Size);
        m.HideCustomBanner();
        Assert.Equal((true, false), (m.bannerView.IsVisible, m.customBannerView.IsVisible));
        // The main switch stays on, so a mix-up of the two switches would let the custom banner
        // through.
        SwitchesFetched(c, "true", "false");
        m.ShowCustomBanner();
        Assert.False(m.customBannerView.IsVisible);
        Assert.Equal(BannerStatus.Hide, m.statusOfCustomBanner);
    }

    [Theory]
    [InlineData(AdSizes.Banner, 320, false)]
    [InlineData(AdSizes.SmartBanner, 0, true)]
    [InlineData((AdSizes)5, 0, true)]
    public void The_banner_type_chooses_the_size(AdSizes type, int width, bool fullWidth)
    {
        var (w, m, _) = Bare();
        using var __ = w;
        // Type and position are set before the request, which builds the view from them. The
        // undefined value 5 gives the same result as SmartBanner: width 0 and the full-width flag.
        m._bannerType = type;
        m._bannerPosition = BannerPosition.BottomRight;
        w.Host.Step();
        m.RequestBanner();
        w.Pump(0.2f);
        var view = m.bannerView!;
        Assert.Equal((width, fullWidth, BannerPosition.BottomRight), (view.Size.Width, view.Size.FullWidth, view.Position));
        var rect = view.Drawn!.GetComponent<UiRect>()!.Screen;
        Assert.Equal(w.Engine.Device.ScreenHeight, rect.Y + rect.Height, 1);   // on the bottom edge
        Assert.Equal(w.Engine.Device.ScreenWidth, rect.X + rect.Width, 1);     // on the right edge
        // A full-width banner touches both side edges, so it meets the right-edge check above and
        // also starts at 0. The 320 wide one starts further right.
        Assert.Equal(fullWidth, rect.X < 1);
    }

    [Fact]
    public void A_new_request_replaces_the_view_and_remove_keeps_the_destroyed_one()
    {
        var (w, m, _) = Bare();
        using var __ = w;
        w.Host.Step();
        m.RequestBanner();
        w.Pump(0.2f);
        var first = m.bannerView!;
        // The old view is destroyed inside this call, before its replacement has loaded, so two
        // banners are not live at once.
        m.RequestBanner();
        Assert.True(first.IsDestroyed);
        w.Pump(0.2f);
        Assert.Single(w.Engine.Sdk.Ads.LiveBanners);
        // Removing destroys the view but leaves it in the field. The show that follows finds a
        // view there and requests no new one, which is why no live banner remains.
        m.RemoveBanner();
        Assert.True(m.bannerView!.IsDestroyed);
        m.ShowBanner();                                   // a destroyed view stays gone
        Assert.False(m.bannerView.IsVisible);
        Assert.Empty(w.Engine.Sdk.Ads.LiveBanners);
    }

    [Fact]
    public void A_second_mediator_destroys_itself()
    {
        var (w, m, _) = Bare();
        using var __ = w;
        var second = new SceneObject(w.Engine, "Ads2").AddComponent<MobAdsNetwork>();
        w.Host.Step();
        // Changing the scene shows that the first mediator outlives the scene it was made in,
        // while the later one is gone.
        w.Engine.Scenes.LoadNow("Empty");
        Assert.Same(m, MobAdsNetwork.instance);
        Assert.True(second.IsDestroyed);
        Assert.False(m.IsDestroyed);
    }

    [Theory]
    [InlineData(null, "com.checkpoint.game", "https://play.google.com/store/apps/details?id=com.checkpoint.game")]
    [InlineData("https://store.example.org/", "com.a b&c", "https://store.example.org/store/apps/details?id=com.a%20b%26c")]
    [InlineData("market:", "com.checkpoint.game", null)]
    public void Rate_us_reports_the_tap_and_opens_the_store_web_page(string? host, string package, string? opened)
    {
        var settings = new Dictionary<string, string>();
        // Without the setting the default store address applies. A trailing slash on the host is
        // not doubled, and the package name is escaped: "com.a b&c" becomes "com.a%20b%26c".
        if (host != null) settings["store_host"] = host;
        using var w = new SdkWorld(settings);
        var m = new SceneObject(w.Engine, "Ads").AddComponent<MobAdsNetwork>();
        new SceneObject(w.Engine, "ByteBrew").AddComponent<ByteBrewAnalytics>();
        m.PackageName = package;
        w.Host.Step();
        // Remembers the log position so that events from the first step are not counted.
        long at = w.Engine.AnalyticsLog.NextSeq;
        m.RateUs();
        Assert.Equal("Rateus_Pressed", w.Engine.AnalyticsLog.Since(at).Single().Name);
        // The "market:" host opens nothing, yet the tap has been reported all the same.
        Assert.Equal(opened == null ? Array.Empty<string>() : [opened], w.Engine.Device.OpenedUrls);
    }
}
