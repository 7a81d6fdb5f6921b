using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Render;

/// <summary>
/// The primitive shapes the renderer draws. Each fits a unit box centred on the object's origin:
/// a 1x1x1 box, a sphere of diameter 1, a cylinder and a cone 1 wide and 1 tall (the cone's tip
/// up), a flat 1x1 plane in X-Z facing +Y, a capsule 1 wide and 2 tall, and a wedge: the box cut
/// along a diagonal, its slope rising from the bottom front (-Z) edge to the top back (+Z) edge;
/// and a taper: a round body 1 wide at its top narrowing to <see cref="TaperShape.BottomWidth"/>
/// at its bottom, its ends rounded (a limb, a torso, a shoe, a gun's barrel).
/// </summary>
public enum Shape { Box, Sphere, Cylinder, Capsule, Plane, Cone, Wedge, Taper }

/// <summary>
/// The profile of <see cref="Shape.Taper"/> in its unit box (y from -0.5 to 0.5): a rounded cap of
/// <see cref="TopCap"/> at the top (radius 0.5 under it), a straight side narrowing to a radius of
/// half <see cref="BottomWidth"/>, and a rounded cap of <see cref="BottomCap"/> at the bottom. The
/// round ends let two tapers that meet at a joint keep it covered as it bends.
/// </summary>
public static class TaperShape
{
    public const float BottomWidth = 0.68f, TopCap = 0.15f, BottomCap = 0.12f;

    /// <summary>The radius of the side at height <paramref name="y"/> of the unit box (0 above and below it).</summary>
    public static float RadiusAt(float y)
    {
        const float top = 0.5f - TopCap, bottom = -0.5f + BottomCap, rb = 0.5f * BottomWidth;
        if (y > 0.5f || y < -0.5f) return 0f;
        if (y > top) { float t = (y - top) / TopCap; return 0.5f * MathF.Sqrt(MathF.Max(0f, 1f - t * t)); }
        if (y < bottom) { float t = (bottom - y) / BottomCap; return rb * MathF.Sqrt(MathF.Max(0f, 1f - t * t)); }
        return rb + (0.5f - rb) * (y - bottom) / (top - bottom);
    }
}

/// <summary>
/// Draws a coloured primitive with its object's world transform. <see cref="Size"/> and
/// <see cref="Center"/> shape it in the object's local space. Emissive shapes ignore the light
/// (lamps, a screen, a glowing sign). A picture, when set, is painted over planes and box faces:
/// once over each face, or repeated every <see cref="PictureTile"/> metres (see <see cref="TextureTiling"/>).
/// A wet shape (a road in the rain) is drawn on its own rather than merged with still ones.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public Shape Shape { get; set; } = Shape.Box;
    public Color Color { get; set; } = Color.White;
    public bool Emissive { get; set; }
    public Picture? Picture { get; set; }
    /// <summary>The picture the shape is drawn with: planes and boxes show <see cref="Picture"/>, other shapes none.</summary>
    public Picture? ShownPicture => Shape is Shape.Box or Shape.Plane ? Picture : null;
    /// <summary>How wet the surface looks, 0 (dry) to 1 (a puddle): darker, mirroring the sky and the lamps.</summary>
    public float Wetness { get => _wetness; set => _wetness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    private float _wetness;
    /// <summary>
    /// Metres the picture covers across and up a face before it repeats (a road's asphalt every
    /// few metres, a facade a bay wide and a floor high); zero spreads it once over each face.
    /// </summary>
    public Vector2 PictureTile { get; set; }
    /// <summary>Scale of the primitive in the object's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Offset of the primitive's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    internal int Slot = -1;
    /// <summary>World matrix as gathered for this frame's draw (valid while in the visible list).</summary>
    internal Matrix4x4 DrawMatrix;
    internal float DrawDistance;
    /// <summary>Radius of the bounding sphere as gathered for this frame's draw.</summary>
    internal float DrawRadius;
    /// <summary>The window host's own bookkeeping for this shape (its place in a merged mesh).</summary>
    internal object? HostData;

    protected internal override void OnEnabled() => Engine.Rendering.Add(this);
    protected internal override void OnDisabled() => Engine.Rendering.Remove(this);

    /// <summary>Primitive to world: size, then centre offset, then the object's transform.</summary>
    public Matrix4x4 WorldMatrix => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld;

    /// <summary>Half the diagonal of the unit box the shape fits in (the capsule is twice as tall).</summary>
    internal float UnitRadius => Shape == Shape.Capsule ? 1.2247449f : 0.8660254f;

    /// <summary>A sphere around the shape in world space.</summary>
    public (Vector3 Center, float Radius) WorldBounds => BoundsOf(WorldMatrix);

    internal (Vector3, float) BoundsOf(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return (m.Translation, UnitRadius * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
