/*
 * Checks when the hint line speaks beside the objective during one car's inspection. The tests
 * drive the real sequence of car, door, walk to the scanner and walk back, stepping the game after
 * each action because the hint is refreshed while stepping. The hint fills the gaps in which the
 * objective text does not change, and is empty when the objective or a tutorial pointer already
 * says enough.
 */
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Kits.Walking;

namespace Checkpoint.Tests.Inspection;

public class CheckpointHintTests
{
    [Fact]
    public void The_hint_follows_the_car_and_the_driver_while_the_objective_waits_for_the_next_step()
    {
        var c = new CheckpointFixture(3);
        c.Gpm.StartObjective_Panel!.SetActive(false);
        var hint = c.Engine.FindComponent<ObjectiveHint>()!;
        c.Game.Step();
        Assert.Equal("", hint.Current);

        int n = Level_3_Manager.CarNoToCheck;
        c.Level.AllowIN_ForChecking();
        c.Game.Step(10);
        Assert.Equal(CheckpointHud.Objectives[4], c.Objective);
        Assert.Equal("", hint.Current);                          // still driving in: the objective says so
        Assert.True(c.Game.Host.StepUntil(() => !c.Mover(n).IsMoving, 15));
        c.Game.Step(2);
        Assert.Equal(CheckpointHud.Objectives[4], c.Objective);   // the objective waits for the door...
        Assert.Equal(CheckpointHint.CarStopped, hint.Current);    // ...the hint says the car has stopped

        c.Car(n).CarDoorInteract!.Use();
        c.Game.Step();
        Assert.NotEqual(CheckpointHint.CarStopped, hint.Current);
        var s = c.Scanner;
        s.Show_PreScan_Driver();
        c.Game.Step();
        Assert.Equal(CheckpointHint.DriverWalking, hint.Current);
        // The driver's figure at the scanner becomes active when his walk ends, so this waits for
        // his arrival and not for a fixed time.
        Assert.True(c.Game.Host.StepUntil(() => s.Drivers[GamePlayManager.DriverNo]!.ActiveSelf, 20));
        c.Game.Step();
        Assert.Equal(CheckpointHint.DriverInScanner, hint.Current);
        s.ScanAllowBtn!.GetComponent<ActivateInteractable>()!.Use();
        c.Game.Step();
        Assert.Equal(CheckpointHint.DriverWalkingBack, hint.Current);   // the objective still names the scanner
        // Waits for the hint itself to change, since the walk back has no fixed length here; the
        // objective must have moved on by then.
        Assert.True(c.Game.Host.StepUntil(() => hint.Current != CheckpointHint.DriverWalkingBack, 20));
        Assert.Equal(CheckpointHud.Objectives[7], c.Objective);          // back in the car: the objective says to close the door
    }

    [Fact]
    public void At_the_scanner_of_the_first_checkpoint_shift_the_tutorial_pointer_speaks_and_the_hint_line_keeps_quiet()
    {
        var c = new CheckpointFixture(2);
        c.Gpm.StartObjective_Panel!.SetActive(false);
        var hint = c.Engine.FindComponent<ObjectiveHint>()!;
        int n = Level_3_Manager.CarNoToCheck;
        c.Level.AllowIN_ForChecking();
        Assert.True(c.Game.Host.StepUntil(() => !c.Mover(n).IsMoving, 15));
        c.Car(n).CarDoorInteract!.Use();
        c.Game.Step();
        var s = c.Scanner;
        s.Show_PreScan_Driver();
        Assert.True(c.Game.Host.StepUntil(() => s.Drivers[GamePlayManager.DriverNo]!.ActiveSelf, 20));
        c.Game.Step();
        Assert.True(c.Gpm.ScanArrowInd1!.ActiveInHierarchy);
        Assert.Equal("", hint.Current);
        // Hidden by hand while the driver stays where he is. The hint appearing now proves that
        // the visible pointer kept it quiet, and not the level or the driver's state.
        c.Gpm.ScanArrowInd1.SetActive(false);
        c.Game.Step();
        Assert.Equal(CheckpointHint.DriverInScanner, hint.Current);
    }
}
