using System.Globalization;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.State;

/// <summary>
/// Checks the stored progress and switches once when the game starts. The game itself only ever
/// stores level indices 0 to 9, coin balances of 0 or more and switches of 0, 1 or 2; a value
/// outside those (a file edited by hand, or damaged in a way that still reads as numbers) is put
/// back into range, with one error line naming what was ignored, instead of leading to a missing
/// level or a negative balance. A level below its range becomes the lowest, one above it the
/// highest; the level controller applies the same rule to "LevelNo" when a level starts.
/// </summary>
public static class StoredProgress
{
    public const int LastLevel = 9;

    private static readonly string[] Switches = ["Vibration", "Sound", "Music"];

    private static void Fix(Engine engine, string key, int stored, int used, string range)
    {
        if (stored == used) return;
        engine.Log.Error($"Stored {key} {stored.ToString(CultureInfo.InvariantCulture)} is out of range ({range}); using {used.ToString(CultureInfo.InvariantCulture)}");
        engine.Store.SetInt(key, used);
    }

    /// <summary>Puts a stored level key back into 0 to 9 (below to 0, above to 9) and returns the value in use.</summary>
    public static int CheckLevel(Engine engine, string key)
    {
        int v = engine.Store.GetInt(key);
        int used = Math.Clamp(v, 0, LastLevel);
        if (engine.Store.HasInt(key)) Fix(engine, key, v, used, $"0 to {LastLevel}");
        return used;
    }

    /// <summary>The level to play: the stored "LevelNo" under the start-up rule.</summary>
    public static int CheckLevelNo(Engine engine) => CheckLevel(engine, "LevelNo");

    public static void Check(Engine engine)
    {
        var store = engine.Store;
        var log = engine.Log;
        void Fix(string key, int stored, int used, string range) => StoredProgress.Fix(engine, key, stored, used, range);

        foreach (var key in new[] { "LevelNo", "LevelOpenCount" }) CheckLevel(engine, key);
        if (store.HasInt("Coins"))
        {
            int coins = store.GetInt("Coins");
            Fix("Coins", coins, Math.Max(coins, 0), "0 or more");
        }
        foreach (var key in Switches)
        {
            if (!store.HasInt(key)) continue;
            int v = store.GetInt(key);
            // 0 is "never set" (on), 1 off, 2 on.
            Fix(key, v, v is 0 or 1 or 2 ? v : 0, "0, 1 or 2");
        }
        BestRatings.Check(store, log);
        InspectorMode.Check(store, log);
        Liveries.Check(store, log);
        if (store.HasFloat("Volume"))
        {
            float volume = store.GetFloat("Volume");
            if (!(volume >= 0f && volume <= 1f))
            {
                float used = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
                log.Error($"Stored Volume {volume.ToString(CultureInfo.InvariantCulture)} is out of range (0 to 1); using {used.ToString(CultureInfo.InvariantCulture)}");
                store.SetFloat("Volume", used);
            }
        }
    }
}
