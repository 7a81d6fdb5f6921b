using System.Text.Json.Nodes;
using System.Text.Json;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Render;

namespace Checkpoint.Platform.Storage;

public enum WindowMode { Windowed, Fullscreen, Borderless }

/// <summary>
/// What the player sets for this computer: display, sound, controls and accessibility. Kept in
/// options.json (the player's config folder, or the data folder a run is given), written the same
/// safe way as the stored progress. A value out of range or of the wrong kind reads as its
/// default; a file that is not JSON at all is set aside.
/// </summary>
public sealed class PlayerOptions
{
    public const string FileName = "options.json";
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };

    // display
    public WindowMode WindowMode = WindowMode.Windowed;
    /// <summary>The window's size; 0 by 0 for the desktop's size.</summary>
    public int WindowWidth = 1280, WindowHeight = 720;
    /// <summary>Where the window was last, or null to let the desktop place it.</summary>
    public int? WindowX, WindowY;
    public bool VSync = true;
    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public int FrameCap = 60;
    /// <summary>The interface's size, 0.9 to 1.5.</summary>
    public float InterfaceScale = 1f;
    /// <summary>The graphics quality the player chose, or null to follow the build setting "graphics_quality".</summary>
    public GraphicsQuality? Graphics;
    /// <summary>The 3D view's size against the window the player chose, or null to follow the build setting "render_scale".</summary>
    public RenderScale? ViewScale;
    // sound (the music's level is the stored "Volume" of the progress, kept with the music switch)
    public float MasterVolume = 1f, EffectsVolume = 1f;
    // controls
    public float MouseSensitivity = 1f;
    public bool InvertLook;
    /// <summary>The walking camera's field of view in degrees, 55 to 100.</summary>
    public float FieldOfView = 65f;
    public InputBindings Bindings = InputBindings.Defaults();
    // accessibility
    public bool ReduceShake, LargerText, RunToggles;

    public PlayerOptions Copy()
    {
        var c = (PlayerOptions)MemberwiseClone();
        c.Bindings = Bindings.Copy();
        return c;
    }

    /// <summary>
    /// The interface scale the game uses: the chosen one, a fifth larger with larger text, and never
    /// above <see cref="MaxEffectiveInterfaceScale"/>.
    /// </summary>
    public float EffectiveInterfaceScale => Math.Clamp(InterfaceScale * (LargerText ? 1.2f : 1f), 0.9f, MaxEffectiveInterfaceScale);

    /// <summary>
    /// The largest interface the screens have room for: at 150 % a 16:9 window is 853x480 units,
    /// where the main menu's columns and the garages' controls still stand apart (larger panels
    /// shrink to fit); at 180 % they run into each other.
    /// </summary>
    public const float MaxEffectiveInterfaceScale = 1.5f;

    // ---------- the file ----------

    public byte[] Serialize()
    {
        var bindings = new JsonObject();
        foreach (var a in InputBindings.All)
        {
            var b = Bindings.Of(a);
            bindings[a.ToString()] = new JsonObject { ["key"] = b.Primary.ToString(), ["pad"] = b.Pad.ToString() };
        }
        var root = new JsonObject
        {
            ["version"] = 1,
            ["window_mode"] = WindowMode.ToString(),
            ["window_width"] = WindowWidth,
            ["window_height"] = WindowHeight,
            ["window_x"] = WindowX,
            ["window_y"] = WindowY,
            ["vsync"] = VSync,
            ["frame_cap"] = FrameCap,
            ["interface_scale"] = InterfaceScale,
            ["graphics_quality"] = Graphics is { } g ? GraphicsQualities.Name(g) : null,
            ["render_scale"] = ViewScale is not { } vs ? null : vs.Fixed is { } f ? (JsonNode)MathF.Round(f * 100) : "auto",
            ["master_volume"] = MasterVolume,
            ["effects_volume"] = EffectsVolume,
            ["mouse_sensitivity"] = MouseSensitivity,
            ["invert_look"] = InvertLook,
            ["field_of_view"] = FieldOfView,
            ["reduce_camera_shake"] = ReduceShake,
            ["larger_text"] = LargerText,
            ["run_toggles"] = RunToggles,
            ["bindings"] = bindings,
        };
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Reads a file's bytes: the options, or why the file is damaged.</summary>
    public static (PlayerOptions? Value, string? Problem) Parse(byte[] bytes)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(bytes); }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { return (null, "not JSON: " + e.Message); }
        if (node is not JsonObject o) return (null, "not a JSON object");
        var p = new PlayerOptions();
        p.WindowMode = Enum.TryParse<WindowMode>(Str(o, "window_mode"), out var m) && Enum.IsDefined(m) ? m : p.WindowMode;
        // 0 by 0 is the desktop's size.
        var (w, h) = (Int(o, "window_width", 0, 16384), Int(o, "window_height", 0, 16384));
        if (w is int ww && h is int hh && ((ww == 0 && hh == 0) || (ww >= 640 && hh >= 360))) (p.WindowWidth, p.WindowHeight) = (ww, hh);
        p.WindowX = Int(o, "window_x", -100000, 100000);
        p.WindowY = Int(o, "window_y", -100000, 100000);
        p.VSync = Bool(o, "vsync") ?? p.VSync;
        var cap = Int(o, "frame_cap", 0, 1000);
        p.FrameCap = cap is int c && FrameCaps.Contains(c) ? c : p.FrameCap;
        p.InterfaceScale = Num(o, "interface_scale", 0.9f, 1.5f) ?? p.InterfaceScale;
        p.Graphics = GraphicsQualities.Read(Str(o, "graphics_quality"));
        // "auto" or a percentage; anything else leaves the choice to the build setting.
        var scaleText = Str(o, "render_scale") ?? (Num(o, "render_scale", 0, 1000) is { } percent ? percent.ToString(System.Globalization.CultureInfo.InvariantCulture) : null);
        if (scaleText != null)
        {
            var read = RenderScale.Parse(scaleText, out var problem);
            if (problem == null) p.ViewScale = read;
        }
        p.MasterVolume = Num(o, "master_volume", 0, 1) ?? p.MasterVolume;
        p.EffectsVolume = Num(o, "effects_volume", 0, 1) ?? p.EffectsVolume;
        p.MouseSensitivity = Num(o, "mouse_sensitivity", 0.2f, 3f) ?? p.MouseSensitivity;
        p.InvertLook = Bool(o, "invert_look") ?? p.InvertLook;
        p.FieldOfView = Num(o, "field_of_view", 55, 100) ?? p.FieldOfView;
        p.ReduceShake = Bool(o, "reduce_camera_shake") ?? p.ReduceShake;
        p.LargerText = Bool(o, "larger_text") ?? p.LargerText;
        p.RunToggles = Bool(o, "run_toggles") ?? p.RunToggles;
        if (o["bindings"] is JsonObject bo)
            foreach (var a in InputBindings.All)
            {
                if (bo[a.ToString()] is not JsonObject one) continue;
                if (Enum.TryParse<Key>(Str(one, "key"), out var k) && Enum.IsDefined(k) && !int.TryParse(Str(one, "key"), out _))
                    p.Bindings.SetKey(a, k);
                if (Enum.TryParse<PadButton>(Str(one, "pad"), out var b) && Enum.IsDefined(b) && !int.TryParse(Str(one, "pad"), out _))
                    p.Bindings.SetPad(a, b);
            }
        return (p, null);
    }

    private static string? Str(JsonObject o, string k)
        => o[k] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static bool? Bool(JsonObject o, string k)
        => o[k] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : null;

    private static float? Num(JsonObject o, string k, float min, float max)
    {
        if (o[k] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
        double d = v.GetValue<double>();
        return double.IsFinite(d) && d >= min && d <= max ? (float)d : null;
    }

    private static int? Int(JsonObject o, string k, int min, int max)
    {
        if (o[k] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
        double d = v.GetValue<double>();
        return d == Math.Floor(d) && d >= min && d <= max ? (int)d : null;
    }
}

/// <summary>
/// The engine's options: loaded at start from options.json in their folder, applied at once
/// whenever they change (input, sound, interface; the window host listens for the display), and
/// written at the end of the frame that changed them.
/// </summary>
public sealed class OptionsStore
{
    private const int MaxFileBytes = 256 * 1024;
    private readonly Engine _engine;
    private readonly string? _dir;
    private readonly GraphicsQuality _buildQuality;
    private readonly RenderScale _buildScale;
    private bool _dirty;

    public PlayerOptions Current { get; private set; }
    /// <summary>Raised after a change was applied (the window host applies the display part).</summary>
    public event Action<PlayerOptions>? Changed;
    public string? FilePath => _dir == null ? null : Path.Combine(_dir, PlayerOptions.FileName);
    public int WriteCount { get; private set; }

    internal OptionsStore(Engine engine, string? dir)
    {
        _engine = engine;
        _dir = dir;
        _buildQuality = GraphicsQualities.FromSetting(engine.Settings.GetString(GraphicsQualities.SettingKey, ""), out var problem);
        if (problem != null) engine.Log.Error(problem);
        _buildScale = RenderScale.Parse(engine.Settings.GetString(RenderScale.SettingKey, "auto"), out var scaleProblem);
        if (scaleProblem != null) engine.Log.Error(scaleProblem);
        Current = (dir == null ? null : SafeFile.Load(dir, PlayerOptions.FileName, MaxFileBytes, PlayerOptions.Parse, engine.Log, "Options"))
                  ?? new PlayerOptions();
        Apply();
    }

    /// <summary>Changes the options: <paramref name="change"/> edits a copy, which is then applied and stored.</summary>
    public void Change(Action<PlayerOptions> change)
    {
        var next = Current.Copy();
        change(next);
        Current = next;
        _dirty = true;
        Apply();
        Changed?.Invoke(Current);
    }

    private void Apply()
    {
        var o = Current;
        var input = _engine.Input;
        input.Bindings = o.Bindings;
        input.MouseSensitivity = o.MouseSensitivity;
        input.InvertLook = o.InvertLook;
        input.RunToggles = o.RunToggles;
        _engine.Audio.MasterVolume = o.MasterVolume;
        _engine.Audio.EffectsVolume = o.EffectsVolume;
        _engine.Ui.InterfaceScale = o.EffectiveInterfaceScale;
        _engine.Rendering.Quality = GraphicsQuality;
        _engine.Rendering.Scale = RenderScale;
    }

    /// <summary>The render scale in use: the player's choice once made, until then the build setting's.</summary>
    public RenderScale RenderScale => Current.ViewScale ?? _buildScale;

    /// <summary>
    /// The graphics quality in use: the player's choice on the options screen once made (it is
    /// theirs, for this computer), until then the build setting's.
    /// </summary>
    public GraphicsQuality GraphicsQuality => Current.Graphics ?? _buildQuality;

    /// <summary>Writes the file if the options changed since the last write (end of frame, and quit).</summary>
    public void FlushIfDirty()
    {
        if (!_dirty || _dir == null) return;
        _dirty = false;
        try
        {
            SafeFile.Replace(_dir, PlayerOptions.FileName, Current.Serialize());
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _engine.Log.Error($"Options could not be written to {FilePath} ({e.Message}); they stay in use until the game ends");
        }
    }
}
