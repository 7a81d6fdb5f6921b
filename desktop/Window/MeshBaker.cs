using System.Numerics;
using Checkpoint.Platform.Render;
using Raylib_cs;
using PColor = Checkpoint.Platform.Ui.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Bakes many primitives into few meshes: each shape's vertices go through its matrix (into
/// world space, or into the space of the object a group moves with), with its colour per
/// vertex (and, for shapes with a picture, the picture's place on each face with its repeats
/// worked in), and are uploaded once as one mesh per 65,535 vertices. The scratch buffers are made
/// at start with room for the largest mesh, so baking during play allocates nothing.
/// </summary>
internal sealed unsafe class MeshBaker
{
    private const int MaxVertices = 65535;
    private readonly MeshData[,] _templates = new MeshData[8, PrimitiveMeshes.Levels];
    private readonly List<Vector3> _positions = new(MaxVertices), _normals = new(MaxVertices);
    private readonly List<uint> _colors = new(MaxVertices);
    private readonly List<Vector2> _texCoords = new(MaxVertices);
    private readonly Vector2[] _repeats = new Vector2[3];
    private bool _pictured;
    private readonly List<ushort> _indices = new(MaxVertices * 2);
    private List<Mesh>? _into;
    private Vector3 _min, _max;

    public MeshBaker()
    {
        for (int level = 0; level < PrimitiveMeshes.Levels; level++)
        {
            int slices = PrimitiveMeshes.Slices[level], rings = PrimitiveMeshes.RingsFor(slices);
            _templates[(int)Shape.Box, level] = PrimitiveGeometry.Box();
            _templates[(int)Shape.Wedge, level] = PrimitiveGeometry.Wedge();
            _templates[(int)Shape.Sphere, level] = PrimitiveGeometry.Sphere(rings, slices);
            _templates[(int)Shape.Cylinder, level] = PrimitiveGeometry.Cylinder(slices);
            _templates[(int)Shape.Cone, level] = PrimitiveGeometry.Cone(slices);
            _templates[(int)Shape.Taper, level] = PrimitiveGeometry.Taper(PrimitiveMeshes.TaperCapRings(rings), slices);
            // Planes are seen from both sides (signs, marks): two faces, so no switch is needed.
            _templates[(int)Shape.Plane, level] = PrimitiveGeometry.TwoSidedPlane();
            _templates[(int)Shape.Capsule, level] = Capsule(rings, slices);
        }
    }

    /// <summary>A primitive's geometry at a level of detail (the capsule whole).</summary>
    public MeshData Template(Shape kind, int level) => _templates[(int)kind, level];

    /// <summary>Starts a bake whose meshes are added to <paramref name="into"/>; <paramref name="pictured"/> when they show a picture.</summary>
    public void Begin(List<Mesh> into, bool pictured)
    {
        _into = into;
        _pictured = pictured;
        Clear();
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
    }

    /// <summary>
    /// Adds one primitive (of <paramref name="level"/> detail for the round ones) through
    /// <paramref name="m"/>. In a pictured bake, <paramref name="world"/> (the shape's matrix in
    /// the world) and <paramref name="tile"/> say how often the picture repeats over each face,
    /// as the program works it out for a shape drawn on its own; a picture shown once from the
    /// atlas has its place there in <paramref name="atlas"/> (see <see cref="PictureAtlas"/>). A box
    /// leaves out the faces whose bits are set in <paramref name="hiddenFaces"/>.
    /// </summary>
    public void Add(Shape kind, int level, in Matrix4x4 m, PColor color, in Matrix4x4 world = default, Vector2 tile = default, int hiddenFaces = 0, Vector4 atlas = default)
    {
        // A box's faces no one can see (see BoxFaces) are left out.
        var template = kind == Shape.Box && hiddenFaces != 0 ? BoxFaces.Keeping(hiddenFaces) : _templates[(int)kind, level];
        if (template.Positions.Length == 0) return;
        if (_positions.Count + template.Positions.Length > MaxVertices || _indices.Count + template.Indices.Length > _indices.Capacity) Flush();
        int first = _positions.Count;
        // Normals go through the inverse transpose, so squashed shapes keep upright normals.
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        uint rgba = (uint)ToByte(color.R) | (uint)ToByte(color.G) << 8 | (uint)ToByte(color.B) << 16 | 0xFF000000u;
        if (_pictured) TextureTiling.RepeatsByAxis(world, tile, _repeats);
        for (int i = 0; i < template.Positions.Length; i++)
        {
            var p = Vector3.Transform(template.Positions[i], m);
            var n = Vector3.TransformNormal(template.Normals[i], normalMatrix);
            float len = n.Length();
            _positions.Add(p);
            _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
            _colors.Add(rgba);
            if (_pictured) _texCoords.Add(atlas.Z > 0f ? InAtlas(template.TexCoords[i], atlas) : template.TexCoords[i] * _repeats[FaceAxis(template.Normals[i])]);
            _min = Vector3.Min(_min, p);
            _max = Vector3.Max(_max, p);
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
    }

    /// <summary>A place on a face shown once (0 to 1 each way) in the picture's slot of the atlas (offset and size in <paramref name="atlas"/>).</summary>
    public static Vector2 InAtlas(Vector2 onFace, Vector4 atlas)
        => new Vector2(atlas.X, atlas.Y) + Vector2.Clamp(onFace, Vector2.Zero, Vector2.One) * new Vector2(atlas.Z, atlas.W);

    /// <summary>Uploads what is left; returns the centre and radius of a sphere around all that was added.</summary>
    public (Vector3 Centre, float Radius) End()
    {
        Flush();
        _into = null;
        if (_min.X > _max.X) return (Vector3.Zero, 0f);
        return ((_min + _max) * 0.5f, Vector3.Distance(_min, _max) * 0.5f);
    }

    private void Flush()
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
        if (_pictured)
        {
            mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
            var uv = (Vector2*)mesh.TexCoords;
            for (int i = 0; i < n; i++) uv[i] = _texCoords[i];
        }
        for (int i = 0; i < _indices.Count; i++) mesh.Indices[i] = _indices[i];
        Raylib.UploadMesh(ref mesh, false);
        FreeCopies(ref mesh);
        _into!.Add(mesh);
        Clear();
    }

    private void Clear()
    {
        _positions.Clear(); _normals.Clear(); _colors.Clear(); _texCoords.Clear(); _indices.Clear();
    }

    /// <summary>
    /// Frees the mesh's vertex arrays here once they are on the graphics card, which keeps its own
    /// copy (nothing reads them again; unloading the mesh skips what is already gone). The
    /// indices stay: the window library draws a mesh without them as a plain list of triangles.
    /// </summary>
    public static void FreeCopies(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
    }

    /// <summary>Lets go of baked meshes (on the graphics card and their copies here).</summary>
    public static void Unload(List<Mesh> meshes)
    {
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
        meshes.Clear();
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

    /// <summary>Which of the shape's axes a face is across, by its normal (as the lit program picks a face's repeats).</summary>
    private static int FaceAxis(Vector3 normal)
    {
        var a = Vector3.Abs(normal);
        return a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
