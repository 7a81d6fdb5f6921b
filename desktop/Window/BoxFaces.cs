using System.Numerics;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The faces of a box that no eye can see because they lie wholly inside another solid box: the
/// floor of a car body inside its sills, the touching ends of two kerb stones, the top of a box
/// another one stands on. Baked cells leave them out (four vertices and two triangles a face,
/// each run through the lit program on the drawing thread, and pixels shaded only to be covered).
/// A face lying in the outer face of the box it is inside (a panel flush with a wall) is kept:
/// it shows there now, and leaving it out would change what is seen.
/// </summary>
public static class BoxFaces
{
    /// <summary>Faces of a box (in the order of its mesh, four vertices each: +X, -X, +Y, -Y, +Z, -Z).</summary>
    public const int Count = 6, VerticesPerFace = 4;
    /// <summary>How far (in the other box's own units, half a width to a side) a corner may stand out of it and still count as inside: rounding only.</summary>
    private const float Tolerance = 1e-3f;
    /// <summary>How far out from a face its centre is moved to see whether the solid goes on beyond it, in metres.</summary>
    private const float Beyond = 0.005f;

    private static readonly MeshData Box = PrimitiveGeometry.Box();
    private static readonly MeshData?[] Without = new MeshData?[1 << Count];

    /// <summary>
    /// Whether face <paramref name="face"/> of the unit box placed by <paramref name="box"/> lies
    /// wholly inside the unit box whose placing's inverse is <paramref name="otherInverse"/>, with
    /// that solid going on beyond it (so it is not part of the other box's outside).
    /// </summary>
    public static bool Inside(in Matrix4x4 box, int face, in Matrix4x4 otherInverse)
    {
        var centre = Vector3.Zero;
        for (int k = 0; k < VerticesPerFace; k++)
        {
            var corner = Vector3.Transform(Box.Positions[face * VerticesPerFace + k], box);
            centre += corner;
            if (!Within(Vector3.Transform(corner, otherInverse), 0.5f + Tolerance)) return false;
        }
        centre /= VerticesPerFace;
        var outward = centre - box.Translation;
        float length = outward.Length();
        if (length < 1e-6f) return false;
        return Within(Vector3.Transform(centre + outward * (Beyond / length), otherInverse), 0.5f - 1e-5f);
    }

    private static bool Within(Vector3 p, float half) => MathF.Abs(p.X) <= half && MathF.Abs(p.Y) <= half && MathF.Abs(p.Z) <= half;

    /// <summary>The box's mesh without the faces whose bits are set in <paramref name="hidden"/> (made once for each set).</summary>
    public static MeshData Keeping(int hidden)
    {
        if (hidden == 0) return Box;
        if (Without[hidden] is { } made) return made;
        var positions = new List<Vector3>(); var normals = new List<Vector3>(); var uv = new List<Vector2>(); var indices = new List<ushort>();
        for (int f = 0; f < Count; f++)
        {
            if ((hidden >> f & 1) != 0) continue;
            int first = positions.Count, from = f * VerticesPerFace;
            for (int k = 0; k < VerticesPerFace; k++)
            {
                positions.Add(Box.Positions[from + k]); normals.Add(Box.Normals[from + k]); uv.Add(Box.TexCoords[from + k]);
            }
            // The face's two triangles: the mesh's indices that fall on its vertices.
            for (int i = 0; i < Box.Indices.Length; i += 3)
                if (Box.Indices[i] / VerticesPerFace == f)
                    for (int j = 0; j < 3; j++) indices.Add((ushort)(first + Box.Indices[i + j] - from));
        }
        return Without[hidden] = new MeshData(positions.ToArray(), normals.ToArray(), uv.ToArray(), indices.ToArray());
    }
}
