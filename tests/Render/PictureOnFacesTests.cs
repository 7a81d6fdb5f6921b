using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Render;

namespace Checkpoint.Tests.Render;

/// <summary>How pictures lie on the box's and the plane's faces, and how they repeat in tiles.</summary>
public class PictureOnFacesTests
{
    // A viewer outside each face, looking at it, with this direction up on their screen: upright
    // faces are seen standing, the top from above and the bottom from below with -Z ahead.
    public static TheoryData<Vector3, Vector3> BoxFaces() => new()
    {
        { Vector3.UnitX, Vector3.UnitY }, { -Vector3.UnitX, Vector3.UnitY },
        { Vector3.UnitZ, Vector3.UnitY }, { -Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitY, -Vector3.UnitZ }, { -Vector3.UnitY, -Vector3.UnitZ },
    };

    [Theory, MemberData(nameof(BoxFaces))]
    public void Every_box_face_shows_its_picture_upright_and_unmirrored_from_outside(Vector3 normal, Vector3 viewerUp)
    {
        var (right, down, corners) = FaceFrame(PrimitiveGeometry.Box(), normal);
        // The viewer looks along -normal; the right of their screen is forward x up.
        var screenRight = Vector3.Cross(-normal, viewerUp);
        Assert.Equal(screenRight, Vector3.Normalize(right), Near);
        Assert.Equal(-viewerUp, Vector3.Normalize(down), Near);
        // The whole picture, once: its corners at the face's corners.
        Assert.Equal(1f, right.Length(), 3);
        Assert.Equal(1f, down.Length(), 3);
        Assert.Equal(4, corners);
    }

    [Fact]
    public void A_sign_turned_to_face_a_viewer_reads_upright_from_in_front()
    {
        // World.Sign stands the plane up by turning it 90 degrees about X, then about the vertical.
        foreach (float yaw in new[] { 0f, 90f, 180f, -90f })
        {
            var turn = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            var facing = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            var (right, down, _) = FaceFrame(PrimitiveGeometry.TwoSidedPlane(), Vector3.UnitY);
            Assert.Equal(Vector3.Cross(-facing, Vector3.UnitY), Vector3.Normalize(Vector3.Transform(right, turn)), Near);
            Assert.Equal(-Vector3.UnitY, Vector3.Normalize(Vector3.Transform(down, turn)), Near);
        }
    }

    public static TheoryData<string, Vector3, float, Vector2, Vector3, Vector2> TiledShapes() => new()
    {
        // name, size, yaw (degrees), tile (m), face normal in the shape's space, repeats across and up
        { "road along Z, top", new Vector3(7.4f, 0.02f, 80f), 0f, new Vector2(3.7f, 8f), Vector3.UnitY, new Vector2(2f, 10f) },
        { "road turned along X, top", new Vector3(10f, 0.02f, 90f), 90f, new Vector2(5f, 6f), Vector3.UnitY, new Vector2(2f, 15f) },
        { "building front across X", new Vector3(14f, 9f, 20f), 0f, new Vector2(4f, 3f), Vector3.UnitX, new Vector2(5f, 3f) },
        { "building side across Z", new Vector3(14f, 9f, 20f), 0f, new Vector2(3.5f, 3f), -Vector3.UnitZ, new Vector2(4f, 3f) },
        { "kerb's long side", new Vector3(0.2f, 0.18f, 60f), 0f, new Vector2(1f, 0.18f), Vector3.UnitX, new Vector2(60f, 1f) },
        { "not tiled: once a face", new Vector3(3.2f, 2.6f, 3f), 0f, Vector2.Zero, Vector3.UnitZ, Vector2.One },
    };

    [Theory, MemberData(nameof(TiledShapes))]
    public void A_tiled_picture_repeats_as_often_as_the_faces_world_size_holds_tiles(string name, Vector3 size, float yaw, Vector2 tile, Vector3 normal, Vector2 expected)
    {
        // Primitive to world as the renderer builds it: size, then the object's turn and place.
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(40, 0, -7);
        var repeats = TextureTiling.Repeats(normal, world, tile);
        Assert.True(Vector2.Distance(expected, repeats) < 1e-3f, $"{name}: {repeats}");
        // What the program is handed, by the axis the face lies across, is the same.
        Span<Vector2> byAxis = stackalloc Vector2[3];
        TextureTiling.RepeatsByAxis(world, tile, byAxis);
        int axis = MathF.Abs(normal.X) > 0.5f ? 0 : MathF.Abs(normal.Y) > 0.5f ? 1 : 2;
        Assert.Equal(repeats, byAxis[axis]);
        // A parent's scale counts too: the same shape under a parent twice as large holds twice the tiles.
        if (tile != Vector2.Zero)
            Assert.Equal(repeats * 2, TextureTiling.Repeats(normal, world * Matrix4x4.CreateScale(2f), tile));
    }

    /// <summary>The picture's right and down on the face with <paramref name="normal"/>: position change per unit of u and of v.</summary>
    private static (Vector3 Right, Vector3 Down, int Corners) FaceFrame(MeshData mesh, Vector3 normal)
    {
        var face = Enumerable.Range(0, mesh.Positions.Length).Where(i => Vector3.Distance(mesh.Normals[i], normal) < 1e-4f).ToArray();
        Vector3 At(float u, float v) => mesh.Positions[face.Single(i => Vector2.Distance(mesh.TexCoords[i], new Vector2(u, v)) < 1e-4f)];
        return (At(1, 0) - At(0, 0), At(0, 1) - At(0, 0), face.Length);
    }

    private static readonly IEqualityComparer<Vector3> Near = new Tolerance();

    private sealed class Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
