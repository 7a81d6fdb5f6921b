using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Bench;

/// <summary>
/// Puts the game into the states the benchmarks measure and keeps it busy there, through the
/// same keys, mouse and operations a player's actions reach: a checkpoint level with its cars
/// coming through and the player walking, or the first level with the patrol car being driven.
/// </summary>
public static class GamePlay
{
    /// <summary>The busiest checkpoint level: seven vehicles, terrorists, armed drivers, a runner and a truck.</summary>
    public const int BusiestCheckpointLevel = 9;
    public const int DrivingLevel = 0;

    /// <summary>A headless game started fresh, in memory only, offline (no ads or analytics traffic).</summary>
    public static HeadlessHost NewHost(int seed = 7)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(new EngineOptions { Seed = seed });
        GameScenes.Register(host.Engine);
        host.Engine.Device.OverrideReachability(false);
        return host;
    }

    /// <summary>Stores the level to play; the gameplay scene reads it when it loads.</summary>
    public static void ChooseLevel(Engine engine, int level)
    {
        engine.Store.SetInt("LevelNo", level);
        engine.Store.SetInt("LevelOpenCount", 9);
    }

    /// <summary>Clicks the button named <paramref name="name"/> when it is on screen; true if it was clicked.</summary>
    public static bool Click(Engine engine, string name)
    {
        var button = engine.Find(name, includeInactive: false)?.GetComponent<Button>();
        if (button == null || !button.CanClick) return false;
        button.Click();
        return true;
    }
}

/// <summary>
/// Keeps a checkpoint level busy: the walking player walks in wide circles, each car is let in
/// through the entry barrier, stands at the inspection bay for <see cref="HoldSeconds"/> and is
/// released as a right decision, so there is always traffic on the paths. The last car is kept
/// at the bay (the level would otherwise complete and freeze).
/// </summary>
public sealed class CheckpointTraffic
{
    private enum Phase { Objective, Calling, Arriving, Standing }

    public float HoldSeconds { get; set; } = 4f;
    /// <summary>Whether the player walks and turns (a player reading the documents stands still).</summary>
    public bool Walk { get; set; } = true;
    /// <summary>Turning while walking, in mouse units a frame.</summary>
    public float Turn { get; set; } = 3f;
    public int CarsReleased { get; private set; }
    public int CarsCalled { get; private set; }
    /// <summary>A car stands at the inspection bay and has not been released yet.</summary>
    public bool CarAtBay => _phase == Phase.Standing;

    private Phase _phase = Phase.Objective;
    private double _arrivedAt;

    public void BeforeFrame(Engine engine)
    {
        var input = engine.Input;
        var level = Level_3_Manager.instance;
        if (level == null || level.IsDestroyed) return;
        if (_phase == Phase.Objective)
        {
            // The opening objective holds the pointer until it is confirmed.
            if (GamePlay.Click(engine, "ObjectiveOkBtn")) _phase = Phase.Calling;
            return;
        }
        input.SetKey(Key.W, Walk);
        if (Walk) input.AddMouseDelta(new Vector2(Turn, 0));

        int car = Level_3_Manager.CarNoToCheck;
        switch (_phase)
        {
            case Phase.Calling:
                if (car >= level.TotalCarsToCheck || level.CurrentCar == null) return;
                level.AllowIN_ForChecking();
                CarsCalled++;
                _phase = Phase.Arriving;
                break;
            case Phase.Arriving:
                if (level.CurrentCar?.Mover is { IsMoving: true }) return;
                _arrivedAt = engine.Time.GameTime;
                _phase = Phase.Standing;
                break;
            case Phase.Standing:
                if (engine.Time.GameTime - _arrivedAt < HoldSeconds || car >= level.TotalCarsToCheck - 1) return;
                Level_3_Manager.GoodInspection = true;
                Level_3_Manager.RightDecision = true;
                // Letting a terrorist or an armed driver through fails the level and freezes it under
                // its fail popup: the driver is counted clean as he leaves, so the traffic goes on.
                if (car < level.Terrorist.Length) level.Terrorist[car] = false;
                if (car < level.HaveWeapon.Length) level.HaveWeapon[car] = false;
                level.Clearded_Car();
                CarsReleased++;
                _phase = Phase.Calling;
                break;
        }
    }

    /// <summary>Whether some car of the level is on the move.</summary>
    public static int MovingCars()
    {
        var level = Level_3_Manager.instance;
        if (level == null) return 0;
        int n = 0;
        foreach (var o in level.Checking_Cars)
            if (o is { IsDestroyed: false } && o.GetComponent<PathMover>() is { IsMoving: true }) n++;
        return n;
    }
}

/// <summary>
/// Plays the first level up to the drive and then drives the patrol car round in wide curves:
/// the objective is confirmed, the opening skipped, the car door used, and then the throttle
/// held with the steering changing side every few seconds.
/// </summary>
public sealed class DrivingPlay
{
    private int _stage;
    private Level_1_Manager? _script;
    private double _steerSince;
    private bool _right = true;

    public float SteerSeconds { get; set; } = 3f;
    public bool Driving => _stage >= 3;

    public void BeforeFrame(Engine engine)
    {
        var script = _script ??= engine.FindComponent<Level_1_Manager>();
        if (script == null) return;
        var input = engine.Input;
        switch (_stage)
        {
            case 0:
                if (GamePlay.Click(engine, "ObjectiveOkBtn")) _stage = 1;
                return;
            case 1:
                script.SkipBtn();
                _stage = 2;
                return;
            case 2:
                script.CarDoor?.GetComponent<ActivateInteractable>()?.Use();
                if (script.Car is { canControl: true }) { _stage = 3; _steerSince = engine.Time.GameTime; }
                return;
        }
        input.SetKey(Key.W, true);
        if (engine.Time.GameTime - _steerSince > SteerSeconds)
        {
            _right = !_right;
            _steerSince = engine.Time.GameTime;
        }
        input.SetKey(Key.D, _right);
        input.SetKey(Key.A, !_right);
    }
}
