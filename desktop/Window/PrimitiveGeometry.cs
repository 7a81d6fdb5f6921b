using System.Numerics;
using Checkpoint.Platform.Render;

namespace Checkpoint.Desktop.Window;

/// <summary>A triangle mesh in plain arrays: positions, unit normals, texture coordinates and counter-clockwise triangles.</summary>
public sealed record MeshData(Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices);

/// <summary>
/// The round primitives, made as indexed meshes with shared vertices so each vertex is lit
/// once: a sphere of diameter 1, a cylinder, a cone and a taper 1 wide and 1 tall, all centred on the
/// origin, and a dome (the upper half of that sphere, open at the bottom) for capsule ends.
/// The number of slices sets how finely they are divided.
/// </summary>
public static class PrimitiveGeometry
{
    private const float R = 0.5f;

    public static MeshData Sphere(int rings, int slices) => Dome(rings, slices, MathF.PI);

    /// <summary>The half sphere above y = 0 (radius 0.5), open at the bottom.</summary>
    public static MeshData Hemisphere(int rings, int slices) => Dome(rings, slices, MathF.PI / 2);

    private static MeshData Dome(int rings, int slices, float maxPolar)
    {
        var b = new Builder();
        for (int i = 0; i <= rings; i++)
        {
            float phi = maxPolar * i / rings;
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * R, n, new Vector2(j / (float)slices, i / (float)rings));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, c = a + row;
                // The top ring is one point: its triangles would have no area.
                if (i > 0) b.Triangle(a, a + 1, c);
                if (i < rings - 1 || maxPolar < MathF.PI) b.Triangle(a + 1, c + 1, c);
            }
        return b.Build();
    }

    public static MeshData Cylinder(int slices)
    {
        var b = new Builder();
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2 * MathF.PI * j / slices;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Vertex(n * R + new Vector3(0, R, 0), n, new Vector2(j / (float)slices, 0));
            b.Vertex(n * R - new Vector3(0, R, 0), n, new Vector2(j / (float)slices, 1));
        }
        for (int j = 0; j < slices; j++)
        {
            int top = 2 * j, bottom = top + 1;
            b.Triangle(top, top + 2, bottom);
            b.Triangle(top + 2, bottom + 2, bottom);
        }
        Cap(b, slices, R, up: true);
        Cap(b, slices, -R, up: false);
        return b.Build();
    }

    /// <summary>The tip up at y = 0.5, the base at y = -0.5.</summary>
    public static MeshData Cone(int slices)
    {
        var b = new Builder();
        // The side leans out by the radius over the height: its normal rises by radius / height.
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2 * MathF.PI * j / slices, mid = 2 * MathF.PI * (j + 0.5f) / slices;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(theta), R, MathF.Sin(theta)));
            var tipNormal = Vector3.Normalize(new Vector3(MathF.Cos(mid), R, MathF.Sin(mid)));
            b.Vertex(new Vector3(MathF.Cos(theta) * R, -R, MathF.Sin(theta) * R), n, new Vector2(j / (float)slices, 1));
            b.Vertex(new Vector3(0, R, 0), tipNormal, new Vector2((j + 0.5f) / slices, 0));
        }
        for (int j = 0; j < slices; j++)
        {
            int rim = 2 * j, tip = rim + 1;
            b.Triangle(rim, tip, rim + 2);
        }
        Cap(b, slices, -R, up: false);
        return b.Build();
    }

    /// <summary>
    /// The taper (see <see cref="TaperShape"/>): its profile from the top
    /// pole down, <paramref name="capRings"/> rings over each rounded end, round <paramref name="slices"/>
    /// slices, the normals following the profile so the caps and the side shade as one surface.
    /// </summary>
    public static MeshData Taper(int capRings, int slices)
    {
        const float top = R - TaperShape.TopCap, bottom = -R + TaperShape.BottomCap;
        const float rb = R * TaperShape.BottomWidth;
        var profile = new List<Vector2>(); // (radius, height)
        for (int m = capRings; m >= 0; m--)
        {
            float a = MathF.PI / 2 * m / capRings;
            profile.Add(new Vector2(R * MathF.Cos(a), top + TaperShape.TopCap * MathF.Sin(a)));
        }
        for (int m = 0; m <= capRings; m++)
        {
            float a = MathF.PI / 2 * m / capRings;
            profile.Add(new Vector2(rb * MathF.Cos(a), bottom - TaperShape.BottomCap * MathF.Sin(a)));
        }
        var b = new Builder();
        int rows = profile.Count;
        for (int i = 0; i < rows; i++)
        {
            // Across the profile's run at this point: straight up at the top pole, down at the bottom one.
            var along = profile[Math.Min(rows - 1, i + 1)] - profile[Math.Max(0, i - 1)];
            var flat = i == 0 ? new Vector2(0, 1) : i == rows - 1 ? new Vector2(0, -1) : Vector2.Normalize(new Vector2(-along.Y, along.X));
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2 * MathF.PI * j / slices, c = MathF.Cos(theta), s = MathF.Sin(theta);
                b.Vertex(new Vector3(profile[i].X * c, profile[i].Y, profile[i].X * s), new Vector3(flat.X * c, flat.Y, flat.X * s),
                    new Vector2(j / (float)slices, i / (float)(rows - 1)));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < rows - 1; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, c = a + row;
                // The poles are one point each: their triangles would have no area.
                if (i > 0) b.Triangle(a, a + 1, c);
                if (i < rows - 2) b.Triangle(a + 1, c + 1, c);
            }
        return b.Build();
    }

    /// <summary>
    /// The 1x1x1 box centred on the origin, four vertices a face so each face is lit flat. Each face
    /// carries the picture once (texture coordinates 0..1, the picture's top row at v = 0), upright
    /// and unmirrored seen from outside, as <see cref="Checkpoint.Platform.Render.TextureTiling"/> describes.
    /// </summary>
    public static MeshData Box()
    {
        var b = new Builder();
        // Each face: its outward normal, then the picture's right and down as seen from outside.
        (Vector3 N, Vector3 Right, Vector3 Down)[] faces =
        {
            (Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY),
        };
        foreach (var (n, right, down) in faces) Quad(b, n * R, n, right, down);
        return b.Build();
    }

    /// <summary>
    /// The 1x1x1 box cut along a diagonal: a prism whose sloping face rises from the bottom front
    /// edge (y = -0.5, z = -0.5) to the top back edge (y = 0.5, z = 0.5), with a flat bottom, an
    /// upright back and a triangle at each side. Scaled and turned, it gives a sloping bonnet, a
    /// raked pane of glass or a ramp. Each face is lit flat and carries the picture once.
    /// </summary>
    public static MeshData Wedge()
    {
        var b = new Builder();
        Quad(b, new Vector3(0, -R, 0), -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ);
        Quad(b, new Vector3(0, 0, R), Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY);
        // The slope: a unit square stretched by the square root of two along its rise.
        var slope = Vector3.Normalize(new Vector3(0, 1, -1));
        int first = b.Vertex(new Vector3(-R, R, R), slope, new Vector2(0, 0));
        b.Vertex(new Vector3(R, R, R), slope, new Vector2(1, 0));
        b.Vertex(new Vector3(R, -R, -R), slope, new Vector2(1, 1));
        b.Vertex(new Vector3(-R, -R, -R), slope, new Vector2(0, 1));
        b.Triangle(first, first + 1, first + 2);
        b.Triangle(first, first + 2, first + 3);
        foreach (float x in new[] { -R, R })
        {
            var n = new Vector3(MathF.Sign(x), 0, 0);
            int a = b.Vertex(new Vector3(x, -R, -R), n, new Vector2(x < 0 ? 0 : 1, 1));
            b.Vertex(new Vector3(x, -R, R), n, new Vector2(x < 0 ? 1 : 0, 1));
            b.Vertex(new Vector3(x, R, R), n, new Vector2(x < 0 ? 1 : 0, 0));
            if (x > 0) b.Triangle(a, a + 2, a + 1); else b.Triangle(a, a + 1, a + 2);
        }
        return b.Build();
    }

    /// <summary>
    /// The 1x1 plane in X-Z through the origin, with a face up and a face down (planes are seen from
    /// both sides). The picture's right is +X and its down +Z on both faces, so it reads upright from
    /// above with -Z ahead (and a sign turned to face a viewer reads from its front).
    /// </summary>
    public static MeshData TwoSidedPlane()
    {
        var b = new Builder();
        Quad(b, Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Quad(b, Vector3.Zero, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        return b.Build();
    }

    /// <summary>
    /// A unit square at <paramref name="centre"/> facing <paramref name="n"/>, the picture's top-left
    /// corner at texture coordinate (0, 0), its width along <paramref name="right"/> and its height
    /// along <paramref name="down"/>; the triangles turn counter-clockwise seen from the side <paramref name="n"/> points to.
    /// </summary>
    private static void Quad(Builder b, Vector3 centre, Vector3 n, Vector3 right, Vector3 down)
    {
        int first = b.Vertex(centre + (-right - down) * R, n, new Vector2(0, 0));
        b.Vertex(centre + (right - down) * R, n, new Vector2(1, 0));
        b.Vertex(centre + (right + down) * R, n, new Vector2(1, 1));
        b.Vertex(centre + (-right + down) * R, n, new Vector2(0, 1));
        if (Vector3.Dot(Vector3.Cross(right, down), n) > 0)
        {
            b.Triangle(first, first + 1, first + 2);
            b.Triangle(first, first + 2, first + 3);
        }
        else
        {
            b.Triangle(first, first + 2, first + 1);
            b.Triangle(first, first + 3, first + 2);
        }
    }

    private static void Cap(Builder b, int slices, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2 * MathF.PI * j / slices;
            float c = MathF.Cos(theta), s = MathF.Sin(theta);
            b.Vertex(new Vector3(c * R, y, s * R), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int j = 0; j < slices; j++)
        {
            int a = centre + 1 + j;
            if (up) b.Triangle(centre, a + 1, a); else b.Triangle(centre, a, a + 1);
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _p = new(), _n = new();
        private readonly List<Vector2> _t = new();
        private readonly List<ushort> _i = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 t)
        {
            _p.Add(p); _n.Add(n); _t.Add(t);
            return _p.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _i.Add(checked((ushort)a)); _i.Add(checked((ushort)b)); _i.Add(checked((ushort)c));
        }

        public MeshData Build() => new(_p.ToArray(), _n.ToArray(), _t.ToArray(), _i.ToArray());
    }
}
