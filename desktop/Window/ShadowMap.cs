using System.Numerics;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The sun's shadow map on the graphics card: a depth picture of the casters in a
/// <see cref="ShadowFrame"/>, drawn from the sun with a program that writes depth only, and read
/// by the lit program through comparing, smoothed lookups (each tap blends the four nearest
/// texels' verdicts, so edges fade over a texel instead of stepping). The still casters (the
/// merged meshes) are drawn into a map of their own only when the covered box steps or they
/// change; each frame that anything else moved, the map starts from a copy of that one and the
/// moving casters are drawn over it; a frame where nothing moved keeps the map as it is.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Texels = 1024;
    /// <summary>Metres covered either side of the middle of the square.</summary>
    public const float Reach = 32f;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    private const string DepthFragment = """
        #version 330
        void main() { }
        """;

    private const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    private const uint DepthBufferBit = 0x100, Nearest = 0x2600, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int DepthComponent16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403;
    private const int MagFilter = 0x2800, MinFilter = 0x2801, WrapS = 0x2802, WrapT = 0x2803, Linear = 0x2601, ClampToEdge = 0x812F;

    private readonly uint[] _framebuffer = new uint[2], _depth = new uint[2];
    private readonly ShadowFrame[] _drawnFor = new ShadowFrame[2];
    private readonly uint _stillFramebuffer, _stillDepth;
    /// <summary>The map last drawn (0 or 1), -1 before the first.</summary>
    private int _latest = -1;
    private readonly Shader _program;
    public Material Material;
    private ShadowFrame _stillFrame;
    private bool _hasStill, _hasMap;
    private int _stillVersion = -1;
    private int _movingHash;
    private Matrix4x4 _savedProjection, _savedModelView;

    /// <summary>Whether the map could be made (depth pictures that compare, and a copy between them; the log says when not).</summary>
    public bool Ready { get; }
    /// <summary>
    /// The finished map the view can read now without waiting, and the box it was drawn for: the
    /// one drawn last, before this frame's drawing (call before <see cref="BeginMoving"/>). The
    /// moving casters are drawn into the other one, which the next frame reads: the software
    /// renderer finishes it while this frame's view is put together, instead of the view waiting
    /// for it; a moving shadow is one frame behind. False before any map is drawn.
    /// </summary>
    public bool Finished(out uint depthTexture, out ShadowFrame frame)
    {
        depthTexture = _latest < 0 ? 0 : _depth[_latest];
        frame = _latest < 0 ? default : _drawnFor[_latest];
        return _latest >= 0;
    }

    public ShadowMap()
    {
        _program = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = _program;
        var texParameter = GlFunctions.TexParameter();
        if (texParameter == null || ViewCompositor.GlBlit == null || !LitProgram.IsReady(_program)) return;
        if (!Target(texParameter, out _framebuffer[0], out _depth[0]) || !Target(texParameter, out _framebuffer[1], out _depth[1])
            || !Target(texParameter, out _stillFramebuffer, out _stillDepth)) return;
        Ready = true;
    }

    private static bool Target(delegate* unmanaged<int, int, int, void> texParameter, out uint framebuffer, out uint depth)
    {
        depth = Rlgl.LoadTextureDepth(Texels, Texels, false);
        framebuffer = Rlgl.LoadFramebuffer();
        if (depth == 0 || framebuffer == 0) return false;
        // 16 bits of depth: steps of under 2 mm over the box's depth, far finer than the lookup's
        // bias, and half the bytes of the window library's choice to copy every frame that
        // something moves.
        if (TexImage != null)
        {
            Rlgl.EnableTexture(depth);
            TexImage(Texture2D, 0, DepthComponent16, Texels, Texels, 0, DepthComponent, UnsignedShort, null);
            Rlgl.DisableTexture();
        }
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) return false;
        Rlgl.EnableTexture(depth);
        texParameter(Texture2D, MagFilter, Linear);
        texParameter(Texture2D, MinFilter, Linear);
        texParameter(Texture2D, WrapS, ClampToEdge);
        texParameter(Texture2D, WrapT, ClampToEdge);
        texParameter(Texture2D, CompareMode, CompareRefToTexture);
        texParameter(Texture2D, CompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }

    /// <summary>
    /// Whether the still casters (the merged meshes, at <paramref name="stillVersion"/>) must be
    /// drawn again for <paramref name="frame"/>: the box stepped or they changed. Then draw them
    /// between <see cref="BeginStill"/> and <see cref="End"/>.
    /// </summary>
    public bool StillNeeded(in ShadowFrame frame, int stillVersion) => !_hasStill || _stillVersion != stillVersion || !_stillFrame.SameBox(frame);

    public void BeginStill(in ShadowFrame frame, int stillVersion)
    {
        _stillFrame = frame;
        _stillVersion = stillVersion;
        _hasStill = true;
        _hasMap = false;
        Begin(_stillFramebuffer, frame, clear: true);
    }

    /// <summary>
    /// Whether the moving casters must be drawn again: <paramref name="movingHash"/> sums up where
    /// they all are this frame; the same as last time (and the still ones unchanged) keeps the map.
    /// Then draw them between <see cref="BeginMoving"/> and <see cref="End"/>.
    /// </summary>
    public bool MovingNeeded(int movingHash) => !_hasMap || movingHash != _movingHash;

    /// <summary>Starts the map from a copy of the still casters' depth, for the moving ones to be drawn over.</summary>
    public void BeginMoving(in ShadowFrame frame, int movingHash)
    {
        _movingHash = movingHash;
        _hasMap = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _stillFramebuffer);
        int target = _latest < 0 ? 0 : 1 - _latest;
        _latest = target;
        _drawnFor[target] = frame;
        Rlgl.BindFramebuffer(DrawFramebuffer, _framebuffer[target]);
        ViewCompositor.GlBlit(0, 0, Texels, Texels, 0, 0, Texels, Texels, DepthBufferBit, Nearest);
        Begin(_framebuffer[target], frame, clear: false);
    }

    // The casters' back faces (seen from the sun) are kept, so a lit face never shadows itself.
    private void Begin(uint framebuffer, in ShadowFrame frame, bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Texels, Texels);
        // The window's own matrices are put back by End (set directly, not through the matrix stack).
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(frame.Projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        if (clear) Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
    }

    /// <summary>Ends drawing into a map and goes back to the window at its size.</summary>
    public void End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlFunctions.Find("glTexImage2D");

    public void Dispose()
    {
        // Letting go of a framebuffer lets go of the depth picture attached to it.
        foreach (var (framebuffer, depth) in new[] { (_framebuffer[0], _depth[0]), (_framebuffer[1], _depth[1]), (_stillFramebuffer, _stillDepth) })
        {
            if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
            else if (depth != 0) Rlgl.UnloadTexture(depth);
        }
        Raylib.UnloadShader(_program);
    }
}
