using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>A police light bar: the red and the blue lamp flash in turn, in real time.</summary>
public sealed class BeaconLights : Component
{
    public ShapeRenderer? Red, Blue;
    public float Period = 0.5f;

    private static readonly Color RedOn = new(1f, 0.12f, 0.1f), RedOff = new(0.35f, 0.05f, 0.05f);
    private static readonly Color BlueOn = new(0.15f, 0.35f, 1f), BlueOff = new(0.05f, 0.08f, 0.3f);

    protected override void OnFrame()
    {
        bool redPhase = Period <= 0 || Time.RealTime % Period < Period / 2;
        if (Red != null) { Red.Color = redPhase ? RedOn : RedOff; Red.Emissive = redPhase; }
        if (Blue != null) { Blue.Color = redPhase ? BlueOff : BlueOn; Blue.Emissive = !redPhase; }
    }
}
