using System.Numerics;
using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Render;

public class MeshDrawerTests
{
    // Places a mesh can have: as baked, turned and squashed, mirrored, thin and tilted.
    public static TheoryData<Matrix4x4> Places => new()
    {
        Matrix4x4.Identity,
        Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(12f, 1.5f, -40f),
        Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationX(-0.3f) * Matrix4x4.CreateRotationZ(1.1f) * Matrix4x4.CreateTranslation(-3f, 0f, 250f),
        Matrix4x4.CreateScale(0.02f, 0.02f, 0.3f) * Matrix4x4.CreateFromYawPitchRoll(2.1f, 0.4f, -0.8f) * Matrix4x4.CreateTranslation(0.5f, 0.9f, 7f),
    };

    // The program multiplies a column vector by each matrix handed over (the window library's form).
    private static Vector4 AsProgram(in Matrix4x4 handed, Vector4 v) => Vector4.Transform(v, Matrix4x4.Transpose(handed));

    [Theory]
    [MemberData(nameof(Places))]
    public void The_program_gets_world_places_screen_places_and_normals_standing_square_on_the_placed_faces(Matrix4x4 world)
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(4f, 2f, -6f), new Vector3(0f, 1f, 10f), Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveOffCenter(-0.08f, 0.08f, -0.045f, 0.045f, 0.1f, 400f);
        var (model, normal, mvp) = MeshDrawer.Uploads(world, view * projection);

        var corner = new Vector3(0.5f, -0.5f, 0.5f);
        var placed = Vector3.Transform(corner, world);
        var inWorld = AsProgram(model, new Vector4(corner, 1f));
        Assert.True(Vector3.Distance(placed, new Vector3(inWorld.X, inWorld.Y, inWorld.Z)) < 1e-3f, $"world place {inWorld}, expected {placed}");
        var clip = AsProgram(mvp, new Vector4(corner, 1f));
        var expected = Vector4.Transform(new Vector4(placed, 1f), view * projection);
        Assert.True(Vector4.Distance(expected, clip) < 1e-3f * MathF.Max(1f, expected.Length()), $"screen place {clip}, expected {expected}");

        // Each face of a unit box: its normal, after the normals' matrix, stands square on the face
        // as placed (both of its edges) and points out of the box, whatever the squash or mirror.
        foreach (var (n, edgeA, edgeB) in new[] { (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY) })
        {
            var turned = AsProgram(normal, new Vector4(n, 0f));
            var worldNormal = Vector3.Normalize(new Vector3(turned.X, turned.Y, turned.Z));
            Assert.True(MathF.Abs(Vector3.Dot(worldNormal, Vector3.Normalize(Vector3.TransformNormal(edgeA, world)))) < 1e-4f, $"face {n}: normal {worldNormal} not square on its first edge");
            Assert.True(MathF.Abs(Vector3.Dot(worldNormal, Vector3.Normalize(Vector3.TransformNormal(edgeB, world)))) < 1e-4f, $"face {n}: normal {worldNormal} not square on its second edge");
            var outward = Vector3.Transform(n * 0.5f, world) - Vector3.Transform(Vector3.Zero, world);
            Assert.True(Vector3.Dot(worldNormal, outward) > 0f, $"face {n}: normal {worldNormal} points into the box");
        }
    }
}
