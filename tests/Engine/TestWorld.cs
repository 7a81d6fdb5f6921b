/*
 * Gives the engine tests a world to run in and a component to watch it with. TestWorld boots a
 * headless engine and moves it on only when Step is called, so a test decides how many frames pass
 * and how long they are. A Recorder turns the events it gets into short strings, which tests
 * compare with an expected list.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Engine;

/// <summary>A headless engine with one empty scene loaded.</summary>
public sealed class TestWorld
{
    public HeadlessHost Host { get; }
    public Checkpoint.Platform.Core.Engine Engine => Host.Engine;

    public TestWorld(string? dataDir = null, Action<Checkpoint.Platform.Core.Engine>? extraScenes = null)
    {
        Host = new HeadlessHost(new EngineOptions { DataDir = dataDir, Seed = 1 });
        Host.Boot(e =>
        {
            // Registered first, which makes it scene 0 and the one a new world starts in; extra
            // scenes come after both.
            e.Scenes.Register("Empty", _ => { });
            e.Scenes.Register("Other", _ => { });
            extraScenes?.Invoke(e);
        });
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Host.Step(frames, dt);

    /// <summary>A world whose screen is 1280x720, with one empty canvas to build an interface on.</summary>
    public static (TestWorld w, SceneObject canvas) WithCanvas()
    {
        // The world comes first, because an object made without naming an engine goes to the
        // running one.
        var w = new TestWorld();
        w.Engine.Device.ScreenWidth = 1280;
        w.Engine.Device.ScreenHeight = 720;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        return (w, canvas);
    }

    /// <summary>A left click at a screen point: pressed on one frame, released on the next.</summary>
    public void Click(Vector2 at)
    {
        Engine.Input.SetPointer(at);
        Engine.Input.SetMouseButton(MouseButton.Left, true);
        // A frame has to pass between press and release, or the engine would see only the final
        // state of the button.
        Step();
        Engine.Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }
}

/// <summary>Records every event it receives, in order.</summary>
public class Recorder : Component
{
    public readonly List<string> Events = new();
    /// <summary>
    /// When set, recorders also write here, which shows the order of events across objects; Label
    /// tells them apart, as in "A:start". Being static it outlives a world, so a test that sets it
    /// has to clear it.
    /// </summary>
    public static List<string>? Shared;
    public string Label = "";

    private void Note(string e)
    {
        Events.Add(e);
        Shared?.Add(Label + ":" + e);
    }

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnTriggerEnter(BoxCollider other) => Note("enter " + other.Name);
    protected internal override void OnTriggerStay(BoxCollider other) => Note("stay " + other.Name);
    protected internal override void OnTriggerExit(BoxCollider other) => Note("exit " + other.Name);
}
