/*
 * Tests forged papers, the expiry calendar, the marking buttons and the settings switch of
 * inspector mode. The papers are tested first on bare levels built by hand, comparing what the
 * passport shows with what the record holds. The marking test then runs a full checkpoint with the
 * mode set before the start, and reads the shift record as marks are made and changed. The last
 * test follows the switch through to the stored setting.
 */
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Frontend;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Inspection;

/// <summary>Inspector mode: the officer's own marks instead of ticks and crosses, and subtler forgeries.</summary>
public class InspectorModeTests
{
    [Fact]
    public void A_forgery_has_one_to_three_false_values_and_an_expired_date_is_past_and_on_the_record_too()
    {
        var g = new GameFixture();
        // Collects the outcomes of all 60 rounds, because the spread of forgeries can only be
        // judged over many draws.
        var counts = new HashSet<int>();
        int expired = 0;
        for (int round = 0; round < 60; round++)
        {
            var o = new SceneObject(g.Engine, $"Level{round}");
            var level = o.AddComponent<Level_3_Manager>();
            var car = new SceneObject(g.Engine, "Car", o).AddComponent<InspectionCar_Manager>();
            (car.DriverName, car.Passport_ID, car.Valid_Till, car.Nationality) = ("Adam Novak", "P123456", "03/2029", "Austria");
            // The second slot has no car, yet it serves as the honest driver below, since its
            // Terrorist entry is false.
            level.Checking_Cars = [car.Object, null];
            level.Terrorist = [true, false];

            var f = InspectorPapers.Of(level, 0);
            Assert.Same(f, InspectorPapers.Of(level, 0));   // drawn once per car
            Assert.InRange(f.FalseCount, 1, 3);
            counts.Add(f.FalseCount);
            for (int k = 0; k < 4; k++)
            {
                // The loop index doubles as the ValueType and as the index into WrongValues and
                // False, so all three must keep the same order.
                var kind = (Documents_check.ValueType)k;
                string passport = InspectorPapers.Passport(level, 0, kind, Checkpoint.Game.Content.Checkpoint.DocumentsPanel.WrongValues[k]);
                string record = InspectorPapers.Record(level, 0, kind);
                Assert.Equal(passport, InspectorPapers.Passport(level, 0, kind, Checkpoint.Game.Content.Checkpoint.DocumentsPanel.WrongValues[k]));
                Assert.Equal(!f.False[k], InspectorPapers.Fits(level, 0, kind));
                // An expired date is the one false value that passport and record agree on.
                // Comparing the two would miss it, so it is recognised by the calendar instead.
                if (kind == Documents_check.ValueType.Valid_Till && f.Expired)
                {
                    expired++;
                    Assert.Equal(record, passport);
                    Assert.True(InspectorPapers.IsPast(passport), passport);
                }
                else Assert.Equal(f.False[k], passport != record);
            }
            // An honest driver's papers all fit.
            Assert.Equal(0, InspectorPapers.Of(level, 1).FalseCount);
        }
        // A set has no order, so it is sorted before the comparison. One, two and three false
        // values must each have turned up at least once.
        Assert.Equal([1, 2, 3], counts.Order());
        // Expired dates must occur, but not in every one of the 60 forgeries.
        Assert.InRange(expired, 1, 59);
    }

    /// <summary>
    /// The boundary lies between 05/2026, which is past, and 06/2026, which is not. Text that is no
    /// valid month and year gives false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("05/2026", true)]
    [InlineData("06/2026", false)]   // still valid this month
    [InlineData("01/2027", false)]
    [InlineData("12/2019", true)]
    [InlineData("13/2026", false)]   // not a date the calendar can judge
    [InlineData("soon", false)]
    public void The_calendar_tells_a_past_expiry(string date, bool past) => Assert.Equal(past, InspectorPapers.IsPast(date));

    [Fact]
    public void Marks_replace_the_ticks_report_the_values_and_are_counted_right_or_wrong()
    {
        // The mode is switched on through beforeStart, so it is already set when the checkpoint
        // starts.
        var c = new CheckpointFixture(4, beforeStart: () => InspectorMode.Set(true));   // car 0 is a terrorist
        c.LetInAndArrive().CarDoorInteract!.Use();
        c.OpenDocuments();
        var rows = c.Hud.ValueRows;
        Assert.False(rows.Find("Row1/ReportBtn")!.ActiveInHierarchy);
        Assert.True(rows.Find("Row1/Marks")!.ActiveInHierarchy);
        Assert.StartsWith("Mark every value", c.Hud.DocumentsPanel.Find("Panel/Hint")!.GetComponent<Text>()!.Value);
        var forgery = InspectorPapers.Of(c.Level, 0);
        // Rows count from 1 while ValueType and WrongValues count from 0, hence n - 1.
        for (int n = 1; n <= 4; n++)
            Assert.Equal(c.Row(n).Value, InspectorPapers.Passport(c.Level, 0, (Documents_check.ValueType)(n - 1), Checkpoint.Game.Content.Checkpoint.DocumentsPanel.WrongValues[n - 1]));

        // Every value marked as fitting: the false ones are wrong marks, and no verdict picture shows.
        for (int n = 1; n <= 4; n++) rows.Find($"Row{n}/Marks/FitsBtn")!.GetComponent<Button>()!.Click();
        c.Game.Step();
        Assert.All(c.Gpm.DocJugementImage, i => Assert.False(i!.Enabled));
        Assert.True(c.Level.DocumentsBackBtn!.ActiveSelf);   // the four values count as reported
        var record = ShiftRecorder.Current!.Record;
        // With two false values, for example, four "fits" marks give two wrong and two right.
        Assert.Equal(forgery.FalseCount, record.MarksWrong);
        Assert.Equal(4 - forgery.FalseCount, record.MarksRight);

        // A changed mark replaces the first: the false values marked wrong leave no wrong mark.
        for (int n = 1; n <= 4; n++)
            if (forgery.False[n - 1]) rows.Find($"Row{n}/Marks/WrongBtn")!.GetComponent<Button>()!.Click();
        // The same record object is read again, so it must have been updated in place. In the
        // example, correcting two marks takes it from 2 wrong and 2 right to 0 and 4, the total
        // staying at four.
        Assert.Equal(0, record.MarksWrong);
        Assert.Equal(4, record.MarksRight);
        Assert.Contains("Marks on the papers: 4 right, 0 wrong", record.Text());
    }

    [Fact]
    public void The_settings_switch_turns_inspector_mode_on_and_off_and_it_is_off_at_first()
    {
        // Each toggle is followed through to the store, where on is 1 and off is 0, as well as to
        // the mode itself.
        var g = new GameFixture();
        g.StartMenu();
        Assert.False(InspectorMode.On);
        var sw = g.Engine.FindComponent<InspectorModeSwitch>()!;
        g.Engine.FindComponent<SettingManager>()!.SettingBtnClicked();
        g.Step();
        Assert.False(sw.OnPicture!.Enabled);
        sw.Toggle();
        Assert.True(InspectorMode.On);
        Assert.Equal(1, g.Store.GetInt(InspectorMode.Key));
        Assert.True(sw.OnPicture.Enabled);
        sw.Toggle();
        Assert.Equal(0, g.Store.GetInt(InspectorMode.Key));
    }
}
