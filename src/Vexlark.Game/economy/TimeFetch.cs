using System.Net;
using System.Net.Http.Headers;
using Vexlark.Engine;

namespace Vexlark.Game.Economy;

/// <summary>What one request to the time service came to: the service's time, or the error text.</summary>
public readonly record struct TimeFetchResult(DateTime? Time, string Error);

/// <summary>
/// One GET to the time service, made off the game thread. Only https addresses are asked, except a
/// loopback address (a local test server); redirects are followed by hand, a few at most, and only to
/// addresses that pass the same rule. The reply is capped in size and the whole request in time.
/// </summary>
public static class TimeFetch
{
    public const int MaxRedirects = 3;

    // One client for the process: a handler per request would leave sockets behind.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request carries its own deadline
    };

    /// <summary>The address as a URI when the game may ask it, else null and the reason.</summary>
    /// <param name="service">What the address is of, for the refusal (the leaderboard service keeps the same rule).</param>
    public static Uri? Check(string address, out string refusal, string service = "time service")
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            refusal = $"the {service} address '{Log.Shown(address, 80)}' is not a web address";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            refusal = $"the {service} address '{Log.Shown(address, 80)}' is not https (plain http is allowed on loopback only)";
            return null;
        }
        refusal = "";
        return uri;
    }

    /// <summary>Asks the service on a worker thread; the task never faults, its result says what happened.</summary>
    public static Task<TimeFetchResult> Start(Uri address, TimeSpan timeout, int maxReplyBytes) =>
        Task.Run(() => FetchAsync(address, timeout, maxReplyBytes));

    public static async Task<TimeFetchResult> FetchAsync(Uri address, TimeSpan timeout, int maxReplyBytes)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            var uri = address;
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
                using var reply = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                int status = (int)reply.StatusCode;
                if (status is >= 300 and < 400 && reply.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects) return Failed($"more than {MaxRedirects} redirects");
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (Check(next.ToString(), out string refusal) == null) return Failed("redirected: " + refusal);
                    uri = next;
                    continue;
                }
                if (!reply.IsSuccessStatusCode) return Failed($"the service answered {status} {reply.ReasonPhrase}");
                if (reply.Content.Headers.ContentLength > maxReplyBytes) return Failed($"the reply is larger than {maxReplyBytes} bytes");
                var body = await ReadCapped(reply.Content, maxReplyBytes, deadline.Token).ConfigureAwait(false);
                if (body == null) return Failed($"the reply is larger than {maxReplyBytes} bytes");
                var time = TimeReply.Read(body, out string error);
                return time == null ? Failed(error) : new TimeFetchResult(time, "");
            }
        }
        catch (OperationCanceledException)
        {
            return Failed($"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            return Failed(Reason(e));
        }
    }

    /// <summary>Why a request failed: socket errors come wrapped, the inner text says what went wrong when the outer does not.</summary>
    internal static string Reason(Exception e)
    {
        string inner = e.InnerException?.Message ?? "";
        return inner.Length > 0 && !e.Message.Contains(inner) ? e.Message + " " + inner : e.Message;
    }

    private static TimeFetchResult Failed(string error) => new(null, error);

    /// <summary>The body, or null once it grows past the cap (the rest is never read).</summary>
    internal static async Task<byte[]?> ReadCapped(HttpContent content, int cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[Math.Min(cap + 1, 81920)];
        using var kept = new MemoryStream();
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return kept.ToArray();
            if (kept.Length + n > cap) return null;
            kept.Write(buffer, 0, n);
        }
    }
}
