using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;

namespace Checkpoint.Platform.Ui;

/// <summary>
/// The interface layer: canvases in sort order, the draw list, and the pointer, which reaches
/// the topmost element under it. A press and release over the same button clicks it. Tab and
/// Shift+Tab move a keyboard focus over the buttons that can be clicked; Enter clicks it (with no
/// focus, the popup's main answer, <see cref="Button.IsDefault"/>).
/// </summary>
public sealed partial class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _drawList = new();
    private readonly List<UiRect?> _drawRects = new();
    private Component? _pressed;
    private Slider? _dragging;
    private readonly List<Button> _focusable = new();

    internal UiSystem(Engine engine) { _engine = engine; }

    public IReadOnlyList<Canvas> Canvases => _canvases;
    public Button? Focus { get; private set; }
    /// <summary>True when the pointer is over an element that takes it (the game should ignore the click).</summary>
    public bool PointerOverUi { get; private set; }
    /// <summary>Last button clicked (for tools and tests).</summary>
    public Button? LastClicked { get; private set; }
    /// <summary>
    /// The player's interface scale: multiplies the scale every canvas takes from the window size
    /// (1 lays the interface out as designed; values are kept between 0.5 and 2).
    /// </summary>
    public float InterfaceScale { get => _interfaceScale; set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f; }
    private float _interfaceScale = 1f;
    /// <summary>When set, the pointer and keys do not reach the interface (an overlay such as an ad has them).</summary>
    public bool InputBlocked { get; set; }

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _engine.Lifecycle.StructureChanged();
    }

    internal void Remove(Canvas c)
    {
        _canvases.Remove(c);
        _engine.Lifecycle.StructureChanged();
        if (Focus != null && Focus.GetComponentInParent<Canvas>() == c) Focus = null;
    }
    internal void NotifyClicked(Button b) => LastClicked = b;

    /// <summary>
    /// Changes whenever an interface rectangle may have moved or changed size: a rectangle's
    /// anchors, pivot, position or size, an object's scale, a banner's wanted place or size. With
    /// the scenes' shape and the screen, it says when a placement worked out from the layout still holds.
    /// </summary>
    internal int LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    /// <summary>
    /// Graphics, buttons and sliders of the active canvases in draw order (later entries on top).
    /// The list is reused, and kept from one call to the next until the scenes' shape changes
    /// (an object shown or hidden, a component enabled, added or destroyed, a canvas's order);
    /// copy it to keep it.
    /// </summary>
    public IReadOnlyList<Component> BuildDrawList()
    {
        int version = _engine.Lifecycle.StructureVersion;
        if (version == _drawListVersion) return _drawList;
        _drawListVersion = version;
        _drawList.Clear();
        _drawRects.Clear();
        if (_roomForLoad != _engine.Scenes.LoadCount) MakeRoomForEveryElement();
        // Stable order by sort order, then by when the canvas was enabled.
        for (int pass = 0, n = _canvases.Count; pass < n; pass++)
        {
            Canvas? next = null;
            for (int i = 0; i < n; i++)
            {
                var c = _canvases[i];
                if (Visited(c)) continue;
                if (next == null || c.SortOrder < next.SortOrder) next = c;
            }
            if (next == null) break;
            _visit.Add(next);
            if (next.IsActiveAndEnabled) Collect(next.Object);
        }
        _visit.Clear();
        return _drawList;
    }

    private int _roomForLoad = -1;

    // Once a scene has loaded, the lists get room for every element in the loaded scenes, shown or
    // not, so a panel or a canvas shown during play (a popup, the next car's controls, the fight's
    // heads-up view) does not grow them.
    private void MakeRoomForEveryElement()
    {
        _roomForLoad = _engine.Scenes.LoadCount;
        int n = 0;
        var roots = _engine.Scenes.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++) n += CountElements(roots[i]);
        roots = _engine.Scenes.Persistent.Roots;
        for (int i = 0; i < roots.Count; i++) n += CountElements(roots[i]);
        _drawList.EnsureCapacity(n);
        _drawRects.EnsureCapacity(n);
    }

    private static int CountElements(SceneObject o)
    {
        int n = 0;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic or Button or Slider) n++;
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) n += CountElements(ch[i].Object);
        return n;
    }

    private readonly List<Canvas> _visit = new();
    private int _drawListVersion = -1;
    private bool Visited(Canvas c) { for (int i = 0; i < _visit.Count; i++) if (_visit[i] == c) return true; return false; }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        UiRect? rect = null;
        bool looked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is UiGraphic or Button or Slider)
            {
                if (!looked) { rect = o.GetComponent<UiRect>(); looked = true; }
                _drawList.Add(c);
                _drawRects.Add(rect);
            }
        }
        var ch = o.Transform.ChildList;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].Object);
    }

    private static bool TakesPointer(Component c) => c switch
    {
        UiGraphic g => g.RaycastTarget && g.Color.A > 0.001f || g is Image { Picture: not null } && g.RaycastTarget,
        Button => true,
        Slider => true,
        _ => false,
    };

    /// <summary>The rectangle of the draw list's entry <paramref name="index"/> (null when its object has none).</summary>
    public UiRect? DrawRectAt(int index) => _drawRects[index];

    /// <summary>The topmost element under a window point that takes the pointer, or null.</summary>
    public Component? HitTest(Vector2 point)
    {
        var list = BuildDrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!TakesPointer(c)) continue;
            if ((_drawRects[i]?.Screen ?? default).Contains(point)) return c;
        }
        return null;
    }

    /// <summary>The topmost modal canvas on screen, or null.</summary>
    public Canvas? ModalCanvas
    {
        get
        {
            Canvas? top = null;
            foreach (var c in _canvases)
                if (c.Modal && c.IsActiveAndEnabled && (top == null || c.SortOrder >= top.SortOrder)) top = c;
            return top;
        }
    }

    /// <summary>The control (button or slider) that a click at this point reaches, or null when something else is on top.</summary>
    public Component? ControlAt(Vector2 point) => ControlOf(HitTest(point));

    private Component? ControlOf(Component? hit)
    {
        if (hit == null) return null;
        var modal = ModalCanvas;
        if (modal != null && hit.GetComponentInParent<Canvas>() != modal) return null;
        for (var o = hit.Object; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null) return b;
            var s = o.GetComponent<Slider>();
            if (s != null) return s;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Whether a click at the centre of the button would reach it (not covered, interactable).</summary>
    public bool IsReachable(Button b) => b.CanClick && ControlAt(b.Rect.Screen.Center) == b;

    /// <summary>
    /// True while something covers the game's view: a modal canvas (an advertisement, a form) or,
    /// on any canvas but <paramref name="except"/>, a shown full-screen backdrop that takes the
    /// pointer (a popup, a loading screen). Heads-up pieces such as the crosshair hide then.
    /// </summary>
    public bool ScreenCovered(Canvas? except = null)
    {
        if (ModalCanvas != null) return true;
        var list = BuildDrawList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Image { RaycastTarget: true } img || img.Color.A < 0.05f) continue;
            var r = _drawRects[i];
            if (r == null || r.AnchorMin != Vector2.Zero || r.AnchorMax != Vector2.One || r.Size.X < -1 || r.Size.Y < -1) continue;
            if (r.Canvas == except) continue;
            var s = r.Screen;
            if (s.Width >= _engine.Device.ScreenWidth - 1 && s.Height >= _engine.Device.ScreenHeight - 1) return true;
        }
        return false;
    }

    /// <summary>Whether the whole rectangle lies inside the window (half a pixel of rounding allowed).</summary>
    public bool IsOnScreen(ScreenRect r)
    {
        const float slack = 0.5f;
        return r.X >= -slack && r.Y >= -slack
            && r.X + r.Width <= _engine.Device.ScreenWidth + slack && r.Y + r.Height <= _engine.Device.ScreenHeight + slack;
    }

    /// <summary>
    /// Why a pointer at the centre of the element would not reach it, or null when it would: the
    /// element is shown, its centre is on the screen, the topmost element there that takes the
    /// pointer is the element or one of its parts, and no modal canvas of another tree is over it.
    /// A button must also take clicks.
    /// </summary>
    public string? WhyUnreachable(SceneObject element)
    {
        if (!element.ActiveInHierarchy) return "it is not shown";
        var rect = element.GetComponent<UiRect>();
        var canvas = element.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null || !canvas.IsActiveAndEnabled) return "it is not on a drawn canvas";
        var button = element.GetComponent<Button>();
        if (button is { Interactable: false }) return "it is not interactable";
        var c = rect.Screen.Center;
        if (c.X < 0 || c.Y < 0 || c.X > _engine.Device.ScreenWidth || c.Y > _engine.Device.ScreenHeight) return "its centre is off the screen";
        var hit = HitTest(c);
        if (hit == null) return "nothing there takes the pointer";
        var modal = ModalCanvas;
        if (modal != null && hit.GetComponentInParent<Canvas>() != modal) return $"the modal {modal.Object.Name} holds the pointer";
        for (var o = hit.Object; o != null; o = o.Parent)
            if (o == element) return null;
        return $"{hit.Object.Path} is over it";
    }

    internal void RoutePointer()
    {
        var input = _engine.Input;
        var modal = ModalCanvas;
        if (InputBlocked)
        {
            PointerOverUi = true;
            _pressed = null; _dragging = null;
            if (modal != null) input.Withhold();
            return;
        }
        Route(input, modal);
        // A modal overlay keeps this frame's input from the game behind it.
        if (modal != null) input.Withhold();
    }

    private void Route(InputState input, Canvas? modal)
    {
        var p = input.Pointer;
        var hit = HitTest(p);
        var control = ControlOf(hit);
        PointerOverUi = modal != null || !input.CursorCaptured && hit != null;
        if (input.CursorCaptured && modal == null) control = null;

        foreach (var c in _drawList) if (c is Button hb) { hb.Hovered = hb == control; hb.Pressed = hb == _pressed && input.IsHeld(MouseButton.Left); }

        if (input.WasPressed(MouseButton.Left))
        {
            _pressed = control;
            _dragging = control as Slider;
            if (control is Button fb && fb.CanClick) Focus = fb;
        }
        if (_dragging != null && input.IsHeld(MouseButton.Left) && _dragging.Interactable && _dragging.IsActiveAndEnabled)
            _dragging.SetFromPointer(p.X);
        if (input.WasReleased(MouseButton.Left))
        {
            if (_pressed is Button b && control == b) b.Click();
            _pressed = null;
            _dragging = null;
        }
        Keyboard(input);
    }

    private void Keyboard(InputState input)
    {
        if (Focus != null && !IsReachable(Focus)) Focus = null;
        if (input.WasPressed(Key.Tab))
        {
            CollectFocusable();
            if (_focusable.Count > 0)
            {
                bool back = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
                int at = Focus == null ? -1 : _focusable.IndexOf(Focus);
                int next = at < 0 ? (back ? _focusable.Count - 1 : 0) : (at + (back ? -1 : 1) + _focusable.Count) % _focusable.Count;
                Focus = _focusable[next];
            }
        }
        if (input.WasPressed(Key.Enter))
        {
            if (Focus != null) Focus.Click();
            // Alt+Enter switches fullscreen; it answers no popup.
            else if (!input.IsHeld(Key.LeftAlt) && DefaultButton() is { } main) main.Click();
        }
        Pad(input);
    }

    /// <summary>The one reachable button marked as a popup's main answer, or null when none or several are.</summary>
    private Button? DefaultButton()
    {
        CollectFocusable();
        Button? found = null;
        foreach (var b in _focusable)
        {
            if (!b.IsDefault) continue;
            if (found != null) return null;
            found = b;
        }
        return found;
    }

    /// <summary>The reachable buttons in reading order; with <paramref name="focusOnly"/>, only those the focus may go to.</summary>
    private void CollectFocusable(bool focusOnly = true)
    {
        _focusable.Clear();
        var list = BuildDrawList();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Button b && (b.TakesFocus || !focusOnly) && !_focusable.Contains(b) && IsReachable(b)) _focusable.Add(b);
        _focusable.Sort((a, b) =>
        {
            var ra = a.Rect.Screen; var rb = b.Rect.Screen;
            int byRow = MathF.Abs(ra.Y - rb.Y) > 8 ? ra.Y.CompareTo(rb.Y) : 0;
            return byRow != 0 ? byRow : ra.X.CompareTo(rb.X);
        });
    }

    /// <summary>Every button that a player could click now (not covered, interactable), in reading order.</summary>
    public List<Button> ReachableButtons()
    {
        CollectFocusable(focusOnly: false);
        return new List<Button>(_focusable);
    }
}
