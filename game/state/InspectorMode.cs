using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Game.State;

/// <summary>
/// The "Inspector mode" option, stored as "InspectorMode" (integer: 1 on, 0 or absent off). In
/// inspector mode the documents panel shows no tick or cross: the officer marks each value as
/// fitting or not, and false papers may differ in one to three values, an expiry date already
/// past among them.
/// </summary>
public static class InspectorMode
{
    public const string Key = "InspectorMode";

    public static bool On => Engine.Current.Store.GetInt(Key) == 1;

    public static void Set(bool on) => Engine.Current.Store.SetInt(Key, on ? 1 : 0);

    public static void Check(KeyValueStore store, Log log)
    {
        if (!store.HasInt(Key)) return;
        int v = store.GetInt(Key);
        if (v is 0 or 1) return;
        log.Error($"Stored {Key} {v} is out of range (0 or 1); using 0");
        store.SetInt(Key, 0);
    }
}
