using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Frontend;

/// <summary>
/// The background music: one controller for the whole run, kept across scene loads, playing
/// the menu track or one of the gameplay tracks, looped, only while music is switched on. It
/// ignores the global audio pause; the settings switch music through its volume instead.
/// </summary>
public class BgSoundController : Component
{
    public static BgSoundController? instance;
    public static BgSoundController? Instance => instance;

    /// <summary>The tracks: 0 the menu, 1 to 3 the gameplay moods.</summary>
    public AudioClip?[] clips = Array.Empty<AudioClip?>();
    public AudioSource? audioSource;

    protected override void OnCreated()
    {
        // A later copy (the menu loaded again) goes before it is heard or found by name.
        KeepOnlyCopy(ref instance);
    }

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null) { audioSource.IgnorePause = true; audioSource.IsMusic = true; }
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void NormalBgMusic() => PlayTrack(0);

    public void GamplayBGMusic(int ab) => PlayTrack(ab);

    private void PlayTrack(int index)
    {
        if (!GameManager.Instance.isMusic) return;
        if (index < 0 || index >= clips.Length || clips[index] == null)
        {
            Engine.Log.Error($"No music track {index}");
            return;
        }
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource == null) return;
        audioSource.Clip = clips[index];
        audioSource.Loop = true;
        audioSource.Play();
    }
}
