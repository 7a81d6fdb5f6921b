using System.Numerics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Kits.Effects;

/// <summary>
/// The particle looks of the effects: each call makes a new style, to be changed freely by the
/// emitter that takes it. Directions point up (+Y) or along the emitter's forward as noted;
/// <see cref="ParticleEmitter.EmitFrom"/> aims them anywhere.
/// </summary>
public static class EffectStyles
{
    /// <summary>A gun's flash: a few hot, short glows thrown forward (lasts three or four frames).</summary>
    public static ParticleStyle MuzzleFlash() => new()
    {
        Capacity = 24, Burst = 4, LifeMin = 0.04f, LifeMax = 0.07f, SpeedMin = 1.5f, SpeedMax = 4f, Spread = 20f, Streak = 0.025f,
        SizeStart = 0.12f, SizeEnd = 0.05f, SizeJitter = 0.3f,
        ColorStart = new Color(1f, 0.6f, 0.2f, 0.55f), ColorEnd = new Color(1f, 0.35f, 0.05f, 0f),
    };

    /// <summary>A rifle's flash: bigger and brighter than a pistol's, so it shows from across the apron.</summary>
    public static ParticleStyle RifleFlash() => new()
    {
        Capacity = 32, Burst = 5, LifeMin = 0.05f, LifeMax = 0.08f, SpeedMin = 2f, SpeedMax = 5f, Spread = 18f, Streak = 0.03f,
        SizeStart = 0.38f, SizeEnd = 0.14f, SizeJitter = 0.3f,
        ColorStart = new Color(1f, 0.7f, 0.3f, 0.8f), ColorEnd = new Color(1f, 0.38f, 0.06f, 0f),
    };

    /// <summary>
    /// The heart of a shot's flash: one round, white-hot glow at the muzzle for three or four frames,
    /// behind the flying streaks of <see cref="MuzzleFlash"/> or <see cref="RifleFlash"/>; a rifle's is
    /// the bigger. This is what shows a shot from across the apron.
    /// </summary>
    public static ParticleStyle MuzzleCore(bool rifle) => new()
    {
        Capacity = 8, Burst = 1, LifeMin = 0.05f, LifeMax = 0.065f, SizeStart = rifle ? 0.5f : 0.2f, SizeEnd = rifle ? 0.28f : 0.1f, SizeJitter = 0.15f,
        ColorStart = new Color(1f, 0.93f, 0.72f, 1f), ColorEnd = new Color(1f, 0.6f, 0.2f, 0f),
    };

    /// <summary>
    /// A rifle round's tracer: a hot streak a couple of metres long racing from the muzzle to where
    /// the round stops (its life is set by that distance), so a shot shows where it came from.
    /// </summary>
    public static ParticleStyle Tracer() => new()
    {
        Capacity = 16, LifeMin = 0.1f, LifeMax = 0.1f, Streak = 0.011f, SizeStart = 0.08f, SizeEnd = 0.06f,
        ColorStart = new Color(1f, 0.88f, 0.6f, 0.9f), ColorEnd = new Color(1f, 0.62f, 0.3f, 0.55f),
    };

    /// <summary>The halo of a lit beacon (a police light bar's half): one soft glow of its colour, renewed every frame it is lit.</summary>
    public static ParticleStyle BeaconGlow(Color colour) => new()
    {
        Capacity = 4, LifeMin = 0.02f, LifeMax = 0.02f, SizeStart = 1.1f, SizeEnd = 1.1f,
        ColorStart = colour.WithAlpha(0.42f), ColorEnd = colour.WithAlpha(0.42f),
    };

    /// <summary>The wisp of smoke after a shot.</summary>
    public static ParticleStyle MuzzleSmoke() => new()
    {
        Capacity = 24, Burst = 3, LifeMin = 0.6f, LifeMax = 1.0f, SpeedMin = 0.2f, SpeedMax = 0.6f, Spread = 40f,
        Buoyancy = 0.6f, Drag = 2f, SizeStart = 0.05f, SizeEnd = 0.35f, SizeJitter = 0.2f, FadeIn = 0.1f,
        ColorStart = new Color(0.78f, 0.78f, 0.78f, 0.3f), ColorEnd = new Color(0.82f, 0.82f, 0.82f, 0f), Blend = ParticleBlend.Smoke,
    };

    /// <summary>Sparks off metal: fast hot streaks that fall and bounce on the ground.</summary>
    public static ParticleStyle Sparks() => new()
    {
        Capacity = 96, Burst = 14, LifeMin = 0.25f, LifeMax = 0.55f, SpeedMin = 3f, SpeedMax = 7f, Spread = 55f,
        Gravity = 9.8f, Drag = 1f, Streak = 0.03f, SizeStart = 0.05f, SizeEnd = 0.015f, FloorY = 0f, Bounce = 0.35f,
        ColorStart = new Color(1f, 0.92f, 0.55f, 1f), ColorEnd = new Color(1f, 0.4f, 0.05f, 0f),
    };

