/*
 * Checks what the game sounds like by recording headless runs into an in-memory WAV and measuring
 * loudness, or the strength of one frequency, over stretches of time. A test usually gets a game
 * and its recorder from Recording.Game, notes the recording's current time, triggers an event,
 * advances the game past the stretch of interest and only then measures. Recording time moves only
 * as audio is updated, so measuring before advancing finds nothing to read. Other tests count
 * footsteps, read the engine's pitch or compare clip loudness without a recorder. Several switch
 * effects through the shared GameManager.Instance, so the moment at which they set isSound
 * matters.
 */
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Tests.Frontend;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Audio;

/// <summary>A WAV recorder on a memory stream, read back the way a player's ears would take it: loudness over a stretch of time.</summary>
internal sealed class Recording : IDisposable
{
    /// <summary>
    /// Shared by the writer, which appends to it, and by Samples, which reads it back while the
    /// writer is still open.
    /// </summary>
    private readonly MemoryStream _stream = new();

    public void Dispose() => _stream.Dispose();
    public WavAudioOutput Output { get; }
    /// <summary>
    /// The stream's initialiser runs before this body, so the output gets a stream that already
    /// exists.
    /// </summary>
    public Recording() => Output = new WavAudioOutput(_stream);

    /// <summary>Seconds written so far: "now" on the recording.</summary>
    public double Now => Output.SampleCount / (double)WavAudioOutput.SampleRate;

    /// <summary>
    /// Copies and parses the whole stream on each call, so it shows the state at this moment and
    /// costs more as the recording grows. The header must already be valid, because nothing is
    /// closed first.
    /// </summary>
    public float[] Samples()
    {
        var (rate, samples) = WavFile.Read(_stream.ToArray());
        Assert.Equal(WavAudioOutput.SampleRate, rate);
        return samples;
    }

    /// <summary>Root-mean-square level from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    public float Rms(double from, double to)
    {
        // The end is clamped to what has been recorded, so a stretch reaching slightly too far is
        // measured over the part that exists. One that starts at or after the end fails the
        // assertion, which also keeps the division below from having a zero count.
        var s = Samples();
        int a = (int)(from * WavAudioOutput.SampleRate), b = Math.Min(s.Length, (int)(to * WavAudioOutput.SampleRate));
        Assert.True(b > a, $"the recording ends at {s.Length / (double)WavAudioOutput.SampleRate:0.00} s, before {to:0.00} s");
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * (double)s[i];
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>
    /// Levels for Rms, relative to full scale 1: about -40 dB and -66 dB. The wide gap between them
    /// means that a faint remainder passes neither as heard nor as silent.
    /// </summary>
    public const float Heard = 0.01f, Silent = 0.0005f;

    /// <summary>A headless game recorded from its first frame, with sound effects and music on or off.</summary>
    public static (GameFixture Game, Recording Wav) Game(bool sound, bool music)
    {
        var wav = new Recording();
        var g = new GameFixture(recorder: wav.Output);
        // In the store 2 means on and 1 means off. The values are written before the caller starts
        // a menu or level, so the run begins with them.
        g.Store.SetInt("Sound", sound ? 2 : 1);
        g.Store.SetInt("Music", music ? 2 : 1);
        return (g, wav);
    }
}

/// <summary>
/// Drives the output directly with numbered voices and synthetic tones, so the expected samples can
/// be worked out without a game.
/// </summary>
public class WavOutputTests
{
    private static AudioClip Tone(float seconds, float volume = 0.8f) => Synth.Tone(440f, seconds, Wave.Sine, volume);

    [Fact]
    public void The_file_holds_as_much_time_as_was_played_and_a_header_that_reads_back_at_any_moment()
    {
        var r = new Recording();
        r.Output.Start(1, Tone(0.3f), loop: false, volume: 1f, offsetSeconds: 0);
        // Thirty updates of 1/60 s make half a second. The sample count is compared exactly, so
        // rounding in single updates must not add up.
        for (int i = 0; i < 30; i++) r.Output.Update(1f / 60f);
        Assert.Equal(WavAudioOutput.SampleRate / 2, r.Samples().Length);   // read back without closing
        Assert.True(r.Rms(0.05, 0.25) > 0.2f);
        Assert.True(r.Rms(0.31, 0.5) < Recording.Silent);                   // a clip that does not loop ends
        // A finished voice must also be dropped, not just fall silent.
        Assert.Equal(0, r.Output.VoiceCount);
    }

