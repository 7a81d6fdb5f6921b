using System.Numerics;
using Checkpoint.Platform.Render;
using Raylib_cs;
using PColor = Checkpoint.Platform.Ui.Color;
using RColor = Raylib_cs.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Draws the 3D view of the active camera: lit primitives (opaque ones nearest first, then the
/// sky behind them, then see-through ones farthest first). The primitives' meshes are made once
/// and drawn with each shape's world matrix, the round ones in less detail the smaller they are
/// on screen.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly LitPrograms _programs = new();
    private readonly SkyPainter _sky = new();
    private readonly PrimitiveMeshes _meshes = new();
    private readonly StaticBatches _static = new();
    private readonly LocalLights _local = new();
    private readonly ParticlePainter _particles = new();
    private readonly Texture2D _white;
    private Material _material;
    private float _pixelsPerUnit, _near;
    private readonly Vector2[] _repeats = new Vector2[3];
    private static readonly Matrix4x4 CapTop = Matrix4x4.CreateTranslation(0, 0.5f, 0);
    private static readonly Matrix4x4 CapBottom = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -0.5f, 0);

    /// <summary>Shapes in view at the last frame.</summary>
    public int LastDrawCount { get; private set; }
    /// <summary>Meshes handed over at the last frame: the shapes drawn on their own and the merged meshes of still ones.</summary>
    public int LastDrawCalls { get; private set; }

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Whether every program compiled (the log says when they did not).</summary>
    public bool ShadersReady => _programs.Ready && _sky.Ready;

    /// <summary>
    /// Work that draws into textures of its own (the sky's panorama): done before the view is
    /// drawn, outside any texture the view itself is drawn into.
    /// </summary>
    public void Prepare(Rendering rendering)
    {
        var camera = rendering.ActiveCamera;
        if (camera is { Clear: CameraClear.Sky } && rendering.Sky != null) _sky.Bake(rendering.Sky);
    }

    /// <summary>Clears the target and draws the scene as the active camera sees it on a view of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public void Draw(Rendering rendering, int width, int height)
    {
        var camera = rendering.ActiveCamera;
        if (camera == null)
        {
            Raylib.ClearBackground(new RColor(24, 26, 30, 255));
            LastDrawCount = LastDrawCalls = 0;
            return;
        }
        var sky = camera.Clear == CameraClear.Sky ? rendering.Sky : null;
        if (sky != null) _sky.Bake(sky);
        Raylib.ClearBackground(ToRl(sky?.HorizonColor ?? camera.ClearColor));
        float aspect = height > 0 ? width / (float)height : 1f;
        _static.Update(rendering.Shapes);
        LastDrawCount = rendering.Gather(camera, aspect);
        int calls = 0;

        var t = camera.Transform;
        var eye = t.Position;
        var view = new Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        double near = camera.NearClip, far = camera.EffectiveFar;
        double top = near * Math.Tan(camera.FieldOfView * Math.PI / 360.0), right = top * aspect;
        Rlgl.SetMatrixProjection(Raymath.MatrixFrustum(-right, right, -top, top, near, far));

        SetLighting(rendering, eye);
        // On-screen size of one metre at one metre's distance, for choosing the round shapes' detail.
        _pixelsPerUnit = height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        _near = (float)near;
        // Opaque shapes and the sky replace what is behind them: blending them would only cost a
        // read of every pixel they cover.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var opaque = rendering.VisibleOpaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            if (StaticBatches.IsMerged(opaque[i])) continue;
            DrawShape(opaque[i]);
            calls++;
        }
        calls += _static.Draw(camera, aspect, _programs);
        if (sky != null) _sky.Draw(sky, _meshes.Cube, eye, (float)near, (float)far);
        Rlgl.EnableColorBlend();
        var clear = rendering.VisibleTransparent;
        for (int i = 0; i < clear.Count; i++) DrawShape(clear[i]);
        _particles.Draw(rendering, camera);
        Raylib.EndMode3D();
        LastDrawCalls = calls + clear.Count;
    }

    private void SetLighting(Rendering rendering, Vector3 eye)
    {
        var light = rendering.MainLight;
        var dir = light?.Direction ?? new Vector3(0, -1, 0);
        var lc = light == null ? PColor.Black : light.Color.Scale(light.Intensity);
        var toLight = dir.LengthSquared() > 1e-12f ? -Vector3.Normalize(dir) : Vector3.UnitY;
        var ambient = rendering.AmbientColor.Scale(rendering.AmbientIntensity);
        float fog = MathF.Max(0f, rendering.FogDensity);
        _local.Fill(rendering.VisibleLights);
        _programs.SetScene(toLight, lc, ambient, eye, rendering.FogColor, fog, _local);
    }

    private void DrawShape(ShapeRenderer s)
    {
        // Only planes and boxes show a picture; the others are drawn by the program that samples none.
        bool textured = s.Picture != null && s.Shape is Shape.Plane or Shape.Box;
        var program = _programs.For(textured, s.Emissive, s.Wetness, s.DrawMatrix.Translation, s.DrawRadius);
        program.SetShape(s.Emissive, s.Shape == Shape.Plane, s.Wetness);
        var maps = program.Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = ToRl(s.Color);
        if (textured)
        {
            bool tiled = s.PictureTile.X > 0f && s.PictureTile.Y > 0f;
            maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(s.Picture!, mipmaps: true, repeat: tiled);
            TextureTiling.RepeatsByAxis(s.DrawMatrix, s.PictureTile, _repeats);
            program.SetRepeats(_repeats);
        }
        else maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _material = program.Material;
        var m = s.DrawMatrix;
        int detail = s.Shape is Shape.Box or Shape.Plane ? 0
            : PrimitiveMeshes.LevelFor(s.DrawRadius * _pixelsPerUnit / MathF.Max(s.DrawDistance, _near));
        switch (s.Shape)
        {
            case Shape.Box: DrawMesh(_meshes.Cube, m); break;
            case Shape.Sphere: DrawMesh(_meshes.Sphere(detail), m); break;
            case Shape.Cylinder: DrawMesh(_meshes.Cylinder(detail), m); break;
            case Shape.Cone: DrawMesh(_meshes.Cone(detail), m); break;
            case Shape.Capsule:
                // The ends are half spheres with the cylinder's slices, so the seams meet.
                DrawMesh(_meshes.Cylinder(detail), m);
                DrawMesh(_meshes.Hemisphere(detail), CapTop * m);
                DrawMesh(_meshes.Hemisphere(detail), CapBottom * m);
                break;
            case Shape.Plane:
                // Its mesh has a face each way: seen from both sides (signs, screens, photographs).
                DrawMesh(_meshes.Plane, m);
                break;
        }
    }

    // Raylib keeps matrices for column vectors; System.Numerics for row vectors.
    private void DrawMesh(Mesh mesh, in Matrix4x4 world) => Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));

    internal static RColor ToRl(PColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        _meshes.Dispose();
        _static.Dispose();
        _particles.Dispose();
        _programs.Dispose(); _sky.Dispose();
    }
}
