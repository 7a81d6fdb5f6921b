using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Kits.Effects;

/// <summary>What a bullet strikes, for the look of its impact: dust off the ground and walls, sparks off metal, a small puff off a person.</summary>
public enum ImpactKind { Dust, Metal, Body }

/// <summary>Marks what the colliders on its object and below it are made of, for bullet impacts (unmarked ones throw dust).</summary>
public sealed class ImpactSurface : Component
{
    public ImpactKind Kind { get; set; } = ImpactKind.Metal;

    /// <summary>What a struck object is made of: its nearest mark up the hierarchy, or dust.</summary>
    public static ImpactKind Of(SceneObject struck) => struck.GetComponentInParent<ImpactSurface>()?.Kind ?? ImpactKind.Dust;
}

/// <summary>
/// The particles of gunfire shared by one or more guns: the flash and smoke wisp at the muzzle
/// (with a short point light that lights what is around it) and the impact where a bullet stops
/// (sparks, dust or a puff, and on a solid thing a mark that stays a while: <see cref="Holes"/>).
/// A bullet that strikes nothing but falls to the ground throws dust there. Build it with
/// <see cref="Build"/> under an object that stays active while the guns fire.
/// <see cref="Struck"/> tells the game where each bullet stopped and on what (for its sound).
/// </summary>
public sealed class GunEffects : Component
{
    public ParticleEmitter? Flash { get; private set; }
    public ParticleEmitter? Smoke { get; private set; }
    public ParticleEmitter? Sparks { get; private set; }
    public ParticleEmitter? Dust { get; private set; }
    public BulletHoles? Holes { get; private set; }
    /// <summary>Height of the ground a bullet that strikes nothing comes down on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Raised where a bullet stops: the point and what it struck (the ground counts as dust).</summary>
    public event Action<Vector3, ImpactKind>? Struck;

    private readonly LightFlash?[] _lights = new LightFlash?[3];
    private int _nextLight;

    /// <summary>The effects of a group of guns under <paramref name="parent"/>; <paramref name="rifles"/> gives them a rifle's bigger flash.</summary>
    public static GunEffects Build(SceneObject parent, string name = "GunEffects", bool rifles = false)
    {
        var o = new SceneObject(name, parent);
        var fx = o.AddComponent<GunEffects>();
        fx.Flash = Emitter(o, "MuzzleGlow", rifles ? EffectStyles.RifleFlash() : EffectStyles.MuzzleFlash());
        fx.Smoke = Emitter(o, "MuzzleSmoke", EffectStyles.MuzzleSmoke());
        fx.Sparks = Emitter(o, "ImpactSparks", EffectStyles.Sparks());
        fx.Dust = Emitter(o, "ImpactDust", EffectStyles.Dust());
        fx.Holes = BulletHoles.Build(o);
        for (int i = 0; i < fx._lights.Length; i++) fx._lights[i] = LightFlash.Keep(o);
        return fx;
    }

    internal static ParticleEmitter Emitter(SceneObject parent, string name, ParticleStyle style)
    {
        var e = new SceneObject(name, parent).AddComponent<ParticleEmitter>();
        e.Style = style;
        return e;
    }

    /// <summary>Colour, strength, reach (metres) and length (seconds) of the light of a shot.</summary>
    public static readonly Color FlashLightColor = new(1f, 0.72f, 0.38f);
    public const float FlashLightIntensity = 2.2f, FlashLightRange = 6f, FlashLightSeconds = 0.08f;

    /// <summary>A shot leaves the muzzle at <paramref name="at"/> toward <paramref name="direction"/>.</summary>
    public void MuzzleFlash(Vector3 at, Vector3 direction)
    {
        Flash?.EmitFrom(at, direction, Flash.Style.Burst);
        Smoke?.EmitFrom(at, direction, Smoke.Style.Burst);
        // The lights of the last few shots, taken in turn (a gun fires far less often than they last).
        var light = _lights[_nextLight];
        _nextLight = (_nextLight + 1) % _lights.Length;
        if (light != null && !light.IsDestroyed) light.Flare(at, FlashLightColor, FlashLightIntensity, FlashLightRange, FlashLightSeconds);
        else LightFlash.At(Object, at, FlashLightColor, FlashLightIntensity, FlashLightRange, FlashLightSeconds);
    }

    /// <summary>A bullet flying along <paramref name="direction"/> stops at <paramref name="point"/> on something of <paramref name="kind"/> (the struck face not known).</summary>
    public void Impact(Vector3 point, Vector3 direction, ImpactKind kind)
    {
        // Thrown back toward the shooter and a little up, since the struck face is not known.
        var back = direction.LengthSquared() > 1e-8f ? -Vector3.Normalize(direction) : Vector3.UnitY;
        Burst(point, Vector3.Normalize(back + new Vector3(0, 0.5f, 0)), kind);
    }

    /// <summary>
    /// A bullet flying along <paramref name="direction"/> struck a solid <paramref name="hit"/> of
    /// <paramref name="kind"/>: its impact thrown off the struck face, and a mark left on it unless it is a person.
    /// </summary>
    public void Impact(in RayHit hit, Vector3 direction, ImpactKind kind)
    {
        var normal = hit.Normal;
        var back = direction.LengthSquared() > 1e-8f ? -Vector3.Normalize(direction) : normal;
        Burst(hit.Point, Vector3.Normalize(normal + back * 0.5f + new Vector3(0, 0.2f, 0)), kind);
        if (kind != ImpactKind.Body) Holes?.Leave(hit.Transform, hit.Point, normal, kind == ImpactKind.Metal);
    }

    /// <summary>
    /// A bullet from <paramref name="origin"/> along <paramref name="direction"/> struck nothing
    /// within <paramref name="range"/>: when it comes down on the ground within it, it throws dust there.
    /// Returns whether it did.
    /// </summary>
    public bool Miss(Vector3 origin, Vector3 direction, float range)
    {
        if (direction.LengthSquared() < 1e-8f) return false;
        var dir = Vector3.Normalize(direction);
        if (dir.Y > -1e-4f || origin.Y <= GroundHeight) return false;
        float along = (GroundHeight - origin.Y) / dir.Y;
        if (along > range) return false;
        Burst(origin + dir * along, Vector3.Normalize(Vector3.UnitY - dir * 0.3f), ImpactKind.Dust);
        return true;
    }

    private void Burst(Vector3 point, Vector3 away, ImpactKind kind)
    {
        switch (kind)
        {
            case ImpactKind.Metal:
                Sparks?.EmitFrom(point, away, Sparks.Style.Burst);
                Dust?.EmitFrom(point, away, 2);
                break;
            case ImpactKind.Body:
                Dust?.EmitFrom(point, away, 3);
                break;
            default:
                Dust?.EmitFrom(point, away, Dust.Style.Burst);
                break;
        }
        Struck?.Invoke(point, kind);
    }
}
