using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Kits.Effects;

/// <summary>
/// The small dark marks bullets leave on solid things: a fixed number of them, made once, each
/// stuck to what it struck (so a mark on a car drives off with it, and goes when the car is
/// hidden or taken away). A mark stays dark for <see cref="Stays"/> seconds of game time, then
/// fades out over <see cref="Fades"/>; when all are in use the oldest is taken for the next.
/// Nothing is made while marks come and go: a mark stays under the pool and follows what it is
/// on at the end of each frame, instead of joining that thing's children.
/// </summary>
public sealed class BulletHoles : Component
{
    private static readonly Lazy<Picture> HolePicture = new(PaintHole);

    /// <summary>How many marks there are at most.</summary>
    public const int Count = 24;
    /// <summary>How wide a mark is with its chipped ring, in metres (a little smaller on metal), so it reads from across the apron.</summary>
    public const float Size = 0.11f;
    /// <summary>How far a mark stands off the face it is on, so it never fights the face for the same depth.</summary>
    public const float Lift = 0.004f;

    public float Stays = 20f, Fades = 6f;

    private readonly ShapeRenderer?[] _marks = new ShapeRenderer?[Count];
    private readonly float[] _age = new float[Count];
    // What each mark is on, where on it (in its own frame), and that thing's pose the mark last followed.
    private readonly Transform?[] _on = new Transform?[Count];
    private readonly Vector3[] _onPoint = new Vector3[Count];
    private readonly Quaternion[] _onTurn = new Quaternion[Count];
    private readonly int[] _onVersion = new int[Count], _markVersion = new int[Count];
    private int _next;

    /// <summary>The marks made so far (inactive ones are free).</summary>
    public IReadOnlyList<ShapeRenderer?> Marks => _marks;

    /// <summary>Marks showing now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (var m in _marks) if (m != null && !m.IsDestroyed && m.Object.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>A pool of marks under <paramref name="parent"/> (which must stay active while marks should fade).</summary>
    public static BulletHoles Build(SceneObject parent, string name = "BulletHoles")
    {
        var holes = new SceneObject(name, parent).AddComponent<BulletHoles>();
        for (int i = 0; i < Count; i++) holes._marks[i] = holes.Make(i);
        return holes;
    }

    private ShapeRenderer Make(int i) =>
        FlatMark.Make(new SceneObject($"Hole{i}", Object), HolePicture.Value, Size);

    /// <summary>Leaves a mark at <paramref name="point"/> on a face turned to <paramref name="normal"/> of <paramref name="on"/> (it moves with it).</summary>
    public ShapeRenderer Leave(Transform on, Vector3 point, Vector3 normal, bool metal = false)
    {
        int i = _next;
        _next = (_next + 1) % Count;
        var mark = _marks[i];
        // A mark torn down (with the pool's own object) is made again.
        if (mark == null || mark.IsDestroyed) mark = _marks[i] = Make(i);
        var o = mark.Object;
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var at = point + n * Lift;
        // The plane faces +Y: turn +Y onto the face's normal, and about it by a little each time, so marks differ.
        var turn = Quaternion.CreateFromAxisAngle(n, i * 2.4f) * Turn(Vector3.UnitY, n);
        _on[i] = on;
        _onPoint[i] = Matrix4x4.Invert(on.LocalToWorld, out var toOn) ? Vector3.Transform(at, toOn) : Vector3.Zero;
        _onTurn[i] = Quaternion.Inverse(on.Rotation) * turn;
        Place(i, at, turn);
        float s = metal ? 0.8f : 1f;
        mark.Size = new Vector3(Size * s, 1f, Size * s);
        mark.Color = Color.White.WithAlpha(FlatMark.Alpha);
        _age[i] = 0f;
        o.SetActive(true);
        return mark;
    }

    /// <summary>The shortest turn taking unit vector <paramref name="from"/> onto unit vector <paramref name="to"/>.</summary>
    private static Quaternion Turn(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    protected internal override void OnFrame()
    {
        float dt = Time.FrameDelta;
        if (dt <= 0f) return;
        for (int i = 0; i < Count; i++)
        {
            var mark = _marks[i];
            if (mark == null || mark.IsDestroyed || !mark.Object.ActiveSelf) continue;
            _age[i] += dt;
            float past = _age[i] - Stays;
            if (past <= 0f) continue;
            if (past >= Fades) { mark.Object.SetActive(false); continue; }
            mark.Color = Color.White.WithAlpha(FlatMark.Alpha * (1f - past / Fades));
        }
    }

    // After the frame's moves: each mark goes where what it is on went, and goes away with it.
    protected internal override void OnLateFrame()
    {
        for (int i = 0; i < Count; i++)
        {
            var on = _on[i];
            var mark = _marks[i];
            if (on == null || mark == null || mark.IsDestroyed || !mark.Object.ActiveSelf) continue;
            if (Gone(on.Object))
            {
                _on[i] = null;
                mark.Object.SetActive(false);
                continue;
            }
            // Neither the thing nor the pool (the mark's own parents) moved since: it stands where it should.
            if (on.WorldVersion == _onVersion[i] && mark.Transform.WorldVersion == _markVersion[i]) continue;
            Place(i, Vector3.Transform(_onPoint[i], on.LocalToWorld), on.Rotation * _onTurn[i]);
        }
    }

    // Hidden, or to be destroyed at the end of this frame (before it is drawn).
    private static bool Gone(SceneObject on)
    {
        if (!on.ActiveInHierarchy) return true;
        for (var o = on; o != null; o = o.Parent) if (o.DestroyQueued) return true;
        return false;
    }

    private void Place(int i, Vector3 at, Quaternion turn)
    {
        var t = _marks[i]!.Transform;
        t.Position = at;
        t.Rotation = turn;
        // Both matrices worked out now, so the next move of either shows in its count.
        _ = t.LocalToWorld;
        _ = _on[i]!.LocalToWorld;
        _markVersion[i] = t.WorldVersion;
        _onVersion[i] = _on[i]!.WorldVersion;
    }

    /// <summary>A bullet's hole: dark in the middle, a torn grey ring, soft at the edge.</summary>
    private static Picture PaintHole() => new Picture("BulletHole", 32, 32).Paint((u, v) =>
    {
        float dx = u * 2f - 1f, dy = v * 2f - 1f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Atan2(dy, dx);
        float rim = 0.82f + 0.1f * MathF.Sin(angle * 5f + 0.7f) + 0.06f * MathF.Sin(angle * 11f);
        if (r >= rim) return new Color(0, 0, 0, 0);
        if (r < 0.3f) return new Color(0.03f, 0.03f, 0.03f, 1f);
        // The chipped ring round the hole: lighter, fading out toward its rim.
        float t = (r - 0.3f) / (rim - 0.3f);
        float shade = 0.12f + 0.18f * t;
        return new Color(shade, shade * 0.96f, shade * 0.9f, 0.95f * (1f - t * t));
    });
}
