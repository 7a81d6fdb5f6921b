using Checkpoint.Game.Frontend;
using Checkpoint.Game.State;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Frontend;

public class SettingsTests
{
    private static bool ShowsOn(Image on, Image off) => on.Color == SettingManager.Lit && off.Color == SettingManager.Dimmed;
    private static bool ShowsOff(Image on, Image off) => off.Color == SettingManager.Lit && on.Color == SettingManager.Dimmed;

    [Fact]
    public void First_start_stores_every_switch_as_on_and_shows_it()
    {
        var g = new GameFixture();
        g.StartMenu();
        var s = g.Settings();
        Assert.Equal(2, g.Store.GetInt("Vibration"));
        Assert.Equal(2, g.Store.GetInt("Sound"));
        Assert.Equal(2, g.Store.GetInt("Music"));
        Assert.False(s.isVibrate || s.isSound || s.isMusic);
        var gm = GameManager.Instance;
        Assert.True(gm.isVibrate && gm.isSound && gm.isMusic);
        Assert.True(ShowsOn(s.btnVibrationOn!, s.btnVibrationOff!));
        Assert.True(ShowsOn(s.btnSoundOn!, s.btnSoundOff!));
        Assert.True(ShowsOn(s.btnMusicOn!, s.btnMusicOff!));
        Assert.False(g.Engine.Audio.Paused);
        Assert.Equal(0.5f, g.Music().Volume);
        Assert.True(g.Music().IsPlaying);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]   // anything but 2 reads as off, and is left as it is
    public void A_stored_off_value_switches_the_feature_off_without_being_rewritten(int stored)
    {
        var g = new GameFixture();
        g.Store.SetInt("Vibration", stored);
        g.Store.SetInt("Sound", stored);
        g.Store.SetInt("Music", stored);
        g.StartMenu();
        var s = g.Settings();
        Assert.Equal(stored, g.Store.GetInt("Vibration"));
        Assert.Equal(stored, g.Store.GetInt("Sound"));
        Assert.Equal(stored, g.Store.GetInt("Music"));
        var gm = GameManager.Instance;
        Assert.False(gm.isVibrate || gm.isSound || gm.isMusic);
        Assert.True(s.isVibrate && s.isSound && s.isMusic);
        Assert.True(ShowsOff(s.btnSoundOn!, s.btnSoundOff!));
        // Sound effects are held by the pause; the music ignores it and plays on at volume 0.
        Assert.True(g.Engine.Audio.Paused);
        var music = g.Music();
        Assert.True(music.IgnorePause);
        Assert.True(music.IsAudible);
        Assert.Equal(0f, music.Volume);
        Assert.False(MenuScript.instance!.PoliceSirenLoop!.IsAudible);
    }

    [Fact]
    public void Turning_sound_on_lifts_the_pause_before_the_click_and_turning_it_off_clicks_not()
    {
        var g = new GameFixture();
        g.Store.SetInt("Sound", 1);
        g.StartMenu();
        var s = g.Settings();
        s.HandleSound();
        Assert.Equal(2, g.Store.GetInt("Sound"));
        Assert.True(GameManager.Instance.isSound);
        Assert.False(g.Engine.Audio.Paused);
        Assert.Equal(1, s.click!.PlayCount);
        Assert.True(s.click.IsAudible);

        s.HandleSound();
        Assert.Equal(1, g.Store.GetInt("Sound"));
        Assert.True(g.Engine.Audio.Paused);
        Assert.Equal(1, s.click.PlayCount);
        Assert.True(ShowsOff(s.btnSoundOn!, s.btnSoundOff!));
    }

    [Fact]
    public void Music_and_vibration_switch_back_and_forth_and_store_each_change()
    {
        var g = new GameFixture();
        var vibrator = g.InstallVibrator();
        g.StartMenu();
        var s = g.Settings();
        var music = g.Music();
        s.HandleMusic();
        Assert.Equal((1, false, 0f), (g.Store.GetInt("Music"), GameManager.Instance.isMusic, music.Volume));
        Assert.True(music.IsPlaying);
        s.HandleMusic();
        Assert.Equal((2, true, 0.5f), (g.Store.GetInt("Music"), GameManager.Instance.isMusic, music.Volume));

        s.HandleVibration();
        Assert.Equal((1, false), (g.Store.GetInt("Vibration"), GameManager.Instance.isVibrate));
        Assert.Empty(vibrator.Played);
        s.HandleVibration();
        Assert.Equal((2, true), (g.Store.GetInt("Vibration"), GameManager.Instance.isVibrate));
        Assert.Single(vibrator.Played);
        Assert.True(ShowsOn(s.btnVibrationOn!, s.btnVibrationOff!));
        Assert.Equal(4, s.click!.PlayCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_and_closing_the_popup_holds_the_menu_and_hides_the_store_button(bool sound)
    {
        var g = new GameFixture();
        if (!sound) g.Store.SetInt("Sound", 1);
        var menu = g.StartMenu();
        var s = g.Settings();
        s.SettingBtnClicked();
        Assert.True(MenuScript.isPress);
        Assert.True(s.SettingPopUp!.ActiveSelf);
        Assert.False(s.StoreBtn!.ActiveSelf);
        Assert.False(menu.PoliceSirenLoop!.IsPlaying);
        s.Cross();
        Assert.False(MenuScript.isPress);
        Assert.False(s.SettingPopUp.ActiveSelf);
        Assert.True(s.StoreBtn.ActiveSelf);
        Assert.Equal(sound, menu.PoliceSirenLoop.IsPlaying);
        Assert.Equal(sound ? 2 : 0, s.click!.PlayCount);
    }

    [Fact]
    public void Without_the_music_object_the_switches_still_store_and_set_the_flags()
    {
        var g = new GameFixture();
        g.StartMenu();
        var s = g.Settings();
        g.Engine.FindActive("AudioSource")!.SetActive(false);
        s.HandleMusic();
        s.ApplyStoredValues();
        Assert.Equal(1, g.Store.GetInt("Music"));
        Assert.False(GameManager.Instance.isMusic);
    }
}
