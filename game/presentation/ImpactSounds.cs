using System.Numerics;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Effects;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// The sound of bullets striking things, by what they strike: a ricochet off metal, a dull crack
/// off the ground and walls (a person's hit has its own sound on the person). Quieter the
/// farther away it is; a few voices in turn, so a burst does not cut its own impacts short.
/// Plays only while sound effects are on.
/// </summary>
public sealed class ImpactSounds : Component
{
    public AudioClip? Metal, Dust;
    public float Volume = 0.75f;
    public float FullWithin = 5f, SilentBeyond = 70f;
    public AudioSource[] Voices = Array.Empty<AudioSource>();
    private int _next;

    /// <summary>Impacts heard so far.</summary>
    public int Heard { get; private set; }

    /// <summary>Listens to the impacts of <paramref name="gunfire"/>.</summary>
    public void Listen(GunEffects gunfire) => gunfire.Struck += OnStruck;

    private void OnStruck(Vector3 at, ImpactKind kind)
    {
        if (kind == ImpactKind.Body || Voices.Length == 0 || !GameManager.Instance.isSound) return;
        var clip = kind == ImpactKind.Metal ? Metal : Dust;
        if (clip == null) return;
        float near = Earshot.Of(Engine, at, FullWithin, SilentBeyond);
        if (near <= 0f) return;
        var voice = Voices[_next];
        _next = (_next + 1) % Voices.Length;
        voice.Volume = Volume * near;
        voice.PlayOneShot(clip);
        Heard++;
    }
}
