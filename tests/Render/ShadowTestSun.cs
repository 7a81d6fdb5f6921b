using System.Numerics;

namespace Checkpoint.Tests.Render;

/// <summary>The sun and the map size the shadow box tests fit boxes for.</summary>
internal static class ShadowTestSun
{
    public const int Texels = 1024;
    public const float Reach = 32f;

    /// <summary>Towards a sun at <paramref name="elevationDegrees"/> over the horizon, <paramref name="headingDegrees"/> round from +Z towards +X.</summary>
    public static Vector3 Sun(float elevationDegrees, float headingDegrees)
    {
        float e = elevationDegrees * MathF.PI / 180f, h = headingDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(e) * MathF.Sin(h), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(h));
    }
}
