using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Audio;

/// <summary>Oscillator shapes of <see cref="Synth"/>.</summary>
public enum Wave { Sine, Square, Saw, Triangle }

/// <summary>
/// Loudness over a note of a given length: rises over <see cref="Attack"/> s, falls over
/// <see cref="Decay"/> s to the <see cref="Sustain"/> level (0..1), and fades to silence over the
/// last <see cref="Release"/> s of the note. Every note therefore starts and ends at 0, so clips
/// never click at their ends.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Short attack and a quick fall to a low level: plucked strings, bass, arpeggios.</summary>
    public static Envelope Pluck => new(0.004f, 0.12f, 0.35f, 0.08f);
    /// <summary>Full level for the whole note with tiny fades: organ, beeps, sirens.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.01f);
    /// <summary>Full level from the first sample to the last, no fades: a loop made of whole cycles, whose end runs into its start.</summary>
    public static Envelope Held => new(0f, 0f, 1f, 0f);
    /// <summary>Slow swell: pads under the music.</summary>
    public static Envelope Pad => new(0.08f, 0.3f, 0.7f, 0.2f);
    /// <summary>Instant attack, then an all-the-way decay: hits, clicks, shots.</summary>
    public static Envelope Hit(float decay) => new(0.001f, decay, 0f, 0.002f);

    /// <summary>Level at <paramref name="t"/> s into a note of <paramref name="length"/> s.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * (t - Attack) / Decay;
        else level = Sustain;
        float toEnd = length - t;
        if (toEnd < Release) level *= toEnd / Release;
        return Math.Clamp(level, 0f, 1f);
    }
}

/// <summary>
/// How <see cref="Synth.Music"/> builds a looped track: a chord progression (one chord every
/// <see cref="BeatsPerChord"/> beats) played as a pad, a bass line walking the chord roots, an
/// optional arpeggio and an optional drum beat. Different progressions, tempos and patterns give
/// different tracks.
/// </summary>
public sealed record MusicSettings
{
    /// <summary>Chord names: root (A-G, optional # or b) and quality: "", m, 7, m7, maj7, dim, aug, sus2, sus4.</summary>
    public required string[] Chords { get; init; }
    public float Bpm { get; init; } = 100f;
    public int BeatsPerChord { get; init; } = 4;
    /// <summary>Semitones above the chord root for each bass note, cycled; a negative entry rests.</summary>
    public int[] BassSteps { get; init; } = { 0, 7, 12, 7 };
    /// <summary>Bass notes per beat (1 or 2).</summary>
    public int BassNotesPerBeat { get; init; } = 1;
    public Wave PadWave { get; init; } = Wave.Triangle;
    public Wave BassWave { get; init; } = Wave.Square;
    /// <summary>Eighth notes running up the chord over the pad.</summary>
    public bool Arpeggio { get; init; } = true;
    public bool Drums { get; init; } = true;
    /// <summary>Peak level of the finished track, 0..1.</summary>
    public float Volume { get; init; } = 0.6f;
    public int Seed { get; init; } = 1;
}

