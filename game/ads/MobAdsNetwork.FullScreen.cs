using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk;

namespace Checkpoint.Game.Ads;

/// <summary>
/// Interstitials, rewarded and app-open ads. Interstitials and rewarded ads come from the primary
/// network when it has one ready and otherwise from the secondary network; app-open ads only
/// from the primary one. Each request names its place in the game (the ad location), which is
/// passed on to the analytics events.
/// </summary>
public partial class MobAdsNetwork : ISecondaryInitListener, ISecondaryLoadListener, ISecondaryShowListener
{
    // ---------- interstitial ----------

    public void ShowInterstitial(string adLocation)
    {
        if (!InterstitialAllowed || !CanRequestAds) return;
        try
        {
            if (interstitial1 != null && interstitial1.CanShowAd())
            {
                CheckinterstitialStatus(interstitial1);
                interstitial1.Show();
                Analytics?.IntersititalAdmobShown(adLocation);
            }
            else if (Secondary.IsInitialized)
            {
                isAdClosed = true;
                Secondary.Show(InterstitialPlacementId, this);
                Analytics?.IntersititalUnityShown(adLocation);
                RequestInterstitial1();
            }
            else
            {
                Engine.Log.Info("No Interstital was Loaded");
                LoadUnityInterstitial();
                RequestInterstitial1();
            }
        }
        catch (Exception e) { Engine.Log.Info(e.Message); }
    }

