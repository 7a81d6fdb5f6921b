using System.Numerics;
using System.Runtime.InteropServices;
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
/// under 1 the view is drawn into a smaller picture and stretched over the window, while the
/// interface is drawn afterwards at the window's own resolution.
/// </summary>
internal sealed unsafe class ViewCompositor : IDisposable
{
    private readonly SceneRenderer _scene;
    private readonly RenderScale _scale;
    private RenderTexture2D _target;
    private bool _hasTarget, _stillValid;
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

    public ViewCompositor(SceneRenderer scene, RenderScale scale)
    {
        _scene = scene;
        _scale = scale;
    }

    /// <summary>Shapes drawn this frame (0 when the view was hidden or a still was shown).</summary>
    public int LastDrawCount { get; private set; }
    /// <summary>Draws handed over for them (a batch is one).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>What the last frame did with the view, for the log and the benchmarks.</summary>
    public ViewCoverKind LastCover { get; private set; }

    public void Draw(Rendering rendering, UiSystem ui, int width, int height)
    {
        var (cover, panel) = ViewCover.Find(ui.BuildDrawList(), width, height);
        LastCover = cover;
        if (cover == ViewCoverKind.Opaque)
        {
            Raylib.ClearBackground(RColor.Black);
            LastDrawCount = LastDrawCalls = 0;
            _stillValid = false;
            return;
        }
        float scale = _scale.For(width, height);
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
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
                Blit(width, height);
                LastDrawCount = LastDrawCalls = 0;
                return;
            }
            _stillPanel = panel;
            _stillOpacity = panel!.Color.A;
            _stillCamera = camera;
            _stillWidth = width;
            _stillHeight = height;
        }
        if (cover == ViewCoverKind.None && w == width && h == height)
        {
            // Straight to the window: the picture of a still or a smaller scale is not needed now.
            Release();
            _scene.Draw(rendering, width, height);
            LastDrawCount = _scene.LastDrawCount;
            LastDrawCalls = _scene.LastDrawCalls;
            return;
        }
        _scene.Prepare(rendering);
        EnsureTarget(w, h);
        Raylib.BeginTextureMode(_target);
        _scene.Draw(rendering, w, h);
        Raylib.EndTextureMode();
        LastDrawCount = _scene.LastDrawCount;
            LastDrawCalls = _scene.LastDrawCalls;
        Blit(width, height);
        _stillValid = cover == ViewCoverKind.Translucent;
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
    /// Puts the view's picture over the whole window, replacing what is there (its alpha is not a
    /// see-through mask): a copy of the pixels, smoothed when it is stretched, which software
    /// OpenGL does far faster than drawing the picture as a textured rectangle.
    /// </summary>
    private void Blit(int width, int height)
    {
        var tex = _target.Texture;
        bool same = tex.Width == width && tex.Height == height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        var gl = GlBlit;
        if (gl != null) gl(0, 0, tex.Width, tex.Height, 0, 0, width, height, ColorBufferBit, same ? Nearest : Linear);
        else BlitFramebuffer(0, 0, tex.Width, tex.Height, 0, 0, width, height, (int)ColorBufferBit);
        Rlgl.DisableFramebuffer();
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
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glBlitFramebuffer", out var f))
                _glBlit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)f;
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
    }

    public void Dispose() => Release();
}
