using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Frontend;

/// <summary>The settings panel's "Inspector mode" switch: shows the stored option and turns it on or off.</summary>
public sealed class InspectorModeSwitch : Component
{
    public Image? OnPicture, OffPicture;
    public AudioSource? click;

    protected override void OnEnabled() => Show();

    public void Toggle()
    {
        InspectorMode.Set(!InspectorMode.On);
        if (GameManager.Instance.isSound) click?.Play();
        Show();
    }

    private void Show()
    {
        bool on = InspectorMode.On;
        if (OnPicture != null) OnPicture.Enabled = on;
        if (OffPicture != null) OffPicture.Enabled = !on;
    }
}
