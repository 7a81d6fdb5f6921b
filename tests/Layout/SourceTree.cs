namespace Checkpoint.Tests.Layout;

/// <summary>The repository's source files, found from the test's own folder upwards.</summary>
public static class SourceTree
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Checkpoint.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Checkpoint.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Every C# file under a top-level folder, as a path relative to the root with '/' separators.</summary>
    public static IEnumerable<string> CSharpFiles(string topFolder) =>
        Directory.EnumerateFiles(Path.Combine(Root, topFolder), "*.cs", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Root, p).Replace('\\', '/'))
            .Where(p => !p.Contains("/obj/") && !p.Contains("/bin/"));

    public static string Read(string relative) => File.ReadAllText(Path.Combine(Root, relative));
}
