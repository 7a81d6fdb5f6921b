/*
 * Checks when an AudioSource plays, is audible and has a voice in the output, and which volume,
 * pitch and clip that voice gets. Each test creates a TestWorld, adds sources through Source and
 * moves time with w.Host.Advance. Results are read on two sides: the properties of the source, and
 * the Voices of the SilentAudioOutput, looked up by the source's VoiceId. A voice is there only
 * while its sound is running, so tests look it up before the clip ends or check that the key is
 * missing.
 */
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Audio;

public class AudioSourceTests
{
    private static AudioClip Clip(float seconds, string name = "clip") => Synth.Tone(440f, seconds, name: name);

    /// <summary>
    /// Sets only the clip and the loop flag and does not start the source, so a test can still
    /// change other settings before it plays.
    /// </summary>
    private static AudioSource Source(string name, AudioClip clip, bool loop = false)
    {
        var s = new SceneObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// Asks the engine for its output on each call, so after SetOutput it gives the new device and
    /// not the one the test began with.
    /// </summary>
    private static SilentAudioOutput Output(TestWorld w) => (SilentAudioOutput)w.Engine.Audio.Output;

    [Fact]
    public void Global_pause_silences_every_source_except_those_that_ignore_it()
    {
        var w = new TestWorld();
        var music = Source("Music", Clip(10f), loop: true);
        var menu = Source("MenuClick", Clip(10f));
        menu.IgnorePause = true;
        music.Play();
        menu.Play();
        w.Host.Advance(0.5f);

        w.Engine.Audio.Paused = true;
        // Both positions are read once the pause is set and before time moves, so any difference
        // afterwards arose during the pause.
        float musicAt = music.PlaybackTime, menuAt = menu.PlaybackTime;
        w.Host.Advance(1f);
        Assert.Equal(musicAt, music.PlaybackTime);
        // Allows 0.1 s less than the full second, since playback moves on in whole frames.
        Assert.True(menu.PlaybackTime > menuAt + 0.9f);
        Assert.False(music.IsAudible);
        // A paused source still counts as playing; only IsAudible tells that it is silenced.
        Assert.True(music.IsPlaying);
        Assert.True(Output(w).Voices[music.VoiceId].Paused);
        Assert.False(Output(w).Voices[menu.VoiceId].Paused);
        Assert.Equal(new[] { menu }, w.Engine.Audio.Audible());

        // A source started during the pause starts silenced too.
        var late = Source("Late", Clip(10f));
        late.Play();
        Assert.False(late.IsAudible);

        w.Engine.Audio.Paused = false;
        w.Host.Advance(0.5f);
        Assert.True(music.PlaybackTime > musicAt + 0.4f);
        Assert.False(Output(w).Voices[music.VoiceId].Paused);
        // Music, menu and the late source: the clips last 10 s, so none has run out by now.
        Assert.Equal(3, w.Engine.Audio.Audible().Count);
    }

    [Fact]
    public void Delayed_play_waits_out_its_delay_and_the_pause_holds_the_wait()
    {
        var w = new TestWorld();
        var siren = Source("Siren", Clip(5f));
        siren.PlayDelayed(0.5f);
        // A waiting source already counts as playing, though it is not audible and has no voice in
        // the output.
        Assert.True(siren.IsPlaying);
        Assert.False(siren.IsAudible);
        Assert.False(Output(w).Voices.ContainsKey(siren.VoiceId));

        w.Host.Advance(0.25f);
        w.Engine.Audio.Paused = true;
        w.Host.Advance(2f);
        Assert.False(Output(w).Voices.ContainsKey(siren.VoiceId));

        w.Engine.Audio.Paused = false;
        // The 2 s under pause do not count, so 0.25 + 0.2 = 0.45 s of the 0.5 s delay have passed;
        // the next 0.1 s completes it.
        w.Host.Advance(0.2f);
        Assert.False(siren.IsAudible);
        w.Host.Advance(0.1f);
        Assert.True(siren.IsAudible);
        Assert.True(Output(w).Voices.ContainsKey(siren.VoiceId));
    }

    [Fact]
    public void Swapping_the_output_restarts_playing_voices_but_not_ones_still_waiting()
    {
        var w = new TestWorld();
        var playing = Source("Engine", Clip(5f), loop: true);
        var waiting = Source("Horn", Clip(5f));
        playing.Play();
        waiting.PlayDelayed(1f);
        var device = new SilentAudioOutput();
        // The running loop must appear on the new device at once, with no frame in between; the
        // waiting one appears there only when its own delay is over.
        w.Engine.Audio.SetOutput(device);
        Assert.True(device.Voices.ContainsKey(playing.VoiceId));
        Assert.False(device.Voices.ContainsKey(waiting.VoiceId));
        w.Host.Advance(1.1f);
        Assert.True(device.Voices.ContainsKey(waiting.VoiceId));
    }

    /// <summary>
    /// Finite values are clamped to the nearer limit, but NaN and infinity give 0, so positive
    /// infinity does not end up at full volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Volume_is_kept_within_zero_and_one_and_reaches_the_output(float set, float expected)
    {
        var w = new TestWorld();
        var s = Source("Radio", Clip(5f));
        s.Play();
        // Set after Play, so the change has to reach a voice that is already sounding.
        s.Volume = set;
        Assert.Equal(expected, s.Volume);
        Assert.Equal(expected, Output(w).Voices[s.VoiceId].Volume);
    }

    /// <summary>A sound heard over and over (a step, a shot) comes a little higher or lower and softer each time, never louder than asked; one set not to vary plays alike.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.07f)]
    public void Each_play_of_a_varied_source_draws_its_own_pitch_and_volume_within_the_asked_spread(float vary)
    {
        var w = new TestWorld();
        var s = Source("Step", Clip(0.05f));
        s.Volume = 0.5f;
        s.Pitch = 1.2f;
        s.Vary = vary;
        var heard = new List<SilentAudioOutput.Voice>();
        for (int i = 0; i < 12; i++)
        {
            s.PlayOneShot(s.Clip!);
            // Taken before time moves on: the clip lasts 0.05 s, so the 0.1 s below ends it and
            // its voice is gone.
            heard.Add(Output(w).Voices[s.VoiceId]);
            w.Host.Advance(0.1f);
        }
        foreach (var v in heard)
        {
            // For 0.07 the pitch may lie between 1.116 and 1.284. The volume may only fall, by up
            // to twice the spread: from 0.5 down to 0.43. The 1e-4 leaves room for float rounding.
            Assert.InRange(v.Pitch, 1.2f * (1f - vary) - 1e-4f, 1.2f * (1f + vary) + 1e-4f);
            Assert.InRange(v.Volume, 0.5f * (1f - 2f * vary) - 1e-4f, 0.5f + 1e-4f);
        }
        int pitches = heard.Select(v => v.Pitch).Distinct().Count(), volumes = heard.Select(v => v.Volume).Distinct().Count();
        // Without variation the plays must be identical; with it, 10 different values out of 12
        // leave room for a chance repeat.
        if (vary == 0f) Assert.True(pitches == 1 && volumes == 1);
        else Assert.True(pitches >= 10 && volumes >= 10, $"{pitches} pitches, {volumes} volumes in 12 plays");
        // The source's own pitch still reads as set, and a later change keeps this play's variation.
        Assert.Equal(1.2f, s.Pitch);
        s.PlayOneShot(s.Clip!);
        // Dividing by the set pitch leaves the factor drawn for this play. A voice at 1.26 gives
        // 1.05, so with Pitch set to 1 it must move to 1.05 and not to a newly drawn value.
        float drawn = Output(w).Voices[s.VoiceId].Pitch / 1.2f;
        s.Pitch = 1f;
        Assert.Equal(drawn, Output(w).Voices[s.VoiceId].Pitch, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Clip_stops_at_its_end_unless_looped(bool loop, bool playingAfter)
    {
        var w = new TestWorld();
        var s = Source("Beep", Clip(0.5f), loop);
        s.Play();
        w.Host.Advance(0.4f);
        Assert.True(s.IsPlaying);
        w.Host.Advance(0.4f);
        Assert.Equal(playingAfter, s.IsPlaying);
        Assert.Equal(playingAfter, Output(w).Voices.ContainsKey(s.VoiceId));
        // 0.8 s into a 0.5 s loop is 0.3 s into its second pass; the range allows for frame steps.
        if (loop) Assert.InRange(s.PlaybackTime, 0.25f, 0.35f);
    }

    [Fact]
    public void One_shot_plays_once_and_leaves_the_source_its_own_looped_clip()
    {
        var w = new TestWorld();
        var loopClip = Clip(1f, "idle");
        var s = Source("Car", loopClip, loop: true);
        // The source is set to loop, yet the one-shot's voice must not loop and the source's own
        // clip must stay in place.
        s.PlayOneShot(Clip(0.2f, "horn"));
        Assert.Equal("horn", Output(w).Voices[s.VoiceId].Clip.Name);
        Assert.False(Output(w).Voices[s.VoiceId].Loop);
        Assert.Same(loopClip, s.Clip);
        w.Host.Advance(0.3f);
        Assert.False(s.IsPlaying);

        // Playing the own clip again while a one-shot still sounds: the loop takes over for good.
        s.PlayOneShot(Clip(0.2f, "horn"));
        w.Host.Advance(0.1f);
        s.Play();
        // Longer than the rest of the horn and a full pass of the 1 s loop, so a source still
        // playing here must be looping its own clip.
        w.Host.Advance(1.5f);
        Assert.True(s.IsPlaying);
        Assert.Equal("idle", Output(w).Voices[s.VoiceId].Clip.Name);
        // A new device has the voice started afresh from what the source remembers, which shows
        // that no trace of the one-shot is left there.
        w.Engine.Audio.SetOutput(new SilentAudioOutput());
        Assert.Equal("idle", Output(w).Voices[s.VoiceId].Clip.Name);
        Assert.True(Output(w).Voices[s.VoiceId].Loop);
    }

    [Fact]
    public void Disabling_the_source_stops_it_and_play_while_disabled_does_nothing()
    {
        var w = new TestWorld();
        var s = Source("Alarm", Clip(5f), loop: true);
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.False(Output(w).Voices.ContainsKey(s.VoiceId));
        // Ignored while disabled, and not kept for later either: the start below comes from
        // PlayOnEnable, which is set before enabling.
        s.Play();
        Assert.False(s.IsPlaying);
        s.PlayOnEnable = true;
        s.Enabled = true;
        Assert.True(s.IsAudible);
    }
}