    public void RequestInterstitial1()
    {
        if (!CanRequestAds) return;
        if (interstitial1 != null)
        {
            interstitial1.Destroy();
            interstitial1 = null;
        }
        Ads.LoadInterstitial(Admob_Interstitial1, CreateAdRequest(), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                isAdRunning = false;
                Engine.Log.Error("interstitial ad1 failed to load an ad with error : " + error);
                return;
            }
            Engine.Log.Info("Interstitial ad1 loaded with response : ");
            interstitial1 = ad;
            ad.Closed += InterstitialClosed;
        });
    }

    private void InterstitialClosed()
    {
        Engine.Log.Info("Interstitial ad1 full screen content closed.");
        RequestInterstitial1();
        isAdRunning = false;
        isAdClosed = true;
    }

    public void CheckinterstitialStatus(InterstitialAd interstitial)
    {
        interstitial.Opened += () => isAdRunning = true;
        interstitial.FailedToOpen += _ => isAdRunning = false;
    }

    public void CheckRewardAdStatus(RewardedAd rewardedad)
    {
        rewardedad.Opened += () => isAdRunning = true;
        rewardedad.FailedToOpen += _ =>
        {
            isAdRunning = false;
            RewardedNotAvailable();
        };
    }

    // ---------- rewarded ----------

    /// <summary>
    /// Shows a rewarded ad. <paramref name="Success"/> runs once when the reward is earned;
    /// <paramref name="Fail"/> runs when no rewarded ad can be shown now (neither network has
    /// one, the next one is still loading, or the ad cannot open); <paramref name="Closed"/>
    /// runs when the ad is closed before its end. Exactly one of them runs for each request, so
    /// a caller that froze the game for the ad can always bring it back.
    /// </summary>
    public void ShowRewardedAd(Action? Success, Action? Fail, string adLocation, Action? Closed)
    {
        successAction = Success;
        failAction = Fail;
        closedAction = Closed;
        rewardedLocation = adLocation;
        _rewardEarned = false;
        if (!CanRequestAds)
        {
            Engine.Log.Info("Rewarded ad not requested: consent is required");
            RewardedNotAvailable();
            return;
        }
        try
        {
            if (isRewardedAdLoaded)
            {
                if (rewardedAd == null || !rewardedAd.CanShowAd())
                {
                    Engine.Log.Info("Rewarded ad is not ready: the next one is still loading");
                    RewardedNotAvailable();
                    return;
                }
                CheckRewardAdStatus(rewardedAd);
                rewardedAd.Show(_ =>
                {
                    _rewardEarned = true;
                    successAction?.Invoke();
                    Analytics?.RewardedAdmobShown(adLocation);
                });
            }
            else if (Secondary.IsInitialized)
            {
                isAdClosed = true;
                _secondaryRewardedShowing = true;
                Secondary.Show(RewardedPlacementId, this);
            }
            else
            {
                RewardedNotAvailable();
                CreateAndLoadRewardedAd();
            }
        }
        catch (Exception e) { Engine.Log.Info(e.Message); }
    }

    /// <summary>The same request without a handler for an ad closed early.</summary>
    public void ShowRewardedAd(Action? Success, Action? Fail, string adLocation) => ShowRewardedAd(Success, Fail, adLocation, null);

    private Action? closedAction;
    private bool _rewardEarned, _secondaryRewardedShowing;

    /// <summary>The request's no-advertisement path: its fail handler.</summary>
    private void RewardedNotAvailable()
    {
        closedAction = null;
        failAction?.Invoke();
    }

    public void CreateAndLoadRewardedAd()
    {
        if (!CanRequestAds) return;
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Ads.LoadRewarded(Admob_Rewarded, CreateAdRequest(), (ad, error) =>
        {
            if (ad != null && error == null)
            {
                Engine.Log.Info("Rewarded ad loaded with response : ");
                rewardedAd = ad;
                isRewardedAdLoaded = true;
                ad.Closed += RewardedClosed;
                return;
            }
            isAdRunning = false;
            Engine.Log.Error("Rewarded ad failed to load an ad with error : " + error);
            isRewardedAdLoaded = false;
        });
    }

    private void RewardedClosed()
    {
        CreateAndLoadRewardedAd();
        Engine.Log.Info("Rewarded ad full screen content closed.");
        isAdRunning = false;
        isAdClosed = true;
        var closed = closedAction;
        closedAction = null;
        if (!_rewardEarned) closed?.Invoke();
    }

    /// <summary>Shows a primary rewarded ad with no reward handling (a button binding).</summary>
    public void ShowRewardedAd()
    {
        if (!CanRequestAds) return;
        if (rewardedAd == null || !rewardedAd.CanShowAd()) CreateAndLoadRewardedAd();
        else rewardedAd.Show(_ => { });
    }

    /// <summary>Repeats a rewarded request with the callbacks of the last one.</summary>
    public void ShowUnityRewarded(string adLocation) => ShowRewardedAd(successAction, failAction, adLocation, closedAction);

    // ---------- secondary network ----------

    /// <summary>Shows the secondary network's interstitial placement (no switch, no event).</summary>
    public void ShowUnityInterstitial()
    {
        if (!CanRequestAds) return;
        try
        {
            if (Secondary.IsInitialized)
            {
                isAdClosed = true;
                Secondary.Show(InterstitialPlacementId, this);
            }
            else LoadUnityInterstitial();
        }
        catch (Exception e) { Engine.Log.Info(e.Message); }
    }

    public void LoadUnityInterstitial()
    {
        if (CanRequestAds) Secondary.Load(InterstitialPlacementId, this);
    }

    public void LoadUnityRewarded()
    {
        if (CanRequestAds) Secondary.Load(RewardedPlacementId, this);
    }

    public void OnInitializationComplete()
    {
        LoadUnityInterstitial();
        LoadUnityRewarded();
        Engine.Log.Info("UnityAds OnInitializationComplete");
    }

    public void OnInitializationFailed(string error, string message) => Engine.Log.Info("UnityAds OnInitializationFailed");
    public void OnAdLoaded(string placementId) => Engine.Log.Info("UnityAds OnUnityAdsAdLoaded");
    public void OnAdFailedToLoad(string placementId, string error, string message) => Engine.Log.Info("UnityAds OnUnityAdsFailedToLoad");

    public void OnShowFailure(string placementId, string error, string message)
    {
        isAdRunning = false;
        // A rewarded placement that cannot show leaves the request with no advertisement.
        if (placementId == RewardedPlacementId && _secondaryRewardedShowing)
        {
            _secondaryRewardedShowing = false;
            RewardedNotAvailable();
        }
        Engine.Log.Info("UnityAds OnUnityAdsShowFailure");
    }

    public void OnShowStart(string placementId)
    {
        isAdRunning = true;
        Engine.Log.Info("UnityAds OnUnityAdsShowStart");
    }

    public void OnShowClick(string placementId) => Engine.Log.Info("UnityAds OnUnityAdsShowClick");

    /// <summary>A secondary show ended. Every completion state, a skipped one included, grants a rewarded placement's reward.</summary>
    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        if (placementId == InterstitialPlacementId) LoadUnityInterstitial();
        else if (placementId == RewardedPlacementId)
        {
            _secondaryRewardedShowing = false;
            closedAction = null;
            successAction?.Invoke();
            Analytics?.RewardedUnityShown(rewardedLocation);
            LoadUnityRewarded();
        }
        isAdRunning = false;
        isAdClosed = true;
        Engine.Log.Info("UnityAds OnUnityAdsShowComplete");
    }

    // ---------- app open ----------

    public void LoadAppOpenAd()
    {
        if (!CanRequestAds) return;
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        Ads.LoadAppOpen(AdmobAppOpen, CreateAdRequest(), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Engine.Log.Error("app open ad failed to load an ad with error : " + error);
                return;
            }
            Engine.Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
            appOpenAd = ad;
            RegisterAppOpenHandlers(ad);
        });
    }

    private void RegisterAppOpenHandlers(AppOpenAd ad)
    {
        ad.Paid += value => Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "App open ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.ImpressionRecorded += () => Engine.Log.Info("App open ad recorded an impression.");
        ad.Clicked += () => Engine.Log.Info("App open ad was clicked.");
        ad.Opened += () =>
        {
            isAppOpenRunning = true;
            Engine.Log.Info("App open ad full screen content opened.");
        };
        ad.Closed += () =>
        {
            isAppOpenRunning = false;
            Engine.Log.Info("App open ad full screen content closed.");
            LoadAppOpenAd();
        };
        ad.FailedToOpen += error => Engine.Log.Error("App open ad failed to open full screen content with error : " + error);
    }

    public void ShowAppOpenAd()
    {
        if (!OpenAppAllowed || !CanRequestAds) return;
        // Never over another full-screen ad, whichever network or place showed it.
        if (Engine.Sdk.Screen.FullScreen != null)
        {
            Engine.Log.Info("App open ad not shown: another full-screen ad is on screen.");
            return;
        }
        if (appOpenAd != null && appOpenAd.CanShowAd())
        {
            appOpenAd.Show();
            Analytics?.OpenAppAdmobShown();
        }
        else
        {
            Engine.Log.Info("App open ad is not ready yet.");
            LoadAppOpenAd();
        }
    }

    /// <summary>Back in the foreground: an app-open ad, unless a full-screen ad is up or has just closed.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (_duplicate || !AppOpenRequired || paused || isAdRunning) return;
        if (isAdClosed)
        {
            isAdClosed = false;
            return;
        }
        if (!isAppOpenRunning) ShowAppOpenAd();
    }
}
