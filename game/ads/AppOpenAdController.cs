using System.Globalization;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk;

namespace Checkpoint.Game.Ads;

/// <summary>
/// A stand-alone keeper of one app-open ad of the primary network: it initialises the network
/// when it starts, then keeps an ad loaded, and shows it when asked (a button in a scene). It
/// works apart from the ad mediator (no remote switch or analytics), but like every ad it waits
/// for consent: without it nothing is initialised, requested or shown, and after "Do not
/// consent" its requests ask for non-personalised ads.
/// </summary>
public class AppOpenAdController : Component
{
    public string _adUnitId = TestAdUnits.AppOpen;
    public AppOpenAd? appOpenAd;

    public bool IsAdAvailable => appOpenAd != null;

    private PrimaryAdNetwork Ads => Engine.Sdk.Ads;

    private bool ConsentAllows
    {
        get
        {
            if (Engine.Sdk.Consent.CanRequestAds) return true;
            Engine.Log.Info("App open ad not requested: consent is required");
            return false;
        }
    }

    protected override void OnStart()
    {
        if (ConsentAllows) Ads.Initialize(_ => LoadAppOpenAd());
    }

    public void LoadAppOpenAd()
    {
        if (!ConsentAllows) return;
        if (appOpenAd != null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        Engine.Log.Info("Loading the app open ad.");
        var request = Engine.Sdk.Consent.Consented == false ? AdRequest.NonPersonalizedRequest() : new AdRequest();
        Ads.LoadAppOpen(_adUnitId, request, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Engine.Log.Error("app open ad failed to load an ad with error : " + error);
                return;
            }
            Engine.Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
            appOpenAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    private void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.Paid += value => Engine.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "App open ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.ImpressionRecorded += () => Engine.Log.Info("App open ad recorded an impression.");
        ad.Clicked += () => Engine.Log.Info("App open ad was clicked.");
        ad.Opened += () => Engine.Log.Info("App open ad full screen content opened.");
        ad.Closed += () =>
        {
            Engine.Log.Info("App open ad full screen content closed.");
            LoadAppOpenAd();
        };
        ad.FailedToOpen += error => Engine.Log.Error("App open ad failed to open full screen content with error : " + error);
    }

    public void ShowAppOpenAd()
    {
        if (!ConsentAllows) return;
        if (appOpenAd != null && appOpenAd.CanShowAd())
        {
            Engine.Log.Info("Showing app open ad.");
            appOpenAd.Show();
        }
        else Engine.Log.Error("App open ad is not ready yet.");
    }
}
