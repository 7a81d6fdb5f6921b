using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;

namespace Checkpoint.Platform.Kits.Paths;

/// <summary>
/// Walks a figure over the ground to a destination, through optional corner points, at a
/// walking or running speed, turning to face its way. <see cref="Arrived"/> is raised when it
/// stops within <see cref="StoppingDistance"/> of the destination. The figure keeps its height.
/// Runs on game time.
/// </summary>
public sealed class NavMover : Component
{
    private readonly Queue<Vector3> _corners = new();

    public float Speed { get; set; } = 1.6f;
    public float TurnSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; } = 0.05f;

    public Vector3? Destination { get; private set; }
    public bool IsStopped { get; private set; } = true;
    public bool HasArrived { get; private set; }

    public event Action? Arrived;

    /// <summary>Walks straight to <paramref name="destination"/>.</summary>
    public void SetDestination(Vector3 destination) => SetRoute(destination);

    /// <summary>Walks through the points in order; the last one is the destination.</summary>
    public void SetRoute(params Vector3[] points)
    {
        _corners.Clear();
        foreach (var p in points) _corners.Enqueue(p);
        Destination = points.Length > 0 ? points[^1] : null;
        IsStopped = points.Length == 0;
        HasArrived = false;
    }

    /// <summary>Stops at once and forgets the destination.</summary>
    public void Stop()
    {
        _corners.Clear();
        IsStopped = true;
    }

    protected internal override void OnFrame() => Advance(Time.FrameDelta);

    internal void Advance(float dt)
    {
        if (IsStopped || dt <= 0) return;
        var t = Transform;
        var pos = t.Position;
        float step = Speed * dt;
        var heading = Vector3.Zero;
        while (step > 0 && _corners.Count > 0)
        {
            var target = _corners.Peek() with { Y = pos.Y };
            var to = target - pos;
            float d = to.Length();
            bool last = _corners.Count == 1;
            float stopAt = last ? StoppingDistance : 0f;
            if (d > 1e-5f) heading = to / d;
            if (d - stopAt <= step)
            {
                pos += d > 1e-5f ? to / d * MathF.Max(0, d - stopAt) : Vector3.Zero;
                step -= MathF.Max(0, d - stopAt);
                _corners.Dequeue();
            }
            else { pos += to / d * step; step = 0; }
        }
        t.Position = pos;
        if (heading != Vector3.Zero)
        {
            float want = MathF.Atan2(-heading.X, -heading.Z) * 180f / MathF.PI;
            var e = t.EulerAngles;
            float delta = Tweens.DeltaAngle(e.Y, want);
            t.EulerAngles = e with { Y = e.Y + Math.Clamp(delta, -TurnSpeed * dt, TurnSpeed * dt) };
        }
        if (_corners.Count == 0)
        {
            IsStopped = true;
            HasArrived = true;
            Arrived?.Invoke();
        }
    }
}
