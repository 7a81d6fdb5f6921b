/*
 * Tests what belongs to a car while it queues, arrives and leaves: the published driver number,
 * the door's states, stopping for the officer, the seated driver and removal. The remaining tests
 * cover the objective panel, the documents photograph and the cars that each level plan calls for.
 * Several tests set the static CarNoToCheck or DriverNo directly to reach a situation without
 * playing up to it. Timed behaviour is checked by advancing the game to just before and just after
 * the expected moment.
 */
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Inspection;

public class QueuedCarTests
{
    [Fact]
    public void Cars_publish_their_driver_two_seconds_after_start_but_a_waiting_car_never_replaces_the_current_driver()
    {
        var c = new CheckpointFixture(4);
        c.Game.Advance(1.9f);
        // At 1.9 s nothing may be published yet; the next 0.2 s carries the clock past the
        // two-second mark.
        Assert.False(c.Engine.Log.Contains("Driver No = 0"));
        c.Game.Advance(0.2f);
        Assert.Equal(0, GamePlayManager.DriverNo);
        Assert.Same(c.Car(3), InspectionCar_Manager.instance);   // the car that started last

        // Let car 1 in, then its queue-mate's own publication must not take its place.
        var d = new CheckpointFixture(4);
        // The number is static, so it is set after the second fixture is built and directly before
        // the car is let in.
        Level_3_Manager.CarNoToCheck = 1;
        d.Level.AllowIN_ForChecking();
        // Letting the car in publishes its driver at once, without waiting for the two-second
        // timer.
        Assert.Equal(1, GamePlayManager.DriverNo);
        // By 2.2 s the delayed publications are due. DriverNo must still be 1, so car 0, still
        // waiting, has not overwritten it.
        d.Game.Advance(2.2f);
        Assert.Equal(1, GamePlayManager.DriverNo);
        Assert.True(d.Engine.Log.Contains("Driver No = 1"));
    }

    [Fact]
    public void The_door_goes_from_pressable_to_open_to_pressable_again_to_closed()
    {
        var c = new CheckpointFixture(2);
        var car = c.LetInAndArrive();
        var door = car.CarDoorInteract!;
        Assert.True(door.CanUse);

        door.Use();   // the player opens it
        Assert.True(door.IsOpen);
        // The collider goes off with the first use, so the open door cannot be pressed again until
        // the driver is back.
        Assert.False(door.Collider!.Enabled);
        Assert.Equal(CheckpointHud.Objectives[5], c.Objective);
        Assert.True(c.Level.DocumentsBtn!.ActiveInHierarchy);
        Assert.Equal(1, c.Gpm.CarDoorOpenSound!.PlayCount);

        // Called directly in place of the whole scan, this turns the collider on again while the
        // door stays open; the next use then closes it.
        car.CarDoorAllowedToPress();   // the scanned driver is back
        Assert.True(door.Collider.Enabled);
        Assert.Equal(CheckpointHud.Objectives[7], c.Objective);

        door.Use();
        Assert.False(door.IsOpen);
        Assert.False(door.Collider.Enabled);
        Assert.Equal(4, c.ActiveTrail);
        Assert.Equal(CheckpointHud.Objectives[8], c.Objective);
        Assert.Equal(1, c.Gpm.CarDoorClosedSound!.PlayCount);
    }

    [Fact]
    public void A_car_let_in_stops_short_of_the_officer_in_its_lane_and_drives_on_to_the_bay_when_he_steps_aside()
    {
        var c = new CheckpointFixture(2);
        var officer = WalkingPlayer.Active(c.Engine)!;
        // The officer stands 1.5 m up the lane from the stopping point, on the side the car comes
        // from, which is the larger Z.
        var inTheLane = CheckpointSite.InspectionPoint + new System.Numerics.Vector3(0, 0, 1.5f);
        officer.Transform.Position = inTheLane;
        int n = Level_3_Manager.CarNoToCheck;
        c.Level.AllowIN_ForChecking();
        c.Game.Advance(12f);
        var car = c.Car(n);
        float length = car.Object.GetComponent<BoxCollider>()!.Size.Z;
        Assert.True(c.Mover(n).IsMoving, "the car waits on its way to the bay");
        // Positions are centres, so half the length must be taken off to find the nose. A car 4 m
        // long, for example, has to keep its centre more than 2 m from him.
        Assert.True(car.Transform.Position.Z - inTheLane.Z > length / 2, $"the car's nose stopped short of him (car at z {car.Transform.Position.Z:0.00})");
        // The door stays unusable until the car has reached the bay, even though it is standing
        // still in front of him.
        Assert.False(car.CarDoorInteract!.CanUse);

        officer.Transform.Position = CheckpointSite.DoorSpot;   // beside the bay, where he meets the driver
        Assert.True(c.Game.Host.StepUntil(() => !c.Mover(n).IsMoving, 15));
        Assert.Equal(CheckpointSite.InspectionPoint.Z, car.Transform.Position.Z, 1);
        Assert.True(car.CarDoorInteract.CanUse);
    }

