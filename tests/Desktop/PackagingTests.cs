/*
 * Paints the program icon to a PNG, decodes it and samples pixels by relative position, so the
 * same checks hold at three sizes. The other test reads the metainfo and the desktop entry from
 * the folder Packaging finds, and holds them against each other and against BuildInfo.
 */
using System.Xml.Linq;
using Checkpoint.Desktop.Running;
using Checkpoint.Desktop.Window;
using Checkpoint.Tests.Storage;
using Checkpoint.Tools.ShotCheck;

namespace Checkpoint.Tests.Desktop;

/// <summary>What a packager installs: the icon the program paints, and metainfo that matches the build.</summary>
public class PackagingTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_the_badge_on_a_clear_square_at_every_size(int size)
    {
        using var dir = new TempFolder();
        var path = dir.File($"icons/{size}/checkpoint.png");
        Assert.Null(ProgramIcon.Write(size, path));
        var img = Png.Decode(File.ReadAllBytes(path));
        Assert.Equal((size, size), (img.Width, img.Height));
        // Takes fractions of the side, below 1, and returns the pixel's four bytes, alpha last. At
        // size 16, (0.5, 0.46) is column 8 of row 7, so i = (7 * 16 + 8) * 4 = 480.
        byte[] At(float x, float y)
        {
            int i = ((int)(y * size) * size + (int)(x * size)) * 4;
            return img.Pixels[i..(i + 4)];
        }
        Assert.Equal(0, At(0.01f, 0.01f)[3]);                              // a corner is clear
        Assert.Equal(0, At(0.99f, 0.99f)[3]);
        var star = At(0.5f, 0.46f);                                         // the gold star in the middle
        Assert.True(star[3] == 255 && star[0] > 200 && star[1] > 150 && star[2] < 100, string.Join(",", star));
        var field = At(0.5f, 0.8f);                                         // the navy field below it
        Assert.True(field[3] == 255 && field[2] > field[0] + 40, string.Join(",", field));
    }

    private static string Packaging()
    {
        // Climbs from the test binaries until a parent holds packaging; past the root, Parent is
        // null and the method throws.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "packaging"))) return Path.Combine(d.FullName, "packaging");
        throw new DirectoryNotFoundException("packaging/ not found above the test binaries");
    }

    [Fact]
    public void The_metainfo_names_the_desktop_entry_and_the_builds_version()
    {
        var dir = Packaging();
        var meta = XDocument.Load(Path.Combine(dir, "com.checkpoint.game.metainfo.xml")).Root!;
        Assert.Equal("checkpoint.desktop", meta.Element("launchable")!.Value);
        Assert.True(File.Exists(Path.Combine(dir, meta.Element("launchable")!.Value)));
        // First takes the topmost release in the document, so the entry for the current version
        // has to stand above older ones.
        Assert.Equal(BuildInfo.Version, meta.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        var entry = File.ReadAllLines(Path.Combine(dir, "checkpoint.desktop"));
        Assert.Contains("Exec=checkpoint", entry);
        Assert.Contains("Icon=checkpoint", entry);
    }
}
