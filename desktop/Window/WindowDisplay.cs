using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;
using Raylib_cs;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The display part of the player's options on the real window: windowed, fullscreen or
/// borderless, the window's size, vertical sync and the frame cap, applied whenever they change;
/// F11 and Alt+Enter switch between windowed and fullscreen anywhere; the window's size and place
/// are remembered. Runs that size the window themselves (scenarios, screenshots, probes, --window)
/// leave it as they set it.
/// </summary>
internal sealed class WindowDisplay
{
    private readonly Engine _engine;
    private WindowMode? _mode;
    private bool? _vsync;
    private int _cap = -1;
    private (int W, int H) _size;
    private int _frames;

    public WindowDisplay(Engine engine)
    {
        _engine = engine;
        engine.Options.Changed += Apply;
        var o = engine.Options.Current;
        if (o.WindowX is int x && o.WindowY is int y && o.WindowMode == WindowMode.Windowed) Raylib.SetWindowPosition(x, y);
        Apply(o);
    }

    public void Detach() => _engine.Options.Changed -= Apply;

    private void Apply(PlayerOptions o)
    {
        if (o.VSync != _vsync)
        {
            if (o.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = o.VSync;
        }
        if (o.FrameCap != _cap)
        {
            Raylib.SetTargetFPS(o.FrameCap);
            _cap = o.FrameCap;
        }
        (int W, int H) size = o.WindowWidth <= 0 || o.WindowHeight <= 0 ? DesktopSize() : (o.WindowWidth, o.WindowHeight);
        if (o.WindowMode != _mode)
        {
            // Back to a window first: Raylib switches each mode on and off by itself.
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
            if (o.WindowMode == WindowMode.Fullscreen)
            {
                var d = DesktopSize();
                Raylib.SetWindowSize(d.W, d.H);
                Raylib.ToggleFullscreen();
            }
            else if (o.WindowMode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
            else Raylib.SetWindowSize(size.W, size.H);
            _mode = o.WindowMode;
            _size = size;
        }
        else if (o.WindowMode == WindowMode.Windowed && size != _size)
        {
            Raylib.SetWindowSize(size.W, size.H);
            _size = size;
        }
    }

    private static (int W, int H) DesktopSize()
    {
        int m = Raylib.GetCurrentMonitor();
        return (Math.Max(640, Raylib.GetMonitorWidth(m)), Math.Max(360, Raylib.GetMonitorHeight(m)));
    }

    /// <summary>After each frame: the fullscreen keys, and now and then the window's size and place for the next launch.</summary>
    public void AfterFrame()
    {
        var input = _engine.Input;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (input.WasPressed(Key.F11) || (alt && input.WasPressed(Key.Enter)))
            _engine.Options.Change(o => o.WindowMode = o.WindowMode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed);
        if (++_frames % 60 != 0) return;
        Remember();
    }

    /// <summary>Keeps a window the player moved or resized where it is, for the next launch.</summary>
    public void Remember()
    {
        var o = _engine.Options.Current;
        if (o.WindowMode != WindowMode.Windowed || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Vector2 p = Raylib.GetWindowPosition();
        int x = (int)p.X, y = (int)p.Y;
        bool desktop = o.WindowWidth <= 0 && (w, h) == DesktopSize();
        if ((desktop || (w == o.WindowWidth && h == o.WindowHeight)) && o.WindowX == x && o.WindowY == y) return;
        _size = desktop ? _size : (w, h);
        _engine.Options.Change(n =>
        {
            if (!desktop) { n.WindowWidth = w; n.WindowHeight = h; }
            n.WindowX = x;
            n.WindowY = y;
        });
    }
}
