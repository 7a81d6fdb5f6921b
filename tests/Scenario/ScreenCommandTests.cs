/*
 * Tests the script words that size the screen and ask whether an element is on screen or can be
 * reached by the pointer. Each test runs a script on the menu of its own ScenarioHarness and
 * checks the exit code first. Code 0 is a pass, 1 a failed expectation listed in Failures, and 2 a
 * line of a wrong shape, described in Error.
 */
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Scenario;

public class ScreenCommandTests
{
    [Theory]
    // the test menu at the size it was made for, and on a 4:3 and a 21:9 screen
    [InlineData("expect onscreen PlayBtn|expect onscreen Wide|expect reachable PlayBtn true|expect reachable \"Play\" true", 0, null)]
    [InlineData("screen 800 600|expect onscreen Wide|expect onscreen PlayBtn|expect reachable PlayBtn true", 0, null)]
    [InlineData("screen 2560 1080|expect onscreen Wide|expect reachable PlayBtn true", 0, null)]
    // covered, locked and hidden buttons are not reachable
    [InlineData("expect reachable HiddenBtn false|expect reachable LockedBtn false|expect reachable AsleepBtn false", 0, null)]
    [InlineData("expect reachable HiddenBtn true", 1, "line 1: expect reachable HiddenBtn true: Canvas/HiddenBtn cannot be reached: Canvas/Cover is over it")]
    [InlineData("expect reachable LockedBtn true", 1, "line 1: expect reachable LockedBtn true: Canvas/LockedBtn cannot be reached: it is not interactable")]
    [InlineData("expect reachable PlayBtn false", 1, "line 1: expect reachable PlayBtn false: Canvas/PlayBtn can be reached")]
    [InlineData("expect onscreen Offstage", 1, "line 1: expect onscreen Offstage: Canvas/Offstage spans 1290,340 to 1390,380 on a 1280x720 screen")]
    [InlineData("expect onscreen AsleepBtn", 1, "line 1: expect onscreen AsleepBtn: Canvas/AsleepBtn is not shown")]
    // lines of a wrong shape
    [InlineData("screen 800", 2, "line 1: screen takes 2 arguments: screen W H")]
    [InlineData("screen 100 100", 2, "line 1: screen takes a size from 320x180 to 7680x7680, not 100x100")]
    [InlineData("expect onscreen Probe", 2, "line 1: Probe is not an interface element")]
    [InlineData("expect reachable PlayBtn", 2, "line 1: expect reachable takes 2 arguments: expect reachable TARGET true|false")]
    public void Screen_size_and_the_place_of_elements_are_checked(string script, int code, string? message)
    {
        var h = new ScenarioHarness();
        Assert.Equal(code, h.Run(script));
        // Failures is compared as a whole list, so an extra failure breaks the test too. Passing
        // rows have no message to compare.
        if (code == 1) Assert.Equal([message!], h.Runner.Failures);
        if (code == 2) Assert.Equal(message, h.Runner.Error);
    }

    [Fact]
    public void The_screen_command_sizes_the_interface_and_tells_the_host()
    {
        var h = new ScenarioHarness();
        (int, int)? told = null;
        // Has to be set before Run, because the size is reported while the script is being played.
        h.Runner.ScreenChanged = (w, hh) => told = (w, hh);
        Assert.Equal(0, h.Run("screen 2560 1080"));
        Assert.Equal((2560, 1080), told);
        var canvas = h.Engine.Find("Canvas", includeInactive: false)!.GetComponent<Canvas>()!;
        // Scaled by the smaller of 2560/1280 and 1080/720; the extra width is room between the edges.
        Assert.Equal(1.5f, canvas.Scale, 4);
        // The height decides the scale (1080/720 = 1.5 against 2560/1280 = 2), so the canvas stays
        // 720 units high and widens from 1280 to about 1706.67.
        Assert.Equal(2560 / 1.5f, canvas.Width, 2);
        Assert.Equal(720f, canvas.Height, 2);
    }

    [Fact]
    public void A_modal_canvas_over_the_game_makes_its_buttons_unreachable()
    {
        var h = new ScenarioHarness();
        var modal = new SceneObject(h.Engine, "Form");
        var c = modal.AddComponent<Canvas>();
        // The form holds no image or button that could cover PlayBtn, so the modal flag alone has
        // to block it, as the message confirms.
        c.Modal = true;
        c.SortOrder = 10;
        Assert.Equal(1, h.Run("expect reachable PlayBtn true"));
        Assert.Equal(["line 1: expect reachable PlayBtn true: Canvas/PlayBtn cannot be reached: the modal Form holds the pointer"], h.Runner.Failures);
    }
}
