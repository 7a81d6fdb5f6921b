using System.Numerics;
using Checkpoint.Platform.Render;
using Raylib_cs;
using PColor = Checkpoint.Platform.Ui.Color;
using RColor = Raylib_cs.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Paints the sky behind the 3D view (see the sky shaders): bakes the sky's panorama when its
/// colours, cloud cover or sun change, and draws a box around the eye that looks it up.
/// </summary>
internal sealed unsafe class SkyPainter : IDisposable
{
    private const int PanoramaSize = 1024;
    private readonly Shader _sky, _bake;
    private RenderTexture2D _panorama;
    private Material _material;
    private (SkyMaterial Sky, PColor Top, PColor Horizon, float Clouds, PColor Sun, float Elevation, float SunCos)? _baked;
    private readonly int _locHorizon, _locGround, _locSun, _locTurn, _locSunDir, _locExposure, _locShade;
    private readonly int _locBakeSize, _locBakeTop, _locBakeHorizon, _locBakeClouds, _locBakeSun, _locBakeSunDir, _locBakeSunCos;

    public SkyPainter()
    {
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _bake = Raylib.LoadShaderFromMemory(null, Shaders.SkyBakeFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _sky;
        _locHorizon = Raylib.GetShaderLocation(_sky, "horizonColor");
        _locGround = Raylib.GetShaderLocation(_sky, "groundColor");
        _locSun = Raylib.GetShaderLocation(_sky, "sunColor");
        _locTurn = Raylib.GetShaderLocation(_sky, "turn");
        _locSunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _locExposure = Raylib.GetShaderLocation(_sky, "exposure");
        _locShade = Raylib.GetShaderLocation(_sky, "viewShade");
        _locBakeSize = Raylib.GetShaderLocation(_bake, "size");
        _locBakeTop = Raylib.GetShaderLocation(_bake, "topColor");
        _locBakeHorizon = Raylib.GetShaderLocation(_bake, "horizonColor");
        _locBakeClouds = Raylib.GetShaderLocation(_bake, "clouds");
        _locBakeSun = Raylib.GetShaderLocation(_bake, "sunColor");
        _locBakeSunDir = Raylib.GetShaderLocation(_bake, "sunDir");
        _locBakeSunCos = Raylib.GetShaderLocation(_bake, "sunCos");
        _panorama = ColourOnlyTarget(PanoramaSize, PanoramaSize);
        Raylib.SetTextureFilter(_panorama.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_panorama.Texture, TextureWrap.Clamp);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _panorama.Texture;
    }

    // The panorama has no depth buffer, which the window library's own check for a render texture asks for.
    public bool Ready => LitProgram.IsReady(_sky) && LitProgram.IsReady(_bake) && _panorama.Id > 0 && _panorama.Texture.Id > 0;

    /// <summary>
    /// Paints the panorama again when the sky changed. It draws into a texture of its own, so it
    /// runs before the frame's 3D view starts (outside any other texture being drawn into).
    /// </summary>
    public void Bake(SkyMaterial sky)
    {
        if (!Ready) return;
        float clouds = Math.Clamp(sky.GetFloat(SkyMaterial.Clouds), 0f, 1f);
        float elevation = sky.GetFloat(SkyMaterial.SunElevation);
        float sunCos = MathF.Cos(Math.Clamp(sky.GetFloat(SkyMaterial.SunSize), 0f, 0.5f));
        var key = (sky, sky.TopColor, sky.HorizonColor, clouds, sky.SunColor, elevation, sunCos);
        if (_baked == key) return;
        _baked = key;
        SetVec3(_bake, _locBakeSun, sky.SunColor);
        Raylib.SetShaderValue(_bake, _locBakeSunDir, SunDirection(elevation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_bake, _locBakeSunCos, sunCos, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bake, _locBakeSize, new Vector2(PanoramaSize, PanoramaSize), ShaderUniformDataType.Vec2);
        SetVec3(_bake, _locBakeTop, sky.TopColor);
        SetVec3(_bake, _locBakeHorizon, sky.HorizonColor);
        Raylib.SetShaderValue(_bake, _locBakeClouds, clouds, ShaderUniformDataType.Float);
        Raylib.BeginTextureMode(_panorama);
        Raylib.BeginShaderMode(_bake);
        // The picture replaces what was there, not blended over it.
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangle(0, 0, PanoramaSize, PanoramaSize, RColor.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Paints the sky where no opaque shape has been drawn (call after them, inside the 3D view).
    /// Nothing is painted when the sky's programs did not compile (the view's clear colour shows):
    /// drawing the box with the window library's stand-in program crashed the renderer.
    /// </summary>
    public void Draw(SkyMaterial sky, Mesh cube, Vector3 eye, float near, float far, in ViewShade shade)
    {
        if (!Ready) return;
        Raylib.SetShaderValue(_sky, _locShade, shade.Uniform, ShaderUniformDataType.Vec4);
        float turn = sky.RotationDegrees * MathF.PI / 180f;
        SetVec3(_sky, _locHorizon, sky.HorizonColor);
        SetVec3(_sky, _locGround, sky.GroundColor);
        SetVec3(_sky, _locSun, sky.SunColor);
        Raylib.SetShaderValue(_sky, _locTurn, new Vector2(MathF.Cos(turn), MathF.Sin(turn)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _locSunDir, SunDirection(sky.GetFloat(SkyMaterial.SunElevation)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locExposure, MathF.Max(0f, sky.GetFloat(SkyMaterial.Exposure)), ShaderUniformDataType.Float);
        // A box around the eye, behind everything: drawn after the opaque shapes at the far end of
        // the depth range (it writes no depth), so covered pixels are skipped. Each pixel's sky is
        // looked up in the direction from the eye to the box, which is the pixel's own direction,
        // so twelve triangles paint the sky as well as a finely divided dome would.
        float radius = MathF.Max(near * 4f, MathF.Min(far * 0.5f, 500f));
        var m = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(cube, _material, Matrix4x4.Transpose(m));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The brightness the sky is shown at (what lies far away in the fog matches it).</summary>
    public static float ExposureOf(SkyMaterial sky) => MathF.Max(0f, sky.GetFloat(SkyMaterial.Exposure));

    /// <summary>The direction of the painted sun in the world (the sky's turn undone), for the glow the fog shares with the sky.</summary>
    public static Vector3 SunInWorld(SkyMaterial sky)
    {
        float turn = sky.RotationDegrees * MathF.PI / 180f, c = MathF.Cos(turn), s = MathF.Sin(turn);
        var r = SunDirection(sky.GetFloat(SkyMaterial.SunElevation));
        return new Vector3(c * r.X - s * r.Z, r.Y, s * r.X + c * r.Z);
    }

    /// <summary>A picture to draw into without a depth buffer (the bake draws one flat rectangle): half the memory of a render texture.</summary>
    private static RenderTexture2D ColourOnlyTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete) return Raylib.LoadRenderTexture(width, height);
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>Towards the sun in the sky's own frame (before its rotation), from its elevation in degrees.</summary>
    private static Vector3 SunDirection(float elevationDegrees)
    {
        float e = elevationDegrees * MathF.PI / 180f;
        return new Vector3(0, MathF.Sin(e), -MathF.Cos(e));
    }

    private static void SetVec3(Shader shader, int loc, PColor c)
        => Raylib.SetShaderValue(shader, loc, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_bake);
        Raylib.UnloadRenderTexture(_panorama);
    }
}
