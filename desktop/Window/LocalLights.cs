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

    /// <summary>Whether light <paramref name="i"/> can reach anything inside the sphere at <paramref name="centre"/> of <paramref name="radius"/>.</summary>
    public bool Reaches(int i, Vector3 centre, float radius)
    {
        var p = Position[i];
        float r = Range[i] + radius;
        return Vector3.DistanceSquared(new Vector3(p.X, p.Y, p.Z), centre) < r * r;
    }

    /// <summary>The frame's lights as picked by <paramref name="rendering"/>, the last faded as it hands over (see <see cref="Rendering.VisibleLightWeight"/>).</summary>
    public void Fill(Rendering rendering) => Fill(rendering.VisibleLights, rendering);

    /// <summary>Packs <paramref name="lights"/> as they are.</summary>
    public void Fill(IReadOnlyList<Light> lights) => Fill(lights, null);

    private void Fill(IReadOnlyList<Light> lights, Rendering? weights)
    {
        Count = Math.Min(lights.Count, Rendering.MaxLocalLights);
        for (int i = 0; i < Count; i++)
        {
            var l = lights[i];
            var p = l.Position;
            float range = MathF.Max(l.Range, 1e-3f);
            Position[i] = new Vector4(p, 1f / (range * range));
            Range[i] = range;
            var c = l.Color;
            float rim = -2f, sharpness = 1f;
            if (l.Kind == LightKind.Spot)
            {
                float half = l.SpotAngle * (MathF.PI / 360f);
                rim = MathF.Cos(half);
                float inner = MathF.Cos(half * (1f - l.SpotSoftness));
                sharpness = 1f / MathF.Max(inner - rim, 1e-4f);
            }
            float k = l.Intensity * (weights?.VisibleLightWeight(i) ?? 1f);
            Color[i] = new Vector4(c.R * k, c.G * k, c.B * k, sharpness);
            var d = l.Direction;
            d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -Vector3.UnitY;
            Direction[i] = new Vector4(d, rim);
        }
    }
}
