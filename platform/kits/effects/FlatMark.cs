using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Kits.Effects;

/// <summary>A painted mark lying on a face (a bullet's hole, a blast's scorch): a flat square showing a picture with see-through parts.</summary>
internal static class FlatMark
{
    /// <summary>Just short of opaque, so the mark is drawn with the see-through shapes, after the face it lies on.</summary>
    public const float Alpha = 0.998f;

    /// <summary>Turns <paramref name="o"/> into a hidden mark <paramref name="size"/> metres across showing <paramref name="picture"/>; it lies in its object's X-Z plane.</summary>
    public static ShapeRenderer Make(SceneObject o, Picture picture, float size)
    {
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = Shape.Plane;
        r.Size = new Vector3(size, 1f, size);
        r.Color = Color.White.WithAlpha(Alpha);
        r.Picture = picture;
        o.SetActive(false);
        return r;
    }
}
