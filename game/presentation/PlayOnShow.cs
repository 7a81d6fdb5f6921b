using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>Plays a sound each time its object is shown (the radio before an objective), while sound effects are on.</summary>
public class PlayOnShow : Component
{
    public AudioSource? Source;

    protected override void OnEnabled()
    {
        if (Source != null && GameManager.Instance.isSound) Source.Play();
    }
}
