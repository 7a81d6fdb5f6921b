using System.Numerics;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Kits.Paths;

/// <summary>
/// A walk a figure takes each time it is shown: when its object is enabled it stands at
/// <see cref="From"/> (when set) and its <see cref="NavMover"/> walks <see cref="Points"/> in order.
/// With an <see cref="Animator"/> it plays <see cref="MovingState"/> on the way and
/// <see cref="ArrivedState"/> (when set) on arrival. Wire the mover's Arrived event for what
/// happens at the end.
/// </summary>
public sealed class NavRoute : Component
{
    public Vector3? From { get; set; }
    public Vector3[] Points { get; set; } = Array.Empty<Vector3>();
    public Animator? Animator { get; set; }
    public string MovingState { get; set; } = "walk";
    public string? ArrivedState { get; set; } = "idle";

    public NavMover? Mover => GetComponent<NavMover>();

    protected internal override void OnCreated()
    {
        var mover = GetComponent<NavMover>() ?? Object.AddComponent<NavMover>();
        mover.Arrived += () =>
        {
            if (Animator != null && ArrivedState != null) Animator.Play(ArrivedState);
        };
    }

    protected internal override void OnEnabled()
    {
        var mover = Mover;
        if (mover == null) return;
        if (From is { } from)
        {
            Transform.Position = from;
            if (Points.Length > 0)
            {
                var to = (Points[0] - from) with { Y = 0 };
                if (to.LengthSquared() > 1e-6f)
                    Transform.EulerAngles = new Vector3(0, MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI, 0);
            }
        }
        mover.SetRoute(Points);
        Animator?.Play(MovingState);
    }
}
