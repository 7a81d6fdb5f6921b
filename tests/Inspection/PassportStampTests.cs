using Checkpoint.Game.Checkpoint;

namespace Checkpoint.Tests.Inspection;

public class PassportStampTests
{
    [Fact]
    public void Judging_the_papers_stamps_the_passport_until_the_next_car()
    {
        var c = new CheckpointFixture(3);
        var stamp = c.Hud.Documents.Stamp;
        c.LetInAndArrive().CarDoorInteract!.Use();
        c.OpenDocuments();
        Assert.False(stamp.Mark!.ActiveInHierarchy);

        c.Hud.Documents.Valid.Click();
        c.Game.Step();
        Assert.True(stamp.Mark.ActiveInHierarchy);
        Assert.Equal(PassportStamp.Granted, stamp.Words!.Value);
        Assert.Equal(1, stamp.Sound!.PlayCount);
        // It comes down onto the passport and settles at its own size.
        c.Game.Advance(PassportStamp.LandSeconds + 0.05f);
        Assert.Equal(1f, stamp.Mark.Transform.LocalScale.X, 3);

        c.Hud.Documents.Invalid.Click();
        Assert.Equal(PassportStamp.Denied, stamp.Words.Value);
        Assert.NotEqual(stamp.GrantedColor, stamp.Words.Color);

        // Closed and opened again for the same car, the stamp is still there.
        c.CloseDocuments();
        c.OpenDocuments();
        Assert.True(stamp.Mark.ActiveInHierarchy);

        // The next car's passport is clean.
        c.CloseDocuments();
        Level_3_Manager.CarNoToCheck = 1;
        c.OpenDocuments();
        Assert.False(stamp.Mark.ActiveInHierarchy);
        Assert.Null(stamp.IsGranted);
    }
}
