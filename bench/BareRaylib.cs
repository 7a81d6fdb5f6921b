using System.Diagnostics;
using System.Numerics;
using System.Text;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Raylib_cs;
using PColor = Checkpoint.Platform.Ui.Color;
using RColor = Raylib_cs.Color;

namespace Checkpoint.Bench;

/// <summary>
/// The smallest Raylib program that draws what a frame of the game drew, with the game's own
/// pieces and nothing of its engine: the same meshes (at the same levels of detail) with the
/// same transforms and colours, drawn one by one with the game's lit programs and its light and
/// fog (opaque ones without blending, as the game draws them), the game's sky and sun's shadow
/// map, then the interface's rectangles (rounded and outlined as the game's are) and texts in
/// the game's fonts. Its drawing time per frame is the yardstick for the game's.
/// </summary>
public static unsafe class BareRaylib
{
    public enum MeshKind { Cube, Sphere, Cylinder, Cone, Hemisphere, Plane }

    /// <summary>One frame's worth of drawing, taken from the running game.</summary>
    public sealed class Scene
    {
        public Vector3 Eye, Target, Up;
        public float FieldOfView, Near, Far;
        public RColor Clear;
        /// <summary>The render scale the game drew its 3D view at (stretched over the window below 100 %).</summary>
        public RenderScale ViewScale = new();
        public SkyMaterial? Sky;
        public Vector3 ToLight;
        public PColor Light, Ambient, Ground, Fog;
        public float FogDensity;
        public readonly LocalLights Lamps = new();
        public readonly List<(MeshKind Mesh, int Detail, Matrix4x4 Transform, RColor Color, bool Emissive, Picture? Picture, float Wetness, Vector4 Bounds)> Meshes = new();
        /// <summary>The interface's rectangles: roundness and segments as the game draws its corners, and an outline (width 0 for none).</summary>
        public readonly List<(Rectangle Rect, RColor Color, float Roundness, int Segments, float Outline, RColor OutlineColor)> Rectangles = new();
        public readonly List<(byte[] Utf8, Vector2 Position, float Size, bool Bold, RColor Color)> Texts = new();
        /// <summary>The box the sun's shadow map covers, when the game draws one (graphics high, the sun up).</summary>
        public ShadowFrame? Shadow;
        /// <summary>What casts into it: every shape the game's shadow pass draws, each on its own (the round ones at the pass's 8 slices).</summary>
        public readonly List<(MeshKind Mesh, Matrix4x4 Transform)> Casters = new();

        private static readonly Matrix4x4 CapTop = Matrix4x4.CreateTranslation(0, 0.5f, 0);
        private static readonly Matrix4x4 CapBottom = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -0.5f, 0);

