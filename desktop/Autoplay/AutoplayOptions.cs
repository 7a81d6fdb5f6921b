using System.Globalization;

namespace Checkpoint.Desktop.Autoplay;

/// <summary>How the bot takes its decisions at the checkpoint.</summary>
public enum MistakeMode
{
    /// <summary>Every decision right.</summary>
    None,
    /// <summary>One wrong decision in each checkpoint level (the level fails), then the level is played again properly.</summary>
    Once,
    /// <summary>Each decision wrong with a given chance (seeded); a level that failed three times is then played properly.</summary>
    Rate,
}

/// <summary>What <c>--autoplay</c> and <c>--autoplay-mistakes</c> asked for.</summary>
public sealed record AutoplayOptions(MistakeMode Mistakes = MistakeMode.None, double Rate = 0, int Seed = 1)
{
    /// <summary>Longest run of the game's clock before the bot gives up, in seconds.</summary>
    public double MaxSeconds { get; init; } = 3 * 3600;

    /// <summary>Plays in Inspector mode: turned on in the settings, every value marked by the bot.</summary>
    public bool Inspector { get; init; }

    /// <summary>Plays with the game controller only: sticks, triggers and buttons, menus by focus.</summary>
    public bool Pad { get; init; }

    /// <summary>Reads <c>none</c>, <c>once</c> or a chance between 0 and 1 (<c>0.2</c>); null when it is none of them.</summary>
    public static (MistakeMode Mode, double Rate)? ParseMistakes(string text)
    {
        switch (text.ToLowerInvariant())
        {
            case "none": return (MistakeMode.None, 0);
            case "once": return (MistakeMode.Once, 0);
        }
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) && rate is >= 0 and <= 1)
            return rate == 0 ? (MistakeMode.None, 0) : (MistakeMode.Rate, rate);
        return null;
    }

    public string Describe() => (Mistakes switch
    {
        MistakeMode.Once => "one wrong decision in each checkpoint level",
        MistakeMode.Rate => string.Create(CultureInfo.InvariantCulture, $"wrong decisions at a chance of {Rate:0.###} (seed {Seed})"),
        _ => "no wrong decisions",
    }) + (Inspector ? ", in Inspector mode" : "") + (Pad ? ", with the controller only" : "");
}
