using System.Numerics;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Game.Content.Startup;
using Checkpoint.Game.Content;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Robustness;

/// <summary>
/// Plays the whole game at random, as someone who does not know it would: clicks buttons that can
/// be reached through the pointer, presses and holds keys, moves and clicks the mouse, with a seeded
/// random source so a run can be replayed. After every frame it checks what must always hold and
/// records the first thing that did not, with the last actions that led there.
/// </summary>
public sealed class Monkey
{
    /// <summary>How long a screen may go without a way forward before it counts as stuck: longer than any wait the game has.</summary>
    public const float StuckSeconds = 30f;
    public const float Frame = 1f / 60f;

    // Fast simulated ads and consent, so their screens come and go within a segment.
    private static readonly Dictionary<string, string> Settings = new()
    {
        ["ads_load_seconds"] = "0.5",
        ["ads_init_seconds"] = "0.2",
        ["ads_rewarded_seconds"] = "1",
        ["ads_fill_rate"] = "0.7",
        ["ads_failure_rate"] = "0.2",
        ["consent_region"] = "EEA",
    };

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly Key[] Moves = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.LeftShift];

    private readonly Random _rng;
    private readonly string _dataDir;
    private readonly Dictionary<Key, long> _releaseAt = new();
    private readonly Queue<string> _recent = new();
    private HeadlessHost _host = null!;
    private long _frame, _logMark, _stuckSince = -1;
    private int _loadsSeen, _exceptionsBefore;
    private Button? _clicking;
    private int _clickStage;

    public long Frames => _frame;
    public int Restarts { get; private set; }
    public int Clicks { get; private set; }
    public HashSet<string> ScenesSeen { get; } = new();
    public HashSet<int> LevelsSeen { get; } = new();
    public Dictionary<string, int> ExpectedErrors { get; } = new();
    public string? Failure { get; private set; }

    private readonly Action<Checkpoint.Platform.Core.Engine>? _moreScenes;

    /// <param name="moreScenes">scenes registered after the game's (for planting a fault)</param>
    public Monkey(int seed, string dataDir, string? startScene = null, Action<Checkpoint.Platform.Core.Engine>? moreScenes = null)
    {
        _rng = new Random(seed);
        _dataDir = dataDir;
        _moreScenes = moreScenes;
        Boot(startScene ?? StartupScene.Name);
    }

    public Checkpoint.Platform.Core.Engine Engine => _host.Engine;

    /// <summary>A fresh process of the game on the same data folder, in the given scene.</summary>
    private void Boot(string scene)
    {
        ProcessState.Reset();
        _host = new HeadlessHost(new EngineOptions
        {
            DataDir = _dataDir, Seed = _rng.Next(), Settings = new GameSettings(Settings), AudioOutput = new SilentAudioOutput(),
        });
        _host.Engine.Device.OverrideReachability(_rng.Next(3) != 0);
        _host.Boot(e => { GameScenes.Register(e); _moreScenes?.Invoke(e); }, scene);
        _releaseAt.Clear();
        _clicking = null;
        _clickStage = 0;
        _logMark = 0;
        _loadsSeen = Engine.Scenes.LoadCount;
        _exceptionsBefore = 0;
        _stuckSince = -1;
        Note($"start in {scene}");
    }

    /// <summary>Jumps to a scene (and for the gameplay scene, a level) as the game itself would load it.</summary>
    public void Visit(string scene, int? level = null)
    {
        if (level is int l)
        {
            Engine.Store.SetInt("LevelNo", l);
            Engine.Store.SetInt("LevelOpenCount", Math.Max(l, Engine.Store.GetInt("LevelOpenCount")));
        }
        Engine.Input.ReleaseAll();
        _releaseAt.Clear();
        _clicking = null;
        Engine.Scenes.LoadNow(scene);
        Note($"visit {scene}{(level is int x ? $" level {x}" : "")}");
    }

    /// <summary>Plays <paramref name="frames"/> frames, stopping at the first failure.</summary>
    public bool Play(int frames)
    {
        for (int i = 0; i < frames && Failure == null; i++)
        {
            if (Engine.QuitRequested)
            {
                // The player left the game: start it again, as they would.
                Restarts++;
                Boot(StartupScene.Name);
            }
            Act();
            Engine.Frame(Frame);
            _frame++;
            Check();
        }
        return Failure == null;
    }

    // ---------- acting ----------

    private void Act()
    {
        var input = Engine.Input;
        foreach (var (key, at) in _releaseAt.ToList())
            if (at <= _frame) { input.SetKey(key, false); _releaseAt.Remove(key); }

        if (_clicking != null) { ContinueClick(input); return; }

        double roll = _rng.NextDouble();
        if (roll < 0.05) StartClick(input);
        else if (roll < 0.08) Hold(Keys[_rng.Next(Keys.Length)], 1 + _rng.Next(20));
        else if (roll < 0.09) Hold(Moves[_rng.Next(Moves.Length)], 30 + _rng.Next(150));
        else if (roll < 0.10)
        {
            // A click somewhere on the screen: in the world it uses or fires, on the interface it may hit anything.
            input.SetPointer(RandomPoint());
            input.SetMouseButton(MouseButton.Left, true);
            _clicking = null;
            _clickStage = -1;
            Note("click at random");
        }
        else if (_clickStage == -1) { input.SetMouseButton(MouseButton.Left, false); _clickStage = 0; }
        if (_rng.NextDouble() < 0.2) input.AddMouseDelta(new Vector2(_rng.NextSingle() * 40 - 20, _rng.NextSingle() * 20 - 10));
        if (_rng.NextDouble() < 0.05) input.SetPointer(RandomPoint());
    }

    private Vector2 RandomPoint() => new(_rng.NextSingle() * Engine.Device.ScreenWidth, _rng.NextSingle() * Engine.Device.ScreenHeight);

    private void Hold(Key key, int frames)
    {
        Engine.Input.SetKey(key, true);
        _releaseAt[key] = _frame + frames;
        Note($"key {key} for {frames} frames");
    }

    /// <summary>A click through the pointer on a button that can be reached now, with Alt held when the cursor is captured.</summary>
    private void StartClick(InputState input)
    {
        var buttons = Engine.Ui.ReachableButtons();
        if (buttons.Count == 0) return;
        var b = buttons[_rng.Next(buttons.Count)];
        _clicking = b;
        _clickStage = 1;
        if (input.CursorCaptured) { input.SetKey(Key.LeftAlt, true); _releaseAt[Key.LeftAlt] = _frame + 4; }
        input.SetPointer(b.Rect.Screen.Center);
        Note($"aim at \"{b.Label}\" ({b.Object.Path})");
    }

    private void ContinueClick(InputState input)
    {
        switch (_clickStage)
        {
            case 1:
                input.SetMouseButton(MouseButton.Left, true);
                _clickStage = 2;
                break;
            default:
                input.SetMouseButton(MouseButton.Left, false);
                Clicks++;
                Note($"click \"{_clicking!.Label}\"");
                _clicking = null;
                _clickStage = 0;
                break;
        }
    }

    private void Note(string what)
    {
        _recent.Enqueue($"frame {_frame}: {what}");
        while (_recent.Count > 30) _recent.Dequeue();
    }

    // ---------- checking ----------

    /// <summary>
    /// Error lines the services write for the conditions this run creates on purpose: an ad not
    /// filled or failing to load (the simulation's fill and failure rates), an app-open ad asked for
    /// before one loaded, and consent that cannot be gathered while the device is offline.
    /// </summary>
    public static bool IsExpectedServiceError(string line)
        => line.Contains("failed to load an ad with error", StringComparison.Ordinal)
           || line == "App open ad is not ready yet."
           || line.StartsWith("Failed to gather consent with error: ", StringComparison.Ordinal) && line.EndsWith("the device is offline", StringComparison.Ordinal);

    private void Check()
    {
        var e = Engine;
        var scene = e.Scenes.ActiveScene.Name;
        ScenesSeen.Add(scene);
        if (scene == GamplayScene.Name && GamePlayManager.instance is { IsDestroyed: false }) LevelsSeen.Add(GameManager.Instance.levelnotoshow);

        if (e.ExceptionCount != _exceptionsBefore)
        {
            Fail($"a component threw: {LastErrors().LastOrDefault()}");
            return;
        }
        if (e.Log.NextSeq != _logMark)
        {
            foreach (var line in e.Log.Since(_logMark))
            {
                if (!line.IsError) continue;
                if (IsExpectedServiceError(line.Text)) { ExpectedErrors[line.Text] = ExpectedErrors.GetValueOrDefault(line.Text) + 1; continue; }
                Fail($"error logged: {line.Text}");
                return;
            }
            _logMark = e.Log.NextSeq;
        }

        int levelNo = e.Store.GetInt("LevelNo"), open = e.Store.GetInt("LevelOpenCount"), coins = e.Store.GetInt("Coins");
        if (levelNo is < 0 or > 9) { Fail($"LevelNo is {levelNo}"); return; }
        if (open is < 0 or > 9) { Fail($"LevelOpenCount is {open}"); return; }
        if (coins < 0 || coins % 250 != 0) { Fail($"Coins is {coins}"); return; }

        // A way forward: a button the pointer reaches, a player controller that takes keys, or, for
        // a while, neither (a timer such as a loading screen, a splash or a cut-scene moves on).
        if (e.Scenes.LoadCount != _loadsSeen || HasWayForward(e))
        {
            _loadsSeen = e.Scenes.LoadCount;
            _stuckSince = -1;
            return;
        }
        if (_stuckSince < 0) _stuckSince = _frame;
        else if ((_frame - _stuckSince) * Frame > StuckSeconds)
            Fail($"no way forward for {StuckSeconds} s in {scene} (no reachable button, no player control, time scale {e.Time.TimeScale})");
    }

    /// <summary>Some button can be clicked through the pointer, or a player controller takes keys while the game clock runs.</summary>
    public static bool HasWayForward(Checkpoint.Platform.Core.Engine e)
    {
        if (e.Ui.ReachableButtons().Count > 0) return true;
        if (e.Ui.InputBlocked) return false;
        if (e.FindComponent<ReturnToMenu>(includeInactive: false) is { IsActiveAndEnabled: true }) return true;
        if (e.Time.TimeScale <= 0) return false;
        if (e.FindComponent<WalkingPlayer>(includeInactive: false) is { IsActiveAndEnabled: true }) return true;
        foreach (var car in e.FindComponents<CarController>())
            if (car.IsActiveAndEnabled && car.canControl) return true;
        return false;
    }

    private IEnumerable<string> LastErrors() => Engine.Log.Since(_logMark).Where(l => l.IsError).Select(l => l.Text);

    private void Fail(string what)
    {
        Failure = $"{what}\n  at frame {_frame}, scene {Engine.Scenes.ActiveScene.Name}, after {Restarts} restarts; last actions:\n    "
                  + string.Join("\n    ", _recent);
    }
}
