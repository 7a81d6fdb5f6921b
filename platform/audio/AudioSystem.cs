namespace Checkpoint.Platform;

/// <summary>
/// Audio sources of the loaded scenes and the global audio pause. Sources marked to ignore the
/// pause keep playing while it is set. Playback time is real time.
/// </summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    private readonly List<AudioSource> _sources = new();
    private bool _paused;

    public IAudioOutput Output { get; private set; }

    internal AudioSystem(Engine engine, IAudioOutput output) { _engine = engine; Output = output; }

    /// <summary>Swaps the output backend (the window host installs its device once it is open).</summary>
    public void SetOutput(IAudioOutput output)
    {
        foreach (var s in _sources) if (s.HasVoice) Output.Stop(s.VoiceId);
        Output = output;
        foreach (var s in _sources) if (s.HasVoice) s.Restart();
    }

    /// <summary>The global pause: silences every source that does not ignore it.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var s in _sources) s.ApplyPause();
        }
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void Update()
    {
        float dt = _engine.Time.RealDelta;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
        Output.Update();
    }

    /// <summary>Sources audible now (playing and not silenced by the pause).</summary>
    public List<AudioSource> Audible()
    {
        var l = new List<AudioSource>();
        foreach (var s in _sources) if (s.IsPlaying && s.IsAudible) l.Add(s);
        return l;
    }
}
