using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>Hides its object a while (real time) after it was shown: tutorial pointers and short notes.</summary>
public sealed class AutoHide : Component
{
    public float Seconds = 6f;

    protected override void OnEnabled() => StartRoutine(HideLater());

    private System.Collections.IEnumerator HideLater()
    {
        yield return new WaitRealSeconds(Seconds);
        Object.SetActive(false);
    }
}
