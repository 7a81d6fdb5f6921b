/*
 * Plays levels in a test world built by GameFixture and checks what GamePlayManager leaves behind:
 * coins and progress in the store, popups, time scale, audio pause and the scene that is active
 * afterwards. The usual path is to start a level, call the operations that buttons, scripts or the
 * health watch would trigger, move time on with Step or Advance, and then assert.
 * GameManager.Instance and GamePlayManager.instance are static, so flags such as isSound must be
 * set before the call that reads them, and the controller must be fetched again after a scene
 * load. Delays are bracketed by one check shortly before and one shortly after the expected
 * moment.
 */
using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Kits.Shooting;

namespace Checkpoint.Tests.Level;

public class LevelControllerTests
{
    /// <summary>
    /// Starting level 3 has to destroy the other nine level objects, not merely hide them, so that
    /// none of their scripts stay in the scene.
    /// </summary>
    [Fact]
    public void Scene_keeps_only_the_stored_level_and_starts_it_with_fade_and_audio_rules()
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(3);
        Assert.Equal(3, GameManager.Instance.levelnotoshow);
        Assert.True(gpm.levels[3]!.ActiveInHierarchy);
        for (int i = 0; i < 10; i++) if (i != 3) Assert.True(gpm.levels[i]!.IsDestroyed);
        Assert.True(g.Engine.Log.Contains("Level 3"));
        Assert.Equal("FadeOutEffect", gpm.FadeOutEffect!.CurrentState);
        Assert.False(g.Engine.Audio.Paused);
        Assert.False(GameManager.Instance.win);

