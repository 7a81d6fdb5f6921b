using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// A smooth random signal in -1..1: Perlin noise sampled at a point that drifts at a fixed speed
/// in game time from a random seed. Its owner calls <see cref="Update"/> once a frame.
/// </summary>
public sealed class Noise
{
    public Vector2 seed;
    public float speed;

    public Noise(float speed)
    {
        this.speed = speed;
        var device = Engine.Current.Device;
        seed = new Vector2(device.Value, device.Value);
    }

    /// <summary>Moves on by this frame's game time and returns the new value in -1..1.</summary>
    public float Update()
    {
        float dt = Engine.Current.Time.FrameDelta;
        seed.X += speed * dt;
        seed.Y += speed * dt;
        return 2f * Device.PerlinNoise(seed.X, seed.Y) - 1f;
    }
}
