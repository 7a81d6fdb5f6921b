using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Time;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Desktop.Autoplay;

/// <summary>How a command went, for a caller that tries something else when it did not.</summary>
public sealed class Outcome
{
    public bool Done { get; set; }
    public string? Failure { get; set; }
}

/// <summary>
/// What the bot does with the player's input: click buttons through the pointer, and
/// play the player commands the kits provide (walk, use, drive, aim, fire), which hold the
/// movement keys and move the mouse as a player would. Every action is a routine that waits in
/// the game's real time and gives up with <see cref="AutoplayStuckException"/> after its limit.
/// </summary>
public sealed class Hands(Autoplayer bot)
{
    private Engine Engine => bot.Engine;
    private Eyes Eyes => bot.Eyes;
    private InputState Input => Engine.Input;
    private double Now => Engine.Time.RealTime;

    /// <summary>Frames the pointer takes to glide onto a button (so the demo shows where it goes).</summary>
    public const int GlideFrames = 8;

    private Vector2 _pointer = new(640, 360);

    /// <summary>Waits real seconds of the game.</summary>
    public IEnumerable<object?> Wait(double seconds)
    {
        double end = Now + seconds;
        while (Now < end - 1e-9) yield return null;
    }

    /// <summary>Waits until the condition holds; stuck after <paramref name="within"/> seconds.</summary>
    public IEnumerable<object?> WaitUntil(Func<bool> condition, double within, string what)
    {
        double end = Now + within;
        while (!condition())
        {
            if (Now > end) throw new AutoplayStuckException($"waited {within:0} s for {what}");
            yield return null;
        }
    }

    /// <summary>Clicks the button labelled <paramref name="label"/> once it is on screen and reachable.</summary>
    public IEnumerable<object?> Click(string label, double within = 15) => Click(() => Eyes.Button(label), $"the \"{label}\" button", within);

    /// <summary>
    /// Clicks a button as a player does: waits until it is reachable and standing still (a panel
    /// may still be sliding in), frees the pointer with Left Alt while the view holds it, glides
    /// the pointer onto it, presses, and releases a frame later.
    /// </summary>
    public IEnumerable<object?> Click(Func<Button?> find, string what, double within)
    {
        if (bot.Options.Pad) return PadClick(find, what, within);
        return PointerClick(find, what, within);
    }

    private IEnumerable<object?> PointerClick(Func<Button?> find, string what, double within)
    {
        double end = Now + within;
        int misses = 0;
        Vector2? seenAt = null;
        bool alt = false;
        try
        {
            while (true)
            {
                if (Now > end) throw new AutoplayStuckException($"could not click {what} within {within:0} s");
                var b = find();
                if (b == null || !Engine.Ui.IsReachable(b)) { seenAt = null; yield return null; continue; }
                var at = b.Rect.Screen.Center;
                if (seenAt != at) { seenAt = at; yield return null; continue; }
                // Over the game's own view the pointer is captured for looking around: hold Alt to free it.
                if (!Eyes.OverlayUp && (Input.CursorCaptured || alt))
                {
                    alt = true;
                    Input.SetKey(Key.LeftAlt, true);
                    if (Input.CursorCaptured) { yield return null; continue; }
                }
                for (int i = 1; i <= GlideFrames; i++)
                {
                    Input.SetPointer(Vector2.Lerp(_pointer, at, i / (float)GlideFrames));
                    yield return null;
                }
                _pointer = at;
                if (!Engine.Ui.IsReachable(b) || b.Rect.Screen.Center != at) { seenAt = null; continue; }
                int clicks = b.ClickCount;
                Input.SetMouseButton(MouseButton.Left, true);
                yield return null;
                Input.SetMouseButton(MouseButton.Left, false);
                yield return null;
                if (b.ClickCount > clicks) yield break;
                if (++misses >= 5) throw new AutoplayStuckException($"clicked {what} five times and it did not take the click");
            }
        }
        finally
        {
            Input.SetMouseButton(MouseButton.Left, false);
            if (alt) Input.SetKey(Key.LeftAlt, false);
        }
    }

    public IEnumerable<object?> Walk(SceneObject target, double within = 30) => Command("walk", target, within);
    public IEnumerable<object?> Use(SceneObject target, double within = 10) => Command("use", target, within);

    /// <summary>Walks to the target and uses it; when it cannot be used from there (it moved, or was not ready), walks up again.</summary>
    public IEnumerable<object?> WalkAndUse(SceneObject target, double within = 40)
    {
        double end = Now + within;
        while (true)
        {
            if (Now > end) throw new AutoplayStuckException($"could not walk up to {target.Name} and use it within {within:0} s");
            yield return Walk(target, Math.Max(1, end - Now));
            var used = new Outcome();
            yield return Command("use", target, 2, used);
            if (used.Done) yield break;
        }
    }
    public IEnumerable<object?> Drive(SceneObject target, double within = 60) => Command("drive", target, within);
    public IEnumerable<object?> Aim(SceneObject target, double within = 5) => Command("aim", target, within);
    public IEnumerable<object?> Fire(double within = 3) => Command("fire", null, within);

