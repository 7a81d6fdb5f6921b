using System.Numerics;
using Checkpoint.Platform;
using RlKey = Raylib_cs.KeyboardKey;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The window's devices as they stand after a poll of their events: what is held now, and what
/// went down since the previous poll, including a tap that is already up again.
/// </summary>
public interface IRawInput
{
    bool IsKeyDown(RlKey key);
    /// <summary>Adds every key that went down since the previous poll, also those let go again before it ended.</summary>
    void KeysPressedSincePoll(List<RlKey> into);
    bool IsMouseDown(int button);
    /// <summary>Whether the button went down since the previous poll, also when it was let go again before it ended.</summary>
    bool MousePressedSincePoll(int button);
    Vector2 Pointer { get; }
    Vector2 MouseDelta { get; }
    float Wheel { get; }
}

/// <summary>Copies one poll of the window's devices into the game's input, so a tap between two frames still counts, once.</summary>
public sealed class InputSampler
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly List<RlKey> _pressed = new();
    private readonly HashSet<RlKey> _pressedSet = new();

    public void Sample(IRawInput raw, InputState input)
    {
        _pressed.Clear();
        _pressedSet.Clear();
        raw.KeysPressedSincePoll(_pressed);
        foreach (var k in _pressed) _pressedSet.Add(k);
        foreach (var key in Keys)
        {
            var raylibKeys = KeyMap.For(key);
            bool down = false, pressed = false;
            for (int i = 0; i < raylibKeys.Count; i++)
            {
                down |= raw.IsKeyDown(raylibKeys[i]);
                pressed |= _pressedSet.Contains(raylibKeys[i]);
            }
            // A tap that went down and up between two frames is held for one frame.
            if (pressed && !down) input.SetKey(key, true);
            input.SetKey(key, down);
        }
        for (int b = 0; b < 3; b++)
        {
            bool down = raw.IsMouseDown(b);
            if (raw.MousePressedSincePoll(b) && !down) input.SetMouseButton((Checkpoint.Platform.MouseButton)b, true);
            input.SetMouseButton((Checkpoint.Platform.MouseButton)b, down);
        }
        input.SetPointer(raw.Pointer);
        input.AddMouseDelta(raw.MouseDelta);
        if (raw.Wheel != 0) input.AddScroll(raw.Wheel);
    }
}
