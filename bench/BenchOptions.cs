using System.Globalization;

namespace Checkpoint.Bench;

/// <summary>
/// The options of one benchmark, each described once: its name, its value, its help line and
/// where the value goes. <see cref="Read"/> fills them from the command line, prints the help for
/// <c>--help</c> and says in one line what was wrong with a bad option.
/// </summary>
public sealed class BenchOptions(string bench)
{
    private sealed record Option(string Name, string? Value, string Help, Func<string?, bool> Take);

    private readonly List<Option> _options = new();
    private readonly List<string> _notes = new();

    public BenchOptions Flag(string name, string help, Action set)
    {
        _options.Add(new(name, null, help, _ => { set(); return true; }));
        return this;
    }

    public BenchOptions Int(string name, string value, string help, int min, Action<int> set)
    {
        _options.Add(new(name, value, help, v =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min) return false;
            set(n);
            return true;
        }));
        return this;
    }

    public BenchOptions Number(string name, string value, string help, double min, Action<double> set)
    {
        _options.Add(new(name, value, help, v =>
        {
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || d < min) return false;
            set(d);
            return true;
        }));
        return this;
    }

    /// <summary>An option with a text value; <paramref name="take"/> says whether the value is good.</summary>
    public BenchOptions Text(string name, string value, string help, Func<string, bool> take)
    {
        _options.Add(new(name, value, help, v => v != null && take(v)));
        return this;
    }

    /// <summary>A line printed after the options in the help (what the benchmark needs, what a value means).</summary>
    public BenchOptions Note(string line)
    {
        _notes.Add(line);
        return this;
    }

    /// <summary>Reads the options: null to go on and measure, else the exit code (0 after the help, 2 for a bad option).</summary>
    public int? Read(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--help" or "-h")
            {
                PrintHelp(Console.Out);
                return 0;
            }
            var option = _options.Find(o => o.Name == args[i]);
            string? value = option?.Value == null ? null : i + 1 < args.Length ? args[++i] : null;
            if (option == null || !option.Take(value))
            {
                Console.Error.WriteLine(option == null
                    ? $"{bench}: unknown option '{args[i]}' (see --help)"
                    : $"{bench}: {option.Name} needs {option.Value}{(value == null ? "" : $", not '{value}'")} (see --help)");
                return 2;
            }
        }
        return null;
    }

    private void PrintHelp(TextWriter w)
    {
        w.WriteLine($"Usage: Checkpoint.Bench {bench} {string.Join(" ", _options.Select(o => $"[{o.Name}{(o.Value == null ? "" : " " + o.Value)}]"))}");
        int width = _options.Count == 0 ? 0 : _options.Max(o => o.Name.Length + (o.Value?.Length + 1 ?? 0));
        foreach (var o in _options)
        {
            var left = o.Value == null ? o.Name : $"{o.Name} {o.Value}";
            w.WriteLine($"  {left.PadRight(width)}   {o.Help}");
        }
        foreach (var n in _notes) w.WriteLine(n);
    }
}
