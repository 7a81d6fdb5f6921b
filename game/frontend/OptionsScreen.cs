using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Frontend;

/// <summary>
/// The Options screen, reached from the settings popup of the menu and from the pause popup: the
/// player's display, sound, controls, keys and accessibility choices, each applied at once and
/// kept in options.json. A change of display mode or window size asks "Keep these display
/// settings?" and goes back by itself after 15 seconds without an answer. Keys and controller
/// buttons are rebound by choosing an action and pressing the new key or button.
/// </summary>
public sealed class OptionsScreen : Component
{
    public const float RevertSeconds = 15f;
    public static readonly string[] SectionNames = { "Display", "Sound", "Controls", "Keys", "Accessibility" };
    public static readonly (int W, int H)[] WindowSizes = { (1280, 720), (1280, 800), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (0, 0) };

    public SceneObject?[] Sections = new SceneObject?[SectionNames.Length];
    public Button?[] Tabs = new Button?[SectionNames.Length];
    /// <summary>The "Keep these display settings?" question and its countdown line.</summary>
    public SceneObject? KeepDisplay;
    public Text? KeepCountdown;
    /// <summary>The line under the keys: the key being waited for, or a clash.</summary>
    public Text? KeysMessage;
    public AudioSource? click;
    /// <summary>Called when the screen closes (the popup it was opened from shows again).</summary>
    public Action? Closed;

    public int Section { get; private set; }
    /// <summary>The action waiting for its new key (or button when <see cref="CapturePad"/>), if any.</summary>
    public GameAction? Capturing { get; private set; }
    public bool CapturePad { get; private set; }
    public bool IsOpen => Object.ActiveSelf;

