using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Platform.Kits;

/// <summary>
/// A box the cameras keep out of that stops nothing else: a tree's crown over the pavement, a door
/// leaf standing open. Bodies and rays pass through it; <see cref="CameraClearance"/> treats it as
/// solid. Center and size are in the object's local space.
/// </summary>
public sealed class ViewBlocker : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal int Slot = -1;

    protected internal override void OnEnabled() => CameraClearance.Blockers(Engine).Add(this);
    protected internal override void OnDisabled() => CameraClearance.Blockers(Engine).Remove(this);

    public Obb WorldBox
    {
        get
        {
            var m = Transform.LocalToWorld;
            var ax = new Vector3(m.M11, m.M12, m.M13);
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33);
            float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
            return new Obb(Vector3.Transform(Center, m),
                new Vector3(MathF.Abs(Size.X) * 0.5f * lx, MathF.Abs(Size.Y) * 0.5f * ly, MathF.Abs(Size.Z) * 0.5f * lz),
                lx > 1e-9f ? ax / lx : Vector3.UnitX, ly > 1e-9f ? ay / ly : Vector3.UnitY, lz > 1e-9f ? az / lz : Vector3.UnitZ);
        }
    }
}

/// <summary>The view blockers of one engine.</summary>
public sealed class ViewBlockerList
{
    private readonly List<ViewBlocker> _items = new();
    public int Count => _items.Count;
    public ViewBlocker this[int i] => _items[i];

    internal void Add(ViewBlocker b) => SlotLists.Add(_items, b, ref b.Slot);
    internal void Remove(ViewBlocker b) => SlotLists.Remove(_items, ref b.Slot, static (x, s) => x.Slot = s);
}

/// <summary>
/// Keeps a camera from looking out of the inside of things: it stops short of what stands between
/// the point it looks from (the driver, the walker's body) and where it would like to be, and it
/// is pushed out of anything it still stands in. "Things" are the solid colliders and the
/// <see cref="ViewBlocker"/>s not under the ignored object (the followed vehicle, the walker).
/// </summary>
public static class CameraClearance
{
    /// <summary>How far a camera keeps from any surface, m: its near plane's corners stay outside.</summary>
    public const float Margin = 0.2f;

    public static ViewBlockerList Blockers(Engine engine) => engine.Services.Get(static _ => new ViewBlockerList());

