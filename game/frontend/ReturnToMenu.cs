using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;

namespace Checkpoint.Game.Frontend;

/// <summary>A screen that leads back to the main menu: its back button, or a press of the back key.</summary>
public sealed class ReturnToMenu : Component
{
    public const string MenuScene = "1_MainMenu";
    public AudioSource? click;

    private BackKey _back;

    protected override void OnStart() => _back.Reset(Engine.Input);

    protected override void OnFrame()
    {
        if (_back.Held(Engine.Input) && (Engine.Input.WasPressed(Key.Escape) || Engine.Input.WasPressed(Engine.Input.Bindings.Of(GameAction.Back).Pad))) Back();
    }

    public void Back()
    {
        if (GameManager.Instance.isSound) click?.Play();
        Engine.Scenes.Load(MenuScene);
    }
}
