namespace Checkpoint.Platform.Devices;

/// <summary>What the player does, apart from the keys and buttons that do it.</summary>
public enum GameAction
{
    WalkForward, WalkBack, WalkLeft, WalkRight, Run, Use, Documents, Scanner, Skip,
    Check1, Check2, Check3, Check4, Valid, False, Back, Jail, DrawWeapon, Fire, Pause, Brake,
}

/// <summary>Where an action is used: two actions may share a key only when they are never live at the same moment.</summary>
public enum ActionContext { Anywhere, OnFoot, Panel, Driving }

/// <summary>The keys (one or two) and the controller button one action is bound to.</summary>
public sealed record ActionBinding(Key[] Keys, PadButton Pad)
{
    public Key Primary => Keys.Length > 0 ? Keys[0] : Key.None;
}

/// <summary>
/// Every action's keys and controller button. The defaults are the keys the game has always
/// used; a player's changes replace an action's primary key or its button.
/// </summary>
public sealed class InputBindings
{
    private readonly ActionBinding[] _table;

    private InputBindings(ActionBinding[] table) => _table = table;

    /// <summary>Each action's prompt per device, made once (labels ask for it every frame).</summary>
    private readonly string?[,] _prompts = new string?[Enum.GetValues<GameAction>().Length, 2];

    public static readonly GameAction[] All = Enum.GetValues<GameAction>();

    public ActionBinding Of(GameAction action) => _table[(int)action];

    /// <summary>A copy, so a change to it leaves this one as it is.</summary>
    public InputBindings Copy() => new(_table.Select(b => b with { Keys = b.Keys.ToArray() }).ToArray());

    public static InputBindings Defaults() => new(All.Select(Default).ToArray());

    public static ActionBinding Default(GameAction a) => a switch
    {
        GameAction.WalkForward => new([Key.W, Key.Up], PadButton.None),
        GameAction.WalkBack => new([Key.S, Key.Down], PadButton.None),
        GameAction.WalkLeft => new([Key.A, Key.Left], PadButton.None),
        GameAction.WalkRight => new([Key.D, Key.Right], PadButton.None),
        GameAction.Run => new([Key.LeftShift, Key.RightShift], PadButton.LeftStick),
        GameAction.Use => new([Key.E], PadButton.A),
        GameAction.Documents => new([Key.Q], PadButton.Y),
        GameAction.Scanner => new([Key.F], PadButton.X),
        GameAction.Skip => new([Key.R], PadButton.Back),
        GameAction.Check1 => new([Key.D1], PadButton.None),
        GameAction.Check2 => new([Key.D2], PadButton.None),
        GameAction.Check3 => new([Key.D3], PadButton.None),
        GameAction.Check4 => new([Key.D4], PadButton.None),
        GameAction.Valid => new([Key.V], PadButton.RightBumper),
        GameAction.False => new([Key.X], PadButton.LeftBumper),
        GameAction.Back => new([Key.B], PadButton.B),
        GameAction.Jail => new([Key.J], PadButton.Y),
        GameAction.DrawWeapon => new([Key.G], PadButton.LeftBumper),
        GameAction.Fire => new([], PadButton.RightBumper),
        GameAction.Pause => new([Key.Escape], PadButton.Start),
        GameAction.Brake => new([Key.Space], PadButton.A),
        _ => new([], PadButton.None),
    };

    public static ActionContext ContextOf(GameAction a) => a switch
    {
        GameAction.Pause => ActionContext.Anywhere,
        GameAction.Check1 or GameAction.Check2 or GameAction.Check3 or GameAction.Check4 or GameAction.Valid
            or GameAction.False or GameAction.Back or GameAction.Jail => ActionContext.Panel,
        GameAction.Brake => ActionContext.Driving,
        _ => ActionContext.OnFoot,
    };

    /// <summary>Binds the action's primary key; its second key (an arrow or the other Shift) stays unless it is this key.</summary>
    public void SetKey(GameAction action, Key key)
    {
        var old = _table[(int)action];
        var rest = old.Keys.Skip(1).Where(k => k != key && k != Key.None);
        _table[(int)action] = old with { Keys = key == Key.None ? rest.ToArray() : rest.Prepend(key).ToArray() };
        Array.Clear(_prompts);
    }

