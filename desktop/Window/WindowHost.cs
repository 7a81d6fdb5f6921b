using System.Diagnostics;
using Checkpoint.Desktop.Autoplay;
using Checkpoint.Desktop.Running;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Raylib_cs;
using PMouse = Checkpoint.Platform.Devices.MouseButton;
using RMouse = Raylib_cs.MouseButton;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The desktop window as a frame driver: opens a Raylib window, and each frame polls the window
/// (focus, minimising, closing) and samples keyboard and mouse (<see cref="Poll"/>), runs the
/// engine's frame (<see cref="Update"/>), draws the 3D view and the interface (<see cref="Draw"/>),
/// can save the frame as a picture (<see cref="SaveScreenshot"/>) and shows it (<see cref="Present"/>).
/// <see cref="RunFrame"/> does all of these in turn, so other drivers can play their frames on screen.
/// </summary>
public sealed unsafe class WindowHost : IFrameDriver
{
    public const string Title = "Checkpoint";

    private readonly LaunchOptions _options;
    private readonly IWindowProbe? _probe;
    private Engine? _engine;
    private Log? _log;
    private RaylibAudioOutput? _audio;
    private TextureCache? _textures;
    private SceneRenderer? _scene;
    private ViewCompositor? _view;
    private UiRenderer? _ui;
    private Autoplayer? _bot;
    private bool _open, _focused = true, _minimized, _captured, _closeRequested;
    private readonly Stopwatch _clock = new();
    private double _lastFrameAt, _firstFrameEnd;
    private long _frameStart, _previousStart, _updateStart, _updateEnd, _sceneEnd, _drawEnd;

    /// <param name="options">the window size, <c>--screenshot</c> and <c>--frames</c>, <c>--autoplay</c>, <c>--verbose</c></param>
    /// <param name="probe">a measuring program that watches and plays each frame, or null</param>
    public WindowHost(LaunchOptions options, IWindowProbe? probe = null)
    {
        _options = options;
        _probe = probe;
    }

    public int CannotStartCode => 1;
    public bool TemporaryDataFolder => _options.Autoplay != null;

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>The last frame's cost, for a probe.</summary>
    public WindowFrameTiming LastTiming { get; private set; }

