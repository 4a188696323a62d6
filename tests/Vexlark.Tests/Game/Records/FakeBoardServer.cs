/*
 * Answers HTTP requests over a bare TCP listener and keeps them for tests to inspect. The
 * constructor calls Start, which runs Serve in the background; Serve gives each connection its own
 * Handle task, where Read parses the request and Answer supplies the reply. Those tasks share the
 * Requests queue, hence a concurrent one. A request is queued before its reply is written, so a
 * test that has its answer will find the request there. Stop ends the loop, and Start may then be
 * called again.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexlark.Tests.Game.Records;

/// <summary>One request the fake board server was sent.</summary>
internal sealed record BoardRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A small stand-in for the leaderboard service on 127.0.0.1, for the game's side of the API: each
/// request is answered by <see cref="Answer"/> (status and JSON body), and kept. It can be stopped and
/// started again on the same port, as a service that goes away and comes back. Loopback only.
/// </summary>
internal sealed class FakeBoardServer : IDisposable
{
    /// <summary>
    /// Stop and Start leave the queue alone, so it spans restarts.
    /// </summary>
    public readonly ConcurrentQueue<BoardRequest> Requests = new();
    /// <summary>The answer to a request: a status and a body.</summary>
    public Func<BoardRequest, (int Status, string Body)> Answer = _ => (404, """{"error":"no such thing"}""");

    private TcpListener? _listener;
    private CancellationTokenSource _stop = new();
    public int Port { get; private set; }

    public string Address => $"http://127.0.0.1:{Port}";

    public FakeBoardServer(int port = 0)
    {
        Port = port;
        Start();
    }

    /// <summary>A port nothing listens on (a service that is down).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system pick a free port, which is read and then released before
        // returning.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Start()
    {
        // A cancelled source cannot be reset, so each start needs a new one.
        _stop = new CancellationTokenSource();
        _listener = new TcpListener(IPAddress.Loopback, Port);
        _listener.Start();
        // When Port was 0 this stores the number the system chose, so Address is right and a later
        // Start listens on the same port.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // The loop gets its own copies, because a later Start replaces both fields while the old
        // loop may still be finishing.
        var listener = _listener;
        var stop = _stop.Token;
        _ = Task.Run(() => Serve(listener, stop));
    }

    public void Stop()
    {
        // Cancelling comes first, so that whatever the pending accept throws as the listener
        // closes meets a cancelled token and is swallowed in Serve.
        _stop.Cancel();
        _listener?.Stop();
    }

    /// <summary>
    /// Matches by prefix because Path includes the query: "/v1/boards/daily" also finds
    /// "/v1/boards/daily?day=2026-12-26".
    /// </summary>
    public BoardRequest[] Sent(string path) => Requests.Where(r => r.Path.StartsWith(path, StringComparison.Ordinal)).ToArray();

    private async Task Serve(TcpListener listener, CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop);
                // Not awaited, so a slow connection does not hold up the next one.
                _ = Task.Run(() => Handle(client, stop));
            }
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    private async Task Handle(TcpClient client, CancellationToken stop)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await Read(stream, stop);
                // The client closed before its headers were complete, so nothing is kept or
                // answered.
                if (request == null) return;
                Requests.Enqueue(request);
                var (status, body) = Answer(request);
                var bytes = Encoding.UTF8.GetBytes(body);
                // The length counts UTF-8 bytes, not characters, or a reply with non-ASCII text
                // would be cut short. Each connection serves one request, which Connection: close
                // tells the client.
                var head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head).Concat(bytes).ToArray(), stop);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    private static async Task<BoardRequest?> Read(NetworkStream stream, CancellationToken stop)
    {
        var seen = new MemoryStream();
        var buffer = new byte[8192];
        int headEnd;
        // GetBuffer returns the whole backing array, so the count of bytes written goes with it.
        // Each pass searches from the start, which finds a blank line split between two reads.
        while ((headEnd = IndexOfBlankLine(seen.GetBuffer(), (int)seen.Length)) < 0)
        {
            int n = await stream.ReadAsync(buffer, stop);
            if (n == 0) return null;
            seen.Write(buffer, 0, n);
        }
        var lines = Encoding.ASCII.GetString(seen.GetBuffer(), 0, headEnd).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            // Splitting at the first colon keeps later ones in the value, such as the port in a
            // Host header. A repeated header keeps its last value.
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the body is just what arrived along with the headers.
        int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        var body = new MemoryStream();
        // The last read may have run on into the body. With headEnd at 100 and 150 bytes seen, the
        // 46 bytes from 104 on belong to it.
        body.Write(seen.GetBuffer(), headEnd + 4, (int)seen.Length - headEnd - 4);
        while (body.Length < length)
        {
            int n = await stream.ReadAsync(buffer, stop);
            // A client that closes early leaves a short body, which is still returned.
            if (n == 0) break;
            body.Write(buffer, 0, n);
        }
        return new BoardRequest(first[0], first[1], headers, body.ToArray());
    }

    /// <summary>
    /// Gives the index of the first byte of the blank line's four, or -1 if it has not arrived;
    /// with fewer than four bytes the loop does not run.
    /// </summary>
    private static int IndexOfBlankLine(byte[] bytes, int count)
    {
        for (int i = 0; i + 3 < count; i++)
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose() => Stop();
}
