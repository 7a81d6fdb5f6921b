/*
 * Checks the rotation maths and the parent chain of transforms with positions worked out by hand.
 * Angles go through EulerMath to quaternions and back, and are compared as rotations, because
 * different angles can mean the same turn. The other tests build short chains of objects, change
 * one link and read world or local values further down. A TestWorld is made first even where it is
 * not used again, since scene objects need a running engine.
 */
using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Tests.Engine;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The shorter way round between two angles in degrees: 359.9 and 0.1 differ by 359.8, which
    /// gives 0.2.
    /// </summary>
    private static float AngleGap(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. Both have to
    /// be of unit length for a product near 1 to mean equal.
    /// </summary>
    private static void SameRotation(Quaternion a, Quaternion b)
        => Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-5f, $"{a} and {b} differ");

    /// <summary>
    /// Angles are read back within 0 up to 360, so -10 becomes 350 and 540 becomes 180. A pitch of
    /// 120 is past the pole and returns as 60 with yaw and roll turned by 180. At a pitch of
    /// exactly 90, yaw and roll turn about the same axis, and the row expects the whole turn in
    /// yaw.
    /// </summary>
    [Theory]
    // given angles -> the angles read back (the same whenever pitch is within -90..90)
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(30, 0, 0, 30, 0, 0)]
    [InlineData(0, 90, 0, 0, 90, 0)]
    [InlineData(0, 0, 45, 0, 0, 45)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, -90, 5, 350, 270, 5)]
    [InlineData(80, 170, 260, 80, 170, 260)]
    [InlineData(0, 540, 0, 0, 180, 0)]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(120, 0, 0, 60, 180, 180)]
    public void Euler_angles_round_trip_through_quaternions(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = EulerMath.FromEuler(x, y, z);
        // Roll about Z first, then pitch about X, then yaw about Y.
        const float rad = MathF.PI / 180f;
        SameRotation(Quaternion.CreateFromYawPitchRoll(y * rad, x * rad, z * rad), q);

        var back = EulerMath.ToEuler(q);
        Assert.True(AngleGap(ex, back.X) < 0.01f && AngleGap(ey, back.Y) < 0.01f && AngleGap(ez, back.Z) < 0.01f,
            $"({x}, {y}, {z}) read back as {back}");
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f - 1e-4f);
        SameRotation(q, EulerMath.FromEuler(back));

        _ = new TestWorld();
        var t = new SceneObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        SameRotation(q, t.Rotation);
        // Without a parent, local and world rotation are the same, and the angles must match
        // exactly, not just nearly.
        Assert.Equal(back, t.LocalEulerAngles);
    }

    /// <summary>
    /// A transform that skipped an assignment because the angles equal the last ones given would
    /// fail here, since the rotation was changed in between by another route. The exact comparison
    /// holds because the same angles go through the same calculation.
    /// </summary>
    [Theory]
    [InlineData("local rotation")]
    [InlineData("world rotation")]
    [InlineData("rotate")]
    [InlineData("look at")]
    public void The_same_angles_set_again_after_another_turn_take_effect_again(string turn)
    {
        _ = new TestWorld();
        var child = new SceneObject("Child", new SceneObject("Parent"));
        var t = child.Transform;
        var angles = new Vector3(10, 40, 0);
        t.LocalEulerAngles = angles;
        var first = t.LocalRotation;
        // Something hung below it, read once, must follow each turn (its world matrix is kept).
        var below = new SceneObject("Below", child).Transform;
        below.LocalPosition = new Vector3(0, 0, 2);
        var seen = below.Position;
        switch (turn)
        {
            case "local rotation": t.LocalRotation = Quaternion.Identity; break;
            case "world rotation": t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); break;
            case "rotate": t.Rotate(new Vector3(0, 30, 0)); break;
            default: t.LookAt(new Vector3(5, 0, 5)); break;
        }
        Assert.NotEqual(first, t.LocalRotation);
        Assert.True(Vector3.Distance(seen, below.Position) > 0.1f);
        t.LocalEulerAngles = angles;
        Assert.Equal(first, t.LocalRotation);
        Near(seen, below.Position);
    }

    [Fact]
    public void A_world_matrix_read_once_follows_every_later_change_up_its_chain()
    {
        // World matrices are reused while nothing moves; each kind of change must show at once.
        _ = new TestWorld();
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid", root);
        var leaf = new SceneObject("Leaf", mid);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        var other = new SceneObject("Other");
        other.Transform.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(1, 0, 0), leaf.Transform.Position);

        // Each change below is followed by a read of the leaf. Moving the root gives 10 + 1 = 11;
        // scaling mid by 3 gives 10 + 3 = 13; a quarter turn of the root swings those 3 units from
        // +X to -Z.
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(11, 0, 0), leaf.Transform.Position);
        mid.Transform.LocalScale = new Vector3(3, 3, 3);
        Near(new Vector3(13, 0, 0), leaf.Transform.Position);
        root.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);
        Near(new Vector3(10, 0, -3), leaf.Transform.Position);
        mid.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, -3), leaf.Transform.Position);
        // Mid keeps its local place, (0, 0, -10) once turned back out of the root's rotation.
        mid.Transform.SetParent(other.Transform, keepWorld: false);
        // Mid now stands at (0, 5, 0) + (0, 0, -10), and the leaf 3 units along X from it, as the
        // other object is not turned.
        Near(new Vector3(3, 5, -10), leaf.Transform.Position);
        other.Transform.Rotate(new Vector3(0, 0, 90));
        // A quarter turn about Z takes +X to +Y, so the leaf's 3 units now add to the height: 5 +
        // 3 = 8.
        Near(new Vector3(0, 8, -10), leaf.Transform.Position);
        Near(new Vector3(0, 8, -10), Vector3.Transform(Vector3.Zero, leaf.Transform.LocalToWorld));
    }

    [Fact]
    public void World_and_local_positions_follow_rotated_and_scaled_parents()
    {
        _ = new TestWorld();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var grandchild = new SceneObject("Grandchild", child);
        grandchild.Transform.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about +Y takes +X to -Z and +Z to +X; the parent's scale doubles distances.
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        // In the parent's space the grandchild is at (1, 0, 1); doubled and turned that is (2, 0,
        // -2), added to (10, 0, 0).
        Near(new Vector3(12, 0, -2), grandchild.Transform.Position);
        Near(new Vector3(2, 2, 2), grandchild.Transform.LossyScale);

        child.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // Turns about the same axis add up: 90 from the parent and 30 of its own.
        Assert.Equal(120f, child.Transform.EulerAngles.Y, 3);

        // Writing a world position stores the local one that puts it there.
        child.Transform.LocalEulerAngles = Vector3.Zero;
        // The point lies 4 above the child in the world, and the parent's scale of 2 halves that
        // to a local 2.
        grandchild.Transform.Position = new Vector3(10, 4, -2);
        Near(new Vector3(0, 2, 0), grandchild.Transform.LocalPosition);
        var p = new Vector3(0.5f, -1, 3);
        Near(p, grandchild.Transform.InverseTransformPoint(grandchild.Transform.TransformPoint(p)));

        // Scale applies before rotation: a parent stretched along its own X.
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The child's Z is not stretched and then turns to +X, giving 10 + 1. Had rotation come
        // first, the stretch would have hit it and given 12.
        Near(new Vector3(11, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_unless_told_otherwise()
    {
        var w = new TestWorld();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        // By default the world pose is kept, so the local values have to make up for the parent: a
        // scale of 1 under a parent of 2 is stored as 0.5. The object also leaves the scene's list
        // of roots.
        a.Transform.SetParent(parent.Transform);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(45f, a.Transform.EulerAngles.Y, 3);
        Near(Vector3.One, a.Transform.LossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), a.Transform.LocalScale);
        Assert.Same(parent, a.Parent);
        Assert.DoesNotContain(a, w.Engine.Scenes.ActiveScene.Roots);

        a.Transform.SetParent(null);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Near(Vector3.One, a.Transform.LocalScale);
        Assert.Contains(a, w.Engine.Scenes.ActiveScene.Roots);

        var b = new SceneObject("B");
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local values are kept and the object jumps: (1, 0, 0) is doubled and turned to
        // (0, 0, -2), then added to (5, 0, 0).
        b.Transform.SetParent(parent.Transform, keepWorld: false);
        Near(new Vector3(1, 0, 0), b.Transform.LocalPosition);
        Near(new Vector3(5, 0, -2), b.Transform.Position);

        // B is already below the parent, so this would close a loop in the chain; it is refused
        // with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(b.Transform));
    }
}
