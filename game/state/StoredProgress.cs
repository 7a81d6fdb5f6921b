using System.Globalization;
using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>
/// Checks the stored progress and switches once when the game starts. The game itself only ever
/// stores level indices 0 to 9, coin balances in steps of 250 and switches of 0, 1 or 2; a value
/// outside those (a file edited by hand, or damaged in a way that still reads as numbers) is put
/// back into range, with one log line naming what was ignored, instead of leading to a missing
/// level or a negative balance.
/// </summary>
public static class StoredProgress
{
    public const int LastLevel = 9;
    public const int CoinStep = 250;

    private static readonly string[] Switches = ["Vibration", "Sound", "Music"];

    public static void Check(Engine engine)
    {
        var store = engine.Store;
        var log = engine.Log;
        void Fix(string key, int stored, int used, string range)
        {
            if (stored == used) return;
            log.Error($"Stored {key} {stored.ToString(CultureInfo.InvariantCulture)} is out of range ({range}); using {used.ToString(CultureInfo.InvariantCulture)}");
            store.SetInt(key, used);
        }

        foreach (var key in new[] { "LevelNo", "LevelOpenCount" })
        {
            if (!store.HasInt(key)) continue;
            int v = store.GetInt(key);
            Fix(key, v, Math.Clamp(v, 0, LastLevel), $"0 to {LastLevel}");
        }
        if (store.HasInt("Coins"))
        {
            int coins = store.GetInt("Coins");
            Fix("Coins", coins, coins < 0 ? 0 : coins / CoinStep * CoinStep, $"0 or more, in steps of {CoinStep}");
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
