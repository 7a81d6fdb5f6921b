/*
 * Checks the synthesiser by measuring the samples it returns: their number, peak, sign changes and
 * exact equality. The generator table feeds one theory that compares length and range, and
 * AssertPlayable holds the range and loudness rules so that other tests can apply them to their
 * own clips. Pitch is judged by counting zero crossings, which needs no frequency analysis. The
 * remaining tests pin down envelopes, seeding, note and chord names, and the length and
 * repeatability of music tracks.
 */
using Checkpoint.Platform.Audio;

namespace Checkpoint.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// A clip passes only if its samples are finite, lie within -1 to 1 and somewhere exceed 0.05
    /// in size, so an empty or near-silent clip fails too. The label replaces the clip's name in
    /// messages when a caller has a better one.
    /// </summary>
    internal static void AssertPlayable(AudioClip clip, string? label = null)
    {
        label ??= clip.Name;
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.NotEmpty(clip.Samples);
        float peak = 0f;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s), $"{label} has a non-finite sample");
            Assert.InRange(s, -1f, 1f);
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Assert.True(peak > 0.05f, $"{label} is (nearly) silent: peak {peak}");
    }

    /// <summary>
    /// Compares neighbouring samples with both indexes inside from (inclusive) to to (exclusive).
    /// Zero counts as positive, so a wave touching 0 from above adds nothing, while -0.1 followed
    /// by 0 counts once.
    /// </summary>
    private static int ZeroCrossings(float[] s, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        return n;
    }

    /// <summary>
    /// The last value is the expected length in seconds. Melody and concat add their parts (0.2 +
    /// 0.1 + 0.3 = 0.6), mix lasts as long as its longer input (0.4), and four chords at 120 BPM
    /// take 8 s, which is four beats of 0.5 s per chord. The functions delay the synthesis until
    /// the test calls them.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> Generators => new()
    {
        { "tone", () => Synth.Tone(440f, 0.5f), 0.5f },
        { "square", () => Synth.Tone(220f, 0.25f, Wave.Square, 0.9f), 0.25f },
        { "sweep", () => Synth.Sweep(200f, 2000f, 0.3f, Wave.Saw), 0.3f },
        { "noise", () => Synth.Noise(0.1f, 0.8f, brightness: 0.2f), 0.1f },
        { "chord", () => Synth.Chord(new[] { 261.6f, 329.6f, 392f }, 0.75f, Wave.Triangle, 1f), 0.75f },
        { "melody", () => Synth.Melody(new (float, float)[] { (440f, 0.2f), (0f, 0.1f), (660f, 0.3f) }), 0.6f },
        { "concat", () => Synth.Concat(Synth.Tone(300f, 0.2f), Synth.Silence(0.1f), Synth.Tone(400f, 0.3f)), 0.6f },
        { "mix", () => Synth.Mix(Synth.Tone(300f, 0.2f, volume: 1f), Synth.Tone(300f, 0.4f, volume: 1f)), 0.4f },
        { "gain", () => Synth.Gain(Synth.Tone(300f, 0.2f, volume: 0.8f), 3f), 0.2f },
        { "music", () => Synth.Music("m", new MusicSettings { Chords = new[] { "C", "Am", "F", "G" }, Bpm = 120f }), 8f },
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void Generated_clips_have_the_asked_length_and_stay_within_range(string what, Func<AudioClip> make, float seconds)
    {
        var clip = make();
        Assert.Equal(Synth.SamplesFor(seconds), clip.Samples.Length);
        Assert.Equal(seconds, clip.Length, 3);
        AssertPlayable(clip, what);
    }

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Triangle)]
    public void Tone_oscillates_at_its_frequency(Wave wave)
    {
        // 441 periods in one second give about 882 crossings; the band leaves four either way for
        // the clip's ends and rounding.
        var clip = Synth.Tone(441f, 1f, wave, 0.8f);
        // Two zero crossings per period (a square wave spends its edges at +-1, so one per half).
        Assert.InRange(ZeroCrossings(clip.Samples, 0, clip.Samples.Length), 878, 886);
        Assert.InRange(clip.Samples.Max(), 0.7f, 0.8f);
    }

    [Fact]
    public void Sweep_rises_from_its_start_frequency_to_its_end_frequency()
    {
        var clip = Synth.Sweep(200f, 1600f, 1f, Wave.Sine, 0.8f);
        // The early band tells a constant-ratio sweep from a linear one. Rising eightfold by
        // constant ratio, the first tenth runs from 200 to about 246 Hz and gives some 44
        // crossings; a linear rise would average 270 Hz, give about 54, and fail.
        int tenth = Synth.SampleRate / 10;
        int early = ZeroCrossings(clip.Samples, 0, tenth);
        int late = ZeroCrossings(clip.Samples, clip.Samples.Length - tenth, clip.Samples.Length);
        Assert.InRange(early, 40, 50);     // ~220 Hz over the first tenth
        Assert.InRange(late, 280, 330);    // ~1500 Hz over the last tenth
    }

    [Fact]
    public void Envelope_rises_decays_to_sustain_and_releases_to_silence()
    {
        // Attack 0.1 s, decay 0.1 s, sustain level 0.5, release 0.2 s. For a one-second note the
        // release starts at 0.8 s, so at 0.9 s half of the sustain level is left: 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.At(0f, 1f));
        Assert.Equal(0.5f, env.At(0.05f, 1f), 4);
        Assert.Equal(1f, env.At(0.1f, 1f), 4);
        Assert.Equal(0.75f, env.At(0.15f, 1f), 4);
        Assert.Equal(0.5f, env.At(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.At(0.9f, 1f), 4);
        Assert.Equal(0f, env.At(1f, 1f));
    }

    [Fact]
    public void Noise_is_seeded()
    {
        var a = Synth.Noise(0.2f, seed: 4).Samples;
        Assert.Equal(a, Synth.Noise(0.2f, seed: 4).Samples);
        Assert.NotEqual(a, Synth.Noise(0.2f, seed: 5).Samples);
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#4", 277.183f)]
    [InlineData("Db4", 277.183f)]
    [InlineData("B2", 123.471f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz)
        => Assert.Equal(hz, Synth.NoteHz(note), 2);

    /// <summary>
    /// The root is counted in semitones above C (A is 9, B flat is 10), and the intervals in
    /// semitones above the root.
    /// </summary>
    [Theory]
    [InlineData("Am", 9, new[] { 0, 3, 7 })]
    [InlineData("F#dim", 6, new[] { 0, 3, 6 })]
    [InlineData("Bbmaj7", 10, new[] { 0, 4, 7, 11 })]
    [InlineData("G7", 7, new[] { 0, 4, 7, 10 })]
    public void Chord_names_parse_to_root_and_intervals(string name, int root, int[] intervals)
    {
        var chord = Synth.ParseChord(name);
        Assert.Equal(root, chord.Root);
        Assert.Equal(intervals, chord.Intervals);
    }

    [Theory]
    [InlineData("H")]
    [InlineData("Cblah")]
    [InlineData("")]
    public void Bad_chord_names_are_refused(string name) => Assert.Throws<ArgumentException>(() => Synth.ParseChord(name));

    [Fact]
    public void Music_tracks_from_different_progressions_differ_and_last_one_pass_of_the_progression()
    {
        var settings = new[]
        {
            new MusicSettings { Chords = new[] { "Am", "F", "C", "G" }, Bpm = 96f },
            new MusicSettings { Chords = new[] { "C", "G", "Am", "F" }, Bpm = 96f },
            new MusicSettings { Chords = new[] { "Dm", "Bb", "F", "C" }, Bpm = 128f, BassNotesPerBeat = 2, BassSteps = new[] { 0, 12 } },
            new MusicSettings { Chords = new[] { "Em", "C", "D", "Bm", "Em", "Am", "B7", "Em" }, Bpm = 140f, BeatsPerChord = 2, Drums = false },
        };
        var tracks = settings.Select((s, i) => Synth.Music($"track{i}", s)).ToList();
        for (int i = 0; i < tracks.Count; i++)
        {
            var s = settings[i];
            // For example, eight chords of two beats at 140 BPM last 8 * 2 * 60 / 140, about 6.86
            // s.
            float seconds = s.Chords.Length * s.BeatsPerChord * 60f / s.Bpm;
            Assert.Equal(Synth.SamplesFor(seconds), tracks[i].Samples.Length);
            // The loudest sample must equal the requested volume, so the mix has to be scaled to
            // its peak and not merely kept below it.
            Assert.Equal(s.Volume, tracks[i].Samples.Max(MathF.Abs), 3);
            for (int j = 0; j < i; j++) Assert.NotEqual(tracks[j].Samples.Take(20000), tracks[i].Samples.Take(20000));
        }
        // The name must not influence the samples: equal settings give an equal track.
        Assert.Equal(tracks[0].Samples, Synth.Music("again", settings[0]).Samples);
    }
}
