using System.Collections;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Time;

namespace Checkpoint.Platform.Core;

/// <summary>
/// Base of every component. Game behaviours override the event methods they need; the engine
/// only calls the per-frame ones on types that override them.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public Engine Engine => Object.Engine;
    public Clock Time => Object.Engine.Time;
    public string Name => Object.Name;

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>True between the enabled event and the disabled event.</summary>
    internal bool LiveEnabled;
    internal int FrameSlot = -1, PhysicsSlot = -1, LateSlot = -1;

    /// <summary>True for a component whose size follows its object's scale in a way others lay themselves out by (an interface rectangle).</summary>
    internal virtual bool SizedByScale => false;

    /// <summary>The component's own switch; a disabled component gets no frame events.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object != null)
            {
                Engine.Lifecycle.StructureChanged();
                Engine.Lifecycle.EnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Object.ActiveInHierarchy && !IsDestroyed;

    // ---------- events ----------
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(BoxCollider other) { }
    protected internal virtual void OnTriggerStay(BoxCollider other) { }
    protected internal virtual void OnTriggerExit(BoxCollider other) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }

    // ---------- component access ----------
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => Object.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => Object.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => Object.Tag == tag;

    // ---------- delayed calls by method name ----------

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> s of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> s and then every <paramref name="rate"/> s.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
        => Engine.Scheduler.Invoke(this, methodName, delay, rate);

    public void CancelInvoke(string methodName) => Engine.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => Engine.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsInvoking(this, methodName);

    // ---------- step routines ----------

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator steps) => Engine.Scheduler.Start(this, steps);
    public void StopRoutine(Routine? routine) { if (routine != null) Engine.Scheduler.Stop(routine); }
    public void StopAllRoutines() => Engine.Scheduler.StopAll(this);

    // ---------- one copy across scene loads ----------

    /// <summary>
    /// Makes this component the one copy that lives across scene loads: the first copy is kept in
    /// <paramref name="instance"/> and its object moves to the persistent root; a later copy (its
    /// scene loaded again) is switched off and destroyed before it is heard or found by name.
    /// Returns false for such a later copy.
    /// </summary>
    protected bool KeepOnlyCopy<T>(ref T? instance) where T : Component
    {
        if (instance != null && !ReferenceEquals(instance, this) && !instance.IsDestroyed)
        {
            Object.SetActive(false);
            Destroy(Object);
            return false;
        }
        instance = (T)this;
        Engine.KeepAcrossLoads(Object);
        return true;
    }

    // ---------- destruction ----------
    public static void Destroy(SceneObject obj) => obj.Engine.Destroy(obj);
    public static void Destroy(Component component) => component.Engine.Destroy(component);

    /// <summary>Description used in error lines: type and object path.</summary>
    public string Describe() => $"{GetType().Name} on '{(Object == null ? "?" : Object.Path)}'";
}
