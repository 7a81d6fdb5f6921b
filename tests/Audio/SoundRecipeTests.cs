using Checkpoint.Game.Content.Common;
using Checkpoint.Platform.Audio;

namespace Checkpoint.Tests.Audio;

public class SoundRecipeTests
{
    private static void AssertPlayable(AudioClip clip) => SynthTests.AssertPlayable(clip);

    public static TheoryData<string, Func<AudioClip>> GameSounds => new()
    {
        { "click", SoundRecipes.ButtonClick },
        { "win", SoundRecipes.WinJingle },
        { "fail", SoundRecipes.FailJingle },
        { "gunshot", () => SoundRecipes.Gunshot() },
        { "siren", () => SoundRecipes.Siren() },
        { "siren-wail", () => SoundRecipes.Siren(wail: true) },
        { "footstep", () => SoundRecipes.Footstep(2) },
        { "clunk", SoundRecipes.Clunk },
        { "scanner-beep", () => SoundRecipes.ScannerBeep() },
        { "scanner-reject", () => SoundRecipes.ScannerBeep(accepted: false) },
        { "type", () => SoundRecipes.TypewriterTick() },
        { "check", SoundRecipes.CheckTick },
    };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Game_sounds_are_short_audible_and_start_and_end_quietly(string name, Func<AudioClip> make)
    {
        var clip = make();
        Assert.Equal(name, clip.Name);
        AssertPlayable(clip);
        Assert.InRange(clip.Length, 0.02f, 2f);
        // No click at either end: envelopes start and finish at (near) silence; a siren, played
        // looped, starts at a zero of its wave and ends one step short of it.
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.05f);
        float end = MathF.Abs(name.StartsWith("siren") ? clip.Samples[^1] - clip.Samples[0] : clip.Samples[^1]);
        Assert.InRange(end, 0f, name.StartsWith("siren") ? 0.15f : 0.05f);
        Assert.Equal(clip.Samples, make().Samples); // deterministic
    }
}

public class LoopedSoundTests
{
    private static float Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = 0; i < count; i++) { float x = s[(from + i + s.Length) % s.Length]; sum += x * (double)x; }
        return (float)Math.Sqrt(sum / count);
    }

    /// <summary>The sounds the game plays looped for as long as they last: one pass of each is played end to start.</summary>
    public static TheoryData<string> Loops => new()
    {
        "engine", "scanner hum", "traffic", "siren", "menu siren", "birds", "rain", "crickets", "menu music", "patrol music", "checkpoint music", "attack music",
    };

    private static AudioClip Loop(string name) => name switch
    {
        "engine" => Sounds.Engine,
        "scanner hum" => Sounds.ScannerHum,
        "traffic" => Sounds.Traffic,
        "siren" => Sounds.Siren,
        "menu siren" => Sounds.MenuSiren,
        "birds" => Sounds.Birds,
        "rain" => Sounds.Rain,
        "crickets" => Sounds.Crickets,
        "menu music" => Sounds.MusicTracks[0],
        "patrol music" => Sounds.MusicTracks[1],
        "checkpoint music" => Sounds.MusicTracks[2],
        _ => Sounds.MusicTracks[3],
    };

    /// <summary>
    /// Where a loop's end runs into its start there is neither a dip (a clip whose every part fades
    /// in and out drops toward silence for a few milliseconds each time round: a tick once a second
    /// on the engine) nor a jump (a wave cut part-way through its cycle). The seam may be no quieter
    /// than the quietest moment anywhere else in the loop.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void A_looped_sound_runs_from_its_end_into_its_start_without_a_dip_or_a_jump(string name)
    {
        var s = Loop(name).Samples;
        int ms = Synth.SamplesFor(0.001f);
        float seam = Rms(s, -5 * ms, 10 * ms);
        float quietest = float.MaxValue;
        for (int at = 20 * ms; at < s.Length - 30 * ms; at += ms) quietest = MathF.Min(quietest, Rms(s, at, 10 * ms));
        Assert.True(seam >= 0.8f * quietest, $"{name}: {seam:0.000} across the seam, {quietest:0.000} at its quietest elsewhere");
        float jump = MathF.Abs(s[0] - s[^1]);
        float steps = 0f;
        for (int i = s.Length - 20 * ms; i < s.Length; i++) steps = MathF.Max(steps, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(jump <= 1.5f * steps + 0.01f, $"{name}: jumps {jump:0.000} from its last sample to its first (steps of {steps:0.000} before)");
    }
}

public class AmbienceTests
{
    /// <summary>The open air of each mood: birds sing by day (fewer at dusk), not at night, when crickets chirp, nor in the rain, which hisses; the road is heard in every one.</summary>
    [Theory]
    [InlineData(Moods.Kind.ClearMorning, "birds")]
    [InlineData(Moods.Kind.OvercastNoon, "birds")]
    [InlineData(Moods.Kind.Dusk, "birds")]
    [InlineData(Moods.Kind.Night, "crickets")]
    [InlineData(Moods.Kind.Rain, "rain")]
    public void Each_mood_sounds_of_its_own_open_air(Moods.Kind mood, string heard)
    {
        _ = new Checkpoint.Tests.Engine.TestWorld();
        var level = new Checkpoint.Platform.Core.SceneObject("Level");
        Moods.Ambience(level, mood, road: 0.2f);
        var clips = level.GetComponentsInChildren<AudioSource>(includeInactive: true).Where(s => s.Loop && s.PlayOnEnable).Select(s => s.Clip!.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { heard, "traffic" }.OrderBy(n => n), clips);
        float birds = level.GetComponentsInChildren<AudioSource>(includeInactive: true).FirstOrDefault(s => s.Clip == Sounds.Birds)?.Volume ?? 0f;
        if (mood == Moods.Kind.Dusk) Assert.InRange(birds, 0.05f, 0.3f);
    }

    /// <summary>
    /// The birds at the checkpoint are heard for minutes on end: as they loop, one six seconds of
    /// calls does not come round again as the next six (the first birds were one six-second pattern,
    /// the same chirps at the same moments every time round).
    /// </summary>
    [Fact]
    public void The_birds_do_not_repeat_the_same_few_seconds()
    {
        var s = Sounds.Birds.Samples;
        Assert.True(s.Length >= Synth.SamplesFor(15f), $"the loop lasts {s.Length / (float)Synth.SampleRate:0.0} s");
        int frame = Synth.SamplesFor(0.05f), frames = Synth.SamplesFor(6f) / frame;
        // Loudness over time, 50 ms at a time, as the loop plays: the first six seconds and the next six.
        double[] Loudness(int from)
        {
            var l = new double[frames];
            for (int f = 0; f < frames; f++)
                for (int i = 0; i < frame; i++) { float x = s[(from + f * frame + i) % s.Length]; l[f] += x * (double)x; }
            return l;
        }
        double[] a = Loudness(0), b = Loudness(frames * frame);
        double ma = a.Average(), mb = b.Average(), ab = 0, aa = 0, bb = 0;
        for (int f = 0; f < frames; f++) { ab += (a[f] - ma) * (b[f] - mb); aa += (a[f] - ma) * (a[f] - ma); bb += (b[f] - mb) * (b[f] - mb); }
        double alike = ab / Math.Sqrt(aa * bb);
        Assert.True(alike < 0.5, $"the next six seconds follow the first with a correlation of {alike:0.00}");
        Assert.True(aa > 0 && bb > 0);
    }
}
