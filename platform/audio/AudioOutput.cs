namespace Checkpoint.Platform.Audio;

/// <summary>Where sound goes: the window host's device, a WAV file, or nowhere.</summary>
public interface IAudioOutput
{
    void Start(int voice, AudioClip clip, bool loop, float volume, float offsetSeconds);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPaused(int voice, bool paused);
    /// <summary>Plays the voice faster and higher (above 1) or slower and lower (below 1).</summary>
    void SetPitch(int voice, float pitch);
    /// <summary>Once a frame, after the sources have advanced by <paramref name="realDelta"/> s of real time.</summary>
    void Update(float realDelta);
}

/// <summary>Plays nothing but keeps track of what would be playing (tests read it).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public readonly record struct Voice(AudioClip Clip, bool Loop, float Volume, bool Paused, float Pitch = 1f);
    // Room for many voices at once, so a new sound playing makes no garbage.
    private readonly Dictionary<int, Voice> _voices = new(64);
    public IReadOnlyDictionary<int, Voice> Voices => _voices;
    public int StartCount { get; private set; }

    public void Start(int voice, AudioClip clip, bool loop, float volume, float offsetSeconds)
    {
        _voices[voice] = new Voice(clip, loop, volume, false);
        StartCount++;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume }; }
    public void SetPaused(int voice, bool paused) { if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Paused = paused }; }
    public void SetPitch(int voice, float pitch) { if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Pitch = pitch }; }
    public void Update(float realDelta) { }
}
