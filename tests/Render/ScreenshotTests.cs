using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Devices;
using Checkpoint.Tools.ShotCheck;

namespace Checkpoint.Tests.Render;

public class PngTests
{
    private static RgbaImage Noise(int w, int h, int seed)
    {
        var rnd = new Random(seed);
        var px = new byte[w * h * 4];
        rnd.NextBytes(px);
        // Smooth runs too, where the predicting filters matter most.
        for (int i = 0; i < w * 4; i++) px[i] = (byte)(i * 3);
        return new RgbaImage(w, h, px);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pixels_survive_encoding_with_every_row_filter(bool alpha)
    {
        var img = Noise(7, 11, 3);
        var back = Png.Decode(Png.Encode(img, alpha, row => row % 5));
        Assert.Equal((7, 11), (back.Width, back.Height));
        var expected = (byte[])img.Pixels.Clone();
        if (!alpha) for (int i = 3; i < expected.Length; i += 4) expected[i] = 255;
        Assert.Equal(expected, back.Pixels);
    }

    [Fact]
    public void Decodes_what_the_window_library_writes_with_its_own_filter_choices()
    {
        // The window library's writer picks the best filter per row itself, so this covers the decoder
        // independently of our own encoder. It needs no window: image export is plain CPU work.
        var img = Noise(23, 17, 9);
        var path = Path.Combine(Path.GetTempPath(), $"png-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(ImageExport.WriteRgba(path, 23, 17, img.Pixels));
            var back = Png.Decode(File.ReadAllBytes(path));
            Assert.Equal(img.Pixels, back.Pixels);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_damaged_file_is_refused()
    {
        var bytes = Png.Encode(Noise(4, 4, 1));
        bytes[40] ^= 0x55;                                   // inside the image data: its checksum no longer holds
        Assert.Throws<InvalidDataException>(() => Png.Decode(bytes));
        Assert.Throws<InvalidDataException>(() => Png.Decode(bytes[..20]));
        Assert.Throws<InvalidDataException>(() => Png.Decode("GIF89a.........."u8.ToArray()));
    }

    [Fact]
    public void Region_checks_find_the_hue_where_it_is_and_not_elsewhere()
    {
        // Left half red, right half blue, a grey band along the bottom.
        var px = new byte[40 * 20 * 4];
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 40; x++)
            {
                int i = (y * 40 + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = y >= 16 ? ((byte)128, (byte)128, (byte)130, (byte)255)
                    : x < 20 ? ((byte)200, (byte)30, (byte)20, (byte)255) : ((byte)20, (byte)50, (byte)220, (byte)255);
            }
        var img = new RgbaImage(40, 20, px);
        Assert.Equal(1f, RegionCheck.Parse("l:0,0,0.5,0.8:red").Share(img));
        Assert.Equal(0f, RegionCheck.Parse("l:0,0,0.5,0.8:blue").Share(img));
        Assert.Equal(1f, RegionCheck.Parse("r:0.5,0,1,0.8:BLUE").Share(img));
        Assert.Equal(0.5f, RegionCheck.Parse("mid:0.25,0,0.75,0.8:red").Share(img));
        Assert.Equal(1f, RegionCheck.Parse("floor:0,0.8,1,1:grey").Share(img));
        Assert.Equal(0f, RegionCheck.Parse("floor:0,0.8,1,1:green").Share(img));
        Assert.Equal(3, Checks.DistinctColours(img));
        Assert.Throws<FormatException>(() => RegionCheck.Parse("x:0.5,0,0.2,1:red"));
        Assert.Throws<FormatException>(() => RegionCheck.Parse("x:0,0,1,1:purple"));
    }

    [Fact]
    public void Burnt_out_white_is_counted_and_bright_grey_is_not()
    {
        // A 10x10 picture: 30 pixels full white, 10 just under the cut on one channel, the rest mid grey.
        var px = new byte[10 * 10 * 4];
        for (int i = 0; i < 100; i++)
        {
            byte v = i < 40 ? (byte)255 : (byte)128;
            (px[i * 4], px[i * 4 + 1], px[i * 4 + 2], px[i * 4 + 3]) = (v, i is >= 30 and < 40 ? (byte)249 : v, v, (byte)255);
        }
        Assert.Equal(0.3f, Checks.ClippedShare(new RgbaImage(10, 10, px)), 3);
        Assert.Equal(0f, Checks.ClippedShare(new RgbaImage(10, 10, new byte[400])));
    }

    [Theory]
    [InlineData(250, 188, 36, "Yellow")]   // the game's yellow buttons
    [InlineData(255, 230, 60, "Yellow")]
    [InlineData(200, 100, 30, "Red")]     // an orange cone counts as red, not yellow
    [InlineData(200, 30, 20, "Red")]
    [InlineData(230, 230, 230, "Grey")]    // white text is no hue but grey
    [InlineData(40, 90, 220, "Blue")]
    public void Each_colour_shows_one_hue_at_most(int r, int g, int b, string hue)
    {
        var matched = Enum.GetValues<Hue>().Where(h => RegionCheck.Matches(h, r, g, b)).Select(h => h.ToString());
        Assert.Equal(new[] { hue }, matched);
    }
}

public class KeyMapTests
{
    [Fact]
    public void Every_game_key_has_its_own_window_keys()
    {
        // Window keys are compared by their names, so this file needs nothing of the window library.
        var owner = new Dictionary<string, Key>();
        foreach (var key in Enum.GetValues<Key>())
        {
            var mapped = KeyMap.For(key);
            if (key == Key.None) { Assert.Empty(mapped); continue; }
            Assert.NotEmpty(mapped);
            foreach (var rk in mapped.Select(m => m.ToString()))
            {
                Assert.False(owner.TryGetValue(rk, out var other), $"{rk} is mapped to both {other} and {key}");
                owner[rk] = key;
            }
        }
        string First(Key k) => KeyMap.For(k)[0].ToString();
        Assert.Equal("Escape", First(Key.Escape));
        Assert.Contains("KpEnter", KeyMap.For(Key.Enter).Select(m => m.ToString()));
        Assert.Equal("Seven", First(Key.D7));
        Assert.Equal("F12", First(Key.F12));
        Assert.Equal("W", First(Key.W));
    }
}
