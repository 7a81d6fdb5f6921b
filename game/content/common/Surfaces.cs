using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// Surface pictures made in code (see STYLE.md): asphalt with grain and wear, concrete slabs with
/// their joints, grass, a booth's wall panels and building fronts with windows and a door. Each
/// is painted from seeded noise, so the same arguments always give the same picture.
/// </summary>
public static class Surfaces
{
    /// <summary>Value noise in 0..1 from a seeded lattice, smoothly interpolated.</summary>
    private static float Noise(float x, float y, int seed) => Perlin.Noise(x + seed * 17.31f, y - seed * 9.73f);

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

    /// <summary>Asphalt: dark grain, lighter worn tracks where the wheels run (along the picture's height), a few darker patches.</summary>
    public static Picture Asphalt(int seed = 1) => Paint($"asphalt {seed}", 128, 256, (x, y, u, v) =>
    {
        float grain = Grain(x, y, seed) * 0.16f - 0.08f;
        float patch = Noise(u * 3f, v * 6f, seed) - 0.5f;
        // Two worn tracks a car's width apart, lighter and smoother.
        float track = MathF.Exp(-MathF.Pow((MathF.Abs(u - 0.5f) - 0.18f) / 0.06f, 2f));
        float k = 1f + grain * (1f - 0.5f * track) + 0.14f * track - (patch < -0.25f ? 0.12f : 0f);
        return Color.Hex("#3A3D42").Scale(k);
    });

    /// <summary>Concrete in square slabs of <paramref name="slabs"/> across, with dark joints between them and a few stains.</summary>
    public static Picture Concrete(int slabsAcross = 4, int slabsDown = 10, int seed = 2) => Paint($"concrete {seed}", 128, 320, (x, y, u, v) =>
    {
        float su = u * slabsAcross, sv = v * slabsDown;
        float ju = MathF.Min(su - MathF.Floor(su), MathF.Ceiling(su) - su), jv = MathF.Min(sv - MathF.Floor(sv), MathF.Ceiling(sv) - sv);
        if (ju < 0.02f || jv < 0.01f) return Color.Hex("#8E8A82");
        int slab = (int)su * 31 + (int)sv;
        float tone = 0.96f + 0.06f * Grain(slab, 7, seed);
        float stain = Noise(u * 5f, v * 12f, seed) < 0.3f ? 0.93f : 1f;
        return Color.Hex("#B9B5AC").Scale(tone * stain * (1f + Grain(x, y, seed) * 0.08f - 0.04f));
    });

    /// <summary>Grass: two greens in patches with fine blades of lighter and darker tips.</summary>
    public static Picture Grass(int seed = 3) => Paint($"grass {seed}", 256, 256, (x, y, u, v) =>
    {
        float patch = Noise(u * 6f, v * 6f, seed);
        var baseColour = Color.Lerp(Color.Hex("#4E6E3A"), Color.Hex("#6A8A45"), patch);
        float blade = Grain(x, y / 3, seed);
        return baseColour.Scale(0.86f + 0.28f * blade);
    });

    /// <summary>
    /// A building front: <paramref name="floors"/> rows of <paramref name="bays"/> windows in a wall of
    /// <paramref name="wall"/>, a door in the middle of the ground floor. Drawn upright for a sign board.
    /// </summary>
    public static Picture Facade(string name, int floors, int bays, Color wall, Color? frame = null, bool door = true)
    {
        var frameColour = frame ?? wall.Scale(0.7f);
        var glass = Color.Hex("#5F7F99");
        int w = 32 * bays, h = 40 * floors;
        return Paint(name, w, h, (x, y, u, v) =>
        {
            int bay = x / 32, floor = (h - 1 - y) / 40;   // floor 0 at the bottom
            float bx = (x % 32) / 32f, by = (y % 40) / 40f;
            bool middle = bay == bays / 2;
            if (door && floor == 0 && middle)
            {
                if (bx > 0.2f && bx < 0.8f && by > 0.25f) return bx > 0.48f && bx < 0.52f ? frameColour : Color.Hex("#3B2A1E");
                if (bx > 0.15f && bx < 0.85f && by > 0.2f) return frameColour;
            }
            if (bx > 0.2f && bx < 0.8f && by > 0.25f && by < 0.75f)
            {
                if (MathF.Abs(bx - 0.5f) < 0.025f || MathF.Abs(by - 0.5f) < 0.025f) return frameColour;
                // A lit or a curtained window here and there.
                float g = Grain(bay, floor, name.Length);
                return g > 0.8f ? Color.Hex("#E8D9A0") : glass.Scale(0.85f + 0.3f * by);
            }
            if (bx > 0.16f && bx < 0.84f && by > 0.21f && by < 0.79f) return frameColour;
            if (by > 0.92f) return wall.Scale(0.9f);     // a ledge under each floor
            return wall.Scale(0.97f + 0.06f * Grain(x, y, 5));
        });
    }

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
}
