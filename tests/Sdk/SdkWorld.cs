using Checkpoint.Game.Ads;
using Checkpoint.Game.Content.Startup;
using Checkpoint.Game.Content;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Analytics;
using Checkpoint.Platform.Sdk.Consent;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Tests.Sdk;

/// <summary>
/// A headless engine for the service layers, with fast simulated networks and a data folder of
/// its own (removed at the end). With <c>game: true</c> it boots the game's scenes, starting in
/// the start-up scene, plus an empty "1_MainMenu".
/// </summary>
public sealed class SdkWorld : IDisposable
{
    public static readonly Dictionary<string, string> Fast = new()
    {
        ["ads_load_seconds"] = "0.1",
        ["ads_init_seconds"] = "0.05",
        ["ads_rewarded_seconds"] = "0.5",
        ["consent_update_seconds"] = "0",
        ["consent_form_seconds"] = "0",
        ["consent_region"] = "NotEEA",
        ["analytics_flush_seconds"] = "0",
        ["analytics_retry_seconds"] = "1",
        ["analytics_timeout_seconds"] = "0.3",
    };

    private readonly bool _ownDir;

    public HeadlessHost Host { get; }
    public Checkpoint.Platform.Core.Engine Engine => Host.Engine;
    public string DataDir { get; }
    public long Mark { get; set; }

    public SdkWorld(Dictionary<string, string>? settings = null, bool online = true, string? dataDir = null,
        bool game = false, bool withMenu = true)
    {
        ProcessState.Reset();
        _ownDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("checkpoint-sdk-").FullName;
        var values = new Dictionary<string, string>(Fast);
        if (settings != null) foreach (var (k, v) in settings) values[k] = v;
        Host = new HeadlessHost(new EngineOptions { DataDir = DataDir, Seed = 11, Settings = new GameSettings(values) });
        Engine.Device.OverrideReachability(online);
        Host.Boot(e =>
        {
            // The start-up scene with the game's other scenes (an empty menu stands in for the real one),
            // or with no menu at all.
            if (game && withMenu) GameScenes.Register(e);
            else if (game) e.Scenes.Register(StartupScene.Name, StartupScene.Build);
            e.Scenes.Register("Empty", _ => { });
            if (withMenu) e.Scenes.Register(MobAdsNetwork.MainMenuScene, _ => { });
        }, game ? StartupScene.Name : "Empty");
    }

    /// <summary>Advances real time in frames; after each frame waits for analytics network and file work, so its results arrive in the next frame.</summary>
    public void Pump(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds * 60f - 1e-3f));
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Engine.Sdk.AnalyticsIfMade?.WaitForBackgroundWork(TimeSpan.FromSeconds(10));
        }
    }

    /// <summary>
    /// Runs a consent update as the start-up does; with the test settings (region NotEEA) consent is
    /// then not required, so analytics may be sent and the remote configuration fetched.
    /// </summary>
    public void SettleConsent()
    {
        Engine.Sdk.Consent.RequestConsentInfoUpdate(ConsentController.RequestParameters(Engine), _ => { });
        Host.Step();
        Host.Step();
        Assert.True(Engine.Sdk.Consent.AllowsSendingData, "consent did not settle");
    }

    /// <summary>Starts the analytics layer and runs until it is initialised; returns it.</summary>
    public AnalyticsService StartAnalytics()
    {
        var a = Engine.Sdk.Analytics;
        a.Initialize();
        Pump(0.05f);
        Assert.True(a.IsInitialized);
        return a;
    }

    /// <summary>Settles consent (<see cref="SettleConsent"/>), then starts the analytics layer.</summary>
    public AnalyticsService ReadyAnalytics()
    {
        SettleConsent();
        return StartAnalytics();
    }

    public List<string> Lines() => Engine.Log.Since(Mark).Select(l => l.Text).ToList();
    public List<string> Errors() => Engine.Log.Since(Mark).Where(l => l.IsError).Select(l => l.Text).ToList();
    public int Count(string line) => Lines().Count(l => l == line);
    public List<string> Events() => Engine.AnalyticsLog.Since(0).Select(e => e.ToString()).ToList();

    public void Dispose()
    {
        Engine.Sdk.AnalyticsIfMade?.WaitForBackgroundWork(TimeSpan.FromSeconds(10));
        Engine.Sdk.Consent.WaitForWrites(TimeSpan.FromSeconds(10));
        if (_ownDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
