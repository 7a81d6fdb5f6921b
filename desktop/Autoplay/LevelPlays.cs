namespace Checkpoint.Desktop.Autoplay;

/// <summary>
/// How the bot plays each level: the three scripted levels (the first shift's drive to the
/// parking bay, reporting for duty, the prison transfer) and the checkpoint levels. A level's
/// routine is cut short by the game plan as soon as a result popup is up.
/// </summary>
public static class LevelPlays
{
    public static string KindOf(int level) => level switch
    {
        0 => "first shift",
        1 => "report for duty",
        8 => "prison transfer",
        _ => "checkpoint",
    };

    public static IEnumerable<object?> Play(Autoplayer bot, int level, LevelRun run) => level switch
    {
        0 => FirstShift(bot),
        1 => ReportForDuty(bot),
        8 => PrisonTransfer(bot),
        _ => new CheckpointPlay(bot, level, run).Play(),
    };

    /// <summary>Reads the opening objective to its end, then confirms it with OK.</summary>
    public static IEnumerable<object?> ConfirmObjective(Autoplayer bot)
    {
        var eyes = bot.Eyes;
        yield return bot.Hands.WaitUntil(() => eyes.Button("OK") != null, 20, "the opening objective");
        // The objective is typed out: read on until the text stands still.
        string last = "";
        double since = bot.Engine.Time.RealTime;
        while (bot.Engine.Time.RealTime - since < 0.6)
        {
            var now = eyes.Label("Canvas/StartObjective_Panel/ObjectiveText")?.Value ?? "";
            if (now != last) { last = now; since = bot.Engine.Time.RealTime; }
            yield return null;
        }
        yield return bot.Hands.Click("OK");
    }

    /// <summary>The first level: skip the opening scene, get into the patrol car, drive it to the parking bay.</summary>
    private static IEnumerable<object?> FirstShift(Autoplayer bot)
    {
        var hands = bot.Hands;
        yield return ConfirmObjective(bot);
        yield return hands.Wait(1.0);
        yield return hands.Click("Skip  >>");
        yield return hands.Walk(hands.Find("DriverDoor"), 30);
        yield return hands.Use(hands.Find("DriverDoor"));
        yield return hands.Drive(hands.Find("Route_Crossroads"), 60);
        yield return hands.Drive(hands.Find("ParkingBay"), 90);
        while (true) yield return null;
    }

    /// <summary>The second level: sign in at the attendance terminal and watch the briefing.</summary>
    private static IEnumerable<object?> ReportForDuty(Autoplayer bot)
    {
        var hands = bot.Hands;
        yield return ConfirmObjective(bot);
        yield return hands.Walk(hands.Find("AttendancePoint"), 30);
        yield return hands.Use(hands.Find("AttendancePoint"));
        while (true) yield return null;
    }

    /// <summary>The police-van level: once the prisoners are aboard, walk to the van and drive it into the prison bay.</summary>
    private static IEnumerable<object?> PrisonTransfer(Autoplayer bot)
    {
        var hands = bot.Hands;
        yield return ConfirmObjective(bot);
        yield return hands.Walk(hands.Find("DriverDoor"), 60);
        yield return hands.Use(hands.Find("DriverDoor"));
        yield return hands.Drive(hands.Find("Route_Turn"), 60);
        yield return hands.Drive(hands.Find("Route_PrisonGate"), 60);
        yield return hands.Drive(hands.Find("PrisonBay"), 60);
        while (true) yield return null;
    }
}
