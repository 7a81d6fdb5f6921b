using System.Numerics;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The box the sun's shadow map covers: a square of ground around the place the camera looks at,
/// seen straight along the sunlight. Its centre is snapped to whole texels of the map, so when the
/// camera moves the shadows' edges stay where they are instead of crawling. Depth grows away from
/// the sun (0 at the box's sunny end, 1 at its far end).
/// </summary>
public readonly struct ShadowFrame
{
    /// <summary>Below this height of the sun over the horizon (the sine of its elevation) nothing casts: the shadows would be endless.</summary>
    public const float LowestSun = 0.06f;
    /// <summary>About how far the square moves at a step, in metres (a whole number of texels).</summary>
    public const float Snap = 2f;
    private const float DepthStep = 4f;

    public readonly Vector3 Centre, Across, Up, ToLight;
    public readonly float HalfAcross, HalfUp, Depth;

    private ShadowFrame(Vector3 centre, Vector3 across, Vector3 up, Vector3 toLight, float halfAcross, float halfUp, float depth)
    {
        Centre = centre; Across = across; Up = up; ToLight = toLight;
        HalfAcross = halfAcross; HalfUp = halfUp; Depth = depth;
    }

    /// <summary>
    /// The box for a camera at <paramref name="eye"/> looking along <paramref name="forward"/>,
    /// <paramref name="reach"/> metres either side, in a map of <paramref name="texels"/> square;
    /// null when the sun is too low to cast.
    /// </summary>
    public static ShadowFrame? Fit(Vector3 eye, Vector3 forward, Vector3 toLight, float reach, int texels)
    {
        if (toLight.LengthSquared() < 1e-12f) return null;
        var l = Vector3.Normalize(toLight);
        if (l.Y < LowestSun) return null;
        // The middle of the square is a little ahead of the camera, on its ground.
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.Zero;
        var focus = new Vector3(eye.X, eye.Y - 1.5f, eye.Z) + flat * (reach * 0.45f);
        var hint = MathF.Abs(l.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var across = Vector3.Normalize(Vector3.Cross(hint, l));
        var up = Vector3.Cross(l, across);
        // A low sun stretches each texel along the ground; a shorter side that way keeps the
        // ground under the camera about as finely covered.
        float halfUp = reach * Math.Clamp(l.Y * 1.2f, 0.35f, 1f);
        // Deep enough for the ground the square covers and the tallest casters above it.
        float depth = 30f + DepthStep + halfUp * MathF.Sqrt(1f - l.Y * l.Y) / l.Y;
        // The square moves in steps of whole texels, about Snap metres: the shadows' edges stay put, and the
        // still casters need drawing again only when it has stepped.
        float texelX = 2f * reach / texels, texelY = 2f * halfUp / texels;
        float stepX = texelX * MathF.Max(1f, MathF.Round(Snap / texelX)), stepY = texelY * MathF.Max(1f, MathF.Round(Snap / texelY));
        float x = MathF.Round(Vector3.Dot(focus, across) / stepX) * stepX;
        float y = MathF.Round(Vector3.Dot(focus, up) / stepY) * stepY;
        // Along the light only the depth range depends on the centre; steps of a few metres do.
        float z = MathF.Round(Vector3.Dot(focus, l) / DepthStep) * DepthStep;
        var centre = across * x + up * y + l * z;
        return new ShadowFrame(centre, across, up, l, reach, halfUp, depth);
    }

    /// <summary>Whether two frames cover the same box (the still casters drawn for one serve the other).</summary>
    public bool SameBox(in ShadowFrame o)
        => Centre == o.Centre && Across == o.Across && Up == o.Up && ToLight == o.ToLight && HalfAcross == o.HalfAcross && HalfUp == o.HalfUp && Depth == o.Depth;

    /// <summary>Where a world point falls in the map: x and y from 0 to 1 across it, z its depth.</summary>
    public Vector3 Project(Vector3 p)
    {
        var d = p - Centre;
        return new Vector3(0.5f + 0.5f * Vector3.Dot(d, Across) / HalfAcross,
                           0.5f + 0.5f * Vector3.Dot(d, Up) / HalfUp,
                           0.5f - 0.5f * Vector3.Dot(d, ToLight) / Depth);
    }

    /// <summary>Whether a sphere can cast into the box (it is over the covered square and not beyond the box's far end).</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        var d = centre - Centre;
        return MathF.Abs(Vector3.Dot(d, Across)) <= HalfAcross + radius
               && MathF.Abs(Vector3.Dot(d, Up)) <= HalfUp + radius
               && Vector3.Dot(d, ToLight) >= -Depth - radius;
    }

    /// <summary>The projection the map is drawn with (the window library's layout: it multiplies column vectors).</summary>
    public Matrix4x4 Projection => Rows(Across / HalfAcross, Up / HalfUp, -ToLight / Depth, 0f);

    /// <summary>World position to <see cref="Project"/>'s coordinates, for the lit program (same layout).</summary>
    public Matrix4x4 Lookup => Rows(Across * (0.5f / HalfAcross), Up * (0.5f / HalfUp), -ToLight * (0.5f / Depth), 0.5f);

    private Matrix4x4 Rows(Vector3 a, Vector3 b, Vector3 c, float offset)
        => new(a.X, a.Y, a.Z, offset - Vector3.Dot(Centre, a),
               b.X, b.Y, b.Z, offset - Vector3.Dot(Centre, b),
               c.X, c.Y, c.Z, offset - Vector3.Dot(Centre, c),
               0, 0, 0, 1);
}
