using System.Numerics;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The moving casters of a frame, put together into a few meshes for the shadow map: their
/// positions are worked out here in world space and handed over in one go, since one draw for
/// each of several hundred small parts costs far more than the triangles themselves. Only
/// positions: the depth program needs nothing else. The buffers are made once (no garbage).
/// </summary>
internal sealed unsafe class ShadowCasters : IDisposable
{
    private const int ChunkVertices = 65535, ChunkIndices = ChunkVertices * 3;
    private const int PositionBuffer = 0, IndexBuffer = 6;
    private readonly List<Mesh> _chunks = new();
    private readonly Vector3* _positions = (Vector3*)System.Runtime.InteropServices.NativeMemory.Alloc(ChunkVertices, 12);
    private readonly ushort* _indices = (ushort*)System.Runtime.InteropServices.NativeMemory.Alloc(ChunkIndices, 2);
    private int _vertices, _indexCount, _used;

    public void Begin()
    {
        _vertices = _indexCount = _used = 0;
    }

    /// <summary>Adds <paramref name="shape"/> placed by <paramref name="world"/>; drawn with <paramref name="material"/> when a mesh fills up.</summary>
    public void Add(MeshData shape, in Matrix4x4 world, Material material)
    {
        var p = shape.Positions;
        var idx = shape.Indices;
        if (_vertices + p.Length > ChunkVertices || _indexCount + idx.Length > ChunkIndices) Flush(material);
        int first = _vertices;
        for (int i = 0; i < p.Length; i++) _positions[_vertices++] = Vector3.Transform(p[i], world);
        // A mirrored transform turns the triangles' winding over: turn it back.
        bool mirrored = world.GetDeterminant() < 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            _indices[_indexCount++] = (ushort)(first + idx[i]);
            _indices[_indexCount++] = (ushort)(first + (mirrored ? idx[i + 2] : idx[i + 1]));
            _indices[_indexCount++] = (ushort)(first + (mirrored ? idx[i + 1] : idx[i + 2]));
        }
    }

    /// <summary>Draws what is left.</summary>
    public void End(Material material)
    {
        Flush(material);
    }

    private void Flush(Material material)
    {
        if (_indexCount == 0) return;
        if (_used == _chunks.Count) _chunks.Add(NewChunk());
        var mesh = _chunks[_used++];
        Rlgl.UpdateVertexBuffer(mesh.VboId[PositionBuffer], _positions, _vertices * 12, 0);
        Rlgl.UpdateVertexBuffer(mesh.VboId[IndexBuffer], _indices, _indexCount * 2, 0);
        mesh.TriangleCount = _indexCount / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        _vertices = _indexCount = 0;
    }

    private static Mesh NewChunk()
    {
        var mesh = new Mesh(ChunkVertices, ChunkVertices)
        {
            Vertices = (float*)Raylib.MemAlloc(ChunkVertices * 12),
            Indices = (ushort*)Raylib.MemAlloc(ChunkIndices * 2),
        };
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _chunks) Raylib.UnloadMesh(mesh);
        _chunks.Clear();
        System.Runtime.InteropServices.NativeMemory.Free(_positions);
        System.Runtime.InteropServices.NativeMemory.Free(_indices);
    }
}
