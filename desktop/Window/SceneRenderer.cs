using System.Numerics;
using Checkpoint.Platform.Render;
using Raylib_cs;
using PColor = Checkpoint.Platform.Ui.Color;
using RColor = Raylib_cs.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Draws the 3D view of the active camera: lit primitives (opaque ones, standing things nearest
/// first and then the ground's planes smallest first; then the sky behind them; then see-through
/// ones farthest first). Shapes that stay put or move as one are drawn in batches
/// (<see cref="ShapeBatches"/>); the others with the primitives' meshes, made once, and each
/// shape's world matrix, the round ones in less detail the smaller they are on screen.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly LitProgram _plain, _pictured;
    private readonly SkyPainter _sky = new();
    private readonly PrimitiveMeshes _meshes = new();
    private readonly ShapeBatches _batches = new();
    private readonly List<DrawItem> _items = new();
    private readonly Texture2D _white;
    private Material _material;
    private float _pixelsPerUnit, _near;
    private static readonly Matrix4x4 CapTop = Matrix4x4.CreateTranslation(0, 0.5f, 0);
    private static readonly Matrix4x4 CapBottom = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -0.5f, 0);

    /// <summary>Shapes in view at the last frame.</summary>
    public int LastDrawCount { get; private set; }
    /// <summary>Draws handed over at the last frame: the shapes drawn on their own, the batches and the see-through shapes.</summary>
    public int LastDrawCalls { get; private set; }

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _plain = new LitProgram(textured: false);
        _pictured = new LitProgram(textured: true);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Whether every program compiled (the log says when they did not).</summary>
    public bool ShadersReady => _plain.Ready && _pictured.Ready && _sky.Ready;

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
        var t = camera.Transform;
        var eye = t.Position;
        // On-screen size of one metre at one metre's distance, for choosing the round shapes' detail.
        _pixelsPerUnit = height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        _near = (float)camera.NearClip;
        _batches.Update(rendering.Shapes, eye, _pixelsPerUnit, _near);
        LastDrawCount = rendering.Gather(camera, aspect);

        var view = new Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        double near = camera.NearClip, far = camera.EffectiveFar;
        double top = near * Math.Tan(camera.FieldOfView * Math.PI / 360.0), right = top * aspect;
        Rlgl.SetMatrixProjection(Raymath.MatrixFrustum(-right, right, -top, top, near, far));

        SetLighting(rendering, eye);
        _items.Clear();
        var opaque = rendering.VisibleOpaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            var s = opaque[i];
            if (ShapeBatches.IsMerged(s)) continue;
            _items.Add(new DrawItem(s, null, s.DrawMatrix, s.DrawDistance, s.DrawRadius, ShapeBatches.LiesFlat(s.Shape, s.DrawMatrix)));
        }
        _batches.Collect(camera.ViewVolume(aspect), _items);
        if (_items.Count > 1) _items.Sort(DrawItem.Order);
        // Opaque shapes and the sky replace what is behind them: blending them would only cost a
        // read of every pixel they cover.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Shape != null) DrawShape(item.Shape);
            else DrawBatch(item.Batch!, item.Matrix);
        }
        if (sky != null) _sky.Draw(sky, _meshes.Cube, eye, (float)near, (float)far);
        Rlgl.EnableColorBlend();
        var clear = rendering.VisibleTransparent;
        for (int i = 0; i < clear.Count; i++) DrawShape(clear[i]);
        Raylib.EndMode3D();
        LastDrawCalls = _items.Count + clear.Count;
    }

    private void DrawBatch(Batch b, in Matrix4x4 world)
    {
        _plain.SetShape(b.Emissive, twoSided: false);
        var maps = _plain.Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _material = _plain.Material;
        for (int j = 0; j < b.Meshes.Count; j++) DrawMesh(b.Meshes[j], world);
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
                // Seen from both sides (signs, screens, photographs).
                Rlgl.DisableBackfaceCulling();
                DrawMesh(_meshes.Plane, m);
                Rlgl.EnableBackfaceCulling();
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
        _batches.Dispose();
        _plain.Dispose(); _pictured.Dispose(); _sky.Dispose();
    }
}
