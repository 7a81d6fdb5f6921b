namespace Checkpoint.Platform;

/// <summary>
/// Hit points of the shooting player, 0 to 100. Attackers call <see cref="TakeDamage"/>; the
/// level controller watches the value every frame.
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

    public void TakeDamage(float amount)
    {
        if (!float.IsFinite(amount) || amount <= 0) return;
        hitPoints = _hitPoints - amount;
    }

    public void Heal(float amount)
    {
        if (!float.IsFinite(amount) || amount <= 0) return;
        hitPoints = _hitPoints + amount;
    }
}
