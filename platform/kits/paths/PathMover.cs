using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;

namespace Checkpoint.Platform.Kits.Paths;

/// <summary>
/// Drives its object along its current <see cref="Path"/> at <see cref="Speed"/>: from where
/// the object is to each waypoint in turn, speeding up and braking smoothly, turning to face
/// the way it goes. <see cref="StartMoving"/> raises <see cref="MovementStarted"/>; reaching
/// the last waypoint raises <see cref="MovementEnded"/>. A disabled mover holds still and goes
/// on where it stopped when it is enabled again. Runs on game time.
/// </summary>
public sealed class PathMover : Component
{
    private int _next;
    private float _speedNow;

    /// <summary>The path driven now (set it, then start).</summary>
    public WaypointPath? Path { get; set; }
    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get; set; } = 6f;
    /// <summary>Speeding up and braking in metres per second squared (0: full speed at once).</summary>
    public float Acceleration { get; set; } = 5f;
    /// <summary>How fast the object turns to face its way, in degrees per second (0: it does not turn).</summary>
    public float TurnSpeed { get; set; } = 120f;
    /// <summary>
    /// While this answers true (someone stands in the way) the object brakes to a stop where it is
    /// and waits, still moving as far as its events are concerned; it drives on once it answers false.
    /// </summary>
    public Func<bool>? HoldWhile { get; set; }

    public bool IsMoving { get; private set; }
    /// <summary>How far it runs before it stands, braking as hard as <see cref="HoldWhile"/> makes it.</summary>
    public float HoldingDistance => Acceleration <= 0 ? 0 : _speedNow * _speedNow / (2 * HoldBraking * Acceleration);

    /// <summary>How many times its <see cref="Acceleration"/> it brakes at while held.</summary>
    private const float HoldBraking = 2f;
    /// <summary>Index of the waypoint driven to now.</summary>
    public int NextWaypoint => _next;

    public event Action? MovementStarted;
    public event Action? MovementEnded;

    /// <summary>Starts along <see cref="Path"/> from its first waypoint.</summary>
    public void StartMoving()
    {
        if (Path == null || Path.IsDestroyed)
        {
            Engine.Log.Error($"{Describe()} was started without a path");
            return;
        }
        _next = 0;
        _speedNow = IsMoving ? _speedNow : 0f;
        IsMoving = true;
        MovementStarted?.Invoke();
    }

    /// <summary>Stops where it is, without the end event.</summary>
    public void Stop()
    {
        IsMoving = false;
        _speedNow = 0;
    }

    protected internal override void OnFrame() => Advance(Time.FrameDelta);

    /// <summary>Moves the object by one step of <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        if (!IsMoving || dt <= 0) return;
        var path = Path;
        if (path == null || path.IsDestroyed || path.Count == 0) { Arrive(); return; }
        var t = Transform;
        float accel = Acceleration;
        if (HoldWhile?.Invoke() == true)
        {
            // Hard braking and no turning while it waits.
            _speedNow = accel <= 0 ? 0 : MathF.Max(0, _speedNow - HoldBraking * accel * dt);
            if (_speedNow <= 0) return;
        }
        else _speedNow = accel <= 0 ? Speed : MathF.Min(Speed, _speedNow + accel * dt);
        if (accel > 0)
        {
            // Brake so the object comes to rest on the last waypoint.
            float left = Remaining(t.Position, path);
            _speedNow = MathF.Min(_speedNow, MathF.Max(0.6f, MathF.Sqrt(2 * accel * left)));
        }
        float step = _speedNow * dt;
        var pos = t.Position;
        var heading = Vector3.Zero;
        while (step > 0 && _next < path.Count)
        {
            var target = path.WorldPoint(_next);
            var to = target - pos;
            float d = to.Length();
            if (d > 1e-5f) heading = to / d;
            if (d <= step) { pos = target; step -= d; _next++; }
            else { pos += to / d * step; step = 0; }
        }
        t.Position = pos;
        Face(heading, dt);
        if (_next >= path.Count) Arrive();
    }

    private float Remaining(Vector3 from, WaypointPath path)
    {
        float sum = 0;
        var p = from;
        for (int i = _next; i < path.Count; i++)
        {
            var q = path.WorldPoint(i);
            sum += Vector3.Distance(p, q);
            p = q;
        }
        return sum;
    }

    private void Face(Vector3 heading, float dt)
    {
        if (TurnSpeed <= 0) return;
        var flat = heading with { Y = 0 };
        if (flat.LengthSquared() < 1e-6f) return;
        var t = Transform;
        float want = MathF.Atan2(-flat.X, -flat.Z) * 180f / MathF.PI;
        var e = t.EulerAngles;
        float delta = Tweens.DeltaAngle(e.Y, want);
        float turn = Math.Clamp(delta, -TurnSpeed * dt, TurnSpeed * dt);
        t.EulerAngles = e with { Y = e.Y + turn };
    }

    private void Arrive()
    {
        IsMoving = false;
        _speedNow = 0;
        MovementEnded?.Invoke();
    }
}
