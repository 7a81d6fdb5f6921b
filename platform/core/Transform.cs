using System.Numerics;

namespace Checkpoint.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// World axes: +X right, +Y up, forward is -Z (the renderer's convention).
/// Euler angles are in degrees, applied Z, then X, then Y (roll, pitch, yaw).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    internal readonly List<Transform> ChildList = new();

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }

    internal Transform(SceneObject owner) { Object = owner; }

    public static readonly Vector3 ForwardAxis = new(0, 0, -1);

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Moved(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Moved(); } }
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            // Scale also sizes an interface element's rectangle.
            if (Object.ScaleSizesInterface) Object.Engine.Ui.LayoutChanged();
            Moved();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set
        {
            // A pose set again unchanged (a figure sitting still) costs nothing and moves nothing.
            if (_euler is { } last && last.Angles == value && last.Made == _localRotation) return;
            _localRotation = EulerMath.FromEuler(value);
            var euler = _euler ??= Object.Engine.Lifecycle.Spares.Euler();
            euler.Angles = value;
            euler.Made = _localRotation;
            Moved();
        }
    }

    // The angles last set and the rotation they made, apart from the transform so transforms never
    // turned by angles stay small (taken from the engine's spares: no garbage during play).
    internal sealed class EulerSet { public Vector3 Angles; public Quaternion Made; }
    private EulerSet? _euler;

    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    public Transform Root
    {
        get { var t = this; while (t.Parent != null) t = t.Parent; return t; }
    }

    // The world matrix as last worked out. A change to this transform or to any above it marks
    // it and everything below it stale (a stale transform's children are always stale too), so
    // still objects keep their matrices from frame to frame and children share their parents'.
    // The matrix lives apart from the transform, so transforms nobody asks (most of a headless
    // game's) stay small; the first ask takes one of the engine's spares, made at each scene's
    // load, so asking during play (a car's collider, a control the guide looks at) makes no garbage.
    internal sealed class WorldMatrix { public Matrix4x4 Value; }
    private WorldMatrix? _world;
    private bool _worldStale = true;

    /// <summary>
    /// Counts the times the world matrix went stale: what was worked out from the matrix at one
    /// count (a collider's world box) still holds while the count is the same.
    /// </summary>
    internal int WorldVersion { get; private set; }

    /// <summary>World matrix (scale, rotate, translate, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (!_worldStale) return _world!.Value;
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
            if (Parent != null) m *= Parent.LocalToWorld;
            (_world ??= Object.Engine.Lifecycle.Spares.World()).Value = m;
            _worldStale = false;
            return m;
        }
    }

    /// <summary>This transform moved: its world matrix and those of everything below it are stale.</summary>
    private void Moved()
    {
        Object.Engine.Physics.GeometryVersion++;
        MarkStale();
    }

    private void MarkStale()
    {
        if (_worldStale) return;
        _worldStale = true;
        WorldVersion++;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) _localPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                _localPosition = Vector3.Transform(value, inv);
            }
            Moved();
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set
        {
            _localRotation = Parent == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            Moved();
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Product of the scales down the hierarchy (ignores skew).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(ForwardAxis, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees)
    {
        _localRotation = Quaternion.Normalize(_localRotation * EulerMath.FromEuler(eulerDegrees));
        Moved();
    }

    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>Reparents; with <paramref name="keepWorld"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot be parented under its own child");
        var worldPos = Position; var worldRot = Rotation; var worldScale = LossyScale;
        Moved();
        Parent?.ChildList.Remove(this);
        Object.DetachFromSceneRoot();
        Parent = parent;
        if (parent != null) { parent.ChildList.Add(this); Object.Scene = parent.Object.Scene; }
        else Object.AttachToSceneRoot();
        if (keepWorld)
        {
            Position = worldPos; Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Moved();
        Object.Engine.Lifecycle.StructureChanged();
        Object.OnHierarchyChanged();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public Transform? Find(string name) => Find(name.AsSpan());

    private Transform? Find(ReadOnlySpan<char> name)
    {
        var children = ChildList;
        for (int i = 0; i < children.Count; i++)
            if (name.SequenceEqual(children[i].Object.Name)) return children[i];
        return null;
    }

    /// <summary>Finds by a slash-separated path of child names below this transform (without allocating: it runs every frame in places).</summary>
    public Transform? FindPath(string path)
    {
        Transform? t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            t = t.Find(slash < 0 ? rest : rest[..slash]);
            if (t == null || slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public int SiblingIndex => Parent?.ChildList.IndexOf(this) ?? Object.SceneRootIndex;

    public void SetAsLastSibling()
    {
        if (Parent == null) { Object.MoveRootToEnd(); return; }
        Parent.ChildList.Remove(this); Parent.ChildList.Add(this);
        Object.Engine.Lifecycle.StructureChanged();
    }
}

public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 deg)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees in [0, 360) for the Z-X-Y order of <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector convention: m.M32 = -sin(x) for the order used above.
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    public static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 359.9995f) deg = 0;
        return deg;
    }

    /// <summary>Rotation whose forward (-Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(f, up);
        if (r.LengthSquared() < 1e-9f) r = Vector3.Cross(f, Vector3.UnitZ);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(r, f);
        // Basis rows: right = X, up = Y, back = +Z (so forward is -Z).
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, -f.X, -f.Y, -f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
