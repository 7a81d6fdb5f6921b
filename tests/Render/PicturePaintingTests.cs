/*
 * Checks that a picture's pixels are worked out only when somebody asks for them. Painting steps
 * are queued on the picture, and reading its version, pixels or a single pixel runs them in order,
 * once, even with several threads asking. The last test builds whole levels without a window and
 * confirms that none of their pictures were painted.
 */
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Render;

public class PicturePaintingTests
{
    [Fact]
    public void Painting_steps_wait_for_the_pixels_and_then_run_in_the_order_they_were_given()
    {
        // Counts calls of the paint function, which runs once for each pixel: 40 * 20 = 800 for
        // one full painting. The same 800 at the end shows that the later text did not run the
        // first step again.
        int painted = 0;
        var p = new Picture("p", 40, 20).Paint((_, _) => { painted++; return Color.Red; });
        PictureText.Draw(p, "I", 20, 10, 2, Color.White);
        Assert.False(p.IsPainted);
        Assert.Equal(0, painted);

        // The text lands on the red ground, not under it; asking the version paints as well.
        Assert.True(p.Version > 0);
        Assert.True(p.IsPainted);
        Assert.Equal(40 * 20, painted);
        Assert.Equal(Color.White, p.GetPixel(20, 10));
        Assert.Equal(Color.Red, p.GetPixel(1, 1));

        // Once painted, a later step paints at once, and a change shows in the version.
        int version = p.Version;
        PictureText.Draw(p, "I", 5, 10, 2, Color.Black);
        Assert.Equal(Color.Black, p.GetPixel(5, 10));
        Assert.True(p.Version > version);
        Assert.Equal(40 * 20, painted);
    }

    [Fact]
    public async Task A_picture_shared_by_threads_is_painted_once_and_every_reader_sees_it_whole()
    {
        int runs = 0;
        var p = Picture.Painted("shared", 256, 256, pic =>
        {
            Interlocked.Increment(ref runs);
            for (int y = 0; y < pic.Height; y++)
                for (int x = 0; x < pic.Width; x++)
                    pic.SetPixel(x, y, Color.Blue);
        });
        // Holds the four readers until all have arrived, so that they ask for the pixels together.
        // Its count must equal the number of tasks, or they would wait for ever.
        using var start = new Barrier(4);
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            start.SignalAndWait();
            var px = p.Pixels;
            // The last four bytes are the pixel painted last, so a reader let in before painting
            // had finished would find no blue there.
            return px[^4..];
        })).ToArray();
        var tails = await Task.WhenAll(readers);
        Assert.Equal(1, runs);
        Assert.All(tails, t => Assert.Equal(new byte[] { 0, 0, 255, 255 }, t));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(9)]
    public void Building_a_level_without_a_window_paints_none_of_its_pictures(int level)
    {
        var game = new GameFixture();
        game.StartLevel(level);
        game.Step(30);
        var pictures = new List<Picture>();
        foreach (var root in game.Engine.AllRoots())
        {
            // Inactive objects are included because they hold pictures too, and a picture painted
            // for a hidden object would otherwise go unseen.
            foreach (var s in root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
                if (s.Picture != null) pictures.Add(s.Picture);
            foreach (var g in root.GetComponentsInChildren<Image>(includeInactive: true))
                if (g.Picture != null) pictures.Add(g.Picture);
        }
        // Without this an empty list would satisfy the check below, and a level that failed to
        // build would pass.
        Assert.NotEmpty(pictures);
        Assert.All(pictures, p => Assert.False(p.IsPainted, $"{p.Name} was painted"));
        Assert.Equal(GamplayScene.Name, game.Engine.Scenes.ActiveScene.Name);
    }
}
