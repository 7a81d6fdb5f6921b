using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;

namespace Checkpoint.Platform.Kits.Effects;

/// <summary>
/// Rain around the camera that draws the view: pale streaks falling (with the wind) in a column
/// <see cref="Radius"/> metres about the camera and <see cref="Height"/> metres above the ground,
/// each dying where it reaches the ground or a <see cref="RainShelter"/>'s roof, and small
/// splashes on the open ground about the camera. When the camera jumps (a cut to another camera)
/// the column is filled again at once (and the shelters looked up again). It does nothing without
/// a view to draw it (a headless run).
/// </summary>
public sealed class RainVolume : Component
{
    private bool _filled;
    private Vector3 _lastEye;
    private float _splashCarry, _dropCarry;
    private readonly List<(Vector2 Min, Vector2 Max, float Top)> _roofs = new();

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
            _roofs.Clear();
            foreach (var shelter in Engine.FindComponents<RainShelter>()) _roofs.Add(shelter.Extent);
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
            float x = eye.X + r * MathF.Cos(a), z = eye.Z + r * MathF.Sin(a);
            if (FloorAt(x, z) > GroundY) continue;
            Splashes.Spawn(new Vector3(x, GroundY + 0.02f, z), new Vector3(0, 0.3f, 0));
        }
    }

    private void Drop(Vector3 eye, float y)
    {
        var d = Drops!;
        var velocity = new Vector3(Wind.X, -FallSpeed, Wind.Z);
        float x = eye.X + Radius * (2f * d.Next() - 1f), z = eye.Z + Radius * (2f * d.Next() - 1f);
        // Where it lands: the ground, or a roof it falls onto (taken where it starts; the wind moves it a little on the way).
        float life = (y - FloorAt(x, z)) / FallSpeed;
        if (life <= 0) return;
        d.Spawn(new Vector3(x, y, z), velocity, life);
    }

    /// <summary>The height a drop falling at (x, z) stops at: the highest roof over it, or the ground.</summary>
    private float FloorAt(float x, float z)
    {
        float floor = GroundY;
        for (int i = 0; i < _roofs.Count; i++)
        {
            var (min, max, top) = _roofs[i];
            if (x >= min.X && x <= max.X && z >= min.Y && z <= max.Y && top > floor) floor = top;
        }
        return floor;
    }
}
