using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Render;

/// <summary>
/// The sky behind the scene: a gradient from the horizon to the zenith with a sun and clouds.
/// Named float properties tune it as a material would: "_Rotation" (degrees) turns the whole sky
/// about the vertical, "_Exposure" brightens it, "_SunSize" and "_SunElevation" (degrees) place
/// the sun, "_Clouds" sets cloud cover in 0..1. Unknown names are kept for the game to read back.
/// </summary>
public sealed class SkyMaterial
{
    public const string Rotation = "_Rotation";
    public const string Exposure = "_Exposure";
    public const string SunSize = "_SunSize";
    public const string SunElevation = "_SunElevation";
    public const string Clouds = "_Clouds";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal)
    {
        [Rotation] = 0f,
        [Exposure] = 1f,
        [SunSize] = 0.04f,
        [SunElevation] = 35f,
        [Clouds] = 0.45f,
    };

    public string Name { get; }
    public Color TopColor { get; set; } = new(0.23f, 0.45f, 0.78f);
    public Color HorizonColor { get; set; } = new(0.74f, 0.84f, 0.93f);
    /// <summary>Colour below the horizon.</summary>
    public Color GroundColor { get; set; } = new(0.36f, 0.37f, 0.36f);
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);

    public SkyMaterial(string name = "Sky") { Name = name; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The named value; 0 for a name never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>"_Rotation" wrapped into [0, 360).</summary>
    public float RotationDegrees => EulerMath.Wrap(GetFloat(Rotation));
}