    public void SetPad(GameAction action, PadButton button)
    {
        _table[(int)action] = _table[(int)action] with { Pad = button };
        Array.Clear(_prompts);
    }

    /// <summary>The other actions live at the same moment as <paramref name="action"/> that share one of its keys or its button.</summary>
    public IReadOnlyList<GameAction> ClashesWith(GameAction action)
    {
        var mine = Of(action);
        var context = ContextOf(action);
        var clashes = new List<GameAction>();
        foreach (var other in All)
        {
            if (other == action) continue;
            var oc = ContextOf(other);
            if (oc != context && oc != ActionContext.Anywhere && context != ActionContext.Anywhere) continue;
            var theirs = Of(other);
            bool sameKey = mine.Keys.Any(k => k != Key.None && theirs.Keys.Contains(k));
            bool samePad = mine.Pad != PadButton.None && mine.Pad == theirs.Pad;
            if (sameKey || samePad) clashes.Add(other);
        }
        return clashes;
    }

    /// <summary>How a prompt names the action's key or button for the device in use ("E", "Shift", "(A)").</summary>
    public string Prompt(GameAction action, InputDevice device)
        => _prompts[(int)action, (int)device] ??= MakePrompt(action, device);

    private string MakePrompt(GameAction action, InputDevice device)
    {
        var b = Of(action);
        if (device == InputDevice.Pad && b.Pad != PadButton.None) return Glyph(b.Pad);
        return KeyLabel(action, b.Primary);
    }

    /// <summary>How the keys list and the prompts name an action's first key: fire with no key is the mouse's click.</summary>
    public static string KeyLabel(GameAction action, Key primary)
        => action == GameAction.Fire && primary == Key.None ? "Click" : KeyName(primary);

    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(),
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt => "Alt",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    /// <summary>The controller button as a prompt shows it.</summary>
    public static string Glyph(PadButton b) => b switch
    {
        PadButton.None => "-",
        PadButton.A or PadButton.B or PadButton.X or PadButton.Y => $"({b})",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.Back => "View",
        PadButton.Start => "Menu",
        PadButton.DpadUp => "D-pad Up",
        PadButton.DpadDown => "D-pad Down",
        PadButton.DpadLeft => "D-pad Left",
        PadButton.DpadRight => "D-pad Right",
        _ => b.ToString(),
    };

    /// <summary>The action as the controls list names it.</summary>
    public static string Title(GameAction a) => a switch
    {
        GameAction.WalkForward => "Walk forward",
        GameAction.WalkBack => "Walk back",
        GameAction.WalkLeft => "Walk left",
        GameAction.WalkRight => "Walk right",
        GameAction.Check1 => "Check name",
        GameAction.Check2 => "Check number",
        GameAction.Check3 => "Check date",
        GameAction.Check4 => "Check country",
        GameAction.Valid => "Documents valid",
        GameAction.False => "Documents false",
        GameAction.Jail => "Send to jail",
        GameAction.DrawWeapon => "Draw weapon",
        GameAction.Brake => "Handbrake",
        GameAction.Skip => "Skip a car",
        _ => a.ToString(),
    };

    /// <summary>The actions with their keys and buttons as a Markdown table (the README's list of controls).</summary>
    public string MarkdownTable()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("| Action | Keys | Controller |\n|---|---|---|\n");
        foreach (var a in All)
        {
            var b = Of(a);
            var keys = b.Keys.Length == 0 ? (a == GameAction.Fire ? "left click" : "-") : string.Join(" or ", b.Keys.Select(KeyName).Distinct());
            if (a is GameAction.Use) keys += " or left click";
            bool walk = a is GameAction.WalkForward or GameAction.WalkBack or GameAction.WalkLeft or GameAction.WalkRight;
            var pad = walk && b.Pad == PadButton.None ? "left stick" : Glyph(b.Pad);
            sb.Append($"| {Title(a)} | {keys} | {pad} |\n");
        }
        return sb.ToString();
    }
}
