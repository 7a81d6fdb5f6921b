using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Sdk.Ads;

/// <summary>
/// How a simulated ad network behaves, from the settings: how long loads and initialisation
/// take (real seconds), how often a load fails with a network error or finds no ad, and how long
/// a rewarded ad must be watched. Outcomes come from a random sequence seeded from the device's
/// seed (<c>--seed</c>), drawn when a load is asked for, so a run with the same seed and the same
/// requests gets the same ads. An offline device gets a network error for every load.
/// </summary>
/// <remarks>
/// Settings (primary network prefix "ads_", secondary "secondary_ads_", which falls back to the
/// primary's): load_seconds (2), init_seconds (0.5), fill_rate (1), failure_rate (0),
/// rewarded_seconds (5).
/// </remarks>
internal sealed class AdSimulation
{
    private readonly Engine _engine;
    private readonly Random _random;

    public float LoadSeconds { get; }
    public float InitSeconds { get; }
    public double FillRate { get; }
    public double FailureRate { get; }
    public float RewardedSeconds { get; }

    public AdSimulation(Engine engine, string prefix, int salt)
    {
        _engine = engine;
        _random = new Random(unchecked(engine.Device.Seed * 31 + salt));
        var s = engine.Settings;
        // Each setting is named in full, so the keys the code reads can be listed against settings.json.
        bool secondary = prefix != "ads_";
        float load = s.GetFloat("ads_load_seconds", 2f, 0f, 600f);
        LoadSeconds = secondary ? s.GetFloat("secondary_ads_load_seconds", load, 0f, 600f) : load;
        float init = s.GetFloat("ads_init_seconds", 0.5f, 0f, 600f);
        InitSeconds = secondary ? s.GetFloat("secondary_ads_init_seconds", init, 0f, 600f) : init;
        float fill = s.GetFloat("ads_fill_rate", 1f, 0f, 1f);
        FillRate = secondary ? s.GetFloat("secondary_ads_fill_rate", fill, 0f, 1f) : fill;
        float failure = s.GetFloat("ads_failure_rate", 0f, 0f, 1f);
        FailureRate = secondary ? s.GetFloat("secondary_ads_failure_rate", failure, 0f, 1f) : failure;
        float rewarded = s.GetFloat("ads_rewarded_seconds", 5f, 0f, 600f);
        RewardedSeconds = secondary ? s.GetFloat("secondary_ads_rewarded_seconds", rewarded, 0f, 600f) : rewarded;
    }

    /// <summary>The outcome of one load: null when an ad is filled, otherwise the error.</summary>
    public LoadAdError? NextLoadOutcome()
    {
        // Draw both numbers every time so one setting does not shift the other's sequence.
        double failure = _random.NextDouble(), fill = _random.NextDouble();
        if (!_engine.Device.IsOnline) return new LoadAdError(AdError.NetworkError, "Network error: the device is offline");
        if (failure < FailureRate) return new LoadAdError(AdError.NetworkError, "Network error: the ad server did not answer");
        if (fill >= FillRate) return new LoadAdError(AdError.NoFill, "No fill: no ad is available for this request");
        return null;
    }

    public string NextResponseId() => _random.NextInt64().ToString("x16");
}
