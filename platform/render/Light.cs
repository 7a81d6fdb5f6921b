using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Render;

/// <summary>What a light is: the sun far away, a bulb shining all round, or a lamp shining in a cone.</summary>
public enum LightKind { Directional, Point, Spot }

/// <summary>
/// A light with a colour and an intensity. A directional light (the sun, the moon) shines along
/// its object's forward (-Z) over the whole scene; the brightest enabled one lights the scene.
/// A point light (a street lamp, the booth's lamp, a flash) shines all round from its object's
/// position and fades out at <see cref="Range"/> metres; a spot light (a headlight) does the same
/// inside a cone of <see cref="SpotAngle"/> degrees about its forward. The renderer lights each
/// frame with the few local lights nearest the camera that can reach what it sees.
/// </summary>
public sealed class Light : Component
{
    private float _intensity = 1f, _range = 10f, _spotAngle = 60f, _softness = 0.35f;

    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get => _intensity; set => _intensity = Finite(value, 0f); }
    /// <summary>How far a point or spot light reaches, in metres: its light fades smoothly to nothing there.</summary>
    public float Range { get => _range; set => _range = Finite(value, 0f); }
    /// <summary>A spot light's whole cone, in degrees (1 to 179).</summary>
    public float SpotAngle { get => _spotAngle; set => _spotAngle = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f); }
    /// <summary>The share of the cone (from its rim inward) over which a spot light's edge fades: 0 a hard edge, 1 fading from the middle.</summary>
    public float SpotSoftness { get => _softness; set => _softness = Math.Clamp(float.IsFinite(value) ? value : 0.35f, 0f, 1f); }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;
    /// <summary>Where a point or spot light shines from, in world space.</summary>
    public Vector3 Position => Transform.Position;
    /// <summary>A point or spot light, lighting only what is within its range.</summary>
    public bool IsLocal => Kind != LightKind.Directional;

    internal int Slot = -1;

    protected internal override void OnEnabled() => Engine.Rendering.Add(this);
    protected internal override void OnDisabled() => Engine.Rendering.Remove(this);

    private static float Finite(float value, float least) => float.IsFinite(value) ? Math.Max(least, value) : least;
}
