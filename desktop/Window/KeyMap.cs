using Checkpoint.Platform.Devices;
using RlKey = Raylib_cs.KeyboardKey;

namespace Checkpoint.Desktop.Window;

/// <summary>Which Raylib keys stand for each of the game's keys.</summary>
public static class KeyMap
{
    private static readonly RlKey[][] Table = Build();

    /// <summary>The Raylib keys that press <paramref name="key"/> (empty for <see cref="Key.None"/>).</summary>
    public static IReadOnlyList<RlKey> For(Key key) => Table[(int)key];

    private static RlKey[][] Build()
    {
        var keys = Enum.GetValues<Key>();
        var table = new RlKey[keys.Length][];
        foreach (var k in keys) table[(int)k] = Map(k);
        return table;
    }

    private static RlKey[] Map(Key k)
    {
        switch (k)
        {
            case Key.None: return [];
            case Key.Enter: return [RlKey.Enter, RlKey.KpEnter];
            case >= Key.D0 and <= Key.D9: return [RlKey.Zero + (k - Key.D0), RlKey.Kp0 + (k - Key.D0)];
            case >= Key.A and <= Key.Z: return [RlKey.A + (k - Key.A)];
            case >= Key.F1 and <= Key.F12: return [RlKey.F1 + (k - Key.F1)];
        }
        // The remaining names match Raylib's (Escape, Space, Tab, arrows, modifiers).
        return Enum.TryParse<RlKey>(k.ToString(), out var rk) ? [rk] : [];
    }
}