    private readonly List<(Text Label, Func<string> Value)> _values = new();
    private PlayerOptions? _beforeDisplay;
    private bool _captureStarted;
    private double _revertAt;
    private BackKey _back;
    private static readonly Key[] AnyKey = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] AnyPad = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    private PlayerOptions Current => Engine.Options.Current;

    /// <summary>Whether an Options screen is open in the loaded scenes (the pause key leaves the game paused under it).</summary>
    public static bool AnyOpen(global::Checkpoint.Platform.Core.Engine engine)
    {
        // An Options screen in the shown scenes is an open one; found without a list (the menu asks every frame).
        return engine.FindComponent<OptionsScreen>(includeInactive: false) is { IsOpen: true };
    }

    /// <summary>Shows a value that follows the options (the screen writes it every frame it is open).</summary>
    public void Show(Text label, Func<string> value)
    {
        _values.Add((label, value));
        label.Value = value();
    }

    public void Open()
    {
        Sound();
        Object.SetActive(true);
        _back.Reset(Engine.Input);
        ShowSection(0);
    }

    public void Close()
    {
        if (_beforeDisplay != null) KeepDisplaySettings();
        Capturing = null;
        Sound();
        Object.SetActive(false);
        Closed?.Invoke();
    }

    public void ShowSection(int index)
    {
        Section = Math.Clamp(index, 0, SectionNames.Length - 1);
        Capturing = null;
        for (int i = 0; i < Sections.Length; i++)
        {
            Sections[i]?.SetActive(i == Section);
            if (Tabs[i]?.GetComponent<Image>() is { } face) face.Color = i == Section ? new Color(0.98f, 0.73f, 0.12f, 1f) : new Color(0.18f, 0.42f, 0.85f, 1f);
        }
        if (KeysMessage != null) KeysMessage.Value = "";
        Refresh();
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (Capturing is { } action)
        {
            // The press that chose the action is not taken as its new key.
            if (_captureStarted) _captureStarted = false;
            else TakeBinding(input, action);
            Refresh();
            return;
        }
        if (_beforeDisplay != null)
        {
            double left = _revertAt - Time.RealTime;
            if (left <= 0) RevertDisplaySettings();
            else if (KeepCountdown != null && (int)Math.Ceiling(left) != _countdownShown)
            {
                _countdownShown = (int)Math.Ceiling(left);
                KeepCountdown.Value = $"Going back to the previous settings in {_countdownShown} s";
            }
        }
        if (_back.Held(input) && (input.WasPressed(Key.Escape) || input.WasPressed(input.Bindings.Of(GameAction.Back).Pad)))
        {
            if (_beforeDisplay != null) RevertDisplaySettings();
            else Close();
        }
        // The values shown follow the options and the window's size (the automatic 3D resolution
        // does): worked out again only when one of them changed, as each one makes a new text.
        if (!ReferenceEquals(Engine.Options.Current, _shownFor) || Engine.Device.ScreenWidth != _shownWidth || Engine.Device.ScreenHeight != _shownHeight)
            Refresh();
    }

    private PlayerOptions? _shownFor;
    private int _shownWidth, _shownHeight, _countdownShown = -1;

    private void Refresh()
    {
        _shownFor = Engine.Options.Current;
        _shownWidth = Engine.Device.ScreenWidth;
        _shownHeight = Engine.Device.ScreenHeight;
        foreach (var (label, value) in _values) label.Value = value();
    }

    private void Sound()
    {
        if (GameManager.Instance.isSound) click?.Play();
    }

    // ---------- changing one option ----------

    /// <summary>Changes an option that is not the display mode or size.</summary>
    public void Set(Action<PlayerOptions> change)
    {
        Sound();
        Engine.Options.Change(change);
        Refresh();
    }

    /// <summary>Changes the display mode or the window size, then asks whether to keep it.</summary>
    public void SetDisplay(Action<PlayerOptions> change)
    {
        Sound();
        _beforeDisplay ??= Current.Copy();
        Engine.Options.Change(change);
        _revertAt = Time.RealTime + RevertSeconds;
        KeepDisplay?.SetActive(true);
        Refresh();
    }

    public void KeepDisplaySettings()
    {
        _beforeDisplay = null;
        _countdownShown = -1;
        KeepDisplay?.SetActive(false);
    }

    public void RevertDisplaySettings()
    {
        var before = _beforeDisplay;
        _beforeDisplay = null;
        _countdownShown = -1;
        KeepDisplay?.SetActive(false);
        if (before == null) return;
        Engine.Options.Change(o =>
        {
            o.WindowMode = before.WindowMode;
            o.WindowWidth = before.WindowWidth;
            o.WindowHeight = before.WindowHeight;
        });
        Refresh();
    }

    public void StepWindowMode(int by) => SetDisplay(o => o.WindowMode = (WindowMode)Wrap((int)o.WindowMode + by, 3));

    public void StepWindowSize(int by) => SetDisplay(o =>
    {
        int at = Array.FindIndex(WindowSizes, s => s.W == o.WindowWidth && s.H == o.WindowHeight);
        var next = WindowSizes[Wrap((at < 0 ? 0 : at) + by, WindowSizes.Length)];
        o.WindowWidth = next.W;
        o.WindowHeight = next.H;
    });

    public void StepFrameCap(int by) => Set(o =>
    {
        int at = Array.IndexOf(PlayerOptions.FrameCaps, o.FrameCap);
        o.FrameCap = PlayerOptions.FrameCaps[Wrap((at < 0 ? 1 : at) + by, PlayerOptions.FrameCaps.Length)];
    });

    /// <summary>Steps the 3D view's resolution through automatic, 100, 85, 70 and 50 %.</summary>
    public void StepRenderScale(int by) => Set(o => o.ViewScale = Engine.Options.RenderScale.Step(by));

    /// <summary>The 3D view's resolution as the row shows it; automatic says what it comes to in this window.</summary>
    public string RenderScaleName()
    {
        var scale = Engine.Options.RenderScale;
        string percent = Percent(scale.For(Engine.Device.ScreenWidth, Engine.Device.ScreenHeight));
        return scale.Fixed == null ? $"Auto ({percent})" : percent;
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    public static string ModeName(WindowMode m) => m switch
    {
        WindowMode.Fullscreen => "Fullscreen",
        WindowMode.Borderless => "Borderless",
        _ => "Windowed",
    };

    public static string SizeName(int w, int h) => w == 0 || h == 0 ? "Desktop size" : $"{w} x {h}";

    public static string Percent(float v) => $"{MathF.Round(v * 100):0} %";

    // ---------- keys and buttons ----------

    /// <summary>Waits for the next key (or controller button) for <paramref name="action"/>; Escape gives up.</summary>
    public void StartRebind(GameAction action, bool pad)
    {
        Sound();
        Capturing = action;
        CapturePad = pad;
        _captureStarted = true;
        if (KeysMessage != null)
            KeysMessage.Value = pad
                ? $"Press a controller button for {InputBindings.Title(action)} (Esc gives up)"
                : $"Press a key for {InputBindings.Title(action)} (Esc gives up)";
    }

    private void TakeBinding(InputState input, GameAction action)
    {
        if (input.WasPressed(Key.Escape))
        {
            Capturing = null;
            if (KeysMessage != null) KeysMessage.Value = "";
            _back.Reset(input);
            return;
        }
        if (CapturePad)
        {
            foreach (var b in AnyPad)
                if (input.WasPressed(b)) { Bind(action, pad: b); return; }
        }
        else
        {
            foreach (var k in AnyKey)
                if (input.WasPressed(k) && k != Key.Escape) { Bind(action, key: k); return; }
        }
    }

    private void Bind(GameAction action, Key key = Key.None, PadButton pad = PadButton.None)
    {
        Capturing = null;
        Engine.Options.Change(o =>
        {
            if (key != Key.None) o.Bindings.SetKey(action, key);
            if (pad != PadButton.None) o.Bindings.SetPad(action, pad);
        });
        var clashes = Current.Bindings.ClashesWith(action);
        if (KeysMessage != null)
            KeysMessage.Value = clashes.Count == 0 ? ""
                : $"Warning: {InputBindings.Title(action)} shares its {(key != Key.None ? "key" : "button")} with {string.Join(", ", clashes.Select(InputBindings.Title))}";
        // The key just bound must not also press what is behind the screen.
        _back.Reset(Engine.Input);
    }

    public void ResetBindings()
    {
        Sound();
        Capturing = null;
        Engine.Options.Change(o => o.Bindings = InputBindings.Defaults());
        if (KeysMessage != null) KeysMessage.Value = "Keys and buttons are back to their defaults";
    }

    public string KeyOf(GameAction a) => Capturing == a && !CapturePad ? "..." : InputBindings.KeyLabel(a, Current.Bindings.Of(a).Primary);
    public string PadOf(GameAction a) => Capturing == a && CapturePad ? "..." : InputBindings.Glyph(Current.Bindings.Of(a).Pad);
}
