using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// The time of day and weather of a level, applied to the scene's sky, sun, ambient light and
/// fog when the level is shown: a clear morning, an overcast noon, dusk with the lamps lit, a
/// night with only the lamps and the moon, rain on wet roads. The level's lamps follow
/// <see cref="LampsLit"/> themselves (<see cref="NightLamp"/>).
/// </summary>
public class LevelMood : Component
{
    public Color SkyTop = new(0.23f, 0.45f, 0.78f), SkyHorizon = new(0.74f, 0.84f, 0.93f);
    public Color SunColour = new(1f, 0.95f, 0.82f);
    public float SunElevation = 35f, SunIntensity = 1.05f, Clouds = 0.45f, Exposure = 1f;
    public Color Ambient = new(0.62f, 0.68f, 0.8f);
    public float AmbientIntensity = 0.5f, FogDensity = 0.006f;
    /// <summary>Street lamps, the booth and the cars' lamps are lit (each <see cref="NightLamp"/> in the level reads it).</summary>
    public bool LampsLit;
    /// <summary>How wet the roads look, 0 to 1 (rain).</summary>
    public float RoadWetness;
    /// <summary>The light from the ground onto faces turned down; unset, the sky's light dimmed plus the sunlit ground's bounce.</summary>
    public Color? GroundAmbient;

    /// <summary>What the ground gives back: under half the sky's light, and a share of the sun by how high it stands.</summary>
    public Color GroundLight()
    {
        if (GroundAmbient is { } g) return g;
        float bounce = 0.3f * SunIntensity * MathF.Max(0f, MathF.Sin(SunElevation * MathF.PI / 180f));
        return new Color(Ambient.R * 0.45f + SunColour.R * bounce, Ambient.G * 0.45f + SunColour.G * bounce, Ambient.B * 0.45f + SunColour.B * bounce);
    }

    protected override void OnEnabled()
    {
        var r = Engine.Rendering;
        if (r.Sky is { } sky)
        {
            sky.TopColor = SkyTop;
            sky.HorizonColor = SkyHorizon;
            sky.SunColor = SunColour;
            sky.SetFloat(SkyMaterial.SunElevation, SunElevation);
            sky.SetFloat(SkyMaterial.Clouds, Clouds);
            sky.SetFloat(SkyMaterial.Exposure, Exposure);
        }
        r.AmbientColor = Ambient;
        r.AmbientIntensity = AmbientIntensity;
        r.AmbientGroundColor = GroundLight();
        r.FogColor = SkyHorizon;
        r.FogDensity = FogDensity;
        if (r.MainLight is { } sun)
        {
            sun.Color = SunColour;
            sun.Intensity = SunIntensity;
            var yaw = sun.Transform.EulerAngles.Y;
            sun.Transform.EulerAngles = new Vector3(-SunElevation, yaw, 0f);
        }
    }
}
