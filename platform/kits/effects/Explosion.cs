using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Kits.Effects;

/// <summary>
/// A blast: a fireball, a flash (glow and a point light lighting the scene around it for a
/// moment), burning bits and dark debris thrown up, a smoke column that rises, spreads and thins
/// out over about fifteen seconds (sent up for eight, each puff living four to seven), and a scorch
/// mark left on the ground under it. Build it with <see cref="Build"/> where the blast will be (it shows nothing until
/// <see cref="Detonate"/>); keep it under an object that stays active while its smoke clears.
/// </summary>
public sealed class Explosion : Component
{
    private static readonly Lazy<Picture> ScorchPicture = new(PaintScorch);

    public ParticleEmitter? Fireball { get; private set; }
    public ParticleEmitter? FlashGlow { get; private set; }
    public ParticleEmitter? Embers { get; private set; }
    public ParticleEmitter? Debris { get; private set; }
    public ParticleEmitter? Smoke { get; private set; }
    /// <summary>The burnt patch on the ground, shown from the blast on.</summary>
    public ShapeRenderer? Scorch { get; private set; }
    public bool HasDetonated { get; private set; }
    private LightFlash? _light;

    /// <summary>Raised at the blast (a light, a camera shake).</summary>
    public event Action<Explosion>? Detonated;

    /// <summary>A blast at <paramref name="at"/> (world) over the ground at height <paramref name="groundY"/>; its scorch mark is <paramref name="scorchSize"/> metres across.</summary>
    public static Explosion Build(SceneObject parent, string name, Vector3 at, float groundY = 0f, float scorchSize = 5f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        var x = o.AddComponent<Explosion>();
        x.Fireball = GunEffects.Emitter(o, "Fireball", EffectStyles.Fireball());
        x.FlashGlow = GunEffects.Emitter(o, "Flash", EffectStyles.Flash());
        x.Embers = GunEffects.Emitter(o, "Embers", Floor(EffectStyles.Embers(), groundY));
        x.Debris = GunEffects.Emitter(o, "Debris", Floor(EffectStyles.Debris(), groundY + 0.05f));
        x.Smoke = GunEffects.Emitter(o, "SmokeColumn", EffectStyles.SmokeColumn());

        var mark = new SceneObject("Scorch", o);
        // Just above the ground, so it never fights the ground for the same depth.
        mark.Transform.Position = new Vector3(at.X, groundY + 0.03f, at.Z);
        x.Scorch = FlatMark.Make(mark, ScorchPicture.Value, scorchSize);
        // Made with the blast, so going off makes nothing new.
        x._light = LightFlash.Keep(o);
        return x;
    }

    private static ParticleStyle Floor(ParticleStyle s, float y)
    {
        s.FloorY = y;
        return s;
    }

    /// <summary>The blast goes off now (once; later calls do nothing).</summary>
    public void Detonate()
    {
        if (HasDetonated) return;
        HasDetonated = true;
        Fireball?.Play();
        FlashGlow?.Play();
        Embers?.Play();
        Debris?.Play();
        Smoke?.Play();
        _light?.Flare(Transform.Position + new Vector3(0, 1f, 0), new Color(1f, 0.62f, 0.3f), intensity: 8f, range: 25f, seconds: 0.8f);
        Scorch?.Object.SetActive(true);
        Detonated?.Invoke(this);
    }

    /// <summary>Particles of the blast still alive.</summary>
    public int LiveParticles => (Fireball?.LiveCount ?? 0) + (FlashGlow?.LiveCount ?? 0) + (Embers?.LiveCount ?? 0)
                                + (Debris?.LiveCount ?? 0) + (Smoke?.LiveCount ?? 0);

    /// <summary>Soot, darkest in the middle, ragged at the rim, streaked outward.</summary>
    private static Picture PaintScorch() => new Picture("Scorch", 96, 96).Paint((u, v) =>
    {
        float dx = u * 2f - 1f, dy = v * 2f - 1f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Atan2(dy, dx);
        float rim = 0.78f + 0.12f * MathF.Sin(angle * 7f) + 0.07f * MathF.Sin(angle * 13f + 1.3f);
        float streaks = 0.5f + 0.5f * MathF.Sin(angle * 23f + MathF.Sin(angle * 5f) * 2f);
        float cover = Math.Clamp(1f - r / rim, 0f, 1f);
        cover = MathF.Pow(cover, 0.6f) * (0.75f + 0.25f * streaks);
        float shade = 0.04f + 0.05f * r;
        return new Color(shade, shade * 0.92f, shade * 0.85f, 0.92f * cover);
    });
}
