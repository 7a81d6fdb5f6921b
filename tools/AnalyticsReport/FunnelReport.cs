/*
 * Builds the level funnel and ad impressions from two SQL statements and prints them as text
 * tables. Load passes the SQL through ForTable, which checks the names, strips comments, splits
 * the statements and puts in the wanted table. It then runs both through ClickHouseQuery and
 * parses the cells into records. Text lays the finished report out, and the chart reads the same
 * Levels list. Numbers are parsed and printed with the invariant culture, so the machine's locale
 * does not matter.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Checkpoint.Tools.AnalyticsReport;

/// <summary>One level's line of the funnel.</summary>
public sealed record LevelFunnel(string Level, long Started, long Completed, long Failed, long Restarted,
    double CompletionRate, double? MedianSecondsToComplete);

/// <summary>Ad impressions at one location.</summary>
public sealed record AdImpressions(string Location, string AdType, long Impressions);

/// <summary>
/// The level funnel and the ad impressions, read from the store with the statements of
/// funnel.sql (kept beside the tool), pointed at the database and table asked for.
/// </summary>
public sealed partial class FunnelReport
{
    /// <summary>
    /// Kept in the order the store answered, which is also the order of the table rows and chart
    /// groups, so sorting belongs in the SQL.
    /// </summary>
    public IReadOnlyList<LevelFunnel> Levels { get; }
    public IReadOnlyList<AdImpressions> Ads { get; }

    public FunnelReport(IReadOnlyList<LevelFunnel> levels, IReadOnlyList<AdImpressions> ads)
    {
        Levels = levels;
        Ads = ads;
    }

    public static string DefaultSqlPath => Path.Combine(AppContext.BaseDirectory, "clickhouse", "funnel.sql");

    /// <summary>The statements of a .sql file: comments left out, split at the semicolons.</summary>
    public static List<string> Statements(string sql)
        => LineComment().Replace(sql, "").Split(';').Select(s => s.Trim()).Where(s => s.Length > 0).ToList();

    /// <summary>
    /// Comments go before the split because one may contain a semicolon. The pattern knows nothing
    /// of string literals, so the SQL must not hold a double dash or a semicolon inside quotes.
    /// </summary>
    [GeneratedRegex("--[^\n]*")]
    private static partial Regex LineComment();

    /// <summary>
    /// The name goes unquoted into the statement text, so dots, spaces, quotes and a leading digit
    /// are refused.
    /// </summary>
    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$")]
    private static partial Regex PlainName();

    /// <summary>The statements with checkpoint.events replaced by <paramref name="database"/>.<paramref name="table"/>.</summary>
    public static List<string> ForTable(string sql, string database, string table)
    {
        foreach (var name in new[] { database, table })
            if (!PlainName().IsMatch(name)) throw new ReportException($"'{name}' is not a plain database or table name (letters, digits and _)");
        // This is a plain, case-sensitive text replacement: the SQL must spell checkpoint.events
        // exactly so, or the statement keeps querying the table it names.
        return Statements(sql).Select(s => s.Replace("checkpoint.events", $"{database}.{table}", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// The order in the SQL counts: the first statement must be the funnel, the second the ad
    /// impressions. A different number of statements is refused before anything is sent.
    /// </summary>
    public static FunnelReport Load(ClickHouseQuery store, string sql, string database = "checkpoint", string table = "events")
    {
        var statements = ForTable(sql, database, table);
        if (statements.Count != 2) throw new ReportException($"funnel.sql should hold 2 statements, it holds {statements.Count}");
        var levels = store.Select(statements[0]);
        var ads = store.Select(statements[1]);
        // Columns are found by name, so the SQL may reorder them. A missing one throws even when
        // there are no rows.
        int level = levels.Column("level"), started = levels.Column("started"), completed = levels.Column("completed"),
            failed = levels.Column("failed"), restarted = levels.Column("restarted"), rate = levels.Column("completion_rate"),
            median = levels.Column("median_seconds_to_complete");
        // A level nobody completed has no median: it becomes null without parsing the cell, and is
        // shown as a dash in the table and left out of the chart label.
        var funnel = levels.Rows.Select(r => new LevelFunnel(r[level], Long(r[started]), Long(r[completed]), Long(r[failed]),
            Long(r[restarted]), Double(r[rate]), Long(r[completed]) > 0 ? Double(r[median]) : null)).ToList();
        int location = ads.Column("location"), adType = ads.Column("ad_type"), impressions = ads.Column("impressions");
        var adList = ads.Rows.Select(r => new AdImpressions(r[location], r[adType], Long(r[impressions]))).ToList();
        return new FunnelReport(funnel, adList);
    }

    /// <summary>
    /// Only whole numbers pass: "12.0", an empty cell or a value beyond the range of long ends in
    /// the exception.
    /// </summary>
    private static long Long(string s) => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
        : throw new ReportException($"the store answered '{s}' where a count belongs");

    private static double Double(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v
        : s is "nan" or "inf" or "-inf" ? 0 : throw new ReportException($"the store answered '{s}' where a number belongs");

    /// <summary>The report as two plain-text tables.</summary>
    public string Text()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Level funnel (installations)");
        // Each row must list its cells in the order of these headings. The rate is a fraction, so
        // 0.756 prints as "75.6 %" and 1 as "100 %".
        Table(sb, ["level", "started", "completed", "failed", "restarted", "completion", "median s to complete"],
            Levels.Select(l => new[]
            {
                l.Level, N(l.Started), N(l.Completed), N(l.Failed), N(l.Restarted),
                (l.CompletionRate * 100).ToString("0.#", CultureInfo.InvariantCulture) + " %",
                l.MedianSecondsToComplete?.ToString("0.0", CultureInfo.InvariantCulture) ?? "-",
            }).ToList());
        sb.AppendLine();
        sb.AppendLine("Ad impressions");
        Table(sb, ["location", "ad type", "impressions"], Ads.Select(a => new[] { a.Location, a.AdType, N(a.Impressions) }).ToList());
        return sb.ToString();
    }

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Table(StringBuilder sb, string[] head, List<string[]> rows)
    {
        // Returning early also protects the width calculation, as Max throws on an empty sequence.
        if (rows.Count == 0) { sb.AppendLine("(none)"); return; }
        // Each column is as wide as its longest cell or heading, so every row needs at least as
        // many cells as the head.
        var widths = head.Select((h, i) => Math.Max(h.Length, rows.Max(r => r[i].Length))).ToArray();
        void Line(string[] cells) => sb.AppendLine("| " + string.Join(" | ", cells.Select((c, i) => i == 0 ? c.PadRight(widths[i]) : c.PadLeft(widths[i]))) + " |");
        Line(head);
        // A Markdown rule line, where the closing colon marks right-aligned columns. The extra two
        // characters cover the spaces around a cell: width 5 gives seven dashes, or six and a
        // colon.
        sb.AppendLine("|" + string.Join("|", widths.Select((w, i) => i == 0 ? new string('-', w + 2) : new string('-', w + 1) + ":")) + "|");
        foreach (var r in rows) Line(r);
    }
}
