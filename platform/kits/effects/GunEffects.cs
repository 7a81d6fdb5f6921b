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
    /// <summary>The flash's white-hot heart.</summary>
    public ParticleEmitter? Core { get; private set; }
    public ParticleEmitter? Smoke { get; private set; }
    public ParticleEmitter? Sparks { get; private set; }
    public ParticleEmitter? Dust { get; private set; }
    /// <summary>The rounds' tracers (rifles only).</summary>
    public ParticleEmitter? Tracers { get; private set; }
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
        fx.Core = Emitter(o, "MuzzleCore", EffectStyles.MuzzleCore(rifles));
        if (rifles)
        {
            fx.Tracers = Emitter(o, "Tracers", EffectStyles.Tracer());
            fx._light = RifleLight;
        }
        fx.Smoke = Emitter(o, "MuzzleSmoke", EffectStyles.MuzzleSmoke());
        fx.Sparks = Emitter(o, "ImpactSparks", EffectStyles.Sparks());
        fx.Dust = Emitter(o, "ImpactDust", EffectStyles.Dust());
        fx.Holes = BulletHoles.Build(o);
        for (int i = 0; i < fx._lights.Length; i++) fx._lights[i] = LightFlash.Keep(o);
        return fx;
    }

    /// <summary>An emitter of <paramref name="style"/> on a new object under <paramref name="parent"/> (every effect's particles are made so).</summary>
    public static ParticleEmitter Emitter(SceneObject parent, string name, ParticleStyle style)
    {
        var e = new SceneObject(name, parent).AddComponent<ParticleEmitter>();
        e.Style = style;
        return e;
    }

    /// <summary>Colour, strength, reach (metres) and length (seconds) of the light of a shot.</summary>
    public static readonly Color FlashLightColor = new(1f, 0.72f, 0.38f);
    public const float FlashLightIntensity = 2.2f, FlashLightRange = 6f, FlashLightSeconds = 0.08f;

    /// <summary>The light of a shot: how strong, how far it reaches (metres) and how long it lasts (seconds).</summary>
    public readonly record struct ShotLight(float Intensity, float Range, float Seconds);
    /// <summary>A pistol's light, and a rifle's: stronger and wider, so it lights the shooter and his cover from across the apron.</summary>
    public static readonly ShotLight PistolLight = new(FlashLightIntensity, FlashLightRange, FlashLightSeconds), RifleLight = new(3.4f, 9f, 0.09f);
    private ShotLight _light = PistolLight;

    /// <summary>
    /// A flash is its style's size out to this distance from the eye and grows with the distance
    /// beyond (up to <see cref="FlashGrowsAtMost"/> times), so a shot 20 m off still shows as a flash
    /// rather than a couple of pixels.
    /// </summary>
    public const float FlashTrueSizeWithin = 9f, FlashGrowsAtMost = 2.4f;
    /// <summary>Rounds fly this fast (m/s) as tracers; a tracer stops this far short of the eye, so none flies into the camera.</summary>
    public const float TracerSpeed = 190f, TracerShortOfEye = 3f;

    /// <summary>How many times its own size a flash at <paramref name="at"/> is drawn, seen from the active camera.</summary>
    public float FlashScale(Vector3 at)
    {
        var eye = Engine.Rendering.ActiveCamera?.Transform.Position;
        if (eye == null) return 1f;
        return Math.Clamp(Vector3.Distance(at, eye.Value) / FlashTrueSizeWithin, 1f, FlashGrowsAtMost);
    }

    /// <summary>A shot leaves the muzzle at <paramref name="at"/> toward <paramref name="direction"/>.</summary>
    public void MuzzleFlash(Vector3 at, Vector3 direction)
    {
        float scale = FlashScale(at);
        Flash?.EmitFrom(at, direction, Flash.Style.Burst, scale);
        // The heart sits just ahead of the muzzle, still.
        var ahead = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) * 0.08f : Vector3.Zero;
        Core?.Spawn(at + ahead, Vector3.Zero, 0, scale);
        Smoke?.EmitFrom(at, direction, Smoke.Style.Burst, MathF.Sqrt(scale));
        // The lights of the last few shots, taken in turn (a gun fires far less often than they last).
        var light = _lights[_nextLight];
        _nextLight = (_nextLight + 1) % _lights.Length;
        if (light != null && !light.IsDestroyed) light.Flare(at, FlashLightColor, _light.Intensity, _light.Range, _light.Seconds);
        else LightFlash.At(Object, at, FlashLightColor, _light.Intensity, _light.Range, _light.Seconds);
    }

    /// <summary>
    /// A rifle round flies from <paramref name="from"/> to <paramref name="to"/> (where it stopped, or
    /// as far as it carries): its tracer races along that way. Nothing for a pistol.
    /// </summary>
    public void Tracer(Vector3 from, Vector3 to)
    {
        if (Tracers == null) return;
        var way = to - from;
        float length = way.Length();
        if (length < 1f) return;
        var dir = way / length;
        if (Engine.Rendering.ActiveCamera is { } camera)
        {
            // Stop short of the eye: where the way passes it closest, less a few metres.
            var eye = camera.Transform.Position;
            float nearest = Math.Clamp(Vector3.Dot(eye - from, dir), 0f, length);
            if (Vector3.Distance(from + dir * nearest, eye) < TracerShortOfEye) length = MathF.Min(length, nearest - TracerShortOfEye);
        }
        // It comes out ahead of the flash and is gone before it reaches its end.
        const float Ahead = 0.6f;
        if (length <= Ahead + 0.5f) return;
        Tracers.Spawn(from + dir * Ahead, dir * TracerSpeed, (length - Ahead) / TracerSpeed);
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
        if (!Lands(origin, direction, range, out var at)) return false;
        Burst(at, Vector3.Normalize(Vector3.UnitY - Vector3.Normalize(direction) * 0.3f), ImpactKind.Dust);
        return true;
    }

    /// <summary>Where a bullet that strikes nothing ends: where it comes down on the ground within <paramref name="range"/>, or at the end of it.</summary>
    public Vector3 MissEnd(Vector3 origin, Vector3 direction, float range)
        => Lands(origin, direction, range, out var at) ? at
            : origin + (direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.Zero) * range;

    private bool Lands(Vector3 origin, Vector3 direction, float range, out Vector3 at)
    {
        at = default;
        if (direction.LengthSquared() < 1e-8f) return false;
        var dir = Vector3.Normalize(direction);
        if (dir.Y > -1e-4f || origin.Y <= GroundHeight) return false;
        float along = (GroundHeight - origin.Y) / dir.Y;
        if (along > range) return false;
        at = origin + dir * along;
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