    /// <summary>
    /// The point on the way from <paramref name="pivot"/> to <paramref name="wanted"/> where a
    /// camera <paramref name="margin"/> wide first meets something; <paramref name="wanted"/> when
    /// the way is clear. Things the pivot already stands in do not stop it (the push-out deals with
    /// them); with <paramref name="solidOnly"/> only solid colliders do (a tree's leaves may stand
    /// between a camera and what it looks at, never round the camera).
    /// </summary>
    public static Vector3 PullIn(Engine engine, Vector3 pivot, Vector3 wanted, SceneObject? ignore, float margin = Margin,
        bool solidOnly = false)
    {
        var d = wanted - pivot;
        float len = d.Length();
        if (len < 1e-5f) return wanted;
        var dir = d / len;
        float best = len;
        var lo = Vector3.Min(pivot, wanted) - new Vector3(margin);
        var hi = Vector3.Max(pivot, wanted) + new Vector3(margin);
        var colliders = engine.Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || !Near(c, lo, hi) || Under(c.Object, ignore)) continue;
            best = MathF.Min(best, Cast(c.CurrentBox, pivot, dir, best, margin));
        }
        var blockers = Blockers(engine);
        for (int i = 0; i < blockers.Count && !solidOnly; i++)
        {
            var b = blockers[i];
            if (Under(b.Object, ignore)) continue;
            best = MathF.Min(best, Cast(b.WorldBox, pivot, dir, best, margin));
        }
        return pivot + dir * best;
    }

    /// <summary>
    /// Moves a camera <paramref name="margin"/> wide out of every thing it overlaps, along the
    /// shortest way out of each (its surface's normal); returns the point unchanged when it is clear.
    /// </summary>
    public static Vector3 PushOut(Engine engine, Vector3 point, SceneObject? ignore, float margin = Margin)
    {
        var colliders = engine.Physics.Colliders;
        var blockers = Blockers(engine);
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            var lo = point - new Vector3(margin);
            var hi = point + new Vector3(margin);
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.IsTrigger || !Near(c, lo, hi) || Under(c.Object, ignore)) continue;
                moved |= Out(c.CurrentBox, ref point, margin);
            }
            for (int i = 0; i < blockers.Count; i++)
            {
                var b = blockers[i];
                if (!Under(b.Object, ignore)) moved |= Out(b.WorldBox, ref point, margin);
            }
            if (!moved) break;
        }
        return point;
    }

    /// <summary>How far a box may have moved since the physics step last worked it out, m (a car at speed over one step, with room to spare).</summary>
    private const float Slack = 1.5f;

    /// <summary>
    /// Whether the collider, as of the last physics step, lies within <see cref="Slack"/> of the
    /// world box from <paramref name="lo"/> to <paramref name="hi"/>: a cheap first look, so the
    /// exact box is worked out only for the few nearby.
    /// </summary>
    private static bool Near(BoxCollider c, Vector3 lo, Vector3 hi)
    {
        var b = c.CachedBox;
        // Not yet seen by a physics step: look at it exactly.
        if (b.AxisX == Vector3.Zero) return true;
        var h = c.CachedAabbHalf + new Vector3(Slack);
        var p = b.Center;
        return p.X + h.X >= lo.X && p.X - h.X <= hi.X && p.Y + h.Y >= lo.Y && p.Y - h.Y <= hi.Y
               && p.Z + h.Z >= lo.Z && p.Z - h.Z <= hi.Z;
    }

    /// <summary>Whether nothing solid (but what is under <paramref name="ignore"/>) stands on the line between the two points.</summary>
    public static bool Sees(Engine engine, Vector3 from, Vector3 to, SceneObject? ignore)
        => Vector3.DistanceSquared(PullIn(engine, to, from, ignore, 0.02f, solidOnly: true), from) < 1e-4f;

    /// <summary><see cref="PullIn"/> then <see cref="PushOut"/>: where a camera that wants to be at <paramref name="wanted"/> may stand.</summary>
    public static Vector3 Place(Engine engine, Vector3 pivot, Vector3 wanted, SceneObject? ignore, float margin = Margin)
        => PushOut(engine, PullIn(engine, pivot, wanted, ignore, margin), ignore, margin);

    private static bool Under(SceneObject o, SceneObject? root)
    {
        if (root == null) return false;
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>How far a ball of radius <paramref name="r"/> travels along the ray before it meets the box; <paramref name="max"/> when it does not, or when it starts inside.</summary>
    private static float Cast(in Obb box, Vector3 origin, Vector3 dir, float max, float r)
    {
        var grown = new Obb(box.Center, box.Half + new Vector3(r), box.AxisX, box.AxisY, box.AxisZ);
        if (grown.Contains(origin)) return max;
        var t = grown.Raycast(origin, dir, max);
        return t is float f ? f : max;
    }

    /// <summary>Pushes a ball of radius <paramref name="r"/> out of the box through its nearest face.</summary>
    private static bool Out(in Obb box, ref Vector3 point, float r)
    {
        var d = point - box.Center;
        float bestDepth = float.MaxValue;
        Vector3 bestAxis = default;
        float bestSign = 1;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float along = Vector3.Dot(d, axis);
            float depth = box.HalfOf(i) + r - MathF.Abs(along);
            if (depth <= 0) return false;
            if (depth < bestDepth) { bestDepth = depth; bestAxis = axis; bestSign = along >= 0 ? 1 : -1; }
        }
        point += bestAxis * (bestSign * (bestDepth + 1e-3f));
        return true;
    }
}
