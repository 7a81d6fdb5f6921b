using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Frontend;

/// <summary>Plays its object's sound once, <see cref="DelayTime"/> seconds of game time after the object starts, while sound effects are on.</summary>
public class PlaySoundEffect : Component
{
    public float DelayTime;

    protected override void OnStart() => Invoke(nameof(SoundPlayed), DelayTime);

    public void SoundPlayed()
    {
        if (GameManager.Instance.isSound) GetComponent<AudioSource>()?.Play();
    }
}
