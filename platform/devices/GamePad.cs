using System.Numerics;

namespace Checkpoint.Platform.Devices;

/// <summary>The buttons of a standard game controller, named by their place (A is the bottom face button).</summary>
public enum PadButton
{
    None, A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum PadStick { Left, Right }

public enum PadTrigger { Left, Right }

/// <summary>The device the player touched last: prompts show its keys or buttons.</summary>
public enum InputDevice { Keyboard, Pad }

/// <summary>The controller's part of the frame's input: buttons latched like keys, sticks and triggers as they stand.</summary>
public sealed partial class InputState
{
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    /// <summary>Stick travel below this counts as resting (worn sticks never centre exactly).</summary>
    public const float StickDeadZone = 0.2f;
    private readonly bool[] _padRaw = new bool[PadCount], _padHeld = new bool[PadCount], _padPrev = new bool[PadCount];
    private readonly bool[] _padRawLatch = new bool[PadCount];
    private readonly Vector2[] _rawSticks = new Vector2[2], _sticks = new Vector2[2];
    private readonly float[] _rawTriggers = new float[2], _triggers = new float[2];
    private bool _rawPadConnected, _padConnected, _padWasConnected;
    private bool _keyboardTouched;

    /// <summary>Whether a controller is plugged in this frame.</summary>
    public bool PadConnected => _padConnected;
    /// <summary>True in the one frame a controller went away.</summary>
    public bool PadDisconnected => _padWasConnected && !_padConnected;
    /// <summary>True in the one frame a controller came.</summary>
    public bool PadJustConnected => !_padWasConnected && _padConnected;

    /// <summary>The device last used; starts on the keyboard.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>The keys and buttons each game action is bound to (the options replace it).</summary>
    public InputBindings Bindings { get; set; } = InputBindings.Defaults();

    public void SetPadConnected(bool connected)
    {
        _rawPadConnected = connected;
        if (!connected)
        {
            Array.Clear(_padRaw);
            Array.Clear(_rawSticks);
            Array.Clear(_rawTriggers);
        }
    }

    public void SetPadButton(PadButton button, bool down)
    {
        if (button == PadButton.None) return;
        _padRaw[(int)button] = down;
        if (down) { _padRawLatch[(int)button] = true; _rawPadConnected = true; }
    }

    /// <summary>Sets a stick, each axis -1..1 with +Y up (pushed forward).</summary>
    public void SetStick(PadStick stick, Vector2 value)
    {
        _rawSticks[(int)stick] = Vector2.Clamp(value, -Vector2.One, Vector2.One);
        if (value != Vector2.Zero) _rawPadConnected = true;
    }

    /// <summary>Sets a trigger, 0 (released) to 1 (pulled all the way).</summary>
    public void SetTrigger(PadTrigger trigger, float value)
    {
        _rawTriggers[(int)trigger] = Math.Clamp(value, 0, 1);
        if (value > 0) _rawPadConnected = true;
    }

    private void LatchPad()
    {
        _padWasConnected = _padConnected;
        _padConnected = _rawPadConnected;
        bool touched = false;
        for (int i = 0; i < PadCount; i++)
        {
            _padPrev[i] = _padHeld[i];
            _padHeld[i] = _padRaw[i] || _padRawLatch[i];
            _padRawLatch[i] = false;
            if (_padHeld[i] && !_padPrev[i]) touched = true;
        }
        for (int i = 0; i < 2; i++)
        {
            var s = _rawSticks[i];
            _sticks[i] = s.Length() < StickDeadZone ? Vector2.Zero : s;
            _triggers[i] = _rawTriggers[i] < 0.05f ? 0 : _rawTriggers[i];
            if (_sticks[i] != Vector2.Zero || _triggers[i] > 0.3f) touched = true;
        }
        if (touched) LastDevice = InputDevice.Pad;
        else if (_keyboardTouched) LastDevice = InputDevice.Keyboard;
        _keyboardTouched = false;
    }

    public bool IsHeld(PadButton b) => !_withheld && b != PadButton.None && _padHeld[(int)b];
    public bool WasPressed(PadButton b) => !_withheld && b != PadButton.None && _padHeld[(int)b] && !_padPrev[(int)b];
    public bool WasReleased(PadButton b) => !_withheld && b != PadButton.None && !_padHeld[(int)b] && _padPrev[(int)b];

    /// <summary>The stick outside its dead zone, +Y pushed forward.</summary>
    public Vector2 Stick(PadStick stick) => _withheld ? Vector2.Zero : _sticks[(int)stick];
    public float Trigger(PadTrigger trigger) => _withheld ? 0 : _triggers[(int)trigger];

    // ---------- game actions ----------

    /// <summary>Whether any key or button bound to the action is held.</summary>
    public bool IsHeld(GameAction action)
    {
        var b = Bindings.Of(action);
        foreach (var k in b.Keys) if (IsHeld(k)) return true;
        return IsHeld(b.Pad);
    }

    /// <summary>Whether a key or button bound to the action went down this frame (and none was held before).</summary>
    public bool WasPressed(GameAction action)
    {
        var b = Bindings.Of(action);
        bool pressed = false, before = false;
        foreach (var k in b.Keys)
        {
            if (k == Key.None) continue;
            pressed |= WasPressed(k);
            before |= !_withheld && _prev[(int)k];
        }
        if (b.Pad != PadButton.None)
        {
            pressed |= WasPressed(b.Pad);
            before |= !_withheld && _padPrev[(int)b.Pad];
        }
        return pressed && !before;
    }