    [Fact]
    public void A_looped_voice_goes_on_a_paused_one_is_silent_and_resumes_where_it_stopped()
    {
        var r = new Recording();
        var clip = Synth.Concat(Tone(0.2f), Synth.Silence(0.2f));
        r.Output.Start(1, clip, loop: true, volume: 1f, offsetSeconds: 0);
        r.Output.Update(1f);
        // 0.4 s period: sound at 0-0.2, 0.4-0.6, 0.8-1.0.
        Assert.True(r.Rms(0.82, 0.98) > 0.2f);
        Assert.True(r.Rms(0.62, 0.78) < Recording.Silent);
        // After 1 s the 0.4 s loop has run two and a half times and stands at 0.2 s. Had it kept
        // running through the 0.5 s pause it would resume at 0.3 s, and the tone would return at
        // 1.6 s, inside the stretch checked for silence below.
        r.Output.SetPaused(1, true);
        r.Output.Update(0.5f);
        Assert.True(r.Rms(1.0, 1.5) < Recording.Silent);
        r.Output.SetPaused(1, false);
        r.Output.Update(0.4f);
        // It stood at the start of its silent half: silence first, then the tone.
        Assert.True(r.Rms(1.52, 1.68) < Recording.Silent);
        Assert.True(r.Rms(1.72, 1.88) > 0.2f);
    }

    [Fact]
    public void Loud_voices_together_stay_under_full_scale_and_the_volume_scales_a_voice()
    {
        var r = new Recording();
        // Four square waves at full volume could add up to 4, so the output has to limit them. The
        // lower bound of 0.5 below makes sure that limiting does not crush the sound.
        for (int v = 1; v <= 4; v++) r.Output.Start(v, Synth.Tone(220f * v, 1f, Wave.Square, 1f), loop: false, volume: 1f, offsetSeconds: 0);
        r.Output.Update(1f);
        Assert.InRange(r.Samples().Max(MathF.Abs), 0.5f, WavAudioOutput.Ceiling + 1e-4f);
        Assert.True(r.Output.LimitedSamples > 0);

        var quiet = new Recording();
        quiet.Output.Start(1, Tone(1f), loop: false, volume: 0.25f, offsetSeconds: 0);
        quiet.Output.Update(0.5f);
        quiet.Output.SetVolume(1, 1f);
        quiet.Output.Update(0.5f);
        // Going from volume 0.25 to 1 multiplies the level by 4. Both stretches keep 0.1 s away
        // from the change at 0.5 s, and a single voice at this level must not wake the limiter.
        Assert.Equal(4f, quiet.Rms(0.6, 0.9) / quiet.Rms(0.1, 0.4), 1);
        Assert.Equal(0, quiet.Output.LimitedSamples);
    }

    /// <summary>
    /// The second case starts with a valid RIFF tag but names another form, AVI, so a reader that
    /// checks just the first four bytes would fail here.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' })]
    public void What_is_not_a_wav_file_is_refused(byte[] file) => Assert.Throws<InvalidDataException>(() => WavFile.Read(file));

    [Fact]
    public void A_recorder_set_late_hears_the_voices_already_playing_and_the_device_is_not_restarted()
    {
        var device = new SilentAudioOutput();
        var host = new HeadlessHost(new EngineOptions { AudioOutput = device });
        var o = new SceneObject("Hum");
        var source = o.AddComponent<AudioSource>();
        source.Clip = Tone(1f);
        source.Loop = true;
        host.Step();
        source.Play();
        host.Advance(0.5f);
        // Taken before the recorder is attached, so equality at the end shows that attaching it
        // started no voice on the device a second time.
        int starts = device.StartCount;
        var r = new Recording();
        host.Engine.Audio.Record(r.Output);
        host.Advance(0.5f);
        // The recording's time zero is the moment it was attached. Hearing the tone here means the
        // recorder was given a voice whose Play call came half a second earlier.
        Assert.True(r.Rms(0.05, 0.45) > 0.1f);
        Assert.Equal(starts, device.StartCount);
    }
}

/// <summary>What the game sounds like, from the recording of a headless run.</summary>
public class GameSoundTests
{
    [Fact]
    public void The_menu_siren_loops_for_as_long_as_the_menu_is_open()
    {
        var (g, wav) = Recording.Game(sound: true, music: false);
        g.StartMenu();
        g.Advance(10f);
        // One wail is 3.2 s; every half second, long after the first, still has it.
        for (double t = 4; t < 10; t += 0.5) Assert.True(wav.Rms(t, t + 0.5) > Recording.Heard, $"silent at {t} s");
    }

