using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// Pictures for rooms: a painted wall over a panelled dado, a suspended ceiling's tiles, a police
/// crest board with the station's name, a notice board with its papers pinned up.
/// </summary>
public static partial class Surfaces
{
    /// <summary>
    /// A room's wall <paramref name="height"/> metres tall and two metres wide, from the floor up:
    /// a dark skirting board, a dado of <paramref name="dado"/> panels (a seam every metre) up to a
    /// wooden rail at 1.05 m, then <paramref name="plaster"/> with a soft mottle. Laid one tile high
    /// over the whole wall; it repeats along the wall without a seam.
    /// </summary>
    public static Picture DadoWall(string name, Color plaster, Color dado, float height) => Paint(name, 64, 128, (x, y, u, v) =>
    {
        float up = (1f - v) * height;   // metres above the floor
        if (up < 0.12f) return Color.Hex("#2E3136").Scale(up > 0.1f ? 1.3f : 1f);
        if (up < 1.02f)
        {
            float panel = u * 2f - MathF.Floor(u * 2f);
            if (panel < 0.03f) return dado.Scale(0.72f);
            if (panel < 0.06f || up < 0.16f || up > 0.97f) return dado.Scale(1.08f);
            return dado.Scale(0.97f + 0.04f * Grain(x, y, 21));
        }
        if (up < 1.1f) return Color.Hex("#7A5434").Scale(up > 1.08f ? 1.25f : up < 1.03f ? 0.75f : 1f);
        return plaster.Scale(0.95f + 0.05f * TileNoise(u, v * 0.5f, 4, 22) + 0.02f * Grain(x, y, 23));
    });

    /// <summary>A suspended ceiling: two by two square tiles with a fine speckle, in a light grey grid along the picture's top and left edges.</summary>
    public static Picture CeilingTiles() => Paint("ceiling tiles", 64, 64, (x, y, u, v) =>
    {
        float tu = u * 2f, tv = v * 2f;
        float fu = tu - MathF.Floor(tu), fv = tv - MathF.Floor(tv);
        if (fu < 0.035f || fv < 0.035f) return new Color(0.74f, 0.75f, 0.76f);
        float speck = Grain(x, y, 31);
        float shade = fu > 0.96f || fv > 0.96f ? 0.9f : 1f;
        return new Color(0.96f, 0.96f, 0.94f).Scale(shade * (speck > 0.9f ? 0.9f : 0.99f + 0.02f * speck));
    });

    /// <summary>
    /// The station's crest board: a gold police shield with a star on police blue at its left, and
    /// <paramref name="title"/> in large white letters with <paramref name="subtitle"/> in gold under
    /// it, inside a gold rim.
    /// </summary>
    public static Picture Crest(string name, string title, string subtitle)
    {
        const int w = 256, h = 96;
        var blue = Color.Hex("#1F3F7A");
        var gold = Color.Hex("#E2B43A");
        var pic = Paint(name, w, h, (x, y, u, v) =>
        {
            if (x < 3 || y < 3 || x >= w - 3 || y >= h - 3) return gold;
            if (x < 5 || y < 5 || x >= w - 5 || y >= h - 5) return blue.Scale(0.7f);
            // The shield: straight sides down to a point, centred at (44, 48).
            float sx = (x - 44f) / 30f, sy = (y - 10f) / 76f;
            if (sy >= 0 && sy <= 1)
            {
                float half = sy < 0.55f ? 1f : 1f - (sy - 0.55f) / 0.45f;
                if (MathF.Abs(sx) <= half)
                {
                    if (MathF.Abs(sx) > half - 0.12f || sy < 0.06f) return gold.Scale(0.85f);
                    if (Star(x - 44f, y - 44f, 20f, 9f)) return gold.Scale(1.06f);
                    return blue.Scale(1.25f);
                }
            }
            return blue.Scale(0.96f + 0.06f * v);
        });
        int textLeft = 84, textWidth = w - textLeft - 10;
        PictureText.Draw(pic, title, textLeft + textWidth / 2, 38, PictureText.FitScale(title, textWidth, 36), Color.White);
        PictureText.Draw(pic, subtitle, textLeft + textWidth / 2, 72, PictureText.FitScale(subtitle, textWidth, 14), gold);
        return pic;
    }

