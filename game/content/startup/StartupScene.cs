/*
 * Builds the first scene in code and fills in the settings of the ad mediator that lives in it.
 * Build is the entry point: it resets the rendering settings, draws the splash, then creates the
 * objects for ads, analytics and the back key. Configure copies values into a mediator it is given
 * and leaves linking the consent controller to Build. Splash passes no reference to or from those
 * services; its progress bar is handed to a LoadingProgress component.
 */
using System.Numerics;
using Checkpoint.Game.Ads;
using Checkpoint.Game.Analytics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk.Consent;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Startup;

/// <summary>
/// The start-up scene, first in the build: a splash while the ad mediator checks consent and
/// starts the ad networks, then the main menu. It holds the services that live for the whole
/// run: the ad mediator with its consent controller, the remote switches and the analytics
/// reporter. Their build settings (ad units, the secondary game identifier, banner sizes and
/// positions) come from settings.json.
/// </summary>
public static class StartupScene
{
    public const string Name = "0_Startup";

    public static void Build(Engine engine)
    {
        engine.Rendering.ResetSettings();
        Splash();

        var ads = new SceneObject("AdsManager");
        var consent = ads.AddComponent<ConsentController>();
        var mediator = ads.AddComponent<MobAdsNetwork>();
        Configure(mediator, engine.Settings, engine.Device.AppIdentifier);
        mediator._consentController = consent;

        var services = new SceneObject("ByteBrew");
        services.AddComponent<ByteBrewConnection>();
        services.AddComponent<ByteBrewAnalytics>().myType = GameType.Game3D;

        // The splash has nothing to go back to: Escape (the back key) leaves the game here.
        new SceneObject("GameControl").AddComponent<GameControl>();
    }

    /// <summary>The mediator's scene settings from the build settings.</summary>
    public static void Configure(MobAdsNetwork m, GameSettings s, string appIdentifier)
    {
        // The package name comes from the caller, and Build passes the device's identifier, so no
        // settings key changes it here.
        m.PackageName = appIdentifier;
        m.UnityIdAndroid = s.GetString("secondary_game_id", "5000001");
        m.TestMode = s.GetBool("secondary_test_mode", false);
        // Where the mediator's own field is the fallback, as here, a missing key leaves the field
        // as it was. The reads with a literal fallback, such as false for app_open_required,
        // overwrite the field even when the key is missing.
        m.RewardedPlacementId = s.GetString("secondary_rewarded_placement", m.RewardedPlacementId);
        m.InterstitialPlacementId = s.GetString("secondary_interstitial_placement", m.InterstitialPlacementId);
        m.Admob_Banner = s.GetString("ad_unit_banner", m.Admob_Banner);
        m.Admob_Custom_Banner = s.GetString("ad_unit_custom_banner", m.Admob_Custom_Banner);
        m.Admob_Interstitial1 = s.GetString("ad_unit_interstitial", m.Admob_Interstitial1);
        m.Admob_Rewarded = s.GetString("ad_unit_rewarded", m.Admob_Rewarded);
        m.AdmobAppOpen = s.GetString("ad_unit_app_open", m.AdmobAppOpen);
        m.AppOpenRequired = s.GetBool("app_open_required", false);
        // Enum.Parse throws on a name the enum does not have, so GetChoice is given the enum's own
        // names as choices and nameof for the default. Renaming a member therefore also changes
        // the text that settings.json has to hold.
        m._bannerType = Enum.Parse<AdSizes>(s.GetChoice("banner_type", nameof(AdSizes.Banner), Enum.GetNames<AdSizes>()));
        m._bannerPosition = Enum.Parse<BannerPosition>(s.GetChoice("banner_position", nameof(BannerPosition.Top), Enum.GetNames<BannerPosition>()));
        m._customBannerPosition = Enum.Parse<BannerPosition>(s.GetChoice("custom_banner_position", nameof(BannerPosition.BottomLeft), Enum.GetNames<BannerPosition>()));
    }

    private static void Splash()
    {
        var canvas = UiKit.Canvas("Canvas");
        var bg = UiKit.Fill(canvas, "Background");
        bg.AddComponent<Image>().Color = new Color(0.04f, 0.08f, 0.17f);
        var band = UiKit.Group(canvas, "Band", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(0, 230));
        var br = band.GetComponent<UiRect>()!;
        // The band is created with width 0; spreading its anchors from 0 to 1 makes it span the
        // canvas, while 0.5 for both vertical anchors keeps its height at 230.
        br.AnchorMin = new Vector2(0, 0.5f); br.AnchorMax = new Vector2(1, 0.5f);
        band.AddComponent<Image>().Color = new Color(0.08f, 0.18f, 0.4f);
        var stripe = UiKit.Group(band, "Stripe", new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(0, 8));
        var sr = stripe.GetComponent<UiRect>()!;
        sr.AnchorMin = new Vector2(0, 1); sr.AnchorMax = new Vector2(1, 1);
        stripe.AddComponent<Image>().Color = Style.Primary;

        // Around the canvas's centre the badge covers -270 to -150 and the band begins at -155, so
        // the two overlap by 5 units. Changing either offset or height moves that join.
        var badge = UiKit.Group(canvas, "Badge", new Vector2(0.5f, 0.5f), new Vector2(0, -210), new Vector2(120, 120));
        var face = badge.AddComponent<Image>();
        // A radius of 60 is half the 120-unit side, which rounds the square into a circle.
        face.Color = Style.Primary; face.CornerRadius = 60; face.Outline = 5; face.OutlineColor = new Color(0.55f, 0.38f, 0.04f);
        UiKit.Label(badge, "Star", "*", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(120, 120), 110, color: Style.PrimaryText).Bold = true;

        UiKit.Label(band, "Title", "CHECKPOINT", new Vector2(0.5f, 0.5f), new Vector2(0, -28), new Vector2(900, 110), 96, color: Style.TextLight).Bold = true;
        UiKit.Label(band, "Subtitle", "Border police", new Vector2(0.5f, 0.5f), new Vector2(0, 62), new Vector2(900, 50), Style.Heading, color: Style.TextDim);

        var track = UiKit.Group(canvas, "Progress", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(560, 18));
        var trackImg = track.AddComponent<Image>();
        trackImg.Color = new Color(1, 1, 1, 0.12f); trackImg.CornerRadius = 9;
        var fill = UiKit.Fill(track, "Fill");
        var bar = fill.AddComponent<Image>();
        // The fill starts empty and nothing in this method moves it; LoadingProgress receives the
        // image and a Seconds value of 5 below.
        bar.Color = Style.Primary; bar.CornerRadius = 9; bar.Fill = FillMethod.Horizontal; bar.FillAmount = 0;
        var progress = fill.AddComponent<LoadingProgress>();
        progress.Bar = bar;
        progress.Seconds = 5f;
        UiKit.Label(canvas, "Status", "Starting...", new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(700, 40), Style.Small, color: Style.TextDim);
    }
}
