using System.Numerics;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Kits.Tween;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// A figure's way between a car's driving seat and the ground beside its open door, around the
/// walk of its <see cref="NavRoute"/>. Getting out (when shown): it sits where
/// <see cref="Seat"/> is, turns to the door, puts its feet out over the sill, stands up beside
/// the car and then walks its route. Getting in (<see cref="Boarding"/>): it walks its route to
/// the door, sits down on the sill, swings in behind the wheel and raises <see cref="Seated"/>.
/// The animator plays "getout" or "getin" meanwhile. The walk's pace is set so that the trip,
/// seat included, takes <see cref="TripSeconds"/>. Without a seat (no car) the route is walked
/// as it is and <see cref="Seated"/> is raised on arrival.
/// </summary>
public sealed class CarSeatTrip : Component
{
    /// <summary>The seat, as the seated figure in the car (its origin is where the hips rest, facing the car's way).</summary>
    public Func<Transform?>? Seat;
    public bool Boarding;
    /// <summary>The whole trip: from leaving the seat to the end of the walk, or from the start of the walk to sitting.</summary>
    public float TripSeconds = 6f;
    public float SeatSeconds = 1f;
    /// <summary>Hips above the feet of the standing figure (metres).</summary>
    public float HipHeight = 0.92f;
    /// <summary>Where the figure's feet are over the sill, and where it stands beside the door, from the seat in the car's frame.</summary>
    public Vector3 Sill = new(-0.5f, 0, 0.1f), StepOut = new(-1.05f, 0, 0.45f);

    public event Action? Seated;

    private enum Phase { None, Out, In }
    private Phase _phase;
    private float _t, _carYaw, _walkYaw, _baseSpeed, _height = 1f;
    private Vector3 _seat, _sill, _stand;
    private Vector3[] _route = Array.Empty<Vector3>();

    private NavMover? Mover => GetComponent<NavMover>();
    private NavRoute? Route => GetComponent<NavRoute>();
    private Animator? Anim => Route?.Animator ?? GetComponent<Animator>();

    /// <summary>Where the figure stands beside the door of the car it last got out of or into.</summary>
    public Vector3 StandPoint => _stand;
    public bool InSeatMove => _phase != Phase.None;

    protected override void OnCreated()
    {
        var mover = Mover;
        if (mover == null) return;
        _baseSpeed = mover.Speed;
        mover.Arrived += OnArrived;
        _height = Object.Find("Body")?.Transform.LocalScale.Y ?? 1f;
        if (Anim is { } anim) anim.StateEntered += OnStateEntered;
    }

    protected override void OnEnabled()
    {
        _phase = Phase.None;
        var mover = Mover;
        var route = Route;
        if (mover == null || route == null) return;
        mover.Enabled = true;
        mover.Speed = _baseSpeed;
        if (Seat?.Invoke() is not { } seat) return;
        float h = _height;
        _carYaw = seat.EulerAngles.Y;
        _seat = seat.Position with { Y = seat.Position.Y - HipHeight * h };
        _sill = seat.TransformPoint(Sill) with { Y = _seat.Y };
        _stand = seat.TransformPoint(StepOut) with { Y = 0 };
        var points = route.Points;
        if (!Boarding)
        {
            mover.Enabled = false;
            mover.Speed = Pace(_stand, points, 0, points.Length);
            _walkYaw = points.Length > 0 ? YawAlong(_stand, points[0]) : float.NaN;
            Transform.Position = _seat;
            Transform.EulerAngles = new Vector3(0, _carYaw, 0);
            _phase = Phase.Out;
            _t = 0;
            Anim?.Play("getout");
            return;
        }
        // The walk ends beside the door instead of the route's last point.
        if (points.Length == 0) return;
        if (_route.Length != points.Length) _route = new Vector3[points.Length];
        Array.Copy(points, _route, points.Length);
        _route[^1] = _stand;
        _walkYaw = YawAlong(_route.Length > 1 ? _route[^2] : Transform.Position, _stand);
        mover.SetRoute(_route);
        mover.Speed = Pace(Transform.Position, _route, 0, _route.Length);
    }

    protected override void OnDisabled()
    {
        _phase = Phase.None;
        if (Mover is { } mover) mover.Enabled = true;
    }

    private static float YawAlong(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.X * d.X + d.Z * d.Z < 1e-6f ? float.NaN : MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI;
    }

    /// <summary>The walking speed that covers the way from <paramref name="from"/> through the points in the time the seat leaves.</summary>
    private float Pace(Vector3 from, Vector3[] points, int start, int count)
    {
        float length = 0;
        var at = from;
        for (int i = start; i < start + count; i++)
        {
            var d = points[i] - at;
            length += MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            at = points[i];
        }
        float seconds = MathF.Max(0.5f, TripSeconds - SeatSeconds);
        return length > 0 ? length / seconds : _baseSpeed;
    }

    /// <summary>Something else takes the figure over on the way (it is shot): it stays where it is, on the ground.</summary>
    private void OnStateEntered(Animator anim, string state)
    {
        if (_phase == Phase.None || state == (_phase == Phase.Out ? "getout" : "getin")) return;
        End();
        Transform.Position = Transform.Position with { Y = 0 };
    }

    private void OnArrived()
    {
        if (!Boarding || !IsActiveAndEnabled) return;
        if (Seat?.Invoke() == null) { Seated?.Invoke(); return; }
        _phase = Phase.In;
        _t = 0;
        Anim?.Play("getin");
    }

    protected override void OnFrame()
    {
        if (_phase == Phase.None) return;
        var anim = Anim;

        float dt = Time.FrameDelta;
        if (dt <= 0) return;
        _t += dt;
        float u = Math.Clamp(_t / SeatSeconds, 0f, 1f);
        Place(_phase == Phase.Out ? u : 1f - u);
        if (u < 1f) return;
        var phase = _phase;
        End();
        if (phase == Phase.Out)
        {
            if (Route is { } route && anim != null) anim.Play(route.MovingState);
        }
        else Seated?.Invoke();
    }

    private void End()
    {
        _phase = Phase.None;
        if (Mover is { } mover) mover.Enabled = true;
    }

    /// <summary>The figure's place at <paramref name="u"/> of the way out: 0 in the seat, 1 standing beside the door.</summary>
    private void Place(float u)
    {
        float outward = _carYaw + 90f;
        Vector3 at;
        float yaw;
        if (u < 0.3f) { at = _seat; yaw = _carYaw + 90f * Ease.Smooth(u / 0.3f); }
        else if (u < 0.65f) { at = Vector3.Lerp(_seat, _sill, Ease.Smooth((u - 0.3f) / 0.35f)); yaw = outward; }
        else
        {
            float s = Ease.Smooth((u - 0.65f) / 0.35f);
            at = Vector3.Lerp(_sill, _stand, s);
            // Standing up, the figure turns the way its walk goes on (or came in).
            yaw = float.IsNaN(_walkYaw) ? outward : outward + Tweens.DeltaAngle(outward, _walkYaw) * s;
        }
        Transform.Position = at;
        Transform.EulerAngles = new Vector3(0, yaw, 0);
    }
}
