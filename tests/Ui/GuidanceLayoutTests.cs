using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Ui;

/// <summary>
/// The messages that tell the player what to do next (the objective panel, the hint line, the
/// tutorial pointers, the use prompt and the controls line) never lie over a control, whatever
/// else could be on screen with them, at any window size.
/// </summary>
public class GuidanceLayoutTests
{
    private static void Show(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) p.SetActive(true);
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static bool Overlaps(ScreenRect a, ScreenRect b)
        => a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>Every message over every control, both shown, at every size: what lies over what.</summary>
    private static List<string> Covered(GameFixture g, IReadOnlyList<SceneObject> messages, IReadOnlyList<Button> controls)
        => Covered(g, messages, controls.Select(b => b.Object).ToList());

    /// <summary>Every message over every panel or control, both shown, at every size: what lies over what.</summary>
    private static List<string> Covered(GameFixture g, IReadOnlyList<SceneObject> messages, IReadOnlyList<SceneObject> under)
    {
        var problems = new List<string>();
        foreach (var (w, h) in ScreenLayoutTests.Sizes)
        {
            g.Engine.Device.ScreenWidth = w;
            g.Engine.Device.ScreenHeight = h;
            g.Step();
            foreach (var m in messages) Show(m);
            foreach (var o in under) Show(o);
            foreach (var m in messages)
            {
                var mr = m.GetComponent<UiRect>()!.Screen;
                foreach (var o in under)
                {
                    var ur = o.GetComponent<UiRect>()!.Screen;
                    if (!Under(o, m) && Overlaps(mr, ur))
                        problems.Add($"{w}x{h}: {m.Name} {mr} lies over {o.Path} {ur}");
                }
            }
        }
        return problems;
    }

    private static SceneObject Named(GameFixture g, string name) => g.Engine.Find(name, includeInactive: true)!;

    [Fact]
    public void At_the_checkpoint_no_message_lies_over_a_control()
    {
        var g = new GameFixture();
        var gpm = g.StartLevelPastObjective(2);
        var hud = CheckpointHud.Of(gpm);
        var messages = new[] { "DemoDocInd1", "ScanArrowInd1", "ScanArrowInd2", "ObjectivePanel", "HintPanel" }
            .Select(n => Named(g, n)).ToList();
        messages.Add(Named(g, "ScanVerdict").Find("Badge")!);
        // The walking officer's use prompt and controls line.
        var walker = g.Engine.FindComponent<Checkpoint.Platform.Kits.Walking.WalkingPlayer>(includeInactive: true)!;
        messages.Add(walker.PromptLabel!.Object.Parent!);
        messages.Add(walker.FarLabel!.Object.Parent!);
        messages.Add(walker.Overlay!.Find("Hint")!);
        // The controls on the play screen (the documents panel and the runner's warning cover the screen on their own).
        var controls = hud.Canvas.GetComponentsInChildren<Button>(includeInactive: true)
            .Where(b => !Under(b.Object, hud.DocumentsPanel) && !Under(b.Object, Named(g, "RunnerWarning")))
            .Append(Named(g, "PauseBtn").GetComponent<Button>()!).ToList();
        Assert.True(controls.Count >= 6);
        var problems = Covered(g, messages, controls);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void In_the_documents_panel_the_pointer_lies_over_none_of_its_controls()
    {
        var g = new GameFixture();
        var gpm = g.StartLevelPastObjective(4);
        var panel = CheckpointHud.Of(gpm).DocumentsPanel;
        var controls = panel.GetComponentsInChildren<Button>(includeInactive: true).ToList();
        var problems = Covered(g, new[] { gpm.DemoDocInd2! }, controls);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_pointer_to_the_scan_control_waits_while_the_documents_are_open_and_shows_once_they_close()
    {
        var c = new Checkpoint.Tests.Inspection.CheckpointFixture(2);
        c.Gpm.StartObjective_Panel!.SetActive(false);
        c.Level.AllowIN_ForChecking();
        c.OpenDocuments();
        Checkpoint.Game.Checkpoint.Level_3_Manager.Value1Checked = Checkpoint.Game.Checkpoint.Level_3_Manager.Value2Checked =
            Checkpoint.Game.Checkpoint.Level_3_Manager.Value3Checked = Checkpoint.Game.Checkpoint.Level_3_Manager.Value4Checked = true;
        c.Game.Step();
        var pointer = c.Gpm.DemoDocInd1!;
        var text = pointer.Find("Text")!;
        Assert.True(pointer.ActiveSelf);              // its step is still to come...
        Assert.False(text.ActiveInHierarchy);         // ...but it does not lie over the documents
        c.CloseDocuments();
        c.Game.Step();
        Assert.True(text.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void At_the_wheel_the_hint_lies_over_none_of_the_driving_controls(int level)
    {
        var g = new GameFixture();
        g.StartLevelPastObjective(level);
        var controls = Named(g, "BrakeBtn").Parent!.GetComponentsInChildren<Button>(includeInactive: true)
            .Append(Named(g, "PauseBtn").GetComponent<Button>()!).ToList();
        var messages = new List<SceneObject> { Named(g, "HintPanel"), Named(g, "KeysHint") };
        var problems = Covered(g, messages, controls);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Stopping in the bay brings up the parking progress while the hint and the minimap are up: it hides neither.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void The_parking_progress_lies_over_none_of_the_driving_panels(int level)
    {
        var g = new GameFixture();
        g.StartLevelPastObjective(level);
        var panels = new[] { "HintPanel", "Minimap", "LevelLabelBacking", "PauseBtn", "Speedometer", "KeysHint" }
            .Select(n => g.Engine.Find(n, includeInactive: true)).OfType<SceneObject>().ToList();
        Assert.True(panels.Count >= 5);
        var problems = Covered(g, new[] { Named(g, "ParkingFillBar") }, panels);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The supervisor's radio line comes while the hint, the health bar or the scan's verdict may be up: it hides none of them.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void The_supervisors_line_lies_over_none_of_the_top_panels(int level)
    {
        var g = new GameFixture();
        g.StartLevelPastObjective(level);
        var line = Named(g, "SupervisorLine");
        var panels = new[] { "HintPanel", "HealthBar", "ScanVerdict", "LevelLabelBacking", "PauseBtn" }
            .Select(n => g.Engine.Find(n, includeInactive: true)).OfType<SceneObject>().ToList();
        Assert.True(panels.Count >= 4);
        var problems = Covered(g, new[] { line }, panels);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
