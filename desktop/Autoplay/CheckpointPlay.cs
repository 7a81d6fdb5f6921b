using System.Numerics;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Desktop.Autoplay;

/// <summary>
/// A checkpoint level as the bot plays it, led by the objective line on screen: open the entry
/// barrier, meet the car at the bay and open its door, read the documents (each value on the
/// passport against the border record beside it), judge them, send the driver to the scanner
/// and judge him by the colour of its frame, close the door and open the exit barrier; jail a
/// driver with false papers, shoot a runner, arrest a cash truck's driver, answer the attack.
/// </summary>
public sealed class CheckpointPlay(Autoplayer bot, int level, LevelRun run)
{
    /// <summary>The level (by index) where the bot skips one car by watching the rewarded advertisement.</summary>
    public const int SkipLevel = 4;

    private Eyes Eyes => bot.Eyes;
    private Hands Hands => bot.Hands;
    private double Now => bot.Engine.Time.RealTime;

    private sealed class Car(int number, SceneObject body)
    {
        public int Number { get; } = number;
        public SceneObject Body { get; } = body;
        public bool Truck => Body.Name.StartsWith("Truck", StringComparison.Ordinal);
        public string? Papers;
        public string? Frame;
        public string? Verdict;
        public bool Wrong;
    }

    private Car? _car;
    private int _cars;
    private bool _skipped;

    private string LevelPath => $"Levels/Level_{level}";

    public IEnumerable<object?> Play()
    {
        yield return LevelPlays.ConfirmObjective(bot);
        try
        {
            while (true)
            {
                var o = Eyes.Objective;
                if (o == null) { yield return null; continue; }
                if (o.StartsWith("Open the entry barrier", StringComparison.Ordinal)) yield return NextCar();
                else if (o.StartsWith("Meet the car at the inspection bay", StringComparison.Ordinal)) yield return MeetCar();
                else if (o.StartsWith("Check the driver's documents", StringComparison.Ordinal)) yield return Documents();
                else if (o.StartsWith("Send the driver through the body scanner", StringComparison.Ordinal)) yield return Scan();
                else if (o.StartsWith("The driver is back in the car", StringComparison.Ordinal)) yield return CloseDoor();
                else if (o.StartsWith("Open the exit barrier", StringComparison.Ordinal)) yield return Release();
                else if (o.StartsWith("The driver is running away", StringComparison.Ordinal)) yield return Runner();
                else if (o.StartsWith("Terrorist attack", StringComparison.Ordinal)) yield return Attack();
                else if (o.StartsWith("Undeclared cash", StringComparison.Ordinal)) yield return Arrest();
                else yield return null;
            }
        }
        finally { Done(); }
    }

    /// <summary>Books the car in hand into the level's summary.</summary>
    private void Done()
    {
        if (_car == null) return;
        var verdict = _car.Verdict ?? "not finished";
        if (_car.Papers != null) verdict += $"; papers {_car.Papers}";
        if (_car.Frame != null) verdict += $"; scanner frame {_car.Frame}";
        if (_car.Wrong) verdict += "; wrong on purpose";
        run.Cars.Add(new CarRecord(_car.Number, (_car.Truck ? "truck: " : "") + verdict));
        _car = null;
    }

    /// <summary>Waits until the objective line no longer reads <paramref name="objective"/> (a cut-scene hides it too).</summary>
    private IEnumerable<object?> UntilObjectiveLeaves(string objective, double within, string what)
        => Hands.WaitUntil(() => Eyes.Objective != objective, within, what);

    private SceneObject? CarBody(int number)
    {
        var cars = Eyes.Thing($"{LevelPath}/Cars");
        if (cars == null) return null;
        foreach (var t in cars.Transform.Children)
            if (t.Object.ActiveInHierarchy && t.Object.Name.EndsWith($"_{number}", StringComparison.Ordinal)) return t.Object;
        return null;
    }

    /// <summary>No car waits in the queue behind the one in hand.</summary>
    private bool LastCar => _car != null && CarBody(_car.Number + 1) == null;

    private IEnumerable<object?> NextCar()
    {
        Done();
        var body = CarBody(_cars) ?? throw new AutoplayStuckException($"no car {_cars} waits at the barrier");
        _car = new Car(_cars++, body);
        yield return Hands.WalkAndUse(Hands.Find("EntryBarrierControl"));
        yield return UntilObjectiveLeaves("Open the entry barrier to call the next car in.", 5, "the car to be let in");
        if (level == SkipLevel && !_skipped && Eyes.Button("Skip this car (ad)") != null)
        {
            _skipped = true;
            yield return SkipCar();
        }
    }

