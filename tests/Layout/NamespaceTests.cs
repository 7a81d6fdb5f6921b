/*
 * Checks that the namespace declared in a source file agrees with the folder it lies in. For each
 * root folder the main test reads every C# file SourceTree lists, takes the declared namespace by
 * regular expression, and compares it with what NamespaceOf works out from the path. Mismatches
 * are collected and reported together, and a theory checks NamespaceOf itself on sample paths.
 */
using System.Text.RegularExpressions;

namespace Checkpoint.Tests.Layout;

public class NamespaceTests
{
    private static readonly (string Folder, string Namespace)[] Roots =
    [
        ("platform", "Checkpoint.Platform"), ("game", "Checkpoint.Game"), ("desktop", "Checkpoint.Desktop"),
        ("tests", "Checkpoint.Tests"), ("bench", "Checkpoint.Bench"), ("tools", "Checkpoint.Tools"),
    ];

    /// <summary>The namespace a file's folder gives it: the root's, then each folder below it with a capital first letter.</summary>
    public static string NamespaceOf(string file, string rootFolder, string rootNamespace)
    {
        // Drops the root folder with its slash and then the file name:
        // "platform/kits/vehicle/CarController.cs" leaves "kits" and "vehicle".
        var folders = file[(rootFolder.Length + 1)..].Split('/')[..^1];
        // Only the first letter is raised, so "ShotCheck" keeps its inner capital. A file directly
        // in the root folder has no parts left and gets the root namespace alone.
        return string.Concat(new[] { rootNamespace }.Concat(folders.Select(f => char.ToUpperInvariant(f[0]) + f[1..])).Select((s, i) => i == 0 ? s : "." + s));
    }

    /// <summary>
    /// Accepts both the form ending in a semicolon and the one with a brace, but only at the start
    /// of a line.
    /// </summary>
    private static readonly Regex NamespaceLine = new(@"^namespace\s+([\w.]+)\s*[;{]", RegexOptions.Multiline);
    private static readonly Regex TypeDeclaration = new(@"^\s*(?:(?:public|internal|static|sealed|abstract|partial|readonly)\s+)*(?:class|struct|interface|enum|record)\s+\w+", RegexOptions.Multiline);

    [Fact]
    public void Every_file_is_in_the_namespace_of_its_folder()
    {
        var wrong = new List<string>();
        foreach (var (folder, ns) in Roots)
            foreach (var file in SourceTree.CSharpFiles(folder))
            {
                var text = SourceTree.Read(file);
                var declared = NamespaceLine.Match(text);
                if (!declared.Success)
                {
                    // A program's top-level statements and assembly attributes need none; types do.
                    if (TypeDeclaration.IsMatch(text)) wrong.Add($"{file}: declares types outside any namespace");
                    continue;
                }
                var want = NamespaceOf(file, folder, ns);
                if (declared.Groups[1].Value != want) wrong.Add($"{file}: namespace {declared.Groups[1].Value}, its folder says {want}");
            }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("platform/kits/vehicle/CarController.cs", "platform", "Checkpoint.Platform", "Checkpoint.Platform.Kits.Vehicle")]
    [InlineData("game/Checkpoint.cs", "game", "Checkpoint.Game", "Checkpoint.Game")]
    [InlineData("tools/ShotCheck/Png.cs", "tools", "Checkpoint.Tools", "Checkpoint.Tools.ShotCheck")]
    public void A_folder_gives_its_capitalised_name(string file, string root, string rootNs, string expected)
        => Assert.Equal(expected, NamespaceOf(file, root, rootNs));
}