        // The sound flag is read while the level starts, so it is changed first and the level then
        // started again in the same fixture.
        GameManager.Instance.isSound = false;
        g.StartLevel(3);
        Assert.True(g.Engine.Audio.Paused);
    }

    /// <summary>
    /// LevelComplete works in two stages. Coins and the win flag are set inside the call; the
    /// popup, the stored progress and the pause follow once the delay has run out.
    /// </summary>
    [Fact]
    public void Completing_level_4_pays_at_once_then_shows_the_popup_and_advances_progress_after_the_delay()
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(4, openCount: 4);
        gpm.LevelComplete(1f);
        Assert.Equal(250, g.Store.GetInt("Coins"));
        Assert.True(GameManager.Instance.win);
        Assert.False(g.PopupActive(2));
        // Slightly more than the 1 s delay, so that the frame in which it expires has certainly
        // run.
        g.Advance(1.05f);
        Assert.True(g.PopupActive(2));
        Assert.Equal(5, g.Store.GetInt("LevelOpenCount"));
        Assert.Equal(5, g.Store.GetInt("LevelNo"));
        Assert.Equal(0, g.Engine.Time.TimeScale);
        Assert.True(g.Engine.Audio.Paused);
        Assert.True(g.Engine.Log.Contains("lEVLOpened Count5"));
        // The popup pauses all audio, so the win sound can be heard only because it ignores that
        // pause.
        Assert.True(gpm.GameWinSound!.IgnorePause);
        Assert.Equal(1, gpm.GameWinSound.PlayCount);
    }

    /// <summary>
    /// "LevelNo" moves to the level after the one played, while "LevelOpenCount" rises only if the
    /// newest open level was completed. Level 1 with 4 open stores 2 and leaves 4; level 3 with 3
    /// open stores 4 in both.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 2, 4)]  // an earlier, already passed level advances "LevelNo" only
    [InlineData(3, 3, 4, 4)]
    [InlineData(9, 9, 9, 9)]  // the last level stores nothing but the coins
    public void Completion_progress_table(int level, int openCount, int expectLevelNo, int expectOpen)
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(level, openCount);
        gpm.LevelComplete(0f);
        // Even with a delay of zero, one frame is run before the results are read.
        g.Step();
        Assert.Equal(expectLevelNo, g.Store.GetInt("LevelNo"));
        Assert.Equal(expectOpen, g.Store.GetInt("LevelOpenCount"));
        Assert.Equal(250, g.Store.GetInt("Coins"));
        // The last level has its own popup, 4, in place of the usual 2, and exactly one of the two
        // may show.
        Assert.Equal(level == 9, g.PopupActive(4));
        Assert.Equal(level != 9, g.PopupActive(2));
    }

    /// <summary>
    /// A win on level 4 has already stored 5, so replay must bring back 4. On level 9 nothing was
    /// advanced, and simply subtracting one after a win would wrongly give 8.
    /// </summary>
    [Theory]
    [InlineData(4, true, 4)]   // replay after a win plays the same level again
    [InlineData(9, true, 9)]   // the last level was not advanced, so replay keeps it
    [InlineData(4, false, 4)]  // replay from the pause popup leaves the level alone
    public void Replay_stores_the_level_that_was_played(int level, bool win, int expected)
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(level, openCount: level);
        if (win) { gpm.LevelComplete(0f); g.Step(); }
        else gpm.BtnPause();
        gpm.ReplayBtn();
        Assert.Equal(expected, g.Store.GetInt("LevelNo"));
        Assert.False(GameManager.Instance.win);
        Assert.Equal(1, g.Engine.Time.TimeScale);
        // The reload takes 4 s. At 3.9 s the old controller is still the instance; at 4.1 s a new
        // one has replaced it and has read the stored level.
        g.Advance(3.9f);
        Assert.Same(gpm, GamePlayManager.instance);
        g.Advance(0.2f);
        Assert.NotSame(gpm, GamePlayManager.instance);
        Assert.Equal(expected, GameManager.Instance.levelnotoshow);
    }

    /// <summary>
    /// The win on level 2 stores 3, and the next level is then lost. If replay still acted on that
    /// earlier win it would store 2 and send the player back a level.
    /// </summary>
    [Fact]
    public void Replay_after_losing_does_not_undo_an_earlier_win_in_the_same_run()
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(2, openCount: 2);
        gpm.LevelComplete(0f);
        g.Step();
        gpm.NextLevelBtn();
        g.Advance(4.1f);
        // The scene load has created a new controller; the one held so far belongs to the unloaded
        // scene.
        gpm = GamePlayManager.instance!;
        Assert.Equal(3, GameManager.Instance.levelnotoshow);
        gpm.LevelFailcall(0);
        g.Advance(2.1f);
        gpm.ReplayBtn();
        Assert.Equal(3, g.Store.GetInt("LevelNo"));
    }

    [Fact]
    public void Health_watch_fails_the_level_once()
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(5);
        // A new component on the controller's own object gives the health watch a value that is
        // controlled here.
        gpm.PlayerHealth = gpm.Object.AddComponent<PlayerHealth>();
        gpm.PlayerHealth.hitPoints = 0;
        // Thirty frames at zero health: a watch that failed the level again in each frame would
        // push the kill sound's count above one.
        g.Step(30);
        Assert.True(gpm.levelFail);
        Assert.Equal(1, gpm.KillSound!.PlayCount);
        Assert.Equal(GameplayTexts.Fail(4), gpm.LevelFailTextOBJ!.Value);
        g.Advance(2f);
        Assert.True(g.PopupActive(3));
        Assert.Equal(0, g.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The fail sequence runs on real time, because a level may be lost while game time stands
    /// still. The sound starts between 1.2 s and 1.4 s, and the popup comes between 1.4 s and 2.05
    /// s.
    /// </summary>
    [Fact]
    public void Fail_popup_comes_two_seconds_of_real_time_later_even_with_game_time_frozen()
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(2);
        g.Engine.Time.TimeScale = 0;
        gpm.LevelFailcall(1);
        g.Advance(1.2f);
        Assert.False(gpm.levelfailsound!.IsAudible);
        g.Advance(0.2f);
        Assert.True(gpm.levelfailsound.IsAudible);
        Assert.False(g.PopupActive(3));
        g.Advance(0.65f);
        Assert.True(g.PopupActive(3));
        Assert.True(g.Engine.Audio.Paused);
        Assert.Equal(GameplayTexts.Fail(1), gpm.LevelFailTextOBJ!.Value);
    }

    /// <summary>
    /// Unlike the fail sequence, the completion delay counts game time, so a pause holds it back.
    /// The second half checks that a completion call after a failure neither pays nor shows its
    /// popup.
    /// </summary>
    [Fact]
    public void Completion_delay_does_not_run_while_paused_and_a_failed_level_stays_failed()
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(1);
        gpm.LevelComplete(8f);
        gpm.BtnPause();
        g.Advance(20f);
        Assert.False(g.PopupActive(2));
        gpm.BtnResume();
        // The 20 s spent paused counted for nothing, so the whole 8 s still has to pass after
        // resuming.
        g.Advance(8.1f);
        Assert.True(g.PopupActive(2));

        var g2 = new GameFixture();
        var other = g2.StartLevel(3);
        other.LevelFailcall(0);
        other.LevelComplete(0f);
        g2.Advance(3f);
        Assert.True(g2.PopupActive(3));
        Assert.False(g2.PopupActive(2));
        Assert.Equal(0, g2.Store.GetInt("Coins"));
    }

    [Fact]
    public void With_sound_off_pause_and_resume_play_no_click_and_the_audio_pause_stays()
    {
        var g = new GameFixture();
        GameManager.Instance.isSound = false;
        var gpm = g.StartLevel(2);
        gpm.BtnPause();
        Assert.True(g.PopupActive(1));
        Assert.Equal(0, g.Engine.Time.TimeScale);
        gpm.BtnResume();
        Assert.False(g.PopupActive(1));
        Assert.Equal(1, g.Engine.Time.TimeScale);
        // Resuming lifts the audio pause only if sound is on; lifting it regardless would turn
        // sound on for a player who had switched it off.
        Assert.True(g.Engine.Audio.Paused);
        Assert.Equal(0, gpm.click!.PlayCount);

        GameManager.Instance.isSound = true;
        gpm.BtnPause();
        gpm.BtnResume();
        Assert.False(g.Engine.Audio.Paused);
        // One click for the pause and one for the resume; the earlier silent pair added nothing.
        Assert.Equal(2, gpm.click.PlayCount);
    }

    [Fact]
    public void Menu_loads_after_the_loading_screen_and_a_scene_not_in_the_build_keeps_the_game_running()
    {
        var g = new GameFixture(online: true);
        var gpm = g.StartLevel(2);
        gpm.LevelSelect();
        g.Step();
        // The scene name is not registered, so the load only logs an error and the gameplay scene
        // stays active. The menu button below must still work after that.
        Assert.Contains(g.Engine.Log.All(), l => l.IsError && l.Text.Contains("'LevelSelection'"));
        Assert.Equal("Gamplay", g.Engine.Scenes.ActiveScene.Name);

        gpm.BtnMenu();
        // With the fixture online, the loading screen is the LoadingAd object, and the plain
        // Loading object stays hidden.
        Assert.True(gpm.LoadingAd!.ActiveSelf);
        Assert.False(gpm.Loading!.ActiveSelf);
        g.Advance(3.9f);
        Assert.Equal("Gamplay", g.Engine.Scenes.ActiveScene.Name);
        g.Advance(0.2f);
        Assert.Equal("1_MainMenu", g.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Footstep_trails_show_one_at_a_time_and_the_sky_turns_with_game_time()
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(2);
        gpm.ShowFootStep(1);
        gpm.ShowFootStep(3);
        Assert.Equal(new[] { false, false, false, true, false }, gpm.FootSteps.Select(f => f!.ActiveSelf));
        // An index beyond the five trails hides the one that is showing and does not throw.
        gpm.ShowFootStep(99);
        Assert.All(gpm.FootSteps, f => Assert.False(f!.ActiveSelf));
        gpm.HideDootSteps(3);
        g.Advance(1f);
        float rot = g.Engine.Rendering.Sky!.GetFloat("_Rotation");
        // The angle comes from total game time at 0.4 degrees a second, so 10 s gives 4 degrees.
        // The time spent starting the level counts too, which is why GameTime is read here and not
        // the 1 s just advanced.
        Assert.Equal((float)(g.Engine.Time.GameTime * 0.4), rot, 3);
        g.Engine.Time.TimeScale = 0;
        g.Advance(1f);
        Assert.Equal(rot, g.Engine.Rendering.Sky.GetFloat("_Rotation"), 3);
    }

    /// <summary>
    /// Whichever outcome comes first closes the attempt, including during the completion delay,
    /// when the win is decided but its popup is not yet up.
    /// </summary>
    [Theory]
    [InlineData(true)]    // completed, then the health runs out during the completion delay
    [InlineData(false)]   // failed, then a completion call comes in
    public void The_first_outcome_of_an_attempt_stands_and_replay_plays_the_same_level(bool completedFirst)
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(4, openCount: 4);
        if (completedFirst)
        {
            gpm.LevelComplete(1f);
            gpm.PlayerHealth!.hitPoints = 0;   // the health watch fails it in the next frame
            g.Step();
        }
        else { gpm.LevelFailcall(4); gpm.LevelComplete(1f); }
        // Long enough for both the 1 s completion delay and the 2 s fail delay, so a wrongly
        // started second outcome would have shown its popup by now.
        g.Advance(2.5f);
        Assert.Equal(0, gpm.KillSound!.PlayCount);   // no death after the win
        Assert.Equal(completedFirst, g.PopupActive(GamePlayManager.CompletePopup));
        Assert.Equal(!completedFirst, g.PopupActive(GamePlayManager.FailPopup));
        Assert.Equal(completedFirst ? 250 : 0, g.Store.GetInt("Coins"));
        Assert.Equal(completedFirst ? 5 : 4, g.Store.GetInt("LevelNo"));
        gpm.ReplayBtn();
        Assert.Equal(4, g.Store.GetInt("LevelNo"));
        g.Advance(4.2f);
        Assert.Equal(4, GameManager.Instance.levelnotoshow);
        Assert.True(GamePlayManager.instance!.levels[4]!.ActiveSelf);
    }

    /// <summary>
    /// The static instance is not cleared on unload, so late callers can still reach a destroyed
    /// controller. Its operations must then leave time, coins, progress and the scene alone.
    /// </summary>
    [Fact]
    public void After_its_scene_unloads_the_controller_stays_the_instance_and_calls_on_it_do_nothing()
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(4, openCount: 4);
        g.Engine.Scenes.LoadNow("1_MainMenu");
        g.Step();
        Assert.Same(gpm, GamePlayManager.instance);
        Assert.True(gpm.IsDestroyed);
        // Marks the log's present end, so that only entries made by the calls below are searched
        // for errors.
        long mark = g.Engine.Log.NextSeq;
        float scale = g.Engine.Time.TimeScale;
        gpm.LevelComplete(0f);
        gpm.LevelFailcall(0);
        gpm.BtnPause();
        gpm.ReplayBtn();
        gpm.NextLevelBtn();
        gpm.ShowReward();
        gpm.FailAd();
        gpm.ShowFootStep(1);
        gpm.SentJailFromTruckInspection();
        // Longer than the 4 s load and the 2 s fail delay, so a routine started by mistake would
        // have taken effect.
        g.Advance(5f);
        Assert.DoesNotContain(g.Engine.Log.Since(mark), l => l.IsError);
        Assert.Equal(scale, g.Engine.Time.TimeScale);
        Assert.Equal(0, g.Store.GetInt("Coins"));
        Assert.Equal(4, g.Store.GetInt("LevelNo"));
        Assert.Equal("1_MainMenu", g.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// The stored number is clamped to 0 to 9, so 57 plays 9 and -40 plays 0. The clamped number is
    /// also written back to the store.
    /// </summary>
    [Theory]
    // stored during the run, level played: the same rule as at start-up
    [InlineData(57, 9)]
    [InlineData(10, 9)]
    [InlineData(-1, 0)]
    [InlineData(-40, 0)]
    public void A_stored_level_out_of_range_plays_the_nearest_level_and_says_so_once(int stored, int played)
    {
        var g = new GameFixture();
        g.StartLevel(stored);
        Assert.Equal(played, GameManager.Instance.levelnotoshow);
        Assert.Equal(played, g.Store.GetInt("LevelNo"));
        Assert.Single(g.Engine.Log.All(), l => l.IsError && l.Text.Contains($"Stored LevelNo {stored} is out of range"));
        Assert.True(GamePlayManager.instance!.levels[played]!.ActiveSelf);
    }
}

/// <summary>
/// Reads the expected fail texts from the scene's content, so a reworded text does not break a
/// test. The index is the number given to LevelFailcall; a death seen by the health watch uses 4.
/// </summary>
internal static class GameplayTexts
{
    public static string Fail(int i) => Checkpoint.Game.Content.Gameplay.GamplayScene.FailTexts[i];
}
