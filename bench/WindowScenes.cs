/*
 * Defines what the window benchmark can play: a table of named scenes, each with a factory for the
 * play that drives it. The benchmark looks a scene up with Find, makes one play from it, and calls
 * that play's BeforeFrame for every frame, during warm-up too. Most plays advance through flags,
 * trying a step again each frame until the engine accepts it. Ready then lets measuring begin,
 * while DidItsWork decides at the end whether the run counts.
 */
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Frontend;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Shooting;

namespace Checkpoint.Bench;

/// <summary>What one scene of the window benchmark does each frame, and whether it did its work.</summary>
public interface IScenePlay
{
    /// <summary>
    /// Must cope with being called before the scene's objects exist: a play that finds nothing to
    /// act on does nothing and tries again at the next frame.
    /// </summary>
    void BeforeFrame(Engine engine);
    /// <summary>A line for the report: what was played.</summary>
    string Summary { get; }
    /// <summary>The scene is in the state to be measured (the drive started, the panel open).</summary>
    bool Ready { get; }
    /// <summary>False when the play never got going (a button never shown, no car let in).</summary>
    bool DidItsWork { get; }
}

/// <summary>
/// The scenes <c>bench window --scene NAME</c> measures: the main menu, level selection, each
/// level of the gameplay scene, the attack (its blast and smoke), and the busiest checkpoint level
/// with the documents panel open.
/// </summary>
public sealed record WindowScene(string Name, string Description, string SceneName, int Level, Func<IScenePlay> NewPlay)
{
    /// <summary>
    /// Has to be a name that Build really makes, because the benchmark takes its lookup as never
    /// null. It comes from the level loop, so it needs at least ten level builders.
    /// </summary>
    public const string Default = "level9";

    /// <summary>
    /// Built once, when the type is first used. The plays themselves are not shared: they keep
    /// state, so the table holds factories and each run makes a new one.
    /// </summary>
    public static readonly IReadOnlyList<WindowScene> All = Build();

    /// <summary>
    /// The order here is the order in which the scenes are listed in the benchmark's help. A level
    /// of -1 tells the benchmark to choose no level before starting.
    /// </summary>
    private static IReadOnlyList<WindowScene> Build()
    {
        var list = new List<WindowScene>
        {
            new("menu", "the main menu, left alone", MainMenuScene.Name, -1, () => new Idle()),
            new("levels", "level selection, left alone", LevelSelectionScene.Name, -1, () => new Idle()),
            new("settings", "the main menu's settings popup open, left alone", MainMenuScene.Name, -1, () => new Clicks("SettingBtn")),
            new("options", "the options screen open over the main menu, left alone", MainMenuScene.Name, -1, () => new Clicks("SettingBtn", "OptionsBtn")),
        };
        // Follows the game's own list of level builders, so a level added there gets a scene here
        // without further work, played as checkpoint traffic unless the switch names it.
        for (int level = 0; level < GamplayScene.LevelBuilders.Length; level++)
        {
            int l = level;
            // Index 0 is driven, 1 and 8 have only their objective confirmed, and the rest get
            // traffic: index 2, for example, becomes "level2" with cars let in.
            list.Add(l switch
            {
                0 => new($"level{l}", "level index 0, the town: the opening skipped and the patrol car driven in curves", GamplayScene.Name, l, () => new Driving()),
                1 or 8 => new($"level{l}", $"level index {l}: the objective confirmed, then left alone", GamplayScene.Name, l, () => new ObjectiveOnly()),
                _ => new($"level{l}", $"checkpoint level index {l}: cars let in and released, the player walking", GamplayScene.Name, l, () => new Traffic()),
            });
        }
        list.Add(new("attack", "checkpoint level index 7: the objective confirmed, then the attack's cut-scene (the blast at 3.4 s, its smoke) and the fight",
            GamplayScene.Name, 7, () => new Attack()));
        list.Add(new("pause", $"checkpoint level index {GamePlay.BusiestCheckpointLevel}: the objective confirmed, then the pause popup open",
            GamplayScene.Name, GamePlay.BusiestCheckpointLevel, () => new Clicks("ObjectiveOkBtn", "PauseBtn")));
        list.Add(new("report", $"checkpoint level index {GamePlay.BusiestCheckpointLevel}: the objective confirmed, then the shift report of a completed level",
            GamplayScene.Name, GamePlay.BusiestCheckpointLevel, () => new Report()));
        list.Add(new("documents", $"checkpoint level index {GamePlay.BusiestCheckpointLevel} with the documents panel open over a car at the bay, the player standing",
            GamplayScene.Name, GamePlay.BusiestCheckpointLevel, () => new Documents()));
        return list;
    }

    /// <summary>
    /// The match is exact and case-sensitive: "level9" is found, "Level9" gives null.
    /// </summary>
    public static WindowScene? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    private sealed class Idle : IScenePlay
    {
        public void BeforeFrame(Engine engine) { }
        public string Summary => "left alone";
        public bool Ready => true;
        public bool DidItsWork => true;
    }

    /// <summary>Clicks the named buttons one after another, each as soon as it can be clicked.</summary>
    private sealed class Clicks(params string[] names) : IScenePlay
    {
        /// <summary>
        /// Index of the next button to click, and so also the number already clicked.
        /// </summary>
        private int _done;
        public void BeforeFrame(Engine engine)
        {
            // At most one click a frame, and the index moves on only when the click was taken.
            // With "SettingBtn" and "OptionsBtn", the second is first tried in the frame after the
            // first succeeded.
            if (_done < names.Length && GamePlay.Click(engine, names[_done])) _done++;
        }
        /// <summary>
        /// names[_done] is read only while buttons remain, so the index stays within the array; it
        /// names the button the play is stuck at.
        /// </summary>
        public string Summary => _done == names.Length ? $"{string.Join(", then ", names)} clicked" : $"{names[_done]} never shown";
        public bool Ready => _done == names.Length;
        public bool DidItsWork => Ready;
    }

