using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Ui;

/// <summary>A panel larger than the canvas shrinks with everything in it instead of running off the screen.</summary>
public class FitOnScreenTests
{
    private static (TestWorld World, UiRect Panel, UiRect Button, UiRect Inset) Build(bool fit, Vector2 position)
    {
        var (w, canvas) = TestWorld.WithCanvas();
        var panel = new SceneObject("Panel", canvas).AddComponent<UiRect>();
        panel.Size = new Vector2(1200, 680);
        panel.AnchoredPosition = position;
        panel.FitOnScreen = fit;
        var button = new SceneObject("Button", panel.Object).AddComponent<UiRect>();
        button.Anchor(0.5f, 1f);
        button.AnchoredPosition = new Vector2(0, -44);
        button.Size = new Vector2(220, 58);
        var inset = new SceneObject("Inset", panel.Object).AddComponent<UiRect>().Stretch(20);
        return (w, panel, button, inset);
    }

    private static bool Inside((float X, float Y, float W, float H) r, float width, float height, Insets m = default)
        => r.X >= m.Left - 0.01f && r.Y >= m.Top - 0.01f && r.X + r.W <= width - m.Right + 0.01f && r.Y + r.H <= height - m.Bottom + 0.01f;

    [Theory]
    [InlineData(1.0f, 0f, 1.0f)]     // room enough: laid out as built
    [InlineData(1.5f, 0f, 0.68f)]    // 853x480 units less the margins: the height decides (464 / 680)
    [InlineData(1.8f, 0f, 0.56f)]    // 384 / 680
    [InlineData(1.5f, 300f, 0.68f)]  // built off centre: shrunk and moved back inside
    public void A_panel_too_big_for_the_canvas_shrinks_with_its_contents(float interfaceScale, float offsetX, float expected)
    {
        var (w, panel, button, inset) = Build(fit: true, new Vector2(offsetX, 0));
        w.Engine.Ui.InterfaceScale = interfaceScale;
        var canvas = panel.Canvas!;
        var p = panel.CanvasRect;

        Assert.Equal(expected, panel.ContentScale, 2);
        Assert.True(Inside(p, canvas.Width, canvas.Height, interfaceScale > 1 ? panel.FitMargin : default), $"panel {p} on {canvas.Width}x{canvas.Height}");
        // Children keep their place and proportion inside the shrunk panel.
        var b = button.CanvasRect;
        Assert.Equal(220 * panel.ContentScale, b.W, 1);
        Assert.Equal(58 * panel.ContentScale, b.H, 1);
        Assert.Equal(p.Y + p.H - 44 * panel.ContentScale, b.Y + b.H / 2, 1);
        var i = inset.CanvasRect;
        Assert.Equal(p.W - 40 * panel.ContentScale, i.W, 1);
        Assert.Equal(panel.ContentScale, button.ContentScale, 3);
        // What is drawn inside (text, corners) shrinks the same way.
        Assert.Equal(canvas.Scale * panel.ContentScale, UiRect.PixelScale(button.Object), 3);
    }

    [Fact]
    public void A_panel_not_asked_to_fit_is_left_as_built()
    {
        var (w, panel, button, _) = Build(fit: false, Vector2.Zero);
        w.Engine.Ui.InterfaceScale = 1.5f;
        Assert.Equal(1f, panel.ContentScale);
        Assert.Equal(1200, panel.CanvasRect.W, 1);
        Assert.Equal(220, button.CanvasRect.W, 1);
        Assert.False(Inside(panel.CanvasRect, panel.Canvas!.Width, panel.Canvas.Height));
    }
}
