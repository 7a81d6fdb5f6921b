/*
 * Drives a RoutineStack by hand, one Tick at a time, with small iterators that write to a log
 * whenever they run. The log shows in which tick each step happened and whether the finally blocks
 * ran, once when a guard cuts a routine short and once when a routine throws.
 */
using Checkpoint.Desktop.Autoplay;

namespace Checkpoint.Tests.Autoplay;

/// <summary>The bot's routines: nested ones run in place, a guard cuts one short and lets go of what it held.</summary>
public class RoutineStackTests
{
    /// <summary>
    /// Writes a numbered entry and then waits a frame, so each entry marks one tick.
    /// </summary>
    private static IEnumerable<object?> Frames(List<string> log, string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
    }

    /// <summary>
    /// Has no end of its own: "let go" is logged only when the stack disposes the iterator.
    /// </summary>
    private static IEnumerable<object?> Holding(List<string> log)
    {
        try
        {
            log.Add("hold");
            while (true) yield return null;
        }
        finally { log.Add("let go"); }
    }

    [Fact]
    public void Nested_routines_run_in_place_a_frame_per_wait_and_a_guard_cuts_one_short_running_its_finally()
    {
        var log = new List<string>();
        bool stop = false;
        IEnumerable<object?> Main()
        {
            yield return Frames(log, "a", 2);
            yield return new Guarded(Holding(log), () => stop);
            log.Add("after");
            yield return null;
        }

        var stack = new RoutineStack();
        stack.Start(Main());
        var ticks = new List<string>();
        // Ticks 0 and 1 log a0 and a1; tick 2 finds Frames finished and starts Holding, which is
        // silent in tick 3. In tick 4 the guard is true, so "let go" and "after" share a frame,
        // and tick 5 ends Main. The limit of six keeps a stack that is not done from looping for
        // good.
        for (int tick = 0; tick < 6 && !stack.Done; tick++)
        {
            if (tick == 4) stop = true;
            stack.Tick();
            ticks.Add(string.Join(",", log));
            log.Clear();
        }
        // The sub-routine's end and the next one's start share a frame; the cut parent goes on at once.
        Assert.Equal(new[] { "a0", "a1", "hold", "", "let go,after", "" }, ticks);
        Assert.True(stack.Done);
    }

    [Fact]
    public void A_routine_that_throws_drops_the_whole_stack_and_lets_go_of_what_it_held()
    {
        var log = new List<string>();
        IEnumerable<object?> Failing()
        {
            yield return null;
            throw new AutoplayStuckException("stuck");
        }
        IEnumerable<object?> Main()
        {
            try
            {
                yield return Failing();
            }
            finally { log.Add("main let go"); }
        }
        var stack = new RoutineStack();
        stack.Start(Main());
        // The first tick enters Failing and stops at its yield; the exception comes with the
        // second.
        stack.Tick();
        Assert.Equal("stuck", Assert.Throws<AutoplayStuckException>(stack.Tick).Message);
        Assert.True(stack.Done);
        // The exception starts in the nested routine, yet the finally of the parent waiting for it
        // has to run as well.
        Assert.Equal(new[] { "main let go" }, log);
    }
}
