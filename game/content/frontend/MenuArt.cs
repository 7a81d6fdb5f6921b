/*
 * Paints the front end's icons pixel by pixel. A shader receives a point with x and y from 0 to 1,
 * y growing downwards, and stacks shapes with Layer from the bottom up. The shape helpers return
 * coverage from 0 to 1: Circle, Ring, Box and Shield turn a distance into it through Edge, while
 * Star counts samples inside a polygon. The icons behind the properties sit in Lazy fields,
 * painted at first use and shared afterwards, whereas BadgeIcon paints a new picture at each call.
 */
using System.Numerics;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Frontend;

/// <summary>
/// The front end's icons, painted once per process from distance functions: coin, padlock,
/// gear, the on and off pictures of a switch, and the police badge of the title.
/// </summary>
public static class MenuArt
{
    private static readonly Color Gold = new(0.98f, 0.76f, 0.16f);
    private static readonly Color GoldDark = new(0.72f, 0.48f, 0.05f);
    private static readonly Color Navy = new(0.08f, 0.18f, 0.42f);

    private static readonly Lazy<Picture> _coin = new(() => Paint("coin", 96, 96, (x, y) =>
    {
        float d = Circle(x, y, 0.5f, 0.5f, 0.46f);
        var c = Layer(Color.Clear, GoldDark, d);
        // The gold disc is 0.08 smaller in radius than the dark one below it, and that difference
        // shows as the coin's rim.
        c = Layer(c, Gold, Circle(x, y, 0.5f, 0.5f, 0.38f));
        c = Layer(c, GoldDark, Ring(x, y, 0.5f, 0.5f, 0.27f, 0.045f));
        c = Layer(c, new Color(1f, 0.95f, 0.7f, 0.8f), Circle(x, y, 0.38f, 0.33f, 0.07f));
        return c;
    }));

    private static readonly Lazy<Picture> _lock = new(() => Paint("lock", 96, 96, (x, y) =>
    {
        var steel = new Color(0.82f, 0.85f, 0.9f);
        // The factor removes the lower half of the ring and leaves the arch of the shackle. The
        // cut at y = 0.5 is hidden by the body painted next, which begins at 0.44 (0.66 - 0.22).
        var c = Layer(Color.Clear, steel, Ring(x, y, 0.5f, 0.42f, 0.19f, 0.06f) * (y < 0.5f ? 1 : 0));
        c = Layer(c, new Color(0.95f, 0.7f, 0.15f), Box(x, y, 0.5f, 0.66f, 0.3f, 0.22f, 0.05f));
        c = Layer(c, new Color(0.25f, 0.16f, 0.02f), Circle(x, y, 0.5f, 0.62f, 0.055f));
        c = Layer(c, new Color(0.25f, 0.16f, 0.02f), Box(x, y, 0.5f, 0.71f, 0.025f, 0.07f, 0.01f));
        return c;
    }));