    /// <summary>
    /// Skips the car in hand: the offer's button, then watching the advertisement to its end.
    /// When no advertisement can be had the notice says so, and the car is checked as usual.
    /// </summary>
    private IEnumerable<object?> SkipCar()
    {
        yield return Hands.Click("Skip this car (ad)");
        yield return Hands.Click("Watch ad");
        // The overlay handler watches the advertisement; a notice tells how it went.
        yield return Hands.WaitUntil(() => Eyes.Shows("Car skipped") || Eyes.Shows("No advertisement"), 30, "the skip to be answered");
        bool skipped = Eyes.Shows("Car skipped");
        if (skipped) _car!.Verdict = "skipped by watching an advertisement";
        else run.Notes.Add($"no advertisement to skip car {_car!.Number}");
        yield return Hands.WaitUntil(() => !Eyes.Shows("Car skipped") && !Eyes.Shows("No advertisement"), 10, "the notice to close");
    }

    /// <summary>Waits for the car to stop at the bay, walks to its door and opens it.</summary>
    private IEnumerable<object?> MeetCar()
    {
        var car = _car ?? throw new AutoplayStuckException("a car drives in that the bot did not let in");
        yield return StandsStill(car.Body, 30, $"car {car.Number} to stop at the bay");
        yield return Hands.WalkAndUse(Door(car));
        yield return Hands.WaitUntil(() => Eyes.Objective is not { } o || !o.StartsWith("Meet the car at the inspection bay", StringComparison.Ordinal),
            5, "the door to open");
    }

    private SceneObject Door(Car car)
        => car.Body.Find("DoorHinge/CarDoor") ?? throw new AutoplayStuckException($"car {car.Number} has no door to open");

    /// <summary>Waits until the object has stood still (moved less than a centimetre) for half a second of game time.</summary>
    private IEnumerable<object?> StandsStill(SceneObject o, double within, string what)
    {
        var time = bot.Engine.Time;
        double end = Now + within;
        var at = o.Transform.Position;
        double since = time.GameTime;
        while (time.GameTime - since < 0.5)
        {
            if (Now > end) throw new AutoplayStuckException($"waited {within:0} s for {what}");
            yield return null;
            var p = o.Transform.Position;
            if (Vector3.Distance(p, at) > 0.01f) { at = p; since = time.GameTime; }
        }
    }

    /// <summary>
    /// Opens the documents, reports the four values, compares each value on the passport with
    /// the border record and gives the verdict: false papers go to jail from the panel, valid
    /// ones back to the scanner.
    /// </summary>
    private IEnumerable<object?> Documents()
    {
        var car = _car ?? throw new AutoplayStuckException("documents to check for a car the bot did not let in");
        yield return Hands.Click(() => Eyes.Button("Documents") ?? Eyes.Button("Papers"), "the documents control", 10);
        yield return Hands.WaitUntil(() => Eyes.Shows("Driver documents"), 5, "the documents panel");
        yield return Hands.Wait(0.4);
        bool inspector = bot.Options.Inspector;
        if (!inspector) for (int n = 1; n <= 4; n++) yield return Hands.Click($"Check [{n}]");
        var rows = DocumentRows();
        if (rows.Count != 4) throw new AutoplayStuckException($"read {rows.Count} rows on the documents panel instead of 4");
        int mismatched;
        if (inspector)
        {
            // No ticks or crosses to go by: each value against the record, and the expiry (the third row) against the calendar.
            var today = Eyes.TextStarting("TODAY ")?.Value["TODAY ".Length..]
                ?? throw new AutoplayStuckException("cannot see the booth's calendar on the documents panel");
            var fits = rows.Select((r, i) => r.Passport == r.Record && !(i == 2 && Before(r.Passport, today))).ToList();
            for (int n = 1; n <= 4; n++) yield return Hands.Click(fits[n - 1] ? $"Fits [{n}]" : $"Wrong [{n + 4}]");
            mismatched = fits.Count(f => !f);
        }
        else mismatched = rows.Count(r => r.Passport != r.Record);
        bool papersFalse = mismatched > 0;
        bool wrong = bot.Mistakes.Wrong(Decision.Papers, papersFalse, LastCar);
        car.Wrong |= wrong;
        bool sayFalse = papersFalse != wrong;
        car.Papers = papersFalse
            ? $"false ({mismatched} of 4 values {(inspector ? "marked wrong" : "differ from the record")})"
            : inspector ? "valid (all 4 values marked as fitting)" : "valid";
        yield return Hands.Wait(0.3);
        yield return Hands.Click(sayFalse ? "Papers false" : "Papers valid");
        if (sayFalse)
        {
            car.Verdict = "jailed from the documents";
            yield return Hands.Click("Send to jail");
            yield return UntilObjectiveLeaves(Eyes.Objective ?? "", 10, "the arrest to begin");
        }
        else
        {
            yield return Hands.Click("Back");
        }
    }

