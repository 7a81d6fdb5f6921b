using System.Text;
using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Render;

public class TextLinesTests
{
    /// <summary>Every glyph one unit wide, no letter spacing: a line's width is its length.</summary>
    private readonly struct Mono : IGlyphWidths
    {
        public float Advance(Rune rune) => 1f;
        public float Spacing => 0f;
    }

    private static string[] Lines(string text, bool wrap, float width)
    {
        var into = new List<(int Start, int Length)>();
        TextLines.Split(text, wrap, width, new Mono(), into);
        return into.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    [Theory]
    [InlineData("one two three", true, 7, "one two|three")]
    [InlineData("one two three", true, 100, "one two three")]
    [InlineData("abcdefghij", true, 4, "abcd|efgh|ij")]            // a word wider than the label breaks where it overflows
    [InlineData("go abcdefgh x", true, 4, "go|abcd|efgh|x")]
    [InlineData("a  b", true, 10, "a  b")]                         // spaces inside a line are kept
    [InlineData("one   two", true, 3, "one|two")]                  // but not at the start of a wrapped line
    [InlineData(" lead", true, 10, "lead")]
    [InlineData("first\r\nsecond\nthird", false, 3, "first|second|third")] // without wrapping only line ends break
    [InlineData("x\n\ny", true, 10, "x||y")]                       // an empty line stays
    [InlineData("", false, 10, "")]
    [InlineData("wide words here\nok", true, 5, "wide|words|here|ok")]
    public void A_text_breaks_at_line_ends_and_wraps_at_spaces_within_the_label(string text, bool wrap, float width, string expected)
        => Assert.Equal(expected.Split('|'), Lines(text, wrap, width));

    [Theory]
    [InlineData("ab", 1.5f)]   // half a unit and one and a half, less the spacing after the last
    [InlineData("", 0f)]
    public void A_line_is_measured_without_the_spacing_after_its_last_glyph(string text, float expected)
        => Assert.Equal(expected, TextLines.Measure(text, new Spaced()), 3);

    private readonly struct Spaced : IGlyphWidths
    {
        public float Advance(Rune rune) => 1.5f - (rune.Value == 'a' ? 1f : 0f);
        public float Spacing => 0.5f;
    }

    [Fact]
    public void Laying_a_changed_text_out_again_into_the_same_list_allocates_nothing()
    {
        var into = new List<(int Start, int Length)>(16);
        TextLines.Split("Car 1 of 4: the papers are checked", true, 12, new Mono(), into);
        long before = GC.GetAllocatedBytesForCurrentThread();
        TextLines.Split("Car 2 of 4: the driver is scanned", true, 12, new Mono(), into);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
        Assert.Equal(3, into.Count);
    }
}
