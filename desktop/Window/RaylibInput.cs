using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using PMouse = Checkpoint.Platform.MouseButton;
using RlKey = Raylib_cs.KeyboardKey;
using RMouse = Raylib_cs.MouseButton;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The window's keyboard and mouse through Raylib. Keys pressed since the last poll come from its
/// queue of pressed keys, which keeps a tap that is already up again; mouse buttons pressed and let
/// go within one poll come from <see cref="MouseTaps"/>.
/// </summary>
internal sealed class RaylibInput : IRawInput
{
    private static readonly Dictionary<RlKey, Key> GameKeyOf = BuildReverse();

    private static Dictionary<RlKey, Key> BuildReverse()
    {
        var map = new Dictionary<RlKey, Key>();
        foreach (var key in Enum.GetValues<Key>())
            foreach (var rk in KeyMap.For(key)) map.TryAdd(rk, key);
        return map;
    }

    public bool IsKeyDown(Key key)
    {
        var keys = KeyMap.For(key);
        for (int i = 0; i < keys.Count; i++) if (Raylib.IsKeyDown(keys[i])) return true;
        return false;
    }

    public void KeysPressedSincePoll(List<Key> into)
    {
        // The queue holds at most a handful of keys a poll; reading it empties it.
        for (int i = 0; i < 64; i++)
        {
            int k = Raylib.GetKeyPressed();
            if (k == 0) break;
            if (GameKeyOf.TryGetValue((RlKey)k, out var key)) into.Add(key);
        }
    }

    public bool IsMouseDown(PMouse button) => Raylib.IsMouseButtonDown((RMouse)(int)button);

    public bool MousePressedSincePoll(PMouse button)
        => MouseTaps.TakePressed((int)button) | Raylib.IsMouseButtonPressed((RMouse)(int)button);

    public Vector2 Pointer => Raylib.GetMousePosition();
    public Vector2 MouseDelta => Raylib.GetMouseDelta();
    public float Wheel => Raylib.GetMouseWheelMove();
}
