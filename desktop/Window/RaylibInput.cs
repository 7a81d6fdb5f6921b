using System.Numerics;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The window's keyboard and mouse through Raylib. Keys pressed since the last poll come from its
/// queue of pressed keys, which keeps a tap that is already up again; mouse buttons pressed and let
/// go within one poll come from <see cref="MouseTaps"/>.
/// </summary>
internal sealed class RaylibInput : IRawInput
{
    public bool IsKeyDown(RlKey key) => Raylib.IsKeyDown(key);

    public void KeysPressedSincePoll(List<RlKey> into)
    {
        // The queue holds at most a handful of keys a poll; it is emptied by reading it.
        for (int i = 0; i < 64; i++)
        {
            int k = Raylib.GetKeyPressed();
            if (k == 0) break;
            into.Add((RlKey)k);
        }
    }

    public bool IsMouseDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

    public bool MousePressedSincePoll(int button)
        => MouseTaps.TakePressed(button) | Raylib.IsMouseButtonPressed((MouseButton)button);

    public Vector2 Pointer => Raylib.GetMousePosition();
    public Vector2 MouseDelta => Raylib.GetMouseDelta();
    public float Wheel => Raylib.GetMouseWheelMove();
}
