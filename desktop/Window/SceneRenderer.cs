using System.Numerics;
using Checkpoint.Platform.Core;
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
/// shape's world matrix, the round ones in less detail the smaller they are on screen. At high graphics quality the sun's shadow map is drawn first, from every opaque
/// shape that stands near the camera (the merged meshes of still ones included), and the lit
/// programs look it up.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly LitPrograms _programs = new();
    private readonly LocalLights _local = new();
    private readonly ShadowMap _shadow = new();
    private ShadowSchedule _schedule;
    private ShadowBoxHold _boxHold;
    private bool _prepared;
    private const float SmallestCaster = 0.12f;
    private readonly ShadowCasters _movingCasters = new();
    private readonly List<ShapeRenderer> _casters = new(1024);
    private readonly List<Matrix4x4> _casterMatrices = new(1024);
    private readonly SkyPainter _sky = new();
    private readonly PrimitiveMeshes _meshes = new();
    private readonly ShapeBatches _batches = new();
    private readonly MeshDrawer _drawer = new();
    private readonly List<DrawItem> _items = new();
    private readonly ParticlePainter _particles = new();
    private readonly Texture2D _white;
    private Material _material;
    private float _pixelsPerUnit, _near;
    private readonly Vector2[] _repeats = new Vector2[3];
    private static readonly Vector2[] Once = { Vector2.One, Vector2.One, Vector2.One };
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

    /// <summary>Whether the lit programs compiled (shapes are drawn unlit when they did not).</summary>
    public bool LightingReady => _programs.Ready;
    /// <summary>Whether the sky's programs compiled (the sky is left unpainted when they did not).</summary>
    public bool SkyReady => _sky.Ready;

    /// <summary>Whether the sun's shadows can be drawn here (their programs compiled and the map could be made).</summary>
    public bool ShadowsReady => _shadow.Ready && _programs.ShadowedReady;

    /// <summary>
    /// Work that draws into textures of its own (the sky's panorama, the shadow map): done before
    /// the view is drawn, outside any texture the view itself is drawn into.
    /// </summary>
    public void Prepare(Rendering rendering)
    {
        var camera = rendering.ActiveCamera;
        if (camera is { Clear: CameraClear.Sky } && rendering.Sky != null) _sky.Bake(rendering.Sky);
        UpdateBatches(rendering, Raylib.GetRenderHeight());
        DrawShadows(rendering, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _prepared = true;
    }

    /// <summary>
    /// Clears the target and draws the scene as the active camera sees it on a view of
    /// <paramref name="width"/> by <paramref name="height"/>, under <paramref name="shade"/> (the
    /// plain panels lying over the whole view, blended in by the view's own programs), leaving out
    /// what the opaque interface pieces of <paramref name="covered"/> will hide.
    /// </summary>
    public void Draw(Rendering rendering, int width, int height, in ViewShade shade = default, ViewOccluders? covered = null)
    {
        var camera = rendering.ActiveCamera;
        if (camera == null)
        {
            Raylib.ClearBackground(ToRl(shade.Apply(new PColor(24 / 255f, 26 / 255f, 30 / 255f))));
            LastDrawCount = LastDrawCalls = 0;
            return;
        }
        var sky = camera.Clear == CameraClear.Sky ? rendering.Sky : null;
        if (!_prepared)
        {
            if (sky != null) _sky.Bake(sky);
            UpdateBatches(rendering, height);
            DrawShadows(rendering, width, height);
        }
        _prepared = false;
        Raylib.ClearBackground(ToRl(shade.Apply(sky?.HorizonColor ?? camera.ClearColor)));
        covered?.MarkDepth(width, height);
        float aspect = height > 0 ? width / (float)height : 1f;
        LastDrawCount = rendering.Gather(camera, aspect);

        var t = camera.Transform;
        var eye = t.Position;
        var view = new Camera3D(eye, eye + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        double near = camera.NearClip, far = camera.EffectiveFar;
        double top = near * Math.Tan(camera.FieldOfView * Math.PI / 360.0), right = top * aspect;
        Rlgl.SetMatrixProjection(Raymath.MatrixFrustum(-right, right, -top, top, near, far));

        FrameTally.Now.Lights = rendering.VisibleLights.Count;
        var lighting = FrameTally.Stretch.Begin();
        int lampVersion = _local.Ground.Version;
        SetLighting(rendering, sky, eye, shade);
        lighting.End(ref FrameTally.Now.LightTicks, ref FrameTally.Now.LightBytes);
        FrameTally.Now.LampBakes += _local.Ground.Version - lampVersion;
        SetDetail(camera, height);
        _items.Clear();
        var opaque = rendering.VisibleOpaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            var s = opaque[i];
            if (ShapeBatches.IsMerged(s)) continue;
            _items.Add(new DrawItem(s, null, s.DrawMatrix, s.DrawDistance, s.DrawRadius, ShapeBatches.LayerOf(s.Shape, s.DrawMatrix) != ShapeBatches.Layer.Standing));
        }
        _batches.Collect(camera.ViewVolume(aspect), _items);
        if (_items.Count > 1) _items.Sort(DrawItem.Order);
        // Opaque shapes and the sky replace what is behind them: blending them would only cost a
        // read of every pixel they cover.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _drawer.Begin();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Shape != null) DrawShape(item.Shape);
            else DrawBatch(item.Batch!, item.Matrix, item.Radius);
        }
        _drawer.End();
        if (sky != null) _sky.Draw(sky, _meshes.Cube, eye, (float)near, (float)far, shade);
        Rlgl.EnableColorBlend();
        var clear = rendering.VisibleTransparent;
        _drawer.Begin();
        for (int i = 0; i < clear.Count; i++) DrawShape(clear[i]);
        _drawer.End();
        _particles.Draw(rendering, camera, shade);
        Raylib.EndMode3D();
        LastDrawCalls = _items.Count + clear.Count;
    }

    /// <summary>On-screen size of one metre at one metre's distance, for choosing the round shapes' detail.</summary>
    private void SetDetail(Camera camera, int height)
    {
        _pixelsPerUnit = height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        _near = (float)camera.NearClip;
    }

    private void UpdateBatches(Rendering rendering, int height)
    {
        var camera = rendering.ActiveCamera;
        if (camera == null) return;
        SetDetail(camera, height);
        var work = FrameTally.Stretch.Begin();
        _batches.Update(rendering.Shapes, camera.Transform.Position, _pixelsPerUnit, _near);
        work.End(ref FrameTally.Now.BatchTicks, ref FrameTally.Now.BatchBytes);
    }

    private readonly List<ShapeRenderer> _sceneShapes = new();

    /// <summary>
    /// A scene was built: every shape in it, shown or not, is taken into the batches' bookkeeping and
    /// its picture painted now, in the load, so what comes into view later (a car coming in, the
    /// fight's people) makes no garbage in the frame it first shows.
    /// </summary>
    public void Adopt(Engine engine)
    {
        engine.FindComponents(_sceneShapes, includeInactive: true);
        _batches.Adopt(_sceneShapes);
        // Every shape may be drawn on its own (a scene's first frames, the fight's people coming in before they are batched).
        _items.EnsureCapacity(_sceneShapes.Count);
        _casters.EnsureCapacity(_sceneShapes.Count);
        _casterMatrices.EnsureCapacity(_sceneShapes.Count);
        foreach (var s in _sceneShapes)
            if (s.ShownPicture is { IsPainted: false } p) _ = p.Pixels;
        _sceneShapes.Clear();
    }

    /// <summary>The scene's objects are gone: its batches go with them.</summary>
    public void ReleaseBatches() => _batches.Reset();

    /// <summary>The scene is gone: the lit program's variants it alone needed go too.</summary>
    public void ReleaseProgramVariants() => _programs.ReleaseSceneVariants();

    private void DrawBatch(Batch b, in Matrix4x4 world, float radius)
    {
        // The shapes' colours are in the vertices, and a picture's repeats in its coordinates.
        bool textured = b.Picture != null;
        var program = _programs.For(textured, b.Emissive, 0f, Vector3.Transform(b.Centre, world), radius, b.Top);
        program.SetShape(b.Emissive, twoSided: false);
        var maps = program.Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        if (textured)
        {
            maps[(int)MaterialMapIndex.Albedo].Texture = b.Picture == _batches.Atlas.Key ? _batches.Atlas.Texture() : _textures.Get(b.Picture!, mipmaps: true, repeat: b.Tiled);
            program.SetRepeats(Once);
        }
        else maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _material = program.Material;
        for (int j = 0; j < b.Meshes.Count; j++) DrawMesh(b.Meshes[j], world);
    }

    private void SetLighting(Rendering rendering, SkyMaterial? sky, Vector3 eye, in ViewShade shade)
    {
        var light = rendering.MainLight;
        var dir = light?.Direction ?? new Vector3(0, -1, 0);
        var lc = light == null ? PColor.Black : light.Color.Scale(light.Intensity);
        var toLight = dir.LengthSquared() > 1e-12f ? -Vector3.Normalize(dir) : Vector3.UnitY;
        var ambient = rendering.AmbientColor.Scale(rendering.AmbientIntensity);
        var ground = rendering.AmbientGroundColor.Scale(rendering.AmbientIntensity);
        float fog = MathF.Max(0f, rendering.FogDensity);
        // Far away, shapes fade into the sky behind them: its brightness and its glow round the sun.
        var fogColor = rendering.FogColor;
        var glow = PColor.Black;
        var glowDir = Vector3.UnitY;
        if (sky != null)
        {
            float exposure = SkyPainter.ExposureOf(sky);
            fogColor = fogColor.Scale(exposure);
            glow = sky.SunColor.Scale(0.35f * exposure);
            glowDir = SkyPainter.SunInWorld(sky);
        }
        _local.Fill(rendering);
        _programs.SetScene(toLight, lc, ambient, ground, eye, fogColor, fog, glow, glowDir, _local, shade.Uniform);
    }

    /// <summary>
    /// Draws the sun's shadow map for this frame when the quality asks for shadows and the sun is
    /// up, and picks the programs the view is drawn with (the shadowed ones only then).
    /// </summary>
    private void DrawShadows(Rendering rendering, int width, int height)
    {
        var work = FrameTally.Stretch.Begin();
        DrawShadowMaps(rendering, width, height);
        work.End(ref FrameTally.Now.ShadowTicks, ref FrameTally.Now.ShadowBytes);
    }

    private int _stillVersion = -1;

    private void DrawShadowMaps(Rendering rendering, int width, int height)
    {
        _programs.Shadowed = false;
        var camera = rendering.ActiveCamera;
        var light = rendering.MainLight;
        if (rendering.Quality != GraphicsQuality.High || !ShadowsReady || camera == null || light == null || light.Intensity <= 0f) return;
        var dir = light.Direction;
        var t = camera.Transform;
        if (ShadowFrame.Fit(t.Position, t.Forward, -dir, ShadowMap.Reach, ShadowMap.Texels) is not { } fitted) return;
        var frame = _boxHold.Choose(fitted);
        bool hadMap = _shadow.Finished(out var depthTexture, out var shown);
        int version = _batches.Version;
        bool still = _shadow.StillNeeded(frame, version);
        if (still)
        {
            FrameTally.Now.StillShadow = true;
            FrameTally.Now.StillForCasters = version != _stillVersion;
            _stillVersion = version;
            _shadow.BeginStill(frame, version);
            _batches.DrawCasters(frame, _shadow.Material);
            _shadow.End(width, height);
        }
        // The moving casters, and a sum of where they all are: when it is the same as last frame's, the map stays.
        _casters.Clear();
        _casterMatrices.Clear();
        var where = new HashCode();
        var shapes = rendering.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            // Glass, lamps and flat marks on the ground cast nothing.
            if (s.Emissive || s.Shape == Shape.Plane || s.Color.A < 0.999f || ShapeBatches.IsStill(s)) continue;
            var m = s.WorldMatrix;
            var (centre, radius) = s.BoundsOf(m);
            // Small parts (eyes, lamps, handles, plates) would cast a speck: not worth a draw each.
            if (radius < SmallestCaster || !frame.Covers(centre, radius)) continue;
            _casters.Add(s);
            _casterMatrices.Add(m);
            where.Add(m);
            where.Add((int)s.Shape);
        }
        where.Add(_casters.Count);
        int hash = where.ToHashCode();
        bool moving = _schedule.DrawMoving(still, hadMap, _shadow.MovingNeeded(hash));
        if (moving)
        {
            FrameTally.Now.MovingShadow = true;
            _shadow.BeginMoving(frame, hash);
            _movingCasters.Begin();
            for (int i = 0; i < _casters.Count; i++) _movingCasters.Add(_batches.ShadowTemplate(_casters[i].Shape), _casterMatrices[i], _shadow.Material);
            _movingCasters.End(_shadow.Material);
            _shadow.End(width, height);
        }
        // The view reads the map finished before this frame (the very first frame waits for its own).
        if (!hadMap) _shadow.Finished(out depthTexture, out shown);
        float metresPerTexel = 2f * ShadowMap.Reach / ShadowMap.Texels;
        _programs.SetShadow(depthTexture, shown.Lookup, metresPerTexel, 1f / ShadowMap.Texels, 0.03f / (2f * shown.Depth));
        _programs.Shadowed = true;
    }

    private void DrawShape(ShapeRenderer s)
    {
        // Only planes and boxes show a picture; the others are drawn by the program that samples none.
        bool textured = s.ShownPicture != null;
        var program = _programs.For(textured, s.Emissive, s.Wetness, s.DrawMatrix.Translation, s.DrawRadius, LampBake.TopOf(s.Shape, s.DrawMatrix));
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
        int detail = s.Shape is Shape.Box or Shape.Plane or Shape.Wedge ? 0
            : PrimitiveMeshes.LevelFor(s.DrawRadius * _pixelsPerUnit / MathF.Max(s.DrawDistance, _near));
        DrawGeometry(s.Shape, s.DrawMatrix, detail);
    }

    private void DrawGeometry(Shape shape, in Matrix4x4 m, int detail)
    {
        switch (shape)
        {
            case Shape.Box: DrawMesh(_meshes.Cube, m); break;
            case Shape.Wedge: DrawMesh(_meshes.Wedge, m); break;
            case Shape.Sphere: DrawMesh(_meshes.Sphere(detail), m); break;
            case Shape.Cylinder: DrawMesh(_meshes.Cylinder(detail), m); break;
            case Shape.Cone: DrawMesh(_meshes.Cone(detail), m); break;
            case Shape.Taper: DrawMesh(_meshes.Taper(detail), m); break;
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

    private void DrawMesh(Mesh mesh, in Matrix4x4 world)
    {
        _drawer.Draw(mesh, _material, world);
        FrameQueue.Drew();
    }

    internal static RColor ToRl(PColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        _meshes.Dispose();
        _batches.Dispose();
        _particles.Dispose();
        _programs.Dispose(); _sky.Dispose();
        _shadow.Dispose(); _movingCasters.Dispose();
    }
}
