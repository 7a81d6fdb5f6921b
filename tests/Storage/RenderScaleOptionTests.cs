using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Tests.Storage;

public class RenderScaleOptionTests
{
    private static Checkpoint.Platform.Core.Engine EngineWith(string? setting, string? optionsFile, string dir)
        => OptionsEngine.With(RenderScale.SettingKey, setting, optionsFile, dir);

    [Theory]
    // build setting, the player's options file, the 3D view's size in a 2560x1440 window, whether one line is logged
    [InlineData(null, null, 1280, 720, false)]                                   // automatic: about 1280x720's pixels
    [InlineData("70", null, 1792, 1008, false)]
    [InlineData("30", null, 1280, 720, true)]                                    // out of range: automatic, said once
    [InlineData("70", "{\"render_scale\": \"auto\"}", 1280, 720, false)]        // the player's choice wins
    [InlineData("auto", "{\"render_scale\": 100}", 2560, 1440, false)]
    [InlineData("auto", "{\"render_scale\": \"85\"}", 2176, 1224, false)]
    [InlineData("70", "{\"render_scale\": 20}", 1792, 1008, false)]             // a bad stored choice is no choice
    [InlineData("70", "{\"render_scale\": \"sharp\"}", 1792, 1008, false)]
    [InlineData("70", "{\"render_scale\": true}", 1792, 1008, false)]
    public void The_view_is_drawn_at_the_players_choice_then_the_build_setting(string? setting, string? file, int width, int height, bool logged)
    {
        using var dir = new TempFolder();
        var e = EngineWith(setting, file, dir.Path);
        Assert.Equal((width, height), e.Rendering.Scale.ViewSize(2560, 1440));
        var lines = e.Log.All().Where(l => l.Text.Contains(RenderScale.SettingKey)).ToList();
        Assert.Equal(logged ? 1 : 0, lines.Count);
    }

    [Fact]
    public void A_choice_applies_at_once_is_stored_and_outlasts_a_different_build_setting()
    {
        using var dir = new TempFolder();
        var e = EngineWith("100", null, dir.Path);
        e.Options.Change(o => o.ViewScale = new RenderScale(0.5f));
        Assert.Equal((640, 360), e.Rendering.Scale.ViewSize(1280, 720));
        e.Options.FlushIfDirty();
        Assert.Equal((640, 360), EngineWith("100", null, dir.Path).Rendering.Scale.ViewSize(1280, 720));

        // Automatic chosen is kept as a choice: a fixed build setting does not win over it.
        e.Options.Change(o => o.ViewScale = new RenderScale());
        e.Options.FlushIfDirty();
        var chosenAuto = EngineWith("50", null, dir.Path);
        Assert.Equal(new RenderScale(), chosenAuto.Options.Current.ViewScale);
        Assert.Equal((1280, 720), chosenAuto.Rendering.Scale.ViewSize(1280, 720));

        // Not choosing is stored as not choosing: the build setting then decides.
        e.Options.Change(o => o.ViewScale = null);
        e.Options.FlushIfDirty();
        Assert.Equal((640, 360), EngineWith("50", null, dir.Path).Rendering.Scale.ViewSize(1280, 720));
    }
}
