/*
 * Checks text drawn into pictures by looking for pixels of exactly the ink colour. Ink reduces a
 * picture to the box round its inked pixels and their count, from which the tests judge centring,
 * size, missing letters and clipping.
 */
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Render;

public class PictureTextTests
{
    /// <summary>
    /// The bounds are inclusive. With no ink found, Left and Top stay at int.MaxValue, Right and
    /// Bottom at -1, so look at Count first.
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom, int Count) Ink(Picture p, Color ink)
    {
        int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1, n = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                if (p.GetPixel(x, y) == ink) { l = Math.Min(l, x); t = Math.Min(t, y); r = Math.Max(r, x); b = Math.Max(b, y); n++; }
        return (l, t, r, b, n);
    }

    [Fact]
    public void A_sign_is_centred_as_large_as_fits_and_different_words_differ()
    {
        var ink = Color.Hex("#102030");
        var sign = PictureText.Sign("sign", "BORDER", 200, 40, Color.White, ink, border: Color.Black);
        var (l, t, r, b, n) = Ink(sign, ink);
        Assert.True(n > 100);
        Assert.InRange(l, 10, 40);
        Assert.InRange(l - (sign.Width - 1 - r), -1, 1);   // as much room left as right
        // An odd number of spare rows cannot be split evenly, so the margins above and below may
        // differ by one.
        Assert.InRange(t - (sign.Height - 1 - b), -1, 1);
        Assert.Equal(Color.Black, sign.GetPixel(0, 0));
        // Both words have six letters, so the difference has to come from the letter shapes.
        Assert.NotEqual(sign.Pixels, PictureText.Sign("sign", "BOARDS", 200, 40, Color.White, ink, Color.Black).Pixels);
        // Lower case is drawn as upper case; what the font lacks is a space.
        Assert.Equal(sign.Pixels, PictureText.Sign("sign", "border", 200, 40, Color.White, ink, Color.Black).Pixels);
        Assert.Equal(0, Ink(PictureText.Sign("s", "@@@", 60, 20, Color.White, ink), ink).Count);
    }

    [Fact]
    public void Text_running_off_the_edges_is_cut_there()
    {
        var p = new Picture("p", 20, 10);
        PictureText.Draw(p, "WIDE TEXT", 0, 0, 3, Color.Red);
        var (_, _, r, b, n) = Ink(p, Color.Red);
        // Some ink must remain: text that overlaps the edge is trimmed, not dropped whole.
        Assert.True(n > 0);
        Assert.True(r < 20 && b < 10);
    }
}
