using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Render;

/// <summary>
/// A point light that flares up and dies away: a muzzle flash, an explosion. Its intensity falls
/// from <see cref="Peak"/> to nothing over <see cref="Seconds"/> of game time (fast at first, as
/// a flash does), and then its object is destroyed. <see cref="At"/> makes one.
/// </summary>
public sealed class LightFlash : Component
{
    public float Peak = 4f;
    public float Seconds = 0.12f;
    private float _age;
    private Light? _light;

    /// <summary>
    /// Makes a flash at <paramref name="worldPosition"/> (under <paramref name="parent"/> when
    /// given, so it follows a moving muzzle; at the scene's root otherwise).
    /// </summary>
    public static LightFlash At(SceneObject? parent, Vector3 worldPosition, Color color, float intensity = 4f, float range = 8f, float seconds = 0.12f)
    {
        var o = new SceneObject("LightFlash", parent);
        o.Transform.Position = worldPosition;
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Range = range;
        light.Intensity = intensity;
        var flash = o.AddComponent<LightFlash>();
        flash.Peak = intensity;
        flash.Seconds = seconds;
        return flash;
    }

    /// <summary>The light the flash dims.</summary>
    public Light? Light => _light ??= GetComponent<Light>();

    protected internal override void OnFrame()
    {
        _age += Time.DeltaTime;
        float left = Seconds > 0 ? Math.Clamp(1f - _age / Seconds, 0f, 1f) : 0f;
        if (Light is { } l) l.Intensity = Peak * left * left;
        if (left <= 0f) Destroy(Object);
    }
}
