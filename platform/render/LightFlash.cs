using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Render;

/// <summary>
/// A point light that flares up and dies away: a muzzle flash, an explosion. Its intensity falls
/// from <see cref="Peak"/> to nothing over <see cref="Seconds"/> of game time (fast at first, as
/// a flash does), and then its object is destroyed. <see cref="At"/> makes one.
/// A kept flash (<see cref="Kept"/>, made with <see cref="Keep"/>) is only switched off at the
/// end and flares again with <see cref="Flare"/>: guns that fire often reuse a few of them.
/// </summary>
public sealed class LightFlash : Component
{
    public float Peak = 4f;
    public float Seconds = 0.12f;
    /// <summary>At the end its object is switched off, not destroyed, for the next <see cref="Flare"/>.</summary>
    public bool Kept;
    private float _age;
    private Light? _light;

    /// <summary>A kept flash under <paramref name="parent"/>, dark until it flares.</summary>
    public static LightFlash Keep(SceneObject parent)
    {
        var flash = At(parent, parent.Transform.Position, Color.White, 0f, 1f, 0f);
        flash.Kept = true;
        flash.Object.SetActive(false);
        return flash;
    }

    /// <summary>Flares again at <paramref name="worldPosition"/> (a kept flash; it starts over if it is still showing).</summary>
    public void Flare(Vector3 worldPosition, Color color, float intensity, float range, float seconds)
    {
        Transform.Position = worldPosition;
        if (Light is { } l)
        {
            l.Color = color;
            l.Range = range;
            l.Intensity = intensity;
        }
        Peak = intensity;
        Seconds = seconds;
        _age = 0f;
        Object.SetActive(true);
    }

    /// <summary>
    /// Makes a flash at <paramref name="worldPosition"/> (under <paramref name="parent"/> when
    /// given, so it follows a moving muzzle; at the scene's root otherwise).
    /// </summary>
    public static LightFlash At(SceneObject? parent, Vector3 worldPosition, Color color, float intensity = 4f, float range = 8f, float seconds = 0.12f)
    {
        var o = new SceneObject("LightFlash", parent);
        o.AddComponent<Light>().Kind = LightKind.Point;
        var flash = o.AddComponent<LightFlash>();
        flash.Flare(worldPosition, color, intensity, range, seconds);
        return flash;
    }

    /// <summary>The light the flash dims.</summary>
    public Light? Light => _light ??= GetComponent<Light>();

    protected internal override void OnFrame()
    {
        _age += Time.DeltaTime;
        float left = Seconds > 0 ? Math.Clamp(1f - _age / Seconds, 0f, 1f) : 0f;
        if (Light is { } l) l.Intensity = Peak * left * left;
        if (left > 0f) return;
        if (Kept) Object.SetActive(false);
        else Destroy(Object);
    }
}
