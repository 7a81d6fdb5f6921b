using System.Numerics;
using Checkpoint.Game.State;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Footsteps that follow the walking: a step each time its object has covered a stride on the
/// ground, so faster walking steps faster; running (above <see cref="RunAbove"/> m/s) steps
/// louder. Plays only while sound effects are on.
/// <para>On another person (<see cref="Gait"/> set) it steps only while the figure plays a
/// walking or running cycle, not while it is carried (seated in a car) or slides into place,
/// running takes <see cref="RunStride"/>, and the steps are quieter the farther the person is
/// from the camera (<see cref="FullWithin"/>, <see cref="SilentBeyond"/>).</para>
/// </summary>
public class Footsteps : Component
{
    public AudioSource? Source;
    public AudioClip[] Steps = Array.Empty<AudioClip>();
    public float Stride = 0.8f;
    /// <summary>Ground covered by one running step (0: the same as <see cref="Stride"/>).</summary>
    public float RunStride;
    public float RunAbove = 4.3f;
    public float WalkVolume = 0.35f, RunVolume = 0.6f;
    /// <summary>The figure's animator: steps are taken only in its walking and running states.</summary>
    public Animator? Gait;
    /// <summary>Heard at full volume within this many metres of the camera, fading to nothing at <see cref="SilentBeyond"/> (0: always full).</summary>
    public float FullWithin, SilentBeyond;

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
        bool running;
        if (Gait != null)
        {
            var state = Gait.CurrentState;
            running = state == "run";
            if (!running && state != "walk" && state != "cuffedwalk") { _travelled = 0f; return; }
        }
        else running = moved / dt > RunAbove;
        float stride = running && RunStride > 0f ? RunStride : Stride;
        _travelled += moved;
        if (_travelled < stride) return;
        _travelled -= stride;
        if (_travelled > stride) _travelled = 0f;
        if (Source == null || Steps.Length == 0 || !GameManager.Instance.isSound) return;
        float volume = running ? RunVolume : WalkVolume;
        if (SilentBeyond > 0f) volume *= Earshot.Of(Engine, at, FullWithin, SilentBeyond);
        Taken++;
        if (volume <= 0f) return;
        Source.Volume = volume;
        Source.PlayOneShot(Steps[_next++ % Steps.Length]);
    }
}
