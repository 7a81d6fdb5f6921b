using Checkpoint.Platform.Kits.Haptics;
using Checkpoint.Platform.Kits.Vehicle;

namespace Checkpoint.Platform.Core;

public enum PlayerCommandState { Running, Done, Failed }

/// <summary>Where a player command stands after it began or after a frame.</summary>
public readonly record struct PlayerCommandStatus(PlayerCommandState State, string? Reason = null)
{
    public static PlayerCommandStatus Running => new(PlayerCommandState.Running);
    public static PlayerCommandStatus Done => new(PlayerCommandState.Done);
    public static PlayerCommandStatus Failed(string reason) => new(PlayerCommandState.Failed, reason);
}

/// <summary>
/// One run of a player command (walk to a target, steer the vehicle to it, aim at it, fire, use
/// it). The driver (the scenario runner) calls <see cref="Begin"/>, then runs one frame and calls
/// <see cref="Step"/> after each frame while it reports Running, and calls <see cref="Stop"/> once
/// at the end whatever happened (done, failed or out of time), so held keys can be released.
/// A command plays through the input a player has: it holds keys and moves the pointer.
/// </summary>
public interface IPlayerCommand
{
    /// <summary>Starts toward <paramref name="target"/> (null for commands without one, such as fire).</summary>
    PlayerCommandStatus Begin(SceneObject? target);
    /// <summary>Called after each frame: Running to go on, Done when arrived, Failed with the reason.</summary>
    PlayerCommandStatus Step();
    void Stop();
}

/// <summary>
/// The player commands this build can drive, by name. Kits register theirs
/// (<c>engine.PlayerCommands.Register("walk", () => new WalkTo(player))</c>); a command nobody
/// registered names the kit it needs.
/// </summary>
public sealed class PlayerCommands
{
    /// <summary>The kit that provides each command.</summary>
    public static readonly IReadOnlyDictionary<string, string> KitFor = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["walk"] = "walking player",
        ["use"] = "walking player",
        ["drive"] = "vehicle",
        ["aim"] = "shooting player",
        ["fire"] = "shooting player",
    };

    private readonly Dictionary<string, Func<IPlayerCommand>> _factories = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the maker of a command; each run gets a fresh command.</summary>
    public void Register(string command, Func<IPlayerCommand> create) => _factories[command] = create;

    public void Unregister(string command) => _factories.Remove(command);

    public bool Has(string command) => _factories.ContainsKey(command);

    /// <summary>A fresh run of the command, or null when no kit registered it.</summary>
    public IPlayerCommand? Create(string command) => _factories.TryGetValue(command, out var f) ? f() : null;
}

/// <summary>
/// One run of a player command from its start to its stop: <see cref="IPlayerCommand.Begin"/> when
/// made, <see cref="Step"/> after each frame, <see cref="IPlayerCommand.Stop"/> exactly once on
/// dispose, whatever happened. Drivers that step frames themselves use <see cref="Run"/>; those
/// that wait a frame between steps (the bot's routines) keep the run and step it.
/// </summary>
public sealed class PlayerCommandRun : IDisposable
{
    private readonly IPlayerCommand _command;
    private bool _stopped;

    public PlayerCommandRun(IPlayerCommand command, SceneObject? target)
    {
        _command = command;
        try { Status = command.Begin(target); }
        catch
        {
            Dispose();   // a command that threw as it began may still hold keys
            throw;
        }
    }

    public PlayerCommandStatus Status { get; private set; }

    public bool Running => !_stopped && Status.State == PlayerCommandState.Running;

    /// <summary>Asks the command where it stands after a frame.</summary>
    public PlayerCommandStatus Step() => Status = _command.Step();

    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        _command.Stop();
    }

    /// <summary>
    /// Runs a command to its end: one frame (<paramref name="stepFrame"/>) and one step at a time
    /// while it runs and <paramref name="keepGoing"/> holds. The status it ended with, or Running
    /// when <paramref name="keepGoing"/> ended it first (out of time).
    /// </summary>
    public static PlayerCommandStatus Run(IPlayerCommand command, SceneObject? target, Action stepFrame, Func<bool> keepGoing)
    {
        using var run = new PlayerCommandRun(command, target);
        while (run.Running && keepGoing())
        {
            stepFrame();
            run.Step();
        }
        return run.Status;
    }
}
