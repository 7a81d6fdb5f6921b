using Checkpoint.Desktop.Window;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Desktop;

/// <summary>The interface font is looked for in turn; none found means one line and the built-in font, not a failure.</summary>
public class FontsTests
{
    [Fact]
    public void The_first_face_found_is_used_and_none_found_falls_back_to_the_built_in_font()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("Second.ttf"), "");
        var found = new Fonts([dir.File("First.ttf"), dir.File("Second.ttf")], [dir.File("Bold.ttf")]);
        Assert.True(found.HasTrueType);
        Assert.Equal(dir.File("Second.ttf"), found.Description);
        Assert.Null(found.MissingLine);

        var none = new Fonts([dir.File("First.ttf"), "fonts/none-such.ttf"], [dir.File("Bold.ttf")]);
        Assert.False(none.HasTrueType);
        Assert.Equal("built-in font", none.Description);
        Assert.Contains("fonts-dejavu-core", none.MissingLine);
        Assert.DoesNotContain("\n", none.MissingLine);
    }
}
