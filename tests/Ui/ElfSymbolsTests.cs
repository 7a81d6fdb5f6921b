/*
 * Checks ElfSymbols.Find against the native raylib library that lies under the test output's
 * runtimes folder: names it holds come back with positive, distinct values, and bytes that are
 * empty, cut short or not a library give an empty result.
 */
using Checkpoint.Desktop.Window;

namespace Checkpoint.Tests.Ui;

public class ElfSymbolsTests
{
    private static readonly string Library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
    private static readonly string[] Names = ["glfwSetMouseButtonCallback", "GetKeyPressed", "NoSuchFunction"];

    [Fact]
    public void The_window_library_s_own_button_handler_setter_is_found_beside_its_exported_functions()
    {
        var found = ElfSymbols.Find(File.ReadAllBytes(Library), Names);
        // NoSuchFunction was asked for too and must be left out, not returned with a zero. Ordinal
        // order puts the capital G before the small g.
        Assert.Equal(["GetKeyPressed", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.True(v > 0));
        Assert.NotEqual(found["GetKeyPressed"], found["glfwSetMouseButtonCallback"]);
    }

    [Theory]
    [InlineData(0)]        // empty
    [InlineData(64)]       // the header alone: the section table lies beyond the end
    [InlineData(-1)]       // a text file
    public void Another_or_a_cut_file_gives_no_symbols_and_no_exception(int keep)
    {
        byte[] bytes = keep < 0 ? "not a library\n"u8.ToArray() : File.ReadAllBytes(Library)[..keep];
        Assert.Empty(ElfSymbols.Find(bytes, Names));
    }
}
