/*
 * Checks the player's options from file to effect: writing and reading back, replacing bad values,
 * recovering from a damaged file, and reaching the input, the sounds and the interface. Restarts
 * are played by building a second TestWorld on the same folder. The last test covers the music
 * slider, whose level lives in the key-value store under "Volume" and not in the options file.
 */
using System.Text;
using Checkpoint.Game.Frontend;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;
using Checkpoint.Tests.Engine;
using Checkpoint.Tests.Frontend;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Storage;

public class OptionsTests
{
    [Fact]
    public void Options_are_written_when_changed_and_read_back_by_the_next_launch_rebound_keys_included()
    {
        using var dir = new TempFolder();
        var w = new TestWorld(dir.Path);
        w.Engine.Options.Change(o =>
        {
            o.WindowMode = WindowMode.Borderless;
            o.FrameCap = 120;
            o.MasterVolume = 0.4f;
            o.FieldOfView = 80;
            o.InvertLook = true;
            o.Bindings.SetKey(GameAction.Use, Key.T);
            o.Bindings.SetPad(GameAction.Jail, PadButton.DpadUp);
        });
        w.Step();
        Assert.True(File.Exists(dir.File(PlayerOptions.FileName)));
        // A second frame without a change, so that a write in every frame would show in the count.
        w.Step();
        Assert.Equal(1, w.Engine.Options.WriteCount);   // only the frame that changed them writes

        var again = new TestWorld(dir.Path).Engine.Options.Current;
        Assert.Equal(WindowMode.Borderless, again.WindowMode);
        Assert.Equal(120, again.FrameCap);
        Assert.Equal(0.4f, again.MasterVolume, 3);
        Assert.Equal(80f, again.FieldOfView);
        Assert.True(again.InvertLook);
        Assert.Equal(Key.T, again.Bindings.Of(GameAction.Use).Primary);
        Assert.Equal(PadButton.DpadUp, again.Bindings.Of(GameAction.Jail).Pad);
        Assert.Equal(Key.Up, again.Bindings.Of(GameAction.WalkForward).Keys[1]);   // untouched actions keep both keys
    }

    /// <summary>
    /// Each case spoils one entry, or both halves of one binding. The quoted "7" and "12" matter
    /// because .NET's enum parsing also accepts numbers as text, while here they must not pass for
    /// a window mode or a key.
    /// </summary>
    [Theory]
    [InlineData("{\"frame_cap\": 45}")]              // not one of the caps
    [InlineData("{\"master_volume\": 7}")]
    [InlineData("{\"master_volume\": \"loud\"}")]
    [InlineData("{\"interface_scale\": 0.2}")]
    [InlineData("{\"window_mode\": \"7\"}")]
    [InlineData("{\"bindings\": {\"Use\": {\"key\": \"12\", \"pad\": \"Nope\"}}}")]
    public void A_value_out_of_range_or_of_the_wrong_kind_reads_as_its_default(string json)
    {
        // The JSON itself is well formed, so no problem is reported: a bad value costs only
        // itself, while broken syntax condemns the whole file.
        var (o, problem) = PlayerOptions.Parse(Encoding.UTF8.GetBytes(json));
        Assert.Null(problem);
        // Expected values come from a new PlayerOptions, so changed defaults need no edit here;
        // only the key and pad button of Use are written out.
        var d = new PlayerOptions();
        Assert.Equal(d.FrameCap, o!.FrameCap);
        Assert.Equal(d.MasterVolume, o.MasterVolume);
        Assert.Equal(d.InterfaceScale, o.InterfaceScale);
        Assert.Equal(d.WindowMode, o.WindowMode);
        Assert.Equal(Key.E, o.Bindings.Of(GameAction.Use).Primary);
        Assert.Equal(PadButton.A, o.Bindings.Of(GameAction.Use).Pad);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_with_one_line_and_the_backup_is_used()
    {
        using var dir = new TempFolder();
        var w = new TestWorld(dir.Path);
        // Two changes in two separate frames make two writes: 2 goes to the file first and moves
        // to the backup when 2.5 is written.
        w.Engine.Options.Change(o => o.MouseSensitivity = 2f);
        w.Step();
        w.Engine.Options.Change(o => o.MouseSensitivity = 2.5f);
        w.Step();   // the first copy is the backup now
        // The text breaks off after the comma. Its 2.5 is still legible, so getting 2 below proves
        // that the backup was read.
        File.WriteAllText(dir.File(PlayerOptions.FileName), "{\"mouse_sensitivity\": 2.5,");

        var again = new TestWorld(dir.Path).Engine;
        Assert.Equal(2f, again.Options.Current.MouseSensitivity);
        Assert.True(File.Exists(dir.File(PlayerOptions.FileName + ".bad")));
        var lines = again.Log.All().Select(l => l.Text).Where(t => t.Contains(PlayerOptions.FileName)).ToList();
        Assert.Single(lines);
        Assert.Contains("damaged", lines[0]);
        Assert.Contains("using the backup copy", lines[0]);
    }

    [Fact]
    public void A_change_applies_at_once_to_the_input_and_to_sounds_already_playing()
    {
        var w = new TestWorld();
        var o = new SceneObject("Speaker");
        var effect = o.AddComponent<AudioSource>();
        effect.Clip = new AudioClip("s", new float[44100]);
        effect.Volume = 0.8f;
        var musicObject = new SceneObject("Music");
        var music = musicObject.AddComponent<AudioSource>();
        music.Clip = new AudioClip("m", new float[44100]);
        music.Volume = 0.5f;
        music.IsMusic = true;
        effect.Play();
        music.Play();
        // The test world plays into a silent output that keeps each voice by its id, so the volume
        // really sent can be read.
        var output = (SilentAudioOutput)w.Engine.Audio.Output;

        // No frame is stepped between this change and the checks, so Change itself must pass the
        // new values on to voices already playing.
        w.Engine.Options.Change(p => { p.MasterVolume = 0.5f; p.EffectsVolume = 0.5f; p.MouseSensitivity = 2; p.LargerText = true; });
        // Own volume times master times effects: 0.8 * 0.5 * 0.5 = 0.2. The music below takes only
        // the master: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.8f * 0.5f * 0.5f, output.Voices[effect.VoiceId].Volume, 3);
        Assert.Equal(0.5f * 0.5f, output.Voices[music.VoiceId].Volume, 3);   // the effects volume leaves the music alone
        Assert.Equal(2f, w.Engine.Input.MouseSensitivity);
        Assert.Equal(1.2f, w.Engine.Ui.InterfaceScale, 3);
    }

    [Fact]
    public void The_music_slider_writes_Volume_and_a_fresh_store_plays_music_at_the_usual_level()
    {
        var g = new GameFixture();
        g.StartMenu();
        var s = g.Settings();
        // An absent float reads 0, so the usual level has been stored by now and is not merely
        // assumed by the player.
        Assert.Equal(SettingManager.MusicVolume, g.Store.GetFloat("Volume"));
        Assert.Equal(SettingManager.MusicVolume, g.Music().Volume);

        s.MusicSlider(0.8f);
        Assert.Equal(0.8f, g.Store.GetFloat("Volume"));
        Assert.Equal(0.8f, g.Music().Volume);
        s.HandleMusic();                        // off: silent, the level is kept
        Assert.Equal(0f, g.Music().Volume);
        // Moved while the music is off: the new level is kept for later but must not make the
        // music sound.
        s.MusicSlider(0.3f);
        Assert.Equal(0f, g.Music().Volume);
        s.HandleMusic();                        // on again, at the slider's level
        Assert.Equal(0.3f, g.Music().Volume);
    }
}
