using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The interface's fonts: a sans-serif TrueType face from the system, rasterised lazily at a few
/// pixel sizes so text is drawn close to its native size (sharp at any window size), in regular
/// and bold. Without a system face, Raylib's built-in font is used.
/// </summary>
public sealed unsafe class Fonts : IDisposable
{
    private static readonly int[] Sizes = [14, 18, 24, 32, 44, 60, 80, 110, 150];

    private static readonly string[] RegularCandidates =
    [
        "fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>Printable ASCII, Latin-1 and the typographic marks English text uses.</summary>
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularPath, _boldPath;
    private readonly Font?[] _regular = new Font?[Sizes.Length], _bold = new Font?[Sizes.Length];
    private readonly bool[] _regularUsed = new bool[Sizes.Length], _boldUsed = new bool[Sizes.Length];
    private readonly Dictionary<long, int> _glyphIndex = new();

    public Fonts() : this(RegularCandidates, BoldCandidates) { }

    /// <summary>Fonts from the first of the candidate files that exists (a relative path is beside the program).</summary>
    public Fonts(string[] regular, string[] bold)
    {
        _regularPath = FindFile(regular);
        _boldPath = FindFile(bold) ?? _regularPath;
    }

    public bool HasTrueType => _regularPath != null;

    /// <summary>The one line the log gets when no interface face was found, or null.</summary>
    public string? MissingLine => _regularPath != null ? null
        : "No interface font was found (DejaVu Sans, Liberation Sans or Noto Sans; on Debian the package fonts-dejavu-core); text is drawn with the built-in font";
    public string Description => _regularPath ?? "built-in font";

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with, and whether it is a real bold face.</summary>
    public Font Get(float pixelSize, bool bold, out bool realBold)
    {
        realBold = false;
        if (_regularPath == null) return Raylib.GetFontDefault();
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize * 0.95f) i++;
        var table = bold ? _bold : _regular;
        if (table[i] is not { } f)
        {
            var path = bold ? _boldPath! : _regularPath;
            f = Raylib.LoadFontEx(path, Sizes[i], Codepoints, Codepoints.Length);
            if (f.GlyphCount <= 0 || f.Texture.Id == 0) return Raylib.GetFontDefault();
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            DropGlyphCopies(f);
            table[i] = f;
        }
        (bold ? _boldUsed : _regularUsed)[i] = true;
        realBold = bold && _boldPath != _regularPath;
        return f;
    }

    /// <summary>
    /// Lets go of the sizes nothing was drawn with since the last call (a scene change): the
    /// opening's and the menu's big titles are not kept through every level. A size asked for
    /// again is rasterised again. Returns how many were let go.
    /// </summary>
    public int ReleaseUnused()
    {
        int released = 0;
        foreach (var (table, used) in new[] { (_regular, _regularUsed), (_bold, _boldUsed) })
            for (int i = 0; i < table.Length; i++)
            {
                if (table[i] is { } f && !used[i])
                {
                    Raylib.UnloadFont(f);
                    table[i] = null;
                    released++;
                }
                used[i] = false;
            }
        // Glyph indices are cached by texture name, which a later texture may be given again.
        if (released > 0) _glyphIndex.Clear();
        return released;
    }

    /// <summary>
    /// The window library keeps each glyph's pixels a second time beside the atlas, for drawing
    /// text into images, which the interface never does: text is drawn from the atlas alone. The
    /// copies of every size and face in use came to several megabytes.
    /// </summary>
    private static void DropGlyphCopies(Font f)
    {
        for (int g = 0; g < f.GlyphCount; g++)
        {
            Raylib.UnloadImage(f.Glyphs[g].Image);
            f.Glyphs[g].Image = default;
        }
    }

    /// <summary>Index of a glyph in the font (cached: the lookup is a native call).</summary>
    public int GlyphIndex(Font font, int codepoint)
    {
        long key = ((long)font.Texture.Id << 32) | (uint)codepoint;
        if (_glyphIndex.TryGetValue(key, out var idx)) return idx;
        idx = Raylib.GetGlyphIndex(font, codepoint);
        _glyphIndex[key] = idx;
        return idx;
    }

    /// <summary>Horizontal advance of a glyph at <paramref name="pixelSize"/>.</summary>
    public float Advance(Font font, int codepoint, float pixelSize, float spacing)
    {
        int i = GlyphIndex(font, codepoint);
        float scale = pixelSize / font.BaseSize;
        var g = font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return adv * scale + spacing;
    }

    /// <summary>Extra space between glyphs: the built-in bitmap font needs one of its pixels.</summary>
    public float Spacing(Font font, float pixelSize) => _regularPath == null ? pixelSize / font.BaseSize : 0f;

    private static string? FindFile(string[] candidates)
    {
        foreach (var c in candidates)
        {
            var p = Path.IsPathRooted(c) ? c : Path.Combine(AppContext.BaseDirectory, c);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2191, 0x2193]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var table in new[] { _regular, _bold })
            for (int i = 0; i < table.Length; i++)
                if (table[i] is { } f) { Raylib.UnloadFont(f); table[i] = null; }
    }
}
