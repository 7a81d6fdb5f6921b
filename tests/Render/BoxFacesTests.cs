using System.Numerics;
using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Render;

public class BoxFacesTests
{
    private const int PlusX = 1, MinusX = 2, PlusY = 4, MinusY = 8, PlusZ = 16, MinusZ = 32, All = 63;

    private static Matrix4x4 Box(Vector3 size, Vector3 at, float yaw = 0f)
        => Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);

    private static int Hidden(Matrix4x4 box, Matrix4x4 other)
    {
        Assert.True(Matrix4x4.Invert(other, out var inverse));
        int hidden = 0;
        for (int f = 0; f < BoxFaces.Count; f++)
            if (BoxFaces.Inside(box, f, inverse)) hidden |= 1 << f;
        return hidden;
    }

    public static TheoryData<string, Matrix4x4, Matrix4x4, int> Cases => new()
    {
        // A kerb stone's end against the next stone: the touching end is inside the solid.
        { "end to end", Box(new(1, 0.2f, 0.3f), new(0, 0.1f, 0)), Box(new(1, 0.2f, 0.3f), new(1, 0.1f, 0)), PlusX },
        // A box standing on a larger one: its bottom lies in the other's top and the solid goes on below.
        { "standing on", Box(new(1, 1, 1), new(0, 1.5f, 0)), Box(new(3, 2, 3), new(0, 0, 0)), MinusY },
        { "wholly inside", Box(new(0.5f, 0.5f, 0.5f), new(0.2f, 0.1f, 0)), Box(new(2, 2, 2), Vector3.Zero), All },
        // A panel set into a wall with its front flush with the wall's face: that face shows now and stays.
        { "flush panel", Box(new(0.4f, 0.6f, 0.1f), new(0, 0, 0.45f)), Box(new(2, 2, 1), Vector3.Zero), All & ~PlusZ },
        // A door standing proud of its wall: only its back, inside the wall, goes.
        { "proud door", Box(new(1.4f, 2.3f, 0.1f), new(0, 0, 0.53f)), Box(new(6, 6, 1), Vector3.Zero), MinusZ },
        // Partly inside: a face that comes out anywhere stays.
        { "sticking out", Box(new(1, 1, 1), new(0.9f, 0, 0)), Box(new(2, 2, 2), Vector3.Zero), MinusX },
        { "apart", Box(new(1, 1, 1), new(3, 0, 0)), Box(new(2, 2, 2), Vector3.Zero), 0 },
        // Turned boxes: a turned block inside a turned room-sized solid, and a square one wider than a turned one.
        { "turned inside", Box(new(1, 1, 1), new(0.3f, 0, 0.2f), 0.6f), Box(new(3, 3, 3), new(0.2f, 0, 0), 1.1f), All },
        { "corners out of a turned box", Box(new(1.9f, 1, 1.9f), Vector3.Zero), Box(new(2, 2, 2), Vector3.Zero, 0.785f), 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_faces_lying_wholly_inside_the_other_solid_are_left_out(string name, Matrix4x4 box, Matrix4x4 other, int expected)
    {
        Assert.True(expected == Hidden(box, other), $"{name}: hidden {Hidden(box, other)}, expected {expected}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(PlusY)]
    [InlineData(MinusX | PlusZ)]
    [InlineData(All & ~MinusZ)]
    [InlineData(All)]
    public void The_box_without_its_hidden_faces_keeps_every_other_face_whole(int hidden)
    {
        var box = PrimitiveGeometry.Box();
        var kept = BoxFaces.Keeping(hidden);
        int faces = BoxFaces.Count - System.Numerics.BitOperations.PopCount((uint)hidden);
        Assert.Equal(faces * BoxFaces.VerticesPerFace, kept.Positions.Length);
        Assert.Equal(faces * 6, kept.Indices.Length);
        // Each kept triangle is one of the box's own, on a face that was not hidden.
        var triangles = new HashSet<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < box.Indices.Length; i += 3)
            if ((hidden >> (box.Indices[i] / BoxFaces.VerticesPerFace) & 1) == 0)
                triangles.Add((box.Positions[box.Indices[i]], box.Positions[box.Indices[i + 1]], box.Positions[box.Indices[i + 2]]));
        for (int i = 0; i < kept.Indices.Length; i += 3)
        {
            var t = (kept.Positions[kept.Indices[i]], kept.Positions[kept.Indices[i + 1]], kept.Positions[kept.Indices[i + 2]]);
            Assert.True(triangles.Remove(t), $"triangle {t} is not one of the kept faces' own");
            Assert.Equal(kept.Normals[kept.Indices[i]], kept.Normals[kept.Indices[i + 2]]);
        }
        Assert.Empty(triangles);
    }
}
