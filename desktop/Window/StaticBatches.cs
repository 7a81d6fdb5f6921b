using System.Numerics;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Raylib_cs;
using PColor = Checkpoint.Platform.Ui.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Shapes that stay put are merged into a few meshes: opaque, plain shapes (no picture) that have
/// not moved or changed their look for <see cref="SettleFrames"/> frames are baked, in world
/// space with their colour per vertex, into one mesh per cell of a <see cref="CellSize"/>-metre
/// grid and per look (lit or glowing). A cell's mesh is drawn with one call instead of one a
/// shape, and culled as a whole. A shape that moves, changes colour or goes away leaves its cell,
/// which is merged again without it; it is drawn on its own until it settles again.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    public const int SettleFrames = 120;
    public const float CellSize = 40f;
    /// <summary>Round shapes are merged at the coarsest level of detail (still ones are mostly props: trees, posts, cones).</summary>
    private const int MergedDetail = 2;
    private const int MaxVertices = 65535;

    private sealed class Tracked
    {
        public ShapeRenderer Shape = null!;
        public Matrix4x4 Matrix;
        public PColor Color;
        public bool Emissive;
        public Shape Kind;
        public int Still;
        public long Seen;
        public bool Listed;
        public Cell? Cell;
    }

    private sealed class Cell
    {
        public (int X, int Z, bool Emissive, bool Flat) Key;
        public float Distance;
        public readonly List<Tracked> Members = new();
        public readonly List<Mesh> Meshes = new();
        public bool Dirty;
        public Vector3 Centre;
        public float Radius;
    }

    private readonly List<Tracked> _tracked = new();
    private readonly Dictionary<(int, int, bool, bool), Cell> _cells = new();
    private readonly List<Cell> _cellList = new();
    private readonly List<Cell> _drawOrder = new();
    private static readonly Comparison<Cell> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);
    private readonly MeshData[] _templates = new MeshData[6];
    // Room for the largest mesh from the start, so merging during play allocates nothing.
    private readonly List<Vector3> _positions = new(MaxVertices), _normals = new(MaxVertices);
    private readonly List<uint> _colors = new(MaxVertices);
    private readonly List<ushort> _indices = new(MaxVertices * 2);
    private long _frame;

    public StaticBatches()
    {
        int slices = PrimitiveMeshes.Slices[MergedDetail], rings = Math.Max(4, slices * 2 / 3);
        _templates[(int)Shape.Box] = PrimitiveGeometry.Box();
        _templates[(int)Shape.Sphere] = PrimitiveGeometry.Sphere(rings, slices);
        _templates[(int)Shape.Cylinder] = PrimitiveGeometry.Cylinder(slices);
        _templates[(int)Shape.Cone] = PrimitiveGeometry.Cone(slices);
        _templates[(int)Shape.Plane] = PrimitiveGeometry.TwoSidedPlane();
        _templates[(int)Shape.Capsule] = Capsule(rings, slices);
    }

    /// <summary>Goes up whenever a merged mesh is made again (what the still casters' shadow map was drawn from changed).</summary>
    public int Version { get; private set; }

    /// <summary>A shape's geometry at the level merged meshes use (the coarsest; the capsule whole).</summary>
    public MeshData Template(Shape shape) => _templates[(int)shape];

    /// <summary>Shapes merged into cells now.</summary>
    public int MergedShapes { get; private set; }

    /// <summary>Whether the shape is drawn as part of a merged mesh (and so not on its own).</summary>
    public static bool IsMerged(ShapeRenderer s) => s.HostData is Tracked { Cell: not null };

    /// <summary>Follows every enabled shape: settles, merges and lets go of shapes, and merges changed cells again.</summary>
    public void Update(IReadOnlyList<ShapeRenderer> shapes)
    {
        _frame++;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.HostData is not Tracked t)
            {
                t = new Tracked { Shape = s, Matrix = s.WorldMatrix, Color = s.Color, Emissive = s.Emissive, Kind = s.Shape };
                s.HostData = t;
            }
            if (!t.Listed)
            {
                // New, or enabled again (a blinking light keeps its entry rather than making a new one).
                t.Listed = true;
                t.Still = 0;
                _tracked.Add(t);
            }
            t.Seen = _frame;
            var m = s.WorldMatrix;
            bool eligible = s.Picture == null && s.Color.A >= 0.999f;
            if (!eligible || m != t.Matrix || s.Color != t.Color || s.Emissive != t.Emissive || s.Shape != t.Kind)
            {
                t.Matrix = m; t.Color = s.Color; t.Emissive = s.Emissive; t.Kind = s.Shape;
                t.Still = 0;
                Leave(t);
            }
            else if (t.Cell == null && ++t.Still >= SettleFrames) Join(t);
        }
        // Shapes disabled or destroyed since the last frame.
        for (int i = _tracked.Count - 1; i >= 0; i--)
        {
            var t = _tracked[i];
            if (t.Seen == _frame) continue;
            Leave(t);
            t.Listed = false;
            _tracked[i] = _tracked[^1];
            _tracked.RemoveAt(_tracked.Count - 1);
        }
        // Empty cells are kept (without meshes): a car parking in one again then makes nothing new.
        for (int i = 0; i < _cellList.Count; i++)
            if (_cellList[i].Dirty) Rebuild(_cellList[i]);
    }

    private void Join(Tracked t)
    {
        var p = t.Matrix.Translation;
        // Planes (the ground, roads, marks) go in cells of their own, drawn after everything standing on them.
        var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize), t.Emissive, t.Kind == Shape.Plane);
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = new Cell { Key = key };
            _cells[key] = cell;
            _cellList.Add(cell);
        }
        cell.Members.Add(t);
        cell.Dirty = true;
        t.Cell = cell;
        MergedShapes++;
    }

    private void Leave(Tracked t)
    {
        if (t.Cell == null) return;
        t.Cell.Members.Remove(t);
        t.Cell.Dirty = true;
        t.Cell = null;
        MergedShapes--;
    }

    /// <summary>
    /// Draws the cells the camera sees with <paramref name="program"/>, nearest first and the flat
    /// ones last, so hidden pixels fail the depth test before being shaded; returns how many
    /// meshes were drawn.
    /// </summary>
    public int Draw(Camera camera, float aspect, LitProgram program)
    {
        var volume = camera.ViewVolume(aspect);
        var eye = camera.Transform.Position;
        _drawOrder.Clear();
        for (int i = 0; i < _cellList.Count; i++)
        {
            var c = _cellList[i];
            if (c.Meshes.Count == 0 || !volume.Sees(c.Centre, c.Radius)) continue;
            c.Distance = Vector3.Distance(eye, c.Centre) + (c.Key.Flat ? 1e9f : 0f);
            _drawOrder.Add(c);
        }
        if (_drawOrder.Count > 1) _drawOrder.Sort(NearestFirst);
        var maps = program.Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        int drawn = 0;
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            var c = _drawOrder[i];
            program.SetShape(c.Key.Emissive, twoSided: false);
            for (int j = 0; j < c.Meshes.Count; j++) Raylib.DrawMesh(c.Meshes[j], program.Material, Matrix4x4.Identity);
            drawn += c.Meshes.Count;
        }
        return drawn;
    }

    /// <summary>Draws the merged meshes that can cast into the sun's shadow map <paramref name="frame"/> (not the glowing or flat ones) with <paramref name="material"/>.</summary>
    public void DrawCasters(in ShadowFrame frame, Material material)
    {
        for (int i = 0; i < _cellList.Count; i++)
        {
            var c = _cellList[i];
            if (c.Meshes.Count == 0 || c.Key.Emissive || c.Key.Flat || !frame.Covers(c.Centre, c.Radius)) continue;
            for (int j = 0; j < c.Meshes.Count; j++) Raylib.DrawMesh(c.Meshes[j], material, Matrix4x4.Identity);
        }
    }

    private void Rebuild(Cell c)
    {
        c.Dirty = false;
        Version++;
        foreach (var mesh in c.Meshes) Raylib.UnloadMesh(mesh);
        c.Meshes.Clear();
        if (c.Members.Count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Clear();
        foreach (var t in c.Members)
        {
            var template = _templates[(int)t.Kind];
            if (_positions.Count + template.Positions.Length > MaxVertices || _indices.Count + template.Indices.Length > _indices.Capacity) Flush(c);
            var (lo, hi) = Append(template, t.Matrix, t.Color);
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        Flush(c);
        c.Centre = (min + max) * 0.5f;
        c.Radius = Vector3.Distance(min, max) * 0.5f;
    }

    private (Vector3 Min, Vector3 Max) Append(MeshData template, in Matrix4x4 m, PColor color)
    {
        int first = _positions.Count;
        // Normals go through the inverse transpose, so squashed shapes keep upright normals.
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        uint rgba = (uint)ToByte(color.R) | (uint)ToByte(color.G) << 8 | (uint)ToByte(color.B) << 16 | 0xFF000000u;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < template.Positions.Length; i++)
        {
            var p = Vector3.Transform(template.Positions[i], m);
            var n = Vector3.TransformNormal(template.Normals[i], normalMatrix);
            float len = n.Length();
            _positions.Add(p);
            _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
            _colors.Add(rgba);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // A mirrored transform turns the triangles' winding over: turn it back.
        bool mirrored = m.GetDeterminant() < 0;
        var idx = template.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            _indices.Add((ushort)(first + idx[i]));
            _indices.Add((ushort)(first + (mirrored ? idx[i + 2] : idx[i + 1])));
            _indices.Add((ushort)(first + (mirrored ? idx[i + 1] : idx[i + 2])));
        }
        return (min, max);
    }

    private void Flush(Cell c)
    {
        int n = _positions.Count;
        if (n == 0) return;
        var mesh = new Mesh(n, _indices.Count / 3)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 12)),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(_indices.Count * 2)),
        };
        var pos = (Vector3*)mesh.Vertices;
        var nor = (Vector3*)mesh.Normals;
        var col = (uint*)mesh.Colors;
        for (int i = 0; i < n; i++) { pos[i] = _positions[i]; nor[i] = _normals[i]; col[i] = _colors[i]; }
        for (int i = 0; i < _indices.Count; i++) mesh.Indices[i] = _indices[i];
        Raylib.UploadMesh(ref mesh, false);
        c.Meshes.Add(mesh);
        Clear();
    }

    private void Clear()
    {
        _positions.Clear(); _normals.Clear(); _colors.Clear(); _indices.Clear();
    }

    /// <summary>A capsule 1 wide and 2 tall: the cylinder and two half spheres, as the renderer draws it.</summary>
    private static MeshData Capsule(int rings, int slices)
    {
        var parts = new[]
        {
            (PrimitiveGeometry.Cylinder(slices), Matrix4x4.Identity),
            (PrimitiveGeometry.Hemisphere(Math.Max(2, rings / 2), slices), Matrix4x4.CreateTranslation(0, 0.5f, 0)),
            (PrimitiveGeometry.Hemisphere(Math.Max(2, rings / 2), slices), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -0.5f, 0)),
        };
        var p = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var ix = new List<ushort>();
        foreach (var (mesh, m) in parts)
        {
            int first = p.Count;
            foreach (var v in mesh.Positions) p.Add(Vector3.Transform(v, m));
            foreach (var v in mesh.Normals) n.Add(Vector3.Normalize(Vector3.TransformNormal(v, m)));
            uv.AddRange(mesh.TexCoords);
            foreach (var i in mesh.Indices) ix.Add((ushort)(first + i));
        }
        return new MeshData(p.ToArray(), n.ToArray(), uv.ToArray(), ix.ToArray());
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var c in _cellList)
            foreach (var mesh in c.Meshes) Raylib.UnloadMesh(mesh);
        _cellList.Clear();
        _cells.Clear();
        foreach (var t in _tracked) if (t.Shape.HostData == t) t.Shape.HostData = null;
        _tracked.Clear();
    }
}
