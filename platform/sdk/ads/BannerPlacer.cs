using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Sdk.Ads;

/// <summary>A banner on the banner canvas: where the ad network asked for it and how large it is.</summary>
public sealed class BannerFrame : Component
{
    public BannerPosition Preferred
    {
        get => _preferred;
        internal set { _preferred = value; Object?.Engine.Ui.LayoutChanged(); }
    }
    public AdSize Size
    {
        get => _size;
        internal set { _size = value; Object?.Engine.Ui.LayoutChanged(); }
    }
    private BannerPosition _preferred;
    private AdSize _size;
    /// <summary>True while no place on the screen leaves the interface's controls and panels clear: the banner is not drawn.</summary>
    public bool SetAside { get; internal set; }
    /// <summary>Where the banner stands now (its preferred place unless that covered a control or a panel).</summary>
    public BannerPosition Placed { get; internal set; }
    /// <summary>True when it stands at the standard banner's size because no full-width place was free.</summary>
    public bool Narrowed { get; internal set; }
}

/// <summary>
/// Keeps banners off the game's interface: each frame, every banner on screen takes the first
/// place, starting with the one its network asked for, where it covers no button, slider or panel
/// of the canvases below it (nor another banner); a full-width banner that finds no free edge
/// tries the standard banner's size at the sides and corners. With no free place it is set aside
/// until there is one.
/// </summary>
public sealed class BannerPlacer : Component
{
    /// <summary>Places to try after the preferred one: the sides first (mostly backdrop), then the corners, then the middle of the edges.</summary>
    private static readonly BannerPosition[] Fallbacks =
    [
        BannerPosition.Right, BannerPosition.Left, BannerPosition.TopRight, BannerPosition.BottomRight,
        BannerPosition.TopLeft, BannerPosition.BottomLeft, BannerPosition.Top, BannerPosition.Bottom,
    ];

    private readonly List<ScreenRect> _keepClear = new();

    // What the last placement was worked out from (its own changes included); the same again gives the same places.
    private (int Structure, int Layout, int Width, int Height, float Scale) _placedFrom = (-1, -1, 0, 0, 0);

    protected internal override void OnLateFrame() => PlaceAll();

    private (int, int, int, int, float) LayoutNow()
        => (Engine.Lifecycle.StructureVersion, Engine.Ui.LayoutVersion, Engine.Device.ScreenWidth, Engine.Device.ScreenHeight, Engine.Ui.InterfaceScale);

    /// <summary>Places every banner on screen now (also called by tests after arranging a screen).</summary>
    public void PlaceAll()
    {
        var own = GetComponent<Canvas>();
        bool any = false;
        foreach (var t in Object.Transform.ChildList)
            if (t.Object.ActiveSelf && t.Object.GetComponent<BannerFrame>() != null) { any = true; break; }
        if (!any) return;
        if (LayoutNow() == _placedFrom) return;
        CollectKeepClear(own);
        foreach (var t in Object.Transform.ChildList)
        {
            var frame = t.Object.GetComponent<BannerFrame>();
            if (frame == null || !t.Object.ActiveSelf) continue;
            var rect = t.Object.GetComponent<UiRect>()!;
            bool placed = TryPlace(frame, rect);
            Show(t.Object, placed);
            frame.SetAside = !placed;
            if (placed) _keepClear.Add(rect.Screen);
        }
        _placedFrom = LayoutNow();
    }

    private bool TryPlace(BannerFrame frame, UiRect rect)
    {
        if (frame.Size.FullWidth)
        {
            // Across the screen at the height its place gives, else along the opposite edge.
            var other = BannerView.Placement(frame.Preferred).Anchor.Y >= 0.5f ? BannerPosition.Top : BannerPosition.Bottom;
            if (Fits(frame, rect, frame.Preferred, fullWidth: true) || Fits(frame, rect, other, fullWidth: true)) return true;
        }
        else if (Fits(frame, rect, frame.Preferred, fullWidth: false)) return true;
        foreach (var p in Fallbacks)
            if (Fits(frame, rect, p, fullWidth: false)) return true;
        // Nowhere free: it waits at its own place, not drawn.
        Apply(rect, frame.Preferred, frame.Size.FullWidth, frame.Size);
        frame.Placed = frame.Preferred;
        frame.Narrowed = false;
        return false;
    }

    private bool Fits(BannerFrame frame, UiRect rect, BannerPosition p, bool fullWidth)
    {
        var size = fullWidth || !frame.Size.FullWidth ? frame.Size : AdSize.Banner;
        Apply(rect, p, fullWidth, size);
        var r = rect.Screen;
        if (!Engine.Ui.IsOnScreen(r)) return false;
        foreach (var k in _keepClear) if (Overlap(r, k)) return false;
        frame.Placed = p;
        frame.Narrowed = frame.Size.FullWidth && !fullWidth;
        return true;
    }

    internal static void Apply(UiRect r, BannerPosition p, bool fullWidth, AdSize size)
    {
        float u = AdSize.CanvasUnitsPerPoint;
        var (anchor, pivot) = BannerView.Placement(p);
        r.Pivot = pivot;
        r.AnchoredPosition = Vector2.Zero;
        if (fullWidth)
        {
            r.AnchorMin = new Vector2(0, anchor.Y);
            r.AnchorMax = new Vector2(1, anchor.Y);
            r.Size = new Vector2(0, size.Height * u);
        }
        else
        {
            r.Anchor(anchor.X, anchor.Y);
            r.Size = new Vector2(size.Width * u, size.Height * u);
        }
    }

    private static bool Overlap(ScreenRect a, ScreenRect b)
    {
        const float touch = 0.5f;
        return a.X < b.X + b.Width - touch && b.X < a.X + a.Width - touch
            && a.Y < b.Y + b.Height - touch && b.Y < a.Y + a.Height - touch;
    }

    /// <summary>Controls (buttons, sliders) and panels marked to be kept clear, on the other canvases that are not modal.</summary>
    private void CollectKeepClear(Canvas? own)
    {
        _keepClear.Clear();
        var list = Engine.Ui.BuildDrawList();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var rect = Engine.Ui.DrawRectAt(i);
            if (rect == null) continue;
            var canvas = rect.Canvas;
            if (canvas == null || canvas == own || canvas.Modal) continue;
            if (c is Button or Slider || rect.KeepClearOfAds) _keepClear.Add(rect.Screen);
        }
    }

    private static void Show(SceneObject banner, bool shown)
    {
        foreach (var c in banner.Components)
            if (c is UiGraphic or Button) c.Enabled = shown;
        foreach (var t in banner.Transform.ChildList) t.Object.SetActive(shown);
    }
}
