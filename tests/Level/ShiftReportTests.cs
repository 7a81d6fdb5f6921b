/*
 * Checks the shift report from its smallest rule up to a level played through. CheckpointCall
 * judges one decision against the driver's facts, ShiftRecord gathers calls and car outcomes until
 * the first Finish and derives the stars, SupervisorLines turns a car's calls into a spoken line,
 * and BestRatings keeps the best result for each level. The first tests use these types alone with
 * invented times. The checkpoint tests go through CheckpointFixture, where ShiftRecorder.Current
 * fills the record from the player's actions, so one step is run after a car is dealt with before
 * its line is read.
 */
using Checkpoint.Game.Analytics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;
using Checkpoint.Tests.Inspection;

namespace Checkpoint.Tests.Level;

/// <summary>The shift report: how calls are judged, the rating, and a level played with its report, best and event.</summary>
public class ShiftReportTests
{
    /// <summary>
    /// The first flag makes the papers false, the second means a weapon, and the third, which may
    /// be left out, is enough by itself to make an arrest right.
    /// </summary>
    private static readonly DriverFacts Clean = new(false, false), Terrorist = new(true, false), Armed = new(false, true),
        Both = new(true, true), Smuggler = new(false, false, true);

    /// <summary>
    /// A call is judged only by the fact it is about. An armed driver with good papers makes
    /// PapersValid right and Allowed wrong; a driver with false papers but no weapon makes Allowed
    /// right. Jailed is right as soon as one of the facts holds.
    /// </summary>
    public static TheoryData<CallKind, DriverFacts, bool> Calls => new()
    {
        { CallKind.PapersValid, Clean, true }, { CallKind.PapersValid, Terrorist, false }, { CallKind.PapersValid, Armed, true },
        { CallKind.PapersFalse, Clean, false }, { CallKind.PapersFalse, Terrorist, true }, { CallKind.PapersFalse, Armed, false },
        { CallKind.Allowed, Clean, true }, { CallKind.Allowed, Armed, false }, { CallKind.Allowed, Terrorist, true },
        { CallKind.Forbidden, Armed, true }, { CallKind.Forbidden, Clean, false }, { CallKind.Forbidden, Terrorist, false },
        { CallKind.Jailed, Terrorist, true }, { CallKind.Jailed, Armed, true }, { CallKind.Jailed, Both, true },
        { CallKind.Jailed, Smuggler, true }, { CallKind.Jailed, Clean, false },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_is_right_when_it_fits_the_driver(CallKind kind, DriverFacts facts, bool right)
    {
        var call = new CheckpointCall(0, kind, facts);
        Assert.Equal(right, call.Right);
        // A right call has an empty mistake text and a wrong one always names its mistake, so the
        // text can stand for the verdict.
        Assert.Equal(right, call.Mistake.Length == 0);
    }

    [Theory]
    [InlineData(true, 0, 100, 3)]    // every call right within par
    [InlineData(true, 0, 150, 3)]    // par itself still counts
    [InlineData(true, 0, 151, 2)]    // right but slow
    [InlineData(true, 1, 20, 1)]     // fast but a wrong call
    [InlineData(false, 0, 20, 0)]    // failed: no rating
    public void Rating_follows_calls_and_time(bool complete, int wrong, double seconds, int stars)
    {
        // The start is not zero, so the rating has to use elapsed time: finishing at 161 means 151
        // s, one over par, and costs a star.
        var r = new ShiftRecord(3, 4, startedAt: 10, parSeconds: 150);
        r.Call(new CheckpointCall(0, CallKind.PapersValid, Clean));
        for (int i = 0; i < wrong; i++) r.Call(new CheckpointCall(1, CallKind.Allowed, Armed));
        r.Finish(complete, 10 + seconds, 250);
        Assert.Equal(stars, r.Stars);
        // The reward is handed to Finish in both cases, but a failed shift records none of it.
        Assert.Equal(complete ? 250 : 0, r.CoinsEarned);
    }

    [Fact]
    public void The_first_outcome_stands_and_nothing_is_booked_after_it()
    {
        var r = new ShiftRecord(3, 4, 0, 150);
        // CarDone and Finish return whether they were booked, so a caller can tell a first report
        // from a repeated one.
        Assert.True(r.CarDone(0, CarOutcome.Jailed, Terrorist));
        Assert.False(r.CarDone(0, CarOutcome.LetThrough, Terrorist));   // a car is booked once
        Assert.True(r.Finish(false, 30, 250));
        Assert.False(r.Finish(true, 40, 250));
        r.Call(new CheckpointCall(1, CallKind.Allowed, Armed));
        Assert.False(r.CarDone(1, CarOutcome.LetThrough, Armed));
        Assert.Equal(ShiftOutcome.Failed, r.Outcome);
        Assert.Equal(30, r.Seconds);
        Assert.Empty(r.Calls);
        // The count comes from the car booked as jailed before the end; it needs no call, and
        // failing the shift does not remove it.
        Assert.Equal(1, r.TerroristsFound);
    }

    [Fact]
    public void A_wrong_call_is_named_even_when_a_later_one_saved_the_car()
    {
        // Both calls concern car 2: the papers were wrongly passed, then the arrest put it right.
        // The line must still name the first.
        var calls = new List<CheckpointCall> { new(2, CallKind.PapersValid, Terrorist), new(2, CallKind.Jailed, Terrorist) };
        var (text, good) = SupervisorLines.For(jailed: true, judgedRight: true, Terrorist, calls, car: 2);
        Assert.True(good);
        Assert.Equal("Right in the end, officer, but that was false papers called valid.", text);
        // Without the wrong call, the same arrest earns plain praise.
        Assert.Equal(("Good call, officer: his papers were false.", true), SupervisorLines.For(true, true, Terrorist, calls.Skip(1).ToList(), car: 2));
        // Another car's wrong call is not this car's.
        Assert.Equal(("Good call, officer: his papers were false.", true), SupervisorLines.For(true, true, Terrorist, calls, car: 3));
        Assert.False(SupervisorLines.For(false, false, Armed, [new(0, CallKind.Allowed, Armed)], car: 0).Good);
    }

    [Fact]
    public void A_checkpoint_attempt_is_reported_on_the_popup_and_its_best_stored_and_sent()
    {
        // The analytics component is added before the level starts, so that it is there to pass on
        // the level's events.
        var c = new CheckpointFixture(3, beforeStart: () =>
        {
            var reporter = new SceneObject(Checkpoint.Platform.Core.Engine.Current, "ByteBrew").AddComponent<ByteBrewAnalytics>();
            reporter.myType = GameType.Game3D;
        });
        var recorder = ShiftRecorder.Current!;
        var line = recorder.Line!;

        // Car 0 is clean: its valid papers are first called false, then valid; it is allowed and let through.
        var car = c.LetInAndArrive();
        car.CarDoorInteract!.Use();
        var documents = c.Hud.Documents.Labels[0];
        // Changing one's mind does not erase the first answer: both presses are booked, so this
        // car brings one wrong call and one right one.
        documents.Inspection_Cross_Pressed();
        documents.Inspection_Tick_Pressed();
        c.Scanner.Show_PreScan_Driver();
        // The scan takes time, so this steps until the driver's picture appears, for 20 s at most.
        Assert.True(c.Game.Host.StepUntil(() => c.Scanner.Drivers[GamePlayManager.DriverNo]!.ActiveSelf, 20));
        c.Scanner.Show_PostScan_Driver();
        c.Level.Clearded_Car();
        c.Game.Step();
        Assert.True(line.Showing);
        Assert.Equal("Right in the end, officer, but that was valid papers called false.", line.Text);
        c.Game.Host.Advance(SupervisorLine.Seconds + 0.1f);
        Assert.False(line.Showing);

        // Car 1 carries a weapon: stopped at the scanner.
        c.LetInAndArrive().CarDoorInteract!.Use();
        documents.Inspection_Tick_Pressed();
        c.Scanner.Show_PreScan_Driver();
        Assert.True(c.Game.Host.StepUntil(() => c.Scanner.Drivers[GamePlayManager.DriverNo]!.ActiveSelf, 20));
        c.Scanner.SendtoJail(3);
        c.Game.Step();
        Assert.Equal("Good call, officer: he was carrying a weapon.", line.Text);

        var record = recorder.Record;
        // Calls are kept in the order they were made, across both cars. Stopping the armed driver
        // at the scanner is booked as Forbidden, not as Jailed.
        Assert.Equal([CallKind.PapersFalse, CallKind.PapersValid, CallKind.Allowed, CallKind.PapersValid, CallKind.Forbidden],
            record.Calls.Select(x => x.Kind));
        Assert.Equal(1, record.WrongCalls);
        Assert.Equal(1, record.WeaponsFound);

        // Puts the shift's length above 5 s, which gives the range check on the best time its
        // lower bound.
        c.Game.Host.Advance(5f);
        c.Gpm.LevelComplete(0f);
        c.Game.Step();
        Assert.True(c.Game.PopupActive(GamePlayManager.CompletePopup));
        var view = c.Gpm.popups[GamePlayManager.CompletePopup]!.GetComponentInChildren<ShiftReportView>()!;
        // One wrong call holds the rating at one star, however fast the shift was.
        Assert.Equal("Rating: 1 of 3 stars", view.Rating!.Value);
        // Cars are counted from 0 in the code and from 1 in the report, so the mistake made with
        // car 0 is listed under car 1.
        Assert.Contains("Cars checked: 2 of 4\nCalls: 4 right, 1 wrong\n   car 1: valid papers called false\n", view.Report!.Value);
        Assert.Contains("Weapons found: 1", view.Report.Value);
        Assert.Contains("Coins earned: 250", view.Report.Value);
        Assert.Equal(1, view.Stars.Count(s => s!.Picture == view.StarEarned));
        Assert.Equal(2, view.Stars.Count(s => s!.Picture == view.StarMissed));

        Assert.Equal(1, c.Game.Store.GetInt("BestStars_3"));
        float best = c.Game.Store.GetFloat("BestTime_3");
        Assert.InRange(best, 5f, 60f);
        Assert.StartsWith("Best: 1 of 3 stars, ", view.Best!.Value);
        // Single also checks that the rating was sent exactly once.
        var rated = c.Engine.AnalyticsLog.All().Single(e => e.Name == "Level_Rating");
        Assert.Equal("3", rated.Parameters["Number"]);
        Assert.Equal("1", rated.Parameters["Stars"]);
    }

    /// <summary>
    /// Stars and time are compared separately, so the stored pair may come from two attempts: 2
    /// stars in 120 s followed by 1 star in 90 s leaves 2 stars and 90 s.
    /// </summary>
    [Fact]
    public void A_best_is_only_replaced_by_a_better_one()
    {
        var store = new KeyValueStore(new Log(), null);
        Assert.True(BestRatings.Record(store, 4, 2, 120));
        Assert.False(BestRatings.Record(store, 4, 1, 130));   // worse in both
        Assert.True(BestRatings.Record(store, 4, 1, 90));     // faster, fewer stars: the time improves, the stars stay
        Assert.Equal(2, BestRatings.Stars(store, 4));
        Assert.Equal(90f, BestRatings.Time(store, 4));
        // Ten seconds would beat the stored 90, but an attempt without stars is refused before its
        // time can count.
        Assert.False(BestRatings.Record(store, 4, 0, 10));    // a failed attempt keeps nothing
        Assert.Null(BestRatings.Time(store, 5));
    }

    [Fact]
    public void A_cash_trucks_driver_arrested_is_a_right_call_found_cash_whatever_was_said_of_his_papers()
    {
        var c = new CheckpointFixture(6);   // car 2 is the cash truck
        // Points the level at the cash truck directly, so the cars ahead of it need not be played.
        Level_3_Manager.CarNoToCheck = 2;
        c.Hud.Documents.Labels[0].Inspection_Cross_Pressed();   // his papers were in order
        Assert.False(Level_3_Manager.GoodInspection);
        c.Gpm.SentJailFromTruckInspection();
        c.Game.Step();
        var record = ShiftRecorder.Current!.Record;
        // The papers call stays wrong and the arrest is judged on its own, so one does not cancel
        // the other.
        Assert.Equal([false, true], record.Calls.Select(x => x.Right));
        Assert.Equal(1, record.CashFound);
        Assert.Equal(CarOutcome.Jailed, record.Cars[2]);
        Assert.Equal("Right in the end, officer, but that was valid papers called false.", ShiftRecorder.Current.Line!.Text);
    }
}
