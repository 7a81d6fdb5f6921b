/*
 * Sends SQL to a ClickHouse server over HTTP and turns the tab-separated answer into named columns
 * and rows of strings. Execute and Select both go through Send, which posts the statement, blocks
 * until the answer is in and turns connection failures, timeouts and non-success statuses into
 * ReportException. Select then splits the text and unescapes each cell, and callers find a cell's
 * index with QueryResult.Column. One HttpClient, set up in the constructor with address, timeout
 * and sign-in, serves all requests until Dispose.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Checkpoint.Tools.AnalyticsReport;

/// <summary>A table as ClickHouse answers it: column names and rows of texts.</summary>
public sealed record QueryResult(IReadOnlyList<string> Columns, IReadOnlyList<IReadOnlyList<string>> Rows)
{
    public int Column(string name)
    {
        // The match is exact, case included, and the first of two equal names wins. The index fits
        // the cells of each row.
        for (int i = 0; i < Columns.Count; i++) if (Columns[i] == name) return i;
        throw new ReportException($"the store's answer has no column '{name}'");
    }
}

/// <summary>Something the report cannot get past: told to the user in one line.</summary>
public sealed class ReportException(string message) : Exception(message);

/// <summary>
/// Runs statements against a ClickHouse server's HTTP interface and reads the answers as
/// tab-separated text with a row of names. The sign-in goes as HTTP basic authentication.
/// </summary>
public sealed class ClickHouseQuery : IDisposable
{
    private readonly HttpClient _http;
    private readonly Uri _address;

    public ClickHouseQuery(string address, string? user, string? password, TimeSpan timeout)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
            throw new ReportException($"'{address}' is not an http or https address");
        if (u.UserInfo.Length > 0)
            throw new ReportException("the address holds sign-in details: give the user with --user and the password in CHECKPOINT_ANALYTICS_PASSWORD");
        _address = u;
        // With redirects off, a 3xx answer comes back as it is, and Send reports it as a failure
        // instead of posting the statement to another address.
        _http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = timeout };
        if (!string.IsNullOrEmpty(user))
            _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic",
                Convert.ToBase64String(Encoding.UTF8.GetBytes($"{user}:{password}")));
    }

    /// <summary>Runs a statement that returns nothing (DDL, inserts).</summary>
    public void Execute(string statement) => Send(statement);

    /// <summary>Runs a SELECT and returns its table.</summary>
    public QueryResult Select(string statement)
    {
        // The format clause is appended here, so the statement must not end in a semicolon or
        // carry a FORMAT of its own.
        var text = Send(statement.TrimEnd() + "\nFORMAT TabSeparatedWithNames");
        // Splitting comes before unescaping: a tab or newline inside a value arrives as a
        // backslash escape, so raw ones can only be separators.
        var lines = text.Split('\n');
        // An empty body splits into one empty string, so it stops here.
        if (lines.Length == 0 || lines[0].Length == 0) throw new ReportException("the store's answer has no column names");
        var columns = lines[0].Split('\t').Select(Unescape).ToList();
        var rows = lines.Skip(1).Where(l => l.Length > 0)
            .Select(l => (IReadOnlyList<string>)l.Split('\t').Select(Unescape).ToList()).ToList();
        return new QueryResult(columns, rows);
    }

    private string Send(string statement)
    {
        using var content = new StringContent(statement, Encoding.UTF8, "text/plain");
        HttpResponseMessage response;
        // HttpClient reports its timeout as TaskCanceledException, hence the second catch.
        try { response = _http.PostAsync(_address, content).GetAwaiter().GetResult(); }
        catch (HttpRequestException e) { throw new ReportException($"the store at {Shown} cannot be reached ({e.InnerException?.Message ?? e.Message})"); }
        catch (TaskCanceledException) { throw new ReportException($"the store at {Shown} did not answer in time"); }
        using (response)
        {
            // The body is read before the status is checked because its first line becomes part of
            // the error message.
            var body = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            if (!response.IsSuccessStatusCode)
                throw new ReportException($"the store at {Shown} answered {(int)response.StatusCode}: {body.Split('\n')[0].Trim()}");
            return body;
        }
    }

    private string Shown => $"{_address.Scheme}://{_address.Authority}";

    /// <summary>Undoes the escapes of ClickHouse's tab-separated text.</summary>
    public static string Unescape(string field)
    {
        if (!field.Contains('\\')) return field;
        var sb = new StringBuilder(field.Length);
        for (int i = 0; i < field.Length; i++)
        {
            char c = field[i];
            // A backslash in last place has nothing to escape and is kept. Otherwise the next
            // character is consumed too: a, backslash, t, b gives a, tab, b, and a doubled
            // backslash gives one through the default case.
            if (c != '\\' || i + 1 == field.Length) { sb.Append(c); continue; }
            char n = field[++i];
            sb.Append(n switch { 't' => '\t', 'n' => '\n', 'r' => '\r', '0' => '\0', 'b' => '\b', 'f' => '\f', _ => n });
        }
        return sb.ToString();
    }

    public void Dispose() => _http.Dispose();
}
