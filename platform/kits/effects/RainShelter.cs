using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;

namespace Checkpoint.Platform.Kits.Effects;

/// <summary>
/// A roof that keeps the rain off what is under it: put it on an unturned box shape (a canopy's
/// roof, a booth's); rain drops falling onto it end on its top and no splash shows under it.
/// </summary>
public sealed class RainShelter : Component
{
    /// <summary>The roof's extent in world space: its corners on the ground plan and the height of its top.</summary>
    public (Vector2 Min, Vector2 Max, float Top) Extent
    {
        get
        {
            var shape = GetComponent<ShapeRenderer>();
            var size = (shape?.Size ?? Vector3.One) * Transform.LossyScale;
            var centre = Transform.TransformPoint(shape?.Center ?? Vector3.Zero);
            var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f;
            var at = new Vector2(centre.X, centre.Z);
            return (at - half, at + half, centre.Y + MathF.Abs(size.Y) * 0.5f);
        }
    }
}
