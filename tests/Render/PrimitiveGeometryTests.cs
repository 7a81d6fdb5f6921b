/*
 * Checks the generated meshes for the basic shapes: winding, normals, size and index range. Shapes
 * lists each round shape at every slice count the program uses, and Make turns a name and count
 * into a mesh, so one theory covers them all. The two-sided plane has its own test, because its
 * faces lie back to back and have no inside to point away from.
 */
using System.Numerics;
using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Render;

public class PrimitiveGeometryTests
{
    public static TheoryData<string, int> Shapes()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in new[] { "sphere", "hemisphere", "cylinder", "cone", "taper" })
            foreach (int slices in PrimitiveMeshes.Slices) data.Add(name, slices);
        // The box and the wedge have no slices; Make ignores the 4, which only fills the second
        // column.
        data.Add("box", 4);
        data.Add("wedge", 4);
        return data;
    }

    /// <summary>
    /// Cone is the default arm, so a misspelt or newly added name silently tests a cone until it is
    /// given an arm of its own.
    /// </summary>
    private static MeshData Make(string name, int slices) => name switch
    {
        "sphere" => PrimitiveGeometry.Sphere(PrimitiveMeshes.RingsFor(slices), slices),
        "hemisphere" => PrimitiveGeometry.Hemisphere(Math.Max(2, slices / 3), slices),
        "cylinder" => PrimitiveGeometry.Cylinder(slices),
        "box" => PrimitiveGeometry.Box(),
        "wedge" => PrimitiveGeometry.Wedge(),
        "taper" => PrimitiveGeometry.Taper(PrimitiveMeshes.TaperCapRings(PrimitiveMeshes.RingsFor(slices)), slices),
        _ => PrimitiveGeometry.Cone(slices),
    };

    // Back faces are culled: a triangle wound the wrong way leaves a hole where the shape faces the eye.
    [Theory, MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outwards_the_way_its_normals_point(string name, int slices)
    {
        var m = Make(name, slices);
        Assert.Equal(0, m.Indices.Length % 3);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            // The cross product points to the side from which a, b, c run anticlockwise, and its
            // length is twice the triangle's area, so a length near zero means that corners
            // coincide or lie in a line.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {t / 3} has no area");
            // The sum is not normalized, since only the sign of the dot product is used.
            var normals = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{name}: triangle {t / 3} is wound against its normals");
            // Outwards: away from the shape's middle (the cone's and cylinder's caps face along their axis;
            // the wedge's middle is a third of the way into it from its upright back and flat bottom).
            var middle = name == "wedge" ? new Vector3(0, -1f / 6, 1f / 6) : Vector3.Zero;
            // The hemisphere's bottom is at y = 0, level with this middle, so a flat cap there
            // would give a dot product of 0 and fail. Adding one would need a middle higher up, as
            // the wedge has its own.
            var centre = (a + b + c) / 3 - middle;
            Assert.True(Vector3.Dot(face, centre) > 0, $"{name}: triangle {t / 3} faces inwards");
        }
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Shapes_fill_the_unit_box_they_stand_for_with_unit_normals(string name, int slices)
    {
        var m = Make(name, slices);
        Assert.Equal(m.Positions.Length, m.Normals.Length);
        Assert.Equal(m.Positions.Length, m.TexCoords.Length);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        float bottom = name == "hemisphere" ? 0f : -0.5f;
        // A round shape with evenly spaced slices touches all four sides of the box only when its
        // vertices fall on both the X and Z axes, so slice counts need to be multiples of four.
        Assert.Equal(new Vector3(-0.5f, bottom, -0.5f), min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), max, new Vector3Comparer(1e-4f));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1));
    }

    [Fact]
    public void The_plane_has_a_face_each_way_wound_with_its_normal()
    {
        var m = PrimitiveGeometry.TwoSidedPlane();
        var faces = new List<Vector3>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.Equal(m.Normals[m.Indices[t]], face);
            faces.Add(face);
        }
        // Two triangles up and two down make one square each way, so the plane survives back-face
        // culling from either side.
        Assert.Equal(2, faces.Count(f => f == Vector3.UnitY));
        Assert.Equal(2, faces.Count(f => f == -Vector3.UnitY));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Closeness within a tolerance cannot be hashed, and equal values must hash alike, so one
        /// constant serves for all vectors.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