    [Fact]
    public void A_click_is_heard_when_a_button_is_pressed_and_none_when_sound_is_switched_off()
    {
        var (g, wav) = Recording.Game(sound: true, music: false);
        g.StartMenu();
        g.Advance(1f);
        var settings = g.Settings();
        double pressed = wav.Now;
        settings.SettingBtnClicked();           // clicks and stops the siren
        g.Advance(1f);
        // The click must fall within the first 50 ms. The next check starts 0.2 s after the press,
        // when both the click and the siren that it stopped have to be gone.
        Assert.True(wav.Rms(pressed, pressed + 0.05) > Recording.Heard);
        Assert.True(wav.Rms(pressed + 0.2, pressed + 1) < Recording.Silent);

        settings.HandleSound();                 // off: no click
        g.Advance(0.5f);
        settings.HandleVibration();             // a click only if sound were on
        g.Advance(0.5f);
        // Covers the second in which sound was switched off and the vibration setting was changed,
        // so a click from either one fails here.
        Assert.True(wav.Rms(pressed + 1, wav.Now) < Recording.Silent);

        pressed = wav.Now;
        settings.HandleSound();                 // on again: the click after the pause is lifted
        g.Advance(0.5f);
        Assert.True(wav.Rms(pressed, pressed + 0.05) > Recording.Heard);
    }

    [Fact]
    public void Music_plays_with_effects_off_and_stops_when_the_music_switch_goes_off()
    {
        var (g, wav) = Recording.Game(sound: false, music: true);
        g.StartMenu();
        g.Advance(2f);
        Assert.True(wav.Rms(1f, 2f) > Recording.Heard);   // the menu track, through the effects' pause
        double off = wav.Now;
        g.Settings().HandleMusic();
        g.Advance(1f);
        // Skips the first 50 ms after the switch, so the music need not stop on the very sample.
        Assert.True(wav.Rms(off + 0.05, off + 1) < Recording.Silent);
    }

