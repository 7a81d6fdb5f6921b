using Checkpoint.Platform;

namespace Checkpoint.Game;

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