    public string? Open(RunContext run)
    {
        _log = run.Log;
        // Without a display the window library would crash the process: say why in one line instead.
        if (DisplayCheck.Problem() is { } problem) return problem;
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Smooth edges, except on software OpenGL where multisampling halves the frame rate.
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is not ("1" or "true")) flags |= ConfigFlags.Msaa4xHint;
        // Linux desktops scale windows themselves; elsewhere Raylib maps the high-resolution framebuffer.
        if (!OperatingSystem.IsLinux()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        Running.SceneMemory.KeepNativeHeapLean();
        Raylib.InitWindow(Math.Max(320, _options.Width), Math.Max(180, _options.Height), Title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
            return "No window could be opened: the window or its OpenGL context could not be made. Set DISPLAY, or use --headless.";
        _open = true;
        // The game handles Escape itself: it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        ProgramIcon.SetOnWindow();
        if (MouseTaps.Install() is { } why) run.Log.Info($"Quick clicks within one frame may be missed: {why}");
        // The window's OpenGL has loaded its shader compiler: find it now, not during play.
        Running.IdleCode.Find();
        _textures = new TextureCache();
        _scene = new SceneRenderer(_textures);
        _ui = new UiRenderer(_textures);
        return null;
    }

    public string? Describe() => _open ? $"OpenGL renderer {DisplayCheck.Renderer() ?? "unknown"}" : null;

    /// <summary>
    /// A small window with the line that stops the run, until the player closes it, presses a key
    /// or clicks (at most a minute); with <c>--screenshot</c> it is saved after a few frames instead.
    /// </summary>
    public void ShowRefusal(string line)
    {
        if (DisplayCheck.Problem() != null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(760, 200, Title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var lines = Wrap(line, 60);
        var clock = Stopwatch.StartNew();
        for (int frame = 1; !Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < 60; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 36, 64, 255));
            Raylib.DrawText("Checkpoint cannot start", 24, 22, 28, new Raylib_cs.Color(250, 188, 36, 255));
            for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 24, 70 + i * 26, 20, Raylib_cs.Color.RayWhite);
            Raylib.DrawText("Press any key to close", 24, 166, 16, Raylib_cs.Color.LightGray);
            bool done = frame > 3 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(RMouse.Left));
            if (_options.ScreenshotFile != null && frame == 3)
            {
                SaveScreenshot(_options.ScreenshotFile);
                done = true;
            }
            Raylib.EndDrawing();
            if (done) break;
        }
        Raylib.CloseWindow();
    }

    /// <summary>Breaks a line at spaces (or slashes in a long path) into lines of at most <paramref name="width"/> characters.</summary>
    public static List<string> Wrap(string text, int width)
    {
        var result = new List<string>();
        var rest = text.Trim();
        while (rest.Length > width)
        {
            int cut = rest.LastIndexOf(' ', width);
            if (cut <= 0) cut = rest.LastIndexOf('/', width - 1) + 1;
            if (cut <= 0) cut = width;
            result.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        if (rest.Length > 0) result.Add(rest);
        return result;
    }

    /// <summary>Takes the engine into the window: sound, the screen size, opening web pages, the bot.</summary>
    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.Rendering.HasView = true;
        _log = engine.Log;
        engine.Device.LaunchUrls = true;
        // What was kept for the last scene (its textures, merged meshes, the view's picture, the
        // lit program's lamp and wet variants, the font sizes it did not draw) goes before the
        // next is built, and its memory with it, so the two never take room at once.
        engine.Scenes.SceneUnloaded += () =>
        {
            _textures!.ReleaseAll();
            _view?.Release();
            _scene?.ReleaseBatches();
            _scene?.ReleaseProgramVariants();
            _ui!.Fonts.ReleaseUnused();
            Running.SceneMemory.Release();
        };
        // What the view will need of the new scene is made now, in the load, not when it first shows.
        engine.Scenes.SceneLoaded += _ => _scene?.Adopt(engine);
        // What the graphics library let go of only once the new scene was built goes back too.
        engine.Scenes.SceneLoaded += _ => Running.SceneMemory.ReturnNativeMemory();
        if (RaylibAudioOutput.TryOpen(out _audio)) engine.Audio.SetOutput(_audio!);
        else engine.Log.Info("No audio device; sound is off");
        if (!_scene!.LightingReady) engine.Log.Error("The lighting shaders did not compile; shapes are drawn unlit");
        if (!_scene.SkyReady) engine.Log.Error("The sky's shaders did not compile; the sky is not painted and the view's clear colour shows");
        else if (!_scene.ShadowsReady) engine.Log.Info("The graphics driver cannot draw the sun's shadows; they are left out");
        if (_ui!.Fonts.MissingLine is { } noFont) engine.Log.Info(noFont);
        _view = new ViewCompositor(_scene);
        engine.Device.ScreenWidth = Raylib.GetScreenWidth();
        engine.Device.ScreenHeight = Raylib.GetScreenHeight();
        // The player's display options, unless this run sizes the window itself.
        if (!_options.WindowGiven && _options.ScriptFile == null && _options.ScreenshotFile == null && _probe == null)
            _display = new WindowDisplay(engine);
        // With --autoplay the bot has the keyboard and the mouse until it is done; then the player has them.
        if (_options.Autoplay != null) _bot = new Autoplayer(engine, _options.Autoplay, Console.Out);
    }

    public int Drive(RunContext run)
    {
        var engine = run.Engine;
        Attach(engine);
        _probe?.Booting(engine);
        run.LoadStartScene();
        int shotAt = _options.ScreenshotFile != null ? Math.Max(1, _options.Frames) : -1;
        while (true)
        {
            bool last = FramesDrawn + 1 == shotAt;
            if (!RunFrame(null, last ? _options.ScreenshotFile : null)) return 1;
            if (_probe != null) _probe.AfterFrame(engine, LastTiming);
            if (last || engine.QuitRequested || _closeRequested || _probe is { Finished: true }) break;
        }
        return 0;
    }

    /// <summary>
    /// One whole frame: poll, update by <paramref name="seconds"/> of real time (the time since the
    /// last frame when null), draw, save <paramref name="screenshot"/> when given, present. False
    /// when the picture could not be saved.
    /// </summary>
    public bool RunFrame(float? seconds = null, string? screenshot = null)
    {
        Poll();
        Update(seconds);
        Draw();
        bool saved = screenshot == null || SaveScreenshot(screenshot);
        Present();
        return saved;
    }

    /// <summary>Draws the frame on screen again without running the game, saves it as a PNG and shows it; false when it cannot be written.</summary>
    public bool Redraw(string file)
    {
        Draw();
        bool saved = SaveScreenshot(file);
        Present();
        return saved;
    }

    /// <summary>Gives the window a new size; the game lays itself out for it at once.</summary>
    public void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        if (_engine != null)
        {
            _engine.Device.ScreenWidth = width;
            _engine.Device.ScreenHeight = height;
        }
        _sizeAsked = (width, height);
        _sizeWait = 30;
    }

    /// <summary>The size a scenario asked for, kept until the window reports it (a resize takes a poll or two to arrive), at most 30 polls.</summary>
    private (int W, int H)? _sizeAsked;
    private int _sizeWait;

    /// <summary>The window's state and the player's input for the coming frame; a close request quits the game.</summary>
    public void Poll()
    {
        var engine = _engine!;
        _previousStart = _frameStart;
        _frameStart = Stopwatch.GetTimestamp();
        _closeRequested |= Raylib.WindowShouldClose();
        var input = engine.Input;
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != _focused)
        {
            _focused = nowFocused;
            if (!_focused && BotDone) input.ReleaseAll();
            engine.SendApplicationFocus(_focused);
        }
        bool nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != _minimized)
        {
            _minimized = nowMinimized;
            engine.SendApplicationPause(_minimized);
        }
        if (_focused && BotDone) SampleInput(input);
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        if (_sizeAsked is { } asked && (asked.W, asked.H) != (w, h) && --_sizeWait > 0) (w, h) = asked;
        else _sizeAsked = null;
        engine.Device.ScreenWidth = w;
        engine.Device.ScreenHeight = h;
        if (_closeRequested) engine.Quit();
    }

    /// <summary>The engine's frame (and the bot's, when it plays) over <paramref name="seconds"/> of real time, or the time since the last frame.</summary>
    public void Update(float? seconds = null)
    {
        var engine = _engine!;
        if (!_clock.IsRunning) _clock.Start();
        double now = _clock.Elapsed.TotalSeconds;
        float dt = seconds ?? (FramesDrawn == 0 ? 1f / 60f : (float)(now - _lastFrameAt));
        _lastFrameAt = now;
        long probeBytes = FrameTally.Bytes();
        _probe?.BeforeFrame(engine);
        FrameTally.Now.ProbeBytes += FrameTally.BytesSince(probeBytes);
        _updateStart = Stopwatch.GetTimestamp();
        long bytes = FrameTally.Bytes();
        engine.Frame(dt);
        _display?.AfterFrame();
        _bot?.Tick();
        FrameTally.Now.UpdateBytes += FrameTally.BytesSince(bytes);
        _updateEnd = Stopwatch.GetTimestamp();
    }

    /// <summary>Starts the picture and draws the 3D view and the interface into it.</summary>
    public void Draw()
    {
        var engine = _engine!;
        // An ad or a form on screen needs the pointer, whatever the game behind it asked for.
        bool wantCapture = engine.Input.CursorCaptured && _focused && engine.Ui.ModalCanvas == null && BotDone;
        if (wantCapture != _captured)
        {
            _captured = wantCapture;
            if (_captured) Raylib.DisableCursor(); else Raylib.EnableCursor();
        }
        Raylib.BeginDrawing();
        int width = engine.Device.ScreenWidth, height = engine.Device.ScreenHeight;
        long bytes = FrameTally.Bytes();
        bool drawInterface = _view!.Draw(engine.Rendering, engine.Ui, width, height);
        FrameTally.Now.ViewBytes += FrameTally.BytesSince(bytes);
        _sceneEnd = Stopwatch.GetTimestamp();
        if (drawInterface)
        {
            bytes = FrameTally.Bytes();
            _ui!.Draw(engine.Ui, _view.PanelsDrawn);
            _view.FinishInterface(width, height);
            FrameTally.Now.InterfaceBytes += FrameTally.BytesSince(bytes);
        }
        _drawEnd = Stopwatch.GetTimestamp();
    }

    /// <summary>Saves the frame being drawn as a PNG (call between <see cref="Draw"/> and <see cref="Present"/>); false when it cannot be written.</summary>
    public bool SaveScreenshot(string file)
    {
        // Read the frame back before it is presented: after the swap the back buffer is undefined.
        Rlgl.DrawRenderBatchActive();
        var path = Path.GetFullPath(file);
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the screenshot to {path}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok || !File.Exists(path))
        {
            Console.Error.WriteLine($"Cannot write the screenshot to {path}");
            return false;
        }
        _log?.Info($"Screenshot saved: {path}");
        return true;
    }

    /// <summary>Shows the frame and notes what it cost.</summary>
    public void Present()
    {
        long bytes = FrameTally.Bytes();
        Raylib.EndDrawing();
        FrameQueue.EndFrame();
        _textures!.EndFrame();
        long presented = Stopwatch.GetTimestamp();
        FramesDrawn++;
        long trimStart = FrameTally.Start();
        if (Running.SceneMemory.ReturnNativeMemoryNowAndThen(_clock.Elapsed.TotalSeconds))
        {
            FrameTally.Now.Trim = true;
            FrameTally.Now.TrimTicks = FrameTally.Since(trimStart);
        }
        if (FramesDrawn == 1)
        {
            _firstFrameEnd = _clock.Elapsed.TotalSeconds;
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            _log?.Info($"First frame after {(long)sinceStart.TotalMilliseconds} ms");
        }
        FrameTally.Now.PresentBytes += FrameTally.BytesSince(bytes);
        LastTiming = new WindowFrameTiming(_updateEnd - _updateStart, _drawEnd - _updateEnd, _drawEnd - _sceneEnd, presented - _drawEnd,
            _previousStart == 0 ? 0 : _frameStart - _previousStart, _view?.LastDrawCount ?? 0, _view?.LastDrawCalls ?? 0);
        FrameTally.EndFrame();
    }

    /// <summary>True while something other than the player gives the input: the bot until it is done, or a scenario.</summary>
    private bool BotDone => !ScriptedInput && (_bot == null || _bot.Finished);

    /// <summary>Set when a scenario gives the keys and the pointer: the window's own devices are not read.</summary>
    public bool ScriptedInput { get; set; }

    private WindowDisplay? _display;

    private static readonly InputSampler Sampler = new();
    private static readonly RaylibInput Devices = new();

    private static void SampleInput(InputState input) => Sampler.Sample(Devices, input);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _display?.Remember();
        _display?.Detach();
        if (FramesDrawn > 1)
        {
            double avg = (_clock.Elapsed.TotalSeconds - _firstFrameEnd) / (FramesDrawn - 1) * 1000.0;
            _log?.Info($"Frames drawn: {FramesDrawn}, average frame time {avg:0.00} ms");
        }
        _ui?.Dispose();
        _view?.Dispose();
        _scene?.Dispose();
        _textures?.Dispose();
        FrameQueue.Forget();
        if (_audio != null) { _engine?.Audio.SetOutput(new SilentAudioOutput()); _audio.Dispose(); _audio = null; }
        Raylib.CloseWindow();
    }
}