    /// <summary>A month/year date (07/2025) before another; false when either is not such a date.</summary>
    private static bool Before(string date, string today)
    {
        static (int Y, int M)? Parse(string d)
            => d.Split('/') is [var m, var y] && int.TryParse(m, out int mm) && int.TryParse(y, out int yy) ? (yy, mm) : null;
        return Parse(date) is { } a && Parse(today) is { } b && (a.Y < b.Y || (a.Y == b.Y && a.M < b.M));
    }

    /// <summary>
    /// The documents panel's rows as a player reads them: the labels under the column headed
    /// "ON THE PASSPORT" beside those under "BORDER RECORD", row by row.
    /// </summary>
    private List<(string Passport, string Record)> DocumentRows()
    {
        var texts = Eyes.VisibleTexts().ToList();
        var passportHead = texts.FirstOrDefault(t => t.Value == "ON THE PASSPORT");
        var recordHead = texts.FirstOrDefault(t => t.Value == "BORDER RECORD");
        var rows = new List<(string, string)>();
        if (passportHead == null || recordHead == null) return rows;
        var ph = passportHead.Rect.Screen.Center;
        var rh = recordHead.Rect.Screen.Center;
        float tolerance = passportHead.Rect.Screen.Width * 0.2f;
        var under = (Vector2 head) => texts
            .Where(t => t.Value != "ON THE PASSPORT" && t.Value != "BORDER RECORD")
            .Where(t => MathF.Abs(t.Rect.Screen.Center.X - head.X) < tolerance && t.Rect.Screen.Center.Y > head.Y)
            .OrderBy(t => t.Rect.Screen.Center.Y).ToList();
        var passport = under(ph);
        var record = under(rh);
        foreach (var p in passport)
        {
            var r = record.FirstOrDefault(x => MathF.Abs(x.Rect.Screen.Center.Y - p.Rect.Screen.Center.Y) < p.Rect.Screen.Height * 0.5f);
            if (r != null) rows.Add((p.Value, r.Value));
        }
        return rows;
    }

    /// <summary>Sends the driver to the scanner (or a truck's cargo through it) and judges the driver by the frame's colour.</summary>
    private IEnumerable<object?> Scan()
    {
        var car = _car ?? throw new AutoplayStuckException("a driver to scan from a car the bot did not let in");
        const string objective = "Send the driver through the body scanner.";
        if (car.Truck)
        {
            yield return Hands.Click("Scan the cargo");
            yield return UntilObjectiveLeaves(objective, 10, "the cargo scan");
            yield break;
        }
        yield return Hands.Click("Scan driver");
        bool Runs() => Eyes.Objective is { } o && o.StartsWith("The driver is running away", StringComparison.Ordinal);
        var desk = Hands.Find("ScanAllowBtn");
        yield return new Guarded(Hands.Walk(desk), Runs);
        yield return new Guarded(Hands.WaitUntil(() => DriverInScanner() != null, 30, "the driver to stand in the scanner"), Runs);
        if (Runs()) yield break;
        yield return Hands.Wait(0.3);
        var scanner = Eyes.Thing(LevelPath) is { } l ? Eyes.Below(l, "BodyScanner") : null;
        var frame = (scanner != null ? Eyes.Below(scanner, "Frame") : null) ?? throw new AutoplayStuckException("cannot see the scanner's frame");
        var colour = Eyes.ColourOf(frame) ?? throw new AutoplayStuckException("cannot see the scanner frame's colour");
        bool armed = colour.R > colour.G;
        bool wrong = bot.Mistakes.Wrong(Decision.Scanner, armed, LastCar);
        car.Wrong |= wrong;
        bool forbid = armed != wrong;
        car.Frame = armed ? "red" : "green";
        if (forbid) car.Verdict = "jailed from the scanner";
        yield return Hands.Use(Hands.Find(forbid ? "ScanForbidBtn" : "ScanAllowBtn"));
        yield return UntilObjectiveLeaves(objective, 30, forbid ? "the arrest" : "the driver to walk back");
    }

    /// <summary>The driver figure standing in the scanner's gate, or null.</summary>
    private SceneObject? DriverInScanner()
    {
        var figures = Eyes.Thing($"{LevelPath}/DriverFigures");
        if (figures == null) return null;
        foreach (var t in figures.Transform.Children)
            if (t.Object.ActiveInHierarchy && t.Object.Name.StartsWith("Driver_", StringComparison.Ordinal)) return t.Object;
        return null;
    }

    private IEnumerable<object?> CloseDoor()
    {
        var car = _car ?? throw new AutoplayStuckException("a door to close on a car the bot did not let in");
        yield return Hands.WalkAndUse(Door(car));
        yield return UntilObjectiveLeaves("The driver is back in the car. Close the car door.", 5, "the door to close");
    }

