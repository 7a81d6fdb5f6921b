using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;
using Raylib_cs;
using Image = Checkpoint.Platform.Ui.Image;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The parts of a live 3D view that opaque interface pieces (the driving buttons, panels, the
/// pause button) will cover: before the view is drawn they are marked in its depth buffer as
/// nearer than anything, so the software renderer skips shading every pixel of the scene there
/// (each one would be painted over by the interface anyway). Only plain pieces of one fully
/// opaque colour count; a rounded one counts as the cross its corners leave, and every rectangle
/// is taken a few pixels in from its edges, so no pixel the interface blends at an edge (or a
/// stretched view smooths in from a neighbour) is left out.
/// </summary>
internal sealed unsafe class ViewOccluders
{
    /// <summary>Pixels of the window left to the view inside each covered rectangle's edges.</summary>
    public const float Margin = 3f;
    /// <summary>Rectangles smaller than this each way are not worth a clear of their own.</summary>
    public const float Smallest = 24f;

    private readonly List<ScreenRect> _rects = new(32);
    private int _width, _height;

    /// <summary>The covered rectangles found last, in the window's pixels (y down).</summary>
    public IReadOnlyList<ScreenRect> Rects => _rects;

    /// <summary>
    /// Finds the opaque plain pieces of <paramref name="drawList"/> from <paramref name="first"/>
    /// on (the ones drawn over the view, not into it), in a window of <paramref name="width"/> by
    /// <paramref name="height"/>.
    /// </summary>
    public void Find(IReadOnlyList<Component> drawList, int first, int width, int height)
    {
        _rects.Clear();
        _width = width;
        _height = height;
        for (int i = first; i < drawList.Count; i++)
        {
            if (drawList[i] is not Image img || img.Picture != null || (img.Fill != FillMethod.None && img.FillAmount < 0.9999f)) continue;
            if (UiRenderer.ButtonTint(img, img.Color).A < 0.999f) continue;
            var rect = img.Object.GetComponent<UiRect>();
            if (rect == null) continue;
            Add(rect.Screen, img.CornerRadius * UiRenderer.ScaleOf(img), _rects);
        }
    }

    /// <summary>
    /// The rectangles surely covered by a piece over <paramref name="r"/> with corners rounded by
    /// <paramref name="corner"/> pixels: its cross (the full width between the corners' heights and
    /// the full height between their widths), each <see cref="Margin"/> in from the edges.
    /// </summary>
    public static void Add(ScreenRect r, float corner, List<ScreenRect> into)
    {
        float c = Math.Clamp(corner, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        AddInset(new ScreenRect(r.X, r.Y + c, r.Width, r.Height - 2 * c), into);
        if (c > 0f) AddInset(new ScreenRect(r.X + c, r.Y, r.Width - 2 * c, r.Height), into);
    }

    private static void AddInset(ScreenRect r, List<ScreenRect> into)
    {
        var inset = new ScreenRect(r.X + Margin, r.Y + Margin, r.Width - 2 * Margin, r.Height - 2 * Margin);
        if (inset.Width >= Smallest && inset.Height >= Smallest) into.Add(inset);
    }

    /// <summary>
    /// A covered rectangle in the pixels of a view of <paramref name="viewWidth"/> by
    /// <paramref name="viewHeight"/> stretched over a window of <paramref name="width"/> by
    /// <paramref name="height"/>, in OpenGL's way (whole pixels, from the bottom left): only the
    /// view's pixels wholly inside it, less one more each side where the view is stretched (the
    /// smoothing reads a pixel's neighbours). Empty (zero size) when none is left.
    /// </summary>
    public static (int X, int Y, int Width, int Height) InView(ScreenRect r, int width, int height, int viewWidth, int viewHeight)
    {
        float sx = viewWidth / (float)width, sy = viewHeight / (float)height;
        int spill = viewWidth == width && viewHeight == height ? 0 : 1;
        int x0 = (int)MathF.Ceiling(r.X * sx) + spill, x1 = (int)MathF.Floor((r.X + r.Width) * sx) - spill;
        int y0 = (int)MathF.Ceiling(r.Y * sy) + spill, y1 = (int)MathF.Floor((r.Y + r.Height) * sy) - spill;
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, viewWidth); y1 = Math.Min(y1, viewHeight);
        if (x1 <= x0 || y1 <= y0) return (0, 0, 0, 0);
        return (x0, viewHeight - y1, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Marks the covered rectangles nearest in the depth buffer of the view being drawn (after
    /// it is cleared, before anything of the scene): a cleared rectangle of depth 0 there fails
    /// every later depth test. The view is <paramref name="viewWidth"/> by <paramref name="viewHeight"/>.
    /// </summary>
    public void MarkDepth(int viewWidth, int viewHeight)
    {
        if (_rects.Count == 0 || ClearDepth == null || Clear == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        ClearDepth(0.0);
        for (int i = 0; i < _rects.Count; i++)
        {
            var (x, y, w, h) = InView(_rects[i], _width, _height, viewWidth, viewHeight);
            if (w == 0) continue;
            Rlgl.Scissor(x, y, w, h);
            Clear(DepthBufferBit);
        }
        ClearDepth(1.0);
        Rlgl.DisableScissorTest();
    }

    /// <summary>Forgets the rectangles (the view is drawn for a still or not at all).</summary>
    public void Forget() => _rects.Clear();

    private const uint DepthBufferBit = 0x100;
    private static readonly delegate* unmanaged<double, void> ClearDepth = (delegate* unmanaged<double, void>)GlFunctions.Find("glClearDepth");
    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)GlFunctions.Find("glClear");
}
