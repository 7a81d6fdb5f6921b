using System.Numerics;
using Checkpoint.Platform.Render;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The frame's point and spot lights as the lit programs take them, three vectors a light:
/// position and 1/range^2; colour times intensity and the sharpness of a cone's edge; the
/// direction shone and the cosine of the cone's rim (-2 for a light that shines all round).
/// </summary>
public sealed class LocalLights
{
    public readonly Vector4[] Position = new Vector4[Rendering.MaxLocalLights];
    public readonly Vector4[] Color = new Vector4[Rendering.MaxLocalLights];
    public readonly Vector4[] Direction = new Vector4[Rendering.MaxLocalLights];
    public readonly float[] Range = new float[Rendering.MaxLocalLights];
    public int Count { get; private set; }

    /// <summary>
    /// Puts into <paramref name="into"/> the places of the first <paramref name="most"/> lights
    /// (nearest the camera first, as they are listed) that reach the sphere at
    /// <paramref name="centre"/> of <paramref name="radius"/>; returns how many.
    /// </summary>
    public int Near(Vector3 centre, float radius, int[] into, int most = Rendering.MaxLocalLights)
    {
        int n = 0;
        for (int i = 0; i < Count && n < most; i++)
            if (Reaches(i, centre, radius)) into[n++] = i;
        return n;
    }

    /// <summary>
    /// Whether light <paramref name="i"/> can reach anything inside the sphere at
    /// <paramref name="centre"/> of <paramref name="radius"/>: within its range and, for a spot
    /// light, not wholly outside its cone (where its light is exactly nothing).
    /// </summary>
    public bool Reaches(int i, Vector3 centre, float radius)
    {
        var p = Position[i];
        var v = centre - new Vector3(p.X, p.Y, p.Z);
        float r = Range[i] + radius;
        float vv = v.LengthSquared();
        if (vv >= r * r) return false;
        var d = Direction[i];
        float rim = d.W;
        if (rim <= -1f || vv <= radius * radius) return true;
        // The sphere's nearest reach to the cone's surface, measured across from its axis.
        float along = Vector3.Dot(v, new Vector3(d.X, d.Y, d.Z));
        float across = MathF.Sqrt(MathF.Max(vv - along * along, 0f));
        float sin = MathF.Sqrt(MathF.Max(1f - rim * rim, 0f));
        return rim * across - along * sin < radius;
    }

    /// <summary>
    /// The frame's lights as picked by <paramref name="rendering"/>, the last faded as it hands
    /// over (see <see cref="Rendering.VisibleLightWeight"/>); the lamps that stand still are
    /// followed and baked into <see cref="Ground"/> first, and marked <see cref="Baked"/>.
    /// </summary>
    public void Fill(Rendering rendering)
    {
        Ground.Update(rendering.Lights);
        _map = Ground;
        Fill(rendering.VisibleLights, rendering);
    }

    /// <summary>The still lamps' light on the ground (see <see cref="LampBake"/>), followed by <see cref="Fill(Rendering)"/>.</summary>
    public readonly LampBake Ground = new();

    /// <summary>Packs <paramref name="lights"/> as they are (none of them baked).</summary>
    public void Fill(IReadOnlyList<Light> lights)
    {
        _map = null;
        Fill(lights, null);
    }

    private void Fill(IReadOnlyList<Light> lights, Rendering? weights)
    {
        Count = Math.Min(lights.Count, Rendering.MaxLocalLights);
        for (int i = 0; i < Count; i++)
        {
            var l = lights[i];
            Pack(l, weights?.VisibleLightWeight(i) ?? 1f, out Position[i], out Color[i], out Direction[i]);
            Range[i] = MathF.Max(l.Range, 1e-3f);
            Baked[i] = _map?.Holds(l) == true;
        }
    }

    /// <summary>For each of the frame's lights (by its place in the list), whether it is in the lamp map, so draws lit from the map leave it out.</summary>
    public readonly bool[] Baked = new bool[Rendering.MaxLocalLights];
    private LampBake? _map;

    /// <summary>Like <see cref="Near"/>, but only the lights that are not in the lamp map.</summary>
    public int NearUnbaked(Vector3 centre, float radius, int[] into, int most)
    {
        int n = 0;
        for (int i = 0; i < Count && n < most; i++)
            if (!Baked[i] && Reaches(i, centre, radius)) into[n++] = i;
        return n;
    }

    /// <summary>
    /// One light as the programs take it: position and 1/range^2, colour times intensity times
    /// <paramref name="weight"/> and the sharpness of a cone's edge, the direction shone and the
    /// cosine of the cone's rim (-2 for all round).
    /// </summary>
    public static void Pack(Light l, float weight, out Vector4 position, out Vector4 color, out Vector4 direction)
    {
        float range = MathF.Max(l.Range, 1e-3f);
        position = new Vector4(l.Position, 1f / (range * range));
        var c = l.Color;
        float rim = -2f, sharpness = 1f;
        if (l.Kind == LightKind.Spot)
        {
            float half = l.SpotAngle * (MathF.PI / 360f);
            rim = MathF.Cos(half);
            float inner = MathF.Cos(half * (1f - l.SpotSoftness));
            sharpness = 1f / MathF.Max(inner - rim, 1e-4f);
        }
        float k = l.Intensity * weight;
        color = new Vector4(c.R * k, c.G * k, c.B * k, sharpness);
        var d = l.Direction;
        d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -Vector3.UnitY;
        direction = new Vector4(d, rim);
    }

    /// <summary>
    /// What one packed light adds, diffusely, at <paramref name="point"/> on a face turned to
    /// <paramref name="normal"/>, as the lit program works it out per pixel.
    /// </summary>
    public static Vector3 Shine(in Vector4 position, in Vector4 color, in Vector4 direction, Vector3 point, Vector3 normal)
    {
        var d = new Vector3(position.X, position.Y, position.Z) - point;
        float dd = d.LengthSquared();
        float reach = 1f - dd * position.W;
        if (reach <= 0f) return Vector3.Zero;
        var l = d / MathF.Sqrt(MathF.Max(dd, 1e-6f));
        float cone = Math.Clamp((Vector3.Dot(-l, new Vector3(direction.X, direction.Y, direction.Z)) - direction.W) * color.W, 0f, 1f);
        float k = reach * reach * cone * MathF.Max(Vector3.Dot(normal, l), 0f);
        return new Vector3(color.X, color.Y, color.Z) * k;
    }
}
