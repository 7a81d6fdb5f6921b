/*
 * Checks that Color.Hex reads six or eight hex digits in either case, with or without "#", and
 * that alpha defaults to 255.
 */
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Ui;

public class ColorHexTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    [InlineData("#0a0B0c", 10, 11, 12, 255)]
    public void Hex_reads_red_green_blue_and_an_optional_alpha(string hex, int r, int g, int b, int a)
        => Assert.Equal(Color.Bytes(r, g, b, a), Color.Hex(hex));

    /// <summary>
    /// Five digits, then the right length with letters beyond F.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void A_malformed_colour_is_refused(string hex)
        => Assert.ThrowsAny<Exception>(() => Color.Hex(hex));
}
