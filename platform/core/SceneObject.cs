namespace Checkpoint.Platform.Core;

/// <summary>An object in a scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Engine Engine { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Creates an object at the root of the engine's current scene (or under a parent).</summary>
    public SceneObject(string name, SceneObject? parent = null) : this(Engine.Current, name, parent) { }

    public SceneObject(Engine engine, string name, SceneObject? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Scene = parent.Scene;
            Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else
        {
            Scene = engine.Scenes.ActiveScene;
            AttachToSceneRoot();
        }
        if (engine.Lifecycle.Building) engine.Lifecycle.ObjectCreated(this);
        else _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Transform.Parent?.Object;

    /// <summary>Slash-separated path of names from the scene root.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Add(t.Object.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public override string ToString() => Path;

    public void SetActive(bool value)
    {
        if (IsDestroyed || value == _activeSelf) return;
        _activeSelf = value;
        Engine.Lifecycle.PropagateActive(this);
    }

    internal bool ComputeActiveInHierarchy() => _activeSelf && (Parent == null || Parent._activeInHierarchy);

    internal bool ActiveInHierarchyRaw { get => _activeInHierarchy; set => _activeInHierarchy = value; }

    internal void OnHierarchyChanged() => Engine.Lifecycle.PropagateActive(this);

    // ---------- components ----------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "reflects over the engine's and the game's types, whose assemblies the published build keeps whole")]
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Object = this;
        _components.Add(c);
        if (c.SizedByScale) ScaleSizesInterface = true;
        Engine.Lifecycle.StructureChanged();
        Engine.Lifecycle.ComponentAdded(c);
    }

    /// <summary>True once the object has an interface rectangle: a change of its scale changes the interface's layout.</summary>
    internal bool ScaleSizesInterface { get; private set; }

    internal void RemoveComponentEntry(Component c)
    {
        _components.Remove(c);
        Engine.Lifecycle.StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>On this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>On this object or any descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var c = child.Object.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>How many live components of type T this object and those below it hold, shown or not.</summary>
    public int CountComponentsInChildren<T>() where T : class
    {
        int n = 0;
        foreach (var c in _components) if (c is T && !c.IsDestroyed) n++;
        foreach (var child in Transform.ChildList) n += child.Object.CountComponentsInChildren<T>();
        return n;
    }

    /// <summary>Adds the live components of type T on this object and below it to <paramref name="list"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> list, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildList) child.Object.GetComponentsInChildren(list, includeInactive);
    }

    // ---------- hierarchy helpers ----------

    public SceneObject GetChild(int index) => Transform.GetChild(index).Object;
    public int ChildCount => Transform.ChildCount;

    /// <summary>Child (or descendant by slash path) with that name, active or not.</summary>
    public SceneObject? Find(string path) => Transform.FindPath(path)?.Object;

    public bool CompareTag(string tag) => Tag == tag;

    internal void AttachToSceneRoot() => Scene.AddRoot(this);
    internal void DetachFromSceneRoot() { if (Transform.Parent == null) Scene.RemoveRoot(this); }
    internal int SceneRootIndex => Scene.RootIndex(this);
    internal void MoveRootToEnd() { Scene.RemoveRoot(this); Scene.AddRoot(this); }

    // ---------- static conveniences through the current engine ----------

    /// <summary>First active object with that name (or slash path from a root), in hierarchy order.</summary>
    public static SceneObject? FindActive(string name) => Engine.Current.FindActive(name);

    public static void Destroy(SceneObject obj) => obj.Engine.Destroy(obj);
}
