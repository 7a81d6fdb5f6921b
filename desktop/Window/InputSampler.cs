using System.Numerics;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Vehicle;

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
    /// <summary>Whether a game controller is plugged in (the first one is used).</summary>
    bool PadConnected { get; }
    bool IsPadDown(PadButton button);
    /// <summary>Whether the button went down since the previous poll, also when it was let go again before it ended.</summary>
    bool PadPressedSincePoll(PadButton button);
    /// <summary>A stick, each axis -1..1, +X right and +Y pushed forward.</summary>
    Vector2 Stick(PadStick stick);
    /// <summary>A trigger, 0 released to 1 pulled.</summary>
    float Trigger(PadTrigger trigger);
}

/// <summary>Copies one poll of the window's devices into the game's input, so a tap between two frames still counts, once.</summary>
public sealed class InputSampler
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly MouseButton[] Buttons = Enum.GetValues<MouseButton>();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();
    private bool _padWasThere;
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
        var delta = raw.MouseDelta * input.MouseSensitivity;
        input.AddMouseDelta(input.InvertLook ? delta with { Y = -delta.Y } : delta);
        SamplePad(raw, input);
        if (raw.Wheel != 0) input.AddScroll(raw.Wheel);
    }

    private void SamplePad(IRawInput raw, InputState input)
    {
        bool connected = raw.PadConnected;
        // Only a change is told: a scripted pad stays as its script set it while no device is there.
        if (connected != _padWasThere) input.SetPadConnected(connected);
        _padWasThere = connected;
        if (!connected) return;
        foreach (var b in PadButtons)
        {
            bool down = raw.IsPadDown(b);
            if (!down && raw.PadPressedSincePoll(b)) input.SetPadButton(b, true);
            input.SetPadButton(b, down);
        }
        input.SetStick(PadStick.Left, raw.Stick(PadStick.Left));
        input.SetStick(PadStick.Right, raw.Stick(PadStick.Right));
        input.SetTrigger(PadTrigger.Left, raw.Trigger(PadTrigger.Left));
        input.SetTrigger(PadTrigger.Right, raw.Trigger(PadTrigger.Right));
    }
}
