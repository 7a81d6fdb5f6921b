using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Render;

/// <summary>
/// A named look for shapes: a colour and whether it glows. Applying it to a
/// <see cref="ShapeRenderer"/> gives the shape that look; a scene switches the look of a part
/// (a scanner frame from green to red) by applying another material.
/// </summary>
public sealed class ShapeMaterial
{
    public string Name { get; }
    public Color Color { get; set; }
    public bool Emissive { get; set; }

    public ShapeMaterial(string name, Color color, bool emissive = false)
    {
        Name = name;
        Color = color;
        Emissive = emissive;
    }

    public void ApplyTo(ShapeRenderer renderer)
    {
        renderer.Color = Color;
        renderer.Emissive = Emissive;
    }

    /// <summary>Applies it to every shape on <paramref name="root"/> and below it (inactive ones included).</summary>
    public void ApplyToAll(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)) ApplyTo(r);
    }

    /// <summary>True when the shape has this material's look.</summary>
    public bool IsOn(ShapeRenderer renderer) => renderer.Color == Color && renderer.Emissive == Emissive;

    public override string ToString() => Name;
}
