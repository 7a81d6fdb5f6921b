/*
 * Checks the atlas that packs many small pictures into one texture with smaller levels for distant
 * sampling. A picture is given its place by TryPlace, its pixels are copied by Refresh, and
 * BuildLevels then derives the smaller levels, so the tests call them in that order. Solid makes
 * one-colour pictures, so a foreign colour betrays bleeding, and Texel reads single texels back
 * out of the atlas's byte array.
 */
using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Render;

public class PictureAtlasTests
{
    private static Picture Solid(string name, int w, int h, Color c)
    {
        var p = new Picture(name, w, h);
        p.Fill(c);
        return p;
    }

    /// <summary>
    /// The levels lie one after another in a single array, four bytes to a texel and row by row.
    /// Level 1 thus starts at Width * Height * 4, and each further level has half the width and
    /// height of the one before, never under 1.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Texel(PictureAtlas atlas, int level, int x, int y)
    {
        int offset = 0, w = PictureAtlas.Width, h = PictureAtlas.Height;
        for (int l = 0; l < level; l++) { offset += w * h * 4; w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); }
        int i = offset + (y * w + x) * 4;
        var px = atlas.Pixels;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [Fact]
    public void Each_level_down_to_the_smallest_sampled_holds_only_the_pictures_own_colour_over_its_slot()
    {
        // Plates and signs side by side in colours of their own, of sizes that do not fill whole blocks.
        var colours = new[] { Color.Hex("#FF0000"), Color.Hex("#00FF00"), Color.Hex("#0000FF"), Color.Hex("#FFFFFF"), Color.Hex("#000000") };
        var sizes = new[] { (104, 24), (32, 64), (192, 40), (300, 32), (104, 24) };
        var atlas = new PictureAtlas();
        var placed = new List<(Vector4 Rect, Color Colour, int W, int H)>();
        for (int i = 0; i < sizes.Length; i++)
        {
            Assert.True(atlas.TryPlace(Solid("p" + i, sizes[i].Item1, sizes[i].Item2, colours[i]), out var rect));
            placed.Add((rect, colours[i], sizes[i].Item1, sizes[i].Item2));
        }
        Assert.True(atlas.Refresh());
        atlas.BuildLevels();
        foreach (var (rect, colour, w, h) in placed)
        {
            // The picture's texels lie exactly where its place says.
            Assert.Equal(w, rect.Z * PictureAtlas.Width, 3);
            Assert.Equal(h, rect.W * PictureAtlas.Height, 3);
            // The colours have channels of only 0 or 1, so the cast to byte gives exactly 0 or 255
            // and the comparison can be exact.
            var want = ((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255), (byte)255);
            for (int level = 0; level <= PictureAtlas.Levels; level++)
            {
                // Every texel a sample at the picture's edges can read at this level: the picture and half a texel round it.
                float scale = 1 << level;
                // A picture from texel 12 to 116 at level 3 (scale 8) gives x0 = floor(8 / 8) = 1
                // and x1 = floor(119.99 / 8) = 14. The 0.01 keeps an end lying exactly on a texel
                // border from counting the next texel, 15, which is not read.
                int x0 = (int)MathF.Floor((rect.X * PictureAtlas.Width - scale / 2) / scale), x1 = (int)MathF.Floor((rect.X * PictureAtlas.Width + w + scale / 2 - 0.01f) / scale);
                int y0 = (int)MathF.Floor((rect.Y * PictureAtlas.Height - scale / 2) / scale), y1 = (int)MathF.Floor((rect.Y * PictureAtlas.Height + h + scale / 2 - 0.01f) / scale);
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                        Assert.True(want == Texel(atlas, level, x, y), $"{w}x{h} picture, level {level}, texel ({x},{y}): {Texel(atlas, level, x, y)}, expected {want}");
            }
        }
    }

    [Fact]
    public void A_picture_keeps_its_place_and_is_copied_again_when_painted_again()
    {
        var atlas = new PictureAtlas();
        var sign = Solid("sign", 64, 16, Color.Hex("#FF0000"));
        Assert.True(atlas.TryPlace(sign, out var first));
        Assert.True(atlas.Refresh());
        // Nothing has changed since the last copy, so Refresh has nothing to do and returns false.
        Assert.False(atlas.Refresh());
        sign.Fill(Color.Hex("#0000FF"));
        Assert.True(atlas.TryPlace(sign, out var again));
        Assert.Equal(first, again);
        Assert.True(atlas.Refresh());
        // Three texels in from the corner is inside the 64x16 sign. The red first painted has no
        // blue in it, so 255 here can only come from the second copy.
        Assert.Equal((byte)255, Texel(atlas, 0, (int)(first.X * PictureAtlas.Width) + 3, (int)(first.Y * PictureAtlas.Height) + 3).B);
    }

    [Fact]
    public void Pictures_too_large_or_beyond_the_room_left_keep_their_own_textures()
    {
        var atlas = new PictureAtlas();
        // Each picture is one texel over in one direction and small in the other, so each limit is
        // tested alone.
        Assert.False(atlas.TryPlace(new Picture("wide", PictureAtlas.MaxPictureWidth + 1, 8), out _));
        Assert.False(atlas.TryPlace(new Picture("tall", 8, PictureAtlas.MaxPictureHeight + 1), out _));
        int placed = 0;
        while (atlas.TryPlace(new Picture("plate " + placed, 104, 24), out _)) placed++;
        // 104x24 with its padding takes a 128x48 slot: 8 to a row, 10 rows.
        Assert.Equal(PictureAtlas.Width / 128 * (PictureAtlas.Height / 48), placed);
        // Once full, a new picture is refused, while the ones placed keep their places.
        var kept = new Picture("kept", 104, 24);
        var fresh = new PictureAtlas();
        Assert.True(fresh.TryPlace(kept, out var place));
        // These pictures share one name, so the loop ends only because places go by the Picture
        // object: a place found by name would be handed out again without end.
        while (fresh.TryPlace(new Picture("plate", 104, 24), out _)) { }
        Assert.False(fresh.TryPlace(new Picture("one more", 104, 24), out _));
        Assert.True(fresh.TryPlace(kept, out var again));
        Assert.Equal(place, again);
    }
}
