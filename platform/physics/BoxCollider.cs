using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Physics;

/// <summary>
/// An oriented box on its object: solid (blocks bodies and rays) or a trigger zone (reports
/// enter / stay / exit of bodies). Center and size are in the object's local space.
/// </summary>
public class BoxCollider : Component
{
    private Vector3 _center, _size = Vector3.One;
    private bool _isTrigger;

    public Vector3 Center { get => _center; set { _center = value; Moved(); } }
    public Vector3 Size { get => _size; set { _size = value; Moved(); } }
    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; Moved(); } }
    internal int Id;

    // A collider set up before it is on an object is not in any world yet.
    private void Moved()
    {
        ShapeVersion++;
        if (Object != null) Engine.Physics.GeometryVersion++;
    }
    internal int ShapeVersion;
    internal int Slot = -1;

    // Working state of the physics step: the world box as of the last refresh, the grid cells it
    // covers, and stamps that mark membership in the step's lists without clearing them.
    internal Obb CachedBox;
    internal int CellX0, CellZ0, CellX1, CellZ1;
    internal byte GridState;   // 0 not in the grid, 1 in its cells, 2 in the list of large boxes
    internal long OwnerMark, QueryMark, MovingStep;
    internal int MovingIndex;
    // The transform's world count and the shape's count when CachedBox was worked out, and the
    // half size of the axis-aligned box round it.
    internal int BoxWorldVersion = -1, BoxShapeVersion = -1;
    internal Vector3 CachedAabbHalf;

    /// <summary>True while <see cref="CachedBox"/> is the world box (nothing moved or reshaped it since).</summary>
    internal bool CachedBoxCurrent => BoxWorldVersion == Transform.WorldVersion && BoxShapeVersion == ShapeVersion;

    /// <summary>The world box, taken from the last physics step's working when it still holds.</summary>
    internal Obb CurrentBox => CachedBoxCurrent ? CachedBox : WorldBox;

    /// <summary>The body this collider moves with: on its object or a parent.</summary>
    public Body? AttachedBody
    {
        get
        {
            // Looked up again only when the scenes' shape changed (a body added, destroyed, reparented).
            int version = Engine.Lifecycle.StructureVersion;
            if (version != _bodyVersion)
            {
                _body = Object.GetComponentInParent<Body>();
                _bodyVersion = version;
            }
            return _body;
        }
    }
    private Body? _body;
    private int _bodyVersion = -1;

    protected internal override void OnEnabled() => Engine.Physics.Add(this);
    protected internal override void OnDisabled() => Engine.Physics.Remove(this);

    /// <summary>World-space centre, half extents along its axes, and the axes.</summary>
    public Obb WorldBox
    {
        get
        {
            var m = Transform.LocalToWorld;
            var c = Vector3.Transform(Center, m);
            var ax = new Vector3(m.M11, m.M12, m.M13);
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33);
            float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
            return new Obb(c,
                new Vector3(MathF.Abs(Size.X) * 0.5f * lx, MathF.Abs(Size.Y) * 0.5f * ly, MathF.Abs(Size.Z) * 0.5f * lz),
                lx > 1e-9f ? ax / lx : Vector3.UnitX, ly > 1e-9f ? ay / ly : Vector3.UnitY, lz > 1e-9f ? az / lz : Vector3.UnitZ);
        }
    }

    public bool Contains(Vector3 worldPoint) => WorldBox.Contains(worldPoint);
}

/// <summary>An oriented box in world space.</summary>
public readonly struct Obb
{
    public readonly Vector3 Center, Half, AxisX, AxisY, AxisZ;

    public Obb(Vector3 center, Vector3 half, Vector3 ax, Vector3 ay, Vector3 az)
    { Center = center; Half = half; AxisX = ax; AxisY = ay; AxisZ = az; }

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    public bool Contains(Vector3 p)
    {
        var d = p - Center;
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= Half.X + 1e-5f
               && MathF.Abs(Vector3.Dot(d, AxisY)) <= Half.Y + 1e-5f
               && MathF.Abs(Vector3.Dot(d, AxisZ)) <= Half.Z + 1e-5f;
    }

    /// <summary>The outward normal of the face nearest to <paramref name="p"/> (a point on or near the box's surface).</summary>
    public Vector3 FaceNormal(Vector3 p)
    {
        var d = p - Center;
        int best = 0;
        float bestRatio = -1f, sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float along = Vector3.Dot(d, Axis(i));
            float h = HalfOf(i);
            float ratio = h > 1e-6f ? MathF.Abs(along) / h : 0f;
            if (ratio > bestRatio) { bestRatio = ratio; best = i; sign = along < 0 ? -1f : 1f; }
        }
        return Axis(best) * sign;
    }

    /// <summary>Half extents of the world-aligned box around this one.</summary>
    public Vector3 AabbHalf => new(
        MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisY.X) * Half.Y + MathF.Abs(AxisZ.X) * Half.Z,
        MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisY.Y) * Half.Y + MathF.Abs(AxisZ.Y) * Half.Z,
        MathF.Abs(AxisX.Z) * Half.X + MathF.Abs(AxisY.Z) * Half.Y + MathF.Abs(AxisZ.Z) * Half.Z);

    private float Radius(Vector3 axis)
        => MathF.Abs(Vector3.Dot(AxisX, axis)) * Half.X + MathF.Abs(Vector3.Dot(AxisY, axis)) * Half.Y
           + MathF.Abs(Vector3.Dot(AxisZ, axis)) * Half.Z;

    /// <summary>Separating-axis test. On overlap, <paramref name="push"/> moves this box out of the other along the least penetration.</summary>
    public bool Overlaps(in Obb other, out Vector3 push)
    {
        push = Vector3.Zero;
        var d = other.Center - Center;
        float best = float.MaxValue;
        Vector3 bestAxis = Vector3.Zero;
        for (int k = 0; k < 15; k++)
        {
            Vector3 axis;
            if (k < 3) axis = Axis(k);
            else if (k < 6) axis = other.Axis(k - 3);
            else
            {
                int i = (k - 6) / 3, j = (k - 6) % 3;
                axis = Vector3.Cross(Axis(i), other.Axis(j));
                float len = axis.Length();
                if (len < 1e-5f) continue;
                axis /= len;
            }
            float dist = Vector3.Dot(d, axis);
            float overlap = Radius(axis) + other.Radius(axis) - MathF.Abs(dist);
            if (overlap < 0) return false;
            if (overlap < best)
            {
                best = overlap;
                bestAxis = dist > 0 ? -axis : axis;
            }
        }
        push = bestAxis * best;
        return true;
    }

    /// <summary>Distance along the ray to the box surface, or null (a ray starting inside hits at 0).</summary>
    public float? Raycast(Vector3 origin, Vector3 dir, float maxDistance)
    {
        float tmin = 0, tmax = maxDistance;
        var p = Center - origin;
        for (int i = 0; i < 3; i++)
        {
            var a = Axis(i);
            float e = Vector3.Dot(a, p), f = Vector3.Dot(a, dir), h = HalfOf(i);
            if (MathF.Abs(f) > 1e-9f)
            {
                float t1 = (e + h) / f, t2 = (e - h) / f;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > tmin) tmin = t1;
                if (t2 < tmax) tmax = t2;
                if (tmin > tmax) return null;
            }
            else if (-e - h > 0 || -e + h < 0) return null;
        }
        return tmin;
    }
}
