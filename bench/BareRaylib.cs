using System.Diagnostics;
using System.Numerics;
using System.Text;
using Checkpoint.Platform;
using Raylib_cs;
using PColor = Checkpoint.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Checkpoint.Bench;

/// <summary>
/// The smallest Raylib program that draws what a frame of the game drew: the same meshes with
/// the same transforms and colours (Raylib's default material, no game, no engine), then the
/// interface's rectangles (rounded and outlined as the game's are) and texts (the default font).
/// Its drawing time per frame is the yardstick for the game's.
/// </summary>
public static unsafe class BareRaylib
{
    public enum MeshKind { Cube, Sphere, Cylinder, Cone, Hemisphere, Plane }

    /// <summary>One frame's worth of drawing, taken from the running game.</summary>
    public sealed class Scene
    {
        public Vector3 Eye, Target, Up;
        public float FieldOfView;
        public RColor Clear;
        public readonly List<(MeshKind Mesh, Matrix4x4 Transform, RColor Color)> Meshes = new();
        /// <summary>The interface's rectangles: roundness and segments as the game draws its corners, and an outline (width 0 for none).</summary>
        public readonly List<(Rectangle Rect, RColor Color, float Roundness, int Segments, float Outline, RColor OutlineColor)> Rectangles = new();
        public readonly List<(byte[] Utf8, Vector2 Position, float Size, RColor Color)> Texts = new();

        private static readonly Matrix4x4 BaseToCentre = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        private static readonly Matrix4x4 CapTop = Matrix4x4.CreateTranslation(0, 0.5f, 0);
        private static readonly Matrix4x4 CapBottom = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -0.5f, 0);

        /// <summary>What the game's last frame drew: the visible shapes and the interface's draw list.</summary>
        public static Scene Of(Engine engine)
        {
            var s = new Scene();
            var camera = engine.Rendering.ActiveCamera;
            if (camera != null)
            {
                var t = camera.Transform;
                s.Eye = t.Position;
                s.Target = t.Position + t.Forward;
                s.Up = t.Up;
                s.FieldOfView = camera.FieldOfView;
                float aspect = engine.Device.ScreenWidth / (float)Math.Max(1, engine.Device.ScreenHeight);
                engine.Rendering.Gather(camera, aspect);
                foreach (var shape in engine.Rendering.VisibleOpaque) s.Add(shape);
                foreach (var shape in engine.Rendering.VisibleTransparent) s.Add(shape);
            }
            s.Clear = ToRl(engine.Rendering.Sky?.HorizonColor ?? new PColor(0.19f, 0.3f, 0.47f));
            foreach (var c in engine.Ui.BuildDrawList())
            {
                var rect = c.Object.GetComponent<UiRect>();
                if (rect == null) continue;
                var r = rect.Screen;
                if (r.Width <= 0 || r.Height <= 0) continue;
                switch (c)
                {
                    case Checkpoint.Platform.Image img when img.Color.A > 0:
                    {
                        // Rounded corners and outlines as the game's interface draws them: the same shapes.
                        float uiScale = c.Object.GetComponentInParent<Canvas>()?.Scale ?? 1f;
                        float radius = img.CornerRadius * uiScale, least = MathF.Min(r.Width, r.Height);
                        float roundness = radius <= 0 || least <= 0 ? 0 : Math.Clamp(2 * radius / least, 0f, 1f);
                        int segments = Math.Clamp((int)(radius / 2), 4, 16);
                        float outline = img.Outline > 0 && img.OutlineColor.A > 0 ? MathF.Max(1f, img.Outline * uiScale) : 0;
                        s.Rectangles.Add((new Rectangle(r.X, r.Y, r.Width, r.Height), ToRl(img.Color), roundness, segments, outline, ToRl(img.OutlineColor)));
                        break;
                    }
                    case Text text when !string.IsNullOrEmpty(text.Value) && text.Color.A > 0:
                        var bytes = new byte[Encoding.UTF8.GetByteCount(text.Value) + 1];
                        Encoding.UTF8.GetBytes(text.Value, bytes);
                        float scale = c.Object.GetComponentInParent<Canvas>()?.Scale ?? 1f;
                        s.Texts.Add((bytes, new Vector2(r.X, r.Y), MathF.Max(1f, text.FontSize * scale), ToRl(text.Color)));
                        break;
                }
            }
            return s;
        }

