using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>The shooting player's health bar: every frame its fill shows the hit points out of 100.</summary>
public class PlayerHeatlthBar : Component
{
    public Image? HeatlthFillBar;

    protected override void OnFrame()
    {
        var health = GamePlayManager.instance is { IsDestroyed: false } g ? g.PlayerHealth : null;
        if (HeatlthFillBar == null || health == null || health.IsDestroyed) return;
        HeatlthFillBar.FillAmount = health.hitPoints / PlayerHealth.MaxHitPoints;
    }
}
