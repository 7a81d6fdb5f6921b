namespace Checkpoint.Desktop.Autoplay;

/// <summary>The two decisions on every car: the papers (valid or false) and the scanner (allow or forbid).</summary>
public enum Decision { Papers, Scanner }

/// <summary>
/// Decides when the bot takes a wrong decision on purpose. With <see cref="MistakeMode.Once"/>
/// each checkpoint level gets one planned mistake on its first attempt, the kinds taking turns
/// over the levels (valid papers for a false passport, an armed driver allowed through, false
/// papers for an honest driver, an unarmed driver arrested at the scanner); when the planned
/// kind never comes up, the papers of the level's last car are judged wrong instead. With
/// <see cref="MistakeMode.Rate"/> each decision is wrong at the given chance, drawn from the
/// seed, for the first three attempts of a level.
/// </summary>
public sealed class MistakePolicy
{
    private enum Kind { ValidForFalsePapers, AllowArmed, FalseForValidPapers, ForbidUnarmed }

    private static readonly int[] CheckpointLevels = { 2, 3, 4, 5, 6, 7, 9 };

    private readonly AutoplayOptions _options;
    private readonly Random _random;
    private Kind? _planned;
    private bool _active;

    public MistakePolicy(AutoplayOptions options)
    {
        _options = options;
        _random = new Random(options.Seed);
    }

    /// <summary>The mistakes made in the level being played, as the summary tells them.</summary>
    public List<string> Made { get; } = new();

    /// <summary>A level attempt begins.</summary>
    public void LevelStarted(int level, int attempt)
    {
        Made.Clear();
        int ordinal = Array.IndexOf(CheckpointLevels, level);
        _planned = _options.Mistakes == MistakeMode.Once && attempt == 1 && ordinal >= 0 ? (Kind)(ordinal % 4) : null;
        _active = _options.Mistakes switch
        {
            MistakeMode.Once => _planned != null,
            MistakeMode.Rate => attempt <= 3,
            _ => false,
        };
    }

    /// <summary>
    /// Whether to decide this one wrongly. <paramref name="bad"/> is what the screen showed: false
    /// papers, or a red scanner frame; <paramref name="lastCar"/> is true when no car waits behind.
    /// </summary>
    public bool Wrong(Decision decision, bool bad, bool lastCar)
    {
        if (!_active) return false;
        bool wrong;
        if (_options.Mistakes == MistakeMode.Rate) wrong = _random.NextDouble() < _options.Rate;
        else
        {
            var kind = (decision, bad) switch
            {
                (Decision.Papers, true) => Kind.ValidForFalsePapers,
                (Decision.Papers, false) => Kind.FalseForValidPapers,
                (Decision.Scanner, true) => Kind.AllowArmed,
                _ => Kind.ForbidUnarmed,
            };
            wrong = kind == _planned || (lastCar && decision == Decision.Papers);
            if (wrong) _active = false;
        }
        if (wrong) Made.Add(Describe(decision, bad));
        return wrong;
    }

    private static string Describe(Decision d, bool bad) => (d, bad) switch
    {
        (Decision.Papers, true) => "called false papers valid",
        (Decision.Papers, false) => "called valid papers false",
        (Decision.Scanner, true) => "let an armed driver through the scanner",
        _ => "arrested an unarmed driver at the scanner",
    };
}
