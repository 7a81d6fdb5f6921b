using System.Globalization;
using System.Text;
using Checkpoint.Game.Checkpoint;

namespace Checkpoint.Game.Level;

public enum ShiftOutcome { Playing, Complete, Failed }

/// <summary>What happened to a car at the checkpoint.</summary>
public enum CarOutcome { LetThrough, Jailed, RunnerStopped, Skipped }

/// <summary>
/// One attempt at one level, as the officer played it: every call on every car, what became of
/// each car, what was found, the time taken and how it ended; from it the shift report and the
/// rating of one to three stars.
/// </summary>
public sealed class ShiftRecord
{
    public ShiftRecord(int level, int carsTotal, double startedAt, float parSeconds)
    {
        Level = level;
        CarsTotal = carsTotal;
        StartedAt = startedAt;
        ParSeconds = parSeconds;
        // Room for every car and a few calls each, so booking them during play makes no garbage.
        Calls = new List<CheckpointCall>(4 * carsTotal);
        Cars = new Dictionary<int, CarOutcome>(carsTotal);
    }

    public int Level { get; }
    /// <summary>The level's cars (0 for a level without a checkpoint).</summary>
    public int CarsTotal { get; }
    public double StartedAt { get; }
    public float ParSeconds { get; }
    public double EndedAt { get; private set; }
    public ShiftOutcome Outcome { get; private set; }
    public int CoinsEarned { get; private set; }
    /// <summary>How far the vehicle stood from the bay's centre when it was parked, in metres; null when nothing was parked.</summary>
    public float? ParkingMetres { get; set; }

    public List<CheckpointCall> Calls { get; }
    /// <summary>What became of each car booked so far, by car index.</summary>
    public Dictionary<int, CarOutcome> Cars { get; }
    public int TerroristsFound { get; private set; }
    public int WeaponsFound { get; private set; }
    public int CashFound { get; private set; }
    public int RunnersStopped { get; private set; }
    public int AttackersDown { get; set; }
    /// <summary>Inspector mode: the officer's marks on the document values (the last mark of each value of each car), right or wrong.</summary>
    public Dictionary<(int Car, int Value), bool> Marks { get; } = new();
    public int MarksRight => Marks.Values.Count(r => r);
    public int MarksWrong => Marks.Count - MarksRight;
    public bool Inspector { get; set; }

    public bool Finished => Outcome != ShiftOutcome.Playing;
    public double Seconds => (Finished ? EndedAt : StartedAt) - StartedAt;
    public int WrongCalls => Calls.Count(c => !c.Right);
    public int RightCalls => Calls.Count - WrongCalls;

    public void Mark(int car, int value, bool right)
    {
        if (!Finished) Marks[(car, value)] = right;
    }

    public void Call(CheckpointCall call)
    {
        if (!Finished) Calls.Add(call);
    }

    /// <summary>Books what became of a car; a car is booked once (the first outcome stands).</summary>
    public bool CarDone(int car, CarOutcome outcome, DriverFacts facts)
    {
        if (Finished || Cars.ContainsKey(car)) return false;
        Cars[car] = outcome;
        if (outcome == CarOutcome.Jailed)
        {
            if (facts.Terrorist) TerroristsFound++;
            if (facts.Armed) WeaponsFound++;
            if (facts.Smuggler) CashFound++;
        }
        if (outcome == CarOutcome.RunnerStopped) RunnersStopped++;
        return true;
    }

    /// <summary>The end of the attempt; the first outcome stands.</summary>
    public bool Finish(bool complete, double at, int coins)
    {
        if (Finished) return false;
        Outcome = complete ? ShiftOutcome.Complete : ShiftOutcome.Failed;
        EndedAt = at;
        CoinsEarned = complete ? coins : 0;
        return true;
    }

    /// <summary>Three stars: completed with every call right within the par time; two: every call right; one: completed; none: failed.</summary>
    public int Stars => Outcome != ShiftOutcome.Complete ? 0
        : WrongCalls > 0 ? 1
        : Seconds <= ParSeconds ? 3 : 2;

    /// <summary>Wrong calls named one by one in the report; any more are counted.</summary>
    public const int MistakesListed = 4;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Minutes and seconds: 1:05.</summary>
    public static string Clock(double seconds)
    {
        int s = (int)Math.Round(Math.Max(0, seconds));
        return string.Create(Inv, $"{s / 60}:{s % 60:00}");
    }

    public string RatingText => Outcome == ShiftOutcome.Complete
        ? string.Create(Inv, $"Rating: {Stars} of 3 stars")
        : "Rating: none (mission failed)";

    /// <summary>The report's lines, as the end popups show them.</summary>
    public string Text()
    {
        var sb = new StringBuilder();
        if (CarsTotal > 0)
        {
            sb.Append(Inv, $"Cars checked: {Cars.Count} of {CarsTotal}\n");
            sb.Append(Inv, $"Calls: {RightCalls} right, {WrongCalls} wrong\n");
            var wrongs = Calls.Where(c => !c.Right).ToList();
            foreach (var wrong in wrongs.Take(MistakesListed))
                sb.Append(Inv, $"   car {wrong.Car + 1}: {wrong.Mistake}\n");
            if (wrongs.Count > MistakesListed) sb.Append(Inv, $"   and {wrongs.Count - MistakesListed} more\n");
            if (Inspector) sb.Append(Inv, $"Marks on the papers: {MarksRight} right, {MarksWrong} wrong\n");
            sb.Append(Inv, $"Terrorists found: {TerroristsFound}   Weapons found: {WeaponsFound}   Runners stopped: {RunnersStopped}");
            if (CashFound > 0) sb.Append(Inv, $"   Cash found: {CashFound}");
            if (AttackersDown > 0) sb.Append(Inv, $"   Attackers down: {AttackersDown}");
            sb.Append('\n');
        }
        sb.Append(Inv, $"Time: {Clock(Seconds)} (par {Clock(ParSeconds)})\n");
        if (ParkingMetres is float m) sb.Append(Inv, $"Parking: {m:0.0} m from the bay's centre\n");
        sb.Append(Inv, $"Coins earned: {CoinsEarned}");
        return sb.ToString();
    }
}
