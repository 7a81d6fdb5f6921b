/*
 * Drives the interface with simulated pointer, mouse and key input and checks what is clicked,
 * focused or dragged, and the rectangles behind it. Each test builds a canvas in a TestWorld whose
 * window starts at 1280x720, where one canvas unit is one pixel and a control at offset zero is
 * centred on (640, 360). Input is set on the engine first and acted on by the following Step, so a
 * press and its release take a step each.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// Builds a button at an offset from the parent's centre, with y growing downwards. The label
    /// child fills the button and supplies the text that Button.Label returns, so a button named
    /// "B" reads "B label".
    /// </summary>
    private static Button MakeButton(SceneObject parent, string name, Vector2 pos, Vector2 size, Action onClick)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.AnchoredPosition = pos; r.Size = size;
        o.AddComponent<Image>().Color = Color.Gray;
        var b = o.AddComponent<Button>();
        b.OnClick(onClick);
        var label = new SceneObject("Label", o);
        label.AddComponent<UiRect>().Stretch();
        label.AddComponent<Text>().Value = name + " label";
        return b;
    }

    [Fact]
    public void Click_reaches_the_topmost_button_and_an_overlay_blocks_what_is_under_it()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        int under = 0, over = 0;
        var bottom = MakeButton(canvas, "Bottom", Vector2.Zero, new Vector2(200, 100), () => under++);
        w.Click(new Vector2(640, 360));
        Assert.Equal(1, under);

        // A full-screen popup panel (an image that takes the pointer) with its own button.
        var popup = new SceneObject("Popup", canvas);
        popup.AddComponent<UiRect>().Stretch();
        popup.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var top = MakeButton(popup, "Top", new Vector2(0, 200), new Vector2(200, 80), () => over++);
        // The popup's own button spans y from 520 to 600, so this click at y 360 misses it and
        // lands on the panel, which must swallow it.
        w.Click(new Vector2(640, 360));
        Assert.Equal(1, under);
        Assert.False(w.Engine.Ui.IsReachable(bottom));
        w.Click(top.Rect.Screen.Center);
        Assert.Equal(1, over);

        popup.SetActive(false);
        // Reachability follows the active state at once, with no step in between.
        Assert.True(w.Engine.Ui.IsReachable(bottom));
    }

    [Fact]
    public void Press_then_release_elsewhere_does_not_click_and_non_interactable_never_clicks()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        int n = 0;
        var b = MakeButton(canvas, "B", Vector2.Zero, new Vector2(200, 100), () => n++);
        w.Engine.Input.SetPointer(new Vector2(640, 360));
        w.Engine.Input.SetMouseButton(MouseButton.Left, true);
        w.Step();
        // The button spans x from 540 to 740 and y from 310 to 410, so the press began on it and
        // the release at (10, 10) is well outside.
        w.Engine.Input.SetPointer(new Vector2(10, 10));
        w.Engine.Input.SetMouseButton(MouseButton.Left, false);
        w.Step();
        Assert.Equal(0, n);
        b.Interactable = false;
        w.Click(new Vector2(640, 360));
        Assert.Equal(0, n);
        Assert.Equal("B label", b.Label);
    }

    [Fact]
    public void Anchors_place_rectangles_relative_to_the_parent_and_scale_with_the_window()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        var o = new SceneObject("Corner", canvas);
        var r = o.AddComponent<UiRect>();
        // Anchor and pivot at (1, 1) tie the rectangle's bottom right corner to the canvas's. The
        // offset leaves a gap of 10, so the left edge is 1280 - 10 - 100 = 1170 and the top 720 -
        // 10 - 50 = 660.
        r.Anchor(1, 1); r.Pivot = new Vector2(1, 1); r.Size = new Vector2(100, 50); r.AnchoredPosition = new Vector2(-10, -10);
        Assert.Equal(new ScreenRect(1280 - 110, 720 - 60, 100, 50), r.Screen);
        // Twice the window gives twice the scale: the size becomes 200x100 and the gap 20. The
        // rectangle is right without a step after the change.
        w.Engine.Device.ScreenWidth = 2560; w.Engine.Device.ScreenHeight = 1440;
        Assert.Equal(new ScreenRect(2560 - 220, 1440 - 120, 200, 100), r.Screen);
        var child = new SceneObject("Child", o);
        // An inset of 5 units is 10 pixels at this scale, taken from each side: 200 - 20 = 180
        // wide and 100 - 20 = 80 high.
        var cr = child.AddComponent<UiRect>().Stretch(5);
        Assert.Equal(new ScreenRect(2560 - 210, 1440 - 110, 180, 80), cr.Screen);
    }

    [Fact]
    public void Tab_moves_focus_over_reachable_buttons_in_reading_order_and_enter_clicks()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        var clicks = new List<string>();
        // The right button is made first, so the expected order can only come from the positions
        // and not from the order of creation.
        MakeButton(canvas, "Right", new Vector2(300, 0), new Vector2(100, 50), () => clicks.Add("Right"));
        MakeButton(canvas, "Left", new Vector2(-300, 0), new Vector2(100, 50), () => clicks.Add("Left"));
        var hidden = MakeButton(canvas, "Hidden", new Vector2(0, 200), new Vector2(100, 50), () => clicks.Add("Hidden"));
        hidden.Interactable = false;
        // The release gets its own step, so that the next use of the same key counts as a new
        // press.
        void Press(Key k) { w.Engine.Input.SetKey(k, true); w.Step(); w.Engine.Input.SetKey(k, false); w.Step(); }
        Press(Key.Tab);
        Press(Key.Enter);
        Press(Key.Tab);
        Press(Key.Enter);
        Press(Key.Tab);
        Press(Key.Enter);
        // The third Tab wraps round to the left button; the one that is not interactable is passed
        // over.
        Assert.Equal(new[] { "Left", "Right", "Left" }, clicks);
    }

    [Fact]
    public void Slider_follows_the_dragging_pointer_within_its_range_and_fill_is_clamped()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        var o = new SceneObject("Volume", canvas);
        var r = o.AddComponent<UiRect>(); r.Size = new Vector2(400, 40);
        var s = o.AddComponent<Slider>();
        // Starts outside the slider's range, so a callback that never ran could not be taken for a
        // real value.
        float seen = -1;
        s.OnValueChanged(v => seen = v);
        var rect = r.Screen;
        // The slider spans x from 440 to 840, so a quarter of the way along is x 540.
        w.Engine.Input.SetPointer(new Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y));
        w.Engine.Input.SetMouseButton(MouseButton.Left, true);
        w.Step();
        Assert.Equal(0.25f, s.Value, 3);
        // The button is still held and the pointer is now at x 1240, far past the right end, so
        // the value has to stop at 1.
        w.Engine.Input.SetPointer(new Vector2(rect.X + rect.Width * 2, rect.Center.Y));
        w.Step();
        Assert.Equal(1f, s.Value);
        Assert.Equal(1f, seen);
        var img = o.AddComponent<Image>();
        img.FillAmount = 3; Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -1; Assert.Equal(0f, img.FillAmount);
    }

    [Fact]
    public void A_scaled_element_grows_about_its_pivot_and_takes_the_pointer_where_it_is_drawn()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        int clicks = 0;
        var b = MakeButton(canvas, "Scan", Vector2.Zero, new Vector2(100, 50), () => clicks++);
        // The large z scale must have no effect: only x and y size the rectangle, 100 * 1.2 = 120
        // by 50 * 1.2 = 60.
        b.Transform.LocalScale = new Vector3(1.2f, 1.2f, 5f);
        var r = b.Rect.Screen;
        Assert.Equal(120f, r.Width, 3);
        Assert.Equal(60f, r.Height, 3);
        Assert.Equal(new Vector2(640, 360), r.Center);
        Assert.Equal(120f, b.Object.Find("Label")!.GetComponent<UiRect>()!.Screen.Width, 3);
        // Unscaled, the right edge would be at x 690; scaled it is at 700, and the click is at
        // 695.
        w.Click(new Vector2(640 + 55, 360));   // inside only because of the scale
        Assert.Equal(1, clicks);
    }
}
