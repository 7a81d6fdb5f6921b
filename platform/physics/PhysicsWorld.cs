using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Box colliders and bodies of the loaded scenes. Each physics step moves the bodies, pushes
/// their solid boxes out of other solid boxes, then reports trigger enter / stay / exit.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<Body> _bodies = new();
    private readonly Dictionary<long, long> _pairs = new();
    private readonly List<long> _ended = new();
    private readonly List<BoxCollider> _moving = new();
    private readonly List<BoxCollider> _triggers = new();
    private long _step;
    private int _nextId = 1;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public IReadOnlyList<BoxCollider> Colliders => _colliders;
    public IReadOnlyList<Body> Bodies => _bodies;

    internal PhysicsWorld(Engine engine) { _engine = engine; }

    internal void Add(BoxCollider c)
    {
        if (c.Slot >= 0) return;
        if (c.Id == 0) c.Id = _nextId++;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(BoxCollider c)
    {
        if (c.Slot < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Slot] = moved;
        moved.Slot = c.Slot;
        _colliders.RemoveAt(last);
        c.Slot = -1;
    }

    internal void Add(Body b)
    {
        if (b.Slot >= 0) return;
        b.Slot = _bodies.Count;
        _bodies.Add(b);
    }

    internal void Remove(Body b)
    {
        if (b.Slot < 0) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.Slot] = moved;
        moved.Slot = b.Slot;
        _bodies.RemoveAt(last);
        b.Slot = -1;
    }

    internal void Step(float dt)
    {
        _step++;
        Integrate(dt);
        Triggers();
    }

    private void Integrate(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic) continue;
            var v = b.Velocity;
            if (b.UseGravity) v += Gravity * dt;
            if (b.LinearDrag > 0) v *= 1f / (1f + b.LinearDrag * dt);
            b.Velocity = v;
            var t = b.Transform;
            if (v != Vector3.Zero) t.Position += v * dt;
            if (b.YawRate != 0) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.YawRate * dt * MathF.PI / 180f) * t.Rotation;
            if (b.UseGravity)
            {
                var p = t.Position;
                b.Grounded = p.Y <= b.GroundHeight + 1e-4f;
                if (b.Grounded) { t.Position = p with { Y = b.GroundHeight }; b.Velocity = b.Velocity with { Y = MathF.Max(0, b.Velocity.Y) }; }
            }
            ResolveSolid(b);
        }
    }

    /// <summary>Pushes the body's solid boxes out of every other solid box; removes the velocity into the contact.</summary>
    public void ResolveSolid(Body b)
    {
        var own = b.Object;
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var mine = _colliders[i];
                if (mine.IsTrigger || !IsPartOf(mine.Object, own)) continue;
                var box = mine.WorldBox;
                for (int j = 0; j < _colliders.Count; j++)
                {
                    var other = _colliders[j];
                    if (other.IsTrigger || other == mine || IsPartOf(other.Object, own)) continue;
                    var ob = other.WorldBox;
                    if (!AabbOverlap(box, ob)) continue;
                    if (!box.Overlaps(ob, out var push)) continue;
                    if (push.LengthSquared() < 1e-10f) continue;
                    b.Transform.Position += push;
                    var n = Vector3.Normalize(push);
                    float into = Vector3.Dot(b.Velocity, n);
                    if (into < 0) b.Velocity -= n * into;
                    box = mine.WorldBox;
                    moved = true;
                }
            }
            if (!moved) break;
        }
    }

    /// <summary>How far a box placed at <paramref name="box"/> must move to leave every solid box not under <paramref name="ignore"/>.</summary>
    public Vector3 Depenetrate(Obb box, SceneObject? ignore)
    {
        var total = Vector3.Zero;
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int j = 0; j < _colliders.Count; j++)
            {
                var other = _colliders[j];
                if (other.IsTrigger || (ignore != null && IsPartOf(other.Object, ignore))) continue;
                var ob = other.WorldBox;
                if (!AabbOverlap(box, ob) || !box.Overlaps(ob, out var push)) continue;
                total += push;
                box = new Obb(box.Center + push, box.Half, box.AxisX, box.AxisY, box.AxisZ);
                moved = true;
            }
            if (!moved) break;
        }
        return total;
    }

    private static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static bool AabbOverlap(in Obb a, in Obb b)
    {
        var ha = a.AabbHalf; var hb = b.AabbHalf; var d = a.Center - b.Center;
        return MathF.Abs(d.X) <= ha.X + hb.X && MathF.Abs(d.Y) <= ha.Y + hb.Y && MathF.Abs(d.Z) <= ha.Z + hb.Z;
    }

    private void Triggers()
    {
        _moving.Clear();
        _triggers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger) _triggers.Add(c);
            if (c.AttachedBody != null) _moving.Add(c);
        }
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            if (trig.Slot < 0) continue;
            var tb = trig.WorldBox;
            bool trigMoves = trig.AttachedBody != null;
            var candidates = trigMoves ? _colliders : _moving;
            for (int k = 0; k < candidates.Count; k++)
            {
                var other = candidates[k];
                if (other == trig || other.Slot < 0 || trig.Slot < 0) continue;
                if (other.Object == trig.Object) continue;
                var ob = other.WorldBox;
                if (!AabbOverlap(tb, ob) || !tb.Overlaps(ob, out _)) continue;
                long key = ((long)trig.Id << 32) | (uint)other.Id;
                bool known = _pairs.ContainsKey(key);
                _pairs[key] = _step;
                Send(trig, other, known ? 1 : 0);
            }
        }
        _ended.Clear();
        foreach (var (key, stamp) in _pairs) if (stamp != _step) _ended.Add(key);
        for (int i = 0; i < _ended.Count; i++)
        {
            var key = _ended[i];
            _pairs.Remove(key);
            var trig = FindById((int)(key >> 32));
            var other = FindById((int)(key & 0xffffffff));
            // A pair whose collider was disabled or destroyed ends without an exit event.
            if (trig != null && other != null) Send(trig, other, 2);
        }
    }

    private BoxCollider? FindById(int id)
    {
        for (int i = 0; i < _colliders.Count; i++) if (_colliders[i].Id == id) return _colliders[i];
        return null;
    }

    private void Send(BoxCollider trigger, BoxCollider other, int kind)
    {
        var life = _engine.Lifecycle;
        life.SendTrigger(trigger.Object, other, kind);
        var tBody = trigger.AttachedBody;
        if (tBody != null && tBody.Object != trigger.Object) life.SendTrigger(tBody.Object, other, kind);
        life.SendTrigger(other.Object, trigger, kind);
        var oBody = other.AttachedBody;
        if (oBody != null && oBody.Object != other.Object) life.SendTrigger(oBody.Object, trigger, kind);
    }

    /// <summary>Nearest collider hit by the ray (solid ones, and triggers when asked).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit,
        bool includeTriggers = false, SceneObject? ignore = null)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        float best = float.MaxValue;
        BoxCollider? bestC = null;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger && !includeTriggers) continue;
            if (ignore != null && IsPartOf(c.Object, ignore)) continue;
            var d = c.WorldBox.Raycast(origin, dir, maxDistance);
            if (d is float f && f < best) { best = f; bestC = c; }
        }
        if (bestC == null) return false;
        hit = new RayHit(bestC, origin + dir * best, best);
        return true;
    }

    /// <summary>Colliders overlapping the box, appended to <paramref name="results"/>.</summary>
    public int OverlapBox(Obb box, List<BoxCollider> results, bool includeTriggers = false)
    {
        int n = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger && !includeTriggers) continue;
            var ob = c.WorldBox;
            if (!AabbOverlap(box, ob) || !box.Overlaps(ob, out _)) continue;
            results.Add(c); n++;
        }
        return n;
    }
}
