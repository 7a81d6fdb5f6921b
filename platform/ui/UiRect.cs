using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Ui;

/// <summary>A rectangle in screen pixels, origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// Placement of an interface element inside its parent's rectangle, in canvas units (the
/// canvas is at least 1280 by 720 units whatever the window size; y grows downwards).
/// Anchors are fractions of the parent (0,0 top-left, 1,1 bottom-right); with both anchors at one
/// point the element has <see cref="Size"/>; stretched anchors add Size to the anchored span.
/// <see cref="AnchoredPosition"/> moves the pivot from its anchored reference point. The
/// object's local scale (x, y) scales the rectangle about its pivot; children follow it.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>A panel that advertisements must not cover (buttons and sliders are kept clear anyway).</summary>
    public bool KeepClearOfAds { get; set; }

    /// <summary>Anchors both corners at one point of the parent.</summary>
    public UiRect Anchor(float x, float y) { AnchorMin = AnchorMax = new Vector2(x, y); return this; }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> units on every side.</summary>
    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>The rectangle in canvas units.</summary>
    public (float X, float Y, float W, float H) CanvasRect
    {
        get
        {
            var canvas = Object.GetComponent<Canvas>();
            if (canvas != null) return (0, 0, canvas.Width, canvas.Height);
            var (px, py, pw, ph) = ParentRect(Object.Parent);
            float ax0 = px + AnchorMin.X * pw, ax1 = px + AnchorMax.X * pw;
            float ay0 = py + AnchorMin.Y * ph, ay1 = py + AnchorMax.Y * ph;
            // The object's own scale grows or shrinks the rectangle about its pivot (pulsing controls).
            var scale = Transform.LocalScale;
            float w = (ax1 - ax0 + Size.X) * scale.X, h = (ay1 - ay0 + Size.Y) * scale.Y;
            float pivotX = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
            float pivotY = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
            return (pivotX - w * Pivot.X, pivotY - h * Pivot.Y, w, h);
        }
    }

    /// <summary>The parent's rectangle; a plain object without a rectangle passes its own parent's through.</summary>
    private static (float, float, float, float) ParentRect(SceneObject? parent)
    {
        for (var p = parent; p != null; p = p.Parent)
        {
            var c = p.GetComponent<Canvas>();
            if (c != null) return (0, 0, c.Width, c.Height);
            var r = p.GetComponent<UiRect>();
            if (r != null) return r.CanvasRect;
        }
        return (0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }

    /// <summary>The rectangle in window pixels.</summary>
    public ScreenRect Screen
    {
        get
        {
            var s = Object.GetComponentInParent<Canvas>()?.Scale ?? 1f;
            var (x, y, w, h) = CanvasRect;
            return new ScreenRect(x * s, y * s, w * s, h * s);
        }
    }
}
