using Checkpoint.Platform.Audio;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Sound through Raylib's audio device. Each clip is converted once to 16-bit samples and kept
/// as a sound; each voice plays an alias of it, so one clip can sound on several voices at once.
/// A looping voice starts again when it ends. Voices restarted part-way (after the output is
/// swapped) start from the beginning.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public bool Loop, Paused;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();

    /// <summary>Opens the default device; false when there is none (the caller stays silent).</summary>
    public static bool TryOpen(out RaylibAudioOutput? output)
    {
        output = null;
        // On Linux a machine without a sound card answers every probe with pages of ALSA errors;
        // ask the kernel first and stay silent quietly.
        if (OperatingSystem.IsLinux() && !LinuxHasSoundCard()) return false;
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            output = null;
            return false;
        }
        Raylib.SetMasterVolume(AudioSystem.MixLevel);
        output = new RaylibAudioOutput();
        return true;
    }

    private static bool LinuxHasSoundCard()
    {
        try
        {
            const string cards = "/proc/asound/cards";
            if (!File.Exists(cards)) return false;
            var text = File.ReadAllText(cards);
            return !text.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && text.Trim().Length > 0;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    public int VoiceCount => _voices.Count;

    public void Start(int voice, AudioClip clip, bool loop, float volume, float offsetSeconds)
    {
        Stop(voice);
        var baseSound = SoundOf(clip);
        if (baseSound.FrameCount == 0) return;
        var s = Raylib.LoadSoundAlias(baseSound);
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
        _voices[voice] = new Voice { Sound = s, Loop = loop };
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, Math.Clamp(pitch, 0.25f, 4f));
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
    }

    public void Update(float realDelta)
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float f = samples[i];
            pcm[i] = float.IsFinite(f) ? (short)Math.Clamp((int)MathF.Round(f * 32767f), -32768, 32767) : (short)0;
        }
        if (pcm.Length == 0 || clip.SampleRate <= 0) s = default;
        else
        {
            fixed (short* data = pcm)
            {
                var wave = new Raylib_cs.Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                s = Raylib.LoadSoundFromWave(wave);
            }
        }
        _clips[clip] = s;
        return s;
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToList()) Stop(id);
        foreach (var s in _clips.Values) if (s.FrameCount > 0) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
