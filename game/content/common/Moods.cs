using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>The times of day and weathers a level can be played in, and the line its opening objective adds about them.</summary>
public static class Moods
{
    public enum Kind { ClearMorning, OvercastNoon, Dusk, Night, Rain }

    /// <summary>The sentence the opening objective ends with (none for a clear morning).</summary>
    public static string Line(Kind kind) => kind switch
    {
        Kind.OvercastNoon => " An overcast noon: the light is flat.",
        Kind.Dusk => " Dusk is falling and the lamps are lit.",
        Kind.Night => " A night shift: only the lamps and the booth light the lane.",
        Kind.Rain => " Rain is falling on the road.",
        _ => "",
    };

    /// <summary>
    /// The sounds of the open air in this mood on a level object, started when the level is shown:
    /// the road at <paramref name="road"/> (0 for none), birds by day (fewer at dusk), crickets at
    /// night, the rain's hiss in the rain.
    /// </summary>
    public static void Ambience(SceneObject level, Kind kind, float road)
    {
        if (road > 0f) Sounds.Source(level, "TrafficAmbience", Sounds.Traffic, loop: true, volume: road).PlayOnEnable = true;
        var (clip, volume) = kind switch
        {
            Kind.ClearMorning => (Sounds.Birds, 0.5f),
            Kind.OvercastNoon => (Sounds.Birds, 0.35f),
            Kind.Dusk => (Sounds.Birds, 0.2f),
            Kind.Night => (Sounds.Crickets, 0.5f),
            _ => (Sounds.Rain, 0.45f),
        };
        string name = kind switch { Kind.Night => "CricketsAmbience", Kind.Rain => "RainAmbience", _ => "BirdsAmbience" };
        Sounds.Source(level, name, clip, loop: true, volume: volume).PlayOnEnable = true;
    }

    /// <summary>Puts the mood on a level object: it takes effect when the level is shown. A clear morning is the scene's own light and adds nothing.</summary>
    public static LevelMood? Apply(SceneObject level, Kind kind)
    {
        if (kind == Kind.ClearMorning) return null;
        var m = level.AddComponent<LevelMood>();
        switch (kind)
        {
            case Kind.OvercastNoon:
                m.SkyTop = new Color(0.52f, 0.57f, 0.63f); m.SkyHorizon = new Color(0.78f, 0.8f, 0.82f);
                m.SunElevation = 60f; m.SunIntensity = 0.7f; m.Clouds = 0.95f; m.Exposure = 0.95f;
                m.Ambient = new Color(0.72f, 0.74f, 0.78f); m.AmbientIntensity = 0.62f; m.FogDensity = 0.012f;
                break;
            case Kind.Dusk:
                m.SkyTop = new Color(0.18f, 0.2f, 0.42f); m.SkyHorizon = new Color(0.96f, 0.62f, 0.4f);
                m.SunColour = new Color(1f, 0.62f, 0.35f); m.SunElevation = 7f; m.SunIntensity = 0.7f; m.Clouds = 0.55f;
                m.Ambient = new Color(0.62f, 0.5f, 0.55f); m.AmbientIntensity = 0.45f; m.FogDensity = 0.01f;
                m.LampsLit = true;
                break;
            case Kind.Night:
                m.SkyTop = new Color(0.02f, 0.03f, 0.09f); m.SkyHorizon = new Color(0.1f, 0.13f, 0.22f);
                m.SunColour = new Color(0.62f, 0.7f, 1f); m.SunElevation = 40f; m.SunIntensity = 0.38f; m.Clouds = 0.2f; m.Exposure = 0.5f;
                m.Ambient = new Color(0.32f, 0.38f, 0.6f); m.AmbientIntensity = 0.4f; m.FogDensity = 0.02f;
                m.LampsLit = true;
                break;
            case Kind.Rain:
                m.SkyTop = new Color(0.36f, 0.4f, 0.47f); m.SkyHorizon = new Color(0.58f, 0.61f, 0.65f);
                m.SunElevation = 50f; m.SunIntensity = 0.55f; m.Clouds = 1f; m.Exposure = 0.85f;
                m.Ambient = new Color(0.6f, 0.64f, 0.7f); m.AmbientIntensity = 0.55f; m.FogDensity = 0.03f;
                m.LampsLit = true; m.RoadWetness = 0.85f;
                RainVolume.Build(level);
                break;
        }
        return m;
    }
}
