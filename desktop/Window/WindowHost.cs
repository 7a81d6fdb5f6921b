using System.Diagnostics;
using Checkpoint.Desktop.Autoplay;
using Checkpoint.Platform;
using Raylib_cs;
using PMouse = Checkpoint.Platform.MouseButton;
using RMouse = Raylib_cs.MouseButton;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The desktop window: opens a Raylib window, runs the engine one frame per drawn frame, feeds it
/// keyboard and mouse input, draws the 3D view and the interface, plays sound, and can save a
/// picture of the window after a number of frames.
/// </summary>
public static unsafe class WindowHost
{
    public const string Title = "Checkpoint";

    /// <summary>Runs the game in a window until it quits. Returns the process exit code.</summary>
    public static int Run(LaunchOptions options, Action<Engine> registerScenes) => Run(options, registerScenes, null);

    /// <summary>Runs the game in a window, watched and played by <paramref name="probe"/> when one is given.</summary>
    public static int Run(LaunchOptions options, Action<Engine> registerScenes, IWindowProbe? probe)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? CommandLine.DefaultDataDir());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataDir} cannot be created: {e.Message}");
            return 1;
        }
        var log = Startup.CreateLog(options, dataDir);
        var engine = new Engine(Startup.EngineOptions(options, log, dataDir));
        Startup.Configure(engine, options);
        engine.Device.LaunchUrls = true;

        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Smooth edges, except on software OpenGL where multisampling halves the frame rate.
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is not ("1" or "true")) flags |= ConfigFlags.Msaa4xHint;
        // Linux desktops scale windows themselves; elsewhere Raylib maps the high-resolution framebuffer.
        if (!OperatingSystem.IsLinux()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(180, options.Height), Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("No window could be opened (is there a display?)");
            Console.Error.WriteLine("No window could be opened (is there a display?)");
            return 1;
        }
        // The game handles Escape itself: it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (MouseTaps.Install() is { } why) log.Info($"Quick clicks within one frame may be missed: {why}");

        RaylibAudioOutput? audio = null;
        if (RaylibAudioOutput.TryOpen(out audio)) engine.Audio.SetOutput(audio!);
        else log.Info("No audio device; sound is off");

        var textures = new TextureCache();
        var scene = new SceneRenderer(textures);
        if (!scene.ShadersReady) log.Error("The lighting shaders did not compile; shapes are drawn unlit");
        var ui = new UiRenderer(textures);
        int exitCode = 0;
        try
        {
            engine.Device.ScreenWidth = Raylib.GetScreenWidth();
            engine.Device.ScreenHeight = Raylib.GetScreenHeight();
            registerScenes(engine);
            var order = engine.Scenes.BuildOrder;
            var first = options.Scene ?? (order.Count > 0 ? order[0] : null);
            if (first != null && !engine.Scenes.Exists(first))
            {
                Console.Error.WriteLine($"Unknown scene '{first}'. Scenes: {string.Join(", ", order)}");
                return 2;
            }
            probe?.Booting(engine);
            if (first != null) engine.Scenes.LoadNow(first);
            exitCode = Loop(engine, options, scene, ui, textures, probe);
        }
        finally
        {
            if (!engine.QuitRequested) engine.Quit();
            ui.Dispose();
            scene.Dispose();
            textures.Dispose();
            if (audio != null) { engine.Audio.SetOutput(new SilentAudioOutput()); audio.Dispose(); }
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    private static int Loop(Engine engine, LaunchOptions options, SceneRenderer scene, UiRenderer ui, TextureCache textures,
        IWindowProbe? probe)
    {
        var log = engine.Log;
        var clock = Stopwatch.StartNew();
        double last = 0, firstFrameEnd = 0;
        int drawn = 0;
        int shotAt = options.ScreenshotFile != null ? Math.Max(1, options.Frames) : -1;
        bool focused = true, minimized = false, captured = false;
        var input = engine.Input;
        // With --autoplay the bot has the keyboard and the mouse until it is done; then the player has them.
        var bot = options.Autoplay != null ? new Autoplayer(engine, options.Autoplay, Console.Out) : null;
        long frameStart = 0;

        while (true)
        {
            long previousStart = frameStart;
            frameStart = Stopwatch.GetTimestamp();
            bool closeRequested = Raylib.WindowShouldClose();

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                if (!focused && BotDone(bot)) input.ReleaseAll();
                engine.SendApplicationFocus(focused);
            }
            bool nowMinimized = Raylib.IsWindowMinimized();
            if (nowMinimized != minimized)
            {
                minimized = nowMinimized;
                engine.SendApplicationPause(minimized);
            }

            if (focused && BotDone(bot)) SampleInput(input);
            engine.Device.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            engine.Device.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());

            double now = clock.Elapsed.TotalSeconds;
            float dt = drawn == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            if (closeRequested) engine.Quit();
            probe?.BeforeFrame(engine);
            long updateStart = Stopwatch.GetTimestamp();
            engine.Frame(dt);
            bot?.Tick();
            long updateEnd = Stopwatch.GetTimestamp();

            // An ad or a form on screen needs the pointer, whatever the game behind it asked for.
            bool wantCapture = input.CursorCaptured && focused && engine.Ui.ModalCanvas == null && BotDone(bot);
            if (wantCapture != captured)
            {
                captured = wantCapture;
                if (captured) Raylib.DisableCursor(); else Raylib.EnableCursor();
            }

            Raylib.BeginDrawing();
            scene.Draw(engine.Rendering, engine.Device.ScreenWidth, engine.Device.ScreenHeight);
            long sceneEnd = Stopwatch.GetTimestamp();
            ui.Draw(engine.Ui);
            long drawEnd = Stopwatch.GetTimestamp();
            bool shotTaken = false;
            if (drawn + 1 == shotAt)
            {
                // Read the frame back before it is presented: after the swap the back buffer is undefined.
                Rlgl.DrawRenderBatchActive();
                if (!SaveScreenshot(options.ScreenshotFile!, log)) return 1;
                shotTaken = true;
            }
            Raylib.EndDrawing();
            textures.EndFrame();
            long presented = Stopwatch.GetTimestamp();
            drawn++;
            if (drawn == 1)
            {
                firstFrameEnd = clock.Elapsed.TotalSeconds;
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                log.Info($"First frame after {(long)sinceStart.TotalMilliseconds} ms");
            }
            if (probe != null)
            {
                var timing = new WindowFrameTiming(updateEnd - updateStart, drawEnd - updateEnd, drawEnd - sceneEnd, presented - drawEnd,
                    previousStart == 0 ? 0 : frameStart - previousStart, scene.LastDrawCount);
                probe.AfterFrame(engine, timing);
            }
            if (shotTaken || engine.QuitRequested || closeRequested || probe is { Finished: true }) break;
        }

        if (drawn > 1)
        {
            double avg = (clock.Elapsed.TotalSeconds - firstFrameEnd) / (drawn - 1) * 1000.0;
            log.Info($"Frames drawn: {drawn}, average frame time {avg:0.00} ms");
        }
        Startup.LogMemory(log);
        return 0;
    }

    private static bool BotDone(Autoplayer? bot) => bot == null || bot.Finished;

    private static readonly InputSampler Sampler = new();
    private static readonly RaylibInput Devices = new();

    private static void SampleInput(InputState input) => Sampler.Sample(Devices, input);

    private static bool SaveScreenshot(string file, Log log)
    {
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
        log.Info($"Screenshot saved: {path}");
        return true;
    }
}