        private void Add(ShapeRenderer shape)
        {
            var m = shape.DrawMatrix;
            var color = ToRl(shape.Color);
            switch (shape.Shape)
            {
                case Shape.Box: Meshes.Add((MeshKind.Cube, Matrix4x4.Transpose(m), color)); break;
                case Shape.Sphere: Meshes.Add((MeshKind.Sphere, Matrix4x4.Transpose(m), color)); break;
                case Shape.Cylinder: Meshes.Add((MeshKind.Cylinder, Matrix4x4.Transpose(BaseToCentre * m), color)); break;
                case Shape.Cone: Meshes.Add((MeshKind.Cone, Matrix4x4.Transpose(BaseToCentre * m), color)); break;
                case Shape.Plane: Meshes.Add((MeshKind.Plane, Matrix4x4.Transpose(m), color)); break;
                case Shape.Capsule:
                    Meshes.Add((MeshKind.Cylinder, Matrix4x4.Transpose(BaseToCentre * m), color));
                    Meshes.Add((MeshKind.Hemisphere, Matrix4x4.Transpose(CapTop * m), color));
                    Meshes.Add((MeshKind.Hemisphere, Matrix4x4.Transpose(CapBottom * m), color));
                    break;
            }
        }

        private static RColor ToRl(PColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));
        private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }

    private static readonly double Ms = 1000.0 / Stopwatch.Frequency;
    private static Mesh[]? _meshes;
    private static Material _material;

    /// <summary>Makes the meshes and the material in the open window (once).</summary>
    public static void Load()
    {
        if (_meshes != null) return;
        _meshes = new Mesh[6];
        _meshes[(int)MeshKind.Cube] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[(int)MeshKind.Sphere] = Raylib.GenMeshSphere(0.5f, 20, 28);
        _meshes[(int)MeshKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1, 28);
        _meshes[(int)MeshKind.Cone] = Raylib.GenMeshCone(0.5f, 1, 28);
        _meshes[(int)MeshKind.Hemisphere] = Raylib.GenMeshHemiSphere(0.5f, 10, 28);
        _meshes[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        _material = Raylib.LoadMaterialDefault();
    }

    public static void Unload()
    {
        if (_meshes == null) return;
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _meshes = null;
    }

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

    /// <summary>Draws one whole frame of the scene in the open window, as the smallest program would.</summary>
    public static FrameCost DrawFrame(Scene scene)
    {
        Load();
        var meshes = _meshes!;
        var font = Raylib.GetFontDefault();
        var camera = new Camera3D(scene.Eye, scene.Target, scene.Up, scene.FieldOfView, CameraProjection.Perspective);
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(scene.Clear);
        Raylib.BeginMode3D(camera);
        var list = scene.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var (kind, transform, color) = list[i];
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMesh(meshes[(int)kind], _material, transform);
        }
        Raylib.EndMode3D();
        long sceneDrawn = Stopwatch.GetTimestamp();
        foreach (var (rect, color, roundness, segments, outline, outlineColor) in scene.Rectangles)
        {
            if (roundness > 0) Raylib.DrawRectangleRounded(rect, roundness, segments, color);
            else Raylib.DrawRectangleRec(rect, color);
            if (outline <= 0) continue;
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, outline, outlineColor);
            else Raylib.DrawRectangleLinesEx(rect, outline, outlineColor);
        }
        foreach (var (utf8, pos, size, color) in scene.Texts)
            fixed (byte* p = utf8) Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 1, color);
        long drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long presented = Stopwatch.GetTimestamp();
        return new FrameCost((drawn - start) * Ms, (drawn - sceneDrawn) * Ms, (presented - drawn) * Ms);
    }
}
