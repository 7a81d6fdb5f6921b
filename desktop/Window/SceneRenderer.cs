using System.Numerics;
using Checkpoint.Platform;
using Raylib_cs;
using PColor = Checkpoint.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Draws the 3D view of the active camera: the sky, then lit primitives (opaque ones first,
/// see-through ones after, farthest first). Meshes are generated once and drawn with each
/// shape's world matrix.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly LitProgram _plain, _pictured;
    private readonly Shader _sky, _skyBake;
    private RenderTexture2D _skyPanorama;
    private (SkyMaterial Sky, PColor Top, PColor Horizon, float Clouds, PColor Sun, float Elevation, float SunCos)? _baked;
    private const int PanoramaSize = 1024;
    private Material _skyMaterial;
    private readonly Mesh _cube, _sphere, _cylinder, _cone, _plane, _hemisphere;
    // Coarse round shapes for what is small on screen (faces, hands, wheels far off): a tenth of the triangles.
    private readonly Mesh _sphereCoarse, _cylinderCoarse, _hemisphereCoarse;
    /// <summary>A round shape whose radius is under this share of its distance is drawn coarse.</summary>
    private const float CoarseBelow = 0.03f;
    private readonly Texture2D _white;
    private readonly int _locHorizon, _locGround, _locSun, _locTurn, _locSunDir, _locExposure;
    private readonly int _locBakeSize, _locBakeTop, _locBakeHorizon, _locBakeClouds, _locBakeSun, _locBakeSunDir, _locBakeSunCos;
    private static readonly Matrix4x4 BaseToCentre = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    private static readonly Matrix4x4 CapTop = Matrix4x4.CreateTranslation(0, 0.5f, 0);
    private static readonly Matrix4x4 CapBottom = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -0.5f, 0);

    public int LastDrawCount { get; private set; }

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _plain = new LitProgram(textured: false);
        _pictured = new LitProgram(textured: true);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _skyBake = Raylib.LoadShaderFromMemory(null, Shaders.SkyBakeFragment);
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        _locHorizon = Raylib.GetShaderLocation(_sky, "horizonColor");
        _locGround = Raylib.GetShaderLocation(_sky, "groundColor");
        _locSun = Raylib.GetShaderLocation(_sky, "sunColor");
        _locTurn = Raylib.GetShaderLocation(_sky, "turn");
        _locSunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _locExposure = Raylib.GetShaderLocation(_sky, "exposure");
        _locBakeSize = Raylib.GetShaderLocation(_skyBake, "size");
        _locBakeTop = Raylib.GetShaderLocation(_skyBake, "topColor");
        _locBakeHorizon = Raylib.GetShaderLocation(_skyBake, "horizonColor");
        _locBakeClouds = Raylib.GetShaderLocation(_skyBake, "clouds");
        _locBakeSun = Raylib.GetShaderLocation(_skyBake, "sunColor");
        _locBakeSunDir = Raylib.GetShaderLocation(_skyBake, "sunDir");
        _locBakeSunCos = Raylib.GetShaderLocation(_skyBake, "sunCos");
        _skyPanorama = Raylib.LoadRenderTexture(PanoramaSize, PanoramaSize);
        Raylib.SetTextureFilter(_skyPanorama.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_skyPanorama.Texture, TextureWrap.Clamp);
        _skyMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _skyPanorama.Texture;

        _cube = Raylib.GenMeshCube(1, 1, 1);
        _sphere = Raylib.GenMeshSphere(0.5f, 20, 28);
        // The capsule's ends: half spheres with the cylinder's slices, so the seams meet.
        _hemisphere = Raylib.GenMeshHemiSphere(0.5f, 10, 28);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1, 28);
        _cone = Raylib.GenMeshCone(0.5f, 1, 28);
        _plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        _sphereCoarse = Raylib.GenMeshSphere(0.5f, 7, 10);
        _hemisphereCoarse = Raylib.GenMeshHemiSphere(0.5f, 4, 10);
        _cylinderCoarse = Raylib.GenMeshCylinder(0.5f, 1, 10);
    }

    /// <summary>Whether both programs compiled (the log says when they did not).</summary>
    public bool ShadersReady => _plain.Ready && _pictured.Ready && Ready(_sky) && Ready(_skyBake) && Raylib.IsRenderTextureValid(_skyPanorama);

    private static bool Ready(Shader s) => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Clears the screen and draws the scene as the active camera sees it.</summary>
    public void Draw(Rendering rendering, int width, int height)
    {
        var camera = rendering.ActiveCamera;
        if (camera == null)
        {
            Raylib.ClearBackground(new RColor(24, 26, 30, 255));
            LastDrawCount = 0;
            return;
        }
        var sky = camera.Clear == CameraClear.Sky ? rendering.Sky : null;
        if (sky != null) BakeSky(sky);
        Raylib.ClearBackground(ToRl(sky?.HorizonColor ?? camera.ClearColor));
        float aspect = height > 0 ? width / (float)height : 1f;
        LastDrawCount = rendering.Gather(camera, aspect);

        var t = camera.Transform;
        var eye = t.Position;
        var view = new Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        double near = camera.NearClip, far = camera.EffectiveFar;
        double top = near * Math.Tan(camera.FieldOfView * Math.PI / 360.0), right = top * aspect;
        Rlgl.SetMatrixProjection(Raymath.MatrixFrustum(-right, right, -top, top, near, far));

        SetLighting(rendering, eye);
        var opaque = rendering.VisibleOpaque;
        for (int i = 0; i < opaque.Count; i++) DrawShape(opaque[i]);
        if (sky != null) DrawSky(sky, eye, (float)near, (float)far);
        var clear = rendering.VisibleTransparent;
        for (int i = 0; i < clear.Count; i++) DrawShape(clear[i]);
        Raylib.EndMode3D();
    }

    /// <summary>Paints the sky's panorama again when its colours, cloud cover or sun changed (see the sky shaders).</summary>
    private void BakeSky(SkyMaterial sky)
    {
        float clouds = Math.Clamp(sky.GetFloat(SkyMaterial.Clouds), 0f, 1f);
        float elevation = sky.GetFloat(SkyMaterial.SunElevation);
        float sunCos = MathF.Cos(Math.Clamp(sky.GetFloat(SkyMaterial.SunSize), 0f, 0.5f));
        var key = (sky, sky.TopColor, sky.HorizonColor, clouds, sky.SunColor, elevation, sunCos);
        if (_baked == key) return;
        _baked = key;
        SetVec3(_skyBake, _locBakeSun, sky.SunColor);
        Raylib.SetShaderValue(_skyBake, _locBakeSunDir, SunDirection(elevation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_skyBake, _locBakeSunCos, sunCos, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_skyBake, _locBakeSize, new Vector2(PanoramaSize, PanoramaSize), ShaderUniformDataType.Vec2);
        SetVec3(_skyBake, _locBakeTop, sky.TopColor);
        SetVec3(_skyBake, _locBakeHorizon, sky.HorizonColor);
        Raylib.SetShaderValue(_skyBake, _locBakeClouds, clouds, ShaderUniformDataType.Float);
        Raylib.BeginTextureMode(_skyPanorama);
        Raylib.BeginShaderMode(_skyBake);
        // The picture replaces what was there, not blended over it.
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangle(0, 0, PanoramaSize, PanoramaSize, RColor.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    private void DrawSky(SkyMaterial sky, Vector3 eye, float near, float far)
    {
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
        Raylib.DrawMesh(_cube, _skyMaterial, Matrix4x4.Transpose(m));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Towards the sun in the sky's own frame (before its rotation), from its elevation in degrees.</summary>
    private static Vector3 SunDirection(float elevationDegrees)
    {
        float e = elevationDegrees * MathF.PI / 180f;
        return new Vector3(0, MathF.Sin(e), -MathF.Cos(e));
    }

    private void SetLighting(Rendering rendering, Vector3 eye)
    {
        var light = rendering.MainLight;
        var dir = light?.Direction ?? new Vector3(0, -1, 0);
        var lc = light == null ? PColor.Black : light.Color.Scale(light.Intensity);
        var toLight = dir.LengthSquared() > 1e-12f ? -Vector3.Normalize(dir) : Vector3.UnitY;
        var ambient = rendering.AmbientColor.Scale(rendering.AmbientIntensity);
        float fog = MathF.Max(0f, rendering.FogDensity);
        _plain.SetScene(toLight, lc, ambient, eye, rendering.FogColor, fog);
        _pictured.SetScene(toLight, lc, ambient, eye, rendering.FogColor, fog);
    }

    private void DrawShape(ShapeRenderer s)
    {
        // Only planes and boxes show a picture; the others are drawn by the program that samples none.
        var program = s.Picture != null && s.Shape is Shape.Plane or Shape.Box ? _pictured : _plain;
        program.SetShape(s.Emissive, s.Shape == Shape.Plane);
        var maps = program.Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = ToRl(s.Color);
        maps[(int)MaterialMapIndex.Albedo].Texture = program == _pictured ? _textures.Get(s.Picture!, mipmaps: true) : _white;
        _material = program.Material;
        var m = s.DrawMatrix;
        bool coarse = s.Shape is Shape.Sphere or Shape.Cylinder or Shape.Capsule && s.BoundsOf(m).Item2 < CoarseBelow * s.DrawDistance;
        switch (s.Shape)
        {
            case Shape.Box: DrawMesh(_cube, m); break;
            case Shape.Sphere: DrawMesh(coarse ? _sphereCoarse : _sphere, m); break;
            case Shape.Cylinder: DrawMesh(coarse ? _cylinderCoarse : _cylinder, BaseToCentre * m); break;
            case Shape.Cone: DrawMesh(_cone, BaseToCentre * m); break;
            case Shape.Capsule:
                DrawMesh(coarse ? _cylinderCoarse : _cylinder, BaseToCentre * m);
                DrawMesh(coarse ? _hemisphereCoarse : _hemisphere, CapTop * m);
                DrawMesh(coarse ? _hemisphereCoarse : _hemisphere, CapBottom * m);
                break;
            case Shape.Plane:
                // Seen from both sides (signs, screens, photographs).
                Rlgl.DisableBackfaceCulling();
                DrawMesh(_plane, m);
                Rlgl.EnableBackfaceCulling();
                break;
        }
    }

    // Raylib keeps matrices for column vectors; System.Numerics for row vectors.
    private void DrawMesh(Mesh mesh, in Matrix4x4 world) => Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));

    private Material _material;

    private static void SetVec3(Shader shader, int loc, PColor c)
        => Raylib.SetShaderValue(shader, loc, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    internal static RColor ToRl(PColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube); Raylib.UnloadMesh(_sphere); Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_cone); Raylib.UnloadMesh(_plane); Raylib.UnloadMesh(_hemisphere);
        Raylib.UnloadMesh(_sphereCoarse); Raylib.UnloadMesh(_cylinderCoarse); Raylib.UnloadMesh(_hemisphereCoarse);
        _plain.Dispose(); _pictured.Dispose(); Raylib.UnloadShader(_sky); Raylib.UnloadShader(_skyBake);
        Raylib.UnloadRenderTexture(_skyPanorama);
    }
}
