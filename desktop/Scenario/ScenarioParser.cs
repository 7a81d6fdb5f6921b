using System.Text;

namespace Checkpoint.Desktop.Scenario;

/// <summary>One word of a scenario line; <see cref="Quoted"/> when it was written in double quotes.</summary>
public readonly record struct Token(string Text, bool Quoted)
{
    public override string ToString() => Quoted ? Quote(Text) : Text;

    public static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}

/// <summary>A line of a scenario: its number in the file, the command word and its arguments.</summary>
public sealed record ScenarioLine(int Number, string Command, IReadOnlyList<Token> Args, string Source);

/// <summary>A line that cannot run: a scenario stops there with exit code 2.</summary>
public sealed class ScenarioError(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>
/// Splits a scenario into lines of words. <c>#</c> outside quotes starts a comment; blank lines
/// are skipped; double quotes hold texts with spaces, with <c>\"</c> for a quote and <c>\\</c> for
/// a backslash inside them.
/// </summary>
public static class ScenarioParser
{
    public static List<ScenarioLine> Parse(string text)
    {
        var result = new List<ScenarioLine>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var source = lines[i].TrimEnd('\r');
            var tokens = Tokenize(source, i + 1);
            if (tokens.Count == 0) continue;
            if (tokens[0].Quoted) throw new ScenarioError(i + 1, $"a line starts with a command, not with the text {tokens[0]}");
            result.Add(new ScenarioLine(i + 1, tokens[0].Text, tokens.GetRange(1, tokens.Count - 1), source.Trim()));
        }
        return result;
    }

    public static List<Token> Tokenize(string line, int number)
    {
        var tokens = new List<Token>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            sb.Clear();
            bool startsQuoted = c == '"';
            bool inQuotes = false;
            while (i < line.Length)
            {
                c = line[i];
                if (inQuotes)
                {
                    if (c == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\'))
                    {
                        sb.Append(line[i + 1]);
                        i += 2;
                        continue;
                    }
                    if (c == '"') { inQuotes = false; i++; continue; }
                    sb.Append(c);
                    i++;
                    continue;
                }
                if (char.IsWhiteSpace(c) || c == '#') break;
                if (c == '"') { inQuotes = true; i++; continue; }
                sb.Append(c);
                i++;
            }
            if (inQuotes) throw new ScenarioError(number, "a quoted text is not closed (a closing \" is missing)");
            tokens.Add(new Token(sb.ToString(), startsQuoted));
        }
        return tokens;
    }
}
