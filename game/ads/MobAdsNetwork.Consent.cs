using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk;

namespace Checkpoint.Game.Ads;

/// <summary>
/// The consent gate on every ad: nothing is requested or shown (banners included) while the
/// consent controller says ads may not be requested, and a caller that asked for an ad then
/// takes its no-advertisement path. "Do not consent" makes every request ask for
/// non-personalised ads. The privacy choices show the consent form again; a new answer takes
/// effect at once, and ads loaded under the old one are dropped.
/// </summary>
public partial class MobAdsNetwork
{
    /// <summary>Ads may be requested now (consent obtained or not required).</summary>
    public bool CanRequestAds => _consentController?.CanRequestAds ?? Engine.Sdk.Consent.CanRequestAds;

    /// <summary>The player refused personalised ads: every request asks for non-personalised ones.</summary>
    public bool NonPersonalizedAds => _consentController?.NonPersonalizedAds ?? Engine.Sdk.Consent.Consented == false;

    // The consent answer the loaded ads were requested under.
    private bool _appliedAllowed, _appliedNonPersonalized;

    public AdRequest CreateAdRequest() => NonPersonalizedAds ? AdRequest.NonPersonalizedRequest() : new AdRequest();

    /// <summary>
    /// Shows the consent form again ("Privacy choices"); the answer applies from then on.
    /// <paramref name="notShown"/> hears why the form could not be shown (offline, for one).
    /// </summary>
    public void ShowPrivacyOptions(Action<string>? notShown = null)
    {
        if (_consentController == null)
        {
            Engine.Log.Error("MobAdsNetwork has no consent controller; the privacy choices cannot be shown");
            notShown?.Invoke("The privacy choices are not available.");
            return;
        }
        _consentController.ShowPrivacyOptionsForm(error =>
        {
            if (error != null)
            {
                Engine.Log.Info(error);
                notShown?.Invoke(error);
                return;
            }
            ApplyConsent();
        });
    }

    /// <summary>
    /// Brings the ads in line with the consent answer in force: loaded ads of another answer are
    /// dropped; with permission the networks are started (if they never were) or every kind is
    /// requested again under the new answer.
    /// </summary>
    public void ApplyConsent()
    {
        bool allowed = CanRequestAds, nonPersonalized = NonPersonalizedAds;
        if (allowed == _appliedAllowed && nonPersonalized == _appliedNonPersonalized) return;
        DropLoadedAds();
        _appliedAllowed = allowed;
        _appliedNonPersonalized = nonPersonalized;
        Secondary.NonPersonalized = nonPersonalized;
        Engine.Log.Info(allowed ? $"Ads follow the new consent answer ({(nonPersonalized ? "non-personalised" : "personalised")})"
            : "Ads stop: consent is required");
        if (!allowed) return;
        if (!_networksStarted) StartNetworks();
        else RequestEveryKind();
    }

    /// <summary>Destroys every loaded ad and banner view.</summary>
    private void DropLoadedAds()
    {
        bannerView?.Destroy();
        bannerView = null;
        customBannerView?.Destroy();
        customBannerView = null;
        interstitial1?.Destroy();
        interstitial1 = null;
        rewardedAd?.Destroy();
        rewardedAd = null;
        isRewardedAdLoaded = false;
        appOpenAd?.Destroy();
        appOpenAd = null;
    }

    /// <summary>The advance requests: one ad of every kind.</summary>
    private void RequestEveryKind()
    {
        RequestBanner();
        RequestCustomBanner();
        RequestInterstitial1();
        CreateAndLoadRewardedAd();
        LoadAppOpenAd();
    }
}
