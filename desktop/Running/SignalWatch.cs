using System.Runtime.InteropServices;

namespace Checkpoint.Desktop.Running;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP during a run: the first asks for a clean quit (the run owner quits
/// the engine at the end of the frame and exits 128 + the signal's number); a second one ends the
/// process at once.
/// </summary>
public sealed class SignalWatch : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public SignalWatch()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(s, OnSignal));
    }

    /// <summary>The number of the first signal received (15, 2 or 1), or null.</summary>
    public int? Received { get { int n = Volatile.Read(ref _received); return n == 0 ? null : n; } }

    /// <summary>The exit code a run stopped by this signal returns.</summary>
    public static int ExitCode(int signal) => 128 + signal;

    public static string Name(int signal) => signal switch { 1 => "SIGHUP", 2 => "SIGINT", 15 => "SIGTERM", _ => $"signal {signal}" };

    public static int Number(PosixSignal s) => s switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => (int)s,
    };

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        int n = Number(context.Signal);
        if (Interlocked.CompareExchange(ref _received, n, 0) != 0)
            Environment.Exit(ExitCode(n));   // a second signal: no more waiting for the frame
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
