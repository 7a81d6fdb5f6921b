using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Render;

public class ViewStretchTests
{
    [Theory]
    // The same size, and whole squares of pixels: the nearest pixel.
    [InlineData(1280, 720, 1280, 720, true)]
    [InlineData(1280, 720, 2560, 1440, true)]
    [InlineData(1920, 1080, 3840, 2160, true)]
    [InlineData(1280, 720, 3840, 2160, true)]
    [InlineData(640, 360, 1280, 720, true)]
    // Stretches that would make pixels of uneven widths, or stretch one way more than the other: smoothed.
    [InlineData(1478, 623, 2560, 1080, false)]
    [InlineData(2176, 1224, 2560, 1440, false)]
    [InlineData(1281, 721, 2561, 1441, false)]
    [InlineData(1280, 720, 2560, 1441, false)]
    [InlineData(1280, 720, 2560, 720, false)]
    [InlineData(1280, 720, 1280, 1440, false)]
    // A picture larger than the window is shrunk: smoothed.
    [InlineData(2560, 1440, 1280, 720, false)]
    public void The_view_is_stretched_pixel_for_pixel_only_where_every_pixel_becomes_a_whole_square(int fromW, int fromH, int toW, int toH, bool nearest)
        => Assert.Equal(nearest, ViewCompositor.TakesNearest(fromW, fromH, toW, toH));
}
