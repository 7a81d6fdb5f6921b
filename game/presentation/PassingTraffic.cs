using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Now and then a vehicle passes on the far road: its sound swells and dies away every
/// <see cref="LeastGap"/> to <see cref="MostGap"/> seconds of game time (so a paused game waits),
/// a little louder or softer each time. Its own random numbers, seeded from the game's seed,
/// leave the game's own draws alone. Plays only while sound effects are on.
/// </summary>
public sealed class PassingTraffic : Component
{
    public AudioSource? Source;
    public float LeastGap = 9f, MostGap = 24f;
    public float Volume = 0.3f;

    private float _until = -1f;
    private RandomStream _random;

    /// <summary>Vehicles heard passing so far.</summary>
    public int Passed { get; private set; }

    protected override void OnStart()
    {
        _random = new RandomStream(0x51ED27u ^ (uint)Engine.Device.Seed * 2654435761u);
        _until = Gap() * 0.5f;
    }

    protected override void OnFrame()
    {
        float dt = Time.FrameDelta;
        if (dt <= 0f || _until < 0f) return;
        _until -= dt;
        if (_until > 0f) return;
        _until = Gap();
        if (Source == null || !GameManager.Instance.isSound) return;
        Source.Volume = Volume * (0.7f + 0.6f * _random.Next());
        Source.Pitch = 0.9f + 0.2f * _random.Next();
        Source.Play();
        Passed++;
    }

    private float Gap() => LeastGap + (MostGap - LeastGap) * _random.Next();
}