    /// <summary>Dust off the ground or a wall: a brown puff that spreads, settles and clears.</summary>
    public static ParticleStyle Dust() => new()
    {
        Capacity = 96, Burst = 8, LifeMin = 0.6f, LifeMax = 1.2f, SpeedMin = 0.5f, SpeedMax = 2f, Spread = 50f,
        Gravity = 1f, Drag = 3f, SizeStart = 0.08f, SizeEnd = 0.5f, SizeJitter = 0.3f, FadeIn = 0.05f,
        ColorStart = new Color(0.56f, 0.5f, 0.42f, 0.6f), ColorEnd = new Color(0.6f, 0.56f, 0.5f, 0f), Blend = ParticleBlend.Smoke,
    };

    /// <summary>The ball of fire of a blast, rising as it burns out (about a second).</summary>
    public static ParticleStyle Fireball() => new()
    {
        Capacity = 40, Burst = 30, LifeMin = 0.5f, LifeMax = 1.1f, SpeedMin = 2f, SpeedMax = 7f, SpawnRadius = 0.6f,
        Drag = 2.5f, Buoyancy = 3f, SizeStart = 1.1f, SizeEnd = 2.6f, SizeJitter = 0.35f,
        ColorStart = new Color(1f, 0.62f, 0.22f, 0.55f), ColorEnd = new Color(0.75f, 0.18f, 0.04f, 0f),
    };

    /// <summary>The blast's flash: one wide glow for a fifth of a second.</summary>
    public static ParticleStyle Flash() => new()
    {
        Capacity = 2, Burst = 1, LifeMin = 0.2f, LifeMax = 0.2f, SizeStart = 6f, SizeEnd = 9f,
        ColorStart = new Color(1f, 0.92f, 0.72f, 0.9f), ColorEnd = new Color(1f, 0.6f, 0.3f, 0f),
    };

    /// <summary>Burning bits thrown up by a blast, falling back and bouncing.</summary>
    public static ParticleStyle Embers() => new()
    {
        Capacity = 48, Burst = 40, LifeMin = 0.8f, LifeMax = 1.8f, SpeedMin = 5f, SpeedMax = 13f, Spread = 70f,
        Gravity = 9.8f, Drag = 0.4f, Streak = 0.035f, SizeStart = 0.07f, SizeEnd = 0.03f, FloorY = 0f, Bounce = 0.3f,
        ColorStart = new Color(1f, 0.75f, 0.3f, 1f), ColorEnd = new Color(0.8f, 0.2f, 0.05f, 0f),
    };

    /// <summary>Dark pieces of debris thrown up by a blast, falling back and lying a moment.</summary>
    public static ParticleStyle Debris() => new()
    {
        Capacity = 32, Burst = 26, LifeMin = 1.4f, LifeMax = 2.4f, SpeedMin = 4f, SpeedMax = 10f, Spread = 60f,
        Gravity = 9.8f, Drag = 0.3f, SizeStart = 0.16f, SizeEnd = 0.12f, SizeJitter = 0.4f, FloorY = 0.05f, Bounce = 0.25f,
        ColorStart = new Color(0.1f, 0.09f, 0.08f, 1f), ColorEnd = new Color(0.12f, 0.1f, 0.1f, 0f), Blend = ParticleBlend.Smoke,
    };

    /// <summary>
    /// The smoke column of a blast: dark puffs that rise slowly, spread, drift with the wind and
    /// thin out; the wreck smokes for eight seconds and the last puff is gone some seven after.
    /// </summary>
    public static ParticleStyle SmokeColumn() => new()
    {
        Capacity = 96, Burst = 8, Rate = 7f, Duration = 8f, LifeMin = 4f, LifeMax = 7f, SpeedMin = 0.5f, SpeedMax = 2f,
        Spread = 50f, SpawnRadius = 1f, Buoyancy = 0.5f, Drag = 0.6f, Wind = new Vector3(0.5f, 0f, 0.15f),
        SizeStart = 1.4f, SizeEnd = 5.5f, SizeJitter = 0.3f, FadeIn = 0.08f,
        ColorStart = new Color(0.17f, 0.16f, 0.16f, 0.55f), ColorEnd = new Color(0.45f, 0.45f, 0.47f, 0f), Blend = ParticleBlend.Smoke,
    };

    /// <summary>Rain drops: thin pale streaks (their life is set by how far they fall).</summary>
    public static ParticleStyle RainDrops(int capacity) => new()
    {
        Capacity = capacity, Streak = 0.05f, SizeStart = 0.022f, SizeEnd = 0.022f,
        ColorStart = new Color(0.8f, 0.84f, 0.9f, 0.45f), ColorEnd = new Color(0.8f, 0.84f, 0.9f, 0.45f), Blend = ParticleBlend.Smoke,
    };

    /// <summary>A drop's splash on the ground: a small pale ring of spray that is gone in a fifth of a second.</summary>
    public static ParticleStyle RainSplash(int capacity) => new()
    {
        Capacity = capacity, LifeMin = 0.15f, LifeMax = 0.25f, SizeStart = 0.06f, SizeEnd = 0.22f,
        ColorStart = new Color(0.85f, 0.88f, 0.93f, 0.5f), ColorEnd = new Color(0.85f, 0.88f, 0.93f, 0f), Blend = ParticleBlend.Smoke,
    };
}
