using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Checkpoint.Tests.Sdk;

/// <summary>
/// How the loopback server answers: normally, with a server error, with bytes that are not HTTP,
/// never (it keeps the connection open until stopped), by resetting the connection, by holding
/// every request open until <see cref="LoopbackServer.Release"/> and then answering normally,
/// with a redirect (<see cref="LoopbackServer.RedirectStatus"/> to <see cref="LoopbackServer.RedirectTo"/>),
/// with a 200 whose body never ends (declaring a length of 1 GB, or no length at all), or with
/// its body trickled a byte every 100 ms.
/// </summary>
public enum ServerMode { Ok, Error500, Garbage, Slow, Reset, Hold, Redirect, EndlessDeclared, EndlessUndeclared, Trickle }

/// <summary>
/// A small HTTP server on 127.0.0.1 with a free port: it answers every request as its
/// <see cref="ServerMode"/> says and keeps the bodies it received.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _bodies = new();
    private readonly List<string> _heads = new();
    private readonly Task _loop;

    public ServerMode Mode { get; set; }
    public int RedirectStatus { get; set; } = 302;
    public string RedirectTo { get; set; } = "http://127.0.0.1:9/elsewhere";
    public string Body { get; set; } = "{}";
    public string Url { get; }
    public int Requests { get { lock (_bodies) return _bodies.Count; } }
    /// <summary>Requests answered so far (any answer but none, a reset or one still held).</summary>
    public int Answered => Volatile.Read(ref _answered);
    /// <summary>Requests being held open now.</summary>
    public int Held => Volatile.Read(ref _held);
    private int _answered, _held;
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Answers the held requests and every later one normally.</summary>
    public void Release()
    {
        Mode = ServerMode.Ok;
        _release.TrySetResult();
    }
    public List<string> Bodies { get { lock (_bodies) return new List<string>(_bodies); } }
    /// <summary>The request line and headers of each request, in the order of <see cref="Bodies"/>.</summary>
    public List<string> Heads { get { lock (_bodies) return new List<string>(_heads); } }
    /// <summary>When set, chooses the answer (status line and body) to a request's body in mode Ok.</summary>
    public Func<string, (string Status, string Body)>? Answer { get; set; }

    public LoopbackServer(ServerMode mode = ServerMode.Ok, string body = "{}")
    {
        Mode = mode;
        Body = body;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>An address on which nothing listens.</summary>
    public static string DownUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var (head, body) = await ReadRequest(stream);
            lock (_bodies) { _bodies.Add(body); _heads.Add(head); }
            var chosen = Answer?.Invoke(body) ?? ("200 OK", Body);
            byte[] answer = Mode switch
            {
                ServerMode.Ok => Response(chosen.Status, chosen.Body),
                ServerMode.Error500 => Response("500 Internal Server Error", "broken"),
                ServerMode.Garbage => Encoding.ASCII.GetBytes("this is not a web server\r\n\r\n"),
                _ => Array.Empty<byte>(),
            };
            if (Mode is ServerMode.EndlessDeclared or ServerMode.EndlessUndeclared or ServerMode.Trickle)
            {
                await Stream(stream, Mode);
                return;
            }
            if (Mode == ServerMode.Redirect)
                answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {RedirectStatus} Moved\r\nLocation: {RedirectTo}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
            if (Mode == ServerMode.Slow)
            {
                try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                return;
            }
            if (Mode == ServerMode.Reset)
            {
                // Closing at once with no linger sends a reset instead of an orderly end.
                client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                return;
            }
            if (Mode == ServerMode.Hold)
            {
                Interlocked.Increment(ref _held);
                try { await _release.Task.WaitAsync(_stop.Token); }
                catch (OperationCanceledException) { return; }
                finally { Interlocked.Decrement(ref _held); }
                answer = Response("200 OK", Body);
            }
            await stream.WriteAsync(answer);
            await stream.FlushAsync();
            Interlocked.Increment(ref _answered);
        }
        catch (Exception) { }
    }

    /// <summary>A 200 whose body goes on until the client stops reading (or, trickled, for 60 s).</summary>
    private async Task Stream(NetworkStream stream, ServerMode mode)
    {
        string length = mode switch
        {
            ServerMode.EndlessDeclared => "Content-Length: 1073741824\r\n",
            ServerMode.Trickle => $"Content-Length: {Encoding.UTF8.GetByteCount(Body) + 600}\r\n",
            _ => "",
        };
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n{length}Connection: close\r\n\r\n"));
        Interlocked.Increment(ref _answered);
        if (mode == ServerMode.Trickle)
        {
            // The body as asked, then 600 spaces of JSON white space, one each 100 ms.
            await stream.WriteAsync(Encoding.UTF8.GetBytes(Body), _stop.Token);
            for (int i = 0; i < 600 && !_stop.IsCancellationRequested; i++)
            {
                await stream.WriteAsync(" "u8.ToArray(), _stop.Token);
                await Task.Delay(100, _stop.Token);
            }
            return;
        }
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)' ');
        for (long sent = 0; sent < 1L << 30 && !_stop.IsCancellationRequested; sent += chunk.Length)
            await stream.WriteAsync(chunk, _stop.Token);
    }

    private static byte[] Response(string status, string body)
    {
        var b = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {b.Length}\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. b];
    }

    private static async Task<(string Head, string Body)> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[4096];
        int headerEnd = -1, length = 0;
        while (true)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) break;
            buffer.AddRange(one.AsSpan(0, n).ToArray());
            if (headerEnd < 0)
            {
                var text = Encoding.ASCII.GetString(buffer.ToArray());
                headerEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (headerEnd < 0) continue;
                foreach (var line in text[..headerEnd].Split("\r\n"))
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                        length = int.Parse(line["Content-Length:".Length..].Trim());
            }
            if (buffer.Count >= headerEnd + 4 + length) break;
        }
        if (headerEnd < 0) return ("", "");
        return (Encoding.ASCII.GetString(buffer.ToArray(), 0, headerEnd),
            Encoding.UTF8.GetString(buffer.ToArray(), headerEnd + 4, Math.Max(0, buffer.Count - headerEnd - 4)));
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(1000); } catch (AggregateException) { }
        _listener.Dispose();
        _stop.Dispose();
    }
}
