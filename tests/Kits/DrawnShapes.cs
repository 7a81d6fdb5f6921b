using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;

namespace Checkpoint.Tests.Kits;

/// <summary>What a camera would see from the inside: the drawn, opaque shapes a point lies in.</summary>
public static class DrawnShapes
{
    /// <summary>The path of the first opaque shape drawn around <paramref name="point"/> (a ball of <paramref name="radius"/>), or null; shapes under <paramref name="except"/> are not counted.</summary>
    public static string? Around(Checkpoint.Platform.Core.Engine engine, Vector3 point, float radius = 0.05f, SceneObject? except = null)
    {
        foreach (var r in engine.FindComponents<ShapeRenderer>())
        {
            // Flat signs and ground, and see-through glows, are no inside to look out of.
            if (r.Shape == Shape.Plane || r.Color.A < 0.99f) continue;
            if (except != null && Under(r.Object, except)) continue;
            if (Holds(r, point, radius)) return r.Object.Path;
        }
        return null;
    }

    /// <summary>Whether the ball of <paramref name="radius"/> round <paramref name="point"/> reaches into the shape as it is drawn.</summary>
    public static bool Holds(ShapeRenderer r, Vector3 point, float radius = 0f)
    {
        if (!Matrix4x4.Invert(r.WorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(point, inv);
        // The radius in the shape's unit space, along each of its axes.
        var m = r.WorldMatrix;
        var e = new Vector3(radius / MathF.Max(1e-6f, new Vector3(m.M11, m.M12, m.M13).Length()),
            radius / MathF.Max(1e-6f, new Vector3(m.M21, m.M22, m.M23).Length()),
            radius / MathF.Max(1e-6f, new Vector3(m.M31, m.M32, m.M33).Length()));
        float round = MathF.Min(e.X, e.Z);
        float flat = new Vector2(p.X, p.Z).Length();
        return r.Shape switch
        {
            Shape.Box => MathF.Abs(p.X) < 0.5f + e.X && MathF.Abs(p.Y) < 0.5f + e.Y && MathF.Abs(p.Z) < 0.5f + e.Z,
            // The box cut along its diagonal: solid under the slope that rises from the bottom front edge to the top back edge.
            Shape.Wedge => MathF.Abs(p.X) < 0.5f + e.X && MathF.Abs(p.Y) < 0.5f + e.Y && MathF.Abs(p.Z) < 0.5f + e.Z && p.Y - p.Z < MathF.Max(e.Y, e.Z) * 1.42f,
            Shape.Sphere => new Vector3(p.X / (0.5f + e.X), p.Y / (0.5f + e.Y), p.Z / (0.5f + e.Z)).Length() < 1f,
            Shape.Cylinder => flat < 0.5f + round && MathF.Abs(p.Y) < 0.5f + e.Y,
            Shape.Capsule => CapsuleHolds(p, round),
            Shape.Cone => MathF.Abs(p.Y) < 0.5f + e.Y && flat < 0.5f * (0.5f - p.Y) + round,
            Shape.Taper => MathF.Abs(p.Y) < 0.5f + e.Y && flat < TaperShape.RadiusAt(Math.Clamp(p.Y, -0.5f, 0.5f)) + round,
            _ => false,
        };
    }

    /// <summary>Inside the unit capsule (a cylinder 1 wide and 1 tall with a half sphere on each end).</summary>
    private static bool CapsuleHolds(Vector3 p, float round)
    {
        float along = Math.Clamp(p.Y, -0.5f, 0.5f);
        return new Vector3(p.X, p.Y - along, p.Z).Length() < 0.5f + round;
    }

    /// <summary>
    /// The path of the first opaque shape drawn across the line from <paramref name="from"/> to
    /// <paramref name="to"/> (each shape taken as the box it fills), or null; shapes under
    /// <paramref name="except"/> and shapes round <paramref name="to"/> itself are not counted.
    /// </summary>
    public static string? Across(Checkpoint.Platform.Core.Engine engine, Vector3 from, Vector3 to, SceneObject? except = null)
    {
        foreach (var r in engine.FindComponents<ShapeRenderer>())
        {
            if (r.Shape == Shape.Plane || r.Color.A < 0.99f) continue;
            if (except != null && Under(r.Object, except)) continue;
            if (!Matrix4x4.Invert(r.WorldMatrix, out var inv)) continue;
            var a = Vector3.Transform(from, inv);
            var b = Vector3.Transform(to, inv);
            var half = UnitHalf(r);
            if (MathF.Abs(b.X) <= half.X && MathF.Abs(b.Y) <= half.Y && MathF.Abs(b.Z) <= half.Z) continue;
            if (SegmentMeetsBox(a, b, half)) return r.Object.Path;
        }
        return null;
    }

    /// <summary>Half the box a shape fills in its own unit space (a capsule is twice as tall as it is wide).</summary>
    public static Vector3 UnitHalf(ShapeRenderer r) => r.Shape == Shape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);

    /// <summary>The box round a shape, in the world or, given <paramref name="frame"/>, in that object's own space: its lowest and highest corners.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(ShapeRenderer shape, SceneObject? frame = null)
    {
        var m = shape.WorldMatrix;
        if (frame != null && Matrix4x4.Invert(frame.Transform.LocalToWorld, out var toFrame)) m *= toFrame;
        var half = UnitHalf(shape);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var x in new[] { -1f, 1f })
            foreach (var y in new[] { -1f, 1f })
                foreach (var z in new[] { -1f, 1f })
                {
                    var p = Vector3.Transform(new Vector3(x, y, z) * half, m);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
        return (min, max);
    }

    private static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? a.X : i == 1 ? a.Y : a.Z, v = i == 0 ? d.X : i == 1 ? d.Y : d.Z, h = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(v) < 1e-9f) { if (MathF.Abs(o) > h) return false; continue; }
            float ta = (-h - o) / v, tb = (h - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
