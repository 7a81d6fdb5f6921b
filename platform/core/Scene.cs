namespace Checkpoint.Platform.Core;

/// <summary>A loaded scene: a name, its build index and its root objects in hierarchy order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    public string Name { get; }
    /// <summary>Index in the build order; -1 for the persistent root of objects that survive loads.</summary>
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);
    internal List<SceneObject> TakeRoots() { var copy = new List<SceneObject>(_roots); return copy; }

    public override string ToString() => Name;
}
