using Checkpoint.Platform.Core;

namespace Checkpoint.Desktop.Running;

/// <summary>
/// Building a scene makes megabytes of garbage (generated pictures, sounds, meshes) and leaves
/// the last scene's objects behind. Once a scene is built, a full compacting collection that
/// hands the freed memory back to the system keeps a whole session's footprint near what one
/// scene needs. It runs inside the load's own long frame, never during play.
/// </summary>
public static class SceneMemory
{
    public static void Watch(Engine engine) => engine.Scenes.SceneLoaded += _ => Release();

    public static void Release() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
