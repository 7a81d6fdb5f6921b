using System.Globalization;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Game.State;

/// <summary>
/// The best rating (0 to 3 stars; 0 = never completed) and the best time (seconds of play;
/// 0 = none yet) of each level, kept in the stored settings beside the progress:
/// "BestStars_N" (integer) and "BestTime_N" (float), N the level index 0 to 9.
/// </summary>
public static class BestRatings
{
    public const int Levels = 10;
    public const int MaxStars = 3;

    public static string StarsKey(int level) => "BestStars_" + level.ToString(CultureInfo.InvariantCulture);
    public static string TimeKey(int level) => "BestTime_" + level.ToString(CultureInfo.InvariantCulture);

    public static int Stars(KeyValueStore store, int level) => Math.Clamp(store.GetInt(StarsKey(level)), 0, MaxStars);

    /// <summary>The best time in seconds, or null when the level was never completed.</summary>
    public static float? Time(KeyValueStore store, int level)
    {
        float t = store.GetFloat(TimeKey(level));
        return t > 0 && float.IsFinite(t) ? t : null;
    }

    /// <summary>Keeps a completed attempt's rating and time where they beat the stored ones; true when either did.</summary>
    public static bool Record(KeyValueStore store, int level, int stars, double seconds)
    {
        if (level < 0 || level >= Levels || stars < 1) return false;
        bool better = false;
        if (stars > Stars(store, level))
        {
            store.SetInt(StarsKey(level), Math.Min(stars, MaxStars));
            better = true;
        }
        // A time of 0 would read as "none": the shortest kept is a tenth of a second.
        float time = (float)Math.Max(seconds, 0.1);
        if (Time(store, level) is not float best || time < best)
        {
            store.SetFloat(TimeKey(level), time);
            better = true;
        }
        return better;
    }

    /// <summary>Puts stored values the game never writes back in range, with one log line each.</summary>
    public static void Check(KeyValueStore store, Log log)
    {
        for (int level = 0; level < Levels; level++)
        {
            string sk = StarsKey(level);
            if (store.HasInt(sk))
            {
                int v = store.GetInt(sk);
                if (v is < 0 or > MaxStars)
                {
                    int used = Math.Clamp(v, 0, MaxStars);
                    log.Error($"Stored {sk} {v.ToString(CultureInfo.InvariantCulture)} is out of range (0 to {MaxStars}); using {used.ToString(CultureInfo.InvariantCulture)}");
                    store.SetInt(sk, used);
                }
            }
            string tk = TimeKey(level);
            if (store.HasFloat(tk))
            {
                float t = store.GetFloat(tk);
                if (!(t >= 0 && float.IsFinite(t)))
                {
                    log.Error($"Stored {tk} {t.ToString(CultureInfo.InvariantCulture)} is out of range (0 or more seconds); using 0");
                    store.SetFloat(tk, 0);
                }
            }
        }
    }
}
