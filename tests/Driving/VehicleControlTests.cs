/*
 * Checks how the level manager shows or hides the car canvas and changes the car's linear drag.
 * One test goes through the engine's pause and focus events, the other calls DisableRCC and
 * EnableRCC directly with the canvas or the driven vehicle missing.
 */
using Checkpoint.Platform.Core;

namespace Checkpoint.Tests.Driving;

public class VehicleControlTests
{
    // event: 0 pause, 1 focus
    [Theory]
    [InlineData(0, true, false, 0.5f)]   // sent to the background: controls off, the car rolls out
    [InlineData(0, false, true, 0.2f)]   // back from the pause event alone: nothing changes
    [InlineData(1, true, true, 0.01f)]   // focus gained or lost: controls back on
    [InlineData(1, false, true, 0.01f)]
    public void Application_pause_and_focus_switch_the_driving_controls(int kind, bool flag, bool shown, float drag)
    {
        var w = new DrivingWorld(level: 3);
        var canvas = new SceneObject("CarCanvas", w.Root);
        w.Manager.CarCanvas = canvas;
        w.TakeWheel();
        // Differs from both 0.5 and 0.01, so an unchanged drag can be told from one that was set.
        w.Car.Body.LinearDrag = 0.2f;
        if (kind == 0) w.Engine.SendApplicationPause(flag);
        else
        {
            // Hidden first, so that the focus event is what shows it again.
            canvas.SetActive(false);
            w.Engine.SendApplicationFocus(flag);
        }
        Assert.Equal(shown, canvas.ActiveSelf);
        Assert.Equal(drag, w.Car.Body.LinearDrag);
    }

    [Fact]
    public void Without_a_canvas_nothing_changes_and_without_a_vehicle_only_the_canvas_does()
    {
        // The wheel is not taken, so no vehicle is registered as driven although the car exists.
        var w = new DrivingWorld(level: 3);
        w.Car.Body.LinearDrag = 0.2f;
        w.Manager.DisableRCC();
        Assert.Equal(0.2f, w.Car.Body.LinearDrag);

        var canvas = new SceneObject("CarCanvas", w.Root);
        w.Manager.CarCanvas = canvas;
        w.Manager.DisableRCC();
        Assert.False(canvas.ActiveSelf);
        Assert.Equal(0.2f, w.Car.Body.LinearDrag);
        w.Manager.EnableRCC();
        Assert.True(canvas.ActiveSelf);
        Assert.Equal(0, w.Engine.ExceptionCount);
    }
}
