using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// What the interface looked like when it was last drawn: every value <see cref="UiRenderer"/>
/// reads to draw it (the pieces in order, their rectangles and canvas scale, colours, pictures and
/// their versions, fills, corners, outlines, texts and their setting, sliders, buttons' states and
/// the focus ring), kept so that a frame whose interface did not change can be shown again
/// instead of being drawn again. A value the renderer starts to read must be added here too.
/// </summary>
public sealed class InterfaceLook
{
    private readonly List<object?> _refs = new();
    private readonly List<float> _values = new();
    private int _ref, _value;
    private bool _changed;

    /// <summary>
    /// True when the interface would be drawn differently from the last call (or this is the
    /// first); it then remembers the new look. Allocates nothing once the interface's size is seen.
    /// </summary>
    public bool Changed(UiSystem ui, int width, int height)
    {
        _ref = _value = 0;
        _changed = false;
        Value(width);
        Value(height);
        var list = ui.BuildDrawList();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            Ref(c);
            Place(c);
            switch (c)
            {
                case Image img:
                    Colour(img.Color);
                    Ref(img.Picture);
                    Value(img.Picture?.Version ?? 0);
                    Value((int)img.Fill);
                    Value(img.FillAmount);
                    Value(img.CornerRadius);
                    Value(img.Outline);
                    Colour(img.OutlineColor);
                    Value(ButtonState(img.Object.GetComponent<Button>()));
                    break;
                case Text text:
                    Colour(text.Color);
                    Ref(text.Value);
                    Value(text.FontSize);
                    Value((int)text.Align);
                    Value(text.VerticalAlign);
                    Value((text.Wrap ? 1 : 0) + (text.Bold ? 2 : 0));
                    break;
                case Slider slider:
                    Value(slider.Normalized);
                    Value(slider.Interactable ? 1 : 0);
                    break;
            }
        }
        var focus = ui.Focus is { IsActiveAndEnabled: true } f ? f : null;
        Ref(focus);
        if (focus != null)
        {
            Place(focus);
            Value(focus.Object.GetComponent<Image>()?.CornerRadius ?? 0);
        }
        if (_ref != _refs.Count) { _refs.RemoveRange(_ref, _refs.Count - _ref); _changed = true; }
        if (_value != _values.Count) { _values.RemoveRange(_value, _values.Count - _value); _changed = true; }
        return _changed;
    }

    /// <summary>Forgets the look, so the next call reports a change.</summary>
    public void Forget()
    {
        _refs.Clear();
        _values.Clear();
    }

    private void Place(Component c)
    {
        var r = c.Object.GetComponent<UiRect>()?.Screen ?? default;
        Value(r.X);
        Value(r.Y);
        Value(r.Width);
        Value(r.Height);
        Value(UiRect.PixelScale(c.Object));
    }

    private static int ButtonState(Button? b) => b == null ? 0
        : 1 + (b.Enabled ? 2 : 0) + (b.Interactable ? 4 : 0) + (b.Pressed ? 8 : 0) + (b.Hovered ? 16 : 0);

    private void Colour(Color c)
    {
        Value(c.R);
        Value(c.G);
        Value(c.B);
        Value(c.A);
    }

    private void Value(float v)
    {
        if (_value < _values.Count)
        {
            // NaN never equals itself: such a value always counts as changed, which is safe.
            if (_values[_value] != v) { _values[_value] = v; _changed = true; }
        }
        else { _values.Add(v); _changed = true; }
        _value++;
    }

    private void Ref(object? o)
    {
        if (_ref < _refs.Count)
        {
            // Texts compare by their characters: a label set to the same words each frame is unchanged.
            if (!Equals(_refs[_ref], o)) { _refs[_ref] = o; _changed = true; }
        }
        else { _refs.Add(o); _changed = true; }
        _ref++;
    }
}