    [Fact]
    public void Seated_driver_and_removal()
    {
        var c = new CheckpointFixture(2);
        var car = c.Car(0);
        car.HideSittingDriver();
        Assert.False(car.Driver!.ActiveSelf);
        car.ShowSittingDriver();
        Assert.True(car.Driver.ActiveSelf);
        car.RemoveCar();
        Assert.True(c.Engine.Log.Contains("Killed"));
        // The object is checked as destroyed after a step, while the log line is expected straight
        // from RemoveCar.
        c.Game.Step();
        Assert.True(car.Object.IsDestroyed);
        Assert.Null(c.Level.CurrentCar);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(8, false)]
    [InlineData(2, true)]
    [InlineData(9, true)]
    public void The_objective_panel_is_hidden_in_the_scripted_levels_and_changes_there_cause_no_error(int level, bool visible)
    {
        var g = new GameFixture();
        g.StartLevel(level);
        var panel = IntPanelManager.instance!;
        Assert.Equal(visible, panel.Object.ActiveInHierarchy);
        // Marks the log here so that only errors caused by ChangeText count, not those from
        // starting the level.
        long mark = g.Engine.Log.NextSeq;
        panel.ChangeText(7);
        // The text has to change even while the panel is hidden.
        Assert.Equal(CheckpointHud.Objectives[7], panel.InfoText!.GetComponent<Text>()!.Value);
        Assert.DoesNotContain(g.Engine.Log.Since(mark), l => l.IsError);
    }

    [Fact]
    public void The_documents_photograph_is_the_current_drivers_each_time_the_panel_opens()
    {
        var c = new CheckpointFixture(3);
        var hud = CheckpointHud.Of(c.Gpm);
        // The component is looked up while its panel may still be closed, so inactive objects have
        // to be included.
        var photo = hud.DocumentsPanel.GetComponentInChildren<ShowDriverPic>(includeInactive: true)!;
        var image = photo.GetComponent<Image>()!;
        GamePlayManager.DriverNo = 2;
        hud.DocumentsPanel.SetActive(true);
        var first = image.Picture;
        Assert.Same(photo.Pic[2], first);
        hud.DocumentsPanel.SetActive(false);
        hud.DocumentsPanel.SetActive(true);
        Assert.Same(first, image.Picture);
        hud.DocumentsPanel.SetActive(false);
        // The driver changes while the panel is closed; opening it again is what must bring in the
        // new picture.
        GamePlayManager.DriverNo = 3;
        hud.DocumentsPanel.SetActive(true);
        Assert.Same(photo.Pic[3], image.Picture);
        Assert.NotSame(first, image.Picture);
    }

    [Fact]
    public void Every_checkpoint_level_has_what_its_plan_says()
    {
        var g = new GameFixture();
        foreach (var plan in CheckpointLevels.Plans)
        {
            g.StartLevel(plan.Level);
            // Fetched again for each plan, because starting a level replaces the manager instance.
            var level = Level_3_Manager.instance!;
            Assert.Equal(plan.Cars, level.TotalCarsToCheck);
            Assert.Equal(plan.Cars, level.Checking_Cars.Length);
            // These arrays may be longer than the number of cars, but never shorter, since they
            // are indexed by car.
            Assert.True(level.Cars_Path.Length >= plan.Cars && level.Terrorist.Length >= plan.Cars);
            for (int k = 0; k < plan.Cars; k++)
            {
                var car = level.Checking_Cars[k]!.GetComponent<InspectionCar_Manager>()!;
                Assert.Equal(4, car.Tyres.Length);
                Assert.Equal(k, car.DriverNo);
                Assert.False(string.IsNullOrEmpty(car.DriverName) || string.IsNullOrEmpty(car.Passport_ID)
                             || string.IsNullOrEmpty(car.Valid_Till) || string.IsNullOrEmpty(car.Nationality));
                Assert.Equal(plan.IsTerrorist(k), level.Terrorist[k]);
                Assert.Equal(plan.IsArmed(k), level.HaveWeapon[k]);
                Assert.Equal(plan.Runs(k), level.CanRun[k]);
                Assert.Equal(plan.IsTruck(k), car.Name.StartsWith("Truck", StringComparison.Ordinal));
            }
            // Runs after every level, so an error is reported at the first plan that logs one.
            Assert.All(g.Engine.Log.All(), l => Assert.False(l.IsError, l.Text));
        }
    }
}
