using Checkpoint.Platform.Audio;

namespace Checkpoint.Tests.Audio;

/// <summary>The mix the sound card and the recorder share: what a voice's stop, restart, pause or pitch sounds like.</summary>
public class MixerTests
{
    private const int Rate = Mixer.SampleRate;

    /// <summary>A low sine held at full level for the whole clip (no fades of its own), so any step in the mix is the mixer's.</summary>
    private static AudioClip Held(float hz, float seconds)
    {
        var s = new float[Synth.SamplesFor(seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.9f * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return new AudioClip("held", s, Rate);
    }

    private static float[] Mix(Mixer m, float seconds)
    {
        var buf = new float[Synth.SamplesFor(seconds)];
        m.Mix(buf);
        return buf;
    }

    private static float LargestStep(float[] s)
    {
        float most = 0f;
        for (int i = 1; i < s.Length; i++) most = MathF.Max(most, MathF.Abs(s[i] - s[i - 1]));
        return most;
    }

    public static TheoryData<string, Action<Mixer>> Changes => new()
    {
        { "stopped", m => m.Stop(1) },
        { "started again over itself", m => m.Start(1, Held(100f, 1f), loop: false, volume: 1f, offsetSeconds: 0.5f) },
        { "paused", m => m.SetPaused(1, true) },
        { "turned down", m => m.SetVolume(1, 0.1f) },
    };

    /// <summary>
    /// A 100 Hz sine at 0.9 moves at most 0.9 x 2 pi x 100 / 22050 = 0.026 a sample (0.015 after the
    /// mix level). Breaking it off at its crest, as a sound card does with a voice cut dead, steps by
    /// the whole 0.54: a click.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_voice_changed_mid_wave_fades_instead_of_clicking(string change, Action<Mixer> act)
    {
        var m = new Mixer();
        m.Start(1, Held(100f, 1f), loop: false, volume: 1f, offsetSeconds: 0);
        // 2.5 ms in: the sine is at its crest.
        var before = Mix(m, 0.0025f);
        Assert.True(MathF.Abs(before[^1]) > 0.5f, $"{change}: the test starts at {before[^1]:0.00}, not at the crest");
        act(m);
        var after = Mix(m, 0.05f);
        float step = LargestStep([before[^1], .. after]);
        Assert.True(step < 0.05f, $"{change}: the mix steps by {step:0.000} a sample");
        // ...and the change is heard within a few milliseconds.
        float tail = after.Skip(Synth.SamplesFor(0.02f)).Max(MathF.Abs);
        Assert.True(change == "started again over itself" ? tail > 0.3f : tail < 0.1f, $"{change}: {tail:0.00} 20 ms on");
    }

    [Fact]
    public void A_stopped_voice_is_gone_once_faded_and_a_paused_one_resumes_where_it_stood()
    {
        var m = new Mixer();
        m.Start(1, Held(100f, 1f), loop: true, volume: 1f, offsetSeconds: 0);
        m.Start(2, Held(150f, 1f), loop: true, volume: 1f, offsetSeconds: 0);
        Mix(m, 0.1f);
        m.Stop(1);
        m.SetPaused(2, true);
        Mix(m, 0.5f);
        Assert.Equal(1, m.VoiceCount);
        Assert.All(Mix(m, 0.1f), s => Assert.Equal(0f, s));
        m.SetPaused(2, false);
        var resumed = Mix(m, 0.2f);
        Assert.True(resumed.Max(MathF.Abs) > 0.5f);
        // It went on from about 0.106 s into its clip, not from the start or from where the time went.
        var reference = Held(150f, 1f).Samples;
        int at = Synth.SamplesFor(0.1f + Mixer.FadeSeconds);
        float offBy = 0f;
        for (int i = 200; i < 400; i++) offBy = MathF.Max(offBy, MathF.Abs(resumed[i] - reference[at + i] * AudioSystem.MixLevel));
        Assert.True(offBy < 0.08f, $"resumed {offBy:0.00} away from where it stood");
    }

    /// <summary>
    /// A 1 kHz tone played at 1.37 times its pitch must come out a clean 1370 Hz tone. Taking the
    /// nearest sample instead of reading between them leaves about 8 % of its level as a grating
    /// noise; read between them, well under 1 %.
    /// </summary>
    [Theory]
    [InlineData(1.37f)]
    [InlineData(0.71f)]
    public void A_voice_at_another_pitch_is_read_between_its_samples(float pitch)
    {
        var m = new Mixer();
        m.Start(1, Held(1000f, 2f), loop: false, volume: 1f, offsetSeconds: 0);
        m.SetPitch(1, pitch);
        var s = Mix(m, 0.5f).Skip(1000).ToArray();
        double hz = 1000.0 * pitch, c = 0, d = 0, energy = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double w = 2 * Math.PI * hz * i / Rate;
            c += s[i] * Math.Cos(w); d += s[i] * Math.Sin(w);
            energy += s[i] * (double)s[i];
        }
        double toneEnergy = 2 * (c * c + d * d) / s.Length;
        double rest = Math.Sqrt(Math.Max(0, energy - toneEnergy) / energy);
        Assert.True(rest < 0.01, $"{rest:P2} of the level is not the tone");
    }
}
