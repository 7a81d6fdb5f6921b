using Checkpoint.Platform;

namespace Checkpoint.Desktop;

public static class WindowHost
{
    public static int Run(LaunchOptions options, Action<Engine> registerScenes)
    {
        Console.Error.WriteLine("window host not built yet");
        return 1;
    }
}
