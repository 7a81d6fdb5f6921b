using System.Collections;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Time;

namespace Checkpoint.Game.Frontend;

/// <summary>Fades its object's audio source out over one second of game time when told to; the source keeps playing.</summary>
public class FadeVolume : Component
{
    public AudioSource? Source;

    protected override void OnStart() => Source = GetComponent<AudioSource>();

    public void stopvolume() => StartRoutine(Fade());

    private IEnumerator Fade()
    {
        for (int i = 0; i < 10; i++)
        {
            yield return new WaitSeconds(0.1f);
            if (Source != null) Source.Volume -= 0.1f;
        }
    }
}
