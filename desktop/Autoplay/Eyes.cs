using System.Globalization;
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Desktop.Autoplay;

/// <summary>
/// What the bot sees, read the way a player reads the screen: the text labels drawn now, the
/// buttons a click would reach, whether a full-screen overlay is up, where things stand in the
/// world and the colour they are drawn in. It reads no hidden state of the game.
/// </summary>
public sealed class Eyes(Engine engine)
{
    private readonly List<Text> _texts = new();
    private long _textsFrame = -1, _buttonsFrame = -1;
    private List<Button> _buttons = new();
    private readonly Dictionary<string, SceneObject?> _found = new();
    private int _foundLoads = -1;

    public Engine Engine { get; } = engine;

    /// <summary>The text labels drawn on screen now, bottom first (read once a frame; copy the list to keep it).</summary>
    public IReadOnlyList<Text> VisibleTexts()
    {
        if (_textsFrame == Engine.Time.FrameCount) return _texts;
        _textsFrame = Engine.Time.FrameCount;
        _texts.Clear();
        var list = Engine.Ui.BuildDrawList();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Text { Color.A: > 0.05f } t && t.Value.Length > 0 && OnScreen(t.Rect.Screen.Center)) _texts.Add(t);
        return _texts;
    }

    /// <summary>True when a label on screen reads exactly <paramref name="text"/>.</summary>
    public bool Shows(string text)
    {
        foreach (var t in VisibleTexts()) if (t.Value == text) return true;
        return false;
    }

    /// <summary>The first label on screen that starts with <paramref name="start"/>.</summary>
    public Text? TextStarting(string start)
    {
        foreach (var t in VisibleTexts()) if (t.Value.StartsWith(start, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>The label at an object path when it is drawn now, else null.</summary>
    public Text? Label(string path)
    {
        var t = Remembered(path)?.GetComponent<Text>();
        if (t == null || !t.IsActiveAndEnabled) return null;
        foreach (var v in VisibleTexts()) if (v == t) return t;
        return null;
    }

    /// <summary>The buttons a click would reach now (read once a frame).</summary>
    public List<Button> Buttons()
    {
        if (_buttonsFrame == Engine.Time.FrameCount) return _buttons;
        _buttonsFrame = Engine.Time.FrameCount;
        return _buttons = Engine.Ui.ReachableButtons();
    }

    /// <summary>An object by path, looked up once per scene load while it stays alive and active.</summary>
    private SceneObject? Remembered(string path)
    {
        if (_foundLoads != Engine.Scenes.LoadCount) { _found.Clear(); _foundLoads = Engine.Scenes.LoadCount; }
        if (_found.TryGetValue(path, out var o) && o is { IsDestroyed: false, ActiveInHierarchy: true }) return o;
        o = Engine.Find(path, includeInactive: false);
        _found[path] = o;
        return o;
    }

    /// <summary>
    /// The button a click would reach whose label reads <paramref name="label"/>; a key hint in
    /// brackets at the end of the label ("Scan driver  [F]") may be left out.
    /// </summary>
    public Button? Button(string label)
    {
        foreach (var b in Buttons())
            if (Matches(b.Label, label)) return b;
        return null;
    }

    public static bool Matches(string shown, string wanted)
    {
        if (shown == wanted) return true;
        int bracket = shown.LastIndexOf('[');
        return bracket > 0 && shown.EndsWith(']') && shown[..bracket].TrimEnd() == wanted;
    }

    /// <summary>A full-screen overlay (an advertisement, the consent form) has the screen.</summary>
    public bool OverlayUp => Engine.Ui.ModalCanvas != null;

    /// <summary>The level number shown on the play screen ("Level 3" is level index 2), or null.</summary>
    public int? LevelIndex
    {
        get
        {
            var t = Label("Canvas/HUD/LevelLabel");
            if (t == null || !t.Value.StartsWith("Level ", StringComparison.Ordinal)) return null;
            return int.TryParse(t.Value.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n - 1 : null;
        }
    }

    /// <summary>The checkpoint's objective line when it is on screen, else null.</summary>
    public string? Objective => Label("CheckpointHud/ObjectivePanel/InfoText")?.Value;

    /// <summary>An active object by name or path: the things a player sees in the world (a barrier, a car door).</summary>
    public SceneObject? Thing(string nameOrPath) => Engine.Find(nameOrPath, includeInactive: false);

    /// <summary>The first active object named <paramref name="name"/> at or below <paramref name="root"/>, depth first.</summary>
    public static SceneObject? Below(SceneObject root, string name)
    {
        if (!root.ActiveInHierarchy) return null;
        if (root.Name == name) return root;
        foreach (var c in root.Transform.Children)
            if (Below(c.Object, name) is { } found) return found;
        return null;
    }

    /// <summary>The colour an object is drawn in: its first visible shape.</summary>
    public Color? ColourOf(SceneObject o)
    {
        foreach (var r in o.GetComponentsInChildren<ShapeRenderer>())
            if (r.IsActiveAndEnabled) return r.Color;
        return null;
    }

    private bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Engine.Device.ScreenWidth && p.Y <= Engine.Device.ScreenHeight;
}
