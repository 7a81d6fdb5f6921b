using System.Numerics;

namespace Checkpoint.Platform.Render;

/// <summary>
/// How a picture lies on the faces of a box or a plane. Each face carries the picture once,
/// upright and unmirrored seen from outside: on an upright face its width runs to the right of a
/// viewer facing the face and its height down toward the ground; on the top and the bottom faces
/// its top edge is toward -Z. A shape with a <see cref="ShapeRenderer.PictureTile"/> repeats the
/// picture instead, as many times over each face as that face's world size holds tiles.
/// </summary>
public static class TextureTiling
{
    /// <summary>
    /// The axes of the shape's own space that the picture's width and height run along on the face
    /// whose outward normal is <paramref name="normal"/>: faces across X take Z and Y, faces
    /// across Y (top, bottom, a plane) take X and Z, faces across Z take X and Y.
    /// </summary>
    public static (int Across, int Up) FaceAxes(Vector3 normal)
    {
        var a = Vector3.Abs(normal);
        if (a.X >= a.Y && a.X >= a.Z) return (2, 1);
        return a.Y >= a.Z ? (0, 2) : (0, 1);
    }

    /// <summary>
    /// How many times the picture repeats across and up the face with outward normal
    /// <paramref name="normal"/> (in the shape's own space) of a shape drawn with
    /// <paramref name="world"/> (primitive to world, so its axes carry the shape's size), for
    /// tiles of <paramref name="tile"/> metres; once each way when the tile is not set.
    /// </summary>
    public static Vector2 Repeats(Vector3 normal, in Matrix4x4 world, Vector2 tile)
    {
        if (tile.X <= 0f || tile.Y <= 0f) return Vector2.One;
        var (across, up) = FaceAxes(normal);
        return new Vector2(AxisLength(world, across) / tile.X, AxisLength(world, up) / tile.Y);
    }

    /// <summary>The repeats of the faces across X, Y and Z, in that order, as the renderer hands them to the program.</summary>
    public static void RepeatsByAxis(in Matrix4x4 world, Vector2 tile, Span<Vector2> repeats)
    {
        repeats[0] = Repeats(Vector3.UnitX, world, tile);
        repeats[1] = Repeats(Vector3.UnitY, world, tile);
        repeats[2] = Repeats(Vector3.UnitZ, world, tile);
    }

    /// <summary>The world length of the shape's own axis <paramref name="axis"/> (row vectors: row n is where axis n goes).</summary>
    private static float AxisLength(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };
}
