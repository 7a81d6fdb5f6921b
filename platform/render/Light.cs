using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Render;

/// <summary>
/// A directional light such as the sun: it shines along its object's forward (-Z) with a colour
/// and an intensity. The brightest enabled light lights the scene.
/// </summary>
public sealed class Light : Component
{
    private float _intensity = 1f;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get => _intensity; set => _intensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f; }

    /// <summary>The direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    internal int Slot = -1;

    protected internal override void OnEnabled() => Engine.Rendering.Add(this);
    protected internal override void OnDisabled() => Engine.Rendering.Remove(this);
}
