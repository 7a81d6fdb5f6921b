using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Render;

/// <summary>What a camera paints behind the scene before drawing it.</summary>
public enum CameraClear { Sky, SolidColor }

/// <summary>
/// A perspective view from its object along the object's forward (-Z). Of the enabled cameras
/// the one with the highest <see cref="Depth"/> is drawn; on a tie the one enabled last wins, so
/// a cut-scene can switch to its own camera by enabling it.
/// </summary>
public sealed class Camera : Component
{
    private float _fov = 60f, _near = 0.1f, _far = 1000f;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView { get => _fov; set => _fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f; }
    public float NearClip { get => _near; set => _near = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f; }
    public float FarClip { get => _far; set => _far = float.IsFinite(value) ? value : 1000f; }
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public float Depth { get; set; }

    internal int Slot = -1;
    internal long EnableStamp;

    /// <summary>True when this is the camera the window draws.</summary>
    public bool IsMain => Object != null && Engine.Rendering.ActiveCamera == this;

    protected internal override void OnEnabled() => Engine.Rendering.Add(this);
    protected internal override void OnDisabled() => Engine.Rendering.Remove(this);

    /// <summary>The far plane, never closer than just past the near plane.</summary>
    public float EffectiveFar => MathF.Max(_far, _near + 1e-3f);

    /// <summary>World to view space (right-handed, looking down -Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAt(p, p + t.Forward, t.Up);
        }
    }

    /// <summary>View to clip space for a viewport of the given width / height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
        => Matrix4x4.CreatePerspectiveFieldOfView(_fov * MathF.PI / 180f, aspect > 0 ? aspect : 1f, _near, EffectiveFar);

    /// <summary>
    /// Where a world point lands on a screen of the given size: x and y in pixels from the
    /// top-left, z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float depth = -v.Z;
        float tanHalf = MathF.Tan(_fov * MathF.PI / 360f);
        float aspect = screenHeight > 0 ? screenWidth / screenHeight : 1f;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = v.X / (d * tanHalf * aspect);
        float ndcY = v.Y / (d * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight, depth);
    }

    /// <summary><see cref="WorldToScreenPoint(Vector3, float, float)"/> on the device's screen.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
        => WorldToScreenPoint(world, Engine.Device.ScreenWidth, Engine.Device.ScreenHeight);

    /// <summary>Whether a sphere is at least partly inside the view volume.</summary>
    public bool SeesSphere(Vector3 center, float radius, float aspect) => ViewVolume(aspect).Sees(center, radius);

    /// <summary>The view volume for a viewport of the given aspect, worked out once to test many spheres.</summary>
    internal Frustum ViewVolume(float aspect)
    {
        float halfV = _fov * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * (aspect > 0 ? aspect : 1f));
        return new Frustum(ViewMatrix, _near, EffectiveFar, MathF.Cos(halfH), MathF.Sin(halfH), MathF.Cos(halfV), MathF.Sin(halfV));
    }

    /// <summary>A camera's view volume: the view matrix, the clip distances and the side planes through the eye.</summary>
    internal readonly struct Frustum(Matrix4x4 view, float near, float far, float ch, float sh, float cv, float sv)
    {
        public bool Sees(Vector3 center, float radius)
        {
            var v = Vector3.Transform(center, view);
            float d = -v.Z;
            if (d + radius < near || d - radius > far) return false;
            // Signed distance outside each side plane through the eye.
            if (v.X * ch - d * sh > radius) return false;
            if (-v.X * ch - d * sh > radius) return false;
            if (v.Y * cv - d * sv > radius) return false;
            if (-v.Y * cv - d * sv > radius) return false;
            return true;
        }
    }
}
