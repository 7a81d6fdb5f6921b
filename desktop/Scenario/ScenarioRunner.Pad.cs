/*
 * Turns the controller lines of a scenario into work for the run. Each compile method checks its
 * words while the script is compiled, so a bad name or value stops the run before any line is
 * played, and returns an action that hands the parsed values to Engine.Input. The actions step no
 * frame themselves: that takes a later line such as step or wait.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;

namespace Checkpoint.Desktop.Scenario;

/// <summary>The controller's words: a button held or let go, a stick pushed, a trigger pulled.</summary>
public sealed partial class ScenarioRunner
{
    internal Action CompilePad(CompileContext c)
    {
        var a = c.Args;
        // Enum.TryParse also accepts digits, so 3 would pass as the button with that value; the
        // integer test refuses it.
        if (a[0].Quoted || !Enum.TryParse<PadButton>(a[0].Text, ignoreCase: true, out var button) || button == PadButton.None
            || Values.IsInteger(a[0].Text))
            throw new ScenarioError(c.Number, $"unknown controller button {a[0]} (buttons: {string.Join(", ", Enum.GetNames<PadButton>().Skip(1))})");
        bool down = a[1].Text.ToLowerInvariant() switch
        {
            "down" => true,
            "up" => false,
            _ => throw new ScenarioError(c.Number, $"pad {a[0].Text} needs down or up, not {a[1]}"),
        };
        return () => Engine.Input.SetPadButton(button, down);
    }

    internal Action CompileStick(CompileContext c)
    {
        var a = c.Args;
        var stick = a[0].Text.ToUpperInvariant() switch
        {
            "LEFT" => PadStick.Left,
            "RIGHT" => PadStick.Right,
            _ => throw new ScenarioError(c.Number, $"stick needs LEFT or RIGHT, not {a[0]}"),
        };
        float x = Unit(c, a[1], -1), y = Unit(c, a[2], -1);
        return () => Engine.Input.SetStick(stick, new Vector2(x, y));
    }

    internal Action CompileTrigger(CompileContext c)
    {
        var a = c.Args;
        var trigger = a[0].Text.ToUpperInvariant() switch
        {
            "L" => PadTrigger.Left,
            "R" => PadTrigger.Right,
            _ => throw new ScenarioError(c.Number, $"trigger needs L or R, not {a[0]}"),
        };
        float v = Unit(c, a[1], 0);
        return () => Engine.Input.SetTrigger(trigger, v);
    }

    /// <summary>
    /// The sign of min drives both checks: with -1, -0.5 passes and 1.5 is out of range; with 0,
    /// Number already refuses -0.5.
    /// </summary>
    private static float Unit(CompileContext c, Token t, float min)
    {
        float v = Number(c.Line, t, "a number", allowNegative: min < 0);
        if (v < min || v > 1) throw new ScenarioError(c.Number, $"{c.Line.Command} takes {min}..1, not {t}");
        return v;
    }
}
