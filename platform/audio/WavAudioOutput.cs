namespace Checkpoint.Platform.Audio;

/// <summary>
/// Mixes every voice into one mono track and writes it to a WAV file as the game runs, so what the
/// game would sound like can be heard and checked on a machine without a sound card. Time is the
/// real time the frames report, so a headless run writes as many seconds as it played. The mix is
/// taken down by <see cref="AudioSystem.MixLevel"/> and a limiter keeps its peaks under
/// <see cref="Ceiling"/>; the header is kept up to date after every frame, so the file can be read
/// at any moment.
/// </summary>
public sealed class WavAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = Synth.SampleRate;
    /// <summary>The highest level a sample may reach: 1 dB under full scale.</summary>
    public const float Ceiling = 0.89f;
    private const float LimiterRelease = 1f / (0.25f * SampleRate);
    private const int Chunk = 1024;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public double Position;
        public double Step;
        public double BaseStep;
        public bool Loop, Paused;
        public float Volume;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new(16);
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly float[] _mix = new float[Chunk];
    private readonly byte[] _pcm = new byte[Chunk * 2];
    private readonly byte[] _header = new byte[WavFile.HeaderBytes];
    private double _time;
    private float _gain = 1f;
    private bool _disposed;

    /// <summary>Samples written so far.</summary>
    public long SampleCount { get; private set; }
    /// <summary>The loudest sample written, 0..1.</summary>
    public float Peak { get; private set; }
    private const float OneDecibelDown = 0.891f;

    /// <summary>Samples the limiter had turned down by more than 1 dB.</summary>
    public long LimitedSamples { get; private set; }
    public int VoiceCount => _voices.Count;

    /// <summary>Writes to a stream that can seek (the header is rewritten as the data grows).</summary>
    public WavAudioOutput(Stream stream, bool ownsStream = false)
    {
        if (!stream.CanSeek || !stream.CanWrite) throw new ArgumentException("a WAV file is written to a seekable, writable stream", nameof(stream));
        _stream = stream;
        _ownsStream = ownsStream;
        WriteHeader();
    }

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>.</summary>
    public static WavAudioOutput Create(string path)
        => new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), ownsStream: true);

    public void Start(int voice, AudioClip clip, bool loop, float volume, float offsetSeconds)
    {
        if (_disposed || clip.Samples.Length == 0 || clip.SampleRate <= 0) { _voices.Remove(voice); return; }
        double step = clip.SampleRate / (double)SampleRate;
        double position = Math.Max(0, offsetSeconds) * clip.SampleRate;
        if (position >= clip.Samples.Length)
        {
            if (!loop) { _voices.Remove(voice); return; }
            position %= clip.Samples.Length;
        }
        _voices[voice] = new Voice { Clip = clip, Position = position, Step = step, BaseStep = step, Loop = loop, Volume = Math.Clamp(volume, 0f, 1f) };
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v) && float.IsFinite(pitch)) v.Step = v.BaseStep * Math.Clamp(pitch, 0.25f, 4f);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = paused;
    }

    public void Update(float realDelta)
    {
        if (_disposed || !float.IsFinite(realDelta) || realDelta <= 0f) return;
        _time += realDelta;
        long due = (long)Math.Round(_time * SampleRate) - SampleCount;
        while (due > 0)
        {
            int n = (int)Math.Min(due, Chunk);
            MixInto(n);
            _stream.Write(_pcm, 0, n * 2);
            SampleCount += n;
            due -= n;
        }
        foreach (var id in _finished) _voices.Remove(id);
        _finished.Clear();
        WriteHeader();
    }

    private void MixInto(int n)
    {
        Array.Clear(_mix, 0, n);
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            var s = v.Clip.Samples;
            double pos = v.Position;
            float vol = v.Volume;
            for (int i = 0; i < n; i++)
            {
                int k = (int)pos;
                if (k >= s.Length)
                {
                    if (!v.Loop) { _finished.Add(id); break; }
                    pos -= s.Length;
                    k = Math.Min((int)pos, s.Length - 1);
                }
                float x = s[k];
                if (float.IsFinite(x)) _mix[i] += x * vol;
                pos += v.Step;
            }
            v.Position = pos;
        }
        for (int i = 0; i < n; i++)
        {
            float y = _mix[i] * AudioSystem.MixLevel;
            float a = MathF.Abs(y);
            _gain += (1f - _gain) * LimiterRelease;
            if (a * _gain > Ceiling) _gain = Ceiling / a;
            if (_gain < OneDecibelDown) LimitedSamples++;
            y *= _gain;
            Peak = MathF.Max(Peak, MathF.Abs(y));
            short pcm = (short)Math.Clamp((int)MathF.Round(y * 32767f), -32768, 32767);
            _pcm[2 * i] = (byte)pcm;
            _pcm[2 * i + 1] = (byte)(pcm >> 8);
        }
    }

    private void WriteHeader()
    {
        WavFile.WriteHeader(_header, SampleRate, SampleCount * 2);
        long end = _stream.Position;
        _stream.Position = 0;
        _stream.Write(_header);
        _stream.Position = Math.Max(end, WavFile.HeaderBytes);
        _stream.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _voices.Clear();
        if (_ownsStream) _stream.Dispose();
    }
}
