namespace Checkpoint.Platform.Ui;

/// <summary>
/// Text painted into a <see cref="Picture"/> with a built-in 5x7 block font: number plates, road
/// signs, shop signs and the signage over the booth. Letters are upper case (lower case is drawn
/// as upper case); a character the font does not have is drawn as a space.
/// </summary>
public static class PictureText
{
    private const int GlyphW = 5, GlyphH = 7;

    // Each glyph: seven rows of five columns, '#' for ink.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = new[] { " ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        ['B'] = new[] { "#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### " },
        ['C'] = new[] { " ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####" },
        ['D'] = new[] { "#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### " },
        ['E'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####" },
        ['F'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#    " },
        ['G'] = new[] { " ####", "#    ", "#    ", "#  ##", "#   #", "#   #", " ####" },
        ['H'] = new[] { "#   #", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        ['I'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####" },
        ['J'] = new[] { "  ###", "   # ", "   # ", "   # ", "   # ", "#  # ", " ##  " },
        ['K'] = new[] { "#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #" },
        ['L'] = new[] { "#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####" },
        ['M'] = new[] { "#   #", "## ##", "# # #", "# # #", "#   #", "#   #", "#   #" },
        ['N'] = new[] { "#   #", "##  #", "# # #", "#  ##", "#   #", "#   #", "#   #" },
        ['O'] = new[] { " ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['P'] = new[] { "#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    " },
        ['Q'] = new[] { " ### ", "#   #", "#   #", "#   #", "# # #", "#  # ", " ## #" },
        ['R'] = new[] { "#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #" },
        ['S'] = new[] { " ####", "#    ", "#    ", " ### ", "    #", "    #", "#### " },
        ['T'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['U'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['V'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  " },
        ['W'] = new[] { "#   #", "#   #", "#   #", "# # #", "# # #", "## ##", "#   #" },
        ['X'] = new[] { "#   #", "#   #", " # # ", "  #  ", " # # ", "#   #", "#   #" },
        ['Y'] = new[] { "#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['Z'] = new[] { "#####", "    #", "   # ", "  #  ", " #   ", "#    ", "#####" },
        ['0'] = new[] { " ### ", "#   #", "#  ##", "# # #", "##  #", "#   #", " ### " },
        ['1'] = new[] { "  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### " },
        ['2'] = new[] { " ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####" },
        ['3'] = new[] { "#### ", "    #", "    #", " ### ", "    #", "    #", "#### " },
        ['4'] = new[] { "   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # " },
        ['5'] = new[] { "#####", "#    ", "#### ", "    #", "    #", "#   #", " ### " },
        ['6'] = new[] { " ### ", "#    ", "#    ", "#### ", "#   #", "#   #", " ### " },
        ['7'] = new[] { "#####", "    #", "   # ", "  #  ", " #   ", " #   ", " #   " },
        ['8'] = new[] { " ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### " },
        ['9'] = new[] { " ### ", "#   #", "#   #", " ####", "    #", "    #", " ### " },
        ['-'] = new[] { "     ", "     ", "     ", " ### ", "     ", "     ", "     " },
        ['.'] = new[] { "     ", "     ", "     ", "     ", "     ", " ##  ", " ##  " },
        ['/'] = new[] { "    #", "    #", "   # ", "  #  ", " #   ", "#    ", "#    " },
        ['!'] = new[] { "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "     ", "  #  " },
        ['\''] = new[] { "  #  ", "  #  ", "     ", "     ", "     ", "     ", "     " },
        ['>'] = new[] { "#    ", " #   ", "  #  ", "   # ", "  #  ", " #   ", "#    " },
        ['<'] = new[] { "    #", "   # ", "  #  ", " #   ", "  #  ", "   # ", "    #" },
        [' '] = new[] { "     ", "     ", "     ", "     ", "     ", "     ", "     " },
    };

    /// <summary>True when the font draws <paramref name="c"/> (in either case).</summary>
    public static bool Has(char c) => Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>Width in font cells of <paramref name="text"/> (each letter five cells and one between).</summary>
    public static int CellsWide(string text) => text.Length == 0 ? 0 : text.Length * (GlyphW + 1) - 1;

    /// <summary>
    /// Paints <paramref name="text"/> centred on (<paramref name="centreX"/>, <paramref name="centreY"/>)
    /// in pixels, each font cell <paramref name="scale"/> pixels square; ink outside the picture is dropped.
    /// </summary>
    public static void Draw(Picture picture, string text, int centreX, int centreY, int scale, Color ink)
    {
        if (scale < 1 || text.Length == 0) return;
        picture.Later(p => DrawNow(p, text, centreX, centreY, scale, ink));
    }

    private static void DrawNow(Picture picture, string text, int centreX, int centreY, int scale, Color ink)
    {
        int left = centreX - CellsWide(text) * scale / 2;
        int top = centreY - GlyphH * scale / 2;
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            int gx = left + i * (GlyphW + 1) * scale;
            for (int r = 0; r < GlyphH; r++)
                for (int c = 0; c < GlyphW; c++)
                {
                    if (rows[r][c] != '#') continue;
                    for (int dy = 0; dy < scale; dy++)
                        for (int dx = 0; dx < scale; dx++)
                        {
                            int x = gx + c * scale + dx, y = top + r * scale + dy;
                            if (x >= 0 && y >= 0 && x < picture.Width && y < picture.Height) picture.SetPixel(x, y, ink);
                        }
                }
        }
        picture.Touch();
    }

    /// <summary>The largest cell size at which <paramref name="text"/> fits in <paramref name="width"/> x <paramref name="height"/> pixels (at least 1).</summary>
    public static int FitScale(string text, int width, int height)
        => Math.Max(1, Math.Min(width / Math.Max(1, CellsWide(text)), height / GlyphH));

    /// <summary>A sign: <paramref name="text"/> as large as fits, on a plain ground with a border, in a picture of the given size.</summary>
    public static Picture Sign(string name, string text, int width, int height, Color ground, Color ink, Color? border = null)
    {
        int edge = Math.Max(1, height / 12);
        var pic = Picture.Painted(name, width, height, pic =>
        {
            pic.Fill(ground);
            if (border is { } b)
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < width; x++)
                        if (x < edge || y < edge || x >= width - edge || y >= height - edge) pic.SetPixel(x, y, b);
        });
        Draw(pic, text, width / 2, height / 2, FitScale(text, width - 4 * edge, height - 4 * edge), ink);
        return pic;
    }
}
