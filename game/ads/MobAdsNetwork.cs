using Checkpoint.Game.Analytics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk.Consent;
using Checkpoint.Platform.Sdk;

namespace Checkpoint.Game.Ads;

/// <summary>
/// The ad mediator: the one object through which the game shows ads. It lives in the start-up
/// scene and survives every load; a scene started on its own has none, so every caller tests
/// <see cref="instance"/> and skips the call when it is empty. This file holds its data, its
/// creation, the two banners (a standard banner and a larger custom banner) and rate-us; the
/// full-screen ads and the start-up sequence are in the other parts of the class.
/// </summary>
public partial class MobAdsNetwork : Component
{
    public static MobAdsNetwork? instance;

    public InterstitialAd? interstitial1;
    public BannerView? bannerView;
    public BannerView? customBannerView;
    public RewardedAd? rewardedAd;
    public AppOpenAd? appOpenAd;
    /// <summary>Answers whether ads may be requested and gathers consent (set in the scene).</summary>
    public ConsentController? _consentController;
    /// <summary>The app's store identifier, used by <see cref="RateUs"/>.</summary>
    public string PackageName = "";
    public bool TestMode;
    /// <summary>The secondary network's game identifier for this app.</summary>
    public string UnityIdAndroid = "";
    public string? _gameId;
    public string RewardedPlacementId = "Rewarded_Android";
    public string InterstitialPlacementId = "Interstitial_Android";
    public AdSizes _bannerType = AdSizes.Banner;
    public BannerPosition _bannerPosition = BannerPosition.Top;
    public BannerStatus statusOfBanner = BannerStatus.Show;
    public string Admob_Banner = TestAdUnits.Banner;
    public BannerPosition _customBannerPosition = BannerPosition.Top;
    public BannerStatus statusOfCustomBanner = BannerStatus.Show;
    public string Admob_Custom_Banner = TestAdUnits.Banner;
    public string Admob_Interstitial1 = TestAdUnits.Interstitial;
    public string Admob_Rewarded = TestAdUnits.Rewarded;
    /// <summary>Whether app-open ads are shown when the app returns to the foreground.</summary>
    public bool AppOpenRequired;
    public string AdmobAppOpen = TestAdUnits.AppOpen;
    public bool isAdRunning;
    public bool isAdClosed;
    public bool isAppOpenRunning;
    public bool isRewardedAdLoaded;
    public Action? successAction;
    public Action? failAction;
    public string rewardedLocation = "";

    /// <summary>Web host of the store page that rate-us opens (the setting store_host).</summary>
    public const string DefaultStoreHost = "https://play.google.com";

    private bool _duplicate;

    private PrimaryAdNetwork Ads => Engine.Sdk.Ads;
    private SecondaryAdNetwork Secondary => Engine.Sdk.SecondaryAds;
    private static ByteBrewAnalytics? Analytics => ByteBrewAnalytics.instance;

    // The switches read as on while the connector is absent, as they do before the configuration arrives.
    private static bool BannerAllowed => ByteBrewConnection.instance?.returnBannerState() ?? true;
    private static bool CustomBannerAllowed => ByteBrewConnection.instance?.returnCustomBannerState() ?? true;
    private static bool InterstitialAllowed => ByteBrewConnection.instance?.returnInterstitial() ?? true;
    private static bool OpenAppAllowed => ByteBrewConnection.instance?.returnOpenApp() ?? true;

    protected override void OnCreated()
    {
        _duplicate = !KeepOnlyCopy(ref instance);
    }

    // ---------- standard banner ----------

    public void RequestBanner()
    {
        if (!CanRequestAds) return;
        if (bannerView != null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        var size = _bannerType == AdSizes.Banner ? AdSize.Banner : AdSize.SmartBanner;
        bannerView = Ads.CreateBanner(Admob_Banner, size, _bannerPosition);
        bannerView.Loaded += BannerAdLoaded;
        bannerView.LoadAd(CreateAdRequest());
    }

    public void BannerAdLoaded()
    {
        if (!CanRequestAds) { bannerView?.Hide(); return; }
        if (statusOfBanner != BannerStatus.Hide) ShowBanner();
        else bannerView?.Hide();
    }

    public void ShowBanner()
    {
        if (!BannerAllowed || !CanRequestAds) return;
        statusOfBanner = BannerStatus.Show;
        if (bannerView != null) bannerView.Show();
        else RequestBanner();
    }

    public void HideBanner()
    {
        statusOfBanner = BannerStatus.Hide;
        bannerView?.Hide();
    }

    /// <summary>Destroys the standard banner view; the field keeps the destroyed view.</summary>
    public void RemoveBanner()
    {
        try { bannerView?.Destroy(); }
        catch (Exception e) { Engine.Log.Info(e.Message); }
    }

    // ---------- custom banner ----------

    public void RequestCustomBanner()
    {
        if (!CanRequestAds) return;
        if (customBannerView != null)
        {
            customBannerView.Destroy();
            customBannerView = null;
        }
        customBannerView = Ads.CreateBanner(Admob_Custom_Banner, AdSize.MediumRectangle, _customBannerPosition);
        customBannerView.Loaded += CustomBannerAdLoaded;
        customBannerView.LoadAd(CreateAdRequest());
    }

    public void CustomBannerAdLoaded()
    {
        if (!CanRequestAds) { customBannerView?.Hide(); return; }
        if (statusOfCustomBanner != BannerStatus.Hide) ShowCustomBanner();
        else customBannerView?.Hide();
    }

    public void ShowCustomBanner()
    {
        if (!CustomBannerAllowed || !CanRequestAds) return;
        statusOfCustomBanner = BannerStatus.Show;
        if (customBannerView != null) customBannerView.Show();
        else RequestCustomBanner();
    }

    public void HideCustomBanner()
    {
        statusOfCustomBanner = BannerStatus.Hide;
        customBannerView?.Hide();
    }

    // ---------- rate us ----------

    /// <summary>Reports the tap and opens the app's page in the store's web site.</summary>
    public void RateUs()
    {
        Analytics?.Rateus();
        Engine.Device.OpenUrl(StorePageAddress());
    }

    /// <summary>The store's web page for this app: the store host, "/store/apps/details" and the identifier as "id".</summary>
    public string StorePageAddress()
    {
        var host = Engine.Settings.GetString("store_host", DefaultStoreHost).Trim().TrimEnd('/');
        var id = string.IsNullOrWhiteSpace(PackageName) ? Engine.Device.AppIdentifier : PackageName.Trim();
        return host + "/store/apps/details?id=" + Uri.EscapeDataString(id);
    }
}
