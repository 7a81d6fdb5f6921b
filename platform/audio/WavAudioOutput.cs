namespace Checkpoint.Platform.Audio;

/// <summary>
/// Writes the mixed sound to a WAV file as the game runs (16-bit mono), so what the game sounds
/// like can be heard and checked on a machine without a sound card. The mix is the sound card's
/// (<see cref="Mixer"/>). Time is the real time the frames report, so a headless run writes as
/// many seconds as it played; the header is kept up to date after every frame, so the file can be
/// read at any moment.
/// </summary>
public sealed class WavAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = Mixer.SampleRate;
    /// <summary>The highest level a sample may reach: 1 dB under full scale.</summary>
    public const float Ceiling = Mixer.Ceiling;
    private const int Chunk = 1024;

    private readonly Mixer _mixer = new();
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly float[] _mix = new float[Chunk];
    private readonly byte[] _pcm = new byte[Chunk * 2];
    private readonly byte[] _header = new byte[WavFile.HeaderBytes];
    private double _time;
    private bool _disposed;

    /// <summary>Samples written so far.</summary>
    public long SampleCount { get; private set; }
    /// <summary>The loudest sample written, 0..1.</summary>
    public float Peak => _mixer.Peak;
    /// <summary>Samples the limiter had turned down by more than 1 dB.</summary>
    public long LimitedSamples => _mixer.LimitedSamples;
    public int VoiceCount => _mixer.VoiceCount;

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
        if (_disposed) return;
        _mixer.Start(voice, clip, loop, volume, offsetSeconds);
    }

    public void Stop(int voice) => _mixer.Stop(voice);
    public void SetVolume(int voice, float volume) => _mixer.SetVolume(voice, volume);
    public void SetPitch(int voice, float pitch) => _mixer.SetPitch(voice, pitch);
    public void SetPaused(int voice, bool paused) => _mixer.SetPaused(voice, paused);

    public void Update(float realDelta)
    {
        if (_disposed || !float.IsFinite(realDelta) || realDelta <= 0f) return;
        _time += realDelta;
        long due = (long)Math.Round(_time * SampleRate) - SampleCount;
        while (due > 0)
        {
            int n = (int)Math.Min(due, Chunk);
            _mixer.Mix(_mix.AsSpan(0, n));
            for (int i = 0; i < n; i++)
            {
                short pcm = Mixer.Pcm16(_mix[i]);
                _pcm[2 * i] = (byte)pcm;
                _pcm[2 * i + 1] = (byte)(pcm >> 8);
            }
            _stream.Write(_pcm, 0, n * 2);
            SampleCount += n;
            due -= n;
        }
        WriteHeader();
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
        _mixer.Clear();
        if (_ownsStream) _stream.Dispose();
    }
}
