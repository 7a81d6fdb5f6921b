/*
 * Checks that a scripted press waits for a button that is still sliding in, and gives up on one
 * that does not arrive. Run boots a scene with one sliding panel, plays the script and returns the
 * runner and the button for checking.
 */
using System.Numerics;
using Checkpoint.Desktop.Scenario;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Scenario;

public class SlidingPressTests
{
    private static (ScenarioRunner runner, Button button) Run(float smooth, string script)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        // Assigned inside the scene builder, so it is null until Boot has built "Slide".
        Button? button = null;
        host.Boot(e => e.Scenes.Register("Slide", _ =>
        {
            var canvas = UiKit.Canvas("Canvas");
            var panel = UiKit.Group(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
            button = UiKit.Button(panel, "GoBtn", "Go", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60), () => { });
            PresentationKit.SlideIn(panel, UISlideIn.SlideType.FromRight, smooth);
        }));
        var runner = new ScenarioRunner(host);
        runner.Run(script);
        return (runner, button!);
    }

    [Fact]
    public void Press_waits_for_a_button_sliding_into_view()
    {
        var (runner, button) = Run(PresentationKit.PanelSmooth, "press \"Go\"");
        Assert.Empty(runner.Failures);
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void Press_gives_up_on_a_button_that_never_arrives()
    {
        // With a smoothing of 0 the panel makes no progress, so the press runs into its 2 s limit
        // and must not click.
        var (runner, button) = Run(0f, "press \"Go\"");
        Assert.Equal(["line 1: press \"Go\": still off the screen or moving after 2 s"], runner.Failures);
        Assert.Equal(0, button.ClickCount);
    }
}
