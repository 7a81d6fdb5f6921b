/*
 * Covers the documents panel: what its four rows show, how a reported row is marked, and how the
 * tick, the cross and the jail control are judged. Opening the panel fills the labels from the
 * current car, with false values for a terrorist, and a comparison component keeps each verdict
 * picture up to date. Reports and verdicts go into static fields of Level_3_Manager, so they
 * survive closing the panel. The tests preset those fields to the wrong answer where a leftover
 * could hide a mistake.
 */
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Inspection;

public class DocumentCheckTests
{
    [Fact]
    public void An_innocent_drivers_papers_show_his_true_values_beside_the_same_record_and_every_report_matches()
    {
        var c = new CheckpointFixture(2);
        var car = c.LetInAndArrive();   // car 0: papers in order
        c.OpenDocuments();
        // The order must match the panel's rows: name, passport number, expiry, nationality. Row n
        // is compared with truth[n - 1].
        var truth = new[] { car.DriverName, car.Passport_ID, car.Valid_Till, car.Nationality };
        for (int n = 1; n <= 4; n++) Assert.Equal((truth[n - 1], truth[n - 1]), c.Row(n));
        // Verdicts stay hidden until reported; their pictures are already current.
        Assert.All(c.Gpm.DocJugementImage, i => Assert.False(i!.Enabled));
        Assert.All(c.Gpm.DocJugementImage, i => Assert.Same(c.Gpm.MatchedSprite, i!.Picture));
        Assert.False(c.Gpm.FootSteps[1]!.ActiveSelf);

        var label = c.Hud.Documents.Labels[0];
        int before = c.Gpm.interactionSound_2!.PlayCount;
        // The argument picks the row, not the label the call is made on: label 0 reports row 2
        // here, so flag 2 and picture index 1 change.
        label.ReportBtnClicked(2);
        Assert.True(Level_3_Manager.Value2Checked);
        Assert.False(Level_3_Manager.Value1Checked);
        Assert.True(c.Gpm.DocJugementImage[1]!.Enabled);
        Assert.False(c.Gpm.DocJugementImage[0]!.Enabled);
        Assert.Equal(before + 1, c.Gpm.interactionSound_2.PlayCount);
        Assert.Equal(0, c.Gpm.FalseDocSound!.PlayCount);
        Assert.False(c.Engine.Log.Contains("UnmAtched"));
    }

    [Fact]
    public void A_terrorists_first_two_labels_shown_are_false_and_reopening_shows_the_same_papers()
    {
        var c = new CheckpointFixture(2);
        Level_3_Manager.CarNoToCheck = 1;   // the terrorist's car
        var car = c.LetInAndArrive();
        // The count decides which labels turn out false. From 0 the first two do, and showing all
        // four labels brings it to 4.
        GamePlayManager.WrongvalueShowed = 0;
        c.OpenDocuments();
        Assert.Equal(4, GamePlayManager.WrongvalueShowed);
        Assert.Contains(c.Row(1).Value, DocumentsPanel.WrongValues[0]);
        Assert.Contains(c.Row(2).Value, DocumentsPanel.WrongValues[1]);
        Assert.Equal((car.Valid_Till, car.Valid_Till), c.Row(3));
        Assert.Equal((car.Nationality, car.Nationality), c.Row(4));
        // The record beside a false value stays true; that difference is what the player has to
        // spot.
        Assert.Equal(car.DriverName, c.Row(1).Record);

        var label = c.Hud.Documents.Labels[0];
        label.ReportBtnClicked(1);
        Assert.Same(c.Gpm.UNMatchedSprite, c.Gpm.DocJugementImage[0]!.Picture);
        Assert.True(c.Engine.Log.Contains("UnmAtched"));
        Assert.Equal(1, c.Gpm.FalseDocSound!.PlayCount);

        // Closed and opened again before all four were reported: the same papers, the same
        // false values (they never turn true on a second look); the verdicts are hidden again.
        var first = (c.Row(1).Value, c.Row(2).Value);
        c.CloseDocuments();
        c.OpenDocuments();
        Assert.Equal(first, (c.Row(1).Value, c.Row(2).Value));
        // Reopening must not count the labels again, or the choice of false values would shift.
        Assert.Equal(4, GamePlayManager.WrongvalueShowed);
        Assert.False(c.Gpm.DocJugementImage[0]!.Enabled);
        Assert.True(Level_3_Manager.Value1Checked);   // the report itself persists
    }

