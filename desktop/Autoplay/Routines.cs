namespace Checkpoint.Desktop.Autoplay;

/// <summary>
/// A routine of the bot is an iterator: <c>yield return null</c> waits for the next frame,
/// <c>yield return</c> another routine runs that one to its end first, and
/// <c>yield return new Guarded(routine, stopWhen)</c> runs a routine that is cut short (its
/// <c>finally</c> blocks run, so held keys are let go) as soon as the condition holds.
/// </summary>
public sealed record Guarded(IEnumerable<object?> Routine, Func<bool> StopWhen);

/// <summary>The bot cannot go on: what it was doing and why.</summary>
public sealed class AutoplayStuckException(string message) : Exception(message);

/// <summary>Runs one routine with its nested routines, a frame at a time.</summary>
public sealed class RoutineStack
{
    private readonly List<(IEnumerator<object?> It, Func<bool>? StopWhen)> _stack = new();

    public bool Done => _stack.Count == 0;

    public void Start(IEnumerable<object?> routine)
    {
        Clear();
        _stack.Add((routine.GetEnumerator(), null));
    }

    /// <summary>Drops every routine (their finally blocks run).</summary>
    public void Clear() => PopFrom(0);

    /// <summary>Advances the routines up to their next frame wait; exceptions of a routine come out of here.</summary>
    public void Tick()
    {
        for (int i = 0; i < _stack.Count; i++)
            if (_stack[i].StopWhen?.Invoke() == true) { PopFrom(i); break; }
        int steps = 0;
        while (_stack.Count > 0)
        {
            if (++steps > 100_000) throw new InvalidOperationException("a bot routine went round without waiting for a frame");
            var (it, _) = _stack[^1];
            bool more;
            try { more = it.MoveNext(); }
            catch
            {
                Clear();
                throw;
            }
            if (!more)
            {
                it.Dispose();
                _stack.RemoveAt(_stack.Count - 1);
                continue;
            }
            switch (it.Current)
            {
                case null: return;
                case Guarded g:
                    if (g.StopWhen()) continue;
                    _stack.Add((g.Routine.GetEnumerator(), g.StopWhen));
                    continue;
                case IEnumerable<object?> sub:
                    _stack.Add((sub.GetEnumerator(), null));
                    continue;
                default:
                    throw new InvalidOperationException($"a bot routine yielded a {it.Current.GetType().Name}");
            }
        }
    }

    private void PopFrom(int index)
    {
        for (int k = _stack.Count - 1; k >= index; k--)
        {
            var it = _stack[k].It;
            _stack.RemoveAt(k);
            it.Dispose();
        }
    }
}
