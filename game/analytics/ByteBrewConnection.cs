using System.Collections;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Analytics;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Time;

namespace Checkpoint.Game.Analytics;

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
        _duplicate = !KeepOnlyCopy(ref instance);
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
        BannerHandler = Remote("bannerDisplay");
        CustomBannerHandler = Remote("customBannerDisplay");
        InterstitialHandler = Remote("interstitialDisplay");
        OpenAppHandler = Remote("openAppDisplay");
        StopAllRoutines();
    }

    /// <summary>A switch's remote text; anything but "true" turns it off, and a text that is not "false" either is said once.</summary>
    private string Remote(string key)
    {
        var value = Sdk.GetRemoteValue(key, "true");
        if (value is not ("true" or "false") && _oddValuesSaid.Add(key))
            Engine.Log.Error($"Remote switch {key} is \"{value}\", neither true nor false; it counts as off");
        return value;
    }

    private readonly HashSet<string> _oddValuesSaid = new(StringComparer.Ordinal);

    public bool returnBannerState() => Switch(BannerHandler);
    public bool returnCustomBannerState() => Switch(CustomBannerHandler);
    public bool returnInterstitial() => Switch(InterstitialHandler);
    public bool returnOpenApp() => Switch(OpenAppHandler);

    private bool Switch(string value) => !(isUsingRemoteConfig && connectionBuild) || string.Equals(value, "true", StringComparison.Ordinal);
}