        /// <summary>What the game's last frame drew: the visible shapes, the light, the sky and the interface's draw list.</summary>
        public static Scene Of(Engine engine)
        {
            var s = new Scene();
            var r = engine.Rendering;
            var camera = r.ActiveCamera;
            s.ViewScale = r.Scale;
            s.Clear = ToRl(r.Sky?.HorizonColor ?? new PColor(0.19f, 0.3f, 0.47f));
            if (camera != null)
            {
                var t = camera.Transform;
                s.Eye = t.Position;
                s.Target = t.Position + t.Forward;
                s.Up = t.Up;
                s.FieldOfView = camera.FieldOfView;
                s.Near = camera.NearClip;
                s.Far = camera.EffectiveFar;
                s.Sky = camera.Clear == CameraClear.Sky ? r.Sky : null;
                if (s.Sky == null) s.Clear = ToRl(camera.ClearColor);
                var light = r.MainLight;
                var dir = light?.Direction ?? new Vector3(0, -1, 0);
                s.ToLight = dir.LengthSquared() > 1e-12f ? -Vector3.Normalize(dir) : Vector3.UnitY;
                s.Light = light == null ? PColor.Black : light.Color.Scale(light.Intensity);
                s.Ambient = r.AmbientColor.Scale(r.AmbientIntensity);
                s.Ground = r.AmbientGroundColor.Scale(r.AmbientIntensity);
                s.Fog = r.FogColor;
                s.FogDensity = MathF.Max(0f, r.FogDensity);
                // The round shapes' detail follows their size in the view's pixels, as the game's does.
                int height = Math.Max(1, r.Scale.ViewSize(engine.Device.ScreenWidth, engine.Device.ScreenHeight).Height);
                float aspect = engine.Device.ScreenWidth / (float)Math.Max(1, engine.Device.ScreenHeight);
                float pixelsPerUnit = height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
                r.Gather(camera, aspect);
                if (r.Quality == GraphicsQuality.High && light is { Intensity: > 0f })
                {
                    s.Shadow = ShadowFrame.Fit(t.Position, t.Forward, -dir, ShadowMap.Reach, ShadowMap.Texels);
                    if (s.Shadow is { } frame)
                        foreach (var shape in r.Shapes) s.AddCaster(shape, frame);
                }
                s.Lamps.Fill(r);
                foreach (var shape in r.VisibleOpaque) s.Add(shape, pixelsPerUnit, camera.NearClip);
                foreach (var shape in r.VisibleTransparent) s.Add(shape, pixelsPerUnit, camera.NearClip);
            }
            foreach (var c in engine.Ui.BuildDrawList())
            {
                var rect = c.Object.GetComponent<UiRect>();
                if (rect == null) continue;
                var sr = rect.Screen;
                if (sr.Width <= 0 || sr.Height <= 0) continue;
                switch (c)
                {
                    case Checkpoint.Platform.Ui.Image img when img.Color.A > 0:
                    {
                        // Rounded corners and outlines as the game's interface draws them: the same shapes.
                        float uiScale = c.Object.GetComponentInParent<Canvas>()?.Scale ?? 1f;
                        float radius = img.CornerRadius * uiScale, least = MathF.Min(sr.Width, sr.Height);
                        float roundness = radius <= 0 || least <= 0 ? 0 : Math.Clamp(2 * radius / least, 0f, 1f);
                        int segments = Math.Clamp((int)(radius / 2), 4, 16);
                        float outline = img.Outline > 0 && img.OutlineColor.A > 0 ? MathF.Max(1f, img.Outline * uiScale) : 0;
                        s.Rectangles.Add((new Rectangle(sr.X, sr.Y, sr.Width, sr.Height), ToRl(img.Color), roundness, segments, outline, ToRl(img.OutlineColor)));
                        break;
                    }
                    case Text text when !string.IsNullOrEmpty(text.Value) && text.Color.A > 0:
                        var bytes = new byte[Encoding.UTF8.GetByteCount(text.Value) + 1];
                        Encoding.UTF8.GetBytes(text.Value, bytes);
                        float scale = c.Object.GetComponentInParent<Canvas>()?.Scale ?? 1f;
                        s.Texts.Add((bytes, new Vector2(sr.X, sr.Y), MathF.Max(1f, text.FontSize * scale), text.Bold, ToRl(text.Color)));
                        break;
                }
            }
            return s;
        }

        private void Add(ShapeRenderer shape, float pixelsPerUnit, float near)
        {
            var m = shape.DrawMatrix;
            var color = ToRl(shape.Color);
            var picture = shape.ShownPicture;
            int detail = shape.Shape is Shape.Box or Shape.Plane ? 0
                : PrimitiveMeshes.LevelFor(shape.Shape, m, shape.DrawDistance, shape.DrawRadius, pixelsPerUnit, near);
            var bounds = new Vector4(m.Translation, shape.DrawRadius);
            foreach (var (kind, world) in Parts(shape.Shape, m))
                Meshes.Add((kind, detail, Matrix4x4.Transpose(world), color, shape.Emissive, picture, shape.Wetness, bounds));
        }

        /// <summary>The primitive meshes a shape is drawn with and where each goes (a capsule is a cylinder and two half spheres).</summary>
        private static IEnumerable<(MeshKind Kind, Matrix4x4 World)> Parts(Shape shape, Matrix4x4 m)
        {
            switch (shape)
            {
                case Shape.Box: yield return (MeshKind.Cube, m); break;
                // Ten faces of a box against a wedge's five: the cube stands in for its cost.
                case Shape.Wedge: yield return (MeshKind.Cube, m); break;
                case Shape.Sphere: yield return (MeshKind.Sphere, m); break;
                case Shape.Cylinder: yield return (MeshKind.Cylinder, m); break;
                case Shape.Cone: yield return (MeshKind.Cone, m); break;
                // A taper has about a sphere's vertices at each level: the sphere stands in for its cost.
                case Shape.Taper: yield return (MeshKind.Sphere, m); break;
                case Shape.Plane: yield return (MeshKind.Plane, m); break;
                case Shape.Capsule:
                    yield return (MeshKind.Cylinder, m);
                    yield return (MeshKind.Hemisphere, CapTop * m);
                    yield return (MeshKind.Hemisphere, CapBottom * m);
                    break;
            }
        }

