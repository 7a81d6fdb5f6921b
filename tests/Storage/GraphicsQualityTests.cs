/*
 * Checks which graphics quality an engine ends up with: the player's stored choice first, then the
 * build setting, then High. Engines are built on a temporary folder with a given setting and
 * options file, and the result is read from the options, the renderer or both. The second test
 * builds several engines on one folder, so that a choice has to travel through the stored file.
 */
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Tests.Storage;

public class GraphicsQualityTests
{
    private static Checkpoint.Platform.Core.Engine EngineWith(string? setting, string? optionsFile, string dir)
        => OptionsEngine.With(GraphicsQualities.SettingKey, setting, optionsFile, dir);

    [Theory]
    // build setting, the player's options file, the quality drawn, whether one line is logged
    [InlineData(null, null, GraphicsQuality.High, false)]
    [InlineData("low", null, GraphicsQuality.Low, false)]
    [InlineData(" HIGH ", null, GraphicsQuality.High, false)]
    [InlineData("ultra", null, GraphicsQuality.High, true)]
    [InlineData("", null, GraphicsQuality.High, false)]
    [InlineData("low", "{\"graphics_quality\": \"high\"}", GraphicsQuality.High, false)]   // the player's choice wins
    [InlineData("high", "{\"graphics_quality\": \"low\"}", GraphicsQuality.Low, false)]
    [InlineData("low", "{\"graphics_quality\": \"shiny\"}", GraphicsQuality.Low, false)]  // a bad stored choice is no choice
    [InlineData("low", "{\"graphics_quality\": 1}", GraphicsQuality.Low, false)]
    public void The_quality_drawn_comes_from_the_players_choice_then_the_build_setting(string? setting, string? file, GraphicsQuality expected, bool logged)
    {
        using var dir = new TempFolder();
        var e = EngineWith(setting, file, dir.Path);
        Assert.Equal(expected, e.Options.GraphicsQuality);
        // The renderer must agree with the options from the start, without any change being made.
        Assert.Equal(expected, e.Rendering.Quality);
        // Only an unknown build setting such as "ultra" is logged. An empty one counts as not set,
        // and " HIGH " is accepted despite its case and spaces.
        var lines = e.Log.All().Where(l => l.Text.Contains(GraphicsQualities.SettingKey)).ToList();
        Assert.Equal(logged ? 1 : 0, lines.Count);
    }

    [Fact]
    public void A_choice_applies_at_once_is_stored_and_outlasts_a_different_build_setting()
    {
        using var dir = new TempFolder();
        var e = EngineWith("high", null, dir.Path);
        e.Options.Change(o => o.Graphics = GraphicsQuality.Low);
        Assert.Equal(GraphicsQuality.Low, e.Rendering.Quality);
        // Writes the choice to the folder; the next engine reads it from there.
        e.Options.FlushIfDirty();

        var again = EngineWith("high", null, dir.Path);
        // The build setting is still "high", so Low can only come from the stored choice.
        Assert.Equal(GraphicsQuality.Low, again.Rendering.Quality);
        // Not choosing is stored as not choosing: the build setting then decides.
        again.Options.Change(o => o.Graphics = null);
        again.Options.FlushIfDirty();
        // Both settings are tried because a leftover stored choice could match one of them, but
        // not both.
        Assert.Equal(GraphicsQuality.Low, EngineWith("low", null, dir.Path).Rendering.Quality);
        Assert.Equal(GraphicsQuality.High, EngineWith("high", null, dir.Path).Rendering.Quality);
    }
}
