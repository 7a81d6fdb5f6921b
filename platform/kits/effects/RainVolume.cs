using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;

namespace Checkpoint.Platform.Kits.Effects;

/// <summary>
/// Rain around the camera that draws the view: pale streaks falling (with the wind) in a column
/// <see cref="Radius"/> metres about the camera and <see cref="Height"/> metres above the ground,
/// each dying where it reaches the ground, and small splashes on the ground about the camera.
/// When the camera jumps (a cut to another camera) the column is filled again at once. It does
/// nothing without a view to draw it (a headless run).
/// </summary>
public sealed class RainVolume : Component
{
    private bool _filled;
    private Vector3 _lastEye;
    private float _splashCarry, _dropCarry;

    public float Radius { get; set; } = 12f;
    public float Height { get; set; } = 10f;
    public float GroundY { get; set; }
    public float FallSpeed { get; set; } = 11f;
    public Vector3 Wind { get; set; } = new(0.9f, 0f, 0.3f);
    public float DropsPerSecond { get; set; } = 2600f;
    public float SplashesPerSecond { get; set; } = 420f;
    public ParticleEmitter? Drops { get; private set; }
    public ParticleEmitter? Splashes { get; private set; }

    /// <summary>Drops alive at once when the column is full.</summary>
    public int DropsWhenFull => (int)(DropsPerSecond * Height / FallSpeed);

    public static RainVolume Build(SceneObject parent, string name = "Rain")
    {
        var o = new SceneObject(name, parent);
        var rain = o.AddComponent<RainVolume>();
        rain.Drops = GunEffects.Emitter(o, "RainDrops", EffectStyles.RainDrops(rain.DropsWhenFull + 64));
        rain.Splashes = GunEffects.Emitter(o, "RainSplashes", EffectStyles.RainSplash(160));
        return rain;
    }

    protected internal override void OnEnabled() => _filled = false;

    protected internal override void OnFrame()
    {
        float dt = Time.FrameDelta;
        var camera = Engine.Rendering.ActiveCamera;
        if (Drops == null || Splashes == null || !Engine.Rendering.HasView || camera == null || dt <= 0) return;
        var eye = camera.Transform.Position;
        if (!_filled || Vector3.DistanceSquared(eye, _lastEye) > Radius * Radius * 0.25f)
        {
            // A new view: the whole column at once, at every height.
            Drops.Clear();
            int n = DropsWhenFull;
            for (int i = 0; i < n; i++) Drop(eye, GroundY + Height * Drops.Next());
            _filled = true;
        }
        _lastEye = eye;
        _dropCarry += DropsPerSecond * dt;
        int drops = (int)_dropCarry;
        _dropCarry -= drops;
        for (int i = 0; i < drops; i++) Drop(eye, GroundY + Height);
        _splashCarry += SplashesPerSecond * dt;
        int splashes = (int)_splashCarry;
        _splashCarry -= splashes;
        for (int i = 0; i < splashes; i++)
        {
            // Splashes crowd near the camera, where they can be seen.
            float r = Radius * 0.6f * MathF.Sqrt(Splashes.Next()), a = MathF.Tau * Splashes.Next();
            Splashes.Spawn(new Vector3(eye.X + r * MathF.Cos(a), GroundY + 0.02f, eye.Z + r * MathF.Sin(a)), new Vector3(0, 0.3f, 0));
        }
    }

    private void Drop(Vector3 eye, float y)
    {
        var d = Drops!;
        var velocity = new Vector3(Wind.X, -FallSpeed, Wind.Z);
        float life = (y - GroundY) / FallSpeed;
        if (life <= 0) return;
        d.Spawn(new Vector3(eye.X + Radius * (2f * d.Next() - 1f), y, eye.Z + Radius * (2f * d.Next() - 1f)), velocity, life);
    }
}
