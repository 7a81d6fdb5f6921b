using System.Numerics;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Kits.Tween;

namespace Checkpoint.Platform.Kits.Shooting;

/// <summary>
/// An armed attacker that shoots back at the player. While active and alive it turns to face
/// <see cref="Target"/> and fires every <see cref="FireInterval"/> seconds (a little more or less
/// each time), the first shot <see cref="FirstShotDelay"/> seconds after it appears. A shot is a
/// ray cast from <see cref="Muzzle"/> toward the target's chest: aimed true with the chance
/// <see cref="Accuracy"/>, otherwise wide; it harms the target only when the ray reaches the
/// target's own collider first, so cover protects. Bullets striking any <see cref="HitZone"/>
/// below it lower <see cref="HitPoints"/>; at 0 it dies: its animator plays "dead" when it has
/// one, it stops shooting and <see cref="Died"/> is raised once. Runs on game time. Its flash
/// and its bullets' impacts are the particles of <see cref="Effects"/>, when set.
/// </summary>
public sealed class EnemyShooter : Component
{
    private float _untilShot, _sinceShown;
    private bool _firstShotDue;
    private float _flashLeft;

    public PlayerHealth? Target { get; set; }
    public float HitPoints { get; set; } = 100f;
    public float FireInterval { get; set; } = 1.4f;
    public float FirstShotDelay { get; set; } = 1.5f;
    /// <summary>Damage of a shot that reaches the target.</summary>
    public float Damage { get; set; } = 5f;
    /// <summary>Chance (0 to 1) that a shot is aimed true.</summary>
    public float Accuracy { get; set; } = 0.5f;
    public float Range { get; set; } = 90f;
    public float TurnSpeed { get; set; } = 240f;
    public Transform? Muzzle { get; set; }
    public SceneObject? MuzzleFlash { get; set; }
    public AudioSource? ShotSound { get; set; }
    public GunEffects? Effects { get; set; }

    /// <summary>While set it neither turns nor shoots (it is running or keeping its head down); time to its next shot stands still.</summary>
    public bool HoldFire { get; set; }

    public bool IsDead { get; private set; }
    public int ShotsFired { get; private set; }
    public int ShotsThatHurt { get; private set; }

    public event Action<EnemyShooter>? Died;

    // Made with the component (while the scene is built), so taking hold of the hit zones when it first comes in makes no garbage.
    private readonly Action<ShotHit> _takeHit;
    [ThreadStatic] private static List<HitZone>? _zones;

    public EnemyShooter() { _takeHit = TakeHit; }

    protected internal override void OnCreated()
    {
        var zones = _zones ??= new List<HitZone>();
        zones.Clear();
        Object.GetComponentsInChildren(zones, includeInactive: true);
        foreach (var zone in zones) zone.Hit += _takeHit;
        zones.Clear();
    }

    protected internal override void OnEnabled()
    {
        _firstShotDue = true;
        _sinceShown = 0;
    }

    protected internal override void OnDisabled() => MuzzleFlash?.SetActive(false);

    protected internal override void OnFrame()
    {
        float dt = Time.FrameDelta;
        if (dt <= 0) return;
        if (_flashLeft > 0 && (_flashLeft -= dt) <= 0) MuzzleFlash?.SetActive(false);
        if (IsDead || HoldFire || Target == null || !Target.IsActiveAndEnabled || Target.IsDead) return;
        Face(Target.Transform.Position, dt);
        if (_firstShotDue)
        {
            _sinceShown += dt;
            if (_sinceShown < FirstShotDelay) return;
            _firstShotDue = false;
        }
        else
        {
            _untilShot -= dt;
            if (_untilShot > 0) return;
        }
        _untilShot = FireInterval * Engine.Device.Range(0.75f, 1.25f);
        Shoot();
    }

    private void Face(Vector3 point, float dt)
    {
        var to = (point - Transform.Position) with { Y = 0 };
        if (to.LengthSquared() < 1e-4f) return;
        float want = MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI;
        var e = Transform.EulerAngles;
        float delta = Tweens.DeltaAngle(e.Y, want);
        Transform.EulerAngles = e with { Y = e.Y + Math.Clamp(delta, -TurnSpeed * dt, TurnSpeed * dt) };
    }

    /// <summary>The next shot comes <paramref name="seconds"/> from now (of the time it does not hold fire), the first one included.</summary>
    public void FireAfter(float seconds)
    {
        _firstShotDue = false;
        _untilShot = seconds;
    }

    /// <summary>Fires one shot at the target now. Returns whether it hurt the target.</summary>
    public bool Shoot()
    {
        if (IsDead || Target == null) return false;
        ShotsFired++;
        var origin = Muzzle?.Position ?? Transform.Position + new Vector3(0, 1.4f, 0);
        var aim = Target.Transform.Position + new Vector3(0, 1.2f, 0);
        if (Engine.Device.Value > Accuracy)
        {
            // A miss: wide to one side and high or low.
            float side = Engine.Device.Range(0.7f, 1.6f) * (Engine.Device.Value < 0.5f ? -1 : 1);
            var across = Vector3.Cross(Vector3.Normalize(aim - origin), Vector3.UnitY);
            aim += across * side + new Vector3(0, Engine.Device.Range(-0.4f, 0.9f), 0);
        }
        MuzzleFlash?.SetActive(true);
        _flashLeft = 0.06f;
        ShotSound?.Play();
        Effects?.MuzzleFlash(origin, aim - origin);
        if (!Engine.Physics.Raycast(origin, aim - origin, Range, out var hit, ignore: Object))
        {
            Effects?.Tracer(origin, Effects.MissEnd(origin, aim - origin, Range));
            Effects?.Miss(origin, aim - origin, Range);
            return false;
        }
        Effects?.Tracer(origin, hit.Point);
        var struck = hit.Object.GetComponentInParent<PlayerHealth>();
        // The officer is not shown hit from his own eyes; what else a bullet strikes shows it.
        if (struck == null)
            Effects?.Impact(hit, aim - origin, hit.Object.GetComponentInParent<HitZone>() != null ? ImpactKind.Body : ImpactSurface.Of(hit.Object));
        if (struck != Target) return false;
        ShotsThatHurt++;
        Target.TakeDamage(Damage);
        return true;
    }

    /// <summary>A bullet struck one of its hit zones.</summary>
    public void TakeHit(ShotHit shot)
    {
        if (IsDead) return;
        HitPoints -= shot.Damage;
        if (HitPoints > 0) return;
        HitPoints = 0;
        IsDead = true;
        MuzzleFlash?.SetActive(false);
        GetComponent<Animator>()?.Play("dead");
        Died?.Invoke(this);
    }
}
