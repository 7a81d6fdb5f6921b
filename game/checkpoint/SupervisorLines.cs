namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// What the supervisor says over the radio when a car leaves or its driver is taken away: a
/// right call acknowledged with the reason, a wrong one named at once.
/// </summary>
public static class SupervisorLines
{
    /// <param name="jailed">the driver was taken away (else the car was let through)</param>
    /// <param name="judgedRight">how the checkpoint judges the car</param>
    /// <param name="facts">what was true about the driver</param>
    /// <param name="calls">the calls the officer took in the shift, in order</param>
    /// <param name="car">the car whose calls count</param>
    public static (string Text, bool Good) For(bool jailed, bool judgedRight, DriverFacts facts, IReadOnlyList<CheckpointCall> calls, int car)
    {
        if (!judgedRight)
        {
            if (!jailed)
                return (facts.Terrorist ? "Wrong call, officer: his papers were false and you let him through."
                    : facts.Armed ? "Wrong call, officer: he was carrying a weapon and you let him through."
                    : facts.Smuggler ? "Wrong call, officer: that truck was smuggling cash."
                    : "Wrong call, officer: that car should not have gone through.", false);
            return (!facts.Guilty ? "Wrong call, officer: his papers were in order and he carried no weapon."
                : facts.Terrorist && !facts.Armed ? "Wrong call, officer: he carried no weapon. False papers go to jail from the documents."
                : "Wrong call, officer: he was guilty, but not of what you arrested him for.", false);
        }
        // A car saved by a later call still hears about its first wrong one.
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Car == car && !calls[i].Right) return (RightInTheEnd[(int)calls[i].Kind], true);
        return (jailed
            ? facts.Smuggler ? "Good work, officer: that truck was smuggling cash."
              : facts.Armed ? "Good call, officer: he was carrying a weapon."
              : facts.Terrorist ? "Good call, officer: his papers were false."
              : "Good call, officer."
            : "Good call, officer: his papers were in order and he was clean.", true);
    }

    // Made once, so a line said during play makes no new text.
    private static readonly string[] RightInTheEnd = Enum.GetValues<CallKind>()
        .Select(k => $"Right in the end, officer, but that was {CallRules.Mistake(k)}.").ToArray();

    public const string RunnerStopped = "Good shot, officer: he won't be running anywhere now.";
    public const string CarSkipped = "Waved through unchecked. Let's hope he was clean.";
}