    /// <summary>The object a command is aimed at, looked up by name when the routine runs.</summary>
    public SceneObject Find(string nameOrPath)
        => Eyes.Thing(nameOrPath) ?? throw new AutoplayStuckException($"cannot see '{nameOrPath}'");

    /// <summary>
    /// Plays a player command to its end. A command that fails (the player is not in control
    /// yet, a popup holds the pointer, the game is paused) is tried again a moment later, and an
    /// overlay that comes up meanwhile restarts it once it is gone; stuck after <paramref name="within"/> s.
    /// </summary>
    public IEnumerable<object?> Command(string name, SceneObject? target, double within, Outcome? outcome = null)
    {
        double end = Now + within;
        string? failure = null;
        var what = target == null ? name : $"{name} {target.Name}";
        while (true)
        {
            if (Now > end)
            {
                var why = $"{what}: not done within {within:0} s{(failure != null ? $" ({failure})" : "")}";
                if (outcome == null) throw new AutoplayStuckException(why);
                outcome.Failure = why;
                yield break;
            }
            if (target is { IsDestroyed: true }) throw new AutoplayStuckException($"{what}: the target is gone");
            var cmd = Engine.PlayerCommands.Create(name);
            if (cmd == null)
            {
                failure = $"nobody can {name} yet";
                yield return null;
                continue;
            }
            int interruptions = bot.Interruptions;
            PlayerCommandStatus status;
            using (var run = new PlayerCommandRun(cmd, target))
            {
                while (run.Running && Now <= end)
                {
                    yield return null;
                    if (bot.Interruptions != interruptions) break;
                    run.Step();
                }
                status = run.Status;
            }
            if (status.State == PlayerCommandState.Done)
            {
                if (outcome != null) outcome.Done = true;
                yield break;
            }
            if (status.State == PlayerCommandState.Failed) failure = status.Reason;
            yield return Wait(0.2);
        }
    }

    // ---------- with the controller only ----------

    /// <summary>
    /// Presses a button with the controller: its own button when it has one (the checkpoint's
    /// controls), otherwise the D-pad moves the focus onto it and A presses it.
    /// </summary>
    private IEnumerable<object?> PadClick(Func<Button?> find, string what, double within)
    {
        double end = Now + within;
        int misses = 0;
        Vector2? seenAt = null;
        while (true)
        {
            if (Now > end) throw new AutoplayStuckException($"could not press {what} with the controller within {within:0} s");
            var b = find();
            if (b == null || !Engine.Ui.IsReachable(b)) { seenAt = null; yield return null; continue; }
            var at = b.Rect.Screen.Center;
            if (seenAt != at) { seenAt = at; yield return null; continue; }
            int clicks = b.ClickCount;
            var own = b.GetComponent<KeyShortcut>()?.Action is { } action ? Input.Bindings.Of(action).Pad : PadButton.None;
            if (own != PadButton.None) yield return Tap(own);
            else if (!Input.CursorCaptured || Engine.Ui.ModalCanvas != null)
            {
                // The longer way first; when a press does not bring the focus nearer, the other way.
                bool acrossFirst = true;
                float last = float.MaxValue;
                for (int i = 0; i < 40 && Engine.Ui.Focus != b && Engine.Ui.IsReachable(b); i++)
                {
                    float now = Engine.Ui.Focus == null ? float.MaxValue : Vector2.Distance(Engine.Ui.Focus.Rect.Screen.Center, at);
                    if (now >= last) acrossFirst = !acrossFirst;
                    last = now;
                    yield return Tap(Toward(Engine.Ui.Focus, b, acrossFirst));
                }
                if (Engine.Ui.Focus == b) yield return Tap(PadButton.A);
            }
            else yield return null;
            if (b.ClickCount > clicks) yield break;
            if (++misses >= 8) throw new AutoplayStuckException($"pressed {what} with the controller eight times and it did not take the press");
        }
    }

    /// <summary>The D-pad direction from the focused button toward <paramref name="target"/> (down first when nothing has the focus).</summary>
    private static PadButton Toward(Button? from, Button target, bool longerWay)
    {
        if (from == null) return PadButton.DpadDown;
        var d = target.Rect.Screen.Center - from.Rect.Screen.Center;
        var t = target.Rect.Screen;
        bool beside = MathF.Abs(d.Y) <= MathF.Max(8, t.Height / 2);
        bool above = MathF.Abs(d.X) <= MathF.Max(8, t.Width / 2);
        bool across = beside || (!above && (MathF.Abs(d.X) > MathF.Abs(d.Y)) == longerWay);
        if (across) return d.X < 0 ? PadButton.DpadLeft : PadButton.DpadRight;
        return d.Y < 0 ? PadButton.DpadUp : PadButton.DpadDown;
    }

    private IEnumerable<object?> Tap(PadButton button)
    {
        Input.SetPadButton(button, true);
        yield return null;
        Input.SetPadButton(button, false);
        yield return null;
    }
}
