namespace Checkpoint.Game.Checkpoint;

/// <summary>A decision the officer takes about a driver.</summary>
public enum CallKind
{
    /// <summary>The papers judged valid.</summary>
    PapersValid,
    /// <summary>The papers judged false.</summary>
    PapersFalse,
    /// <summary>The driver allowed on at the body scanner.</summary>
    Allowed,
    /// <summary>The driver stopped at the body scanner (and taken away).</summary>
    Forbidden,
    /// <summary>The driver sent to jail from the documents, or a truck driver arrested.</summary>
    Jailed,
}

/// <summary>What is true about a driver, against which the officer's calls are judged.</summary>
public readonly record struct DriverFacts(bool Terrorist, bool Armed, bool Smuggler = false)
{
    public bool Guilty => Terrorist || Armed || Smuggler;
}

/// <summary>One call on one car, judged.</summary>
public readonly record struct CheckpointCall(int Car, CallKind Kind, DriverFacts Facts)
{
    public bool Right => CallRules.IsRight(Kind, Facts);

    /// <summary>What a wrong call was, in a few words ("false papers called valid"); empty for a right one.</summary>
    public string Mistake => Right ? "" : CallRules.Mistake(Kind);
}

/// <summary>
/// When a call fits the driver: valid papers called valid and false ones false, an unarmed driver
/// allowed at the scanner and an armed one stopped, and only a guilty driver (false papers, a
/// weapon, smuggled cash) sent to jail.
/// </summary>
public static class CallRules
{
    public static bool IsRight(CallKind kind, DriverFacts d) => kind switch
    {
        CallKind.PapersValid => !d.Terrorist,
        CallKind.PapersFalse => d.Terrorist,
        CallKind.Allowed => !d.Armed,
        CallKind.Forbidden => d.Armed,
        CallKind.Jailed => d.Guilty,
        _ => false,
    };

    public static string Mistake(CallKind kind) => kind switch
    {
        CallKind.PapersValid => "false papers called valid",
        CallKind.PapersFalse => "valid papers called false",
        CallKind.Allowed => "an armed driver allowed through the scanner",
        CallKind.Forbidden => "an unarmed driver stopped at the scanner",
        CallKind.Jailed => "an innocent driver sent to jail",
        _ => "",
    };
}
