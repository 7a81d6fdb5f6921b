/*
 * Reads the command line, loads the report from the store, prints it and, with --chart, draws it
 * too. Exit code 0 means success or help, 1 a failure while loading or writing, and 2 a wrong
 * command line.
 */
using Checkpoint.Tools.AnalyticsReport;

// The level funnel and ad impressions of the game's analytics, from a ClickHouse store.
const string usage = """
    usage: AnalyticsReport --url http://HOST:8123 [--database checkpoint] [--table events]
                           [--user NAME] [--chart funnel.png] [--sql funnel.sql]
    The password, when the user needs one, is read from CHECKPOINT_ANALYTICS_PASSWORD.
    Prints the level funnel and ad impressions; --chart also draws the funnel as a PNG.
    """;

string? url = null, user = null, chart = null, sqlPath = null;
string database = "checkpoint", table = "events";
for (int i = 0; i < args.Length; i++)
{
    // Checked before Next can run past the end of args; only the help options may stand last
    // without a value.
    if (i + 1 >= args.Length && args[i] is not ("--help" or "-h")) return Usage($"{args[i]} needs a value");
    // Moves the loop's own index, so the value is not read as an option in the next round. A
    // repeated option overwrites the earlier value.
    string Next() => args[++i];
    switch (args[i])
    {
        case "--url": url = Next(); break;
        case "--database": database = Next(); break;
        case "--table": table = Next(); break;
        case "--user": user = Next(); break;
        case "--chart": chart = Next(); break;
        case "--sql": sqlPath = Next(); break;
        case "--help" or "-h": Console.WriteLine(usage); return 0;
        default: return Usage($"unknown option {args[i]}");
    }
}
if (url == null) return Usage("--url is needed");

try
{
    var sql = File.ReadAllText(sqlPath ?? FunnelReport.DefaultSqlPath);
    using var store = new ClickHouseQuery(url, user, Environment.GetEnvironmentVariable("CHECKPOINT_ANALYTICS_PASSWORD"), TimeSpan.FromSeconds(60));
    var report = FunnelReport.Load(store, sql, database, table);
    // Printed before the chart is drawn, so the tables are already out if saving the picture
    // fails.
    Console.Write(report.Text());
    if (chart != null)
    {
        FunnelChart.Save(report, chart);
        Console.WriteLine($"\nChart written to {chart}");
    }
    return 0;
}
catch (Exception e) when (e is ReportException or IOException or UnauthorizedAccessException)
{
    // Expected failures give one line on the error stream; other exception types are not caught
    // here.
    Console.Error.WriteLine("AnalyticsReport: " + e.Message);
    return 1;
}

static int Usage(string problem)
{
    Console.Error.WriteLine("AnalyticsReport: " + problem);
    Console.Error.WriteLine(usage);
    return 2;
}
