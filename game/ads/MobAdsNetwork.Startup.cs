using System.Collections;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk.Consent;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Time;

namespace Checkpoint.Game.Ads;

/// <summary>
/// What the mediator does at launch: ask the consent controller whether ads may be requested;
/// if so initialise both networks, try an app-open ad over the start-up scene and load the main
/// menu; if not, load the main menu without ads. Once the primary network is ready, one ad of
/// every kind is requested in advance. The start-up never waits for consent for ever: when
/// gathering it has not finished after <see cref="ConsentTimeLimit"/> seconds (not counting the
/// time the player spends on the consent form), the menu loads without ads.
/// </summary>
public partial class MobAdsNetwork
{
    public const string MainMenuScene = "1_MainMenu";

    private bool _adsInitialized, _consentGathered, _gaveUpOnConsent;

    /// <summary>Seconds of real time the start-up waits for consent gathering, outside the consent form.</summary>
    public const float ConsentTimeLimit = 10f;

    /// <summary>Times the start-up loaded the main menu, by either path (tests and tools).</summary>
    public int MainMenuLoads { get; private set; }

    protected override void OnStart()
    {
        if (_duplicate) return;
        InitializeConsentBasedAds();
    }

    private void InitializeConsentBasedAds()
    {
        StartRoutine(WaitForConsentAtMost());
        var consent = _consentController;
        if (consent == null)
        {
            Engine.Log.Error("MobAdsNetwork has no consent controller; no ads are requested");
            StartRoutine(LoadSceneWithoutAds());
            return;
        }
        if (consent.CanRequestAds) InitializeAds();
        InitializeGoogleMobileAdsConsent(consent);
    }

    private void InitializeGoogleMobileAdsConsent(ConsentController consent)
    {
        consent.GatherConsent(error =>
        {
            _consentGathered = true;
            if (_gaveUpOnConsent) return;
            if (error != null) Engine.Log.Error("Failed to gather consent with error: " + error);
            else Engine.Log.Info("Google Mobile Ads consent updated.");
            // Consent stored by an earlier launch already started the ads and the menu load:
            // the start-up runs one path only, so the networks start and the menu loads once.
            if (_adsInitialized) return;
            if (consent.CanRequestAds) InitializeAds();
            else StartRoutine(LoadSceneWithoutAds());
        });
    }

    /// <summary>Initialises both networks and starts the way to the main menu. A second call does nothing.</summary>
    public void InitializeAds()
    {
        if (_adsInitialized) return;
        _adsInitialized = true;
        StartNetworks();
        StartRoutine(LoadMainMenu());
    }

    private bool _networksStarted;

    /// <summary>Initialises both networks under the consent answer in force (once).</summary>
    private void StartNetworks()
    {
        if (_networksStarted) return;
        _networksStarted = true;
        _appliedAllowed = CanRequestAds;
        _appliedNonPersonalized = NonPersonalizedAds;
        Secondary.NonPersonalized = _appliedNonPersonalized;
        Ads.RaiseAdEventsOnMainThread = true;
        Ads.Initialize(InitComplete);
        _gameId = UnityIdAndroid;
        if (!Secondary.IsInitialized && Secondary.IsSupported) Secondary.Initialize(_gameId, TestMode, this);
    }

    private IEnumerator WaitForConsentAtMost()
    {
        float waited = 0;
        while (!_consentGathered && !_adsInitialized)
        {
            yield return null;
            // The player may take as long as they like over the form.
            if (!ConsentFormIsUp()) waited += Engine.Time.RealDelta;
            if (waited < ConsentTimeLimit) continue;
            _gaveUpOnConsent = true;
            Engine.Log.Error($"Consent gathering did not finish within {ConsentTimeLimit:0} s; the menu loads without ads");
            StartRoutine(LoadSceneWithoutAds());
            yield break;
        }
    }

    private bool ConsentFormIsUp()
    {
        try { return Engine.Sdk.Consent.FormOnScreen != null; }
        catch (Exception) { return false; } // a consent layer that cannot start shows no form
    }

    private IEnumerator LoadMainMenu()
    {
        yield return new WaitRealSeconds(4f);
        instance?.ShowAppOpenAd();
        yield return new WaitRealSeconds(1f);
        LoadMenu();
    }

    private IEnumerator LoadSceneWithoutAds()
    {
        yield return new WaitRealSeconds(1.5f);
        LoadMenu();
    }

    private void LoadMenu()
    {
        MainMenuLoads++;
        Engine.Scenes.Load(MainMenuScene);
    }

    /// <summary>The primary network is ready: request one ad of every kind during the next frame.</summary>
    public void InitComplete(InitStatus initstatus)
    {
        Ads.RunOnMainThread(RequestEveryKind);
    }
}