/// <summary>
/// Sound generators in plain C#: every clip is mono at 22050 Hz, within -1..1, and the same
/// arguments always give the same samples (noise comes from a seeded generator). The game's own
/// sounds are recipes built from these generators and from the buffer-level ones
/// (<see cref="Oscillate"/>, <see cref="AddNoise"/>, <see cref="Finish"/>).
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Number of samples in <paramref name="seconds"/> (rounded; never negative).</summary>
    public static int SamplesFor(float seconds)
        => float.IsFinite(seconds) && seconds > 0f ? (int)Math.Round(seconds * (double)SampleRate) : 0;

    // ---------- pitches ----------

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float MidiHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>MIDI number of a note name such as "A4", "C#3" or "Eb5".</summary>
    public static int NoteNumber(string name)
    {
        int i = 0;
        int semitone = ParsePitchClass(name, ref i);
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), out int octave))
            throw new ArgumentException($"Note name '{name}' has no octave");
        return 12 * (octave + 1) + semitone;
    }

    /// <summary>Frequency of a note name such as "A4" (440 Hz), "C#3" or "Eb5".</summary>
    public static float NoteHz(string name) => MidiHz(NoteNumber(name));

    private static int ParsePitchClass(string s, ref int i)
    {
        if (string.IsNullOrEmpty(s)) throw new ArgumentException("Empty note name");
        int pc = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new ArgumentException($"Note name '{s}' does not start with A-G"),
        };
        i = 1;
        if (i < s.Length && s[i] == '#') { pc++; i++; }
        else if (i < s.Length && s[i] == 'b') { pc--; i++; }
        return (pc + 12) % 12;
    }

    /// <summary>Pitch class (0 = C) and intervals in semitones of a chord name such as "Am", "G7" or "F#dim".</summary>
    public static (int Root, int[] Intervals) ParseChord(string name)
    {
        int i = 0;
        int root = ParsePitchClass(name, ref i);
        int[] intervals = name[i..] switch
        {
            "" or "maj" => new[] { 0, 4, 7 },
            "m" or "min" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "m7" => new[] { 0, 3, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "dim" => new[] { 0, 3, 6 },
            "aug" => new[] { 0, 4, 8 },
            "sus2" => new[] { 0, 2, 7 },
            "sus4" => new[] { 0, 5, 7 },
            var q => throw new ArgumentException($"Chord '{name}' has an unknown quality '{q}'"),
        };
        return (root, intervals);
    }

    // ---------- basic generators ----------

    /// <summary>A tone of one frequency.</summary>
    public static AudioClip Tone(float hz, float seconds, Wave wave = Wave.Sine, float volume = 0.5f,
        Envelope? envelope = null, string name = "tone")
        => Sweep(hz, hz, seconds, wave, volume, envelope, name);

    /// <summary>A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> (evenly in pitch).</summary>
    public static AudioClip Sweep(float fromHz, float toHz, float seconds, Wave wave = Wave.Sine, float volume = 0.5f,
        Envelope? envelope = null, string name = "sweep")
    {
        var buf = new float[SamplesFor(seconds)];
        Oscillate(buf, 0, buf.Length, wave, fromHz, toHz, volume, envelope ?? Envelope.Flat);
        return Finish(name, buf);
    }

    /// <summary>Noise: <paramref name="brightness"/> 1 is white, lower values are darker (a one-pole low-pass).</summary>
    public static AudioClip Noise(float seconds, float volume = 0.5f, Envelope? envelope = null, float brightness = 1f,
        int seed = 1, string name = "noise")
    {
        var buf = new float[SamplesFor(seconds)];
        AddNoise(buf, 0, buf.Length, volume, envelope ?? Envelope.Flat, brightness, seed);
        return Finish(name, buf);
    }

    /// <summary>Several tones at once, each at <paramref name="volume"/> divided by the number of notes.</summary>
    public static AudioClip Chord(float[] hz, float seconds, Wave wave = Wave.Sine, float volume = 0.5f,
        Envelope? envelope = null, string name = "chord")
    {
        var buf = new float[SamplesFor(seconds)];
        float each = hz.Length == 0 ? 0f : volume / hz.Length;
        foreach (var f in hz) Oscillate(buf, 0, buf.Length, wave, f, f, each, envelope ?? Envelope.Flat);
        return Finish(name, buf);
    }

    /// <summary>A melody: notes one after another; a frequency of 0 or less is a rest.</summary>
    public static AudioClip Melody(IEnumerable<(float Hz, float Seconds)> notes, Wave wave = Wave.Square,
        float volume = 0.4f, Envelope? envelope = null, string name = "melody")
    {
        var list = notes.ToList();
        int total = 0;
        foreach (var n in list) total += SamplesFor(n.Seconds);
        var buf = new float[total];
        int at = 0;
        foreach (var n in list)
        {
            int count = SamplesFor(n.Seconds);
            if (n.Hz > 0f) Oscillate(buf, at, count, wave, n.Hz, n.Hz, volume, envelope ?? Envelope.Pluck);
            at += count;
        }
        return Finish(name, buf);
    }

    /// <summary>Silence of a given length.</summary>
    public static AudioClip Silence(float seconds, string name = "silence") => new(name, new float[SamplesFor(seconds)]);

    // ---------- combining ----------

    /// <summary>Clips played together from their starts; the result is as long as the longest and is scaled down if it would clip.</summary>
    public static AudioClip Mix(params AudioClip[] clips) => MixNamed("mix", clips);

    public static AudioClip MixNamed(string name, params AudioClip[] clips)
    {
        int length = 0;
        foreach (var c in clips) { CheckRate(c); length = Math.Max(length, c.Samples.Length); }
        var buf = new float[length];
        foreach (var c in clips) AddInto(buf, 0, c.Samples, 1f);
        return Finish(name, buf, limit: true);
    }

    /// <summary>Clips one after another.</summary>
    public static AudioClip Concat(params AudioClip[] clips) => ConcatNamed("sequence", clips);

    public static AudioClip ConcatNamed(string name, params AudioClip[] clips)
    {
        int length = 0;
        foreach (var c in clips) { CheckRate(c); length += c.Samples.Length; }
        var buf = new float[length];
        int at = 0;
        foreach (var c in clips) { Array.Copy(c.Samples, 0, buf, at, c.Samples.Length); at += c.Samples.Length; }
        return new AudioClip(name, buf, SampleRate);
    }

    /// <summary>The clip scaled by <paramref name="gain"/> (clamped to -1..1).</summary>
    public static AudioClip Gain(AudioClip clip, float gain, string? name = null)
    {
        var buf = new float[clip.Samples.Length];
        AddInto(buf, 0, clip.Samples, gain);
        return Finish(name ?? clip.Name, buf);
    }

    /// <summary>The same samples under another name.</summary>
    public static AudioClip Rename(AudioClip clip, string name) => new(name, clip.Samples, clip.SampleRate);

    /// <summary>
    /// A music track that loops seamlessly: one pass through the chord progression, with the
    /// notes that ring past the end folded back onto the start.
    /// </summary>
    public static AudioClip Music(string name, MusicSettings settings)
    {
        if (settings.Chords.Length == 0) throw new ArgumentException("A music track needs at least one chord");
        float bpm = Math.Clamp(settings.Bpm, 20f, 400f);
        float beat = 60f / bpm;
        int beatsPerChord = Math.Max(1, settings.BeatsPerChord);
        int beats = settings.Chords.Length * beatsPerChord;
        int length = SamplesFor(beats * beat);
        int tail = SamplesFor(1f);
        var buf = new float[length + tail];
        var chords = settings.Chords.Select(ParseChord).ToArray();
        int At(float beatIndex) => SamplesFor(beatIndex * beat);

        for (int c = 0; c < chords.Length; c++)
        {
            var (root, intervals) = chords[c];
            int start = At(c * beatsPerChord);
            int count = At((c + 1) * beatsPerChord) - start;
            // Pad: the chord voiced around middle C.
            int padRoot = 55 + (root + 12 - 7) % 12; // G3..F#4
            foreach (var iv in intervals)
            {
                float hz = MidiHz(padRoot + iv);
                Oscillate(buf, start, count + SamplesFor(0.15f), settings.PadWave, hz, hz, 0.16f, Envelope.Pad);
            }
            // Bass: steps above the root in the second octave.
            int bassRoot = 36 + root; // C2..B2
            int perBeat = Math.Clamp(settings.BassNotesPerBeat, 1, 4);
            for (int b = 0; b < beatsPerChord * perBeat; b++)
            {
                int step = settings.BassSteps.Length == 0 ? 0 : settings.BassSteps[b % settings.BassSteps.Length];
                if (step < 0) continue;
                float hz = MidiHz(bassRoot + step);
                int at = At(c * beatsPerChord + b / (float)perBeat);
                Oscillate(buf, at, SamplesFor(beat / perBeat * 0.9f), settings.BassWave, hz, hz, 0.22f, Envelope.Pluck);
            }
            // Arpeggio: eighth notes up and down the chord an octave above the pad.
            if (settings.Arpeggio)
            {
                int n = intervals.Length;
                for (int e = 0; e < beatsPerChord * 2; e++)
                {
                    int k = e % (2 * n - 2 <= 0 ? 1 : 2 * n - 2);
                    int idx = k < n ? k : 2 * n - 2 - k;
                    float hz = MidiHz(padRoot + 12 + intervals[idx]);
                    Oscillate(buf, At(c * beatsPerChord + e * 0.5f), SamplesFor(beat * 0.45f), Wave.Sine, hz, hz, 0.1f,
                        Envelope.Pluck);
                }
            }
        }

        if (settings.Drums)
        {
            for (int b = 0; b < beats; b++)
            {
                int at = At(b);
                if (b % 2 == 0)
                    Oscillate(buf, at, SamplesFor(0.16f), Wave.Sine, 150f, 45f, 0.5f, Envelope.Hit(0.14f));
                else
                    AddNoise(buf, at, SamplesFor(0.14f), 0.22f, Envelope.Hit(0.12f), 0.45f, settings.Seed + b);
                AddNoise(buf, At(b + 0.5f), SamplesFor(0.04f), 0.08f, Envelope.Hit(0.035f), 1f, settings.Seed * 31 + b);
            }
        }

        // Fold what rings past the end back onto the start, so the loop has no seam.
        for (int i = 0; i < tail; i++) buf[i % length] += buf[length + i];
        var loop = new float[length];
        Array.Copy(buf, loop, length);
        Normalise(loop, Math.Clamp(settings.Volume, 0f, 1f));
        return new AudioClip(name, loop, SampleRate);
    }

    // ---------- internals ----------

    private static float SineAt(float phase)
    {
        float x = phase * TableSize;
        int whole = (int)x;
        float f = x - whole;
        int i = whole & (TableSize - 1); // a phase just under 1 can round up to 1.0f
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>Adds an oscillator into <paramref name="buf"/> from <paramref name="start"/> for <paramref name="count"/> samples (clipped to the buffer).</summary>
    public static void Oscillate(float[] buf, int start, int count, Wave wave, float fromHz, float toHz, float volume,
        Envelope env)
    {
        switch (wave)
        {
            case Wave.Sine: Oscillate<SineShape>(buf, start, count, fromHz, toHz, volume, env); break;
            case Wave.Square: Oscillate<SquareShape>(buf, start, count, fromHz, toHz, volume, env); break;
            case Wave.Saw: Oscillate<SawShape>(buf, start, count, fromHz, toHz, volume, env); break;
            default: Oscillate<TriangleShape>(buf, start, count, fromHz, toHz, volume, env); break;
        }
    }

    /// <summary>One oscillator shape at a phase in 0..1, from -1 to 1.</summary>
    public static float ShapeAt(Wave wave, float phase) => wave switch
    {
        Wave.Sine => SineShape.At(phase),
        Wave.Square => SquareShape.At(phase),
        Wave.Saw => SawShape.At(phase),
        _ => TriangleShape.At(phase),
    };

    private interface IShape { static abstract float At(float phase); }
    private struct SineShape : IShape { public static float At(float phase) => SineAt(phase); }
    private struct SquareShape : IShape { public static float At(float phase) => phase < 0.5f ? 1f : -1f; }
    private struct SawShape : IShape { public static float At(float phase) => 2f * phase - 1f; }
    private struct TriangleShape : IShape { public static float At(float phase) => 1f - 4f * MathF.Abs(phase - 0.5f); }

    // The envelope is piecewise linear, so it is evaluated at block edges and interpolated between.
    private const int EnvelopeBlock = 32;

    private static void Oscillate<TShape>(float[] buf, int start, int count, float fromHz, float toHz, float volume,
        Envelope env) where TShape : struct, IShape
    {
        if (count <= 0 || start >= buf.Length || start < 0) return;
        float length = count / (float)SampleRate;
        int end = Math.Min(buf.Length, start + count);
        // The pitch moves by a constant ratio each sample: an even glide in musical terms.
        double step = fromHz > 0f && toHz > 0f && fromHz != toHz ? Math.Exp(Math.Log(toHz / (double)fromHz) / count) : 1.0;
        double hz = fromHz;
        double phase = 0;
        for (int block = start; block < end; block += EnvelopeBlock)
        {
            int blockEnd = Math.Min(end, block + EnvelopeBlock);
            float e0 = volume * env.At((block - start) / (float)SampleRate, length);
            float e1 = volume * env.At((blockEnd - start) / (float)SampleRate, length);
            float de = (e1 - e0) / (blockEnd - block);
            float level = e0;
            if (step == 1.0)
            {
                // Steady pitch: a float phase increment is exact enough within one block.
                float inc = (float)(hz / SampleRate);
                float p = (float)phase;
                for (int i = block; i < blockEnd; i++)
                {
                    p += inc;
                    if (p >= 1f) p -= 1f;
                    buf[i] += level * TShape.At(p);
                    level += de;
                }
                phase = p;
            }
            else
            {
                for (int i = block; i < blockEnd; i++)
                {
                    phase += hz / SampleRate;
                    hz *= step;
                    if (phase >= 1) phase -= Math.Floor(phase);
                    buf[i] += level * TShape.At((float)phase);
                    level += de;
                }
            }
        }
    }

    /// <summary>Adds noise into <paramref name="buf"/> from <paramref name="start"/> for <paramref name="count"/> samples (clipped to the buffer); <paramref name="brightness"/> as in <see cref="Noise"/>.</summary>
    public static void AddNoise(float[] buf, int start, int count, float volume, Envelope env, float brightness, int seed)
    {
        if (count <= 0 || start >= buf.Length || start < 0) return;
        float length = count / (float)SampleRate;
        int end = Math.Min(buf.Length, start + count);
        float a = Math.Clamp(brightness, 0.01f, 1f);
        // A darker filter is quieter; this keeps the level roughly where the volume asks.
        float makeUp = MathF.Min(4f, 1f / MathF.Sqrt(a / (2f - a)));
        var random = new RandomStream((uint)seed * 2654435761u + 0x9E3779B9u);
        float y = 0;
        for (int block = start; block < end; block += EnvelopeBlock)
        {
            int blockEnd = Math.Min(end, block + EnvelopeBlock);
            float level = volume * env.At((block - start) / (float)SampleRate, length);
            float e1 = volume * env.At((blockEnd - start) / (float)SampleRate, length);
            float de = (e1 - level) / (blockEnd - block);
            for (int i = block; i < blockEnd; i++)
            {
                float white = 2f * random.Next() - 1f;
                y += a * (white - y);
                buf[i] += level * Math.Clamp(y * makeUp, -1f, 1f);
                level += de;
            }
        }
    }

    private static void AddInto(float[] buf, int start, float[] samples, float gain)
    {
        int end = Math.Min(buf.Length, start + samples.Length);
        for (int i = Math.Max(0, start); i < end; i++) buf[i] += samples[i - start] * gain;
    }

    private static void Normalise(float[] buf, float peak)
    {
        float max = 0f;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Makes a clip of the buffer: scaled down to a peak of 1 if <paramref name="limit"/> and it is louder, then clamped to -1..1.</summary>
    public static AudioClip Finish(string name, float[] buf, bool limit = false)
    {
        if (limit)
        {
            float max = 0f;
            foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
            if (max > 1f) Normalise(buf, 1f);
        }
        for (int i = 0; i < buf.Length; i++) buf[i] = Math.Clamp(buf[i], -1f, 1f);
        return new AudioClip(name, buf, SampleRate);
    }

    private static void CheckRate(AudioClip c)
    {
        if (c.SampleRate != SampleRate)
            throw new ArgumentException($"Clip '{c.Name}' is at {c.SampleRate} Hz; only {SampleRate} Hz clips combine");
    }
}
