using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;

namespace Checkpoint.Game.Presentation;

/// <summary>A barrier arm that lifts to let a car through and comes down again by itself.</summary>
public sealed class BarrierArm : Component
{
    public float OpenAngle = 80f;
    public float SwingSeconds = 1.1f;

    public bool IsOpen { get; private set; }

    /// <summary>The motor running the arm down, heard as it closes (its lifting is the level's barrier sound).</summary>
    public AudioSource? CloseSound;

    /// <summary>Lifts the arm and lowers it <paramref name="seconds"/> of game time later.</summary>
    public void OpenFor(float seconds)
    {
        Swing(OpenAngle, EaseType.easeOutCubic);
        IsOpen = true;
        CancelInvoke(nameof(Close));
        Invoke(nameof(Close), seconds);
    }

    public void Close()
    {
        Swing(0f, EaseType.easeInOutSine);
        if (IsOpen && CloseSound != null && GameManager.Instance.isSound) CloseSound.Play();
        IsOpen = false;
    }

    private void Swing(float angle, EaseType ease)
        => Tweens.RotateTo(Object, TweenParams.Of("z", angle, "time", SwingSeconds, "islocal", true, "easetype", ease));
}
