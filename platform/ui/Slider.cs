/*
 * Turns a pointer position into a fraction of the rectangle's width, then into a number between
 * two bounds, which the Value setter clamps, stores and passes to the handlers in the order added.
 */
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Ui;

/// <summary>A horizontal slider: dragging with the pointer or the arrow keys (when focused) sets its value.</summary>
public sealed class Slider : Component
{
    private float _value;
    private readonly List<Action<float>> _handlers = new();

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public UiRect Rect => Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    public float Value
    {
        get => _value;
        set
        {
            // Sorting the bounds lets Min exceed Max, where Math.Clamp would throw; NaN or
            // infinity becomes Min.
            var v = float.IsFinite(value) ? Math.Clamp(value, Math.Min(Min, Max), Math.Max(Min, Max)) : Min;
            // Compared after clamping, so dragging further past an end runs no handlers.
            if (v == _value) return;
            _value = v;
            for (int i = 0; i < _handlers.Count; i++)
            {
                // A handler that throws is logged and the later ones still run.
                try { _handlers[i](v); }
                catch (Exception e) { Engine.Log.Error($"{Describe()} value handler threw: {e.GetType().Name}: {e.Message}"); }
            }
        }
    }

    /// <summary>Sets the value without running the handlers (scene set-up).</summary>
    public void SetWithoutNotify(float v) => _value = Math.Clamp(v, Math.Min(Min, Max), Math.Max(Min, Max));

    public float Normalized => Max == Min ? 0 : (_value - Min) / (Max - Min);

    public Slider OnValueChanged(Action<float> handler) { _handlers.Add(handler); return this; }

    internal void SetFromPointer(float screenX)
    {
        var r = Rect.Screen;
        if (r.Width <= 0) return;
        // With X 100, width 200 and bounds 0 to 8, a pointer at 150 gives 0.25, so 2.
        Value = Min + Math.Clamp((screenX - r.X) / r.Width, 0f, 1f) * (Max - Min);
    }
}
