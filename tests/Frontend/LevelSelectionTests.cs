/*
 * Tests the level list: which buttons the stored LevelOpenCount unlocks, what a tap stores and
 * colours, and how Select shows a loading screen before the gameplay scene opens.
 * StartLevelSelection writes the count before it loads the scene and then runs a frame, so the
 * buttons are ready to be read. The tests reach into a level button by position: child 0 is its
 * label and child 1 the object shown while it is locked.
 */
using Checkpoint.Game.Frontend;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Frontend;

public class LevelSelectionTests
{
    private static bool Unlocked(SceneObject level)
        => level.GetComponent<Button>()!.Interactable && !level.GetChild(1).ActiveSelf;

    /// <summary>
    /// A count of n opens indexes 0 to n, which is n + 1 buttons, held between 1 and 10: 3 gives 4,
    /// 25 gives 10 and -4 gives 1. With null the key is not written at all.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]   // a fresh install opens the first level only
    [InlineData(3, 4)]
    [InlineData(9, 10)]
    [InlineData(25, 10)]    // more than the last index opens all and touches nothing beyond
    [InlineData(-4, 1)]     // a damaged value still leaves the first level open
    public void Buttons_up_to_the_stored_count_are_unlocked(int? openCount, int unlocked)
    {
        var g = new GameFixture();
        var ls = g.StartLevelSelection(openCount);
        for (int i = 0; i < 10; i++)
        {
            var level = ls.Levels[i]!;
            Assert.Equal(i < unlocked, Unlocked(level));
            // Unlocked is false as soon as one of its two conditions fails, so the lock object is
            // checked on its own as well.
            Assert.Equal(i >= unlocked, level.GetChild(1).ActiveSelf);
        }
    }

    [Fact]
    public void Tapping_levels_stores_the_last_one_colours_only_its_label_and_enables_select()
    {
        var g = new GameFixture();
        var ls = g.StartLevelSelection(openCount: 5);
        var select = ls.SelectBtn!.GetComponent<Button>()!;
        Assert.False(select.Interactable);
        // Two taps are needed to show that the second one takes the colour back from the first
        // label.
        ls.LevelSelect_Btn(2);
        ls.LevelSelect_Btn(4);
        Assert.True(select.Interactable);
        Assert.Equal(4, g.Store.GetInt("LevelNo"));
        for (int i = 0; i < 10; i++)
            Assert.Equal(i == 4 ? ls.SelectedColor : ls.UNSelectedColor, ls.Levels[i]!.GetChild(0).GetComponent<Text>()!.Color);
        Assert.Equal(2, ls.LevelTapSound!.PlayCount);
        // If the two colours were equal, the loop above would pass without proving anything.
        Assert.NotEqual(ls.SelectedColor, ls.UNSelectedColor);
    }

    [Fact]
    public void A_locked_level_cannot_be_clicked()
    {
        var g = new GameFixture();
        var ls = g.StartLevelSelection(openCount: 0);
        // A count of 0 opens index 0 only. Had this click got through, LevelNo would be 3 and
        // Select would be enabled.
        ls.Levels[3]!.GetComponent<Button>()!.Click();
        Assert.Equal(0, g.Store.GetInt("LevelNo"));
        Assert.False(ls.SelectBtn!.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(true, "LoadingAd")]
    [InlineData(false, "Loading")]
    public void Select_shows_the_loading_screen_for_the_connection_and_opens_the_chosen_level_after_four_seconds(bool online, string screen)
    {
        var g = new GameFixture(online: online);
        var vibrator = g.InstallVibrator();
        var ls = g.StartLevelSelection(openCount: 3);
        ls.LevelSelect_Btn(3);
        ls.SelectBtnClicked();
        Assert.True((screen == "Loading" ? ls.Loading : ls.LoadingAd)!.ActiveSelf);
        Assert.False((screen == "Loading" ? ls.LoadingAd : ls.Loading)!.ActiveSelf);
        Assert.Equal(1, ls.PlayBtnSound!.PlayCount);
        Assert.Single(vibrator.Played);
        // 3.9 and then 0.2 more bracket the four seconds: the list is still open before them and
        // gone after them.
        g.Advance(3.9f);
        Assert.Equal("2_LevelSelection", g.Engine.Scenes.ActiveScene.Name);
        g.Advance(0.2f);
        Assert.Equal("Gamplay", g.Engine.Scenes.ActiveScene.Name);
        g.Step();
        Assert.Equal(3, GameManager.Instance.levelnotoshow);
    }

    [Fact]
    public void The_wait_runs_in_game_time_and_back_leaves_even_while_loading()
    {
        var g = new GameFixture();
        var ls = g.StartLevelSelection();
        ls.LevelSelect_Btn(0);
        ls.SelectBtnClicked();
        g.Engine.Time.TimeScale = 0;
        // Six seconds would be enough for the load if the wait did not follow the time scale.
        g.Advance(6f);
        Assert.Equal("2_LevelSelection", g.Engine.Scenes.ActiveScene.Name);
        g.Engine.Input.SetKey(Key.Escape, true);
        g.Step();
        Assert.Equal("1_MainMenu", g.Engine.Scenes.ActiveScene.Name);
        // Escape is still held down during these frames.
        g.Step(5);
        // The same press does not go on to open the exit dialog.
        Assert.False(MenuScript.instance!.ExitDailog!.ActiveSelf);
    }

    [Fact]
    public void Each_button_shows_the_levels_best_rating_and_time_once_it_was_completed()
    {
        var g = new GameFixture();
        // Written before the scene loads. 75.4 seconds reads as 1:15, and two stars give the
        // earned picture to the first two of three. Level 1 has no record, so its text is empty
        // and its stars are disabled.
        g.Store.SetInt("BestStars_0", 2);
        g.Store.SetFloat("BestTime_0", 75.4f);
        var ls = g.StartLevelSelection(openCount: 3);
        var done = ls.Levels[0]!.GetComponent<BestRatingView>()!;
        Assert.Equal("2/3  best 1:15", done.TimeText!.Value);
        Assert.Equal([true, true, false], done.Stars.Select(s => s!.Picture == done.StarEarned));
        Assert.All(done.Stars, s => Assert.True(s!.Enabled));
        var open = ls.Levels[1]!.GetComponent<BestRatingView>()!;
        Assert.Equal("", open.TimeText!.Value);
        Assert.All(open.Stars, s => Assert.False(s!.Enabled));
    }
}
