using System.Collections;
using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>
/// The remote ad switches. Brings up the analytics service as soon as the device is online,
/// fetches the remote configuration (an attempt 2 s after start, then every 17 s of game time
/// until one arrives) and answers, for each kind of ad, whether it may be shown. Until the
/// configuration has arrived every switch reads as on.
/// </summary>
public class ByteBrewConnection : Component
{
    public static ByteBrewConnection? instance;

    public string BannerHandler = "true";
    public string CustomBannerHandler = "true";
    public string InterstitialHandler = "true";
    public string OpenAppHandler = "true";
    /// <summary>The remote configuration has arrived and the four values were read from it.</summary>
    public bool connectionBuild;
    /// <summary>Master switch: when false the remote values are ignored and every switch reads as on.</summary>
    public bool isUsingRemoteConfig = true;

    private AnalyticsService Sdk => Engine.Sdk.Analytics;
    private bool _duplicate;

    protected override void OnCreated()
    {
        Engine.KeepAcrossLoads(Object);
        if (instance != null && !instance.IsDestroyed)
        {
            _duplicate = true;
            Destroy(Object);
            return;
        }
        instance = this;
    }

    protected override void OnStart()
    {
        if (_duplicate) return;
        BannerHandler = "true";
        CustomBannerHandler = "true";
        InterstitialHandler = "true";
        OpenAppHandler = "true";
        StartRoutine(EstablishRemoteConnection());
    }

    protected override void OnFrame()
    {
        if (_duplicate) return;
        if (!Sdk.IsInitialized && Engine.Device.IsOnline) Sdk.Initialize();
    }

    private IEnumerator EstablishRemoteConnection()
    {
        yield return new WaitSeconds(2f);
        if (Sdk.IsInitialized) Sdk.LoadRemoteConfig(RemoteConfigUpdated);
        if (connectionBuild) yield break;
        yield return new WaitSeconds(15f);
        StartRoutine(EstablishRemoteConnection());
    }

    private void RemoteConfigUpdated()
    {
        connectionBuild = true;
        BannerHandler = Sdk.GetRemoteValue("bannerDisplay", "true");
        CustomBannerHandler = Sdk.GetRemoteValue("customBannerDisplay", "true");
        InterstitialHandler = Sdk.GetRemoteValue("interstitialDisplay", "true");
        OpenAppHandler = Sdk.GetRemoteValue("openAppDisplay", "true");
        StopAllRoutines();
    }

    public bool returnBannerState() => Switch(BannerHandler);
    public bool returnCustomBannerState() => Switch(CustomBannerHandler);
    public bool returnInterstitial() => Switch(InterstitialHandler);
    public bool returnOpenApp() => Switch(OpenAppHandler);

    private bool Switch(string value) => !(isUsingRemoteConfig && connectionBuild) || string.Equals(value, "true", StringComparison.Ordinal);
}
