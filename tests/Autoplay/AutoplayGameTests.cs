/*
 * Runs the whole game in this process with a bot at the controls and checks what the run leaves
 * behind. Play builds a command line, hands a RunOwner an AutoplayDriver and waits for the exit
 * code; callbacks take the events, log and level runs from memory, and the stored preferences and
 * analytics queue are then read from a temporary data folder before it is deleted. Each test calls
 * Play with its own mistakes mode, seed and input, passes the result through
 * AssertFinishedWithFullProgress for the end state they share, and then checks what is particular
 * to its mode.
 */
using System.Text.Json;
using Checkpoint.Desktop.Autoplay;
using Checkpoint.Desktop.Running;
using Checkpoint.Desktop;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content;
using Checkpoint.Platform.Devices;

namespace Checkpoint.Tests.Autoplay;

/// <summary>
/// The bot plays the whole game headless, from the start-up through the menus and all ten
/// levels, and the run leaves what a real one must: the progress stored, one start and one
/// completion event per level in the analytics queue, and a log without errors.
/// </summary>
public class AutoplayGameTests
{
    /// <summary>
    /// The levels that have a plan of cars. In the test with mistakes, these are started twice and
    /// failed once, and the other levels from 0 to 9 are started once.
    /// </summary>
    private static readonly int[] Checkpoints = CheckpointLevels.Plans.Select(p => p.Level).ToArray();

    /// <summary>
    /// Queue is parsed from the file on disk while Events comes from the engine's memory, so the
    /// two can be held against each other. Prefs carries the integer preferences only.
    /// </summary>
    private sealed record Played(int Exit, string Output, Dictionary<string, int> Prefs, List<JsonElement> Queue,
        List<AnalyticsLog.Event> Events, List<Log.Line> Log, List<LevelRun> Runs)
    {
        /// <summary>Frames in which the game saw a key or a mouse button held.</summary>
        public int KeyboardFrames { get; init; }
        /// <summary>
        /// Frames with a controller button held or a stick away from its centre. A frame can count
        /// here and in KeyboardFrames as well.
        /// </summary>
        public int PadFrames { get; init; }
    }

