using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>Small builders for 3D props made of primitives.</summary>
public static class World
{
    public static ShapeRenderer Shape(SceneObject? parent, string name, Shape shape, Vector3 position, Vector3 size,
        Color color, bool solid = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = shape; r.Size = size; r.Color = color;
        if (solid)
        {
            var c = o.AddComponent<BoxCollider>();
            c.Size = shape == global::Checkpoint.Platform.Render.Shape.Plane ? new Vector3(size.X, 0.02f, size.Z) : size;
        }
        return r;
    }

    public static ShapeRenderer Box(SceneObject? parent, string name, Vector3 position, Vector3 size, Color color, bool solid = false)
        => Shape(parent, name, global::Checkpoint.Platform.Render.Shape.Box, position, size, color, solid);

    /// <summary>
    /// A flat sign carrying <paramref name="picture"/>, <paramref name="width"/> by
    /// <paramref name="height"/> metres, centred at <paramref name="position"/> and facing the
    /// direction <paramref name="facingYaw"/> degrees from +Z about the vertical (90 faces +X,
    /// 180 faces -Z, -90 faces -X). The picture reads upright from in front. A picture with
    /// see-through parts (a round sign's corners) is drawn with the see-through shapes, after
    /// everything behind it, when <paramref name="cutout"/> is set.
    /// </summary>
    public static ShapeRenderer Sign(SceneObject? parent, string name, Vector3 position, float width, float height, float facingYaw,
        Picture picture, bool emissive = false, bool cutout = false)
    {
        var r = Shape(parent, name, global::Checkpoint.Platform.Render.Shape.Plane, position, new Vector3(width, 1f, height), cutout ? Color.White.WithAlpha(0.998f) : Color.White);
        r.Transform.LocalRotation = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, facingYaw * MathF.PI / 180f));
        r.Picture = picture;
        r.Emissive = emissive;
        return r;
    }

    /// <summary>Lays <paramref name="picture"/> over the shape's faces in tiles of <paramref name="tile"/> metres (its colour tints it).</summary>
    public static ShapeRenderer Tiled(this ShapeRenderer shape, Picture picture, Vector2 tile)
    {
        shape.Picture = picture;
        shape.PictureTile = tile;
        return shape;
    }

    /// <summary>The usual outdoor set-up: a camera, a sun and a sky.</summary>
    public static Camera CameraAndSun(Engine engine, Vector3 cameraAt, Vector3 lookAt, float fov = 60f)
    {
        var r = engine.Rendering;
        r.ResetSettings();
        r.AmbientColor = new Color(0.62f, 0.68f, 0.8f);
        r.AmbientIntensity = 0.5f;
        r.Sky = new SkyMaterial();
        r.FogColor = r.Sky.HorizonColor;
        r.FogDensity = 0.006f;

        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = cameraAt;
        cam.Transform.LookAt(lookAt);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = fov;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-45f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;
        return c;
    }
}
