using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Keeps a figure's steps on the ground: while its animator plays a walking or running cycle,
/// the cycle runs as fast as the figure really moves over the ground (whoever moves it: a walk
/// to the scanner, a cut-scene's track), one cycle per <see cref="WalkMetres"/> or
/// <see cref="RunMetres"/> covered. Other states play at their own pace.
/// </summary>
public sealed class Stride : Component
{
    public Animator? Animator;
    /// <summary>Ground covered in one cycle (two steps) of "walk" and "cuffedwalk", and of "run".</summary>
    public float WalkMetres = 1.35f, RunMetres = 2.1f;
    /// <summary>The slowest and fastest a cycle may run against its drawn pace (a figure marking time still steps).</summary>
    public float Slowest = 0.35f, Fastest = 3f;

    /// <summary>
    /// When both are set, the figure steps off by itself: from <see cref="StillState"/> into
    /// <see cref="MovingState"/> once it moves over the ground, and back once it stands (for
    /// figures a cut-scene moves about).
    /// </summary>
    public string? StillState, MovingState;

    private System.Numerics.Vector3 _last;
    private bool _placed;

    /// <summary>The figure's ground speed, smoothed over a few frames (metres a second).</summary>
    public float GroundSpeed { get; private set; }

    protected override void OnEnabled() => _placed = false;

    protected override void OnLateFrame()
    {
        var anim = Animator;
        if (anim == null) return;
        float dt = Time.FrameDelta;
        var at = Transform.Position;
        if (!_placed) { _last = at; _placed = true; return; }
        if (dt <= 0f) return;
        float dx = at.X - _last.X, dz = at.Z - _last.Z;
        _last = at;
        float speed = MathF.Sqrt(dx * dx + dz * dz) / dt;
        // A jump (a figure put somewhere else) is no walking.
        if (speed < 15f) GroundSpeed += (speed - GroundSpeed) * MathF.Min(1f, dt * 10f);

        string? state = anim.CurrentState;
        if (StillState != null && MovingState != null)
        {
            if (state == StillState && GroundSpeed > 0.5f) { anim.Play(MovingState); state = MovingState; }
            else if (state == MovingState && GroundSpeed < 0.2f) { anim.Play(StillState); state = StillState; }
        }
        float metres = state == "walk" || state == "cuffedwalk" ? WalkMetres : state == "run" ? RunMetres : 0f;
        if (metres <= 0f) { anim.Speed = 1f; return; }
        float seconds = anim.GetState(state!)?.Duration ?? 0f;
        anim.Speed = seconds > 0f ? Math.Clamp(GroundSpeed / metres * seconds, Slowest, Fastest) : 1f;
    }
}
