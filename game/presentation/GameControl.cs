using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;

namespace Checkpoint.Game.Presentation;

/// <summary>Quits the game while the Escape (device back) key is held.</summary>
public sealed class GameControl : Component
{
    protected override void OnFrame()
    {
        if (Engine.Input.IsHeld(Key.Escape)) Engine.Device.Quit();
    }
}
