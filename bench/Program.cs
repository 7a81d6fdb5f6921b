namespace Checkpoint.Bench;

/// <summary>
/// Benchmarks of the game and its engine, one sub-command each:
/// <c>dotnet run -c Release --project bench -- engine</c>.
/// </summary>
public static class Program
{
    /// <summary>A benchmark sub-command: its name, one line of help, and what it runs (exit code).</summary>
    public sealed record Command(string Name, string Summary, Func<string[], int> Run);

    // The whole game played through by the autoplay bot belongs here too, as "autoplay".
    public static readonly IReadOnlyList<Command> Commands =
    [
        new("engine", "frame cost and allocations of the engine loop: behaviours, waiting routines, physics", EngineBench.Run),
        new("autoplay", "the whole game played headless by the bot: wall time and speed-up over the game time", AutoplayBench.Run),
        new("alloc", "managed bytes allocated per frame in the busiest checkpoint level and while driving", AllocBench.Run),
        new("window", "the window host's frame in the busiest checkpoint level against a bare Raylib program (needs a display)", WindowBench.Run),
        new("startup", "the built game's start-up to the first drawn frame and its peak memory, run as processes", StartupBench.Run),
        new("session", "peak resident memory over a whole game played by the bot in the window (needs a display), by kind of mapping", SessionMemoryBench.Run),
        new("memory", "memory over ten minutes of play, headless: the busiest checkpoint level and driving, again and again", MemoryBench.Run),
        new("scale", "frame cost of a checkpoint level with 10, 100 and 1,000 queued cars", ScaleBench.Run),
    ];

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            PrintHelp(Console.Out);
            return args.Length == 0 ? 2 : 0;
        }
        foreach (var c in Commands)
            if (c.Name == args[0]) return c.Run(args[1..]);
        Console.Error.WriteLine($"Unknown benchmark '{args[0]}'.");
        PrintHelp(Console.Error);
        return 2;
    }

    private static void PrintHelp(TextWriter w)
    {
        w.WriteLine("Usage: Checkpoint.Bench <benchmark> [options]");
        w.WriteLine("       dotnet run -c Release --project bench -- <benchmark> [options]");
        w.WriteLine();
        w.WriteLine("Benchmarks:");
        foreach (var c in Commands) w.WriteLine($"  {c.Name,-10} {c.Summary}");
        w.WriteLine();
        w.WriteLine("Run a Release build; a Debug build measures the wrong code.");
    }
}
