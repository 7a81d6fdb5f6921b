using Checkpoint.Desktop.Window;

namespace Checkpoint.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--screenshot": options.ScreenshotFile = Next(); break;
                case "--frames": options.Frames = int.TryParse(Next(), out var n) ? n : options.Frames; break;
                case "--scene": options.Scene = Next(); break;
                case "--data-dir": options.DataDir = Next(); break;
                case "--verbose": options.Verbose = true; break;
            }
        }
        return WindowHost.Run(options, Checkpoint.Game.Content.GameScenes.Register);
    }
}
