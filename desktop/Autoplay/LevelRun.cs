using System.Globalization;
using System.Text;

namespace Checkpoint.Desktop.Autoplay;

public enum LevelOutcome { Playing, Complete, Failed, LastLevel }

/// <summary>What happened to one car at the checkpoint, as the bot decided it.</summary>
public sealed record CarRecord(int Number, string Verdict);

/// <summary>One attempt at one level: what the bot did there and how it ended.</summary>
public sealed class LevelRun
{
    public int Level { get; init; }
    public int Attempt { get; init; }
    public string Kind { get; init; } = "";
    public double StartedAt { get; init; }
    public double Seconds { get; set; }
    public LevelOutcome Outcome { get; set; }
    public string? FailText { get; set; }
    /// <summary>The rating the end popup showed ("2 of 3 stars"), or null when it showed none.</summary>
    public string? Rating { get; set; }
    /// <summary>The coin balance after the attempt, as the bot counted it from the screen.</summary>
    public int Coins { get; set; }
    public List<CarRecord> Cars { get; } = new();
    public List<string> Mistakes { get; } = new();
    /// <summary>Other things the bot did worth telling (the attack).</summary>
    public List<string> Notes { get; } = new();

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>One line of the summary, with the cars below it.</summary>
    public string Summary()
    {
        var sb = new StringBuilder();
        string outcome = Outcome switch
        {
            LevelOutcome.Complete => "complete",
            LevelOutcome.LastLevel => "complete (last level)",
            LevelOutcome.Failed => "FAILED",
            _ => "not finished",
        };
        sb.Append(Inv, $"Level {Level + 1,2} ({Kind}) attempt {Attempt}: {outcome}, {Seconds:0.0} s");
        if (Kind == "checkpoint")
        {
            int Count(string what) => Cars.Count(c => c.Verdict.Contains(what, StringComparison.Ordinal));
            sb.Append(Inv, $", cars checked {Cars.Count} (let through {Count("let through")}, jailed {Count("jailed")}, runners shot {Count("shot down")}, skipped {Count("skipped")})");
        }
        if (Rating != null) sb.Append(", rating ").Append(Rating);
        sb.Append(Inv, $", coins {Coins}");
        foreach (var n in Notes) sb.Append(", ").Append(n);
        if (Mistakes.Count > 0) sb.Append(", on purpose: ").Append(string.Join("; ", Mistakes));
        if (FailText != null) sb.Append(", the game said: \"").Append(FailText).Append('"');
        foreach (var c in Cars) sb.Append(Inv, $"\n    car {c.Number}: {c.Verdict}");
        return sb.ToString();
    }
}
