/*
 * Guards the layering of the program in two ways: by the assembly references of the built
 * libraries, and by searching the source text that SourceTree finds. The text searches also see
 * comments and strings, so merely mentioning a forbidden name there fails a test. Each search
 * gathers its offending files first, so a failure message lists them together.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Checkpoint.Game.State;

namespace Checkpoint.Tests.Layout;

public class LayerTests
{
    [Theory]
    [InlineData(typeof(Checkpoint.Platform.Core.Engine), new[] { "Checkpoint.Game", "checkpoint", "Raylib-cs" })]
    [InlineData(typeof(GameManager), new[] { "checkpoint", "Raylib-cs" })]
    public void A_library_does_not_reference_the_layers_above_it_or_the_window_library(Type inLibrary, string[] forbidden)
    {
        // The C# compiler records only assemblies whose types are really used, so this catches
        // actual use and not an idle project reference.
        var refs = inLibrary.Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Empty(refs.Intersect(forbidden));
    }

    /// <summary>
    /// The tests folder is searched too, this file included. The pattern does not match its own
    /// text, because the letter b of the escape stands right before the name and leaves no word
    /// boundary.
    /// </summary>
    private static readonly Regex UsesWindowLibrary = new(@"\bRaylib_cs\b|\bRaylib\s*\.\s*[A-Z]", RegexOptions.Compiled);

    // The window library belongs to the desktop program; the benchmark's bare drawing program is
    // the one other place, since it measures the library on its own.
    private static bool MayUseWindowLibrary(string file) =>
        file.StartsWith("desktop/") || file == "bench/BareRaylib.cs";

    [Fact]
    public void Only_the_desktop_program_and_the_bare_benchmark_call_the_window_library()
    {
        var offenders = new[] { "platform", "game", "tests", "bench", "tools" }
            .SelectMany(SourceTree.CSharpFiles)
            .Where(f => !MayUseWindowLibrary(f) && UsesWindowLibrary.IsMatch(SourceTree.Read(f)))
            .ToList();
        Assert.True(offenders.Count == 0, "the window library is used in: " + string.Join(", ", offenders));
    }

    [Fact]
    public void Platform_sources_name_nothing_of_the_game_or_the_desktop_program()
    {
        var offenders = SourceTree.CSharpFiles("platform")
            .Where(f => Regex.IsMatch(SourceTree.Read(f), @"\bCheckpoint\.(Game|Desktop)\b"))
            .ToList();
        Assert.True(offenders.Count == 0, "platform files naming the game or desktop: " + string.Join(", ", offenders));
    }

    [Fact]
    public void The_engine_core_knows_none_of_the_game_services()
    {
        // The services are listed by hand; after a rename the old entry would match nothing, so
        // the list has to be changed along with the class.
        var services = new Regex(@"\b(SdkServices|AnalyticsService|PrimaryAdNetwork|SecondaryAdNetwork|ConsentService|AdScreen|EventQueue)\b");
        var offenders = SourceTree.CSharpFiles("platform/core")
            .Where(f => services.IsMatch(SourceTree.Read(f)))
            .ToList();
        Assert.True(offenders.Count == 0, "engine core files naming a service layer: " + string.Join(", ", offenders));
    }
}
