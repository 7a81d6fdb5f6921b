/*
 * Follows a driver through the body scanner and on to his seat or to jail, and a truck through the
 * cargo scan. The usual path is to choose a car, let it in, run WalkIn until the driver stands in
 * the frame, then allow or forbid him and check the figures, sounds, controls and cutscenes that
 * follow. The car, the driver and the verdicts are static fields of Level_3_Manager and
 * GamePlayManager, so a test sets them after building its fixture and before the call that reads
 * them. Other tests skip the walk and check the verdict, the glass colour, the weapon's place or
 * the jail scene directly.
 */
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Kits;

namespace Checkpoint.Tests.Inspection;

public class ScannerAndJailTests
{
    /// <summary>
    /// Compares materials, not colours, and takes in hidden lamps too, so one lamp left on the
    /// other material makes the answer false.
    /// </summary>
    private static bool FrameIs(Scanner_Manager s, ShapeMaterial m)
        => s.Frame!.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).All(m.IsOn);

    /// <summary>Sends the current driver to the scanner and runs until he stands in it.</summary>
    private static Scanner_Manager WalkIn(CheckpointFixture c)
    {
        var s = c.Scanner;
        s.Show_PreScan_Driver();
        // The index comes from the static DriverNo, so the helper serves whichever car the test
        // has let in.
        int n = GamePlayManager.DriverNo;
        Assert.True(s.PreScan_Drivers[n]!.ActiveSelf);
        // One figure walks up and another stands in the scanner. The second becoming active is the
        // sign that the walk is over.
        Assert.True(c.Game.Host.StepUntil(() => s.Drivers[n]!.ActiveSelf, 20));
        return s;
    }

    [Fact]
    public void An_unarmed_driver_walks_in_stands_in_a_green_frame_is_allowed_and_walks_back_to_his_seat()
    {
        var c = new CheckpointFixture(3);
        var car = c.LetInAndArrive();
        car.CarDoorInteract!.Use();
        // Set to true beforehand, so that the check after allowing shows that letting an unarmed
        // driver through does not spoil a good inspection.
        Level_3_Manager.GoodInspection = true;
        var s = WalkIn(c);
        Assert.False(car.Driver!.ActiveSelf);
        Assert.False(s.PreScan_Drivers[0]!.ActiveSelf);
        Assert.False(s.Drivers[0]!.GetChild(0).ActiveSelf);   // no weapon shown
        Assert.True(FrameIs(s, s.GreenMaterial!));
        Assert.True(s.BodyScaningSound!.IsPlaying);
        Assert.False(s.AlertSound!.IsPlaying);
        Assert.Equal(2, c.ActiveTrail);
        Assert.True(s.ScanAllowBtn!.GetComponent<ActivateInteractable>()!.CanUse);
        Assert.True(s.ScanForbidBtn!.GetComponent<ActivateInteractable>()!.CanUse);

        s.ScanAllowBtn.GetComponent<ActivateInteractable>()!.Use();
        Assert.True(Level_3_Manager.GoodInspection);
        Assert.Equal(3, c.ActiveTrail);
        Assert.False(s.Drivers[0]!.ActiveSelf);
        Assert.False(s.BodyScaningSound.IsPlaying);
        // The control closes in the same call that uses it, so one driver cannot be allowed twice.
        Assert.False(s.ScanAllowBtn.GetComponent<ActivateInteractable>()!.CanUse);
        // A third figure makes the way back. When it is hidden, the driver must be in his seat
        // again and the door, used at the start, must be usable again.
        Assert.True(c.Game.Host.StepUntil(() => !s.ScanedDrivers[0]!.ActiveSelf, 20));
        Assert.True(car.Driver.ActiveSelf);
        Assert.True(car.CarDoorInteract.CanUse);
        Assert.Equal(CheckpointHud.Objectives[7], c.Objective);
        Assert.True(c.Collider(c.Gpm.SecondPoleBtn));
    }

    [Fact]
    public void An_armed_driver_shows_his_weapon_in_a_red_frame_with_the_alarm_until_he_leaves_the_scanner()
    {
        var c = new CheckpointFixture(3);
        // Has to be set before the car is let in, because this number selects the car and with it
        // the driver, here index 1.
        Level_3_Manager.CarNoToCheck = 1;   // armed in level 3, and the pointer's car
        c.LetInAndArrive();
        var s = WalkIn(c);
        Assert.True(s.Drivers[1]!.GetChild(0).ActiveSelf);
        Assert.Equal("Weapon", s.Drivers[1]!.GetChild(0).Name);
        Assert.True(FrameIs(s, s.RedMaterial!));
        Assert.True(s.AlertSound!.IsPlaying);
        Assert.True(c.Engine.Log.Contains("Frame"));
        Assert.True(c.Gpm.ScanArrowInd2!.ActiveSelf);

        // No step follows this call before the checks, so the frame, the alarm and the figure must
        // all change within the call itself.
        s.SendtoJail(ScannerContent.ForbiddenUnarmedText);
        Assert.True(FrameIs(s, s.GreenMaterial!));
        Assert.False(s.AlertSound.IsPlaying);
        Assert.False(s.Drivers[1]!.ActiveSelf);
    }

    /// <summary>The glass's colour over the gate's left lining, frame by frame for <paramref name="frames"/> frames.</summary>
    private static List<Color> GlassColours(CheckpointFixture c, ShapeRenderer glass, int frames)
    {
        // The colour before the first step is kept as well, so 40 frames give 41 entries and a
        // jump made at once is visible in entry 0.
        var list = new List<Color> { glass.Color };
        for (int i = 0; i < frames; i++) { c.Game.Step(); list.Add(glass.Color); }
        return list;
    }

    /// <summary>From one colour to another without a jump: every channel moves one way, no frame takes a big part of the way.</summary>
    private static void Eases(List<Color> seen, Color from, Color to)
    {
        // Sum of the channel differences without alpha: from (0, 0, 0) to (1, 0.5, 0) it is 1.5.
        // The limits below are shares of this sum, so they hold for any pair of colours.
        float Dist(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        float whole = Dist(from, to);
        Assert.True(Dist(seen[0], from) < 0.2f * whole, $"the glass jumped at once: {seen[0]}");
        for (int i = 1; i < seen.Count; i++)
        {
            // The distance left to the target may not grow from frame to frame; 1e-4 allows for
            // rounding.
            Assert.True(Dist(seen[i], to) <= Dist(seen[i - 1], to) + 1e-4f, $"turned back at frame {i}");
            // With less than 12% of the way in each frame, a full change needs at least nine
            // frames, since eight cover less than 96%.
            Assert.True(Dist(seen[i], seen[i - 1]) < 0.12f * whole, $"a jump at frame {i}: {seen[i - 1]} -> {seen[i]}");
        }
        Assert.True(Dist(seen[^1], to) < 1e-3f, $"ended at {seen[^1]}, not {to}");
    }

    [Fact]
    public void The_frame_switches_at_once_for_the_game_while_the_glass_over_it_eases_into_red_and_back()
    {
        var c = new CheckpointFixture(3);
        Level_3_Manager.CarNoToCheck = 1;   // armed in level 3
        c.LetInAndArrive();
        var s = WalkIn(c);
        Assert.True(FrameIs(s, s.RedMaterial!));
        var glassRoot = s.Object.Find("FrameGlass")!;
        var glass = glassRoot.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).ToArray();
        // Every lamp of the frame is inside its glass, so the frame's own switch is never seen.
        foreach (var lamp in s.Frame!.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            // Single throws when no glass or more than one has the lamp's name, so this line also
            // checks that lamps and glasses pair one to one.
            var over = glass.Single(g => g.Object.Name == lamp.Object.Name);
            Assert.Equal(lamp.Object.Transform.LocalPosition, over.Object.Transform.LocalPosition);
            // The glass must be larger on all three axes. Having the same centre, a glass equal on
            // one axis would leave two lamp faces level with its own.
            Assert.True(over.Size.X > lamp.Size.X && over.Size.Y > lamp.Size.Y && over.Size.Z > lamp.Size.Z, lamp.Object.Name);
        }
        var green = s.GreenMaterial!.Color;
        var red = s.RedMaterial!.Color;
        // The lamps are already red here while the glass must still start near green: the game's
        // state changes first and the picture follows.
        Eases(GlassColours(c, glass[0], 40), green, red);
        // Only the first glass is followed frame by frame; the others are checked for having
        // reached the same end.
        Assert.All(glass, g => Assert.Equal(red, g.Color));

        s.SendtoJail(ScannerContent.ForbiddenUnarmedText);
        Assert.True(FrameIs(s, s.GreenMaterial!));
        Eases(GlassColours(c, glass[0], 40), red, green);
    }

    [Fact]
    public void The_weapon_the_scanner_shows_stands_clear_in_front_of_every_drivers_middle_whatever_his_build()
    {
        var c = new CheckpointFixture(9);
        foreach (var driver in c.Scanner.Drivers)
        {
            var weapon = driver!.GetChild(0);
            Assert.Equal("Weapon", weapon.Name);
            var parts = weapon.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Select(r => DrawnShapes.Bounds(r, driver)).ToArray();
            // As the figure faces -Z, the largest Z is the weapon's rear. The lowest and highest Y
            // give the height range used to pick the body parts beside it.
            float back = parts.Max(p => p.Max.Z), low = parts.Min(p => p.Min.Y), high = parts.Max(p => p.Max.Y);
            // The figure faces -Z: the weapon's back must be ahead of the front of whatever body part it sits beside.
            int beside = 0;
            foreach (var body in driver.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)
                         .Where(r => r.Object.Name is "Pelvis" or "Belt" or "Torso"))
            {
                var (min, max) = DrawnShapes.Bounds(body, driver);
                // A part wholly below or above the weapon cannot collide with it and is passed
                // over. Parts that only touch its height range are still compared.
                if (max.Y < low || min.Y > high) continue;
                beside++;
                // A rear at -0.30 clears a body front at -0.25, while a rear at -0.20 would lie
                // inside the body.
                Assert.True(back < min.Z, $"{driver.Name}: the weapon reaches back to {back:0.000}, into the {body.Object.Name} (front at {min.Z:0.000})");
            }
            // Without this, a figure whose parts were all passed over would pass with nothing
            // compared.
            Assert.True(beside > 0, $"{driver.Name}: no part of the body found beside the weapon to check it against");
        }
    }

    /// <summary>
    /// Allowing an armed driver spoils both values; allowing an unarmed one leaves GoodInspection
    /// as it was. Forbidding an armed driver makes both true. Forbidding an unarmed one clears
    /// GoodInspection, but the decision is wrong only if the inspection was good until then:
    /// compare the last two rows, where true before gives false and false before gives true.
    /// </summary>
    [Theory]
    // armed, forbid (else allow), GoodInspection before -> GoodInspection, RightDecision after
    [InlineData(true, false, true, false, false)]
    [InlineData(false, false, true, true, true)]
    [InlineData(false, false, false, false, true)]
    [InlineData(true, true, false, true, true)]
    [InlineData(false, true, true, false, false)]
    [InlineData(false, true, false, false, true)]
    public void Allowing_and_forbidding_are_judged_by_the_weapon(bool armed, bool forbid, bool goodBefore, bool good, bool right)
    {
        var c = new CheckpointFixture(2);
        // The weapon is set by hand for the first driver, so the rows do not depend on how the
        // level arms him.
        c.Level.HaveWeapon[0] = armed;
        Level_3_Manager.GoodInspection = goodBefore;
        // Starts as true, so a false afterwards must have been written by the call under test.
        Level_3_Manager.RightDecision = true;
        c.Scanner.ShowIdleDriver();
        if (forbid) c.Scanner.SendtoJail(ScannerContent.ForbiddenUnarmedText);
        else c.Scanner.Show_PostScan_Driver();
        Assert.Equal(good, Level_3_Manager.GoodInspection);
        Assert.Equal(right, Level_3_Manager.RightDecision);
        // The text number handed to SendtoJail is stored in every forbidding row, also where the
        // decision was right.
        if (forbid) Assert.Equal(ScannerContent.ForbiddenUnarmedText, GamePlayManager.FailTextNo);
    }

    [Fact]
    public void Forbidding_plays_the_arrest_then_the_jail_and_a_right_jailing_calls_the_next_car()
    {
        var c = new CheckpointFixture(3);
        Level_3_Manager.CarNoToCheck = 1;   // armed
        c.LetInAndArrive();
        var s = WalkIn(c);
        s.ScanForbidBtn!.GetComponent<ActivateInteractable>()!.Use();
        Assert.False(c.Level.FPEController!.ActiveSelf);
        Assert.True(c.Gpm.JailCutScene0!.ActiveSelf);
        Assert.False(s.ScanForbidBtn.GetComponent<ActivateInteractable>()!.CanUse);
        // The canvas is checked after a step, since it follows the cutscene in the frame update
        // and not in the button's call.
        c.Game.Step();
        Assert.False(c.Hud.Canvas.GetComponent<Canvas>()!.Enabled);   // the checkpoint controls leave the screen

        // The two waits bracket the change of scene: the first ends shortly before ArrestSeconds,
        // the second shortly after it.
        c.Game.Advance(Scanner_Manager.ArrestSeconds - 0.2f);
        Assert.True(c.Gpm.JailCutScene0.ActiveSelf);
        c.Game.Advance(0.4f);
        Assert.False(c.Gpm.JailCutScene0.ActiveSelf);
        Assert.True(c.Gpm.JailCutScene!.ActiveSelf);

        Assert.True(c.Game.Host.StepUntil(() => !c.Gpm.JailCutScene.ActiveSelf, 10));
        Assert.True(Level_3_Manager.RightDecision);
        Assert.True(c.Level.FPEController.ActiveSelf);
        Assert.Equal(2, Level_3_Manager.CarNoToCheck);
        c.Game.Step();
        Assert.True(c.Level.Checking_Cars[1]!.IsDestroyed);
        Assert.True(c.Hud.Canvas.GetComponent<Canvas>()!.Enabled);
        // Three seconds are enough for a failure to show its popup, as the test of the wrong
        // jailing relies on, so its absence here means something.
        c.Game.Advance(3f);
        Assert.False(c.Game.PopupActive(GamePlayManager.FailPopup));
    }

    [Fact]
    public void The_jail_always_shows_the_current_drivers_figure_and_starts_from_its_beginning()
    {
        var c = new CheckpointFixture(4);
        var jail = c.Gpm.JailCutScene!;
        var manager = jail.GetComponent<JailCutScene_Manager>()!;
        var timeline = jail.GetComponent<Timeline>()!;
        // The same scene object is used twice with different drivers, so a figure left on from the
        // first round would show up in the second.
        foreach (int n in new[] { 3, 1 })
        {
            GamePlayManager.DriverNo = n;
            jail.SetActive(true);
            c.Game.Step(30);
            for (int k = 0; k < manager.Drivers.Length; k++) Assert.Equal(k == n, manager.Drivers[k]!.ActiveSelf);
            Assert.True(timeline.IsPlaying);
            jail.SetActive(false);
            // Switching the object off must rewind the timeline, or the next jailing would begin
            // where this one stopped.
            Assert.Equal(0f, timeline.Time);
            Assert.False(timeline.IsPlaying);
        }
    }

    [Fact]
    public void A_wrong_jailing_of_the_last_car_fails_the_level_and_no_completion_follows()
    {
        var c = new CheckpointFixture(2);
        Level_3_Manager.CarNoToCheck = 2;   // the last of three cars, papers in order
        c.LetInAndArrive();
        // Noted before the decision, so that a reward paid in spite of the failure would show as a
        // difference at the end.
        int coins = c.Game.Store.GetInt("Coins");
        c.OpenDocuments();
        c.Hud.SentJailBtn.SetActive(true);
        c.Hud.SentJailBtn.GetComponent<Button>()!.Click();
        Assert.True(c.Game.Host.StepUntil(() => c.Gpm.JailCutScene!.ActiveSelf, 8));
        Assert.True(c.Game.Host.StepUntil(() => !c.Gpm.JailCutScene!.ActiveSelf, 10));
        Assert.False(Level_3_Manager.RightDecision);
        Assert.Equal(2, Level_3_Manager.CarNoToCheck);   // no next car after a failure
        c.Game.Advance(3f);
        Assert.True(c.Game.PopupActive(GamePlayManager.FailPopup));
        // A completion would leave three traces, the popup, the log line and the coins, and none
        // of them may appear.
        Assert.False(c.Game.PopupActive(GamePlayManager.CompletePopup));
        Assert.False(c.Engine.Log.Contains("Level Completed"));
        Assert.Equal(coins, c.Game.Store.GetInt("Coins"));
        Assert.Equal(GamplayScene.FailTexts[GamePlayManager.InnocentJailedFromDocumentsText], c.Gpm.LevelFailTextOBJ!.Value);
    }

    [Fact]
    public void The_trucks_cash_is_found_by_the_cargo_scan_and_its_seizure_ends_in_a_right_jailing()
    {
        var c = new CheckpointFixture(6);
        Level_3_Manager.CarNoToCheck = 2;   // the cash truck
        // Kept in a variable, because the test must still ask this truck whether it is destroyed
        // after the level has moved on to the next car.
        var truck = c.LetInAndArrive();
        Assert.True(c.Gpm.TruckScanBtn!.ActiveSelf);
        Assert.False(c.Hud.ScannedBtn.ActiveSelf);
        Assert.Equal("Scan the cargo  [F]", UiKit.TextIn(c.Gpm.TruckScanBtn)!.Value);
        // Enabled by hand so that the click is certain to be accepted.
        c.Gpm.TruckScanBtn.GetComponent<Button>()!.Interactable = true;
        c.Gpm.TruckScanBtn.GetComponent<Button>()!.Click();
        Assert.False(c.Scanner.PreScan_Drivers[2]!.ActiveSelf);   // the cargo, not the driver
        Assert.True(c.Gpm.BlackMoneyBOX!.ActiveSelf);
        Assert.True(c.Hud.TruckArrestBtn.ActiveSelf);
        Assert.Equal(CheckpointHud.Objectives[TruckCargo.CashFoundObjective], c.Objective);

        // Set to false so that the true found after the seizure can only come from the seizure.
        Level_3_Manager.GoodInspection = false;
        c.Hud.TruckArrestBtn.GetComponent<Button>()!.Click();
        c.Game.Advance(GamePlayManager.BlackMoneyDelay + 0.1f);
        Assert.True(c.Gpm.BlackMoneyCutScene!.ActiveSelf);
        Assert.False(c.Level.FPEController!.ActiveSelf);
        // The 0.1 s left over from the previous wait puts this check just past the end of the
        // cutscene, where the jail has already taken over.
        c.Game.Advance(GamePlayManager.BlackMoneySeconds);
        Assert.False(c.Gpm.BlackMoneyCutScene.ActiveSelf);
        Assert.False(c.Gpm.BlackMoneyBOX.ActiveSelf);
        Assert.True(c.Gpm.JailCutScene!.ActiveSelf);
        Assert.True(Level_3_Manager.GoodInspection);
        // The number goes from 2 to 3 only after the jail scene, which is the sign that the
        // jailing was judged right.
        Assert.True(c.Game.Host.StepUntil(() => Level_3_Manager.CarNoToCheck == 3, 10));
        c.Game.Step();
        Assert.True(truck.IsDestroyed);

        // The car after the truck is scanned at the body scanner through the truck's control.
        c.Level.AllowIN_ForChecking();
        Assert.Equal("Scan driver  [F]", UiKit.TextIn(c.Gpm.TruckScanBtn)!.Value);
    }
}
