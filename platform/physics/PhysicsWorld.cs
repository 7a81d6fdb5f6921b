using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Physics;

/// <summary>
/// Box colliders and bodies of the loaded scenes. Each physics step moves the bodies, pushes
/// their solid boxes out of other solid boxes, then reports trigger enter / stay / exit.
/// Within a step the world boxes are worked out once and kept in a grid over the ground plane,
/// so a body or a trigger zone only looks at the boxes near it; the results (and the order in
/// which pushes and events happen) are those of testing every pair in world order.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;

    /// <summary>
    /// Counts changes to where things are in this engine: transform writes, reparenting, collider
    /// shapes and the set of colliders. The trigger pass compares it before and after running game
    /// code to know whether the boxes it worked out are still current.
    /// </summary>
    internal long GeometryVersion;
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<Body> _bodies = new();
    private readonly Dictionary<long, long> _pairs = new(256);
    private readonly List<long> _ended = new(64);
    private readonly List<BoxCollider> _moving = new(64);
    private readonly List<BoxCollider> _triggers = new(64);
    private readonly Dictionary<int, BoxCollider> _byId = new();
    private long _step;
    private int _nextId = 1;

    // Grid of world boxes over the ground plane (X and Z), rebuilt as boxes move.
    private const float CellSize = 4f;
    private const int MaxCellsPerBox = 256;
    private const double CellSlack = 1e-3;
    private const double GridLimit = 1e7;
    private readonly Dictionary<long, List<BoxCollider>> _cells = new();
    private readonly Stack<List<BoxCollider>> _freeCells = new();
    private const int CellsReservedPerBody = 24;
    private int _reservedFor;
    private readonly List<BoxCollider> _large = new();
    private BoxCollider[] _cand = new BoxCollider[64];
    private int[] _candKeys = new int[64];
    private int _candCount;
    private long _ownerMark, _queryMark;
    // Counts colliders and bodies coming into and leaving the world; with the structure count, it says when the owners were listed.
    private int _members, _ownersMembers = -1, _ownersStructure = -1;

    private enum QueryMode { Solid, Any, Moving }

    /// <summary>
    /// Steps the plain way instead: every pair tested, every box worked out afresh each time. Far
    /// slower; kept as the reference the tests hold the grid step to.
    /// </summary>
    internal bool CompareEveryPair { get; set; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public IReadOnlyList<BoxCollider> Colliders => _colliders;
    public IReadOnlyList<Body> Bodies => _bodies;

    internal PhysicsWorld(Engine engine) { _engine = engine; }

    internal void Add(BoxCollider c)
    {
        if (!SlotLists.Add(_colliders, c, ref c.Slot)) return;
        if (c.Id == 0) c.Id = _nextId++;
        _members++;
        _byId[c.Id] = c;
        GeometryVersion++;
    }

    internal void Remove(BoxCollider c)
    {
        if (!SlotLists.Remove(_colliders, ref c.Slot, static (x, s) => x.Slot = s)) return;
        _members++;
        _byId.Remove(c.Id);
        GridRemove(c);
        GeometryVersion++;
    }

    internal void Add(Body b)
    {
        if (!SlotLists.Add(_bodies, b, ref b.Slot)) return;
        _members++;
    }

    internal void Remove(Body b)
    {
        if (!SlotLists.Remove(_bodies, ref b.Slot, static (x, s) => x.Slot = s)) return;
        b.Owned.Clear();
        _members++;
    }

    /// <summary>
    /// Files a newly loaded scene's boxes in the grid and tops up the spare cells, so its first
    /// physics step during play makes no garbage (the grid is kept up from there on).
    /// </summary>
    internal void FileScene()
    {
        if (CompareEveryPair) return;
        Snapshot();
        ReserveCells();
    }

    internal void Step(float dt)
    {
        _step++;
        if (CompareEveryPair)
        {
            Integrate(dt, everyPair: true);
            ListTriggers();
            TriggersEveryPair();
        }
        else
        {
            Snapshot();
            // After the boxes are filed, so the still ones do not use up the spares for the moving ones.
            ReserveCells();
            Integrate(dt, everyPair: false);
            ListTriggers();
            TriggersFromGrid();
        }
        EndPairs();
    }

    /// <summary>
    /// Keeps spare cell lists for the boxes that move, so moving on to new ground takes a list from
    /// the pool instead of making one, and room for them in the grid: topped up when more bodies
    /// than ever before are in the world.
    /// </summary>
    private void ReserveCells()
    {
        if (_bodies.Count <= _reservedFor) return;
        _reservedFor = _bodies.Count;
        int wanted = Math.Min(4096, _bodies.Count * CellsReservedPerBody);
        while (_freeCells.Count < wanted) _freeCells.Push(new List<BoxCollider>(8));
        // The grid has room for every spare cell too, and the pool for every cell given back:
        // filing a box or emptying a cell must not grow either.
        _cells.EnsureCapacity(_cells.Count + _freeCells.Count);
        _freeCells.EnsureCapacity(_cells.Count + _freeCells.Count);
    }

    /// <summary>Works out every world box, files it in the grid, and lists each body's colliders.</summary>
    private void Snapshot()
    {
        // Which body owns which collider changes only with the scenes' shape or the world's members.
        bool owners = _bodies.Count > 0 && (_ownersStructure != _engine.Lifecycle.StructureVersion || _ownersMembers != _members);
        _ownersStructure = _engine.Lifecycle.StructureVersion;
        _ownersMembers = _members;
        if (owners) for (int i = 0; i < _bodies.Count; i++) _bodies[i].Owned.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            Refresh(c);
            if (!owners) continue;
            for (var o = c.Object; o != null; o = o.Parent)
            {
                var comps = o.Components;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is Body b && b.Slot >= 0) b.Owned.Add(c);
            }
        }
    }

    private void RefreshAll()
    {
        for (int i = 0; i < _colliders.Count; i++) Refresh(_colliders[i]);
    }

    private void RefreshOwned(Body b)
    {
        var owned = b.Owned;
        for (int i = 0; i < owned.Count; i++) Refresh(owned[i]);
    }

    private void Refresh(BoxCollider c)
    {
        // Not moved, reshaped or taken out of the grid since its box was last worked out: the box and its cells hold.
        var t = c.Transform;
        if (c.GridState != 0 && c.BoxWorldVersion == t.WorldVersion && c.BoxShapeVersion == c.ShapeVersion) return;
        c.CachedBox = c.WorldBox;
        c.CachedAabbHalf = c.CachedBox.AabbHalf;
        c.BoxWorldVersion = t.WorldVersion;
        c.BoxShapeVersion = c.ShapeVersion;
        GridUpdate(c);
    }

    private void Integrate(float dt, bool everyPair)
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
            if (everyPair) ResolveSolid(b);
            else
            {
                RefreshOwned(b);
                ResolveInStep(b);
            }
        }
    }

    /// <summary>
    /// <see cref="ResolveSolid"/> during a step: the same pushes in the same order, but only the
    /// boxes near the body are looked at, from the step's grid.
    /// </summary>
    private void ResolveInStep(Body b)
    {
        var owned = b.Owned;
        if (owned.Count == 0) return;
        long mark = ++_ownerMark;
        for (int i = 0; i < owned.Count; i++) owned[i].OwnerMark = mark;
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int i = 0; i < owned.Count; i++)
            {
                var mine = owned[i];
                if (mine.IsTrigger) continue;
                var box = mine.CachedBox;
                Query(box, QueryMode.Solid, mark, after: -1);
                for (int k = 0; k < _candCount; k++)
                {
                    var other = _cand[k];
                    var ob = other.CachedBox;
                    if (!AabbOverlap(box, ob)) continue;
                    if (!box.Overlaps(ob, out var push)) continue;
                    if (push.LengthSquared() < 1e-10f) continue;
                    b.Transform.Position += push;
                    var n = Vector3.Normalize(push);
                    float into = Vector3.Dot(b.Velocity, n);
                    if (into < 0) b.Velocity -= n * into;
                    RefreshOwned(b);
                    box = mine.CachedBox;
                    moved = true;
                    // The box moved: go on with the boxes after this one in world order.
                    Query(box, QueryMode.Solid, mark, after: _candKeys[k]);
                    k = -1;
                }
            }
            if (!moved) break;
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
        // Pushes move the box, never turn or grow it.
        var half = box.AabbHalf;
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int j = 0; j < _colliders.Count; j++)
            {
                var other = _colliders[j];
                if (other.IsTrigger) continue;
                Obb ob;
                if (other.CachedBoxCurrent)
                {
                    ob = other.CachedBox;
                    if (!AabbOverlap(box.Center, half, ob.Center, other.CachedAabbHalf)) continue;
                }
                else
                {
                    ob = other.WorldBox;
                    if (!AabbOverlap(box.Center, half, ob.Center, ob.AabbHalf)) continue;
                }
                if ((ignore != null && IsPartOf(other.Object, ignore)) || !box.Overlaps(ob, out var push)) continue;
                total += push;
                box = new Obb(box.Center + push, box.Half, box.AxisX, box.AxisY, box.AxisZ);
                moved = true;
            }
            if (!moved) break;
        }
        return total;
    }

    /// <summary>The collider's world box: the one the last step worked out while the collider has not moved or changed since.</summary>
    private static Obb BoxNow(BoxCollider c) => c.CurrentBox;

    private static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static bool AabbOverlap(Vector3 ca, Vector3 ha, Vector3 cb, Vector3 hb)
    {
        var d = ca - cb;
        return MathF.Abs(d.X) <= ha.X + hb.X && MathF.Abs(d.Y) <= ha.Y + hb.Y && MathF.Abs(d.Z) <= ha.Z + hb.Z;
    }

    private static bool AabbOverlap(in Obb a, in Obb b)
    {
        var ha = a.AabbHalf; var hb = b.AabbHalf; var d = a.Center - b.Center;
        return MathF.Abs(d.X) <= ha.X + hb.X && MathF.Abs(d.Y) <= ha.Y + hb.Y && MathF.Abs(d.Z) <= ha.Z + hb.Z;
    }

    /// <summary>The step's trigger zones, and the colliders that move with a body.</summary>
    private void ListTriggers()
    {
        _moving.Clear();
        _triggers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger) _triggers.Add(c);
            if (c.AttachedBody != null)
            {
                c.MovingStep = _step;
                c.MovingIndex = _moving.Count;
                _moving.Add(c);
            }
        }
    }

    /// <summary>
    /// A trigger zone that moves is tested against every collider, a still one against the
    /// colliders that move, in world order. Trigger events run game code, which may move or
    /// switch off colliders: when it did, the boxes are worked out again before going on.
    /// </summary>
    private void TriggersFromGrid()
    {
        long version = GeometryVersion;
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            if (trig.Slot < 0) continue;
            var tb = trig.CachedBox;
            var mode = trig.AttachedBody != null ? QueryMode.Any : QueryMode.Moving;
            Query(tb, mode, 0, after: -1);
            for (int k = 0; k < _candCount; k++)
            {
                var other = _cand[k];
                if (other == trig || other.Slot < 0 || trig.Slot < 0) continue;
                if (other.Object == trig.Object) continue;
                var ob = other.CachedBox;
                if (!AabbOverlap(tb, ob) || !tb.Overlaps(ob, out _)) continue;
                int position = _candKeys[k];
                Touch(trig, other);
                if (GeometryVersion != version)
                {
                    RefreshAll();
                    version = GeometryVersion;
                    Query(tb, mode, 0, after: position);
                    k = -1;
                }
            }
        }
    }

    private void TriggersEveryPair()
    {
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            if (trig.Slot < 0) continue;
            var tb = trig.WorldBox;
            var candidates = trig.AttachedBody != null ? _colliders : _moving;
            for (int k = 0; k < candidates.Count; k++)
            {
                var other = candidates[k];
                if (other == trig || other.Slot < 0 || trig.Slot < 0) continue;
                if (other.Object == trig.Object) continue;
                var ob = other.WorldBox;
                if (!AabbOverlap(tb, ob) || !tb.Overlaps(ob, out _)) continue;
                Touch(trig, other);
            }
        }
    }

    /// <summary>A trigger and a collider overlap this step: enter the first time, stay after.</summary>
    private void Touch(BoxCollider trig, BoxCollider other)
    {
        long key = ((long)trig.Id << 32) | (uint)other.Id;
        bool known = _pairs.ContainsKey(key);
        _pairs[key] = _step;
        Send(trig, other, known ? TriggerEvent.Stay : TriggerEvent.Enter);
    }

    private void EndPairs()
    {
        _ended.Clear();
        foreach (var (key, stamp) in _pairs) if (stamp != _step) _ended.Add(key);
        for (int i = 0; i < _ended.Count; i++)
        {
            var key = _ended[i];
            _pairs.Remove(key);
            var trig = FindById((int)(key >> 32));
            var other = FindById((int)(key & 0xffffffff));
            // A pair whose collider was disabled or destroyed ends without an exit event.
            if (trig != null && other != null) Send(trig, other, TriggerEvent.Exit);
        }
    }

    private BoxCollider? FindById(int id) => _byId.TryGetValue(id, out var c) ? c : null;

    // ---------- grid ----------

    /// <summary>Cells covered by a box, slightly widened so touching boxes always share a cell; false when too large or not finite.</summary>
    private static bool CellRange(in Obb box, out int x0, out int z0, out int x1, out int z1)
    {
        var h = box.AabbHalf;
        double minX = (double)box.Center.X - h.X - CellSlack, maxX = (double)box.Center.X + h.X + CellSlack;
        double minZ = (double)box.Center.Z - h.Z - CellSlack, maxZ = (double)box.Center.Z + h.Z + CellSlack;
        x0 = z0 = x1 = z1 = 0;
        if (!(minX > -GridLimit && maxX < GridLimit && minZ > -GridLimit && maxZ < GridLimit)) return false;
        x0 = (int)Math.Floor(minX / CellSize); x1 = (int)Math.Floor(maxX / CellSize);
        z0 = (int)Math.Floor(minZ / CellSize); z1 = (int)Math.Floor(maxZ / CellSize);
        return (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerBox;
    }

    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    private void GridUpdate(BoxCollider c)
    {
        if (!CellRange(c.CachedBox, out int x0, out int z0, out int x1, out int z1))
        {
            if (c.GridState == 2) return;
            GridRemove(c);
            _large.Add(c);
            c.GridState = 2;
            return;
        }
        if (c.GridState == 1 && c.CellX0 == x0 && c.CellZ0 == z0 && c.CellX1 == x1 && c.CellZ1 == z1) return;
        GridRemove(c);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var key = CellKey(x, z);
                if (!_cells.TryGetValue(key, out var list))
                    _cells[key] = list = _freeCells.Count > 0 ? _freeCells.Pop() : new List<BoxCollider>(8);
                list.Add(c);
            }
        c.CellX0 = x0; c.CellZ0 = z0; c.CellX1 = x1; c.CellZ1 = z1;
        c.GridState = 1;
    }

    private void GridRemove(BoxCollider c)
    {
        if (c.GridState == 1)
        {
            for (int x = c.CellX0; x <= c.CellX1; x++)
                for (int z = c.CellZ0; z <= c.CellZ1; z++)
                {
                    var key = CellKey(x, z);
                    if (!_cells.TryGetValue(key, out var list)) continue;
                    list.Remove(c);
                    // An emptied cell goes back to the pool, so boxes moving on to new ground reuse it.
                    if (list.Count == 0 && _cells.Remove(key)) _freeCells.Push(list);
                }
        }
        else if (c.GridState == 2) _large.Remove(c);
        c.GridState = 0;
    }

    /// <summary>
    /// Colliders whose cells meet the box's, that the mode admits, after position
    /// <paramref name="after"/> in the list the mode walks (world order, or the moving colliders
    /// of this step), sorted by that position.
    /// </summary>
    private void Query(in Obb box, QueryMode mode, long ownerMark, int after)
    {
        _candCount = 0;
        long q = ++_queryMark;
        if (!CellRange(box, out int x0, out int z0, out int x1, out int z1))
        {
            for (int i = 0; i < _colliders.Count; i++) Consider(_colliders[i], mode, ownerMark, after, q);
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(CellKey(x, z), out var list)) continue;
                    for (int i = 0; i < list.Count; i++) Consider(list[i], mode, ownerMark, after, q);
                }
            for (int i = 0; i < _large.Count; i++) Consider(_large[i], mode, ownerMark, after, q);
        }
        if (_candCount > 1) Array.Sort(_candKeys, _cand, 0, _candCount);
    }

    private void Consider(BoxCollider c, QueryMode mode, long ownerMark, int after, long q)
    {
        if (c.QueryMark == q) return;
        c.QueryMark = q;
        int key;
        switch (mode)
        {
            case QueryMode.Solid:
                if (c.IsTrigger || c.OwnerMark == ownerMark) return;
                key = c.Slot;
                break;
            case QueryMode.Moving:
                if (c.MovingStep != _step) return;
                key = c.MovingIndex;
                break;
            default:
                key = c.Slot;
                break;
        }
        if (key <= after) return;
        if (_candCount == _cand.Length)
        {
            Array.Resize(ref _cand, _cand.Length * 2);
            Array.Resize(ref _candKeys, _candKeys.Length * 2);
        }
        _cand[_candCount] = c;
        _candKeys[_candCount] = key;
        _candCount++;
    }

    private void Send(BoxCollider trigger, BoxCollider other, TriggerEvent kind)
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
            var box = BoxNow(c);
            // A box the ray meets within its length has its centre no farther than that plus the box's half diagonal.
            float reach = maxDistance + box.Half.Length() + 1e-3f;
            if ((box.Center - origin).LengthSquared() > reach * reach) continue;
            if (ignore != null && IsPartOf(c.Object, ignore)) continue;
            var d = box.Raycast(origin, dir, maxDistance);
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
            var ob = BoxNow(c);
            if (!AabbOverlap(box, ob) || !box.Overlaps(ob, out _)) continue;
            results.Add(c); n++;
        }
        return n;
    }
}
