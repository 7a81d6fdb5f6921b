using System.Numerics;
using Checkpoint.Platform.Render;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The primitives' meshes on the graphics card: a box, a wedge and a two-sided plane, and the round shapes (the taper among them) at five
/// levels of detail, chosen by how large a shape is on screen (a far tree's crown needs a tenth
/// of the triangles of the one beside the player).
/// </summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    public const int Levels = 5;

    /// <summary>
    /// Slices round the vertical at each level, finest first (multiples of four, so the shapes
    /// reach the sides of their unit box); spheres have two thirds as many rings.
    /// </summary>
    public static readonly int[] Slices = { 28, 16, 12, 8, 4 };

    public readonly Mesh Cube, Plane, Wedge;
    private readonly Mesh[] _sphere = new Mesh[Levels], _cylinder = new Mesh[Levels], _cone = new Mesh[Levels], _hemisphere = new Mesh[Levels], _taper = new Mesh[Levels];

    public PrimitiveMeshes()
    {
        // Our own box and plane rather than the window library's: their faces carry pictures the right way round.
        Cube = Upload(PrimitiveGeometry.Box());
        Plane = Upload(PrimitiveGeometry.TwoSidedPlane());
        Wedge = Upload(PrimitiveGeometry.Wedge());
        for (int l = 0; l < Levels; l++)
        {
            int slices = Slices[l], rings = RingsFor(slices);
            _sphere[l] = Upload(PrimitiveGeometry.Sphere(rings, slices));
            _hemisphere[l] = Upload(PrimitiveGeometry.Hemisphere(Math.Max(2, rings / 2), slices));
            _cylinder[l] = Upload(PrimitiveGeometry.Cylinder(slices));
            _cone[l] = Upload(PrimitiveGeometry.Cone(slices));
            _taper[l] = Upload(PrimitiveGeometry.Taper(TaperCapRings(rings), slices));
        }
    }

    /// <summary>
    /// The level of detail for a round shape whose curve is <paramref name="pixels"/> in radius on
    /// screen: 8 slices below 8 pixels and 4 below 3, where the outline stays within about a pixel of
    /// the round one (each vertex runs through the lit program on the drawing thread: far trees,
    /// wheels and lamp posts, and the eyes, hands and buttons of people a few metres away).
    /// </summary>
    public static int LevelFor(float pixels) => pixels >= 90f ? 0 : pixels >= 24f ? 1 : pixels >= 8f ? 2 : pixels >= 3f ? 3 : 4;

    /// <summary>
    /// The radius of the curve a round shape placed by <paramref name="m"/> (primitive to world) has
    /// facets round: across its axis for a cylinder or cone (their height has none), the largest
    /// of the three for a sphere or a capsule (whose ends curve along its axis too). A wheel, a
    /// post or a bumper is far less round on screen than the sphere it fits in.
    /// </summary>
    public static float CurveRadius(Shape kind, in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return kind is Shape.Cylinder or Shape.Cone ? 0.5f * MathF.Max(sx, sz) : 0.5f * MathF.Max(sx, MathF.Max(sy, sz));
    }

    /// <summary>
    /// The level of detail of a round shape placed by <paramref name="m"/>, its centre
    /// <paramref name="distance"/> from the eye in a sphere of <paramref name="radius"/>: by the
    /// size of its curve on screen where any part of it may come nearest the eye, but no coarser
    /// than 8 slices unless the whole shape is that small: a thin post or pipe of 4 faces would show
    /// its flat sides' light and dark where 8 still shade round.
    /// </summary>
    public static int LevelFor(Shape kind, in Matrix4x4 m, float distance, float radius, float pixelsPerUnit, float near)
    {
        float nearest = MathF.Max(distance - radius, near);
        int byCurve = LevelFor(CurveRadius(kind, m) * pixelsPerUnit / nearest);
        int bySphere = LevelFor(radius * pixelsPerUnit / nearest);
        return Math.Max(bySphere, Math.Min(byCurve, CoarsestByCurve));
    }

    /// <summary>The coarsest level a round shape gets by its curve alone (8 slices).</summary>
    private const int CoarsestByCurve = 2;

    /// <summary>Rings of a sphere with <paramref name="slices"/>: about two thirds as many, and even, so one ring is its equator and the sphere reaches the sides of its box.</summary>
    public static int RingsFor(int slices) => Math.Max(4, (slices * 2 / 3 + 1) & ~1);

    /// <summary>Rings over each rounded end of a taper: half a sphere's, as a capsule's ends have.</summary>
    public static int TaperCapRings(int rings) => Math.Max(2, rings / 2);

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public Mesh Sphere(int level) => _sphere[level];
    /// <summary>The upper half of that sphere, open at the bottom.</summary>
    public Mesh Hemisphere(int level) => _hemisphere[level];
    /// <summary>1 wide and 1 tall, centred on the origin.</summary>
    public Mesh Cylinder(int level) => _cylinder[level];
    /// <summary>1 wide and 1 tall, centred on the origin, the tip up.</summary>
    public Mesh Cone(int level) => _cone[level];
    /// <summary>1 wide at the top and 1 tall, centred on the origin, narrowing downward with rounded ends.</summary>
    public Mesh Taper(int level) => _taper[level];

    private static Mesh Upload(MeshData data)
    {
        int n = data.Positions.Length;
        var mesh = new Mesh(n, data.Indices.Length / 3)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
        };
        fixed (Vector3* p = data.Positions) Buffer.MemoryCopy(p, mesh.Vertices, n * 12, n * 12);
        fixed (Vector3* p = data.Normals) Buffer.MemoryCopy(p, mesh.Normals, n * 12, n * 12);
        fixed (Vector2* p = data.TexCoords) Buffer.MemoryCopy(p, mesh.TexCoords, n * 8, n * 8);
        fixed (ushort* p = data.Indices) Buffer.MemoryCopy(p, mesh.Indices, data.Indices.Length * 2, data.Indices.Length * 2);
        Raylib.UploadMesh(ref mesh, false);
        MeshBaker.FreeCopies(ref mesh);
        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Cube);
        Raylib.UnloadMesh(Plane);
        Raylib.UnloadMesh(Wedge);
        for (int l = 0; l < Levels; l++)
        {
            Raylib.UnloadMesh(_sphere[l]); Raylib.UnloadMesh(_hemisphere[l]);
            Raylib.UnloadMesh(_cylinder[l]); Raylib.UnloadMesh(_cone[l]); Raylib.UnloadMesh(_taper[l]);
        }
    }
}