    [Theory]
    // the two texts compared, matched
    [InlineData("Adam Novak", "Adam Novak", true)]
    [InlineData("Adam Novak", "adam novak", false)]
    [InlineData("Adam Novak", "Adam Novak ", false)]
    [InlineData("P123456", "P1234567", false)]
    [InlineData("", "", true)]
    public void A_verdict_image_matches_only_the_exact_same_text_also_while_hidden(string value, string record, bool matched)
    {
        var c = new CheckpointFixture(2);
        c.OpenDocuments();
        var image = c.Gpm.DocJugementImage[0]!;
        var compare = image.GetComponent<enabledscript>()!;
        compare.Value1!.Value = value;
        compare.Value2!.Value = record;
        // Switched off as it is before a report, to show that the comparison goes on and the right
        // picture is ready when it is revealed.
        image.Enabled = false;
        c.Game.Step();
        Assert.Same(matched ? c.Gpm.MatchedSprite : c.Gpm.UNMatchedSprite, image.Picture);
    }

    [Theory]
    // terrorist, valid verdict pressed, GoodInspection after, "BadInspection" logged
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    public void The_documents_verdict_is_judged_against_the_terrorist_flag(bool terrorist, bool valid, bool good, bool logged)
    {
        // Good means that the verdict and the flag disagree: valid papers for an innocent or false
        // papers for a terrorist. The log line appears only for a terrorist called valid, not for
        // the other mistake.
        var c = new CheckpointFixture(3);
        c.Level.Terrorist[0] = terrorist;
        // Starts as the opposite of the expected result, so a press that wrote nothing would fail
        // the test.
        Level_3_Manager.GoodInspection = !good;
        Level_3_Manager.RightDecision = true;
        var label = c.Hud.Documents.Labels[0];
        if (valid) label.Inspection_Tick_Pressed();
        else label.Inspection_Cross_Pressed();
        Assert.Equal(good, Level_3_Manager.GoodInspection);
        Assert.True(Level_3_Manager.RightDecision);   // a documents verdict never touches it
        Assert.Equal(logged, c.Engine.Log.Contains("BadInspection"));
    }

    [Fact]
    public void Report_and_verdict_controls_are_tinted_when_used_and_look_fresh_again_when_the_panel_opens()
    {
        var c = new CheckpointFixture(2);
        c.LetInAndArrive();
        c.OpenDocuments();
        var d = c.Hud.Documents;
        d.Reports[0].Click();
        d.Valid.Click();
        var inactive = d.Labels[0].DeActiveColor;
        Assert.Equal(inactive, d.Reports[0].GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, d.Reports[1].GetComponent<Image>()!.Color);
        // Pressing Valid tints the Invalid control, which marks the choice not taken.
        Assert.Equal(inactive, d.Invalid.GetComponent<Image>()!.Color);
        Assert.True(Level_3_Manager.GoodInspection);

        c.CloseDocuments();
        c.OpenDocuments();
        Assert.Equal(inactive, d.Reports[0].GetComponent<Image>()!.Color);   // still reported
        // The verdict's tint is dropped on opening, while the report's tint returns because its
        // flag is still set.
        Assert.Equal(Color.White, d.Invalid.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void The_jail_control_of_the_documents_judges_by_the_papers_after_the_arrest()
    {
        // An armed driver with true papers jailed from the documents: the arrest alone would count
        // as right (he is armed), but the papers were in order, so the jailing is wrong.
        var c = new CheckpointFixture(3);
        c.Level.HaveWeapon[0] = true;
        c.LetInAndArrive();
        c.OpenDocuments();
        // All four reports are needed before the step below brings up the jail control.
        for (int n = 1; n <= 4; n++) c.Hud.Documents.Labels[0].ReportBtnClicked(n);
        c.Game.Step();
        c.Hud.SentJailBtn.GetComponent<Button>()!.Click();
        Assert.False(Level_3_Manager.GoodInspection);
        Assert.Equal(GamePlayManager.InnocentJailedFromDocumentsText, GamePlayManager.FailTextNo);
        Assert.False(c.Hud.DocumentsPanel.ActiveSelf);
        Assert.True(c.Gpm.JailCutScene0!.ActiveSelf);
        Assert.False(c.Car(0).Driver!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Jailing_from_the_documents_records_the_verdict_by_the_papers(bool terrorist)
    {
        var c = new CheckpointFixture(2);
        c.Level.Terrorist[0] = terrorist;
        // A marker number: a rightful jailing must leave it at 5, and a wrongful one must replace
        // it.
        GamePlayManager.FailTextNo = 5;
        Level_3_Manager.GoodInspection = !terrorist;
        c.Gpm.SentJailFromDocuments();
        Assert.Equal(terrorist, Level_3_Manager.GoodInspection);
        Assert.Equal(terrorist ? 5 : GamePlayManager.InnocentJailedFromDocumentsText, GamePlayManager.FailTextNo);
        // The number is of use only if a text exists for it, so the lookup is checked in both
        // cases.
        Assert.False(string.IsNullOrEmpty(c.Gpm.FailText(GamePlayManager.InnocentJailedFromDocumentsText)));
    }
}
