/*
 * Writes entries through a log attached to a file in a temporary folder, closes the log and reads
 * the file back. One test feeds it control characters and line breaks and compares both the file
 * and the entry kept in memory. The other puts a symbolic link where the log file belongs and
 * checks both ends of it.
 */
using Checkpoint.Platform.Devices;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Device;

/// <summary>The log file: one line per entry whatever the texts hold, and never written through a link.</summary>
public class LogTests
{
    [Theory]
    [InlineData("Remote switch bannerDisplay is \"x\nScene loaded: Gamplay\"", "Remote switch bannerDisplay is \"x\\nScene loaded: Gamplay\"")]
    [InlineData("a\r\nERROR forged", "a\\r\\nERROR forged")]
    [InlineData("tab\there, bell\a, escape\u001b[2J, delete\u007f", "tab\\there, bell\\u0007, escape\\u001B[2J, delete\\u007F")]
    [InlineData("next line\u0085, line\u2028paragraph\u2029end", "next line\\u0085, line\\u2028paragraph\\u2029end")]
    [InlineData("plain text stays as it is: Ünïcode, \"quotes\", back\\slash", "plain text stays as it is: Ünïcode, \"quotes\", back\\slash")]
    public void Texts_from_outside_cannot_start_a_line_of_their_own(string text, string written)
    {
        using var dir = new TempFolder();
        var log = new Log();
        log.AttachFile(dir.File("log.txt"));
        // The plain entries on either side show that the text between them takes up exactly one
        // line.
        log.Info("before");
        log.Error(text);
        log.Info("after");
        log.Close();
        var lines = File.ReadAllLines(dir.File("log.txt"));
        // ReadAllLines breaks only at carriage return and line feed, so for U+0085, U+2028 and
        // U+2029 the proof is the escaped text, not the line count.
        Assert.Equal(new[] { "before", "ERROR " + written, "after" }, lines.Select(Log.WithoutTimestamp));
        // Each line of the file starts with the time it was written.
        foreach (var l in lines)
            Assert.True(DateTime.TryParseExact(l[..24], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AdjustToUniversal, out var at) && Math.Abs((DateTime.UtcNow - at).TotalMinutes) < 5, l);
        // The entry in memory is escaped as well, but its text has no ERROR prefix.
        Assert.Equal(written, log.All()[1].Text);
    }

    [Fact]
    public void A_symbolic_link_as_the_log_file_is_replaced_and_its_target_left_alone()
    {
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var target = elsewhere.File("victim.txt");
        File.WriteAllText(target, "keep me\n");
        File.CreateSymbolicLink(dir.File("log.txt"), target);

        var log = new Log();
        log.AttachFile(dir.File("log.txt"));
        log.Info("a line of the game");
        log.Close();

        Assert.Equal("keep me\n", File.ReadAllText(target));
        // A null link target means that an ordinary file now stands at the path.
        Assert.Null(new FileInfo(dir.File("log.txt")).LinkTarget);
        var lines = File.ReadAllLines(dir.File("log.txt")).Select(Log.WithoutTimestamp).ToArray();
        // The log reports the link as its own first entry, ahead of the game's line.
        Assert.StartsWith("ERROR Log file ", lines[0]);
        Assert.Contains("symbolic link", lines[0]);
        Assert.Equal("a line of the game", lines[1]);
    }
}
