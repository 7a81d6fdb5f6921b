using Checkpoint.Game.Frontend;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Frontend;

public class MusicTests
{
    [Fact]
    public void The_controller_survives_loads_and_a_second_menu_keeps_the_first_one_and_its_track()
    {
        var g = new GameFixture();
        g.StartMenu();
        var first = BgSoundController.instance!;
        g.Advance(1f);
        first.GamplayBGMusic(2);
        var music = first.audioSource!;

        g.Engine.Scenes.LoadNow("Gamplay");
        g.Step();
        Assert.Same(first, BgSoundController.instance);
        Assert.True(music.IsPlaying);
        Assert.Same(first.clips[1], music.Clip);   // the first level asks for its own track
        int plays = music.PlayCount;

        g.Engine.Scenes.LoadNow("1_MainMenu");
        g.Step();
        Assert.Same(first, BgSoundController.instance);
        Assert.Single(g.Engine.FindComponents<BgSoundController>(includeInactive: true));
        Assert.Same(music, g.Music());
        Assert.Same(first.clips[1], music.Clip);
        Assert.Equal(plays, music.PlayCount);
        g.Advance(0.7f);
        Assert.Same(first.clips[0], music.Clip);   // the menu asks for its own track
    }

    [Fact]
    public void Tracks_loop_ignore_the_pause_and_restart_when_asked_again()
    {
        var g = new GameFixture();
        g.StartMenu();
        var c = BgSoundController.instance!;
        Assert.Equal(4, c.clips.Length);
        Assert.Equal(4, c.clips.Distinct().Count());
        c.GamplayBGMusic(3);
        var source = c.audioSource!;
        Assert.True(source.Loop && source.IgnorePause);
        g.Advance(0.5f);
        c.GamplayBGMusic(3);
        Assert.True(source.PlaybackTime < 0.05f);
        g.Engine.Audio.Paused = true;
        Assert.True(source.IsAudible);
    }

    [Fact]
    public void With_music_off_no_track_is_started_or_changed()
    {
        var g = new GameFixture();
        g.Store.SetInt("Music", 1);
        g.StartMenu();
        var c = BgSoundController.instance!;
        var source = c.audioSource!;
        var before = (source.Clip, source.PlayCount);
        g.Advance(1f);   // the menu's banner step asks for the menu track
        c.GamplayBGMusic(1);
        Assert.Equal(before, (source.Clip, source.PlayCount));
    }

    [Fact]
    public void A_fade_lowers_the_volume_over_one_second_of_game_time_without_stopping()
    {
        var g = new GameFixture();
        g.StartMenu();
        var o = new SceneObject("Fading");
        var source = o.AddComponent<AudioSource>();
        source.Clip = Synth.Tone(440, 3f);
        source.Loop = true;
        var fade = o.AddComponent<FadeVolume>();
        g.Step();
        source.Play();
        g.Engine.Time.TimeScale = 0;
        fade.stopvolume();
        g.Advance(2f);
        Assert.Equal(1f, source.Volume);
        g.Engine.Time.TimeScale = 1;
        g.Advance(0.55f);
        Assert.InRange(source.Volume, 0.35f, 0.65f);
        g.Advance(0.6f);
        Assert.Equal(0f, source.Volume);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(0f, true, 0f)]
    [InlineData(0.5f, true, 0.5f)]
    [InlineData(0f, false, 0f)]
    public void A_delayed_sound_plays_once_after_its_delay_while_sound_is_on(float delay, bool sound, float expectAt)
    {
        var g = new GameFixture();
        GameManager.Instance.isSound = sound;
        g.StartMenu();
        GameManager.Instance.isSound = sound;
        var o = new SceneObject("Effect");
        var source = o.AddComponent<AudioSource>();
        source.Clip = Synth.Tone(440, 0.2f);
        o.AddComponent<PlaySoundEffect>().DelayTime = delay;
        g.Step();
        Assert.Equal(sound && expectAt == 0 ? 1 : 0, source.PlayCount);
        GameManager.Instance.isSound = true;   // switching sound on later does not bring it back
        g.Advance(1f);
        Assert.Equal(sound ? 1 : 0, source.PlayCount);
    }
}
