namespace Checkpoint.Platform.Audio;

/// <summary>
/// Mixes the playing voices into one mono track, the same for the sound card and for the WAV
/// recorder, so what a recording holds is what the player hears. A voice is read between its
/// samples (a voice at another pitch does not grate), a change of volume glides over a few
/// milliseconds, and a voice that is stopped, paused or started again over itself fades out over
/// <see cref="FadeSeconds"/> instead of breaking off mid-wave, so nothing clicks. The mix is taken
/// down by <see cref="AudioSystem.MixLevel"/> and a limiter keeps its peaks under
/// <see cref="Ceiling"/>. Safe to call from the game's thread and the sound card's at once.
/// </summary>
public sealed class Mixer
{
    public const int SampleRate = Synth.SampleRate;
    /// <summary>The highest level a sample may reach: 1 dB under full scale.</summary>
    public const float Ceiling = 0.89f;
    /// <summary>How long a stopped or paused voice takes to fall silent, and a volume change to glide.</summary>
    public const float FadeSeconds = 0.006f;
    private const float Glide = 1f / (FadeSeconds * SampleRate);
    /// <summary>Every voice comes in over 2 ms: a loop held at full level starts without a click, and a shot keeps its crack.</summary>
    private const float StartGlide = 1f / (0.002f * SampleRate);
    private const float LimiterRelease = 1f / (0.25f * SampleRate);
    private const float OneDecibelDown = 0.891f;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public double Position, Step, BaseStep;
        public bool Loop, Paused;
        /// <summary>The volume asked for, and the level the voice is heard at now, gliding toward it.</summary>
        public float Volume, Level;
        /// <summary>How far the level moves toward the volume a sample.</summary>
        public float GlideStep;
    }

    private readonly object _gate = new();
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>Voices stopped but still fading out.</summary>
    private readonly List<Voice> _fading = new(16);
    private readonly List<int> _ended = new(16);
    private readonly Stack<Voice> _free = new();
    private float _gain = 1f;

    /// <summary>The loudest sample mixed so far, 0..1.</summary>
    public float Peak { get; private set; }
    /// <summary>Samples the limiter had turned down by more than 1 dB.</summary>
    public long LimitedSamples { get; private set; }
    /// <summary>Voices playing (a voice fading out after its stop is not counted).</summary>
    public int VoiceCount { get { lock (_gate) return _voices.Count; } }

    public void Start(int voice, AudioClip clip, bool loop, float volume, float offsetSeconds)
    {
        lock (_gate)
        {
            Release(voice);
            if (clip.Samples.Length == 0 || clip.SampleRate <= 0) return;
            double step = clip.SampleRate / (double)SampleRate;
            double position = Math.Max(0, offsetSeconds) * clip.SampleRate;
            if (position >= clip.Samples.Length)
            {
                if (!loop) return;
                position %= clip.Samples.Length;
            }
            var v = _free.Count > 0 ? _free.Pop() : new Voice();
            v.Clip = clip; v.Position = position; v.Step = step; v.BaseStep = step; v.Loop = loop; v.Paused = false;
            v.Volume = Math.Clamp(volume, 0f, 1f);
            v.Level = 0f;
            v.GlideStep = StartGlide;
            _voices[voice] = v;
        }
    }

    public void Stop(int voice) { lock (_gate) Release(voice); }

    public void SetVolume(int voice, float volume)
    {
        lock (_gate) if (_voices.TryGetValue(voice, out var v)) { v.Volume = Math.Clamp(volume, 0f, 1f); v.GlideStep = Glide; }
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (_gate) if (_voices.TryGetValue(voice, out var v) && float.IsFinite(pitch)) v.Step = v.BaseStep * Math.Clamp(pitch, 0.25f, 4f);
    }

    public void SetPaused(int voice, bool paused)
    {
        lock (_gate) if (_voices.TryGetValue(voice, out var v)) { v.Paused = paused; v.GlideStep = Glide; }
    }

    private void Release(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.Level > 0f) { v.Volume = 0f; v.GlideStep = Glide; _fading.Add(v); }
        else _free.Push(v);
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples of every voice into <paramref name="output"/> (overwriting it).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (_gate)
        {
            foreach (var (id, v) in _voices)
                if (!Add(v, output, v.Paused ? 0f : v.Volume)) _ended.Add(id);
            foreach (var id in _ended) { _voices.Remove(id, out var v); _free.Push(v!); }
            _ended.Clear();
            for (int i = _fading.Count - 1; i >= 0; i--)
            {
                var v = _fading[i];
                if (Add(v, output, 0f) && v.Level > 0f) continue;
                _fading.RemoveAt(i);
                _free.Push(v);
            }
            Limit(output);
        }
    }

    /// <summary>Adds one voice, its level gliding toward <paramref name="target"/>; false once a clip that does not loop has ended.</summary>
    private static bool Add(Voice v, Span<float> output, float target)
    {
        // A paused voice that has faded out holds its place.
        if (target == 0f && v.Level == 0f) return true;
        var s = v.Clip.Samples;
        int length = s.Length;
        double pos = v.Position, step = v.Step;
        float level = v.Level, glide = v.GlideStep;
        for (int i = 0; i < output.Length; i++)
        {
            int k = (int)pos;
            if (k >= length)
            {
                if (!v.Loop) { v.Position = pos; v.Level = level; return false; }
                pos -= length * Math.Floor(pos / length);
                k = Math.Min((int)pos, length - 1);
            }
            float frac = (float)(pos - k);
            float a = s[k];
            float b = k + 1 < length ? s[k + 1] : v.Loop ? s[0] : 0f;
            float x = a + (b - a) * frac;
            if (level != target) level = level < target ? MathF.Min(target, level + glide) : MathF.Max(target, level - glide);
            if (float.IsFinite(x)) output[i] += x * level;
            pos += step;
            if (level == 0f && target == 0f) break;
        }
        v.Position = pos;
        v.Level = level;
        return true;
    }

    private void Limit(Span<float> output)
    {
        for (int i = 0; i < output.Length; i++)
        {
            float y = output[i] * AudioSystem.MixLevel;
            float a = MathF.Abs(y);
            _gain += (1f - _gain) * LimiterRelease;
            if (a * _gain > Ceiling) _gain = Ceiling / a;
            if (_gain < OneDecibelDown) LimitedSamples++;
            y *= _gain;
            Peak = MathF.Max(Peak, MathF.Abs(y));
            output[i] = y;
        }
    }

    /// <summary>A mixed sample as a 16-bit one.</summary>
    public static short Pcm16(float x) => (short)Math.Clamp((int)MathF.Round(x * 32767f), -32768, 32767);

    /// <summary>Silences every voice at once (the output is closing).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            foreach (var v in _voices.Values) _free.Push(v);
            foreach (var v in _fading) _free.Push(v);
            _voices.Clear();
            _fading.Clear();
        }
    }
}
