namespace Checkpoint.Platform.Core;

/// <summary>
/// Scenes registered by name in build order, each built by code. Loads requested during a frame
/// take effect at its end; objects kept across loads live in a persistent root.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<(string Name, Action<Engine> Build)> _registry = new();
    private string? _pendingLoad;
    private int _pendingIndex = -1;

    public Scene ActiveScene { get; private set; }
    /// <summary>Objects marked to survive scene loads.</summary>
    public Scene Persistent { get; }
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene was built (its objects created and enabled).</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised when the last scene's objects are gone and before the next is built (a host lets go of what it kept for them).</summary>
    public event Action? SceneUnloaded;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("(empty)", -1);
        Persistent = new Scene("KeepAcrossLoads", -1);
    }

    public IReadOnlyList<string> BuildOrder
    {
        get { var l = new List<string>(); foreach (var r in _registry) l.Add(r.Name); return l; }
    }

    public void Register(string name, Action<Engine> build)
    {
        for (int i = 0; i < _registry.Count; i++)
            if (_registry[i].Name == name) { _registry[i] = (name, build); return; }
        _registry.Add((name, build));
    }

    public bool Exists(string name) => IndexOf(name) >= 0;
    public int IndexOf(string name)
    {
        for (int i = 0; i < _registry.Count; i++) if (_registry[i].Name == name) return i;
        return -1;
    }

    /// <summary>Requests a load by name at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (IndexOf(name) < 0)
        {
            _engine.Log.Error($"Scene '{name}' is not in the build; staying in '{ActiveScene.Name}'");
            return;
        }
        _pendingLoad = name;
        _pendingIndex = -1;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registry.Count)
        {
            _engine.Log.Error($"Scene build index {buildIndex} is not in the build; staying in '{ActiveScene.Name}'");
            return;
        }
        _pendingIndex = buildIndex;
        _pendingLoad = null;
    }

    public bool HasPendingLoad => _pendingLoad != null || _pendingIndex >= 0;

    internal void ApplyPendingLoad()
    {
        if (!HasPendingLoad) return;
        int index = _pendingLoad != null ? IndexOf(_pendingLoad) : _pendingIndex;
        _pendingLoad = null;
        _pendingIndex = -1;
        LoadNow(index);
    }

    /// <summary>Unloads the active scene and builds another at once (hosts and tests; game code uses <see cref="Load(string)"/>).</summary>
    public void LoadNow(string name)
    {
        int index = IndexOf(name);
        if (index < 0) { _engine.Log.Error($"Scene '{name}' is not in the build; staying in '{ActiveScene.Name}'"); return; }
        LoadNow(index);
    }

    private void LoadNow(int index)
    {
        var (name, build) = _registry[index];
        var old = ActiveScene;
        foreach (var root in old.TakeRoots()) _engine.Lifecycle.DestroyNow(root);
        _engine.Lifecycle.FlushDestroys();
        SceneUnloaded?.Invoke();
        ActiveScene = new Scene(name, index);
        LoadCount++;
        _engine.Log.Info($"Scene loaded: {name}");
        long started = FrameProfile.Now();
        _engine.Lifecycle.BeginBuild();
        try { build(_engine); }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene '{name}' failed to build: {e.GetType().Name}: {e.Message}");
        }
        finally { _engine.Lifecycle.EndBuild(); }
        _engine.Physics.FileScene();
        _engine.Profile?.Build(name, FrameProfile.Now() - started);
        long loaded = FrameProfile.Now();
        SceneLoaded?.Invoke(ActiveScene);
        _engine.Profile?.Build("(after a load)", FrameProfile.Now() - loaded);
    }

    /// <summary>Moves a root object (and its children) to the persistent root.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        if (root.Scene == Persistent) return;
        root.Scene.RemoveRoot(root);
        SetScene(root, Persistent);
        Persistent.AddRoot(root);
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.Children) SetScene(c.Object, s);
    }
}
