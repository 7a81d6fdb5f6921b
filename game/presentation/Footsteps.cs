using System.Numerics;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Footsteps that follow the walking: a step each time its object has covered a stride on the
/// ground, so faster walking steps faster; running (above <see cref="RunAbove"/> m/s) steps
/// louder. Plays only while sound effects are on.
/// </summary>
public class Footsteps : Component
{
    public AudioSource? Source;
    public AudioClip[] Steps = Array.Empty<AudioClip>();
    public float Stride = 0.8f;
    public float RunAbove = 4.3f;
    public float WalkVolume = 0.35f, RunVolume = 0.6f;

    private Vector3 _last;
    private float _travelled;
    private int _next;
    private bool _placed;

    /// <summary>Steps taken so far.</summary>
    public int Taken { get; private set; }

    protected override void OnEnabled() => _placed = false;

    protected override void OnFrame()
    {
        var at = Transform.Position;
        if (!_placed) { _last = at; _placed = true; return; }
        var moved = new Vector2(at.X - _last.X, at.Z - _last.Z).Length();
        _last = at;
        float dt = Time.FrameDelta;
        // A jump across the map (a respawn, a cut) is no walking.
        if (dt <= 0f || moved > 2f) return;
        _travelled += moved;
        if (_travelled < Stride) return;
        _travelled -= Stride;
        if (_travelled > Stride) _travelled = 0f;
        if (Source == null || Steps.Length == 0 || !GameManager.Instance.isSound) return;
        bool running = moved / dt > RunAbove;
        Source.Volume = running ? RunVolume : WalkVolume;
        Source.PlayOneShot(Steps[_next++ % Steps.Length]);
        Taken++;
    }
}
