using System.Globalization;
using System.Numerics;
using Checkpoint.Game.Analytics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Game.Level;

/// <summary>
/// Keeps the record of the level attempt being played in the gameplay scene. It only observes:
/// the checkpoint's operations tell it each call the officer takes and what became of each car,
/// the parking bays how well the vehicle was parked, and the level controller how the attempt
/// ended; it judges nothing that the game's outcome rests on. When a car leaves or its driver is
/// taken away the supervisor's line comes up; when the attempt ends the best rating and time are
/// stored, the rating is reported to analytics, and the end popups show the report.
/// </summary>
public sealed class ShiftRecorder : Component
{
    /// <summary>Par times in seconds of play, by level index: three stars need every call right within them.</summary>
    public static readonly float[] ParSeconds = { 60, 60, 150, 210, 180, 240, 270, 120, 120, 330 };

    /// <summary>The coins a completed level earns.</summary>
    public const int LevelCoins = 250;

    public SupervisorLine? Line;

    public static ShiftRecorder? instance;
    public static ShiftRecorder? Current => instance is { IsDestroyed: false } r ? r : null;

    public ShiftRecord Record { get; private set; } = new(0, 0, 0, ParSeconds[0]);

    /// <summary>A car whose departure (let through or taken away) the supervisor speaks about at the end of the frame.</summary>
    private int? _lineFor;
    private bool _lineJailed;

    private static KeyValueStore Store => Engine.Current.Store;

    protected override void OnCreated() => instance = this;

    protected override void OnStart()
    {
        int level = GameManager.Instance.levelnotoshow;
        var gpm = GetComponent<GamePlayManager>();
        var checkpoint = gpm != null && level >= 0 && level < gpm.levels.Length
            ? gpm.levels[level]?.GetComponent<Level_3_Manager>() : null;
        int cars = checkpoint == null ? 0 : Math.Min(checkpoint.TotalCarsToCheck, checkpoint.Checking_Cars.Length);
        float par = level >= 0 && level < ParSeconds.Length ? ParSeconds[level] : ParSeconds[^1];
        Record = new ShiftRecord(level, cars, Time.GameTime, par) { Inspector = InspectorMode.On };
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    // ---------- what the checkpoint tells ----------

    private static int CarNo => Level_3_Manager.CarNoToCheck;

    /// <summary>What is true about the driver of a car of the level being played.</summary>
    public static DriverFacts FactsOf(int car)
    {
        var level = Level_3_Manager.instance is { IsDestroyed: false } l ? l : null;
        if (level == null) return default;
        static bool Flag(bool[] flags, int n) => n >= 0 && n < flags.Length && flags[n];
        return new DriverFacts(Flag(level.Terrorist, car), Flag(level.HaveWeapon, car),
            level.CarAt(car)?.GetComponent<TruckCargo>() != null);
    }

    /// <summary>The officer took a call on the car being checked.</summary>
    public void Call(CallKind kind) => Record.Call(new CheckpointCall(CarNo, kind, FactsOf(CarNo)));

    /// <summary>The officer marked a document value as fitting or not (inspector mode).</summary>
    public void Mark(int car, int value, bool right) => Record.Mark(car, value, right);

    public void CarLeft() => Depart(CarOutcome.LetThrough);

    public void CarJailed() => Depart(CarOutcome.Jailed);

    private void Depart(CarOutcome outcome)
    {
        int car = CarNo;
        Record.CarDone(car, outcome, FactsOf(car));
        _lineFor = car;
        _lineJailed = outcome == CarOutcome.Jailed;
    }

    public void RunnerStopped()
    {
        if (Record.CarDone(CarNo, CarOutcome.RunnerStopped, FactsOf(CarNo))) Line?.Say(SupervisorLines.RunnerStopped, true);
    }

    public void CarSkipped()
    {
        if (Record.CarDone(CarNo, CarOutcome.Skipped, FactsOf(CarNo))) Line?.Say(SupervisorLines.CarSkipped, true);
    }

    public void AttackerDown()
    {
        if (!Record.Finished) Record.AttackersDown++;
    }

    /// <summary>The vehicle was parked in a bay: how far its centre stands from the bay's, on the ground.</summary>
    public void Parked(Vector3 vehicle, Vector3 bay)
    {
        if (Record.Finished) return;
        Record.ParkingMetres = Vector2.Distance(new Vector2(vehicle.X, vehicle.Z), new Vector2(bay.X, bay.Z));
    }

    // The line is chosen once every operation of the frame has run, so it follows the checkpoint's
    // own judgement of the car (a jailing from the documents is judged after the arrest starts).
    protected override void OnLateFrame()
    {
        if (_lineFor is not int car) return;
        _lineFor = null;
        SayLine(car);
    }

    private void SayLine(int car)
    {
        var facts = FactsOf(car);
        // A cash truck's driver arrested is always judged right (the cash scene sets it so once it has run).
        bool judgedRight = (_lineJailed && facts.Smuggler) || Level_3_Manager.GoodInspection;
        var (text, good) = SupervisorLines.For(_lineJailed, judgedRight, facts, Record.Calls, car);
        Line?.Say(text, good);
    }

    // ---------- the end of the attempt ----------

    /// <summary>The attempt ended (the first outcome stands): the best rating and time are kept and the rating reported.</summary>
    public void Finish(bool complete)
    {
        if (!Record.Finish(complete, Time.GameTime, LevelCoins)) return;
        if (!complete) return;
        int level = Record.Level;
        BestRatings.Record(Store, level, Record.Stars, Record.Seconds);
        ByteBrewAnalytics.instance?.LevelRated(level.ToString(CultureInfo.InvariantCulture), Record.Stars, Record.Seconds);
    }
}
