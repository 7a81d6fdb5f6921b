using Checkpoint.Game.Content.Frontend;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Game.Content;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Tests.Robustness;

/// <summary>
/// The whole game started as a player starts it, on a data folder of the test's: the start-up
/// scene, the consent form answered if it comes up, on to the main menu, and then a level played
/// for a few seconds. Network results are let in between frames as they arrive.
/// </summary>
public sealed class GameRun
{
    public HeadlessHost Host { get; }
    public Checkpoint.Platform.Core.Engine Engine => Host.Engine;
    public Log Log { get; }

    public GameRun(string dataDir, GameSettings? settings = null, Log? log = null, bool online = false)
    {
        ProcessState.Reset();
        Log = log ?? new Log();
        Host = new HeadlessHost(new EngineOptions
        {
            Log = Log, DataDir = dataDir, Seed = 5, AudioOutput = new SilentAudioOutput(),
            Settings = settings ?? new GameSettings(new Dictionary<string, string> { ["consent_region"] = "NotEEA" }),
        });
        Engine.Device.OverrideReachability(online);
        Host.Boot(GameScenes.Register);
    }

    /// <summary>Plays frames until <paramref name="done"/> holds (answering the consent form), or fails after the game's <paramref name="seconds"/>.</summary>
    public bool PlayUntil(Func<bool> done, float seconds = 20f)
    {
        var wallLimit = DateTime.UtcNow.AddSeconds(30);
        double end = Engine.Time.RealTime + seconds;
        while (!done())
        {
            if (Engine.Time.RealTime > end || DateTime.UtcNow > wallLimit) return false;
            var consent = Engine.Ui.ReachableButtons().FirstOrDefault(b => b.Label == "Consent");
            consent?.Click();
            Host.Step();
            // Give network work on other threads a moment to report back (frames never wait for it).
            if (Engine.Sdk.AnalyticsIfMade is { } a) a.WaitForBackgroundWork(TimeSpan.FromMilliseconds(20));
        }
        return true;
    }

    /// <summary>Start-up to the main menu, then the stored level for three seconds; true when it all ran.</summary>
    public bool StartAndPlay()
    {
        if (!PlayUntil(() => Engine.Scenes.ActiveScene.Name == MainMenuScene.Name)) return false;
        Engine.Scenes.LoadNow(GamplayScene.Name);
        Host.Advance(3f);
        return GamePlayManager.instance is { IsDestroyed: false } gpm && gpm.levels[GameManager.Instance.levelnotoshow] is { ActiveSelf: true };
    }

    /// <summary>Error lines other than those the simulated ad networks and an offline consent check write.</summary>
    public List<string> Errors() => Log.All().Where(l => l.IsError && !Monkey.IsExpectedServiceError(l.Text)).Select(l => l.Text).ToList();
}
