using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Ui;

/// <summary>Something drawn on a canvas (an image or a text label) with a colour.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Takes the pointer (blocks what is under it). Buttons' images take it.</summary>
    public bool RaycastTarget { get; set; } = true;
    public UiRect Rect => Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    /// <summary>Alpha of the colour, as fades use it.</summary>
    public float Alpha { get => Color.A; set => Color = Color with { A = Math.Clamp(value, 0f, 1f) }; }
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A filled rectangle or a picture, optionally filled only in part (bars, radial timers).</summary>
public sealed class Image : UiGraphic
{
    private float _fill = 1f;

    public Picture? Picture { get; set; }
    public FillMethod Fill { get; set; } = FillMethod.None;
    /// <summary>Fraction shown in 0..1 when <see cref="Fill"/> is set.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    /// <summary>Corner roundness in canvas units (0 = square).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Outline width in canvas units drawn in <see cref="OutlineColor"/> (0 = none).</summary>
    public float Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label.</summary>
public sealed class Text : UiGraphic
{
    public Text() { RaycastTarget = false; }

    public string Value { get; set; } = "";
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 28;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Vertical placement: 0 top, 0.5 middle, 1 bottom of the rectangle.</summary>
    public float VerticalAlign { get; set; } = 0.5f;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }

    public override string ToString() => Value;
}
