using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Vehicle;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// The engine of a vehicle while someone drives it: a loop whose pitch and loudness follow the
/// speed, and the tyres squealing when it brakes hard at speed. Silent while the vehicle is not
/// under control or sound effects are off.
/// </summary>
public class EngineSound : Component
{
    public CarController? Car;
    public AudioSource? Engine_;
    public AudioSource? Tyres;
    public float IdlePitch = 0.7f, TopPitch = 1.9f;
    public float SquealAbove = 7f, SquealDeceleration = 6f;

    private float _lastSpeed;

    protected override void OnFrame()
    {
        if (Car == null || Engine_ == null) return;
        bool driving = Car.canControl && Car.IsActiveAndEnabled && GameManager.Instance.isSound;
        if (!driving)
        {
            if (Engine_.IsPlaying) Engine_.Stop();
            _lastSpeed = 0f;
            return;
        }
        if (!Engine_.IsPlaying) Engine_.Play();
        float speed = MathF.Abs(Car.Speed);
        float share = Car.MaxSpeed > 0f ? Math.Clamp(speed / Car.MaxSpeed, 0f, 1f) : 0f;
        Engine_.Pitch = IdlePitch + (TopPitch - IdlePitch) * share;
        Engine_.Volume = 0.3f + 0.3f * share;
        float dt = Time.FrameDelta;
        if (Tyres != null && dt > 0f && speed > SquealAbove && (_lastSpeed - speed) / dt > SquealDeceleration && !Tyres.IsPlaying)
            Tyres.Play();
        _lastSpeed = speed;
    }
}
