using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// Surface pictures made in code (see STYLE.md): asphalt with grain and wear, concrete slabs with
/// their joints, grass, paving, kerb stones, a booth's wall panels, building fronts (a bay of
/// windows, a shop front, a door) and roofs. Each is painted from seeded noise, so the same
/// arguments always give the same picture; the ones laid in tiles repeat without a seam.
/// </summary>
public static partial class Surfaces
{
    /// <summary>A hash of a pixel to 0..1: fine grain.</summary>
    private static float Grain(int x, int y, int seed)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(seed * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }

    private static Picture Paint(string name, int w, int h, Func<int, int, float, float, Color> pixel)
        => Picture.Painted(name, w, h, pic =>
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    pic.SetPixel(x, y, pixel(x, y, (x + 0.5f) / w, (y + 0.5f) / h));
            pic.Touch();
        });

    /// <summary>
    /// Value noise in 0..1 on a lattice of <paramref name="cells"/> a side that wraps round, so a
    /// picture painted with it repeats without a seam.
    /// </summary>
    private static float TileNoise(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int i = (int)MathF.Floor(x), j = (int)MathF.Floor(y);
        float fx = x - i, fy = y - j;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int i0 = Wrap(i, cells), i1 = Wrap(i + 1, cells), j0 = Wrap(j, cells), j1 = Wrap(j + 1, cells);
        float a = Grain(i0, j0, seed + 101), b = Grain(i1, j0, seed + 101), c = Grain(i0, j1, seed + 101), d = Grain(i1, j1, seed + 101);
        return (a + (b - a) * fx) * (1f - fy) + (c + (d - c) * fx) * fy;
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>Two octaves of <see cref="TileNoise"/>: soft patches with some detail.</summary>
    private static float Patches(float u, float v, int cells, int seed) => TileNoise(u, v, cells, seed) * 0.65f + TileNoise(u, v, cells * 2, seed + 7) * 0.35f;

    /// <summary>
    /// Tinted glass, laid over a pane once: the sky's sheen brighter toward its top and two
    /// slanting streaks of reflection, the streaks nearly opaque, the rest see-through.
    /// </summary>
    public static Picture Glass() => Paint("glass", 32, 64, (x, y, u, v) =>
    {
        float sheen = 0.6f - 0.24f * v;
        float d = u + 0.55f * v;
        float streak = MathF.Max(Band(d, 0.5f, 0.09f), 0.7f * Band(d, 0.74f, 0.035f));
        float b = sheen + (1f - sheen) * streak;
        return new Color(b, b, b, 0.82f + 0.18f * streak);
    });

    /// <summary>
    /// The booth's room as seen through one of its windows <paramref name="aspect"/> times as wide as
    /// tall: the back wall with a shelf of folders and a clock, the desk top across the bottom with its
    /// screen, papers and the officer's chair (the desk along the pane when <paramref name="deskAcross"/>,
    /// else its end), under the glass's tint, its sheen toward the top and a slanting streak, in a dark
    /// frame with a mullion. The pictured pane shows the room without drawing one behind it.
    /// </summary>
    public static Picture BoothRoom(string name, float aspect, bool deskAcross)
    {
        int h = 96, w = Math.Clamp((int)MathF.Round(h * aspect / 8f) * 8, 64, 256);
        var wall = Color.Hex("#C9CDD1");
        var wood = Color.Hex("#A88E6C");
        var chair = Color.Hex("#2C5699");
        return Paint(name, w, h, (x, y, u, v) =>
        {
            float across = u * aspect;   // metres across the pane, about
            Color c = wall.Scale(0.92f + 0.08f * v);
            // A shelf with folders high on the back wall, a clock beside it.
            if (v > 0.16f && v < 0.19f && u > 0.12f && u < 0.5f) c = Color.Hex("#6B5A48");
            else if (v > 0.05f && v <= 0.16f && u > 0.14f && u < 0.48f)
            {
                int k = (int)((u - 0.14f) / 0.034f);
                c = (k % 3) switch { 0 => Color.Hex("#B03A2E"), 1 => Color.Hex("#2F6FB0"), _ => Color.Hex("#E0A526") };
                if ((u - 0.14f) % 0.034f < 0.005f) c = c.Scale(0.6f);
            }
            float cx = (u - 0.78f) * aspect, cy = (v - 0.14f) * 1f;
            if (cx * cx + cy * cy < 0.0045f) c = cx * cx + cy * cy < 0.0034f ? Color.Hex("#F4F2EC") : Color.Hex("#2A2D31");
            if (MathF.Abs(cx) < 0.004f && cy < 0.01f && cy > -0.045f || MathF.Abs(cy) < 0.004f && cx > 0 && cx < 0.035f) c = Color.Hex("#2A2D31");
            // The chair's back rising above the desk, a little to one side.
            float chairU = deskAcross ? 0.3f : 0.62f;
            if (MathF.Abs(u - chairU) < 0.16f / aspect && v > 0.5f && v < 0.78f) c = chair.Scale(1.05f - 0.3f * (v - 0.5f));
            // The screen on the desk, seen from behind (along the pane) or side on.
            float screenU = deskAcross ? 0.62f : 0.2f, screenW = (deskAcross ? 0.26f : 0.08f) / aspect;
            if (MathF.Abs(u - screenU) < screenW && v > 0.5f && v < 0.72f)
                c = deskAcross ? Color.Hex("#1E2126") : Color.Hex("#3C78C8");
            // The desk top and its front edge across the bottom.
            if (deskAcross ? v > 0.72f : v > 0.72f && u < 0.75f)
                c = v < 0.8f ? wood : wood.Scale(0.62f);
            if (v > 0.7f && v < 0.74f && MathF.Abs(u - 0.82f) < 0.06f && deskAcross) c = Color.Hex("#E2E0DA");
            // The glass over it all: a blue-grey tint, the sky's sheen toward the top, one slanting streak.
            float sheen = 0.1f + 0.16f * (1f - v);
            float streak = Band(u + 0.5f * v / aspect * 2f, 0.45f, 0.06f);
            var tint = new Color(0.62f, 0.72f, 0.8f);
            var seen = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B);
            float mix = Math.Clamp(sheen + 0.45f * streak, 0f, 1f);
            var pane = new Color(seen.R + (0.86f - seen.R) * mix, seen.G + (0.92f - seen.G) * mix, seen.B + (0.97f - seen.B) * mix);
            // The dark frame round the pane and the mullion down its middle.
            float edge = MathF.Min(MathF.Min(u, 1f - u) * aspect, MathF.Min(v, 1f - v));
            if (edge < 0.035f || MathF.Abs(u - 0.5f) * aspect < 0.022f) return Color.Hex("#2B3036");
            return pane;
        });
    }

    /// <summary>1 at <paramref name="centre"/>, falling smoothly to 0 at <paramref name="half"/> either side.</summary>
    private static float Band(float at, float centre, float half)
    {
        float t = Math.Clamp(1f - MathF.Abs(at - centre) / half, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A soft round glow: white, fading from the middle to nothing at the rim (tinted by the shape's colour).</summary>
    public static Picture Glow() => Paint("glow", 64, 64, (x, y, u, v) =>
    {
        float r = MathF.Min(1f, 2f * MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)));
        float a = (1f - r) * (1f - r);
        return new Color(1f, 1f, 1f, a * a + 0.5f * a);
    });

    /// <summary>
    /// Asphalt that repeats without a seam: dark grain, a few darker patches and, with
    /// <paramref name="tracks"/>, two lighter worn tracks where the wheels run along the picture's
    /// height (a lane is one picture wide), or along its width with <paramref name="tracksAcross"/>
    /// (for a road laid along X).
    /// </summary>
    public static Picture Asphalt(int seed = 1, bool tracks = true, bool tracksAcross = false) => Paint(
        $"asphalt {seed}{(tracks ? tracksAcross ? " across" : "" : " plain")}", tracksAcross ? 256 : 128, tracksAcross ? 128 : 256, (x, y, u, v) =>
    {
        float grain = Grain(x, y, seed) * 0.16f - 0.08f;
        float patch = Patches(u, v, 4, seed) - 0.5f;
        // Two worn tracks a car's width apart, lighter and smoother; with tracksAcross they run along the picture's width.
        float side = tracksAcross ? v : u;
        float track = tracks ? MathF.Exp(-MathF.Pow((MathF.Abs(side - 0.5f) - 0.18f) / 0.06f, 2f)) : 0f;
        float k = 1f + grain * (1f - 0.5f * track) + 0.12f * track + patch * 0.1f;
        return Color.Hex("#3A3D42").Scale(k);
    });

    /// <summary>
    /// Concrete in <paramref name="slabs"/> by <paramref name="slabs"/> square slabs with dark joints
    /// along their top and left edges (so the picture repeats into a regular grid) and a few stains.
    /// </summary>
    public static Picture Concrete(int slabs = 4, int seed = 2) => Paint($"concrete {seed}", 256, 256, (x, y, u, v) =>
    {
        float su = u * slabs, sv = v * slabs;
        if (su - MathF.Floor(su) < 0.025f || sv - MathF.Floor(sv) < 0.025f) return Color.Hex("#8E8A82");
        int slab = (int)su * 31 + (int)sv;
        float tone = 0.96f + 0.06f * Grain(slab, 7, seed);
        float stain = Patches(u, v, 6, seed) < 0.3f ? 0.94f : 1f;
        return Color.Hex("#B9B5AC").Scale(tone * stain * (1f + Grain(x, y, seed) * 0.08f - 0.04f));
    });

    /// <summary>Grass that repeats without a seam: two greens in patches with fine blades of lighter and darker tips.</summary>
    public static Picture Grass(int seed = 3) => Paint($"grass {seed}", 256, 256, (x, y, u, v) =>
    {
        float patch = Patches(u, v, 5, seed);
        // Mostly the deeper green, so the field still reads green far off, through the haze.
        var baseColour = Color.Lerp(Color.Hex("#4E6E3A"), Color.Hex("#6A8A45"), Math.Clamp(patch * 1.6f - 0.8f, 0f, 1f));
        float blade = Grain(x, y / 3, seed);
        return baseColour.Scale(0.86f + 0.28f * blade);
    });

    /// <summary>Pavement: four by four light paving slabs, every other row shifted by half a slab, with their joints.</summary>
    public static Picture Paving(int seed = 4) => Paint($"paving {seed}", 128, 128, (x, y, u, v) =>
    {
        float sv = v * 4f;
        int row = (int)sv;
        float su = u * 4f + (row % 2 == 0 ? 0f : 0.5f);
        if (su - MathF.Floor(su) < 0.04f || sv - row < 0.04f) return Color.Hex("#7F7E7A");
        int slab = (int)MathF.Floor(su) * 13 + row;
        float tone = 0.95f + 0.07f * Grain(slab, 3, seed);
        return Color.Hex("#A6A5A0").Scale(tone * (1f + Grain(x, y, seed) * 0.1f - 0.05f));
    });

    /// <summary>
    /// Kerb stones a picture long: speckled granite with a joint along the picture's left and top
    /// edges, so a kerb whose length runs along its Z shows a joint every picture's width down its
    /// sides and every picture's height along its top.
    /// </summary>
    public static Picture KerbStone(int seed = 5) => Paint($"kerb {seed}", 64, 64, (x, y, u, v) =>
    {
        if (u < 0.03f || v < 0.03f) return Color.Hex("#8C8A84");
        float speck = Grain(x, y, seed);
        var stone = Color.Hex("#CFCCC4").Scale(0.94f + 0.08f * Grain(3, 1, seed));
        return speck > 0.93f ? stone.Scale(0.78f) : speck < 0.05f ? stone.Scale(1.06f) : stone.Scale(0.97f + 0.05f * speck);
    });

    /// <summary>Concrete blocks laid in six courses of six, every other course shifted by half a block, in light mortar (the wall's colour tints it).</summary>
    public static Picture Blocks(int seed = 8) => Paint($"blocks {seed}", 128, 64, (x, y, u, v) =>
    {
        int course = (int)(v * 6f);
        float bu = u * 6f + (course % 2 == 0 ? 0f : 0.5f);
        if (v * 6f - course < 0.08f || bu - MathF.Floor(bu) < 0.03f) return new Color(0.8f, 0.8f, 0.78f);
        float tone = 0.9f + 0.1f * Grain((int)MathF.Floor(bu), course, seed);
        return new Color(0.96f, 0.96f, 0.95f).Scale(tone * (0.97f + 0.06f * Grain(x, y, seed)));
    });

    /// <summary>Floor tiles, four by four, a little lighter and darker in turn, with grey grout along their top and left edges.</summary>
    public static Picture FloorTiles(int seed = 9) => Paint($"floor tiles {seed}", 128, 128, (x, y, u, v) =>
    {
        float tu = u * 4f, tv = v * 4f;
        if (tu - MathF.Floor(tu) < 0.03f || tv - MathF.Floor(tv) < 0.03f) return new Color(0.62f, 0.62f, 0.6f);
        bool odd = ((int)tu + (int)tv) % 2 == 1;
        return new Color(0.97f, 0.97f, 0.96f).Scale((odd ? 0.93f : 1f) * (0.98f + 0.04f * Grain(x, y, seed)));
    });

    /// <summary>Floorboards along the picture's height, six across, their ends staggered, with a streaky grain.</summary>
    public static Picture Planks(int seed = 10) => Paint($"planks {seed}", 128, 128, (x, y, u, v) =>
    {
        int board = (int)(u * 6f);
        float along = v * 2f + Grain(board, 1, seed);
        if (u * 6f - board < 0.05f || along - MathF.Floor(along) < 0.015f) return new Color(0.5f, 0.5f, 0.5f);
        float streak = 0.92f + 0.08f * MathF.Sin((u * 6f - board) * 19f + Grain(board, 2, seed) * 6f);
        return new Color(0.95f, 0.95f, 0.95f).Scale(streak * (0.9f + 0.1f * Grain(board, (int)MathF.Floor(along), seed)) * (0.97f + 0.05f * Grain(x, y / 4, seed)));
    });

    /// <summary>The window styles of <see cref="Facade"/>.</summary>
    public const int FacadeStyles = 4;

    /// <summary>Bays across and floors up that one <see cref="Facade"/> picture holds.</summary>
    public const int FacadeCells = 2;

    /// <summary>
    /// Two bays by two floors of a building front, to be laid in tiles over a wall: each bay a window
    /// in a near-white wall (the wall's paint is the shape's colour, which tints the picture), and
    /// each of the four windows different behind the glass (bare, curtains drawn aside, a blind half
    /// down, the sky's glare), so a wall does not repeat window for window. Styles: 0 a tall sash
    /// window with a sill, 1 a wide office window with a band under it, 2 a square window between
    /// shutters, 3 a brick wall with an arched window. The lintel's shadow falls on the top and left
    /// of each pane.
    /// </summary>
    public static Picture Facade(int style) => Paint($"facade {style}", 256, 256, (x, y, u, v) =>
    {
        const int cell = 128;
        int cx = x % cell, cy = y % cell;
        float cu = (cx + 0.5f) / cell, cv = (cy + 0.5f) / cell;
        int variant = (x / cell) + 2 * (y / cell);
        var wall = new Color(0.96f, 0.95f, 0.93f).Scale(0.97f + 0.05f * Grain(x / 2, y / 2, 11 + style));
        var frame = new Color(0.93f, 0.93f, 0.92f);
        var sill = new Color(0.78f, 0.77f, 0.75f);
        // A pane from (left, top) to (right, bottom) in the bay: the glass with what is behind it, the lintel's shadow.
        Color Pane(float left, float top, float right, float bottom)
        {
            float gx = (cu - left) / (right - left), gy = (cv - top) / (bottom - top);
            var glass = Color.Lerp(Color.Hex("#3E5A73"), Color.Hex("#6D8EA8"), gy);
            switch (variant)
            {
                case 1 when gx < 0.22f || gx > 0.78f: glass = Color.Lerp(Color.Hex("#C9B48A"), Color.Hex("#A8926A"), MathF.Abs(MathF.Sin(gx * 40f)) * 0.5f); break;   // curtains
                case 2 when gy < 0.45f: glass = Color.Hex("#DCD3BE").Scale(gy > 0.42f ? 0.8f : 1f); break;                                            // a blind
                case 3: glass = glass.Scale(1f + 0.35f * MathF.Max(0f, 1f - MathF.Abs(gx - gy - 0.1f) * 4f)); break;                                 // glare
            }
            float shade = gy * (bottom - top) < 0.03f || gx * (right - left) < 0.02f ? 0.62f : 1f;
            return glass.Scale(shade);
        }
        switch (style)
        {
            case 0:
            {
                if (cu > 0.3f && cu < 0.7f && cv > 0.2f && cv < 0.78f)
                {
                    if (MathF.Abs(cu - 0.5f) < 0.012f || MathF.Abs(cv - 0.49f) < 0.015f) return frame;
                    return Pane(0.3f, 0.2f, 0.7f, 0.78f);
                }
                if (cu > 0.27f && cu < 0.73f && cv > 0.17f && cv < 0.81f) return frame;
                if (cu > 0.25f && cu < 0.75f && cv >= 0.81f && cv < 0.86f) return sill;
                if (cu > 0.25f && cu < 0.75f && cv >= 0.86f && cv < 0.88f) return wall.Scale(0.85f);   // the sill's shadow
                break;
            }
            case 1:
            {
                if (cv > 0.84f || cv < 0.06f) return wall.Scale(0.8f);                  // the concrete band between floors
                if (cu > 0.08f && cu < 0.92f && cv > 0.22f && cv < 0.76f)
                {
                    if (MathF.Abs(cu - 0.5f) < 0.01f || MathF.Abs(cv - 0.36f) < 0.01f) return Color.Hex("#2A2D30");
                    return Pane(0.08f, 0.22f, 0.92f, 0.76f);
                }
                if (cu > 0.06f && cu < 0.94f && cv > 0.2f && cv < 0.78f) return Color.Hex("#2A2D30");
                break;
            }
            case 2:
            {
                var shutter = Color.Hex("#2F5D45");
                if (cv > 0.26f && cv < 0.74f)
                {
                    if (cu > 0.34f && cu < 0.66f)
                    {
                        if (MathF.Abs(cu - 0.5f) < 0.012f) return frame;
                        return Pane(0.34f, 0.26f, 0.66f, 0.74f);
                    }
                    if ((cu > 0.18f && cu <= 0.34f) || (cu >= 0.66f && cu < 0.82f))
                        return (int)((cv - 0.26f) * 60f) % 2 == 0 ? shutter : shutter.Scale(0.8f);   // slats
                }
                if (cu > 0.32f && cu < 0.68f && cv >= 0.74f && cv < 0.79f) return sill;
                break;
            }
            default:
            {
                // Brick courses 4 pixels high, bricks 8 long (the picture holds whole ones each way, so it repeats
                // without a seam), every other course shifted by half a brick, then an arched window.
                float dx = cu - 0.5f, top = 0.3f;
                bool inArch = MathF.Abs(dx) < 0.19f && cv < 0.78f && (cv > top || dx * dx + (cv - top) * (cv - top) < 0.19f * 0.19f);
                bool inFrame = MathF.Abs(dx) < 0.22f && cv < 0.8f && (cv > top || dx * dx + (cv - top) * (cv - top) < 0.22f * 0.22f);
                if (inArch)
                {
                    if (MathF.Abs(dx) < 0.01f || MathF.Abs(cv - 0.5f) < 0.01f) return frame;
                    return Pane(0.31f, 0.11f, 0.69f, 0.78f);
                }
                if (inFrame) return sill;
                int course = y / 4;
                int shift = course % 2 == 0 ? 0 : 4;
                if (y % 4 == 0 || (x + shift) % 8 == 0) return new Color(0.82f, 0.8f, 0.78f);
                return wall.Scale(0.86f + 0.12f * Grain((x + shift) % 256 / 8, course, 17));
            }
        }
        return wall;
    });

    /// <summary>One bay of a shop front, a bay wide and a storey high: a dark fascia over a large display window on a low stall riser.</summary>
    public static Picture ShopFront() => Paint("shop front", 64, 64, (x, y, u, v) =>
    {
        var paint = new Color(0.95f, 0.95f, 0.95f);
        if (v < 0.2f) return paint.Scale(v < 0.03f || v > 0.17f ? 0.85f : 1f);             // the fascia, where a shop's name goes
        if (v > 0.86f) return paint.Scale(0.7f);                                            // the stall riser
        if (u < 0.05f || u > 0.95f || v < 0.25f || v > 0.82f) return paint.Scale(0.9f);   // the frame
        if (MathF.Abs(v - 0.38f) < 0.012f) return paint.Scale(0.9f);                        // a transom bar
        float gy = (v - 0.25f) / 0.57f;
        // The shop's inside behind the glass: shelves of goods as blocks of colour.
        bool shelf = gy > 0.45f && (int)(gy * 12f) % 3 != 0;
        var glass = Color.Lerp(Color.Hex("#4A6478"), Color.Hex("#7895AA"), gy);
        return shelf ? Color.Lerp(glass, Color.Hex("#B08A55"), 0.35f * Grain(x / 6, y / 4, 21)) : glass;
    });

    /// <summary>A front door: a panelled leaf with a glass top, in its frame (the shape's colour paints it).</summary>
    public static Picture Door() => Paint("door", 32, 64, (x, y, u, v) =>
    {
        var paint = new Color(0.92f, 0.92f, 0.92f);
        if (u < 0.08f || u > 0.92f || v < 0.05f) return paint.Scale(0.7f);            // the frame
        if (u > 0.2f && u < 0.8f && v > 0.12f && v < 0.42f)
            return MathF.Abs(u - 0.5f) < 0.02f ? paint : Color.Lerp(Color.Hex("#3E5A73"), Color.Hex("#6D8EA8"), (v - 0.12f) / 0.3f);
        if (u > 0.2f && u < 0.8f && v > 0.5f && v < 0.9f) return paint.Scale(u < 0.23f || v < 0.53f ? 0.8f : 0.95f);   // a panel
        if (u > 0.74f && u < 0.82f && v > 0.55f && v < 0.58f) return Color.Hex("#C9A650");                            // the handle
        return paint;
    });

    /// <summary>A flat roof's gravel, grey and speckled (the roof's colour tints it).</summary>
    public static Picture RoofGravel(int seed = 6) => Paint($"roof gravel {seed}", 128, 128, (x, y, u, v) =>
    {
        float g = Grain(x, y, seed);
        float patch = Patches(u, v, 4, seed);
        return new Color(0.78f, 0.77f, 0.75f).Scale(0.8f + 0.3f * g * (0.7f + 0.3f * patch));
    });

    /// <summary>Roof tiles in rows along the picture's width, each row's tiles shifted by half a tile, shaded toward their lower edge.</summary>
    public static Picture RoofTiles(int seed = 7) => Paint($"roof tiles {seed}", 64, 64, (x, y, u, v) =>
    {
        float rv = v * 4f;
        int row = (int)rv;
        float f = rv - row;
        float ru = u * 4f + (row % 2 == 0 ? 0f : 0.5f);
        float across = ru - MathF.Floor(ru);
        var tile = new Color(0.9f, 0.9f, 0.9f).Scale(0.9f + 0.12f * Grain((int)MathF.Floor(ru), row, seed));
        if (across < 0.05f) return tile.Scale(0.6f);
        return tile.Scale(0.72f + 0.3f * f);
    });

    /// <summary>
    /// Armoured steel plates laid in tiles: one plate a tile with a dark seam along two edges, a row
    /// of rivets (a lit top, a shaded foot) inside each seam, and faint rolling marks; near white,
    /// so the shape's colour tints it.
    /// </summary>
    public static Picture ArmourPlates() => Paint("armour plates", 128, 128, (x, y, u, v) =>
    {
        float seam = MathF.Min(u, v);
        if (seam < 0.018f) return new Color(0.42f, 0.43f, 0.45f);
        float b = 0.9f + 0.05f * Patches(u, v, 4, 21) + 0.03f * Grain(x, y, 22) - 0.04f * Band(seam, 0.03f, 0.02f);
        // Rivets 7.5 cm apart, 4 cm in from the seams.
        foreach (var (along, across) in new[] { (u, v), (v, u) })
        {
            float k = along * 14.5f;
            float du = (k - MathF.Floor(k) - 0.5f) / 14.5f, dv = across - 0.05f;
            float r2 = (du * du + dv * dv) * 128f * 128f;
            if (r2 < 9f) b = dv < 0 ? 1f : 0.7f;
            else if (r2 < 16f && dv > 0) b *= 0.82f;
        }
        return new Color(b, b, b);
    });

    /// <summary>A wall of upright panels with thin seams (the booth, the station).</summary>
    public static Picture Panels(string name, Color wall, int panels = 6) => Paint(name, 192, 96, (x, y, u, v) =>
    {
        float p = u * panels;
        if (p - MathF.Floor(p) < 0.03f) return wall.Scale(0.8f);
        return wall.Scale(0.97f + 0.05f * v + 0.03f * Grain(x, y, 9));
    });

    /// <summary>A round road sign: a red ring on white around <paramref name="text"/> (a speed limit), or a red disc with a white bar (no entry) when the text is empty.</summary>
    public static Picture RoundSign(string name, string text)
    {
        var pic = Paint(name, 96, 96, (x, y, u, v) =>
        {
            float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
            if (r > 0.5f) return Color.Clear;
            if (r > 0.47f) return Color.Hex("#EDEDED");
            if (text.Length == 0) return MathF.Abs(v - 0.5f) < 0.09f && MathF.Abs(u - 0.5f) < 0.3f ? Color.White : Color.Hex("#C8281E");
            return r > 0.36f ? Color.Hex("#C8281E") : Color.White;
        });
        if (text.Length > 0) PictureText.Draw(pic, text, 48, 48, PictureText.FitScale(text, 50, 40), Color.Hex("#151515"));
        return pic;
    }

    /// <summary>An octagonal STOP sign: white letters and rim on red.</summary>
    public static Picture StopSign()
    {
        var pic = Paint("stop sign", 96, 96, (x, y, u, v) =>
        {
            float dx = MathF.Abs(u - 0.5f), dy = MathF.Abs(v - 0.5f);
            float oct = MathF.Max(MathF.Max(dx, dy), (dx + dy) * 0.7071f);
            if (oct > 0.48f) return Color.Clear;
            return oct > 0.44f ? Color.White : Color.Hex("#C8281E");
        });
        PictureText.Draw(pic, "STOP", 48, 48, 3, Color.White);
        return pic;
    }

    /// <summary>
    /// Letters painted on a road, read from a car coming toward the picture's bottom: white
    /// <paramref name="text"/> in the block font drawn three times as long as wide (so it reads
    /// upright from a low driver's eye), worn a little, on a see-through ground.
    /// </summary>
    public static Picture RoadLetters(string name, string text)
    {
        int cells = PictureText.CellsWide(text);
        var flat = new Picture(name + " flat", cells + 2, 9);
        PictureText.Draw(flat, text, flat.Width / 2, flat.Height / 2, 1, Color.White);
        int w = flat.Width * 3, h = flat.Height * 9;
        return Paint(name, w, h, (x, y, u, v) =>
        {
            var c = flat.GetPixel(x / 3, y / 9);
            if (c.A < 0.5f) return Color.Clear;
            return Grain(x, y, 51) > 0.93f ? Color.Clear : new Color(0.95f, 0.95f, 0.93f);
        });
    }
}