    /// <summary>Whether (dx, dy) from a five-pointed star's centre lies in it (outer radius <paramref name="outer"/>, inner <paramref name="inner"/>, a point up).</summary>
    private static bool Star(float dx, float dy, float outer, float inner)
    {
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > outer) return false;
        float a = MathF.Atan2(dx, -dy);   // 0 straight up
        float seg = MathF.PI / 5f;
        float t = 1f - MathF.Abs(((a % (2 * seg)) + 2 * seg) % (2 * seg) - seg) / seg;   // 0 at a point, 1 between
        float edge = outer + (inner - outer) * t;
        return r <= edge;
    }

    /// <summary>
    /// A cork notice board a little wider than twice its height, with papers pinned up: typed
    /// notices (grey lines of text under a heading), a yellow and a pink note, a "WANTED" poster with
    /// a face, and a shift rota ruled in a grid; each held by a coloured pin.
    /// </summary>
    public static Picture NoticeBoard(string name)
    {
        const int w = 192, h = 96;
        var cork = Color.Hex("#B0844E");
        var papers = new (int X, int Y, int W, int H, Color Paper, int Kind)[]
        {
            (8, 10, 34, 46, Color.Hex("#F4F2EA"), 0), (46, 6, 40, 30, Color.Hex("#F2E27A"), 1), (50, 42, 30, 44, Color.Hex("#F4F2EA"), 2),
            (90, 8, 44, 58, Color.Hex("#EFEBDD"), 3), (138, 12, 44, 34, Color.Hex("#F4F2EA"), 0), (142, 52, 32, 30, Color.Hex("#F2B8C6"), 1),
            (14, 62, 30, 26, Color.Hex("#DDE6F0"), 0), (96, 70, 38, 20, Color.Hex("#F4F2EA"), 0),
        };
        var pic = Paint(name, w, h, (x, y, u, v) =>
        {
            if (x < 4 || y < 4 || x >= w - 4 || y >= h - 4) return Color.Hex("#6B4A2C").Scale(x < 2 || y < 2 ? 1.2f : 1f);
            var c = cork.Scale(0.9f + 0.16f * Grain(x, y, 41) + 0.06f * TileNoise(u, v, 6, 42));
            for (int i = papers.Length - 1; i >= 0; i--)
            {
                var p = papers[i];
                int px = x - p.X, py = y - p.Y;
                // A soft shadow to the lower right of each sheet.
                if (px >= 1 && py >= 1 && px <= p.W + 1 && py <= p.H + 1 && (px > p.W - 1 || py > p.H - 1)) c = c.Scale(0.7f);
                if (px < 0 || py < 0 || px >= p.W || py >= p.H) continue;
                if (px >= p.W / 2 - 1 && px <= p.W / 2 + 1 && py >= 1 && py <= 3)
                    return i % 3 == 0 ? Color.Hex("#C8281E") : i % 3 == 1 ? Color.Hex("#2F6FB0") : Color.Hex("#2E9A4E");
                return Sheet(p.Kind, px, py, p.W, p.H, p.Paper);
            }
            return c;
        });
        // The wanted poster's heading.
        PictureText.Draw(pic, "WANTED", 90 + 22, 8 + 8, 1, Color.Hex("#B0201A"));
        PictureText.Draw(pic, "ROTA", 50 + 15, 42 + 7, 1, Color.Hex("#1F3F7A"));
        return pic;
    }

    /// <summary>What is on one sheet: 0 typed lines under a heading, 1 a handwritten note, 2 a ruled rota, 3 a wanted poster with a face.</summary>
    private static Color Sheet(int kind, int px, int py, int w, int h, Color paper)
    {
        var ink = Color.Hex("#5A5E66");
        switch (kind)
        {
            case 0:
                if (py >= 5 && py <= 7 && px >= 4 && px < w * 2 / 3) return Color.Hex("#2A2D33");
                if (py >= 11 && py % 4 == 3 && px >= 4 && px < w - 4 - (py * 7 % 11)) return ink;
                return paper;
            case 1:
                if (py >= 7 && py % 5 == 2 && px >= 4 && px < w - 5 - (py * 5 % 9) && (px + py) % 7 != 0) return Color.Hex("#2F4F9A");
                return paper;
            case 2:
                if (py < 12) return paper;
                if ((py - 12) % 6 == 0 && px >= 3 && px < w - 3 && py < h - 3) return ink;
                if (px >= 3 && px < w - 3 && py < h - 3 && (px - 3) % 8 == 0) return ink;
                return (py - 12) / 6 % 3 == 1 && (px - 3) / 8 == 2 ? Color.Hex("#8FC7E8") : paper;
            default:
                // The face: a grey photo square with a head and shoulders, two lines of text under it.
                int fx = px - w / 2, fy = py - 30;
                if (MathF.Abs(fx) < 13 && fy > -12 && fy < 12)
                {
                    if (fx * fx + (fy + 3) * (fy + 3) * 1.3f < 40) return Color.Hex("#6C6F75");
                    if (fy > 5 && MathF.Abs(fx) < 11 - (12 - fy) / 2) return Color.Hex("#55585E");
                    return Color.Hex("#B9BCC2");
                }
                if ((py == 46 || py == 50) && px >= 6 && px < w - 6) return ink;
                if (py >= 53 && py <= 55 && px >= 10 && px < w - 10) return Color.Hex("#B0201A");
                return paper;
        }
    }

    /// <summary>
    /// A terminal's screen in greys for the screen's colour to tint: a light title bar with
    /// <paramref name="title"/>, <paramref name="prompt"/> in large letters, and a key to press in a box.
    /// </summary>
    public static Picture TerminalScreen(string name, string title, string prompt, string key)
    {
        const int w = 96, h = 60;
        var pic = Paint(name, w, h, (x, y, u, v) =>
        {
            if (y < 12) return new Color(0.92f, 0.92f, 0.92f);
            if (MathF.Abs(x - w / 2f) < 9 && y >= 40 && y < 56) return MathF.Abs(x - w / 2f) < 7.5f && y >= 41 && y < 55 ? new Color(0.35f, 0.35f, 0.35f) : Color.White;
            return new Color(0.4f, 0.4f, 0.4f).Scale(1f - 0.15f * v);
        });
        PictureText.Draw(pic, title, w / 2, 6, 1, new Color(0.2f, 0.2f, 0.2f));
        PictureText.Draw(pic, prompt, w / 2, 26, PictureText.FitScale(prompt, w - 8, 16), Color.White);
        PictureText.Draw(pic, key, w / 2, 48, 1, Color.White);
        return pic;
    }
}
