using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Kits.Shooting;

/// <summary>
/// Hit points of the shooting player, 0 to 100. Attackers call <see cref="TakeDamage"/>; the
/// level controller watches the value every frame. <see cref="Damaged"/> tells the player's
/// view to flash when a hit lands.
/// </summary>
public class PlayerHealth : Component
{
    public const float MaxHitPoints = 100f;
    private float _hitPoints = MaxHitPoints;

    public float hitPoints
    {
        get => _hitPoints;
        set => _hitPoints = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxHitPoints) : 0f;
    }

    public bool IsDead => _hitPoints <= 0f;

    /// <summary>Raised after a hit lowered the hit points, with the damage taken.</summary>
    public event Action<float>? Damaged;

    /// <summary>Game time of the last hit taken (negative before the first).</summary>
    public double LastHitTime { get; private set; } = -1;

    public void TakeDamage(float amount)
    {
        if (!float.IsFinite(amount) || amount <= 0 || IsDead) return;
        float before = _hitPoints;
        hitPoints = _hitPoints - amount;
        LastHitTime = Time.GameTime;
        Damaged?.Invoke(before - _hitPoints);
    }

    public void Heal(float amount)
    {
        if (!float.IsFinite(amount) || amount <= 0) return;
        hitPoints = _hitPoints + amount;
    }
}
