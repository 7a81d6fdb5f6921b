/*
 * Pins down when the engine raises component events and how objects and scenes come and go. Most
 * tests attach a Recorder, step a TestWorld and compare the recorded event names with the expected
 * order. Small private components cover what a Recorder cannot: spawning in mid-frame, throwing,
 * and looking at a reference while being created. LifecycleTests works on objects in a running
 * world, while SceneBuildTests covers the order of events while a scene is built or replaced.
 */
using Checkpoint.Platform.Core;

namespace Checkpoint.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// AddComponent on an active object raises created and enabled at once, before any step. Start
    /// waits for the first frame, and a physics step that is due runs ahead of that frame's own
    /// event.
    /// </summary>
    [Fact]
    public void Events_run_in_frame_order_and_start_runs_once_before_the_first_frame()
    {
        var w = new TestWorld();
        var obj = new SceneObject("A");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "created", "enabled" }, r.Events);
        w.Step();
        w.Step();
        // 1/60 s frames: the first physics step falls due in the second frame.
        Assert.Equal(new[] { "created", "enabled", "start", "frame", "late", "physics", "frame", "late" }, r.Events);
        Assert.Single(r.Events, "start");
    }

    /// <summary>
    /// The object is switched off before the Recorder is added, since adding it to an active object
    /// would raise created straight away. Switching off and on later repeats neither created nor
    /// start.
    /// </summary>
    [Fact]
    public void Object_created_inactive_gets_created_and_start_on_first_activation()
    {
        var w = new TestWorld();
        var obj = new SceneObject("A");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        w.Step(3);
        Assert.Empty(r.Events);
        obj.SetActive(true);
        Assert.Equal(new[] { "created", "enabled" }, r.Events);
        w.Step();
        Assert.Equal("start", r.Events[2]);
        obj.SetActive(false);
        obj.SetActive(true);
        w.Step();
        Assert.Single(r.Events, "created");
        Assert.Single(r.Events, "start");
    }

    /// <summary>
    /// Makes one child during its first frame event; the null check keeps later frames from making
    /// more.
    /// </summary>
    private sealed class Spawner : Component
    {
        public Recorder? Spawned;
        protected internal override void OnFrame()
        {
            if (Spawned != null) return;
            Spawned = new SceneObject("child").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Component_created_mid_frame_starts_before_its_own_first_frame()
    {
        var w = new TestWorld();
        var s = new SceneObject("S").AddComponent<Spawner>();
        w.Step();
        Assert.NotNull(s.Spawned);
        Assert.DoesNotContain("frame", s.Spawned!.Events);
        Assert.DoesNotContain("late", s.Spawned.Events);
        w.Step();
        var e = s.Spawned.Events;
        // IndexOf gives -1 for a missing event, which would pass the comparison alone, so the
        // first half makes sure that start did happen.
        Assert.True(e.IndexOf("start") >= 0 && e.IndexOf("start") < e.IndexOf("frame"));
    }

    [Fact]
    public void Disabled_component_gets_no_frame_events_and_parent_deactivation_disables_children()
    {
        var w = new TestWorld();
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent);
        var r = child.AddComponent<Recorder>();
        w.Step();
        r.Enabled = false;
        // Drops the events so far, including the "disabled" just raised, so that the last check
        // sees only what follows.
        r.Events.Clear();
        w.Step(3);
        Assert.DoesNotContain(r.Events, x => x is "frame" or "late" or "physics");
        r.Enabled = true;
        // The child keeps its own active flag and loses only its place in an active hierarchy, yet
        // its component is told at once, without a step.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "enabled", "disabled" }, r.Events);
    }

    /// <summary>
    /// Destroy only marks the object: until the next step ends it is still found and not yet
    /// destroyed. Its children go with it, and their components get disabled before destroyed.
    /// </summary>
    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame()
    {
        var w = new TestWorld();
        var obj = new SceneObject("A");
        var child = new SceneObject("B", obj);
        var r = child.AddComponent<Recorder>();
        w.Step();
        w.Engine.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        Assert.NotNull(w.Engine.FindActive("A"));
        w.Step();
        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(w.Engine.FindActive("A"));
        Assert.Equal(new[] { "disabled", "destroyed" }, r.Events.TakeLast(2));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Two frames give two errors, so a component that throws is called again in the next frame.
    /// The log entry names the component type, the object and the message.
    /// </summary>
    [Fact]
    public void Exception_in_one_component_is_logged_and_others_still_run()
    {
        var w = new TestWorld();
        new SceneObject("Bad").AddComponent<Thrower>();
        var r = new SceneObject("Good").AddComponent<Recorder>();
        w.Step(2);
        Assert.Equal(2, r.Events.Count(e => e == "frame"));
        var errors = w.Engine.Log.All().Where(l => l.IsError).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Thrower on 'Bad'", errors[0].Text);
        Assert.Contains("boom", errors[0].Text);
    }

    /// <summary>
    /// Load takes effect during the next step, so the old scene is still the active one right after
    /// the call.
    /// </summary>
    [Fact]
    public void Survivors_stay_across_scene_loads_and_others_are_destroyed()
    {
        var w = new TestWorld();
        var keep = new SceneObject("Keep");
        var kr = keep.AddComponent<Recorder>();
        w.Engine.KeepAcrossLoads(keep);
        var gone = new SceneObject("Gone").AddComponent<Recorder>();
        w.Step();
        w.Engine.Scenes.Load("Other");
        Assert.Equal("Empty", w.Engine.Scenes.ActiveScene.Name);
        w.Step();
        Assert.Equal("Other", w.Engine.Scenes.ActiveScene.Name);
        Assert.Contains("destroyed", gone.Events);
        Assert.DoesNotContain("destroyed", kr.Events);
        Assert.Same(keep, w.Engine.FindActive("Keep"));
        // Scenes can also be loaded by index; 0 is "Empty", the first one TestWorld registers.
        w.Engine.Scenes.Load(0);
        w.Step();
        Assert.Equal("Empty", w.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_the_game_stays()
    {
        var w = new TestWorld();
        w.Engine.Scenes.Load("Nowhere");
        w.Step();
        Assert.Equal("Empty", w.Engine.Scenes.ActiveScene.Name);
        Assert.Contains(w.Engine.Log.All(), l => l.IsError && l.Text.Contains("'Nowhere'"));
    }

    /// <summary>
    /// Mid has no Recorder of its own, so the searches must go up to the root and down to the leaf.
    /// Find takes a path below the object it is called on, "Mid/Leaf", whereas Path starts with the
    /// root's own name.
    /// </summary>
    [Fact]
    public void Components_are_found_on_the_object_parents_and_children()
    {
        var w = new TestWorld();
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid", root);
        var leaf = new SceneObject("Leaf", mid);
        var rr = root.AddComponent<Recorder>();
        var lr = leaf.AddComponent<Recorder>();
        Assert.Same(rr, mid.GetComponentInParent<Recorder>());
        Assert.Same(lr, mid.GetComponentInChildren<Recorder>());
        leaf.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<Recorder>());
        Assert.Same(lr, mid.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(leaf, root.Find("Mid/Leaf"));
        Assert.Same(mid, root.GetChild(0));
        Assert.Equal("Root/Mid/Leaf", leaf.Path);
        Assert.Null(w.Engine.FindActive("Leaf"));
        Assert.Same(leaf, w.Engine.Find("Leaf", includeInactive: true));
    }
}

public class SceneBuildTests
{
    /// <summary>
    /// Notes in its created event whether Target was already assigned and active, which tells how
    /// much of the scene existed at that moment.
    /// </summary>
    private sealed class NeedsWiring : Component
    {
        public SceneObject? Target;
        public bool SawTarget;
        public bool TargetActiveAtCreation;
        protected internal override void OnCreated()
        {
            SawTarget = Target != null;
            TargetActiveAtCreation = Target?.ActiveInHierarchy ?? false;
        }
    }

    /// <summary>
    /// In a running world AddComponent raises created before the next line can set Target. While a
    /// scene is being built the event is held back until the builder has returned, so components
    /// may refer to objects made after them.
    /// </summary>
    [Fact]
    public void Components_of_a_scene_being_built_get_their_created_event_after_the_whole_scene_is_wired()
    {
        NeedsWiring? wired = null;
        Recorder? hidden = null;
        var w = new TestWorld(extraScenes: e => e.Scenes.Register("Wired", _ =>
        {
            var holder = new SceneObject("Holder");
            wired = holder.AddComponent<NeedsWiring>();
            var target = new SceneObject("Target");
            wired.Target = target;
            var off = new SceneObject("Off", target);
            hidden = off.AddComponent<Recorder>();
            // Switched off after its component was added, yet still in time: the Recorder gets no
            // event until the object is first activated.
            off.SetActive(false);
        }));
        w.Engine.Scenes.LoadNow("Wired");
        Assert.True(wired!.SawTarget);
        Assert.True(wired.TargetActiveAtCreation);
        Assert.Empty(hidden!.Events);
        hidden.Object.SetActive(true);
        Assert.Equal(new[] { "created", "enabled" }, hidden.Events);
    }
    [Fact]
    public void A_host_hears_of_a_scene_change_after_the_old_objects_are_destroyed_and_before_the_next_is_built()
    {
        var order = new List<string>();
        Recorder? old = null;
        var w = new TestWorld(extraScenes: e =>
        {
            e.Scenes.Register("First", _ => old = new SceneObject("Old").AddComponent<Recorder>());
            e.Scenes.Register("Second", _ => order.Add("built"));
        });
        w.Engine.Scenes.LoadNow("First");
        // The handlers are attached once "First" is loaded, so the list covers only the change to
        // "Second". The old Recorder's own events tell whether it was destroyed by then.
        w.Engine.Scenes.SceneUnloaded += () => order.Add(old!.Events.Contains("destroyed") ? "unloaded after the old objects went" : "unloaded too early");
        w.Engine.Scenes.SceneLoaded += _ => order.Add("loaded");
        w.Engine.Scenes.LoadNow("Second");
        Assert.Equal(new[] { "unloaded after the old objects went", "built", "loaded" }, order);
    }
}
