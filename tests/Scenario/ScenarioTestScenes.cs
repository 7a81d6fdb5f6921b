/*
 * Builds the menu that the scenario tests drive, the component whose members scripts read, set and
 * call, and a harness that joins a headless engine to a scenario runner. ScenarioHarness boots the
 * host with ScenarioTestScenes.Register and the "Menu" scene, which BuildMenu fills; scripts then
 * go in through Run. MenuProbe keeps its counters in static fields, so they outlive a scene and
 * are shared between harnesses in one process. BuildMenu therefore zeroes them before it adds the
 * probe.
 */
using System.Numerics;
using Checkpoint.Desktop.Scenario;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Scenario;

public enum ProbeMode { Slow, Fast }

public sealed class ProbeInner
{
    public string Name = "x";
    public int Level { get; set; } = 3;
}

/// <summary>The game-like component the scenarios read, set and call.</summary>
public sealed class MenuProbe : Component
{
    /// <summary>
    /// Not cleared with the counters in BuildMenu: OnCreated overwrites it with the newest probe.
    /// </summary>
    public static MenuProbe? instance;
    public static int Launches;
    public static int PlayClicks;
    public static int HiddenClicks;
    public static bool ResetCalled;

    public bool clicked;
    private int secret = 7;
    public List<int> scores = [10, 20, 30];
    public ProbeInner inner = new();
    public float speed = 1.5f;
    public ProbeMode mode = ProbeMode.Fast;
    public Vector3 pos;
    public int count;
    public string title = "";

    public int Secret => secret;

    protected internal override void OnCreated()
    {
        instance = this;
        Launches++;
    }

    /// <summary>
    /// ShowGo has no direct caller: it is started by name after a delay of 2, which turns the
    /// status label from "Ready" to "Go".
    /// </summary>
    protected internal override void OnStart() => Invoke(nameof(ShowGo), 2f);

    /// <summary>
    /// Relies on BuildMenu's object names and on Status having a Text; a rename there breaks this
    /// lookup at run time, not at compile time.
    /// </summary>
    private void ShowGo() => Engine.FindActive("Canvas/Status")!.GetComponent<Text>()!.Value = "Go";

    public void SetCount(int n) => count = n;
    public void SetSpeed(float s) => speed = s;
    public void SetTitle(string t) => title = t;
    public void Track(int level) => Engine.AnalyticsLog.Record("level_start", [new("level", level), new("mode", "story mode")]);
    public void Complain() => Engine.Log.Error("Something broke");
    public void Throw() => throw new InvalidOperationException("no level loaded");
    public static void Reset() => ResetCalled = true;
}

/// <summary>A menu with a play button (loads "Game"), a locked button, a covered button, an inactive one and a label.</summary>
public static class ScenarioTestScenes
{
    public static void Register(Checkpoint.Platform.Core.Engine engine)
    {
        engine.Scenes.Register("Menu", BuildMenu);
        engine.Scenes.Register("Game", _ => new SceneObject("Player"));
    }

    private static void BuildMenu(Checkpoint.Platform.Core.Engine engine)
    {
        // Must come before the probe is added, because OnCreated raises Launches and a later reset
        // could wipe that count.
        MenuProbe.Launches = 0;
        MenuProbe.PlayClicks = 0;
        MenuProbe.HiddenClicks = 0;
        MenuProbe.ResetCalled = false;
        new SceneObject("Probe").AddComponent<MenuProbe>();
        new SceneObject("Goal").Transform.Position = new Vector3(0, 0, -10);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var play = MakeButton(canvas, "PlayBtn", "Play", 0.5f);
        play.OnClick(() =>
        {
            // The result is recorded before "Game" is loaded, since that scene holds no probe. The
            // static counter can be read whichever scene is current.
            MenuProbe.PlayClicks++;
            MenuProbe.instance!.clicked = true;
            engine.Scenes.Load("Game");
        });
        MakeButton(canvas, "LockedBtn", "Locked", 0.2f).Interactable = false;
        MakeButton(canvas, "HiddenBtn", "Hidden", 0.8f).OnClick(() => MenuProbe.HiddenClicks++);
        // Made after HiddenBtn and on the same anchor, so it lies over that button. In a 1280 wide
        // layout its centre is 1024 and it spans 874 to 1174, which covers the button's 924 to
        // 1124 and stays clear of PlayBtn, whose right edge is at 740.
        var cover = new SceneObject("Cover", canvas);
        var r = cover.AddComponent<UiRect>().Anchor(0.8f, 0.5f);
        r.Size = new Vector2(300, 200);
        cover.AddComponent<Image>().Color = new Color(0, 0, 0, 0.8f);
        MakeButton(canvas, "AsleepBtn", "Asleep", 0.5f, y: 0.15f).Object.SetActive(false);

        // A title as wide as the interface is laid out for, and a label pushed off the screen.
        var wide = new SceneObject("Wide", canvas);
        // Leaves 20 units on either side of a 1280 wide layout. At 800x600 it fits only when
        // scaled by width: 1240 * 0.625 is 775 pixels, while scaling by height would give 1033.
        wide.AddComponent<UiRect>().Anchor(0.5f, 0.06f).Size = new Vector2(1240, 40);
        wide.AddComponent<Text>().Value = "A title as wide as the screen";
        var off = new SceneObject("Offstage", canvas);
        var offRect = off.AddComponent<UiRect>().Anchor(1, 0.5f);
        offRect.Size = new Vector2(100, 40);
        // The anchor is the right edge, 1280, so the centre lands at 1340 and the rect spans 1290
        // to 1390, wholly outside.
        offRect.AnchoredPosition = new Vector2(60, 0);
        off.AddComponent<Text>().Value = "Off";

        var status = new SceneObject("Status", canvas);
        status.AddComponent<UiRect>().Anchor(0.5f, 0.9f);
        status.AddComponent<Text>().Value = "Ready";
    }

    /// <summary>
    /// Builds a 200x80 button with its text on a stretched child, so a script can find it by object
    /// name or by label. Callers set the click handler and state on the returned Button.
    /// </summary>
    private static Button MakeButton(SceneObject canvas, string name, string label, float x, float y = 0.5f)
    {
        var o = new SceneObject(name, canvas);
        var rect = o.AddComponent<UiRect>().Anchor(x, y);
        rect.Size = new Vector2(200, 80);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        var t = new SceneObject("Label", o);
        t.AddComponent<UiRect>().Stretch();
        t.AddComponent<Text>().Value = label;
        return b;
    }
}

/// <summary>A headless engine on the test menu and a runner that also knows the test's own classes.</summary>
public sealed class ScenarioHarness
{
    public HeadlessHost Host { get; } = new(new EngineOptions { Seed = 1 });
    public Checkpoint.Platform.Core.Engine Engine => Host.Engine;
    public StringWriter Output { get; } = new();
    public ScenarioRunner Runner { get; }

    public ScenarioHarness()
    {
        Host.Boot(ScenarioTestScenes.Register, "Menu");
        Runner = new ScenarioRunner(Host, Output);
        Runner.Assemblies.Add(typeof(MenuProbe).Assembly);
    }

    /// <summary>Runs the lines (a '|' in a line stands for a line break, for table cases).</summary>
    public int Run(params string[] lines) => Runner.Run(string.Join('\n', lines).Replace('|', '\n'));
}