    private IEnumerable<object?> Release()
    {
        var car = _car ?? throw new AutoplayStuckException("a car to release that the bot did not let in");
        yield return Hands.WalkAndUse(Hands.Find("ExitBarrierControl"));
        car.Verdict = "let through";
        yield return UntilObjectiveLeaves("Open the exit barrier and let the car go.", 10, "the car to go");
    }

    /// <summary>The driver runs: confirm the warning, draw the weapon, and shoot him before he gets away.</summary>
    private IEnumerable<object?> Runner()
    {
        var car = _car ?? throw new AutoplayStuckException("a runner from a car the bot did not let in");
        yield return Hands.Click("OK");
        yield return Hands.Click("Draw your weapon");
        var runner = RunningDriver() ?? throw new AutoplayStuckException("cannot see the running driver");
        double end = Now + 30;
        int shots = 0;
        while (Eyes.Objective is { } o && o.StartsWith("The driver is running away", StringComparison.Ordinal) && runner.ActiveInHierarchy)
        {
            if (Now > end) throw new AutoplayStuckException("the runner is still running after 30 s");
            if (IsDown(runner)) { yield return null; continue; }
            yield return Hands.Aim(runner);
            yield return Hands.Fire();
            shots++;
            yield return Hands.Wait(0.2);
        }
        car.Verdict = $"ran and was shot down ({shots} shot{(shots == 1 ? "" : "s")})";
        yield return Hands.WaitUntil(() => Eyes.Objective == null || !Eyes.Objective.StartsWith("The driver is running away", StringComparison.Ordinal),
            10, "the next car after the runner");
    }

    private SceneObject? RunningDriver()
    {
        var figures = Eyes.Thing($"{LevelPath}/DriverFigures");
        if (figures == null) return null;
        foreach (var t in figures.Transform.Children)
            if (t.Object.ActiveInHierarchy && t.Object.Name.StartsWith("RunningDriver_", StringComparison.Ordinal)) return t.Object;
        return null;
    }

    /// <summary>A figure lying down: its animator plays the "dead" pose.</summary>
    private static bool IsDown(SceneObject figure)
        => figure.GetComponentInChildren<Animator>() is { } a && a.CurrentState == "dead";

    /// <summary>
    /// The attack: answer it, then shoot every attacker still on his feet until none is left,
    /// the nearest one showing himself first (one squatting behind his cover is waited for).
    /// </summary>
    private IEnumerable<object?> Attack()
    {
        Done();
        yield return Hands.Click("Respond to the attack");
        int shots = 0;
        double end = Now + 120;
        while (true)
        {
            if (Now > end) throw new AutoplayStuckException("the attack is not over after 120 s");
            var all = Attackers().ToList();
            var standing = all.Where(a => !IsDown(a)).ToList();
            var note = $"attack: {all.Count - standing.Count} of {all.Count} attackers down with {shots} shot{(shots == 1 ? "" : "s")}";
            int at = run.Notes.FindIndex(n => n.StartsWith("attack:", StringComparison.Ordinal));
            if (at >= 0) run.Notes[at] = note; else run.Notes.Add(note);
            var eye = bot.Engine.Rendering.ActiveCamera?.Transform.Position;
            if (standing.Count == 0 || eye == null) { yield return null; continue; }
            var target = standing.OrderBy(a => InCover(a) ? 1 : 0).ThenBy(a => Vector3.Distance(a.Transform.Position, eye.Value)).First();
            var aimed = new Outcome();
            yield return Hands.Command("aim", target, 3, aimed);
            if (!aimed.Done) continue;
            yield return Hands.Fire();
            shots++;
        }
    }

    /// <summary>An attacker squatting behind his cover: his animator plays the "crouch" pose.</summary>
    private static bool InCover(SceneObject figure)
        => figure.GetComponentInChildren<Animator>() is { } a && a.CurrentState == "crouch";

    private IEnumerable<SceneObject> Attackers()
    {
        var group = Eyes.Thing($"{LevelPath}/TerroristAttack");
        if (group == null) yield break;
        foreach (var t in group.Transform.Children)
            if (t.Object.ActiveInHierarchy && t.Object.Name.StartsWith("Attacker_", StringComparison.Ordinal)) yield return t.Object;
    }

    /// <summary>The cash in the truck's cargo: arrest its driver.</summary>
    private IEnumerable<object?> Arrest()
    {
        var car = _car ?? throw new AutoplayStuckException("a truck to arrest that the bot did not let in");
        car.Verdict = "driver jailed, cash found in the cargo";
        yield return Hands.Click("Arrest the driver");
        yield return UntilObjectiveLeaves(Eyes.Objective ?? "", 10, "the arrest");
    }
}
