using System.Numerics;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// An attacker who fights from cover. When shown he runs from where he stands to his
/// <see cref="Cover"/> point and squats there (the cover between him and the officer), then in
/// turns rises to shoot over it and ducks again. His hit zone follows: the whole figure while he
/// runs, the squatting figure (hidden by the cover) while he is down, the body above the cover
/// while he is up; he shoots only while up. A hit while he is up keeps him up a moment longer.
/// Stops when he dies. Runs on game time.
/// </summary>
public class CoverFighter : Component
{
    public enum Phase { Running, Ducked, Up }

    public EnemyShooter? Shooter;
    public Animator? Animator;
    public HitZone? Zone;
    public Vector3 Cover;
    public float RunSpeed = 3.8f;
    /// <summary>Seconds down behind the cover before he first rises; then the times down and up (each a quarter more or less).</summary>
    public float FirstDuck = 1f, DuckSeconds = 1.8f, UpSeconds = 2.4f;
    /// <summary>The first shot after rising, and how long a hit keeps him up at least.</summary>
    public float FirstShot = 0.5f, HitHold = 0.9f;

    // Made with the component (while the scene is built), so taking hold of the zone when he first comes in makes no garbage.
    private readonly Action<ShotHit> _onHit;

    public CoverFighter() { _onHit = OnHit; }

    /// <summary>The hit zone while running (the whole figure), squatting and risen over the cover (centre, size, in the figure's frame).</summary>
    public static readonly Vector3 StandCentre = new(0, 0.92f, 0), StandSize = new(0.7f, 1.85f, 0.5f);
    public static readonly Vector3 DuckCentre = new(0, 0.55f, -0.4f), DuckSize = new(0.7f, 1.1f, 0.9f);
    public static readonly Vector3 UpCentre = new(0, 1.5f, -0.05f), UpSize = new(0.7f, 0.75f, 0.5f);

    private float _left;
    private bool _subscribed;

    public Phase Current { get; private set; }

    protected override void OnEnabled()
    {
        if (!_subscribed && Zone != null)
        {
            Zone.Hit += _onHit;
            _subscribed = true;
        }
        Current = Phase.Running;
        if (Shooter != null) Shooter.HoldFire = true;
        SetZone(StandCentre, StandSize);
        Animator?.Play("run");
    }

    protected override void OnFrame()
    {
        if (Shooter is { IsDead: true }) return;
        float dt = Time.FrameDelta;
        if (dt <= 0) return;
        switch (Current)
        {
            case Phase.Running:
                var to = (Cover - Transform.Position) with { Y = 0 };
                float d = to.Length();
                float step = RunSpeed * dt;
                if (d <= step)
                {
                    Transform.Position = Cover with { Y = Transform.Position.Y };
                    Duck(FirstDuck);
                    break;
                }
                Transform.Position += to / d * step;
                Transform.EulerAngles = new Vector3(0, MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI, 0);
                break;
            case Phase.Ducked:
                TurnToTarget(dt);
                if ((_left -= dt) <= 0) Rise();
                break;
            case Phase.Up:
                if ((_left -= dt) <= 0) Duck(DuckSeconds * Engine.Device.Range(0.75f, 1.25f));
                break;
        }
    }

    private void Duck(float seconds)
    {
        Current = Phase.Ducked;
        _left = seconds;
        if (Shooter != null) Shooter.HoldFire = true;
        SetZone(DuckCentre, DuckSize);
        Animator?.Play("crouch");
    }

    private void Rise()
    {
        Current = Phase.Up;
        _left = UpSeconds * Engine.Device.Range(0.75f, 1.25f);
        if (Shooter != null)
        {
            Shooter.HoldFire = false;
            Shooter.FireAfter(FirstShot);
        }
        SetZone(UpCentre, UpSize);
        Animator?.Play("aim");
    }

    private void OnHit(ShotHit shot)
    {
        if (Current == Phase.Up && _left < HitHold) _left = HitHold;
    }

    /// <summary>Keeps facing the officer behind the cover, so he rises facing him.</summary>
    private void TurnToTarget(float dt)
    {
        if (Shooter?.Target is not { } target) return;
        var to = (target.Transform.Position - Transform.Position) with { Y = 0 };
        if (to.LengthSquared() < 1e-4f) return;
        float want = MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI;
        var e = Transform.EulerAngles;
        float delta = Tweens.DeltaAngle(e.Y, want);
        float turn = 240f * dt;
        Transform.EulerAngles = e with { Y = e.Y + Math.Clamp(delta, -turn, turn) };
    }

    private void SetZone(Vector3 centre, Vector3 size)
    {
        if (Zone?.Collider is not BoxCollider box) return;
        box.Center = centre;
        box.Size = size;
    }
}
