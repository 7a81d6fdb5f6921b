using System.Collections.Concurrent;
using System.Reflection;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Platform.Core;

/// <summary>The per-frame component events, each with its own list of the components that override it.</summary>
internal enum FrameEvent { Frame, PhysicsStep, LateFrame }

/// <summary>The trigger-zone events a component receives.</summary>
internal enum TriggerEvent { Enter, Stay, Exit }

/// <summary>The application events sent to every active component.</summary>
internal enum AppEvent { Pause, Focus, Quit }

/// <summary>
/// Runs the component events: created, enabled, started, the per-frame lists, disabled and
/// destroyed. An exception in one component's event is logged and the others go on.
/// </summary>
public sealed class Lifecycle
{
    [Flags]
    private enum Overrides { None = 0, Frame = 1, Physics = 2, Late = 4 }

    private static readonly ConcurrentDictionary<Type, Overrides> OverrideCache = new();

    private readonly Engine _engine;
    private readonly SlotList _frame = new(FrameEvent.Frame), _physics = new(FrameEvent.PhysicsStep),
        _late = new(FrameEvent.LateFrame);
    private readonly List<Component> _startQueue = new();
    // Room for a few at once, so destroying something during play makes no garbage.
    private readonly List<SceneObject> _destroyObjects = new(16);
    private readonly List<Component> _destroyComponents = new(16);

    internal Lifecycle(Engine engine) { _engine = engine; }

    public int FrameListCount => _frame.Live;

