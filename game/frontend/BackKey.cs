using Checkpoint.Platform.Devices;

namespace Checkpoint.Game.Frontend;

/// <summary>
/// The device's back key (Escape, or B on a controller) as the front-end screens read it: held down counts, except
/// that a key still held from the previous screen counts only after it was let go once, so one
/// press of Back on one screen does not also act on the screen it leads to.
/// </summary>
public struct BackKey
{
    private bool _armed;

    /// <summary>Call when the screen starts.</summary>
    public void Reset(InputState input) => _armed = !IsBackHeld(input);

    /// <summary>Escape, or the controller's back button (B unless rebound).</summary>
    public static bool IsBackHeld(InputState input) => input.IsHeld(Key.Escape) || input.IsHeld(input.Bindings.Of(GameAction.Back).Pad);

    /// <summary>True in every frame the key is held down, once it has been free since the screen started.</summary>
    public bool Held(InputState input)
    {
        bool held = IsBackHeld(input);
        if (!_armed)
        {
            if (!held) _armed = true;
            return false;
        }
        return held;
    }
}
