/*
 * Checks that the car counter turns the zero-based Level_3_Manager.CarNoToCheck into a one-based
 * number and stops at the level's total.
 */
using Checkpoint.Game.Checkpoint;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Inspection;

public class CarCounterTests
{
    [Fact]
    public void The_counter_beside_the_objective_names_the_car_being_checked_and_the_shift_s_total()
    {
        var c = new CheckpointFixture(3);
        c.Gpm.StartObjective_Panel!.SetActive(false);
        c.Game.Step(2);
        var label = c.Engine.Find("CheckpointHud/ObjectivePanel/CarCounter", includeInactive: false)!.GetComponent<Text>()!;
        int total = c.Level.TotalCarsToCheck;
        Assert.True(total > 1);
        Assert.Equal($"Car 1 of {total}", label.Value);
        // The index counts from zero, so 1 must read as car 2; the label takes the change up on
        // the next step.
        Level_3_Manager.CarNoToCheck = 1;
        c.Game.Step();
        Assert.Equal($"Car 2 of {total}", label.Value);
        // Past the last car (the level is ending) it stays on the last one.
        Level_3_Manager.CarNoToCheck = total;
        c.Game.Step();
        Assert.Equal($"Car {total} of {total}", label.Value);
    }
}