    [Fact]
    public void The_pause_silences_effects_but_not_the_music_and_resuming_brings_them_back()
    {
        // Music is off here, so the siren started by hand is the effect being measured. The second
        // game below has both on: since effects fall silent in a pause, what is still heard there
        // is the music.
        var (g, wav) = Recording.Game(sound: true, music: false);
        var gpm = g.StartLevel(3);
        g.Advance(1f);
        gpm.SirenSound!.Play();
        g.Advance(1f);
        double paused = wav.Now;
        Assert.True(wav.Rms(paused - 0.8, paused) > Recording.Heard);
        gpm.BtnPause();
        g.Advance(1f);
        Assert.True(wav.Rms(paused + 0.3, paused + 1) < Recording.Silent);
        double resumed = wav.Now;
        gpm.BtnResume();
        g.Advance(1f);
        Assert.True(wav.Rms(resumed + 0.3, resumed + 1) > Recording.Heard);

        var (m, music) = Recording.Game(sound: true, music: true);
        m.StartMenu();                          // the music controller comes with the menu
        var level = m.StartLevel(3);
        m.Advance(2f);
        paused = music.Now;
        level.BtnPause();
        m.Advance(1f);
        Assert.True(music.Rms(paused + 0.3, paused + 1) > Recording.Heard);
    }
}

/// <summary>The sounds around the rules: footsteps, the engine, and a mix that stays under full scale.</summary>
public class WorldSoundTests
{
    [Fact]
    public void Footsteps_follow_the_walking_and_come_faster_when_running_and_none_stand_still()
    {
        var g = new GameFixture();
        GameManager.Instance.isSound = true;
        var gpm = g.StartLevel(3);
        gpm.RunnerWarningOKBtn();
        g.Advance(0.5f);
        var steps = g.Engine.FindComponent<Footsteps>()!;
        g.Advance(2f);
        // Two seconds without any key pressed: standing must not count a step.
        Assert.Equal(0, steps.Taken);

        // Walk, then run (backing away from the barrier across the open apron), measuring the ground covered.
        float Walk(float seconds, bool run)
        {
            g.Engine.Input.SetKey(Key.S, true);
            g.Engine.Input.SetKey(Key.LeftShift, run);
            float covered = 0;
            var last = steps.Transform.Position;
            for (int i = 0; i < seconds * 60; i++)
            {
                g.Step();
                var at = steps.Transform.Position;
                // Adds up the ground covered frame by frame in X and Z, so a curved path counts in
                // full and vertical movement is left out.
                covered += new System.Numerics.Vector2(at.X - last.X, at.Z - last.Z).Length();
                last = at;
            }
            // Releasing both keys lets the next measurement, and the standstill check at the end,
            // begin without leftover input.
            g.Engine.Input.SetKey(Key.S, false);
            g.Engine.Input.SetKey(Key.LeftShift, false);
            return covered;
        }
        int before = steps.Taken;
        float walked = Walk(1.2f, run: false);
        int walkSteps = steps.Taken - before;
        before = steps.Taken;
        float ran = Walk(0.7f, run: true);
        int runSteps = steps.Taken - before;
        Assert.True(walked > 2f && ran > 2f, $"walked {walked} m, ran {ran} m");
        // One step either way is allowed because a stride may be partly done when the measurement
        // starts or ends. With a stride of 0.8 m, for example, 3 m gives 3.75, cut to 3, so 2 to 4
        // steps pass.
        Assert.InRange(walkSteps, (int)(walked / steps.Stride) - 1, (int)(walked / steps.Stride) + 1);
        Assert.InRange(runSteps, (int)(ran / steps.Stride) - 1, (int)(ran / steps.Stride) + 1);
        // Steps per second follow the speed: running steps come faster.
        Assert.True(runSteps / 0.7f > walkSteps / 1.2f * 1.3f, $"{walkSteps} steps in 1.2 s walking, {runSteps} in 0.7 s running");
        int taken = steps.Taken;
        g.Advance(1f);
        Assert.Equal(taken, steps.Taken);
    }

    /// <summary>Steps until <paramref name="done"/>, counting the ground the figure covers while it walks or runs, and the volume of each step.</summary>
    private static (float Metres, float Seconds, List<float> Volumes) Follow(Checkpoint.Tests.Inspection.CheckpointFixture c, Footsteps steps, Func<bool> done, float within)
    {
        float metres = 0, seconds = 0;
        var volumes = new List<float>();
        var last = steps.Transform.Position;
        int taken = steps.Taken;
        // Runs at 60 frames a second and gives up after the given number of seconds; the assertion
        // after the loop then tells a timeout from a finished walk.
        for (int i = 0; i < within * 60 && !done(); i++)
        {
            c.Game.Step();
            var at = steps.Transform.Position;
            var state = steps.Gait!.CurrentState;
            // Ground and time count only in the walking or running state. The last position is
            // still updated in other states, so movement made while getting out of the car is not
            // added to the first walking frame.
            if (state is "walk" or "run") { metres += new System.Numerics.Vector2(at.X - last.X, at.Z - last.Z).Length(); seconds += 1f / 60f; }
            last = at;
            // The volume is read in the frame in which the count rises, before a later step can
            // change it.
            if (steps.Taken > taken) { taken = steps.Taken; volumes.Add(steps.Source!.Volume); }
        }
        Assert.True(done(), "the walk did not end");
        return (metres, seconds, volumes);
    }

