using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexlark.Tests.Game.Economy;

/// <summary>
/// A throwaway HTTP server on 127.0.0.1 that answers every request with one fixed raw reply (or never
/// answers at all). It listens only on loopback and stops when disposed.
/// </summary>
internal sealed class LocalTimeServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly byte[]? _reply;
    public int Requests;

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/api/ip";

    /// <param name="reply">The raw reply, status line and headers included; null for a server that never answers.</param>
    public LocalTimeServer(byte[]? reply)
    {
        _reply = reply;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public static LocalTimeServer Json(string body, int status = 200) => new(Reply(status, body));

    public static byte[] Reply(int status, string body, string? extraHeader = null)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n"
                   + (extraHeader != null ? extraHeader + "\r\n" : "") + "\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    private async Task Serve()
    {
        var open = new List<TcpClient>();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                open.Add(client);
                Interlocked.Increment(ref Requests);
                var stream = client.GetStream();
                await ReadHead(stream);
                if (_reply == null) continue; // hold the connection open and say nothing
                await stream.WriteAsync(_reply, _stop.Token);
                client.Close();
            }
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
        catch (IOException) { }
        finally
        {
            foreach (var c in open) c.Dispose();
        }
    }

    private async Task ReadHead(NetworkStream stream)
    {
        var buffer = new byte[4096];
        var seen = new StringBuilder();
        while (!seen.ToString().Contains("\r\n\r\n"))
        {
            int n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0) return;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