        // Parts smaller than this (eyes, handles, plates) cast nothing in the game: a speck each.
        private const float SmallestCaster = 0.12f;

        /// <summary>
        /// A shape the game's shadow pass draws: anything opaque and not glowing; of the shapes
        /// baked as still, all but the ground's flat planes; of the others, no plane and nothing
        /// smaller than <see cref="SmallestCaster"/>. The game covers still shapes by their 40 m
        /// cell, this by the shape itself.
        /// </summary>
        private void AddCaster(ShapeRenderer shape, in ShadowFrame frame)
        {
            if (shape.Emissive || shape.Color.A < 0.999f) return;
            var m = shape.WorldMatrix;
            var (centre, radius) = shape.BoundsOf(m);
            if (ShapeBatches.IsStill(shape) ? ShapeBatches.LiesFlat(shape.Shape, m) : shape.Shape == Shape.Plane || radius < SmallestCaster) return;
            if (!frame.Covers(centre, radius)) return;
            foreach (var (kind, world) in Parts(shape.Shape, m)) Casters.Add((kind, Matrix4x4.Transpose(world)));
        }

        private static RColor ToRl(PColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));
        private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }

    private static readonly double Ms = 1000.0 / Stopwatch.Frequency;
    private static PrimitiveMeshes? _meshes;
    private static LitPrograms? _programs;
    private static SkyPainter? _sky;
    private static Fonts? _fonts;
    private static TextureCache? _textures;
    private static Texture2D _white;
    private static RenderTexture2D _view;
    private static ShadowMap? _shadow;
    private static int _shadowVersion;
    /// <summary>The game's round shapes in its shadow pass: the 8-slice level.</summary>
    private const int CasterDetail = 3;

    /// <summary>Makes the meshes, programs, sky and fonts in the open window (once).</summary>
    public static void Load()
    {
        if (_meshes != null) return;
        _meshes = new PrimitiveMeshes();
        _programs = new LitPrograms();
        _sky = new SkyPainter();
        _fonts = new Fonts();
        _textures = new TextureCache();
        _shadow = new ShadowMap();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public static void Unload()
    {
        if (_meshes == null) return;
        _meshes.Dispose(); _programs!.Dispose(); _sky!.Dispose(); _fonts!.Dispose(); _textures!.Dispose(); _shadow!.Dispose();
        if (_view.Id != 0) Raylib.UnloadRenderTexture(_view);
        _view = default;
        _meshes = null;
    }

    private static Mesh MeshOf(MeshKind kind, int detail) => kind switch
    {
        MeshKind.Cube => _meshes!.Cube,
        MeshKind.Sphere => _meshes!.Sphere(detail),
        MeshKind.Cylinder => _meshes!.Cylinder(detail),
        MeshKind.Cone => _meshes!.Cone(detail),
        MeshKind.Hemisphere => _meshes!.Hemisphere(detail),
        _ => _meshes!.Plane,
    };

    /// <summary>What one bare frame cost, in milliseconds: handing the drawing over, of which the interface, and the swap.</summary>
    public readonly record struct FrameCost(double Draw, double Interface, double Present);

    /// <summary>The floor of any frame in this window: clears it and swaps; returns the milliseconds from start to swapped.</summary>
    public static double ClearAndSwap(Scene scene)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(scene.Clear);
        Raylib.EndDrawing();
        return (Stopwatch.GetTimestamp() - start) * Ms;
    }

    /// <summary>
    /// The sun's shadow map as the game draws it, with the game's map and depth program, but all
    /// of it every frame and every caster with a draw of its own (the game keeps the still
    /// casters' part until the covered box steps, and draws its casters merged). Like the game,
    /// the view reads the map finished a frame before, so the two overlap the same way.
    /// </summary>
    private static void DrawShadowMap(Scene scene, int width, int height)
    {
        _programs!.Shadowed = false;
        if (scene.Shadow is not { } frame || !_shadow!.Ready || !_programs.ShadowedReady) return;
        bool hadMap = _shadow.Finished(out var depthTexture, out var shown);
        _shadow.BeginStill(frame, ++_shadowVersion);
        _shadow.End(width, height);
        _shadow.BeginMoving(frame, _shadowVersion);
        var material = _shadow.Material;
        foreach (var (kind, transform) in scene.Casters) Raylib.DrawMesh(MeshOf(kind, CasterDetail), material, transform);
        _shadow.End(width, height);
        if (!hadMap) _shadow.Finished(out depthTexture, out shown);
        float metresPerTexel = 2f * ShadowMap.Reach / ShadowMap.Texels;
        _programs.SetShadow(depthTexture, shown.Lookup, metresPerTexel, 1f / ShadowMap.Texels, 0.03f / (2f * shown.Depth));
        _programs.Shadowed = true;
    }

    /// <summary>Draws one whole frame of the scene in the open window, as the smallest program would.</summary>
    public static FrameCost DrawFrame(Scene scene)
    {
        Load();
        int screenWidth = Raylib.GetScreenWidth(), screenHeight = Math.Max(1, Raylib.GetScreenHeight());
        // At a render scale under 100 % the view is drawn as small as the game's and stretched over the window as the game stretches it.
        var (width, height) = scene.ViewScale.ViewSize(screenWidth, screenHeight);
        bool stretched = width != screenWidth || height != screenHeight;
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        if (scene.Sky != null) _sky!.Bake(scene.Sky);
        DrawShadowMap(scene, screenWidth, screenHeight);
        if (stretched)
        {
            if (_view.Texture.Width != width || _view.Texture.Height != height)
            {
                if (_view.Id != 0) Raylib.UnloadRenderTexture(_view);
                _view = Raylib.LoadRenderTexture(width, height);
            }
            Raylib.BeginTextureMode(_view);
        }
        Raylib.ClearBackground(scene.Clear);
        Raylib.BeginMode3D(new Camera3D(scene.Eye, scene.Target, scene.Up, scene.FieldOfView, CameraProjection.Perspective));
        double top = scene.Near * Math.Tan(scene.FieldOfView * Math.PI / 360.0), right = top * width / height;
        Rlgl.SetMatrixProjection(Raymath.MatrixFrustum(-right, right, -top, top, scene.Near, scene.Far));
        _programs!.SetScene(scene.ToLight, scene.Light, scene.Ambient, scene.Ground, scene.Eye, scene.Fog, scene.FogDensity, PColor.Black, Vector3.UnitY, scene.Lamps);
        var list = scene.Meshes;
        bool skyDrawn = false, blending = false;
        // Opaque shapes and the sky replace what is behind them, as the game draws them: blending
        // them would read every pixel they cover for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < list.Count; i++)
        {
            var (kind, detail, transform, color, emissive, picture, wetness, bounds) = list[i];
            // The see-through shapes come last: the sky goes in before them, as in the game.
            if (!blending && color.A < 255)
            {
                if (!skyDrawn && scene.Sky != null) { _sky!.Draw(scene.Sky, _meshes!.Cube, scene.Eye, scene.Near, scene.Far, default); skyDrawn = true; }
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                blending = true;
            }
            var program = _programs.For(picture != null, emissive, wetness, new Vector3(bounds.X, bounds.Y, bounds.Z), bounds.W);
            program.SetShape(emissive, kind == MeshKind.Plane, wetness);
            program.Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            program.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = picture != null ? _textures!.Get(picture, mipmaps: true) : _white;
            if (kind == MeshKind.Plane) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(MeshOf(kind, detail), program.Material, transform);
            if (kind == MeshKind.Plane) Rlgl.EnableBackfaceCulling();
        }
        if (!skyDrawn && scene.Sky != null) _sky!.Draw(scene.Sky, _meshes!.Cube, scene.Eye, scene.Near, scene.Far, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        if (stretched)
        {
            Raylib.EndTextureMode();
            ViewCompositor.Blit(_view, 0, screenWidth, screenHeight);
        }
        long sceneDrawn = Stopwatch.GetTimestamp();
        foreach (var (rect, color, roundness, segments, outline, outlineColor) in scene.Rectangles)
        {
            if (roundness > 0) Raylib.DrawRectangleRounded(rect, roundness, segments, color);
            else Raylib.DrawRectangleRec(rect, color);
            if (outline <= 0) continue;
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, outline, outlineColor);
            else Raylib.DrawRectangleLinesEx(rect, outline, outlineColor);
        }
        foreach (var (utf8, pos, size, bold, color) in scene.Texts)
        {
            var font = _fonts!.Get(size, bold, out _);
            fixed (byte* p = utf8) Raylib.DrawTextEx(font, (sbyte*)p, pos, size, _fonts.Spacing(font, size), color);
        }
        long drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _textures!.EndFrame();
        long presented = Stopwatch.GetTimestamp();
        return new FrameCost((drawn - start) * Ms, (drawn - sceneDrawn) * Ms, (presented - drawn) * Ms);
    }
}