    /// <summary>
    /// Confirms the objective, then completes the level by calling the manager directly instead of
    /// playing it through.
    /// </summary>
    private sealed class Report : IScenePlay
    {
        private bool _confirmed, _completed;
        public void BeforeFrame(Engine engine)
        {
            if (!_confirmed) { _confirmed = GamePlay.Click(engine, "ObjectiveOkBtn"); return; }
            // Waits until the manager exists, and _completed keeps the level from being completed
            // again on later frames.
            if (_completed || GamePlayManager.instance is not { } gpm) return;
            gpm.LevelComplete(3);
            _completed = true;
        }
        public string Summary => _completed ? "the level completed, its report shown" : "the level never completed";
        public bool Ready => _completed;
        public bool DidItsWork => _completed;
    }

    /// <summary>
    /// Ready only once the objective is confirmed, so the frames with its popup open are not
    /// measured.
    /// </summary>
    private sealed class ObjectiveOnly : IScenePlay
    {
        private bool _confirmed;
        public void BeforeFrame(Engine engine)
        {
            if (!_confirmed) _confirmed = GamePlay.Click(engine, "ObjectiveOkBtn");
        }
        public string Summary => _confirmed ? "objective confirmed" : "objective never shown";
        public bool Ready => _confirmed;
        public bool DidItsWork => _confirmed;
    }

    /// <summary>
    /// Goes through three stages, one call at a time: confirm the objective, press the attack
    /// control, then keep the officer alive for as long as the run lasts.
    /// </summary>
    private sealed class Attack : IScenePlay
    {
        private bool _confirmed, _started;
        private PlayerHealth? _officer;
        public void BeforeFrame(Engine engine)
        {
            if (!_confirmed) { _confirmed = GamePlay.Click(engine, "ObjectiveOkBtn"); return; }
            if (_started)
            {
                // The officer is kept alive, so the fight goes on instead of ending under the fail popup.
                _officer ??= engine.FindComponent<PlayerHealth>();
                // Heals only below half of the full hit points, so the officer still takes damage
                // between heals. A null officer does not match the pattern, and the search is
                // repeated at the next frame.
                if (_officer is { hitPoints: < PlayerHealth.MaxHitPoints / 2 }) _officer.Heal(PlayerHealth.MaxHitPoints);
                return;
            }
            // The manager or the control may not exist yet; the play then simply waits for a later
            // frame.
            if (GamePlayManager.instance?.RFPS_Shooting_Btn_2 is not { } control) return;
            // The attack control as it comes up once the first car has gone, pressed.
            if (!control.ActiveSelf) control.SetActive(true);
            // Stays false until the click is taken, so the press is repeated each frame.
            _started = GamePlay.Click(engine, "RFPS_Shooting_Btn_2");
        }
        public string Summary => _started ? "the attack's cut-scene started" : "the attack never started";
        public bool Ready => _started;
        public bool DidItsWork => _started;
    }

    /// <summary>
    /// Ready from the start, so measuring begins after the warm-up alone. Whether any car was let
    /// in is judged at the end, and a run without one fails.
    /// </summary>
    private sealed class Traffic : IScenePlay
    {
        private readonly CheckpointTraffic _traffic = new();
        private int _frames, _moving;
        public void BeforeFrame(Engine engine)
        {
            _traffic.BeforeFrame(engine);
            _frames++;
            // Counts frames, not cars: three cars moving in one frame add one. The summary shows
            // it against all frames, warm-up included.
            if (CheckpointTraffic.MovingCars() > 0) _moving++;
        }
        public string Summary => $"cars: {_traffic.CarsCalled} let in, {_traffic.CarsReleased} released; cars on the move in {_moving} of {_frames} frames";
        public bool Ready => true;
        public bool DidItsWork => _traffic.CarsCalled > 0;
    }

    /// <summary>
    /// Both answers read the play's current state instead of keeping a flag, so the car must count
    /// as driving when measuring starts and again when the run is judged.
    /// </summary>
    private sealed class Driving : IScenePlay
    {
        private readonly DrivingPlay _play = new();
        public void BeforeFrame(Engine engine) => _play.BeforeFrame(engine);
        public string Summary => _play.Driving ? "the patrol car driven" : "the drive never started";
        public bool Ready => _play.Driving;
        public bool DidItsWork => _play.Driving;
    }

    private sealed class Documents : IScenePlay
    {
        /// <summary>
        /// The hold is set to the largest float because the panel has to stay open over a car that
        /// remains at the bay.
        /// </summary>
        private readonly CheckpointTraffic _traffic = new() { HoldSeconds = float.MaxValue };
        private bool _opened;
        public void BeforeFrame(Engine engine)
        {
            _traffic.BeforeFrame(engine);
            // What the documents button does once the player has opened the car's door.
            if (!_traffic.CarAtBay || GamePlayManager.instance is not { } gpm) return;
            var panel = CheckpointHud.Of(gpm).DocumentsPanel;
            // Checked every frame while a car is at the bay, so the panel is opened again if
            // something closes it.
            if (!panel.ActiveSelf) panel.SetActive(true);
            _opened = true;
            // The player walks as the traffic play has it until the panel is open, and stands from
            // then on.
            _traffic.Walk = false;
        }
        public string Summary => _opened ? "documents panel opened over the car at the bay" : "documents panel never opened";
        public bool Ready => _opened;
        public bool DidItsWork => _opened;
    }
}
