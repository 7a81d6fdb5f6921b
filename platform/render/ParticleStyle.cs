using System.Numerics;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Render;

/// <summary>How a particle is blended over the scene: glowing ones add light (fire, sparks, a flash), smoke covers what is behind it.</summary>
public enum ParticleBlend { Glow, Smoke }

/// <summary>
/// What an emitter's particles do: how many come at once and per second, how long they live,
/// how fast and in which cone they leave, what pulls on them (gravity down, buoyancy up, drag
/// toward the wind), how big they are and what colour they have from birth to death (the colour's
/// alpha fades them), and whether they bounce off a floor. Sizes grow or shrink quickly at first,
/// then slowly (an ease-out over the particle's life).
/// </summary>
public sealed class ParticleStyle
{
    /// <summary>Most particles alive at once; the pool is made this big once.</summary>
    public int Capacity { get; set; } = 64;
    /// <summary>Particles emitted at once by <see cref="ParticleEmitter.Play"/>.</summary>
    public int Burst { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }
    /// <summary>Seconds the rate runs after <see cref="ParticleEmitter.Play"/>; 0 runs until <see cref="ParticleEmitter.Stop"/>.</summary>
    public float Duration { get; set; }
    public float LifeMin { get; set; } = 1f;
    public float LifeMax { get; set; } = 1f;
    public float SpeedMin { get; set; }
    public float SpeedMax { get; set; }
    /// <summary>The way particles leave, in the emitter's own space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half the angle of the cone they leave in, degrees (180 = every way).</summary>
    public float Spread { get; set; } = 180f;
    /// <summary>Particles start anywhere within this distance of the emitter.</summary>
    public float SpawnRadius { get; set; }
    /// <summary>Downward pull, metres per second per second.</summary>
    public float Gravity { get; set; }
    /// <summary>Upward pull (hot smoke rises), metres per second per second.</summary>
    public float Buoyancy { get; set; }
    /// <summary>How fast a particle takes the air's speed, per second (0 = none).</summary>
    public float Drag { get; set; }
    /// <summary>The air's speed, which drag pulls particles toward (a drifting smoke column).</summary>
    public Vector3 Wind { get; set; }
    public float SizeStart { get; set; } = 0.1f;
    public float SizeEnd { get; set; } = 0.1f;
    /// <summary>Each particle's size is scaled by a random factor within 1 plus or minus this.</summary>
    public float SizeJitter { get; set; }
    public Color ColorStart { get; set; } = Color.White;
    public Color ColorEnd { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Part of the life (0 to 1) over which a particle fades in from nothing.</summary>
    public float FadeIn { get; set; }
    public ParticleBlend Blend { get; set; } = ParticleBlend.Glow;
    /// <summary>When above 0, a particle is drawn as a streak along its motion this many seconds of travel long (sparks, rain).</summary>
    public float Streak { get; set; }
    /// <summary>Height of a floor particles bounce on; NaN for none.</summary>
    public float FloorY { get; set; } = float.NaN;
    /// <summary>Share of the speed kept by a bounce off the floor.</summary>
    public float Bounce { get; set; } = 0.3f;

    /// <summary>A copy to change without changing this one.</summary>
    public ParticleStyle Copy() => (ParticleStyle)MemberwiseClone();
}

/// <summary>One particle: where it is, how it moves, how long it has lived of its life.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    /// <summary>This particle's own size factor.</summary>
    public float Scale;

    /// <summary>How far through its life it is, 0 at birth to 1 at death.</summary>
    public readonly float Progress => Life > 0 ? MathF.Min(1f, Age / Life) : 1f;
}
