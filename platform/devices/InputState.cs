using System.Numerics;

namespace Checkpoint.Platform.Devices;

/// <summary>Keys the game and its hosts know (the device back key is <see cref="Escape"/>).</summary>
public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton { Left, Right, Middle }

/// <summary>
/// Keyboard, pointer and controller state for this frame. A host (window or script) writes the raw state; the
/// engine latches it at the start of the frame so "pressed this frame" is true for exactly one frame.
/// </summary>
public sealed partial class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _prev = new bool[KeyCount];
    private readonly bool[] _rawPressedLatch = new bool[KeyCount];
    private readonly bool[] _mouseRaw = new bool[3], _mouseHeld = new bool[3], _mousePrev = new bool[3];
    private readonly bool[] _mouseRawLatch = new bool[3];
    private Vector2 _rawPointer, _rawMouseDelta;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 Pointer { get; private set; }
    /// <summary>Pointer movement since the last frame (relative motion while the cursor is captured).</summary>
    public Vector2 MouseDelta => _withheld ? Vector2.Zero : _mouseDelta;
    public float Scroll => _withheld ? 0 : _scroll;
    private Vector2 _mouseDelta;
    private float _scroll, _rawScroll;
    private bool _withheld;

    /// <summary>
    /// True when a modal overlay (an advertisement, a consent form) took this frame's input: the
    /// game then sees no key or button held, pressed or released and no movement or scroll.
    /// </summary>
    public bool Withheld => _withheld;

    /// <summary>Hides the rest of this frame's input from the game (the interface calls it for a modal overlay).</summary>
    public void Withhold() => _withheld = true;
    /// <summary>True while the window keeps the cursor captured for mouse look.</summary>
    public bool CursorCaptured { get; set; }

    public void SetKey(Key key, bool down)
    {
        if (down && !_raw[(int)key]) _keyboardTouched = true;
        _raw[(int)key] = down;
        if (down) _rawPressedLatch[(int)key] = true;
    }

    public void SetMouseButton(MouseButton b, bool down)
    {
        if (down && !_mouseRaw[(int)b]) _keyboardTouched = true;
        _mouseRaw[(int)b] = down;
        if (down) _mouseRawLatch[(int)b] = true;
    }

    public void SetPointer(Vector2 position) => _rawPointer = position;
    public void AddMouseDelta(Vector2 delta)
    {
        _rawMouseDelta += delta;
        if (delta.LengthSquared() > 4) _keyboardTouched = true;
    }
    public void AddScroll(float amount) => _rawScroll += amount;

    /// <summary>Releases every key and button (focus lost).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_raw);
        Array.Clear(_mouseRaw);
        Array.Clear(_padRaw);
        Array.Clear(_rawSticks);
        Array.Clear(_rawTriggers);
    }

    internal void Latch()
    {
        _withheld = false;
        for (int i = 0; i < KeyCount; i++)
        {
            _prev[i] = _held[i];
            // A press and release inside one frame still counts as pressed this frame.
            _held[i] = _raw[i] || _rawPressedLatch[i];
            _rawPressedLatch[i] = false;
        }
        for (int i = 0; i < 3; i++)
        {
            _mousePrev[i] = _mouseHeld[i];
            _mouseHeld[i] = _mouseRaw[i] || _mouseRawLatch[i];
            _mouseRawLatch[i] = false;
        }
        Pointer = _rawPointer;
        _mouseDelta = _rawMouseDelta;
        _rawMouseDelta = Vector2.Zero;
        _scroll = _rawScroll;
        _rawScroll = 0;
        LatchPad();
    }

    public bool IsHeld(Key key) => !_withheld && _held[(int)key];
    public bool WasPressed(Key key) => !_withheld && _held[(int)key] && !_prev[(int)key];
    public bool WasReleased(Key key) => !_withheld && !_held[(int)key] && _prev[(int)key];

    public bool IsHeld(MouseButton b) => !_withheld && _mouseHeld[(int)b];
    public bool WasPressed(MouseButton b) => !_withheld && _mouseHeld[(int)b] && !_mousePrev[(int)b];
    public bool WasReleased(MouseButton b) => !_withheld && !_mouseHeld[(int)b] && _mousePrev[(int)b];

    /// <summary>-1, 0 or 1 from a pair of keys (and their arrow alternatives).</summary>
    public float Axis(Key negative, Key positive, Key altNegative = Key.None, Key altPositive = Key.None)
    {
        float v = 0;
        if (IsHeld(negative) || (altNegative != Key.None && IsHeld(altNegative))) v -= 1;
        if (IsHeld(positive) || (altPositive != Key.None && IsHeld(altPositive))) v += 1;
        return v;
    }
}
