using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The window's devices as they stand after a poll of their events, in the game's keys: what is
/// held now, and what went down since the previous poll, including a tap that is already up again.
/// </summary>
public interface IRawInput
{
    bool IsKeyDown(Key key);
    /// <summary>Adds every key that went down since the previous poll, also those let go again before it ended.</summary>
    void KeysPressedSincePoll(List<Key> into);
    bool IsMouseDown(MouseButton button);
    /// <summary>Whether the button went down since the previous poll, also when it was let go again before it ended.</summary>
    bool MousePressedSincePoll(MouseButton button);
    Vector2 Pointer { get; }
    Vector2 MouseDelta { get; }
    float Wheel { get; }
}

/// <summary>Copies one poll of the window's devices into the game's input, so a tap between two frames still counts, once.</summary>
public sealed class InputSampler
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly MouseButton[] Buttons = Enum.GetValues<MouseButton>();
    private readonly List<Key> _pressed = new();

    public void Sample(IRawInput raw, InputState input)
    {
        _pressed.Clear();
        raw.KeysPressedSincePoll(_pressed);
        foreach (var key in Keys)
        {
            bool down = raw.IsKeyDown(key);
            // A tap that went down and up between two frames is held for one frame.
            if (!down && _pressed.Contains(key)) input.SetKey(key, true);
            input.SetKey(key, down);
        }
        foreach (var b in Buttons)
        {
            bool down = raw.IsMouseDown(b);
            if (!down && raw.MousePressedSincePoll(b)) input.SetMouseButton(b, true);
            input.SetMouseButton(b, down);
        }
        input.SetPointer(raw.Pointer);
        input.AddMouseDelta(raw.MouseDelta);
        if (raw.Wheel != 0) input.AddScroll(raw.Wheel);
    }
}
