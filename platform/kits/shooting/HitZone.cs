using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Platform.Kits.Shooting;

/// <summary>One bullet arriving: where it struck, the way it flew, the damage it carries and who fired it.</summary>
public readonly record struct ShotHit(Vector3 Point, Vector3 Direction, float Damage, SceneObject? Shooter);

/// <summary>
/// A part of a figure that bullets can strike: a solid box collider on its object (added when
/// missing) that the shooting player's ray casts reach. Every bullet that strikes it raises
/// <see cref="Hit"/>; what a hit does (a runner falls, an attacker loses hit points) is wired by
/// the scene. <see cref="DamageScale"/> weights the damage (a head zone may count double).
/// </summary>
public sealed class HitZone : Component
{
    public float DamageScale { get; set; } = 1f;
    public int HitCount { get; private set; }

    /// <summary>Raised for every bullet that strikes the zone, in the order the handlers were added.</summary>
    public event Action<ShotHit>? Hit
    {
        add { if (value != null) _hit.Add(value); }
        remove { if (value != null) _hit.Remove(value); }
    }
    // A list made with the zone instead of a combined delegate, so the fight's people taking hold of
    // their zones when they first come in makes no garbage.
    private readonly List<Action<ShotHit>> _hit = new(4);

    public BoxCollider? Collider => GetComponent<BoxCollider>();

    protected internal override void OnCreated()
    {
        if (GetComponent<BoxCollider>() == null) Object.AddComponent<BoxCollider>();
    }

    /// <summary>A bullet strikes this zone.</summary>
    public void TakeHit(ShotHit shot)
    {
        if (IsDestroyed) return;
        HitCount++;
        var scaled = shot with { Damage = shot.Damage * DamageScale };
        for (int i = 0, n = _hit.Count; i < n && i < _hit.Count; i++) _hit[i](scaled);
    }
}
