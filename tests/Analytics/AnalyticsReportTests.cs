using Checkpoint.Tools.AnalyticsReport;

namespace Checkpoint.Tests.Analytics;

/// <summary>The report tool's handling of its queries and of the store's answers, without a store.</summary>
public class AnalyticsReportTests
{
    [Fact]
    public void The_funnel_queries_are_pointed_at_the_table_asked_for_and_nothing_else()
    {
        var sql = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "analytics", "clickhouse", "funnel.sql"));
        var statements = FunnelReport.ForTable(sql, "game_stats", "events_2027");
        Assert.Equal(2, statements.Count);
        Assert.All(statements, s =>
        {
            Assert.Contains("FROM game_stats.events_2027", s);
            Assert.DoesNotContain("checkpoint.events", s);
            Assert.DoesNotContain("--", s);
        });
    }

    [Theory]
    [InlineData("checkpoint", "events; DROP TABLE x")]
    [InlineData("a.b", "events")]
    [InlineData("checkpoint", "")]
    public void A_database_or_table_that_is_not_a_plain_name_is_refused(string database, string table)
        => Assert.Throws<ReportException>(() => FunnelReport.ForTable("SELECT 1 FROM checkpoint.events", database, table));

    [Theory]
    [InlineData("Level Complete", "Level Complete")]
    [InlineData(@"tab\there", "tab\there")]
    [InlineData(@"line\nbreak", "line\nbreak")]
    [InlineData(@"back\\slash", @"back\slash")]
    [InlineData(@"quote\'s", "quote's")]
    public void Tab_separated_answers_are_unescaped(string field, string expected)
        => Assert.Equal(expected, ClickHouseQuery.Unescape(field));

    [Theory]
    [InlineData("http://user:secret@127.0.0.1:8123/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void An_address_with_sign_in_details_or_of_another_kind_is_refused(string url)
    {
        var e = Assert.Throws<ReportException>(() => new ClickHouseQuery(url, null, null, TimeSpan.FromSeconds(1)));
        Assert.DoesNotContain("secret", e.Message);
    }
}
