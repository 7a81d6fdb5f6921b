/*
 * Checks how GameSettings.Load and its typed getters treat missing, broken or partly wrong
 * settings files. Each row writes its content to settings.json, loads it and reads one number and
 * one text, then compares the values and the logged error lines.
 */
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Tests.Storage;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each row, so each row starts with an empty
    /// folder.
    /// </summary>
    private readonly TempFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Differs from the 0.5 used in the files, so a fallback cannot pass for a value that was read.
    /// </summary>
    private const float DefaultRate = 0.25f;
    private const string DefaultHost = "built-in.example";

    // content null: no file at all
    [Theory]
    [InlineData(null, 1, DefaultRate, DefaultHost)]
    [InlineData("{ \"ad_rate\": 0.5, ", 1, DefaultRate, DefaultHost)]
    [InlineData("", 1, DefaultRate, DefaultHost)]
    [InlineData("[0.5, \"web.example\"]", 1, DefaultRate, DefaultHost)]
    [InlineData("{ \"ad_rate\": [0.5], \"web_host\": \"web.example\" }", 1, DefaultRate, "web.example")]
    [InlineData("{ \"ad_rate\": null, \"web_host\": { \"name\": \"web.example\" } }", 1, DefaultRate, DefaultHost)]
    [InlineData("{ \"ad_rate\": \"often\", \"web_host\": \"web.example\" }", 1, DefaultRate, "web.example")]
    [InlineData("\uFEFF{ \"ad_rate\": 0.5, \"web_host\": \"web.example\" }", 0, 0.5f, "web.example")]
    [InlineData("{ \"ad_rate\": 0.5, \"web_host\": \"web.example\", } // trailing comma and a comment", 0, 0.5f, "web.example")]
    public void Problems_are_logged_once_and_the_defaults_are_used(string? content, int errors, float rate, string host)
    {
        var path = _folder.File("settings.json");
        // A missing file and an empty one are separate rows, each expecting one error.
        if (content != null) File.WriteAllText(path, content);
        var log = new Log();

        var s = GameSettings.Load(path, log);
        // Reading twice must not log twice.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(rate, s.GetFloat("ad_rate", DefaultRate));
            Assert.Equal(host, s.GetString("web_host", DefaultHost));
        }

        var lines = log.All();
        // Counted after four reads. Where only ad_rate has the wrong type, web_host is still taken
        // from the file.
        Assert.Equal(errors, lines.Count(l => l.IsError));
        Assert.All(lines, l => Assert.Contains(path, l.Text));
    }
}
