using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Desktop.Scenario;

/// <summary>The screen commands: the size the interface lays itself out for, and where its elements stand.</summary>
public sealed partial class ScenarioRunner
{
    /// <summary>Smallest and largest screen a scenario may ask for, in pixels.</summary>
    public const int MinScreen = 320, MaxScreen = 7680;

    /// <summary>
    /// Called when a scenario sets the screen size, after the interface took it (a window host
    /// resizes its window here).
    /// </summary>
    public Action<int, int>? ScreenChanged { get; set; }

    /// <summary>Saves the frame on screen as a PNG and says whether it could; null on a headless run, where <c>shot</c> takes no picture.</summary>
    public Func<string, bool>? ShotTaker { get; set; }

    /// <summary>The host whose frames the steps run (a window puts its own frame in).</summary>
    public HeadlessHost Host => _host;

    internal Action CompileShot(CompileContext c)
    {
        var l = c.Line;
        var file = c.Args[0].Text;
        if (file.Length == 0) throw new ScenarioError(l.Number, "shot needs a file name");
        return () =>
        {
            if (ShotTaker == null) { _out.WriteLine($"line {l.Number}: shot {Token.Quote(file)}: no window, no picture taken"); return; }
            if (!ShotTaker(file)) Fail(l.Number, $"shot {Token.Quote(file)}: the picture could not be written");
        };
    }

    internal Action CompileScreen(CompileContext c)
    {
        var l = c.Line;
        int w = Int(l, c.Args[0], "the width in pixels", min: 0);
        int h = Int(l, c.Args[1], "the height in pixels", min: 0);
        if (w < MinScreen || h < MinScreen * 9 / 16 || w > MaxScreen || h > MaxScreen)
            throw new ScenarioError(l.Number, $"screen takes a size from {MinScreen}x{MinScreen * 9 / 16} to {MaxScreen}x{MaxScreen}, not {w}x{h}");
        return () =>
        {
            Engine.Device.ScreenWidth = w;
            Engine.Device.ScreenHeight = h;
            ScreenChanged?.Invoke(w, h);
        };
    }

    internal Expectation ExpectOnscreen(ExpectContext c)
    {
        int n = c.Number;
        var t = c.Args[0];
        return new(c.Text, () =>
        {
            var o = ObjectOf(ResolveTarget(t, n), t, n);
            var rect = o.GetComponent<UiRect>() ?? throw new ScenarioError(n, $"{o.Path} is not an interface element");
            if (!o.ActiveInHierarchy) return $"{o.Path} is not shown";
            var r = rect.Screen;
            return Engine.Ui.IsOnScreen(r) ? null
                : $"{o.Path} spans {Values.Format(r.X)},{Values.Format(r.Y)} to {Values.Format(r.X + r.Width)},{Values.Format(r.Y + r.Height)} on a {Engine.Device.ScreenWidth}x{Engine.Device.ScreenHeight} screen";
        });
    }

    internal Expectation ExpectReachable(ExpectContext c)
    {
        int n = c.Number;
        var target = c.Args[0];
        bool want = Bool(c.Line, c.Args[1]);
        return new(c.Text, () =>
        {
            var o = ObjectOf(ResolveTarget(target, n), target, n);
            if (o.GetComponent<UiRect>() == null) throw new ScenarioError(n, $"{o.Path} is not an interface element");
            var why = Engine.Ui.WhyUnreachable(o);
            if ((why == null) == want) return null;
            return want ? $"{o.Path} cannot be reached: {why}" : $"{o.Path} can be reached";
        });
    }
}
