using System.Numerics;
using Checkpoint.Desktop.Window;
using Xunit;
using Color = Checkpoint.Platform.Ui.Color;

namespace Checkpoint.Tests.Render;

/// <summary>
/// Panels lying over the whole view are folded into the view's colours: the result must be what
/// blending each panel over the view in turn gives, and no panel must change nothing.
/// </summary>
public class ViewShadeTests
{
    private static Color Blend(Color under, Color panel)
        => new(under.R + (panel.R - under.R) * panel.A, under.G + (panel.G - under.G) * panel.A, under.B + (panel.B - under.B) * panel.A, under.A);

    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 1e-5f, expected + 1e-5f);

    public static TheoryData<Color[]> Panels => new()
    {
        new[] { new Color(0.02f, 0.04f, 0.1f, 0.25f) },
        new[] { new Color(0f, 0f, 0f, 0.6f), new Color(1f, 0.9f, 0.2f, 0.1f) },
        new[] { new Color(0.3f, 0.3f, 0.3f, 0f), new Color(0.5f, 0.1f, 0.9f, 1f), new Color(0f, 0f, 0f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_shade_gives_what_blending_the_panels_in_turn_gives(Color[] panels)
    {
        var shade = default(ViewShade);
        foreach (var p in panels) shade = shade.Under(p);
        foreach (var view in new[] { new Color(0.9f, 0.5f, 0.1f), new Color(0f, 0f, 0f), new Color(1f, 1f, 1f, 0.4f) })
        {
            var expected = view;
            foreach (var p in panels) expected = Blend(expected, p);
            var got = shade.Apply(view);
            Near(expected.R, got.R);
            Near(expected.G, got.G);
            Near(expected.B, got.B);
            Assert.Equal(view.A, got.A);
        }
        // A see-through shape blended over the shaded view gives the shaded blend of the two.
        var under = new Color(0.2f, 0.6f, 0.3f);
        var glass = new Color(0.8f, 0.9f, 1f, 0.35f);
        var blendedThenShaded = shade.Apply(Blend(under, glass));
        var shadedThenBlended = Blend(shade.Apply(under), shade.Apply(glass));
        Near(blendedThenShaded.R, shadedThenBlended.R);
        Near(blendedThenShaded.B, shadedThenBlended.B);
    }

    [Fact]
    public void No_panel_changes_nothing_and_a_glow_adds_only_its_share()
    {
        var none = default(ViewShade);
        Assert.True(none.IsNone);
        Assert.Equal(Vector4.Zero, none.Uniform);
        var c = new Color(0.7f, 0.2f, 0.4f, 0.5f);
        Assert.Equal(c, none.Apply(c));

        var shade = none.Under(new Color(0f, 0f, 0.5f, 0.25f));
        Assert.False(shade.IsNone);
        Assert.Equal(new Vector4(0f, 0f, 0.125f, 0.25f), shade.Uniform);
        // Adding a glow onto the shaded view is the shade of adding it onto the view.
        var view = new Color(0.3f, 0.3f, 0.3f);
        var glow = new Color(0.4f, 0.2f, 0.1f, 1f);
        var added = shade.Added(glow);
        var shadedSum = shade.Apply(new Color(view.R + glow.R, view.G + glow.G, view.B + glow.B));
        var shaded = shade.Apply(view);
        Near(shadedSum.R, shaded.R + added.R);
        Near(shadedSum.B, shaded.B + added.B);
    }
}
