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
    /// <param name="carCalls">the calls the officer took on this car, in order</param>
    public static (string Text, bool Good) For(bool jailed, bool judgedRight, DriverFacts facts, IReadOnlyList<CheckpointCall> carCalls)
    {
        if (!judgedRight)
        {
            if (!jailed)
                return (facts.Terrorist ? "Wrong call, officer: his papers were false and you let him through."
                    : facts.Armed ? "Wrong call, officer: he was carrying a weapon and you let him through."
                    : facts.Smuggler ? "Wrong call, officer: that truck was smuggling cash."
                    : "Wrong call, officer: that car should not have gone through.", false);
            return (facts.Guilty ? "Wrong call, officer: " + WhyNotThatWay(facts)
                : "Wrong call, officer: his papers were in order and he carried no weapon.", false);
        }
        string good = jailed
            ? facts.Smuggler ? "Good work, officer: that truck was smuggling cash."
              : facts.Armed ? "Good call, officer: he was carrying a weapon."
              : facts.Terrorist ? "Good call, officer: his papers were false."
              : "Good call, officer."
            : "Good call, officer: his papers were in order and he was clean.";
        var slip = carCalls.FirstOrDefault(c => !c.Right);
        if (slip != null) return ($"Right in the end, officer, but that was {slip.Mistake}.", true);
        return (good, true);
    }

    /// <summary>A guilty driver taken away the wrong way (false papers stopped at the scanner instead of jailed from the documents).</summary>
    private static string WhyNotThatWay(DriverFacts facts)
        => facts.Terrorist && !facts.Armed
            ? "he carried no weapon. False papers go to jail from the documents."
            : "he was guilty, but not of what you arrested him for.";

    public const string RunnerStopped = "Good shot, officer: he won't be running anywhere now.";
    public const string CarSkipped = "Waved through unchecked. Let's hope he was clean.";
}