    [Fact]
    public void Other_people_step_as_they_walk_and_run_not_while_they_get_out_of_the_car_and_sound_fainter_farther_off()
    {
        GameManager.Instance.isSound = true;
        var c = new Checkpoint.Tests.Inspection.CheckpointFixture(3);
        GameManager.Instance.isSound = true;
        var car = c.LetInAndArrive();
        car.CarDoorInteract!.Use();
        var s = c.Scanner;
        s.Show_PreScan_Driver();
        var walker = s.PreScan_Drivers[0]!.GetComponent<Footsteps>()!;
        // The walk is over when the driver's scanning figure becomes active. Rates are compared
        // later, so the seconds spent walking are kept along with the distance.
        var (walked, walkSeconds, _) = Follow(c, walker, () => s.Drivers[0]!.ActiveSelf, 20);
        Assert.True(walked > 3f, $"walked {walked} m");
        int walkSteps = walker.Taken;
        Assert.InRange(walkSteps, (int)(walked / walker.Stride) - 1, (int)(walked / walker.Stride) + 1);

        var (r, runner) = Checkpoint.Tests.Inspection.CheckpointFixture.RunnerLoose();
        GameManager.Instance.isSound = true;
        r.Gpm.RunnerWarningOKBtn();
        var runSteps = runner.GetComponent<Footsteps>()!;
        // Ends once the runner is beyond Z = -40 or has been deactivated, whichever comes first.
        var (ran, runSeconds, volumes) = Follow(r, runSteps, () => runSteps.Transform.Position.Z < -40f || !runner.ActiveSelf, 20);
        Assert.True(ran > 10f, $"ran {ran} m");
        // Running is measured against RunStride, not the walking Stride, with one more missing
        // step allowed than for the walker.
        Assert.InRange(runSteps.Taken, (int)(ran / runSteps.RunStride) - 2, (int)(ran / runSteps.RunStride) + 1);
        // Running steps come faster than walking ones, and fade as he runs off from the officer.
        Assert.True(runSteps.Taken / runSeconds > 1.4f * walkSteps / walkSeconds, $"{runSteps.Taken} in {runSeconds} s running, {walkSteps} in {walkSeconds} s walking");
        // Compares the last step with the loudest one, so it holds wherever along the run he was
        // nearest.
        Assert.True(volumes[^1] < 0.5f * volumes.Max(), $"steps at {string.Join(", ", volumes)}");
    }

    [Fact]
    public void Vehicles_pass_on_the_far_road_now_and_then_heard_over_the_ambience_and_never_while_paused_or_with_sound_off()
    {
        var (g, wav) = Recording.Game(sound: true, music: false);
        var gpm = g.StartLevel(3);
        var traffic = g.Engine.FindComponent<PassingTraffic>()!;
        // Kept in recording seconds, so that the level during a pass can be compared with the
        // ambience shortly before it. Passes too near either end of the recording are left out, as
        // one of their two stretches would be incomplete.
        var times = new List<double>();
        int passed = traffic.Passed;
        for (int i = 0; i < 90 * 60; i++)
        {
            g.Step();
            if (traffic.Passed > passed) { passed = traffic.Passed; times.Add(wav.Now); }
        }
        // The number of passes in 90 s follows from the gap limits. With gaps of 10 to 20 s, for
        // example, 4 to 10 would be accepted.
        Assert.InRange(times.Count, (int)(90 / traffic.MostGap), (int)(90 / traffic.LeastGap) + 1);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], traffic.LeastGap - 0.1, traffic.MostGap + 0.1);
        // Each one is heard: louder than the ambience before it while it goes by.
        foreach (var t in times.Where(t => t > 1.5 && t + 2.6 < wav.Now))
            Assert.True(wav.Rms(t + 1.8, t + 2.6) > 1.3f * wav.Rms(t - 1.2, t - 0.4), $"the vehicle at {t:0.0} s is not heard over the ambience");
        Assert.True(wav.Samples().Max(MathF.Abs) < 1f);

