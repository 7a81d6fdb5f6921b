using System.Text;

namespace Checkpoint.Desktop.Window;

/// <summary>How wide a glyph is drawn: its advance with the letter spacing after it, and that spacing.</summary>
internal interface IGlyphWidths
{
    float Advance(Rune rune);
    float Spacing { get; }
}

/// <summary>
/// Where a label's text breaks into lines: at each line end ("\n" or "\r\n"), and, when it wraps,
/// at spaces so that no line is wider than the label (a word wider than the label breaks where it
/// overflows). Each line is a stretch of the text itself, from its first word to its last (spaces
/// at the start of a wrapped line are left out), so laying out a text builds no strings.
/// </summary>
internal static class TextLines
{
    /// <summary>The lines of <paramref name="text"/> as (start, length) into it, in <paramref name="into"/> (cleared first).</summary>
    public static void Split<T>(ReadOnlySpan<char> text, bool wrap, float width, in T glyphs, List<(int Start, int Length)> into)
        where T : struct, IGlyphWidths
    {
        into.Clear();
        int start = 0;
        while (true)
        {
            int end = text[start..].IndexOf('\n');
            int paragraphEnd = end < 0 ? text.Length : start + end;
            int stop = end >= 0 && paragraphEnd > start && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            if (wrap) Wrap(text, start, stop, width, glyphs, into);
            else into.Add((start, stop - start));
            if (end < 0) break;
            start = paragraphEnd + 1;
        }
    }

    /// <summary>How wide <paramref name="s"/> is drawn (no spacing after its last glyph).</summary>
    public static float Measure<T>(ReadOnlySpan<char> s, in T glyphs) where T : struct, IGlyphWidths
    {
        float w = 0;
        foreach (var rune in s.EnumerateRunes()) w += glyphs.Advance(rune);
        return s.Length > 0 ? w - glyphs.Spacing : 0;
    }

    private static void Wrap<T>(ReadOnlySpan<char> text, int from, int to, float width, in T glyphs, List<(int Start, int Length)> into)
        where T : struct, IGlyphWidths
    {
        int lineStart = -1, lineEnd = 0;
        float lineW = 0, spaceW = Measure(" ", glyphs);
        int at = from;
        while (true)
        {
            int space = text[at..to].IndexOf(' ');
            int wordEnd = space < 0 ? to : at + space;
            var word = text[at..wordEnd];
            float w = Measure(word, glyphs);
            if (lineStart >= 0 && lineW + spaceW + w > width)
            {
                into.Add((lineStart, lineEnd - lineStart));
                lineStart = -1;
                lineW = 0;
            }
            if (lineStart < 0 && w > width && word.Length > 1)
            {
                // A word wider than the label is broken where it overflows.
                int partStart = at, i = at;
                float partW = 0;
                foreach (var rune in word.EnumerateRunes())
                {
                    float rw = glyphs.Advance(rune);
                    if (i > partStart && partW + rw > width)
                    {
                        into.Add((partStart, i - partStart));
                        partStart = i;
                        partW = 0;
                    }
                    partW += rw;
                    i += rune.Utf16SequenceLength;
                }
                (lineStart, lineEnd, lineW) = (partStart, wordEnd, partW);
            }
            else if (lineStart >= 0) { lineEnd = wordEnd; lineW += spaceW + w; }
            else if (word.Length > 0) (lineStart, lineEnd, lineW) = (at, wordEnd, w);
            if (space < 0) break;
            at = wordEnd + 1;
        }
        into.Add(lineStart < 0 ? (from, 0) : (lineStart, lineEnd - lineStart));
    }
}
