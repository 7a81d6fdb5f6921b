using System.Numerics;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Vehicle;
using Raylib_cs;
using PMouse = Checkpoint.Platform.Devices.MouseButton;
using RlKey = Raylib_cs.KeyboardKey;
using RMouse = Raylib_cs.MouseButton;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The window's keyboard, mouse and first game controller through Raylib. Keys pressed since the last poll come from its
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

    // ---------- the first game controller ----------

    private const int Pad = 0;

    public bool PadConnected => Raylib.IsGamepadAvailable(Pad);

    public bool IsPadDown(PadButton button) => RaylibButton(button) is { } b && Raylib.IsGamepadButtonDown(Pad, b);

    public bool PadPressedSincePoll(PadButton button) => RaylibButton(button) is { } b && Raylib.IsGamepadButtonPressed(Pad, b);

    public Vector2 Stick(PadStick stick) => stick == PadStick.Left
        ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
        : new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));

    /// <summary>Raylib reports a trigger from -1 (released) to 1 (pulled).</summary>
    public float Trigger(PadTrigger trigger)
        => (Raylib.GetGamepadAxisMovement(Pad, trigger == PadTrigger.Left ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger) + 1) / 2;

    private static GamepadButton? RaylibButton(PadButton b) => b switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftBumper => GamepadButton.LeftTrigger1,
        PadButton.RightBumper => GamepadButton.RightTrigger1,
        PadButton.Back => GamepadButton.MiddleLeft,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.LeftStick => GamepadButton.LeftThumb,
        PadButton.RightStick => GamepadButton.RightThumb,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        _ => null,
    };
}
