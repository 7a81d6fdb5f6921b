using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>
/// The device's back key (Escape) as the front-end screens read it: held down counts, except
/// that a key still held from the previous screen counts only after it was let go once, so one
/// press of Back on one screen does not also act on the screen it leads to.
/// </summary>
public struct BackKey
{
    private bool _armed;

    /// <summary>Call when the screen starts.</summary>
    public void Reset(InputState input) => _armed = !input.IsHeld(Key.Escape);

    /// <summary>True in every frame the key is held down, once it has been free since the screen started.</summary>
    public bool Held(InputState input)
    {
        bool held = input.IsHeld(Key.Escape);
        if (!_armed)
        {
            if (!held) _armed = true;
            return false;
        }
        return held;
    }
}
