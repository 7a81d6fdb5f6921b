using System.Reflection;
using System.Runtime.InteropServices;

namespace Checkpoint.Desktop.Running;

/// <summary>The build's version (set once, as the project's Version) and the line that opens each run's log.</summary>
public static class BuildInfo
{
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What <c>--version</c> prints.</summary>
    public static string VersionLine => $"checkpoint {Version}";

    /// <summary>The log's first line: the version, the system, the .NET runtime and what the driver adds (the OpenGL renderer).</summary>
    public static string Header(string? driver)
        => $"checkpoint {Version} on {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}"
           + (driver != null ? $", {driver}" : "");
}
