using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Game.Content;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Tests.Level;

/// <summary>The whole game on a headless host, started fresh as a new process would be.</summary>
public sealed class GameFixture
{
    public HeadlessHost Host { get; }
    public Checkpoint.Platform.Core.Engine Engine => Host.Engine;
    public KeyValueStore Store => Engine.Store;
    public SilentAudioOutput Audio { get; } = new();

    public GameFixture(string? dataDir = null, bool online = false, IAudioOutput? recorder = null)
    {
        ProcessState.Reset();
        Host = new HeadlessHost(new EngineOptions { DataDir = dataDir, Seed = 7, AudioOutput = Audio, AudioRecorder = recorder });
        GameScenes.Register(Engine);
        Engine.Device.OverrideReachability(online);
    }

    /// <summary>Stores the level and loads the gameplay scene, then runs its first frame.</summary>
    public GamePlayManager StartLevel(int levelNo, int openCount = 0)
    {
        Store.SetInt("LevelNo", levelNo);
        Store.SetInt("LevelOpenCount", openCount);
        Engine.Scenes.LoadNow(GamplayScene.Name);
        Host.Step();
        return GamePlayManager.instance!;
    }

    /// <summary>Starts the level with its opening objective put away, and runs one frame more.</summary>
    public GamePlayManager StartLevelPastObjective(int levelNo)
    {
        var gpm = StartLevel(levelNo);
        gpm.StartObjective_Panel!.SetActive(false);
        Step();
        return gpm;
    }

    /// <summary>
    /// Starts level index 0 with the sound switch as given, confirms its opening objective and
    /// skips the opening cut-scene, so the officer walks toward the patrol car.
    /// </summary>
    public (GamePlayManager Manager, Level_1_Manager Script) StartFirstLevelPastItsOpening(bool sound = true)
    {
        GameManager.Instance.isSound = sound;
        var gpm = StartLevel(0);
        var script = Engine.FindComponent<Level_1_Manager>()!;
        gpm.RunnerWarningOKBtn();
        script.SkipBtn();
        return (gpm, script);
    }

    /// <summary>Starts a driving level and shows its minimap, as when the officer is at the wheel; returns the map.</summary>
    public Minimap StartLevelWithMapShown(int levelNo)
    {
        StartLevel(levelNo);
        Step(2);
        var map = Engine.FindComponent<Minimap>(includeInactive: true)!;
        for (var o = map.Object; o != null; o = o.Parent) o.SetActive(true);
        Step(2);
        return map;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void Advance(float seconds) => Host.Advance(seconds);

    public bool PopupActive(int index) => GamePlayManager.instance!.popups[index]!.ActiveSelf;
}
