using Checkpoint.Game.Level;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Flashes a police light bar while its siren sounds: red and blue halves take turns, bright and
/// dim, in real time, the lit half with a halo of its colour round it. Without a siren of its own
/// it follows the level's siren; with the siren silent both halves stay dim.
/// </summary>
public class LightBarFlash : Component
{
    public ShapeRenderer? Red, Blue;
    public float Period = 0.5f;
    /// <summary>The siren it flashes with; the level's siren when none is set.</summary>
    public AudioSource? Siren;

    private Color _red, _blue;
    /// <summary>The halos of the red and the blue half.</summary>
    public ParticleEmitter? RedGlow { get; private set; }
    public ParticleEmitter? BlueGlow { get; private set; }

    protected override void OnCreated()
    {
        if (Red != null) _red = Red.Color;
        if (Blue != null) _blue = Blue.Color;
    }

    protected override void OnStart()
    {
        Siren ??= GamePlayManager.instance?.SirenSound;
        if (Red != null) RedGlow = GunEffects.Emitter(Object, "RedGlow", EffectStyles.BeaconGlow(_red));
        if (Blue != null) BlueGlow = GunEffects.Emitter(Object, "BlueGlow", EffectStyles.BeaconGlow(_blue));
    }

    /// <summary>True while the bar is flashing.</summary>
    public bool Flashing => Siren == null || Siren.IsPlaying;

    protected override void OnFrame()
    {
        bool on = Flashing;
        bool redTurn = (Time.RealTime % Period) < Period / 2;
        if (Red != null) Red.Color = on && redTurn ? _red : _red.Scale(0.25f);
        if (Blue != null) Blue.Color = on && !redTurn ? _blue : _blue.Scale(0.25f);
        float dt = Time.FrameDelta;
        if (!on || dt <= 0f) return;
        // A halo that lives a little over this frame, renewed each frame, so it moves with the car.
        var (glow, half) = redTurn ? (RedGlow, Red) : (BlueGlow, Blue);
        if (glow != null && half != null) glow.Spawn(half.Transform.Position + new System.Numerics.Vector3(0, 0.05f, 0), System.Numerics.Vector3.Zero, 1.5f * dt);
    }
}