    /// <summary>
    /// Walking or steering this frame: the movement keys (each -1, 0 or 1) or the left stick,
    /// whichever says more; X is right, Y forward, never longer than 1.
    /// </summary>
    public Vector2 Movement()
    {
        var keys = new Vector2(Axis(GameAction.WalkLeft, GameAction.WalkRight), Axis(GameAction.WalkBack, GameAction.WalkForward));
        var stick = Stick(PadStick.Left);
        var v = new Vector2(MathF.Abs(stick.X) > MathF.Abs(keys.X) ? stick.X : keys.X,
                            MathF.Abs(stick.Y) > MathF.Abs(keys.Y) ? stick.Y : keys.Y);
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }

    /// <summary>-1, 0 or 1 from a pair of actions.</summary>
    public float Axis(GameAction negative, GameAction positive)
        => (IsHeld(positive) ? 1 : 0) - (IsHeld(negative) ? 1 : 0);

    /// <summary>Whether the player runs this frame: the run action held, or toggled on when the options ask for it.</summary>
    public bool Running
    {
        get
        {
            if (!RunToggles) return IsHeld(GameAction.Run);
            if (WasPressed(GameAction.Run)) _runToggled = !_runToggled;
            if (Movement() == Vector2.Zero) _runToggled = false;
            return _runToggled;
        }
    }
    private bool _runToggled;

    /// <summary>A press of run starts running until the player stops, instead of running only while held.</summary>
    public bool RunToggles { get; set; }

    /// <summary>How far a stick pushed all the way turns the view in one second, in mouse pixels.</summary>
    public float StickLookSpeed { get; set; } = 900f;
    /// <summary>Looking up moves the mouse or the right stick down instead of up (the window applies it to the mouse).</summary>
    public bool InvertLook { get; set; }
    /// <summary>The window's mouse movement is multiplied by this before the game sees it.</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>The right stick's turn this frame as a mouse movement in pixels (right turns right, down looks down).</summary>
    public Vector2 StickLook(float realDelta)
    {
        var s = Stick(PadStick.Right);
        if (s == Vector2.Zero) return Vector2.Zero;
        // The curve keeps small pushes fine for aiming.
        var curved = s * s.Length();
        return new Vector2(curved.X, InvertLook ? curved.Y : -curved.Y) * StickLookSpeed * realDelta;
    }

    // ---------- a script's keys onto the controller ----------

    private readonly HashSet<PadButton> _fromKeys = new();

    /// <summary>
    /// Moves what a script pressed on the keyboard and the mouse for the coming frame onto the
    /// controller, so the game sees a controller only (the bot playing with the pad): the walking
    /// keys become the left stick (and forward / back the triggers), an action's key its button, the left mouse button the fire
    /// button, and a mouse movement the right-stick push that turns the view as far in
    /// <paramref name="frameSeconds"/>.
    /// </summary>
    internal void MoveKeysToPad(float frameSeconds)
    {
        bool Down(GameAction a)
        {
            bool d = false;
            foreach (var k in Bindings.Of(a).Keys)
                if (k != Key.None && (_raw[(int)k] || _rawPressedLatch[(int)k])) d = true;
            return d;
        }
        var walk = new Vector2((Down(GameAction.WalkRight) ? 1 : 0) - (Down(GameAction.WalkLeft) ? 1 : 0),
                               (Down(GameAction.WalkForward) ? 1 : 0) - (Down(GameAction.WalkBack) ? 1 : 0));
        var pads = new HashSet<PadButton>();
        foreach (var a in InputBindings.All)
        {
            var pad = Bindings.Of(a).Pad;
            if (pad != PadButton.None && Down(a)) pads.Add(pad);
        }
        if (_mouseRaw[(int)MouseButton.Left] || _mouseRawLatch[(int)MouseButton.Left])
        {
            var fire = Bindings.Of(GameAction.Fire).Pad;
            if (fire != PadButton.None) pads.Add(fire);
        }
        Array.Clear(_raw);
        Array.Clear(_rawPressedLatch);
        Array.Clear(_mouseRaw);
        Array.Clear(_mouseRawLatch);
        _keyboardTouched = false;
        foreach (var b in _fromKeys) if (!pads.Contains(b)) SetPadButton(b, false);
        foreach (var b in pads) SetPadButton(b, true);
        _fromKeys.Clear();
        _fromKeys.UnionWith(pads);
        SetStick(PadStick.Left, walk.LengthSquared() > 1 ? Vector2.Normalize(walk) : walk);
        // Driving reads the triggers: on with the right one, brake and reverse with the left.
        SetTrigger(PadTrigger.Right, walk.Y > 0 ? 1 : 0);
        SetTrigger(PadTrigger.Left, walk.Y < 0 ? 1 : 0);

        // The right stick turns by push * |push| * speed * seconds: the push that turns as far as the mouse would.
        var d = _rawMouseDelta;
        _rawMouseDelta = Vector2.Zero;
        if (InvertLook) d.Y = -d.Y;
        float reach = StickLookSpeed * MathF.Max(frameSeconds, 1e-4f);
        var push = Vector2.Zero;
        if (d != Vector2.Zero)
        {
            float len = d.Length();
            float s = MathF.Sqrt(len / reach);
            // Below the dead zone a push does nothing: the smallest push that counts, for a small turn.
            s = Math.Clamp(s, StickDeadZone + 0.01f, 1f);
            push = d / len * s;
        }
        SetStick(PadStick.Right, new Vector2(push.X, -push.Y));
        _rawPadConnected = true;
    }
}
