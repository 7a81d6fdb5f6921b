using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Checkpoint.Tools.AnalyticsReport;

namespace Checkpoint.Tests.Analytics;

/// <summary>
/// A real ClickHouse server run as an ordinary child process on loopback ports, with its own
/// configuration and data folder under a temporary folder (no system service). It has an
/// administrator "default" without password and a writer for the game with a password, limited
/// to the checkpoint database. Dispose stops it and removes the folder.
/// </summary>
public sealed class ClickHouseServer : IDisposable
{
    public const string WriterUser = "game_writer";
    public const string WriterPassword = "w-7Qe!pass";
    /// <summary>Names a server binary to use instead of looking for one (tests point it at a missing file to see the skip).</summary>
    public const string BinaryVariable = "CHECKPOINT_CLICKHOUSE_SERVER";

    private readonly string _binary, _dir;
    private Process? _process;

    public int HttpPort { get; }
    public string Url => $"http://127.0.0.1:{HttpPort}/";

    /// <summary>The server binary, or null with the reason it cannot be had.</summary>
    public static string? Find(out string reason)
    {
        var named = Environment.GetEnvironmentVariable(BinaryVariable);
        string[] candidates = !string.IsNullOrEmpty(named) ? [named]
            : ["/usr/sbin/clickhouse-server", "/usr/bin/clickhouse-server", .. OnPath("clickhouse-server")];
        foreach (var c in candidates)
            if (File.Exists(c)) { reason = ""; return c; }
        reason = !string.IsNullOrEmpty(named)
            ? $"no ClickHouse server at {named} (named by {BinaryVariable})"
            : "no ClickHouse server is installed (Debian package clickhouse-server; .ci/run installs it)";
        return null;
    }

    private static IEnumerable<string> OnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Select(d => Path.Combine(d, name));

    public ClickHouseServer(string binary)
    {
        _binary = binary;
        _dir = Directory.CreateTempSubdirectory("checkpoint-clickhouse-").FullName;
        var ports = FreePorts(2);
        HttpPort = ports[0];
        int tcpPort = ports[1];
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        Directory.CreateDirectory(Path.Combine(_dir, "tmp"));
        File.WriteAllText(Path.Combine(_dir, "config.xml"), $"""
            <?xml version="1.0"?>
            <yandex>
                <logger><level>warning</level><log>{_dir}/server.log</log><errorlog>{_dir}/error.log</errorlog><console>0</console></logger>
                <listen_host>127.0.0.1</listen_host>
                <http_port>{HttpPort}</http_port>
                <tcp_port>{tcpPort}</tcp_port>
                <path>{_dir}/data/</path>
                <tmp_path>{_dir}/tmp/</tmp_path>
                <users_config>{_dir}/users.xml</users_config>
                <default_profile>default</default_profile>
                <default_database>default</default_database>
                <mark_cache_size>16777216</mark_cache_size>
                <max_concurrent_queries>20</max_concurrent_queries>
            </yandex>
            """);
        File.WriteAllText(Path.Combine(_dir, "users.xml"), $"""
            <?xml version="1.0"?>
            <yandex>
                <profiles><default><max_memory_usage>1000000000</max_memory_usage></default></profiles>
                <users>
                    <default><password></password><networks><ip>127.0.0.1</ip></networks><profile>default</profile><quota>default</quota></default>
                    <{WriterUser}>
                        <password>{WriterPassword}</password>
                        <networks><ip>127.0.0.1</ip></networks>
                        <profile>default</profile><quota>default</quota>
                        <allow_databases><database>checkpoint</database></allow_databases>
                    </{WriterUser}>
                </users>
                <quotas><default></default></quotas>
            </yandex>
            """);
        Start();
    }

    /// <summary>
    /// Distinct free loopback ports: each is held open until all are chosen, so the system never
    /// hands the same one out twice.
    /// </summary>
    private static int[] FreePorts(int count)
    {
        var listeners = Enumerable.Range(0, count).Select(_ => new TcpListener(IPAddress.Loopback, 0)).ToList();
        try
        {
            foreach (var l in listeners) l.Start();
            return listeners.Select(l => ((IPEndPoint)l.LocalEndpoint).Port).ToArray();
        }
        finally { foreach (var l in listeners) l.Stop(); }
    }

    /// <summary>Starts the server and waits until it answers.</summary>
    public void Start()
    {
        var info = new ProcessStartInfo(_binary) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        info.ArgumentList.Add($"--config-file={_dir}/config.xml");
        _process = Process.Start(info) ?? throw new InvalidOperationException("the ClickHouse server did not start");
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(60);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        while (DateTime.UtcNow < until)
        {
            if (_process.HasExited) break;
            try
            {
                if (http.GetStringAsync(Url + "?query=SELECT%201").GetAwaiter().GetResult().Trim() == "1") return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            Thread.Sleep(100);
        }
        var log = File.Exists(Path.Combine(_dir, "error.log")) ? File.ReadAllText(Path.Combine(_dir, "error.log")) : "";
        throw new InvalidOperationException($"the ClickHouse server did not come up on port {HttpPort}: {log[Math.Max(0, log.Length - 2000)..]}");
    }

    /// <summary>Stops the server at once, as a crash or a pulled plug would.</summary>
    public void Stop()
    {
        if (_process == null) return;
        try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _process.WaitForExit(30_000);
        _process.Dispose();
        _process = null;
    }

    /// <summary>A client signed in as the administrator.</summary>
    public ClickHouseQuery Admin() => new(Url, "default", "", TimeSpan.FromSeconds(30));

    /// <summary>Runs the statements of a .sql file in order.</summary>
    public void RunFile(string path)
    {
        using var q = Admin();
        foreach (var s in FunnelReport.Statements(File.ReadAllText(path, Encoding.UTF8))) q.Execute(s);
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