    private static Overrides OverridesOf(Type t) => OverrideCache.GetOrAdd(t, static type =>
    {
        var o = Overrides.None;
        if (Declares(type, nameof(Component.OnFrame))) o |= Overrides.Frame;
        if (Declares(type, nameof(Component.OnPhysicsStep))) o |= Overrides.Physics;
        if (Declares(type, nameof(Component.OnLateFrame))) o |= Overrides.Late;
        return o;
    });

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "reflects over the engine's and the game's types, whose assemblies the published build keeps whole")]
    private static bool Declares(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    // ---------- state changes ----------

    // While a scene is being built, events wait until the whole scene is wired, so every
    // component sees its fields set when its created event runs.
    private bool _building;
    private readonly List<SceneObject> _builtObjects = new();
    private readonly List<Component> _builtComponents = new();

    internal bool Building => _building;

    /// <summary>
    /// Changes whenever the shape of the scenes may have changed: an object's active state, a
    /// parent, a sibling order, a component added, enabled, disabled or destroyed. What is worked
    /// out from that shape alone (the interface's draw list) is kept until it changes.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    internal void BeginBuild() { _building = true; _builtObjects.Clear(); _builtComponents.Clear(); }

    internal void EndBuild()
    {
        _building = false;
        MakeRoomForEveryComponent();
        // First every built object takes its place in the hierarchy (parents come before their
        // children in this list), so each created event sees the scene as it will be.
        for (int i = 0; i < _builtObjects.Count; i++)
        {
            var o = _builtObjects[i];
            o.ActiveInHierarchyRaw = !o.IsDestroyed && o.ComputeActiveInHierarchy();
        }
        StructureChanged();
        for (int i = 0; i < _builtObjects.Count; i++)
        {
            var o = _builtObjects[i];
            var comps = o.Components;
            for (int k = 0; k < comps.Count && o.ActiveInHierarchy; k++)
            {
                var c = comps[k];
                if (c.IsDestroyed) continue;
                if (!c.Created) Create(c);
                if (o.ActiveInHierarchy && c.Enabled && !c.LiveEnabled && !c.IsDestroyed) Enable(c);
            }
        }
        for (int i = 0; i < _builtComponents.Count; i++)
        {
            var c = _builtComponents[i];
            if (!c.IsDestroyed && !c.Created) ComponentAdded(c);
        }
        _builtObjects.Clear();
        _builtComponents.Clear();
    }

    // The per-frame lists and the start queue get room for every component of the scenes now
    // loaded, shown or not, so parts shown for the first time during play (a fight's people, a
    // popup) make no garbage when they come in.
    private void MakeRoomForEveryComponent()
    {
        int frame = 0, physics = 0, late = 0, all = 0;
        void Count(SceneObject o)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                all++;
                var kinds = OverridesOf(comps[i].GetType());
                if ((kinds & Overrides.Frame) != 0) frame++;
                if ((kinds & Overrides.Physics) != 0) physics++;
                if ((kinds & Overrides.Late) != 0) late++;
            }
            var children = o.Transform.ChildList;
            for (int i = 0; i < children.Count; i++) Count(children[i].Object);
        }
        foreach (var root in _engine.AllRoots()) Count(root);
        _frame.Reserve(_frame.Count + frame);
        _physics.Reserve(_physics.Count + physics);
        _late.Reserve(_late.Count + late);
        _startQueue.EnsureCapacity(all);
        Spares.TopUp();
    }

    /// <summary>The world matrices and angle sets transforms take when they first need them.</summary>
    internal TransformSpares Spares { get; } = new();

    internal void ObjectCreated(SceneObject o) { if (_building) _builtObjects.Add(o); }

    internal void ComponentAdded(Component c)
    {
        if (_building) { _builtComponents.Add(c); return; }
        if (!c.Object.ActiveInHierarchy) return;
        Create(c);
        if (c.Enabled && c.Object.ActiveInHierarchy && !c.IsDestroyed) Enable(c);
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.Created || !c.Object.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled && !c.LiveEnabled) Enable(c);
        else if (!c.Enabled && c.LiveEnabled) Disable(c);
    }

    internal void PropagateActive(SceneObject obj)
    {
        if (_building && !obj.ActiveInHierarchyRaw) return;
        bool now = obj.ComputeActiveInHierarchy() && !obj.IsDestroyed;
        if (now == obj.ActiveInHierarchyRaw)
        {
            // Own state unchanged; children follow only if this object is active (their parent
            // flag didn't change otherwise).
            return;
        }
        obj.ActiveInHierarchyRaw = now;
        StructureChanged();
        if (now)
        {
            // Parent first, then children, each component created then enabled.
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (!c.Created) Create(c);
                if (!obj.ActiveInHierarchyRaw) return;
                if (c.Enabled && !c.LiveEnabled && !c.IsDestroyed) Enable(c);
                if (!obj.ActiveInHierarchyRaw) return;
            }
        }
        else
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.LiveEnabled) Disable(c);
                _engine.Scheduler.StopAll(c);
            }
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) PropagateActive(children[i].Object);
    }

    private void Create(Component c)
    {
        c.Created = true;
        try { c.OnCreated(); }
        catch (Exception e) { _engine.ReportException(c, "created", e); }
    }

    private void Enable(Component c)
    {
        c.LiveEnabled = true;
        var o = OverridesOf(c.GetType());
        if ((o & Overrides.Frame) != 0) _frame.Add(c, ref c.FrameSlot);
        if ((o & Overrides.Physics) != 0) _physics.Add(c, ref c.PhysicsSlot);
        if ((o & Overrides.Late) != 0) _late.Add(c, ref c.LateSlot);
        try { c.OnEnabled(); }
        catch (Exception e) { _engine.ReportException(c, "enabled", e); }
        if (!c.Started && !c.StartQueued && c.LiveEnabled)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.LiveEnabled = false;
        _frame.Remove(ref c.FrameSlot);
        _physics.Remove(ref c.PhysicsSlot);
        _late.Remove(ref c.LateSlot);
        try { c.OnDisabled(); }
        catch (Exception e) { _engine.ReportException(c, "disabled", e); }
    }

    // ---------- frame phases ----------

    /// <summary>Starts every component that is enabled and not yet started.</summary>
    internal void FlushStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started || !c.LiveEnabled) continue;
            c.Started = true;
            try { c.OnStart(); }
            catch (Exception e) { _engine.ReportException(c, "start", e); }
        }
        _startQueue.Clear();
    }

    internal void RunFrame() => Run(FrameEvent.Frame);
    internal void RunPhysicsStep() => Run(FrameEvent.PhysicsStep);
    internal void RunLateFrame() => Run(FrameEvent.LateFrame);

    private SlotList ListOf(FrameEvent e) => e switch
    {
        FrameEvent.Frame => _frame,
        FrameEvent.PhysicsStep => _physics,
        _ => _late,
    };

    /// <summary>One pass over the components that override this frame event, in the order they were enabled.</summary>
    private void Run(FrameEvent e)
    {
        var list = ListOf(e);
        var items = list.Items;
        int n = list.Count;
        var profile = _engine.Profile;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.Started || !c.LiveEnabled) continue;
            long t = profile != null ? FrameProfile.Now() : 0;
            try
            {
                switch (e)
                {
                    case FrameEvent.Frame: c.OnFrame(); break;
                    case FrameEvent.PhysicsStep: c.OnPhysicsStep(); break;
                    default: c.OnLateFrame(); break;
                }
            }
            catch (Exception ex) { _engine.ReportException(c, FrameEventNames[(int)e], ex); }
            profile?.Event(c.GetType(), e, FrameProfile.Now() - t);
        }
    }

    private static readonly string[] FrameEventNames = { "frame", "physics step", "late frame" };
    private static readonly string[] TriggerEventNames = { "trigger enter", "trigger stay", "trigger exit" };
    private static readonly string[] AppEventNames = { "application pause", "application focus", "application quit" };

    internal void Compact()
    {
        _frame.Compact();
        _physics.Compact();
        _late.Compact();
    }

    // ---------- destruction ----------

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    internal bool HasPendingDestroys => _destroyObjects.Count > 0 || _destroyComponents.Count > 0;

    internal void FlushDestroys()
    {
        // Destroying may queue more destruction (a destroyed event destroying something else).
        for (int guard = 0; guard < 8 && HasPendingDestroys; guard++)
        {
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        StructureChanged();
        // Children first go inactive with the parent; every component is disabled then destroyed.
        var children = obj.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].Object);
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponentCore(comps[i]);
        obj.ActiveInHierarchyRaw = false;
        obj.IsDestroyed = true;
        if (obj.Transform.Parent != null) obj.Transform.Parent.ChildList.Remove(obj.Transform);
        else obj.Scene.RemoveRoot(obj);
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyComponentCore(c);
        c.Object.RemoveComponentEntry(c);
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        StructureChanged();
        if (c.LiveEnabled) Disable(c);
        _engine.Scheduler.StopAll(c);
        _engine.Scheduler.CancelInvoke(c, null);
        c.IsDestroyed = true;
        if (c.Created)
        {
            try { c.OnDestroyed(); }
            catch (Exception e) { _engine.ReportException(c, "destroyed", e); }
        }
    }

    // ---------- event fan-out ----------

    internal void SendTrigger(SceneObject target, BoxCollider other, TriggerEvent kind)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.LiveEnabled || c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: c.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { _engine.ReportException(c, TriggerEventNames[(int)kind], e); }
        }
    }

    internal void SendApplicationEvent(IEnumerable<SceneObject> roots, AppEvent kind, bool flag)
    {
        var all = new List<Component>();
        foreach (var r in roots) Collect(r, all);
        foreach (var c in all)
        {
            if (!c.LiveEnabled || c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case AppEvent.Pause: c.OnAppPause(flag); break;
                    case AppEvent.Focus: c.OnAppFocus(flag); break;
                    default: c.OnAppQuit(); break;
                }
            }
            catch (Exception e) { _engine.ReportException(c, AppEventNames[(int)kind], e); }
        }
    }

    private static void Collect(SceneObject o, List<Component> into)
    {
        if (!o.ActiveInHierarchy) return;
        into.AddRange(o.Components);
        foreach (var ch in o.Transform.ChildList) Collect(ch.Object, into);
    }

    /// <summary>A list with stable slots: removal leaves a hole, compaction keeps the order.</summary>
    private sealed class SlotList
    {
        private readonly FrameEvent _kind;
        public SlotList(FrameEvent kind) { _kind = kind; }
        public Component?[] Items = new Component?[64];
        public int Count;
        public int Live;

        /// <summary>Makes room for <paramref name="slots"/> slots in all, so adding up to that many allocates nothing.</summary>
        public void Reserve(int slots)
        {
            if (slots > Items.Length) Array.Resize(ref Items, Math.Max(slots, Items.Length * 2));
        }

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0) return;
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            slot = Count;
            Items[Count++] = c;
            Live++;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            Items[slot] = null;
            slot = -1;
            Live--;
        }

        public void Compact()
        {
            if (Live == Count) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var c = Items[r];
                if (c == null) continue;
                Items[w] = c;
                SetSlot(c, w);
                w++;
            }
            for (int i = w; i < Count; i++) Items[i] = null;
            Count = w;
        }

        private void SetSlot(Component c, int slot)
        {
            switch (_kind)
            {
                case FrameEvent.Frame: c.FrameSlot = slot; break;
                case FrameEvent.PhysicsStep: c.PhysicsSlot = slot; break;
                default: c.LateSlot = slot; break;
            }
        }
    }
}