    /// <summary>
    /// Returns only after the game has ended, and removes the data folder whether the run succeeded
    /// or threw.
    /// </summary>
    private static Played Play(string mistakes, int seed, bool inspector = false, bool pad = false)
    {
        // A new name for each run, so that a run starts without stored progress and tests running
        // side by side do not write into each other's files.
        var dataDir = Path.Combine(Path.GetTempPath(), $"checkpoint-autoplay-test-{Guid.NewGuid():N}");
        // Looked up beside the test binaries, so the file has to be present in the build's
        // Autoplay folder.
        var settings = Path.Combine(AppContext.BaseDirectory, "Autoplay", "fast-ads.json");
        try
        {
            // An option that is off spreads an empty array, so the parser does not see its flag at
            // all; with pad set, the line ends in "--autoplay-input pad".
            var o = CommandLine.Parse(["--autoplay", "--headless", "--autoplay-mistakes", mistakes, "--seed", $"{seed}",
                "--data-dir", dataDir, "--settings", settings, .. (inspector ? new[] { "--autoplay-inspector" } : []),
                .. (pad ? new[] { "--autoplay-input", "pad" } : [])]);
            var output = new StringWriter();
            List<AnalyticsLog.Event> events = new();
            List<Log.Line> log = new();
            List<LevelRun> runs = new();
            int keyboardFrames = 0, padFrames = 0;
            var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
            var pads = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();
            // One writer is passed for both outputs, so Output holds their text together in the
            // order written. The callbacks fill the locals declared above, which are therefore
            // read only after Run has returned.
            int exit = new RunOwner(o, GameScenes.Register, output, output).Run(new AutoplayDriver(
                configure: e =>
                {
                    // Fixes what the game is told about the connection, so the result does not
                    // hang on the network of the machine running the test.
                    e.Device.OverrideReachability(true);
                    // Sampled once at the end of a frame: three keys held together still add one.
                    // Moving the mouse without a button adds nothing.
                    e.FrameEnded += () =>
                    {
                        var i = e.Input;
                        if (keys.Any(i.IsHeld) || i.IsHeld(MouseButton.Left) || i.IsHeld(MouseButton.Right)) keyboardFrames++;
                        if (pads.Any(i.IsHeld) || i.Stick(PadStick.Left) != System.Numerics.Vector2.Zero || i.Stick(PadStick.Right) != System.Numerics.Vector2.Zero) padFrames++;
                    };
                },
                inspect: (e, bot) =>
                {
                    // Copied into lists here, where the engine is at hand, because the assertions
                    // run after the game has ended.
                    events = e.AnalyticsLog.All().ToList();
                    log = e.Log.All().ToList();
                    runs = bot.Runs;
                }));
            // Read after the run, when the files have their final content. A missing file throws
            // here and fails the test, and a value under "ints" that does not fit an int does too.
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
            var ints = prefs.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
            // The queue holds one JSON object per line. Clone gives an element that no longer
            // depends on the document it was parsed from.
            var queue = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"))
                .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
            return new Played(exit, output.ToString(), ints, queue, events, log, runs) { KeyboardFrames = keyboardFrames, PadFrames = padFrames };
        }
        finally
        {
            // If the run fails before the folder exists, deleting it would throw from the finally
            // block and hide the first exception.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The level numbers of the queued progression events with this status, in order.</summary>
    private static List<int> Progression(Played p, string status) => p.Queue
        .Where(e => e.GetProperty("type").GetString() == "progression" && e.GetProperty("status").GetString() == status)
        .Select(e => int.Parse(e.GetProperty("stage").GetString()!)).ToList();

    /// <summary>
    /// The end state is the same with or without failed attempts, because a failure pays nothing:
    /// ten completions of 250 coins make 2500 in both cases. Completions must also come in the
    /// order 0 to 9, without a repeat.
    /// </summary>
    private static void AssertFinishedWithFullProgress(Played p)
    {
        // Uses a condition with a message instead of comparing numbers, so that a failed run
        // prints all the bot wrote.
        Assert.True(p.Exit == 0, p.Output);
        Assert.Equal(LevelOutcome.LastLevel, p.Runs[^1].Outcome);
        Assert.Equal(9, p.Runs[^1].Level);
        // The last level does not advance the level number; each completion paid 250 coins once.
        Assert.Equal(9, p.Prefs["LevelNo"]);
        Assert.Equal(9, p.Prefs["LevelOpenCount"]);
        Assert.Equal(2500, p.Prefs["Coins"]);
        Assert.Equal(Enumerable.Range(0, 10), Progression(p, "Completed"));
        // What is queued on disk is what the game reported.
        Assert.Equal(p.Events.Count(e => e.Name == "progression"), p.Queue.Count(e => e.GetProperty("type").GetString() == "progression"));
        // Failed ad loads are let pass by their text; another error line fails the test, and the
        // message lists those that remain.
        var errors = p.Log.Where(l => l.IsError && !l.Text.Contains("failed to load an ad with error", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(l => l.Text)));
    }

    [Fact]
    public void Right_decisions_play_every_level_once_and_judge_every_car_as_its_papers_and_scan_show()
    {
        var p = Play("none", seed: 3);
        AssertFinishedWithFullProgress(p);
        Assert.Equal(Enumerable.Range(0, 10), Progression(p, "Started"));
        Assert.Empty(Progression(p, "Failed"));
        Assert.All(p.Runs, r => Assert.Equal(1, r.Attempt));

        // The bot read each car from the screen: its verdicts follow what each car carried.
        foreach (var plan in CheckpointLevels.Plans)
        {
            // Single throws if the level was played twice, so one attempt per level is a condition
            // here too.
            var run = p.Runs.Single(r => r.Level == plan.Level);
            Assert.Equal(plan.Cars, run.Cars.Count);
            foreach (var car in run.Cars)
            {
                // The first matching case wins, so a car that runs must be shot down whatever else
                // the plan says of it. The last case reads the bot's own verdict, because a car
                // with nothing against it may either be skipped or let through.
                string expected = plan.Runs(car.Number) ? "shot down"
                    : plan.IsTruck(car.Number) ? "cash found"
                    : plan.IsTerrorist(car.Number) ? "jailed from the documents"
                    : plan.IsArmed(car.Number) ? "jailed from the scanner"
                    : car.Verdict.StartsWith("skipped", StringComparison.Ordinal) ? "skipped" : "let through";
                Assert.True(car.Verdict.Contains(expected, StringComparison.Ordinal),
                    $"level {plan.Level} car {car.Number}: expected {expected}, the bot did: {car.Verdict}");
            }
        }
        // One car went through by the rewarded skip, and level 7's attack was fought to the end.
        Assert.Contains(p.Runs, r => r.Cars.Any(c => c.Verdict.StartsWith("skipped", StringComparison.Ordinal)));
        // Level 7 must have exactly one note, or Single throws before the text is compared.
        Assert.Contains("attack: 4 of 4 attackers down", p.Runs.Single(r => r.Level == 7).Notes.Single());
        Assert.Contains("Autoplay done: 10 levels", p.Output);

        // Every call right and within par: three stars for each level, in the summary, stored and reported once.
        Assert.All(p.Runs, r => Assert.Equal("3 of 3 stars", r.Rating));
        Assert.Contains("rating 3 of 3 stars", p.Output);
        for (int level = 0; level < 10; level++) Assert.Equal(3, p.Prefs[$"BestStars_{level}"]);
        // The event carries the level as text, so the expected numbers are turned into "0" to "9".
        // Comparing sequences checks their order and that none is reported twice.
        Assert.Equal(Enumerable.Range(0, 10).Select(l => $"{l}"),
            p.Events.Where(e => e.Name == "Level_Rating").Select(e => (string)e.Parameters["Number"]!));
    }

    [Fact]
    public void With_the_controller_only_the_bot_plays_the_whole_game_and_the_game_sees_no_key_or_mouse_button()
    {
        // The same seed as the run with right decisions above, with the input device as the only
        // different argument.
        var p = Play("none", seed: 3, pad: true);
        AssertFinishedWithFullProgress(p);
        Assert.Contains("with the controller only", p.Output);
        Assert.Equal(0, p.KeyboardFrames);
        // No key frames alone would also be true of a run in which no input was seen, so the
        // controller must have been in use for a good part of the game.
        Assert.True(p.PadFrames > 1000, $"the controller was used in {p.PadFrames} frames");
        Assert.All(p.Runs, r => Assert.Equal(1, r.Attempt));
        Assert.Contains("attack: 4 of 4 attackers down", p.Runs.Single(r => r.Level == 7).Notes.Single());
    }

    [Fact]
    public void One_wrong_decision_fails_each_checkpoint_level_once_and_the_level_is_then_played_properly()
    {
        var p = Play("once", seed: 5);
        AssertFinishedWithFullProgress(p);
        var started = Progression(p, "Started");
        var failed = Progression(p, "Failed");
        // A planned level appears twice among the starts and once among the failures; a level
        // without a plan appears once and not at all.
        for (int level = 0; level < 10; level++)
        {
            bool checkpoint = Checkpoints.Contains(level);
            Assert.Equal(checkpoint ? 2 : 1, started.Count(l => l == level));
            Assert.Equal(checkpoint ? 1 : 0, failed.Count(l => l == level));
        }
        // Equals compares the text inside the parameter, which is typed as object; the == operator
        // would compare references.
        Assert.Equal(Checkpoints.Length, p.Events.Count(e => e.Name == "Level" && Equals(e.Parameters["Status"], "Restarted")));

        var firsts = p.Runs.Where(r => Checkpoints.Contains(r.Level) && r.Attempt == 1).ToList();
        Assert.All(firsts, r =>
        {
            Assert.Equal(LevelOutcome.Failed, r.Outcome);
            Assert.Single(r.Mistakes);
            Assert.False(string.IsNullOrEmpty(r.FailText));
        });
        Assert.All(p.Runs.Where(r => r.Attempt == 2), r => Assert.Empty(r.Mistakes));
        // A failed attempt has no rating; its replay, played right, has one.
        Assert.All(firsts, r => Assert.Null(r.Rating));
        Assert.All(p.Runs.Where(r => r.Outcome != LevelOutcome.Failed), r => Assert.NotNull(r.Rating));
        // Over the levels every kind of wrong decision was taken, and the game failed each its own way.
        var kinds = firsts.Select(r => r.Mistakes[0]).Distinct().ToList();
        // Four kinds need at least four failed first attempts, so this depends on the number of
        // planned levels and on how the bot spreads its mistakes over them.
        Assert.Equal(4, kinds.Count);
        Assert.Equal(4, firsts.Select(r => r.FailText).Distinct().Count());
    }

    [Fact]
    public void In_inspector_mode_the_bot_turns_it_on_marks_every_value_right_and_finishes_the_game()
    {
        var p = Play("none", seed: 11, inspector: true);
        AssertFinishedWithFullProgress(p);
        // The switch is stored as the integer 1, which is why it turns up among the integer
        // preferences.
        Assert.Equal(1, p.Prefs["InspectorMode"]);
        Assert.Contains("Settings: Inspector mode on", p.Output);
        Assert.Empty(Progression(p, "Failed"));
        Assert.All(p.Runs, r => Assert.Equal("3 of 3 stars", r.Rating));
        foreach (var plan in CheckpointLevels.Plans)
        {
            var run = p.Runs.Single(r => r.Level == plan.Level);
            // Only the start and the end of the note are fixed, since the count of right marks
            // between them differs with the level. The space before "right" belongs to the match.
            Assert.Contains(run.Notes, n => n.StartsWith("marks on the papers:", StringComparison.Ordinal) && n.EndsWith(" right, 0 wrong", StringComparison.Ordinal));
        }
    }
}
