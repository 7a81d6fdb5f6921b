using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Time;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Core;

/// <summary>
/// One running game: scenes, objects, clocks, physics, audio, interface, input, storage and
/// device services. Owned by a host, which calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Engine
{
    private static Engine? _current;

    /// <summary>The engine of the running host (set when the engine is created).</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running");
    public static bool HasCurrent => _current != null;

    public Log Log { get; }
    public Clock Time { get; } = new();
    public SceneManager Scenes { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public InputState Input { get; } = new();
    public KeyValueStore Store { get; }
    public Device Device { get; }
    public GameSettings Settings { get; }
    public Rendering Rendering { get; } = new();
    /// <summary>Analytics events the game sent (the analytics layer appends; the scenario runner reads).</summary>
    public AnalyticsLog AnalyticsLog { get; } = new();
    /// <summary>Player commands (walk, drive, aim, fire, use) that kits provide to the scenario runner.</summary>
    public PlayerCommands PlayerCommands { get; } = new();
    /// <summary>Work handed to the main thread; run once per frame after input.</summary>
    public MainThreadQueue MainThread { get; }
    /// <summary>Services the layers above the core add for this engine (ads, consent, analytics), each made on first use.</summary>
    public ServiceRegistry Services { get; }
    private SaveProblemNotice? _saveNotice;
    /// <summary>How long a run whose stored progress was damaged says so at the top of the screen (seconds of real time).</summary>
    public const double ReadProblemSeconds = 15;

    public bool QuitRequested { get; private set; }
    public int ExceptionCount { get; private set; }

    /// <summary>Called at the end of every frame after destruction and scene loads (hosts, runner).</summary>
    public event Action? FrameEnded;
    /// <summary>Raised once when the game quits, after the components' quit events and before the store is written.</summary>
    public event Action? Quitting;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _current = this;
        Log = options.Log ?? new Log();
        Services = new ServiceRegistry(this);
        Scenes = new SceneManager(this);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this, options.AudioOutput ?? new SilentAudioOutput(), options.AudioRecorder);
        Ui = new UiSystem(this);
        Settings = options.Settings ?? new GameSettings();
        Device = new Device(this, options.Seed);
        Store = new KeyValueStore(Log, options.DataDir);
        DataDir = options.DataDir;
        MainThread = new MainThreadQueue(Time, Log);
        Options = new OptionsStore(this, options.OptionsDir ?? options.DataDir);
    }

    /// <summary>The player's options (display, sound, controls, accessibility).</summary>
    public OptionsStore Options { get; }

    /// <summary>Folder of the stored files, or null when nothing is kept on disk.</summary>
    public string? DataDir { get; }

    /// <summary>Makes this engine the current one again (tests that hold several).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>When set, every frame's phases, component events and scene builds are timed into it.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time (steps 1 to 6).</summary>
    public void Frame(float realDelta)
    {
        _current = this;
        long t = Profile != null ? FrameProfile.Now() : 0;
        // 1. input (the host has written the raw state), then the pointer reaches the interface
        Time.Advance(realDelta);
        Input.Latch();
        t = Lap(FramePhase.ClockAndInput, t);
        Ui.RoutePointer();
        t = Lap(FramePhase.Pointer, t);
        // results handed over from other threads and services
        MainThread.Run();
        t = Lap(FramePhase.MainThreadQueue, t);
        // 2. physics steps due
        Lifecycle.FlushStarts();
        t = Lap(FramePhase.Starts, t);
        while (Time.TakePhysicsStep())
        {
            Time.InPhysicsStep = true;
            Lifecycle.RunPhysicsStep();
            t = Lap(FramePhase.PhysicsEvents, t);
            Physics.Step(Clock.PhysicsStep);
            t = Lap(FramePhase.PhysicsWorld, t);
            Time.InPhysicsStep = false;
            Lifecycle.FlushStarts();
            t = Lap(FramePhase.Starts, t);
        }
        // 3. every-frame events
        Lifecycle.FlushStarts();
        t = Lap(FramePhase.Starts, t);
        Lifecycle.RunFrame();
        t = Lap(FramePhase.FrameEvents, t);
        // 4. due routines and delayed calls
        Scheduler.Run();
        t = Lap(FramePhase.Routines, t);
        // 5. late-frame events
        Lifecycle.RunLateFrame();
        t = Lap(FramePhase.LateFrameEvents, t);
        Audio.Update();
        t = Lap(FramePhase.Audio, t);
        // 6. destruction and scene loads
        Lifecycle.FlushDestroys();
        t = Lap(FramePhase.Destruction, t);
        Scenes.ApplyPendingLoad();
        t = Lap(FramePhase.SceneLoads, t);
        Lifecycle.Compact();
        Store.FlushIfDirty(Time.RealTime);
        Options.FlushIfDirty();
        var saveLine = Store.WriteProblem != null ? SaveProblemNotice.Lead + Store.WriteProblem
            : Time.RealTime < ReadProblemSeconds ? Store.ReadProblem : null;
        if (saveLine != null || _saveNotice != null) (_saveNotice ??= new SaveProblemNotice(this)).Show(saveLine);
        t = Lap(FramePhase.Saving, t);
        FrameEnded?.Invoke();
        if (Profile is { } profile)
        {
            profile.Lap(FramePhase.FrameEnd, t);
            profile.CountFrame();
        }
    }

    private long Lap(FramePhase phase, long since) => Profile is { } p ? p.Lap(phase, since) : 0;

    // ---------- objects ----------

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj) => Lifecycle.QueueDestroy(obj);
    public void Destroy(Component c) => Lifecycle.QueueDestroy(c);

    public void KeepAcrossLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    /// <summary>Root objects of the active scene, then of the persistent root.</summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in Scenes.ActiveScene.Roots) yield return r;
        foreach (var r in Scenes.Persistent.Roots) yield return r;
    }

    /// <summary>First active object named <paramref name="nameOrPath"/> (a slash path starts at a root).</summary>
    public SceneObject? FindActive(string nameOrPath) => Find(nameOrPath, includeInactive: false);

    public SceneObject? Find(string nameOrPath, bool includeInactive)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var r in AllRoots())
            {
                if (r.Name != rootName) continue;
                var found = r.Find(nameOrPath[(slash + 1)..]);
                if (found != null && (includeInactive || found.ActiveInHierarchy)) return found;
            }
            return null;
        }
        foreach (var r in AllRoots())
        {
            var f = FindIn(r, nameOrPath, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.Object, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>First live component of type T: active objects first, then inactive ones.</summary>
    public T? FindComponent<T>(bool includeInactive = true) where T : class
        => FindComponent(typeof(T), includeInactive) as T;

    // Without iterators or boxed enumerators: game code asks this every frame in places.
    public Component? FindComponent(Type type, bool includeInactive = true)
        => FindComponentIn(Scenes.ActiveScene.Roots, type, activeOnly: true)
           ?? FindComponentIn(Scenes.Persistent.Roots, type, activeOnly: true)
           ?? (includeInactive
               ? FindComponentIn(Scenes.ActiveScene.Roots, type, activeOnly: false) ?? FindComponentIn(Scenes.Persistent.Roots, type, activeOnly: false)
               : null);

    private static Component? FindComponentIn(IReadOnlyList<SceneObject> roots, Type type, bool activeOnly)
    {
        for (int i = 0; i < roots.Count; i++)
            if (FindComponentIn(roots[i], type, activeOnly) is { } c) return c;
        return null;
    }

    private static Component? FindComponentIn(SceneObject o, Type type, bool activeOnly)
    {
        if (activeOnly && !o.ActiveInHierarchy) return null;
        if (!o.IsDestroyed)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].IsDestroyed && type.IsInstanceOfType(comps[i])) return comps[i];
        }
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (FindComponentIn(children[i].Object, type, activeOnly) is { } f) return f;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="FindComponents{T}(bool)"/>, into a list of the caller's (cleared first), so looking again makes no garbage.</summary>
    public void FindComponents<T>(List<T> list, bool includeInactive = false) where T : class
    {
        list.Clear();
        var roots = Scenes.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(list, includeInactive);
        roots = Scenes.Persistent.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(list, includeInactive);
    }

    /// <summary>How many live components of type T the loaded scenes hold, shown or not (to make room for them ahead).</summary>
    public int CountComponents<T>() where T : class
    {
        int n = 0;
        var roots = Scenes.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++) n += roots[i].CountComponentsInChildren<T>();
        roots = Scenes.Persistent.Roots;
        for (int i = 0; i < roots.Count; i++) n += roots[i].CountComponentsInChildren<T>();
        return n;
    }

    /// <summary>
    /// The first time after a scene's load that one of the engine's lists of <typeparamref name="T"/>
    /// takes a component, it gets room for every one the loaded scenes hold, shown or not, so those
    /// shown for the first time during play (the fight's people, a blast, a popup's sound) do not
    /// grow it. <paramref name="roomForLoad"/> is the list's own note of the load it last made room
    /// for (start it at -1).
    /// </summary>
    internal void MakeRoomForScene<T>(List<T> list, ref int roomForLoad) where T : class
    {
        if (roomForLoad == Scenes.LoadCount) return;
        roomForLoad = Scenes.LoadCount;
        list.EnsureCapacity(list.Count + CountComponents<T>());
    }

    // ---------- application events ----------

    public void SendApplicationPause(bool paused) => Lifecycle.SendApplicationEvent(AllRoots(), AppEvent.Pause, paused);
    public void SendApplicationFocus(bool focused) => Lifecycle.SendApplicationEvent(AllRoots(), AppEvent.Focus, focused);

    /// <summary>Asks the host to quit: quit events go out, the store is written, the host stops after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.SendApplicationEvent(AllRoots(), AppEvent.Quit, true);
        Quitting?.Invoke();
        Store.Flush();
        Log.Info("Quit");
    }

    internal void ReportException(Component c, string where, Exception e)
    {
        ExceptionCount++;
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        Log.Error($"{c.Describe()} threw in its {where} event: {inner.GetType().Name}: {inner.Message}");
    }
}

public sealed class EngineOptions
{
    public Log? Log { get; init; }
    /// <summary>Folder of the stored files; null keeps the store in memory only.</summary>
    public string? DataDir { get; init; }
    /// <summary>Folder of options.json when it is not the data folder (the player's config folder).</summary>
    public string? OptionsDir { get; init; }
    public GameSettings? Settings { get; init; }
    public int? Seed { get; init; }
    public IAudioOutput? AudioOutput { get; init; }
    /// <summary>A second output that hears everything (the WAV recorder of <c>--audio-out</c>).</summary>
    public IAudioOutput? AudioRecorder { get; init; }
}
