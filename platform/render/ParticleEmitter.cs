using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Render;

/// <summary>
/// Sends out particles in the way its <see cref="Style"/> says and moves them on game time (a
/// paused game freezes them). Particles live in world space: moving the emitter moves where new
/// ones start, not the ones already out. The pool is made once, when the style is set (a scene
/// builds its effects with the scene), so a running emitter makes no garbage; a full pool drops
/// new particles. Its random numbers come
/// from its own <see cref="Seed"/> (by default the game's seed and the emitter's name), so a run
/// with a seed repeats, and effects never disturb the game's own random numbers. The window draws
/// the live particles of every enabled emitter as camera-facing soft dots or streaks.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _items = Array.Empty<Particle>();
    private int _count;
    private float _carry, _rateLeft;
    private RandomStream _random;

    internal int Slot = -1;

    /// <summary>What its particles do; setting it makes the pool as big as the style's capacity, there and then.</summary>
    public ParticleStyle Style
    {
        get => _style;
        set
        {
            _style = value;
            if (_items.Length < value.Capacity) Array.Resize(ref _items, value.Capacity);
        }
    }
    private ParticleStyle _style = new();
    /// <summary>Seed of this emitter's random numbers; setting it restarts them.</summary>
    public uint Seed { get => _seed; set { _seed = value; _random = new RandomStream(value); } }
    private uint _seed;

    /// <summary>True while the rate is sending particles out.</summary>
    public bool Emitting { get; private set; }
    public int LiveCount => _count;
    /// <summary>The particles alive now.</summary>
    public ReadOnlySpan<Particle> Live => _items.AsSpan(0, _count);
    /// <summary>Particles emitted since the emitter was made.</summary>
    public int EmittedCount { get; private set; }

    protected internal override void OnCreated()
    {
        uint h = 2166136261u;
        foreach (char c in Name) h = (h ^ c) * 16777619u;
        Seed = h ^ (uint)Engine.Device.Seed;
    }

    protected internal override void OnEnabled() => Engine.Rendering.Add(this);
    protected internal override void OnDisabled() => Engine.Rendering.Remove(this);

    /// <summary>Sends the style's burst now and starts its rate (for its duration, or until stopped).</summary>
    public void Play()
    {
        Emit(Style.Burst);
        Emitting = Style.Rate > 0;
        _rateLeft = Style.Duration;
        _carry = 0;
    }

    /// <summary>Stops sending new particles; the live ones live out their lives.</summary>
    public void Stop() => Emitting = false;

    /// <summary>Takes every live particle away at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Sends <paramref name="count"/> particles from the emitter, along its style's direction turned with it.</summary>
    public void Emit(int count) => EmitFrom(Transform.Position, Transform.TransformDirection(Style.Direction), count);

    /// <summary>Sends <paramref name="count"/> particles from a point in a cone about a direction (a bullet's impact off a wall), <paramref name="scale"/> times their style's size.</summary>
    public void EmitFrom(Vector3 at, Vector3 direction, int count, float scale = 1f)
    {
        var s = Style;
        var axis = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitY;
        for (int i = 0; i < count; i++)
        {
            var start = at;
            if (s.SpawnRadius > 0) start += InBall() * s.SpawnRadius;
            var v = InCone(axis, s.Spread) * Between(s.SpeedMin, s.SpeedMax);
            if (!Spawn(start, v, 0, scale)) return;
        }
    }

    /// <summary>
    /// Adds one particle with a position and velocity of the caller's choosing and a life from the
    /// style (or <paramref name="life"/> when above 0), drawn <paramref name="scale"/> times the
    /// style's size. Returns false when the pool is full.
    /// </summary>
    public bool Spawn(Vector3 position, Vector3 velocity, float life = 0, float scale = 1f)
    {
        var s = Style;
        if (_items.Length < s.Capacity) Array.Resize(ref _items, s.Capacity);
        if (_count >= _items.Length) return false;
        ref var p = ref _items[_count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0;
        p.Life = life > 0 ? life : Between(s.LifeMin, s.LifeMax);
        p.Scale = (1f + s.SizeJitter * (2f * Next() - 1f)) * scale;
        EmittedCount++;
        return true;
    }

    /// <summary>The next of this emitter's random numbers, 0 to 1.</summary>
    public float Next() => _random.Next();

    public float Between(float min, float max) => max <= min ? min : min + (max - min) * Next();

    protected internal override void OnFrame() => Step(Time.FrameDelta);

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds and lets the rate send new ones.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;
        var s = Style;
        if (Emitting)
        {
            float run = dt;
            if (s.Duration > 0)
            {
                run = MathF.Min(dt, _rateLeft);
                _rateLeft -= dt;
                if (_rateLeft <= 0) Emitting = false;
            }
            _carry += s.Rate * run;
            int n = (int)_carry;
            _carry -= n;
            if (n > 0) Emit(n);
        }
        float keep = s.Drag > 0 ? MathF.Exp(-s.Drag * dt) : 1f;
        var pull = new Vector3(0, (s.Buoyancy - s.Gravity) * dt, 0);
        var wind = s.Wind;
        bool floor = !float.IsNaN(s.FloorY);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _items[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last one takes the dead one's place; it is looked at again on this pass.
                _items[i] = _items[--_count];
                i--;
                continue;
            }
            p.Velocity = wind + (p.Velocity - wind) * keep + pull;
            p.Position += p.Velocity * dt;
            if (floor && p.Position.Y < s.FloorY)
            {
                p.Position.Y = s.FloorY;
                p.Velocity = new Vector3(p.Velocity.X * s.Bounce, -p.Velocity.Y * s.Bounce, p.Velocity.Z * s.Bounce);
            }
        }
    }

    /// <summary>A particle's size now: from the start size to the end size, quickly at first.</summary>
    public float SizeOf(in Particle p)
    {
        float t = p.Progress, e = 1f - (1f - t) * (1f - t);
        return (Style.SizeStart + (Style.SizeEnd - Style.SizeStart) * e) * p.Scale;
    }

    /// <summary>A particle's colour now: from the start colour to the end one, after fading in.</summary>
    public Color ColorOf(in Particle p)
    {
        var s = Style;
        float t = p.Progress;
        var c = Color.Lerp(s.ColorStart, s.ColorEnd, t);
        if (s.FadeIn > 0 && t < s.FadeIn) c = c.WithAlpha(c.A * t / s.FadeIn);
        return c;
    }

    private Vector3 InBall()
    {
        // Rejection sampling: a handful of tries at most on average.
        while (true)
        {
            var v = new Vector3(2f * Next() - 1f, 2f * Next() - 1f, 2f * Next() - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private Vector3 InCone(Vector3 axis, float spreadDegrees)
    {
        float cosMax = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * MathF.PI / 180f);
        float cos = 1f - Next() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Next() * MathF.Tau;
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, axis);
        return axis * cos + (side * MathF.Cos(phi) + up * MathF.Sin(phi)) * sin;
    }
}
