using System.Numerics;
using System.Runtime.InteropServices;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Raylib_cs;
using Image = Checkpoint.Platform.Ui.Image;
using RColor = Raylib_cs.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Puts the 3D view on screen under the interface. Behind an opaque full-screen panel it draws
/// nothing; behind a see-through one that stays put it draws the view once and then shows that
/// still (taken again when the camera moves or the window changes size). At a render scale
/// under 1 the view is drawn into a smaller picture and stretched over the window (smoothed,
/// or pixel for pixel where the window is a whole number of times its size), while the
/// interface is drawn afterwards at the window's own resolution.
/// </summary>
internal sealed unsafe class ViewCompositor : IDisposable
{
    private readonly SceneRenderer _scene;
    private RenderTexture2D _target;
    private bool _hasTarget, _stillValid;
    // The last whole frame (view and interface) over a hidden view or a still, shown again while
    // the interface looks the same.
    private RenderTexture2D _frame;
    private bool _hasFrame, _frameValid, _drawingFrame;
    private ViewCoverKind _frameCover;
    private readonly InterfaceLook _look = new();
    private readonly ViewOccluders _covered = new();
    private const uint ColorBufferBit = 0x4000;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    // Copies pixels from the bound read framebuffer to the bound draw one (the binding of this
    // version of the window library declares it without its parameters).
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
    private Image? _stillPanel;
    private float _stillOpacity;
    private Matrix4x4 _stillCamera, _lastCamera;
    private int _stillWidth, _stillHeight;

    public ViewCompositor(SceneRenderer scene) { _scene = scene; }

    /// <summary>Shapes drawn this frame (0 when the view was hidden or a still was shown).</summary>
    public int LastDrawCount { get; private set; }
    /// <summary>Draws handed over for them (a batch is one).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>What the last frame did with the view, for the log and the benchmarks.</summary>
    public ViewCoverKind LastCover { get; private set; }

    /// <summary>
    /// Puts the view on screen for this frame. False when the whole frame, interface included, was
    /// shown again from the last one (nothing changed over a hidden view or a still); true when the
    /// interface must now be drawn, followed by <see cref="FinishInterface"/>.
    /// </summary>
    public bool Draw(Rendering rendering, UiSystem ui, int width, int height)
    {
        var list = ui.BuildDrawList();
        var (cover, panel) = ViewCover.Find(list, width, height);
        LastCover = cover;
        LastDrawCount = LastDrawCalls = 0;
        LastFrameShownAgain = false;
        PanelsDrawn = 0;
        if (cover == ViewCoverKind.Opaque)
        {
            _stillValid = false;
            if (ShowFrameAgain(ui, cover, width, height)) return false;
            BeginFrame(width, height, fromStill: false);
            Raylib.ClearBackground(RColor.Black);
            return true;
        }
        var (w, h) = rendering.Scale.ViewSize(width, height);
        var camera = rendering.ActiveCamera?.Transform.LocalToWorld ?? Matrix4x4.Identity;
        bool cameraStill = camera == _lastCamera;
        _lastCamera = camera;
        // While the camera moves, a still would be taken again every frame: the live view is cheaper.
        if (cover == ViewCoverKind.Translucent && !cameraStill) cover = ViewCoverKind.None;
        if (cover == ViewCoverKind.Translucent)
        {
            // The same panel at the same opacity over a view seen from the same place: show the still.
            if (_stillValid && panel == _stillPanel && panel!.Color.A == _stillOpacity && camera == _stillCamera
                && width == _stillWidth && height == _stillHeight)
            {
                if (ShowFrameAgain(ui, cover, width, height)) return false;
                BeginFrame(width, height, fromStill: true);
                return true;
            }
            _stillPanel = panel;
            _stillOpacity = panel!.Color.A;
            _stillCamera = camera;
            _stillWidth = width;
            _stillHeight = height;
        }
        // Plain full-screen panels lying straight on a live view (the menu's shade) are blended in
        // by the view's own programs instead of being painted over every pixel again.
        var shade = default(ViewShade);
        if (cover == ViewCoverKind.None)
        {
            PanelsDrawn = ViewCover.PanelsOnTheView(list, width, height);
            shade = ViewShade.Of(list, PanelsDrawn);
            // A live view is drawn under this very interface: what its opaque pieces cover is left out.
            _covered.Find(list, PanelsDrawn, width, height);
        }
        // A still is shown again under an interface that may change: it is drawn whole.
        else _covered.Forget();
        if (cover == ViewCoverKind.None && w == width && h == height)
        {
            // Straight to the window: the picture of a still or a smaller scale is not needed now.
            Release();
            _scene.Draw(rendering, width, height, shade, _covered);
            LastDrawCount = _scene.LastDrawCount;
            LastDrawCalls = _scene.LastDrawCalls;
            return true;
        }
        _scene.Prepare(rendering);
        EnsureTarget(w, h);
        Raylib.BeginTextureMode(_target);
        _scene.Draw(rendering, w, h, shade, _covered);
        Raylib.EndTextureMode();
        LastDrawCount = _scene.LastDrawCount;
        LastDrawCalls = _scene.LastDrawCalls;
        if (cover == ViewCoverKind.Translucent)
        {
            _stillValid = true;
            // The interface over a new still is drawn whatever it looks like: remember it now.
            _look.Changed(ui, width, height);
            _frameCover = cover;
            BeginFrame(width, height, fromStill: true);
            return true;
        }
        ReleaseFrame();
        Blit(_target, 0, width, height);
        return true;
    }

