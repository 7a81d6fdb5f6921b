using System.Text.RegularExpressions;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Tests.Desktop;

/// <summary>
/// settings.json beside the program lists every build setting the code reads, and nothing else.
/// A setting is read by its full name: a text in quotes given to one of the settings getters, or a
/// constant named ...Key that holds it (setting names are lower case with underscores).
/// </summary>
public partial class SettingsFileTests
{
    [GeneratedRegex(@"\.Get(?:String|Int|Float|Bool|Choice)\(\s*""(?<key>[a-z][a-z0-9]*(?:_[a-z0-9]+)+)""")]
    private static partial Regex GetterWithKey();

    [GeneratedRegex(@"const string \w*Key\s*=\s*""(?<key>[a-z][a-z0-9]*(?:_[a-z0-9]+)+)""")]
    private static partial Regex KeyConstant();

    private static string Repository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Checkpoint.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository was not found above the test binaries");
    }

    /// <summary>Every setting named in the code of the engine layer, the game and the program.</summary>
    public static SortedSet<string> KeysInCode(string root)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "platform", "game", "desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                var text = File.ReadAllText(file);
                foreach (Match m in GetterWithKey().Matches(text)) keys.Add(m.Groups["key"].Value);
                foreach (Match m in KeyConstant().Matches(text)) keys.Add(m.Groups["key"].Value);
            }
        return keys;
    }

    [Fact]
    public void Settings_json_lists_every_key_the_code_reads_and_no_other()
    {
        var root = Repository();
        var log = new Log();
        var file = GameSettings.Load(Path.Combine(root, "desktop", "settings.json"), log);
        Assert.Empty(log.All());
        var inFile = new SortedSet<string>(file.All.Keys, StringComparer.Ordinal);
        var inCode = KeysInCode(root);
        Assert.True(inCode.Count > 20, $"the scan found too few settings in the code: {string.Join(", ", inCode)}");
        Assert.True(inCode.IsSubsetOf(inFile), "read by the code but missing from settings.json: " + string.Join(", ", inCode.Except(inFile)));
        Assert.True(inFile.IsSubsetOf(inCode), "in settings.json but read by nothing: " + string.Join(", ", inFile.Except(inCode)));
    }
}
