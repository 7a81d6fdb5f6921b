using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;

namespace Checkpoint.Game.Presentation;

/// <summary>Makes a see-through highlight breathe: its opacity swings between two values in real time.</summary>
public class GlowPulse : Component
{
    public ShapeRenderer? Glow;
    public float MinAlpha = 0.15f, MaxAlpha = 0.55f, Period = 1.2f;

    protected override void OnFrame()
    {
        if (Glow == null) return;
        float t = 0.5f - 0.5f * MathF.Cos((float)(Time.RealTime % Period / Period) * MathF.PI * 2f);
        Glow.Color = Glow.Color.WithAlpha(MinAlpha + (MaxAlpha - MinAlpha) * t);
    }
}