    private static readonly Lazy<Picture> _gear = new(() => Paint("gear", 96, 96, (x, y) =>
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx);
        // cos(8a) peaks eight times in a turn, giving eight teeth. At a = 0 it is 1, so the radius
        // is 0.43; at 22.5 degrees it is -1 and the radius drops to 0.33.
        float teeth = MathF.Cos(8 * a) > 0.2f ? 0.43f : 0.33f;
        float outer = Edge(teeth - r);
        float hole = Edge(0.14f - r);
        // Multiplying by 1 - hole makes the centre transparent instead of painting it, so whatever
        // lies behind the gear shows through.
        return Color.White.WithAlpha(outer * (1 - hole));
    }));

    private static readonly Lazy<Picture> _toggleOn = new(() => Toggle("switch on", true));
    private static readonly Lazy<Picture> _toggleOff = new(() => Toggle("switch off", false));

    private static readonly Lazy<Picture> _badge = new(() => Paint("badge", 160, 180, BadgeColour));

    private static Color BadgeColour(float x, float y)
    {
        float shield = Shield(x, y, 0.44f);
        var c = Layer(Color.Clear, Gold, shield);
        c = Layer(c, Navy, Shield(x, y, 0.37f));
        c = Layer(c, Gold, Star(x, y, 0.5f, 0.46f, 0.25f, 0.1f));
        return c;
    }

    /// <summary>The badge centred on a transparent square of <paramref name="size"/> pixels: the program's icon.</summary>
    public static Picture BadgeIcon(int size) => Paint($"badge icon {size}", size, size, (x, y) => BadgeColour(0.5f + (x - 0.5f) * 1.08f * 180f / 160f, 0.5f + (y - 0.5f) * 1.08f));

    public static Picture Coin => _coin.Value;
    public static Picture Lock => _lock.Value;
    public static Picture Gear => _gear.Value;
    public static Picture SwitchOn => _toggleOn.Value;
    public static Picture SwitchOff => _toggleOff.Value;
    public static Picture Badge => _badge.Value;
    /// <summary>A rating star earned (gold) and one not earned (a dim outline).</summary>
    public static Picture StarEarned => _starEarned.Value;
    public static Picture StarMissed => _starMissed.Value;

    private static readonly Lazy<Picture> _starEarned = new(() => Paint("star earned", 96, 96, (x, y) =>
    {
        // The star's centre is at 0.53 because its top point reaches 0.48 up, while the lower
        // points reach only 0.48 * cos 36° = 0.39 down. The shift evens out the margins.
        var c = Layer(Color.Clear, GoldDark, Star(x, y, 0.5f, 0.53f, 0.48f, 0.2f));
        return Layer(c, Gold, Star(x, y, 0.5f, 0.53f, 0.4f, 0.16f));
    }));

    private static readonly Lazy<Picture> _starMissed = new(() => Paint("star missed", 96, 96, (x, y) =>
    {
        var c = Layer(Color.Clear, new Color(0.55f, 0.6f, 0.7f, 0.9f), Star(x, y, 0.5f, 0.53f, 0.48f, 0.2f));
        return Layer(c, new Color(0.1f, 0.14f, 0.24f, 0.9f), Star(x, y, 0.5f, 0.53f, 0.4f, 0.16f));
    }));

    private static Picture Toggle(string name, bool on) => Paint(name, 128, 64, (x, y) =>
    {
        // Coordinates in the picture's own aspect (2:1).
        float px = x * 2f, py = y;
        var track = on ? new Color(0.2f, 0.72f, 0.34f) : new Color(0.42f, 0.45f, 0.52f);
        // The corner radius equals the half height, 0.42, which rounds the ends of the track into
        // half circles.
        var c = Layer(Color.Clear, track, Box(px, py, 1f, 0.5f, 0.94f, 0.42f, 0.42f));
        float knobX = on ? 1.5f : 0.5f;
        // A slightly larger, translucent disc set 0.04 lower is painted before the knob and shows
        // around it as a shadow.
        c = Layer(c, new Color(0, 0, 0, 0.25f), Circle(px, py, knobX, 0.54f, 0.36f));
        c = Layer(c, Color.White, Circle(px, py, knobX, 0.5f, 0.34f));
        return c;
    });

    // ---------- painting ----------

    private static Picture Paint(string name, int w, int h, Func<float, float, Color> shader)
        => new Picture(name, w, h).Paint(shader);

    /// <summary>Coverage (0..1) from a signed distance (positive inside), smoothed over about a pixel.</summary>
    private static float Edge(float inside) => Math.Clamp(inside * 90f + 0.5f, 0f, 1f);

    /// <summary>
    /// The radius minus the distance is positive inside, as Edge expects. Coverage is 0.5 on the
    /// rim and reaches 0 or 1 at 1/180 of the picture to either side.
    /// </summary>
    private static float Circle(float x, float y, float cx, float cy, float r)
        => Edge(r - Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)));

    /// <summary>
    /// Measures how far the point is from the circle of radius r, so the band extends half the
    /// width to each side: the coin's ring covers 0.2475 to 0.2925.
    /// </summary>
    private static float Ring(float x, float y, float cx, float cy, float r, float width)
        => Edge(width / 2 - MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r));

    /// <summary>A rounded box centred at (cx, cy) with half sizes (hw, hh) and corner radius.</summary>
    private static float Box(float x, float y, float cx, float cy, float hw, float hh, float radius)
    {
        // Measures from the box shrunk by the radius; subtracting the radius again below rounds
        // the corners. At the centre of the padlock's body qx = -0.25 and qy = -0.17, so outside =
        // -0.17 - 0.05 = -0.22, the distance to the nearest side, negated for Edge.
        float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        return Edge(-outside);
    }

    /// <summary>A police shield: straight sides in the upper part, a curved point below.</summary>
    private static float Shield(float x, float y, float halfWidth)
    {
        float top = 0.5f - halfWidth * 1.05f, bottom = 0.5f + halfWidth * 1.15f, shoulder = 0.5f + halfWidth * 0.2f;
        if (y < top || y > bottom) return 0f;
        // Above the shoulder the half width is constant; below it follows a quarter ellipse to
        // zero at the bottom. Halfway down the curve it is sqrt(0.75), about 0.87 of the full
        // width.
        float w = y < shoulder ? halfWidth : halfWidth * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((y - shoulder) / (bottom - shoulder), 2)));
        // A shallow dip in the top edge.
        float dip = 0.04f * MathF.Cos((x - 0.5f) / halfWidth * MathF.PI / 2);
        // The nearer of side and top decides the coverage. The term in brackets is 0 in the middle
        // and 0.04 at the sides, so the top edge is highest at the centre and drops towards the
        // corners.
        return Edge(MathF.Min(w - MathF.Abs(x - 0.5f), y - top - (0.04f - dip)));
    }

    /// <summary>A five-pointed star with straight edges, point up; coverage from 4 samples a pixel.</summary>
    private static float Star(float x, float y, float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, alternate between the outer and inner radius. Corner
            // 0 lies at cy - outer, straight up because y grows downwards.
            float a = i * MathF.PI / 5, r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
        // On a 96-pixel picture this is about a quarter of a pixel, so the four samples spread
        // over one pixel and coverage takes steps of 0.25.
        const float h = 0.0025f;
        int inside = 0;
        foreach (var (ox, oy) in new[] { (-h, -h), (h, -h), (-h, h), (h, h) })
            if (InPolygon(points, x + ox, y + oy)) inside++;
        return inside / 4f;
    }

    private static bool InPolygon(Vector2[] p, float x, float y)
    {
        bool inside = false;
        // An even-odd test: each edge crossed to the right of the point flips the result. j trails
        // i and starts at the last corner, which closes the outline. The height comparison comes
        // first and rules out level edges, so the division never meets a zero.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>Paints <paramref name="top"/> over <paramref name="under"/> with coverage <paramref name="a"/>.</summary>
    private static Color Layer(Color under, Color top, float a)
    {
        a *= top.A;
        float outA = a + under.A * (1 - a);
        // With nothing visible in either layer, the divisions below would be by zero.
        if (outA <= 0) return Color.Clear;
        // Colours are not premultiplied, so the weighted sum is divided by the resulting alpha.
        // Gold at coverage 0.5 over Clear stays full gold with alpha 0.5, and smoothed edges do
        // not darken.
        return new Color(
            (top.R * a + under.R * under.A * (1 - a)) / outA,
            (top.G * a + under.G * under.A * (1 - a)) / outA,
            (top.B * a + under.B * under.A * (1 - a)) / outA,
            outA);
    }
}