    /// <summary>
    /// How many pieces at the bottom of the interface <see cref="Draw"/> blended into the view
    /// itself (see <see cref="ViewShade"/>; the interface's drawing starts after them).
    /// </summary>
    public int PanelsDrawn { get; private set; }

    /// <summary>Ends a frame <see cref="Draw"/> began: a frame drawn to be kept goes on screen.</summary>
    public void FinishInterface(int width, int height)
    {
        if (!_drawingFrame) return;
        _drawingFrame = false;
        Raylib.EndTextureMode();
        Blit(_frame, 0, width, height);
        _frameValid = true;
    }

    /// <summary>True when the last frame was shown again, the 3D view and the interface neither drawn.</summary>
    public bool LastFrameShownAgain { get; private set; }

    /// <summary>Over a hidden view or an unchanged still, the kept frame does if the interface looks the same.</summary>
    private bool ShowFrameAgain(UiSystem ui, ViewCoverKind cover, int width, int height)
    {
        bool changed = _look.Changed(ui, width, height);
        bool same = _frameValid && !changed && cover == _frameCover && _frame.Texture.Width == width && _frame.Texture.Height == height;
        _frameCover = cover;
        if (!same) return false;
        Blit(_frame, 0, width, height);
        LastFrameShownAgain = true;
        return true;
    }

    /// <summary>
    /// Sends the frame's drawing into the kept frame's picture, which starts as the view's still
    /// (<paramref name="fromStill"/>) or is then cleared for a hidden view.
    /// </summary>
    private void BeginFrame(int width, int height, bool fromStill)
    {
        if (!_hasFrame || _frame.Texture.Width != width || _frame.Texture.Height != height)
        {
            if (_hasFrame) Raylib.UnloadRenderTexture(_frame);
            _frame = ColourTarget(width, height);
            _hasFrame = true;
        }
        _frameValid = false;
        if (fromStill) Blit(_target, _frame.Id, width, height);
        Raylib.BeginTextureMode(_frame);
        _drawingFrame = true;
    }

    /// <summary>A picture to draw into with no depth buffer (the interface needs none).</summary>
    private static RenderTexture2D ColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return target;
    }

    private void ReleaseFrame()
    {
        if (_hasFrame) Raylib.UnloadRenderTexture(_frame);
        _hasFrame = _frameValid = false;
        _look.Forget();
    }

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _hasTarget = true;
        _stillValid = false;
    }

    /// <summary>
    /// Puts <paramref name="from"/> over the whole of the framebuffer <paramref name="to"/> (0: the
    /// window), replacing what is there (its alpha is not a see-through mask): a copy of the
    /// pixels, smoothed when it is stretched by other than a whole number of times (see
    /// <see cref="TakesNearest"/>), which software OpenGL does faster than drawing the picture as
    /// a textured rectangle.
    /// </summary>
    internal static void Blit(RenderTexture2D from, uint to, int width, int height)
    {
        var tex = from.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        var gl = GlBlit;
        if (gl != null) gl(0, 0, tex.Width, tex.Height, 0, 0, width, height, ColorBufferBit, TakesNearest(tex.Width, tex.Height, width, height) ? Nearest : Linear);
        else BlitFramebuffer(0, 0, tex.Width, tex.Height, 0, 0, width, height, (int)ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Whether a picture of <paramref name="fromWidth"/> by <paramref name="fromHeight"/> put over
    /// <paramref name="toWidth"/> by <paramref name="toHeight"/> takes each pixel's nearest one:
    /// at the same size, and where every pixel of the picture becomes a whole square of the
    /// window's (a view at 50 % in a window twice its size, as the automatic scale gives at
    /// 2560x1440 and 3840x2160). There smoothing only softens the picture, and on a software
    /// renderer it makes the stretch, the largest cost a big window adds, half as dear again. Any
    /// other stretch would give pixels of uneven widths, so it is smoothed.
    /// </summary>
    internal static bool TakesNearest(int fromWidth, int fromHeight, int toWidth, int toHeight)
    {
        if (fromWidth <= 0 || fromHeight <= 0 || toWidth < fromWidth) return false;
        int times = toWidth / fromWidth;
        return toWidth == fromWidth * times && toHeight == fromHeight * times;
    }

    private const uint Nearest = 0x2600, Linear = 0x2601;
    private static bool _looked;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _glBlit;

    /// <summary>OpenGL's own copy, which can smooth a stretched picture (the window library's always takes the nearest pixel); null where it cannot be found.</summary>
    internal static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> GlBlit
    {
        get
        {
            if (_looked) return _glBlit;
            _looked = true;
            _glBlit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlFunctions.Find("glBlitFramebuffer");
            return _glBlit;
        }
    }

    /// <summary>Lets go of the view's picture (a scene change, or the window closing).</summary>
    public void Release()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        _stillValid = false;
        _stillPanel = null;
        ReleaseFrame();
    }

    public void Dispose() => Release();
}