        gpm.BtnPause();
        g.Advance(60f);
        // The variable still holds the last count from the loop, so one vehicle during the pause
        // is enough to fail. It is used again below, where the game runs but sound is off.
        Assert.Equal(passed, traffic.Passed);
        gpm.BtnResume();
        GameManager.Instance.isSound = false;
        g.Advance(60f);
        Assert.Equal(passed, traffic.Passed);
    }

    [Fact]
    public void The_engine_sounds_only_while_driving_and_its_pitch_rises_with_the_speed()
    {
        var g = new GameFixture();
        var (_, script) = g.StartFirstLevelPastItsOpening();
        var engine = script.Car!.Object.GetComponent<EngineSound>()!;
        g.Advance(1f);
        Assert.False(engine.Engine_!.IsPlaying);
        Assert.True(script.CarDoor!.GetComponent<ActivateInteractable>()!.Use());
        g.Advance(1f);
        Assert.True(engine.Engine_.IsPlaying);
        // Read while the engine runs with no key pressed, as the base for the comparison after
        // accelerating.
        float idle = engine.Engine_.Pitch;
        g.Engine.Input.SetKey(Key.W, true);
        g.Advance(2.5f);
        g.Engine.Input.SetKey(Key.W, false);
        // Checked before the pitch, so that a car which failed to move is reported as such and not
        // as a pitch fault.
        Assert.True(script.Car.Speed > 5f);
        Assert.True(engine.Engine_.Pitch > idle + 0.3f, $"pitch {engine.Engine_.Pitch} at {script.Car.Speed} m/s, idle {idle}");
    }

    /// <summary>How much of the sound between two moments of the recording is a ring near <paramref name="hz"/> (0 to about 1).</summary>
    private static float RingAt(Recording wav, double from, double to, float hz)
    {
        var s = wav.Samples();
        int a = (int)(from * WavAudioOutput.SampleRate), b = Math.Min(s.Length, (int)(to * WavAudioOutput.SampleRate));
        // Sets up the Goertzel algorithm, which measures one frequency without a full transform. w
        // is the angle the wanted wave advances per sample, and s1 and s2 hold the filter's last
        // two values.
        double w = 2 * Math.PI * hz / WavAudioOutput.SampleRate, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0, energy = 0;
        for (int i = a; i < b; i++)
        {
            double s0 = s[i] + coeff * s1 - s2;
            s2 = s1; s1 = s0;
            energy += s[i] * (double)s[i];
        }
        double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        // Dividing by the energy makes the result independent of loudness. A pure sine of
        // amplitude A over N samples has power (A * N / 2)^2 and energy N * A^2 / 2, which gives
        // 1. Silence or an empty stretch has no energy and returns 0 instead of dividing by zero.
        return energy > 0 ? (float)(2 * power / ((b - a) * energy)) : 0f;
    }

    [Fact]
    public void A_bullet_striking_metal_rings_one_striking_a_wall_cracks_a_person_adds_nothing_and_far_or_switched_off_is_silent()
    {
        var (g, wav) = Recording.Game(sound: true, music: false);
        g.StartLevel(3);
        g.Advance(1f);
        // Loops over a copy, so that stopping a source cannot disturb the enumeration.
        foreach (var s in g.Engine.Audio.Sources.ToArray()) s.Stop();   // the level's own ambience, so the impacts stand alone
        var eye = g.Engine.Rendering.ActiveCamera!.Transform.Position;
        var fx = GunEffects.Build(new SceneObject("Guns"));
        WorldSounds.Impacts(fx.Object, fx);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = eye + new System.Numerics.Vector3(0, 0, -4);
        wall.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(3, 3, 0.3f);
        // The wall's centre is 4 m ahead and it is 0.3 m thick, so the ray meets its face at 3.85
        // m. The hit is captured by Strike below, and assigning it again later changes what is
        // struck.
        Assert.True(g.Engine.Physics.Raycast(eye, -System.Numerics.Vector3.UnitZ, 10, out var hit));

        double Strike(ImpactKind kind)
        {
            // Stops what still sounds and lets 0.3 s pass, so that one strike does not run into
            // the next. The 0.6 s after the impact covers the longest stretch measured, 0.4 s, and
            // the returned time marks where it begins.
            foreach (var s in g.Engine.Audio.Sources.ToArray()) s.Stop();
            g.Advance(0.3f);
            double at = wav.Now;
            fx.Impact(hit, -System.Numerics.Vector3.UnitZ, kind);
            g.Advance(0.6f);
            return at;
        }
        double metal = Strike(ImpactKind.Metal), dust = Strike(ImpactKind.Dust), body = Strike(ImpactKind.Body);
        Assert.True(wav.Rms(metal, metal + 0.3) > Recording.Heard);
        Assert.True(wav.Rms(dust, dust + 0.3) > Recording.Heard);
        Assert.True(wav.Rms(body, body + 0.4) < Recording.Silent);
        // The ricochet rings (a bright partial near 2.4 kHz); the wall's crack does not.
        // Each strike is played a little higher or lower than the last: look over the whole band it may fall in.
        float RingNear(double at, float hz)
        {
            // Keeps the strongest result over the band in 20 Hz steps, so metal and wall are
            // compared by their best match whatever pitch change each strike was given.
            float most = 0f;
            for (float f = hz * (1f - Sounds.Repeated); f <= hz * (1f + Sounds.Repeated); f += 20f) most = MathF.Max(most, RingAt(wav, at, at + 0.2, f));
            return most;
        }
        // The test below asks for both a minimum strength and eight times the wall's value,
        // because a ratio alone could be met by two tiny numbers.
        float ringMetal = RingNear(metal, 2380f), ringDust = RingNear(dust, 2380f);
        Assert.True(ringMetal > 0.02f && ringMetal > 8f * ringDust, $"ring near 2.4 kHz: metal {ringMetal}, wall {ringDust}");

        // Far away it is not heard; with sound effects off, nothing at all.
        var near = hit;
        wall.Transform.Position = eye + new System.Numerics.Vector3(0, 0, -90);
        // Built by hand to match the moved wall: its centre is at 90 m, less half the thickness of
        // 0.15 m.
        hit = new RayHit(hit.Collider, eye + new System.Numerics.Vector3(0, 0, -89.85f), 89.85f);
        double far = Strike(ImpactKind.Dust);
        Assert.True(wav.Rms(far, far + 0.4) < Recording.Silent);
        // Wall and hit go back to the near position, so only the sound switch can account for the
        // silence that follows.
        wall.Transform.Position = eye + new System.Numerics.Vector3(0, 0, -4);
        hit = near;
        GameManager.Instance.isSound = false;
        double off = Strike(ImpactKind.Metal);
        Assert.True(wav.Rms(off, off + 0.4) < Recording.Silent);
        Assert.True(wav.Samples().Max(MathF.Abs) < 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_barrier_arm_coming_down_is_heard_through_its_swing_and_not_with_sound_off(bool sound)
    {
        var (g, wav) = Recording.Game(sound: true, music: false);
        g.StartLevel(3);
        g.Advance(1f);
        var arm = g.Engine.FindComponent<BarrierArm>()!;
        arm.OpenFor(1.5f);
        g.Advance(0.1f);
        foreach (var s in g.Engine.Audio.Sources.ToArray()) s.Stop();   // the ambience, so the arm stands alone
        // Set after the arm has been opened, so the switch is tested on the closing movement
        // alone.
        GameManager.Instance.isSound = sound;
        g.Advance(1.3f);
        Assert.True(arm.IsOpen);
        // 0.1 + 1.3 = 1.4 s have passed since the arm was opened for 1.5 s, so it starts down in
        // 0.1 s. The 1.8 s advanced next reach 1.7 s past that moment, the end of the last stretch
        // measured.
        double down = wav.Now + 0.1;   // it comes down 1.5 s after it went up
        g.Advance(1.8f);
        Assert.False(arm.IsOpen);
        if (!sound) { Assert.True(wav.Rms(down - 0.2, down + 1.5) < Recording.Silent); return; }
        // The motor runs while the arm swings (1.1 s), and the arm clunks into its stop at the end.
        Assert.True(wav.Rms(down - 0.1, down + 0.3) > Recording.Heard);
        Assert.True(wav.Rms(down + 0.5, down + 0.9) > Recording.Heard);
        // The first stretch surrounds the end of the swing at 1.1 s, the second holds the motor
        // alone, so the stop has to stand out above the motor.
        Assert.True(wav.Rms(down + 1.05, down + 1.25) > wav.Rms(down + 0.5, down + 0.9));
        Assert.True(wav.Rms(down + 1.6, down + 1.7) < Recording.Silent);
    }

    /// <summary>A completed level pays 250 coins: they are heard, bright tings, as the jingle ends, through the popup's pause; with sound off, nothing.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_coins_of_a_completed_level_ring_in_after_the_jingle(bool sound)
    {
        var (g, wav) = Recording.Game(sound: sound, music: false);
        var gpm = g.StartLevel(4, openCount: 4);
        g.Advance(0.5f);
        foreach (var s in g.Engine.Audio.Sources.ToArray()) s.Stop();   // the ambience, so the popup's sounds stand alone
        GameManager.Instance.isSound = sound;
        gpm.LevelComplete(0f);
        double popup = wav.Now;
        g.Advance(2.5f);
        // Confirms that the pause is in force, without which hearing the coins would not show that
        // they play through it.
        Assert.True(g.Engine.Audio.Paused);
        if (!sound) { Assert.True(wav.Rms(popup, popup + 2.4) < Recording.Silent); return; }
        Assert.Equal(1, gpm.CoinsSound!.PlayCount);
        double at = popup + GamePlayManager.CoinsAfterJingle;
        // Measures the same frequency in the coins' stretch and in an earlier one where only the
        // jingle sounds. The comparison keeps the jingle's own content near 2.5 kHz from passing
        // for coins.
        float coins = RingAt(wav, at, at + 0.3, 2490f), jingle = RingAt(wav, popup + 0.1, popup + 0.4, 2490f);
        Assert.True(coins > 0.01f && coins > 8f * jingle, $"ring near 2.5 kHz: with the coins {coins}, the jingle alone {jingle}");
    }

    /// <summary>The loudest 50 ms of a source's clip at the volume it plays at.</summary>
    private static float Loudness(AudioSource source)
    {
        var s = source.Clip!.Samples;
        // The 50 ms window moves on by a quarter of its length, so a short burst is not lost by
        // being split between two windows. A clip shorter than one window yields 0.
        int w = Synth.SamplesFor(0.05f);
        double most = 0;
        for (int a = 0; a + w <= s.Length; a += w / 4)
        {
            double sum = 0;
            for (int i = a; i < a + w; i++) sum += s[i] * (double)s[i];
            most = Math.Max(most, sum / w);
        }
        // The windows are compared by mean square, which keeps the same order, so one square root
        // at the end is enough. Distance to the listener plays no part.
        return (float)Math.Sqrt(most) * source.Volume;
    }

    /// <summary>
    /// At the booth the officer's own pistol is the loudest thing he hears short of a blast: the
    /// desk's stamp, the car doors, the scanner's buzz and the interface's sounds come under it.
    /// (The stamp and the door closing once came out louder than the shot.)
    /// </summary>
    [Fact]
    public void The_pistol_is_louder_than_the_desk_the_doors_and_the_interface()
    {
        var g = new GameFixture();
        g.StartLevel(3);
        var sources = g.Engine.FindComponents<AudioSource>(includeInactive: true);
        // Takes the first source with this name that has a clip. First throws when there is none,
        // so a renamed source fails the test instead of being skipped.
        AudioSource Named(string name) => sources.First(s => s.Name == name && s.Clip != null);
        float pistol = Loudness(g.Engine.FindComponent<ShootingPlayer>(includeInactive: true)!.FireSound!);
        var under = new[] { "StampSound", "CarDoorOpenSound", "CarDoorClosedSound", "FalseDocSound", "interactionSound", "interactionSound_2", "OkSound", "click", "BodyScannerBtnSounds", "BarrierOpenSound" };
        // Collects every offender before asserting, so one run reports them together. The limit is
        // 90% of the pistol's level: with the pistol at 0.300, a sound at 0.270 already fails.
        var louder = under.Select(n => (Name: n, Level: Loudness(Named(n)))).Where(x => x.Level >= 0.9f * pistol).ToList();
        Assert.True(louder.Count == 0, $"pistol {pistol:0.000}; as loud or louder: {string.Join(", ", louder.Select(x => $"{x.Name} {x.Level:0.000}"))}");
        Assert.True(Loudness(Named("ExplosionSound")) > pistol);
    }

    [Fact]
    public void A_loud_moment_with_music_siren_ambience_a_shot_and_the_barrier_stays_under_full_scale_and_the_limiter_barely_works()
    {
        var (g, wav) = Recording.Game(sound: true, music: true);
        // The menu is opened first because the music controller comes with it; going straight to
        // the level would leave the music out of the mix.
        g.StartMenu();
        var gpm = g.StartLevel(7);
        gpm.RunnerWarningOKBtn();
        gpm.SirenSound!.Play();
        g.Advance(2f);
        // The shot and the barrier start together on top of a siren that has been running for two
        // seconds, so the peaks meet in one mix.
        GamePlayManager.PlaySound(gpm.KillSound);
        gpm.BarrierOpenSound!.Play();
        g.Advance(4f);
        var samples = wav.Samples();
        Assert.True(samples.Max(MathF.Abs) < 1f);
        Assert.True(wav.Rms(0, wav.Now) > Recording.Heard);
        // Staying below full scale could also be had by constant limiting, so the limiter may
        // touch fewer than a tenth of the samples.
        Assert.True(wav.Output.LimitedSamples < wav.Output.SampleCount / 10, $"turned down by over 1 dB: {wav.Output.LimitedSamples} of {wav.Output.SampleCount}");
    }
}
