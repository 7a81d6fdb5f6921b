using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Ui;

/// <summary>Distances in from each edge of a rectangle, in canvas units.</summary>
public readonly record struct Insets(float Left, float Top, float Right, float Bottom)
{
    public Insets(float all) : this(all, all, all, all) { }
}

/// <summary>A rectangle in screen pixels, origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// Placement of an interface element inside its parent's rectangle, in canvas units (the
/// canvas is at least 1280 by 720 units whatever the window size at an interface scale of 100 %;
/// y grows downwards).
/// Anchors are fractions of the parent (0,0 top-left, 1,1 bottom-right); with both anchors at one
/// point the element has <see cref="Size"/>; stretched anchors add Size to the anchored span.
/// <see cref="AnchoredPosition"/> moves the pivot from its anchored reference point. The
/// object's local scale (x, y) scales the rectangle about its pivot; children follow it.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 Size { get => _size; set => Set(ref _size, value); }
    /// <summary>A panel that advertisements must not cover (buttons and sliders are kept clear anyway).</summary>
    public bool KeepClearOfAds { get => _keepClearOfAds; set => Set(ref _keepClearOfAds, value); }

    /// <summary>
    /// A panel that must stay whole on screen: when a large interface scale or a small canvas
    /// leaves it no room, it and everything in it (sizes, offsets, text) shrink together until it
    /// fits inside the canvas less <see cref="FitMargin"/>, and it is moved into that room if it
    /// stood partly outside.
    /// </summary>
    public bool FitOnScreen { get => _fitOnScreen; set => Set(ref _fitOnScreen, value); }

    /// <summary>The room a panel that fits on screen keeps inside: units left free at each edge of the canvas.</summary>
    public Insets FitMargin { get => _fitMargin; set => Set(ref _fitMargin, value); }

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _anchoredPosition, _size = new(100, 100);
    private Insets _fitMargin = new(8);
    private bool _keepClearOfAds, _fitOnScreen;

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Object?.Engine.Ui.LayoutChanged();
    }

    internal override bool SizedByScale => true;

    /// <summary>Anchors both corners at one point of the parent.</summary>
    public UiRect Anchor(float x, float y) { AnchorMin = AnchorMax = new Vector2(x, y); return this; }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> units on every side.</summary>
    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    // What this rectangle is laid out in, looked up again only when the scenes' shape changed.
    private int _linksVersion = -1;
    private Canvas? _ownCanvas, _canvas, _parentCanvas;
    private UiRect? _parentRect;

    private void Link()
    {
        int version = Engine.Lifecycle.StructureVersion;
        if (version == _linksVersion) return;
        _linksVersion = version;
        _ownCanvas = Object.GetComponent<Canvas>();
        _canvas = Object.GetComponentInParent<Canvas>();
        _parentCanvas = null;
        _parentRect = null;
        // A plain object without a rectangle passes its own parent's through.
        for (var p = Object.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { } c) { _parentCanvas = c; break; }
            if (p.GetComponent<UiRect>() is { } r) { _parentRect = r; break; }
        }
    }

    /// <summary>The canvas the rectangle is drawn on: its own object's, or its nearest parent's.</summary>
    public Canvas? Canvas { get { Link(); return _canvas; } }

    // The rectangle as last worked out, and what it was worked out from: the scenes' shape, the
    // interface's layout, the screen and the interface scale. Any change to one works it out again.
    private (int Structure, int Layout, int Width, int Height, float Scale) _rectFrom = (-1, -1, 0, 0, 0);
    private (float X, float Y, float W, float H) _rect;
    private float _contentScale = 1f;

    /// <summary>The rectangle in canvas units.</summary>
    public (float X, float Y, float W, float H) CanvasRect
    {
        get
        {
            var engine = Engine;
            var from = (engine.Lifecycle.StructureVersion, engine.Ui.LayoutVersion, engine.Device.ScreenWidth, engine.Device.ScreenHeight, engine.Ui.InterfaceScale);
            if (from == _rectFrom) return _rect;
            (_rect, _contentScale) = WorkOut();
            _rectFrom = from;
            return _rect;
        }
    }

    /// <summary>
    /// How much this element is drawn smaller than laid out, 1 unless it is (or lies in) a panel
    /// shrunk to fit the screen (<see cref="FitOnScreen"/>).
    /// </summary>
    public float ContentScale { get { _ = CanvasRect; return _contentScale; } }

    private ((float X, float Y, float W, float H) Rect, float ContentScale) WorkOut()
    {
        Link();
        if (_ownCanvas != null) return ((0, 0, _ownCanvas.Width, _ownCanvas.Height), 1f);
        var (px, py, pw, ph) = _parentCanvas != null ? (0, 0, _parentCanvas.Width, _parentCanvas.Height)
            : _parentRect != null ? _parentRect.CanvasRect
            : (0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        // Inside a shrunk panel every size and offset shrinks with it.
        float k = _parentRect?.ContentScale ?? 1f;
        float ax0 = px + AnchorMin.X * pw, ax1 = px + AnchorMax.X * pw;
        float ay0 = py + AnchorMin.Y * ph, ay1 = py + AnchorMax.Y * ph;
        // The object's own scale grows or shrinks the rectangle about its pivot (pulsing controls).
        var scale = Transform.LocalScale;
        float w = (ax1 - ax0 + Size.X * k) * scale.X, h = (ay1 - ay0 + Size.Y * k) * scale.Y;
        float pivotX = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * k;
        float pivotY = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * k;
        float x = pivotX - w * Pivot.X, y = pivotY - h * Pivot.Y;
        if (_fitOnScreen && _canvas != null && w > 0 && h > 0)
        {
            var m = _fitMargin;
            float cw = MathF.Max(1f, _canvas.Width - m.Left - m.Right), ch = MathF.Max(1f, _canvas.Height - m.Top - m.Bottom);
            float fit = MathF.Min(1f, MathF.Min(cw / w, ch / h));
            if (fit < 1f)
            {
                w *= fit; h *= fit; k *= fit;
                x = Math.Clamp(pivotX - w * Pivot.X, m.Left, MathF.Max(m.Left, m.Left + cw - w));
                y = Math.Clamp(pivotY - h * Pivot.Y, m.Top, MathF.Max(m.Top, m.Top + ch - h));
            }
        }
        return ((x, y, w, h), k);
    }

    /// <summary>The rectangle in window pixels.</summary>
    public ScreenRect Screen
    {
        get
        {
            var s = Canvas?.Scale ?? 1f;
            var (x, y, w, h) = CanvasRect;
            return new ScreenRect(x * s, y * s, w * s, h * s);
        }
    }

    /// <summary>
    /// Window pixels per laid-out unit for what <paramref name="o"/> draws (text sizes, corner
    /// radii, outlines): the canvas's scale times the shrink of the panel it lies in.
    /// </summary>
    public static float PixelScale(SceneObject o)
    {
        float canvas = o.GetComponentInParent<Canvas>()?.Scale ?? 1f;
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() != null) break;
            if (p.GetComponent<UiRect>() is { } r) return canvas * r.ContentScale;
        }
        return canvas;
    }
}
