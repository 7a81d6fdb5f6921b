using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// The scanner's light bar sweeping up and down its gate: it eases out at each end and back
/// again (a cosine over <see cref="Period"/> seconds of game time), so it never jumps, and a paused
/// game holds it where it is. With <see cref="Tint"/> set, its shape glows in a paler shade of
/// that shape's colour (the gate's lining: green, or red when a weapon is found).
/// </summary>
public sealed class ScanSweep : Component
{
    private double _phase;

    public float Low = 0.2f, High = 2.1f;
    /// <summary>Seconds for one sweep down and up again.</summary>
    public float Period = 2.4f;
    public ShapeRenderer? Tint;

    /// <summary>Height of the bar now: Low at the start of a sweep, High halfway.</summary>
    public float Height => Low + (High - Low) * 0.5f * (1f - MathF.Cos((float)(_phase * Math.Tau)));

    protected override void OnEnabled() => Place();

    protected override void OnFrame()
    {
        if (Period <= 0) return;
        _phase = (_phase + Time.FrameDelta / Period) % 1.0;
        Place();
    }

    private void Place()
    {
        Transform.LocalPosition = Transform.LocalPosition with { Y = Height };
        if (Tint != null && GetComponent<ShapeRenderer>() is { } own) own.Color = Color.Lerp(Tint.Color, Color.White, 0.55f);
    }
}
