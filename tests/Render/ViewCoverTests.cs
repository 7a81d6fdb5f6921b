/*
 * Checks two choices that decide how the 3D view is drawn under the UI. ViewCoverTests builds
 * panels on a test canvas, turns them into a draw list and asks ViewCover whether one of them
 * covers the window, and how many at the bottom of the list can be blended into the view.
 * RenderScaleTests covers the size of the view itself: parsing the setting, the automatic size for
 * a window, and stepping through the choices.
 */
using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Render;

public class ViewCoverTests
{
    /// <summary>
    /// Fills the parent, less the inset on each side. Panels made later are drawn over earlier
    /// ones, so the order of calls matters in the tests.
    /// </summary>
    private static Image Panel(SceneObject parent, string name, float alpha, float inset = 0)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch(inset);
        var img = o.AddComponent<Image>();
        img.Color = new Color(0.02f, 0.04f, 0.08f, alpha);
        return img;
    }

    /// <summary>
    /// Builds the draw list anew on each call, so changes made to a panel since the last call are
    /// seen.
    /// </summary>
    private static (ViewCoverKind, Image?) Find(TestWorld w) => ViewCover.Find(w.Engine.Ui.BuildDrawList(), 1280, 720);

    [Theory]
    [InlineData(1f, ViewCoverKind.Opaque)]
    [InlineData(0.72f, ViewCoverKind.Translucent)]
    [InlineData(0.5f, ViewCoverKind.Translucent)]
    [InlineData(0.25f, ViewCoverKind.None)]
    public void A_full_screen_panel_hides_the_view_or_stands_over_a_still_by_its_opacity(float alpha, ViewCoverKind expected)
    {
        var (w, canvas) = TestWorld.WithCanvas();
        var panel = Panel(canvas, "Backdrop", alpha);
        var (kind, found) = Find(w);
        Assert.Equal(expected, kind);
        // With None the image must be null as well, so a panel too faint to count is not reported.
        Assert.Equal(expected == ViewCoverKind.None ? null : panel, found);
    }

    [Fact]
    public void Panels_that_leave_part_of_the_view_or_change_their_look_do_not_count()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        // Each panel here is opaque and fails for one reason only: inset, corners, half fill,
        // picture, button or being inactive. If one of these rules were dropped, its panel would
        // be found and the test would fail.
        Panel(canvas, "Inset", 1f, inset: 20);
        Panel(canvas, "Rounded", 1f).CornerRadius = 12;
        var bar = Panel(canvas, "Bar", 1f);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        Panel(canvas, "Picture", 1f).Picture = new Picture("Photo", 2, 2);
        Panel(canvas, "Button", 1f).Object.AddComponent<Button>();
        Panel(canvas, "Hidden", 1f).Object.SetActive(false);
        Assert.Equal(ViewCoverKind.None, Find(w).Item1);

        // A filled bar at its end covers as a plain panel does.
        bar.FillAmount = 1f;
        Assert.Equal((ViewCoverKind.Opaque, bar), Find(w));
    }

    [Fact]
    public void An_opaque_panel_anywhere_hides_the_view_even_under_a_see_through_one()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        var opaque = Panel(canvas, "Loading", 1f);
        var dim = Panel(canvas, "Dim", 0.6f);
        // Dim is drawn over Loading, yet the opaque panel wins: what it hides need not be drawn,
        // whatever lies above it.
        Assert.Equal((ViewCoverKind.Opaque, opaque), Find(w));

        opaque.Object.SetActive(false);
        Assert.Equal((ViewCoverKind.Translucent, dim), Find(w));
    }
    [Fact]
    public void Only_the_plain_full_screen_panels_under_everything_else_can_be_laid_on_the_view()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        // The count runs up from the bottom of the list and ends at the first panel that does not
        // qualify.
        float Count() => ViewCover.PanelsOnTheView(w.Engine.Ui.BuildDrawList(), 1280, 720);
        var shade = Panel(canvas, "Shade", 0.25f);
        var tint = Panel(canvas, "Tint", 0.1f);
        var inset = Panel(canvas, "Inset", 1f, inset: 20);
        Panel(canvas, "Above", 0.5f);
        // The last one lies over a panel that leaves part of the window: it must stay over it.
        Assert.Equal(2, Count());
        tint.CornerRadius = 8;
        // Tint now ends the count after Shade. Once Shade is hidden too, Tint is the lowest panel
        // and the count is 0.
        Assert.Equal(1, Count());
        shade.Object.SetActive(false);
        Assert.Equal(0, Count());
        inset.Object.SetActive(false);
        Assert.Equal(0, Count());   // the tint, now at the bottom, is rounded
        tint.CornerRadius = 0;
        // With Inset hidden and Tint square again, Tint and Above follow each other from the
        // bottom, so both count.
        Assert.Equal(2, Count());
    }
}

public class RenderScaleTests
{
    [Theory]
    [InlineData("auto", null, false)]
    [InlineData("", null, false)]
    [InlineData("AUTO", null, false)]
    [InlineData("75", 0.75f, false)]
    [InlineData("50%", 0.5f, false)]
    [InlineData("100", 1f, false)]
    [InlineData("49", null, true)]
    [InlineData("120", null, true)]
    [InlineData("NaN", null, true)]
    [InlineData("fast", null, true)]
    public void The_setting_takes_auto_or_a_percentage_from_50_to_100(string text, float? expected, bool problem)
    {
        // A null Fixed means automatic. Text that is refused also falls back to it, but then the
        // message is set and names the setting key, whereas an empty text is accepted silently.
        var scale = RenderScale.Parse(text, out var why);
        Assert.Equal(expected, scale.Fixed);
        Assert.Equal(problem, why != null);
        if (problem) Assert.Contains(RenderScale.SettingKey, why);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1440, 0.5f)]
    [InlineData(3840, 2160, 0.5f)]
    [InlineData(2048, 1152, 0.625f)]
    public void Automatic_keeps_full_size_up_to_1920x1080_and_about_1280x720_pixels_above(int width, int height, float expected)
    {
        // The scale applies to each side: 1280 / 2048 is 0.625 and 1280 / 2560 is 0.5. For 3840
        // the same sum would give 0.333, but the result stays at 0.5. A fixed scale ignores the
        // window size.
        Assert.Equal(expected, RenderScale.Auto(width, height), 3);
        Assert.Equal(0.75f, new RenderScale(0.75f).For(width, height));
    }

    [Theory]
    // from, steps, to (null: automatic)
    [InlineData(null, 1, 1f)]
    [InlineData(1f, 1, 0.85f)]
    [InlineData(0.7f, 1, 0.5f)]
    [InlineData(0.5f, 1, null)]                 // round to automatic again
    [InlineData(null, -1, 0.5f)]
    [InlineData(0.85f, -2, null)]
    [InlineData(0.6f, 1, 0.5f)]                 // a percentage set by hand steps from the nearest choice
    [InlineData(0.9f, -1, 1f)]
    public void The_options_row_steps_through_automatic_and_the_fixed_sizes_going_round(float? from, int by, float? expected)
    {
        // Forward goes from automatic to 1, then 0.85, and at the far end from 0.7 to 0.5 and back
        // to automatic. 0.6 steps as 0.7 does and 0.9 as 0.85 does.
        Assert.Equal(expected, new RenderScale(from).Step(by).Fixed);
    }
}

