using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>Fills a bar over a loading screen's wait, in real time, from the moment it is shown.</summary>
public sealed class LoadingProgress : Component
{
    public Image? Bar;
    public float Seconds = 4f;
    private double _shownAt;

    protected override void OnEnabled()
    {
        _shownAt = Time.RealTime;
        if (Bar != null) Bar.FillAmount = 0;
    }

    protected override void OnFrame()
    {
        if (Bar == null || Seconds <= 0) return;
        Bar.FillAmount = (float)((Time.RealTime - _shownAt) / Seconds);
    }
}
