using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Checkpoint.Platform.Audio;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Sound through Raylib's audio device: one stream that the sound card's thread fills from the
/// game's own <see cref="Mixer"/> whenever it needs more, so looped sounds run on without a gap at
/// their seams, music goes on through a slow frame or a scene's load, and the card plays exactly
/// what <c>--audio-out</c> records.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Samples in each of the stream's buffers (about 23 ms), for a device that asks for its size.</summary>
    private const int BufferFrames = 512;

    private static Mixer? _playing;
    /// <summary>The sound card thread's own scratch: the mix before it is turned into 16-bit samples.</summary>
    private static float[] _scratch = new float[4096];
    private readonly Mixer _mixer = new();
    private AudioStream _stream;

    /// <summary>Opens the default device; false when there is none (the caller stays silent).</summary>
    public static bool TryOpen(out RaylibAudioOutput? output)
    {
        output = null;
        // On Linux a machine with no way to play sound answers every probe with pages of ALSA
        // errors: look first and stay silent quietly.
        if (OperatingSystem.IsLinux() && !SoundDeviceProbe.MaySound()) return false;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return false;
        // The mixer takes the level down itself, as it does for the recording.
        Raylib.SetMasterVolume(1f);
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(Mixer.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return false;
        }
        output = new RaylibAudioOutput { _stream = stream };
        _playing = output._mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return true;
    }

    /// <summary>The sound card's thread asks for <paramref name="frames"/> more samples.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var pcm = new Span<short>(buffer, (int)frames);
        try
        {
            if (_scratch.Length < pcm.Length) _scratch = new float[pcm.Length];
            var mix = _scratch.AsSpan(0, pcm.Length);
            if (_playing is { } mixer) mixer.Mix(mix);
            else mix.Clear();
            for (int i = 0; i < pcm.Length; i++) pcm[i] = Mixer.Pcm16(mix[i]);
        }
        catch (Exception)
        {
            // Nothing may escape into the audio thread: a failed mix is a moment of silence.
            pcm.Clear();
        }
    }

    public int VoiceCount => _mixer.VoiceCount;

    public void Start(int voice, AudioClip clip, bool loop, float volume, float offsetSeconds) => _mixer.Start(voice, clip, loop, volume, offsetSeconds);
    public void Stop(int voice) => _mixer.Stop(voice);
    public void SetVolume(int voice, float volume) => _mixer.SetVolume(voice, volume);
    public void SetPitch(int voice, float pitch) => _mixer.SetPitch(voice, pitch);
    public void SetPaused(int voice, bool paused) => _mixer.SetPaused(voice, paused);

    /// <summary>Nothing to do a frame: the sound card's thread takes what it needs.</summary>
    public void Update(float realDelta) { }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        _playing = null;
        Raylib.UnloadAudioStream(_stream);
        _mixer.Clear();
        Raylib.CloseAudioDevice();
    }
}
