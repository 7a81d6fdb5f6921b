using System.Diagnostics;

namespace Checkpoint.Tests.Robustness;

/// <summary>The built game run as a child process, as a player or a script starts it.</summary>
public static class GameProcess
{
    /// <summary>The game built beside the tests (the test project carries the desktop program).</summary>
    public static string Binary => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "checkpoint.exe" : "checkpoint");

    public sealed record Result(int ExitCode, string Output, string Errors, bool TimedOut)
    {
        public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (killed: it did not end)" : "")}; stdout: {Output.Trim()}; stderr: {Errors.Trim()}";
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/>; with <paramref name="shellSetup"/> it is started
    /// by a POSIX shell that first runs those commands (limits, signal dispositions).
    /// <paramref name="whileRunning"/> acts on the started process. Killed after <paramref name="seconds"/>.
    /// With <paramref name="quitSignalsAtDefault"/> the game starts with SIGHUP, SIGINT and SIGTERM at
    /// their default action, as from a terminal, even when the tests themselves run with them ignored
    /// (a shell's background job ignores SIGINT, nohup ignores SIGHUP, and children inherit that).
    /// </summary>
    public static Result Run(IEnumerable<string> args, string? shellSetup = null, int seconds = 60,
        IDictionary<string, string>? environment = null, Action<Process>? whileRunning = null,
        bool quitSignalsAtDefault = false)
    {
        Assert.True(File.Exists(Binary), $"the built game is missing: {Binary}");
        var command = new List<string>();
        if (quitSignalsAtDefault) command.AddRange(["/usr/bin/env", "--default-signal=HUP,INT,TERM"]);
        if (shellSetup != null) command.AddRange(["/bin/sh", "-c", shellSetup + "; exec \"$0\" \"$@\""]);
        command.Add(Binary);
        command.AddRange(args);
        var psi = new ProcessStartInfo(command[0]);
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(p);
        bool ended = p.WaitForExit(seconds * 1000);
        if (!ended)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, !ended);
    }
}
