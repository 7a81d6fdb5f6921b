using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Inspection;

/// <summary>What the checks tell a player also reads without colour: shapes and words.</summary>
public class ColourFreeCueTests
{
    private static float Luminance(Color c) => c.A < 0.5f ? -1 : 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [Fact]
    public void A_tick_and_a_cross_differ_in_outline_and_mark_when_seen_in_grey()
    {
        var (tick, cross) = DocumentsPanel.VerdictPictures();
        // The corners: clear around the tick's disc, filled in the cross's square.
        Assert.True(tick.GetPixel(4, 4).A < 0.1f);
        Assert.True(cross.GetPixel(4, 4).A > 0.9f);
        // In grey alone a good part of the pictures differs (the outline and the mark, not the fill colour).
        int differ = 0;
        for (int y = 0; y < tick.Height; y++)
            for (int x = 0; x < tick.Width; x++)
            {
                float a = Luminance(tick.GetPixel(x, y)), b = Luminance(cross.GetPixel(x, y));
                bool markA = a > 0.95f, markB = b > 0.95f;
                if ((a < 0) != (b < 0) || markA != markB) differ++;
            }
        Assert.True(differ > tick.Width * tick.Height / 8, $"only {differ} pixels differ without colour");
    }

    [Theory]
    [InlineData(true, ScanVerdictSign.WeaponWord)]
    [InlineData(false, ScanVerdictSign.ClearWord)]
    public void The_scanner_s_verdict_shows_as_a_symbol_and_a_word_while_the_driver_stands_in_it(bool armed, string word)
    {
        var c = new CheckpointFixture(3);
        var car = c.LetInAndArrive();
        car.CarDoorInteract!.Use();
        var s = c.Scanner;
        c.Level.HaveWeapon[Level_3_Manager.CarNoToCheck] = armed;
        var sign = ScanVerdictSign.Of(c.Engine)!;
        Assert.False(sign.Badge!.ActiveSelf);
        s.Show_PreScan_Driver();
        int n = GamePlayManager.DriverNo;
        Assert.True(c.Game.Host.StepUntil(() => s.Drivers[n]!.ActiveSelf, 20));
        Assert.True(sign.Badge.ActiveInHierarchy);
        Assert.Equal(word, sign.Word!.Value);
        Assert.Same(armed ? sign.Weapon : sign.Clear, sign.Icon!.Picture);
        Assert.NotSame(sign.Weapon, sign.Clear);
        s.Show_PostScan_Driver();
        Assert.False(sign.Badge.ActiveSelf);
    }
}
