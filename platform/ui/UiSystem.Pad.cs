using System.Numerics;
using Checkpoint.Platform.Devices;

namespace Checkpoint.Platform.Ui;

/// <summary>
/// Menus and popups by controller: the D-pad or the left stick moves the focus to the nearest
/// button that way, A presses it. While the view follows the mouse (walking, aiming) the stick
/// walks instead, and buttons are pressed by their own bindings.
/// </summary>
public sealed partial class UiSystem
{
    private Vector2 _lastNav;

    private void Pad(InputState input)
    {
        var stick = input.Stick(PadStick.Left);
        // The stick moves the focus once per push, like a press of the D-pad.
        var nav = Vector2.Zero;
        if (MathF.Abs(stick.X) > 0.6f) nav.X = MathF.Sign(stick.X);
        if (MathF.Abs(stick.Y) > 0.6f) nav.Y = -MathF.Sign(stick.Y);
        var stickMove = nav != _lastNav ? nav : Vector2.Zero;
        _lastNav = nav;
        // An advertisement or a form over the view takes the controller, whatever the view behind asked for.
        if (input.CursorCaptured && ModalCanvas == null) return;

        var dir = Vector2.Zero;
        if (input.WasPressed(PadButton.DpadUp)) dir = new Vector2(0, -1);
        else if (input.WasPressed(PadButton.DpadDown)) dir = new Vector2(0, 1);
        else if (input.WasPressed(PadButton.DpadLeft)) dir = new Vector2(-1, 0);
        else if (input.WasPressed(PadButton.DpadRight)) dir = new Vector2(1, 0);
        else if (stickMove != Vector2.Zero) dir = MathF.Abs(stickMove.Y) > 0 ? stickMove with { X = 0 } : stickMove;

        if (input.LastDevice != InputDevice.Pad && dir == Vector2.Zero) return;
        CollectFocusable();
        if (_focusable.Count == 0) { _padSeen.Clear(); return; }
        // A popup that opened brings new buttons: the focus goes to the one in the middle of them.
        Button? arrived = null;
        foreach (var f in _focusable) if (!_padSeen.Contains(f) && Closer(f, arrived)) arrived = f;
        _padSeen.Clear();
        _padSeen.UnionWith(_focusable);
        if (arrived != null && (Focus == null || !_focusable.Contains(Focus) || _seenBefore)) Focus = arrived;
        _seenBefore = true;
        if (Focus == null) foreach (var f in _focusable) if (Closer(f, Focus)) Focus = f;
        if (dir != Vector2.Zero && Focus != null) Focus = Nearest(Focus, dir) ?? Focus;
        if (Focus != null && input.WasPressed(PadButton.A)) Focus.Click();
    }

    private readonly HashSet<Button> _padSeen = new();
    private bool _seenBefore;

    /// <summary>Whether <paramref name="b"/> lies nearer the middle of the screen than <paramref name="than"/>.</summary>
    private bool Closer(Button b, Button? than)
    {
        if (than == null) return true;
        var mid = new Vector2(_engine.Device.ScreenWidth / 2f, _engine.Device.ScreenHeight / 2f);
        return Vector2.Distance(b.Rect.Screen.Center, mid) < Vector2.Distance(than.Rect.Screen.Center, mid);
    }

    /// <summary>The reachable button closest to <paramref name="from"/> in the direction, favouring those straight ahead.</summary>
    private Button? Nearest(Button from, Vector2 dir)
    {
        if (dir == Vector2.Zero) return null;
        var origin = from.Rect.Screen.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _focusable)
        {
            if (b == from) continue;
            var d = b.Rect.Screen.Center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}
