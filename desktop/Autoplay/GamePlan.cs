using System.Globalization;

namespace Checkpoint.Desktop.Autoplay;

/// <summary>
/// The bot's way through the game: answer the start-up (the consent form and the app-open ad
/// are answered by the overlay handler), Play in the main menu, the first level in the level
/// selection, then every level in turn with Next level, and Try again after a failed one, until
/// the last-level popup.
/// </summary>
public sealed class GamePlan(Autoplayer bot)
{
    public const string CompleteTitle = "Level complete!", FailTitle = "Mission failed", LastTitle = "All levels complete!";

    private Eyes Eyes => bot.Eyes;
    private Hands Hands => bot.Hands;
    private readonly Dictionary<int, int> _attempts = new();
    private int _coins;

    public IEnumerable<object?> PlayWholeGame()
    {
        bot.Say($"Autoplay: {bot.Options.Describe()}");
        yield return Hands.WaitUntil(() => Eyes.Button("PLAY") != null, 60, "the main menu");
        if (Eyes.Label("Canvas/MainUI/Coins/CoinText") is { } coins
            && int.TryParse(coins.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var balance))
            _coins = balance;
        bot.Say($"Main menu: {_coins} coins");
        yield return Hands.Wait(0.5);
        if (bot.Options.Inspector) yield return TurnOnInspectorMode();
        yield return Hands.Click("PLAY");
        yield return Hands.WaitUntil(() => Eyes.Shows("Choose your shift"), 20, "the level selection");
        yield return Hands.Click("Level 1");
        yield return Hands.Wait(0.3);
        yield return Hands.Click("Select");

        while (true)
        {
            yield return Hands.WaitUntil(() => Eyes.LevelIndex != null, 30, "a level to start");
            int level = Eyes.LevelIndex!.Value;
            int loads = bot.Engine.Scenes.LoadCount;
            int attempt = _attempts[level] = _attempts.GetValueOrDefault(level) + 1;
            var run = new LevelRun
            {
                Level = level, Attempt = attempt, Kind = LevelPlays.KindOf(level), StartedAt = bot.Engine.Time.RealTime,
            };
            bot.Runs.Add(run);
            bot.Mistakes.LevelStarted(level, attempt);

            yield return new Guarded(LevelPlays.Play(bot, level, run), Ended);
            yield return Hands.WaitUntil(Ended, 900, $"the end of level {level + 1}");
            run.Seconds = bot.Engine.Time.RealTime - run.StartedAt;
            run.Mistakes.AddRange(bot.Mistakes.Made);
            // Let the popup settle (and an advertisement over it be closed) before reading it.
            yield return Hands.Wait(1.0);
            yield return Hands.WaitUntil(() => !Eyes.OverlayUp, 60, "the advertisement over the popup to close");
            run.Rating = RatingShown();
            if (MarksShown() is { } marks) run.Notes.Add(marks);

            if (Eyes.Shows(FailTitle))
            {
                run.Outcome = LevelOutcome.Failed;
                run.FailText = Eyes.Label("Canvas/LevelFailPopup/Panel/LevelFailText")?.Value;
                run.Coins = _coins;
                bot.Say(run.Summary());
                yield return Hands.Click("Try again");
            }
            else
            {
                run.Outcome = Eyes.Shows(LastTitle) ? LevelOutcome.LastLevel : LevelOutcome.Complete;
                _coins += RewardShown();
                run.Coins = _coins;
                bot.Say(run.Summary());
                if (run.Outcome == LevelOutcome.LastLevel)
                {
                    var played = bot.Runs.Select(r => r.Level).Distinct().Count();
                    bot.Say(string.Create(CultureInfo.InvariantCulture,
                        $"Autoplay done: {played} levels, {bot.Runs.Count} attempts ({bot.Runs.Count(r => r.Outcome == LevelOutcome.Failed)} failed), {bot.Runs.Sum(r => r.Cars.Count)} cars, {_coins} coins, game time {bot.GameSeconds:0.0} s"));
                    yield break;
                }
                yield return Hands.Click("Next level");
            }
            yield return Hands.WaitUntil(() => bot.Engine.Scenes.LoadCount != loads, 30, "the next level to load");
        }
    }

    /// <summary>Settings, the Inspector mode switch (when it shows off), Close.</summary>
    private IEnumerable<object?> TurnOnInspectorMode()
    {
        const string Switch = "Canvas/SettingPopUp/Panel/InspectorModeBtn";
        yield return Hands.Click("Settings");
        yield return Hands.WaitUntil(() => Eyes.Thing(Switch) is { ActiveInHierarchy: true }, 5, "the settings panel");
        yield return Hands.Wait(0.3);
        bool IsOn() => Eyes.Thing(Switch + "/On")?.GetComponent<Checkpoint.Platform.Ui.Image>() is { Enabled: true };
        if (!IsOn()) yield return Hands.Click(() => Eyes.Thing(Switch)?.GetComponent<Checkpoint.Platform.Ui.Button>(), "the Inspector mode switch", 5);
        if (!IsOn()) throw new AutoplayStuckException("the Inspector mode switch did not turn on");
        bot.Say("Settings: Inspector mode on");
        yield return Hands.Click("Close");
        yield return Hands.Wait(0.5);
    }

    private bool Ended() => Eyes.Shows(CompleteTitle) || Eyes.Shows(FailTitle) || Eyes.Shows(LastTitle);

    /// <summary>The rating the end popup shows ("Rating: 2 of 3 stars" gives "2 of 3 stars").</summary>
    private string? RatingShown()
    {
        var t = Eyes.TextStarting("Rating: ");
        return t?.Value["Rating: ".Length..];
    }

    /// <summary>The report's line on the marks of inspector mode ("marks on the papers: 16 right, 0 wrong"), or null.</summary>
    private string? MarksShown()
    {
        var report = Eyes.TextStarting("Cars checked");
        var line = report?.Value.Split('\n').FirstOrDefault(l => l.StartsWith("Marks on the papers", StringComparison.Ordinal));
        return line == null ? null : "m" + line[1..];
    }

    /// <summary>The coins the completion popup announces ("+250 coins").</summary>
    private int RewardShown()
    {
        var t = Eyes.TextStarting("+");
        if (t == null) return 0;
        var digits = new string(t.Value.Skip(1).TakeWhile(char.IsAsciiDigit).ToArray());
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
