using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Vexlark.Game.Economy;

namespace Vexlark.Game.Records;

/// <summary>How a request to the leaderboard service came out.</summary>
public enum BoardOutcome
{
    /// <summary>The service answered as hoped.</summary>
    Done,
    /// <summary>The service said no, for good: asking again the same way gets the same answer.</summary>
    Refused,
    /// <summary>The service is there but asks to come back later (busy, too many submissions).</summary>
    Busy,
    /// <summary>No answer that can be read: no network, refused connection, time-out, a server error or a garbled reply.</summary>
    Unreachable,
}

/// <summary>One request's result: the value when <see cref="Outcome"/> is Done, else the reason in <see cref="Error"/>.</summary>
/// <param name="Status">The HTTP status, 0 when nothing came back.</param>
public readonly record struct BoardAnswer<T>(T? Value, BoardOutcome Outcome, int Status, string Error) where T : class
{
    public bool Ok => Outcome == BoardOutcome.Done;
}

/// <summary>
/// The game's side of the leaderboard service's API, version 1. Every call runs off the game thread
/// and never throws: its answer says what happened. Addresses follow the time service's rule (https,
/// plain http to loopback only); redirects are not followed; replies are capped in size and every
/// request in time.
/// </summary>
public sealed class BoardClient
{
    public const string PlayerHeader = "X-Vexlark-Player", SignatureHeader = "X-Vexlark-Signature";
    public const int MaxReplyBytes = 64 * 1024;

    // One client for the process: a handler per request would leave sockets behind.
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request carries its own deadline
    };

    private readonly string _base;
    private readonly TimeSpan _timeout;

    private BoardClient(Uri service, TimeSpan timeout)
    {
        _base = service.GetLeftPart(UriPartial.Path).TrimEnd('/');
        _timeout = timeout;
    }

    /// <summary>A client for the address, or null and the reason when the game may not ask it.</summary>
    public static BoardClient? For(string address, TimeSpan timeout, out string refusal)
    {
        var uri = TimeFetch.Check(address, out refusal, "leaderboard service");
        return uri == null ? null : new BoardClient(uri, timeout);
    }

    /// <summary>The signature the service checks: HMAC-SHA256 of the body keyed by the secret, lower-case hex.</summary>
    public static string Sign(ReadOnlySpan<byte> body, string secret) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), body));

    public Task<BoardAnswer<ServiceInfo>> InfoAsync(CancellationToken stop) =>
        SendAsync(HttpMethod.Get, "/v1/info", null, null, BoardReply.Info, stop);

    public Task<BoardAnswer<DayAndSeed>> DailyAsync(CancellationToken stop) =>
        SendAsync(HttpMethod.Get, "/v1/daily", null, null, BoardReply.Daily, stop);

    /// <summary>Registers the player with their secret; the same pair again is fine, an ID taken with another secret is refused.</summary>
    public Task<BoardAnswer<string>> RegisterAsync(string playerId, string secret, CancellationToken stop)
    {
        var body = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["playerId"] = playerId, ["secret"] = secret },
            GameJson.Default.DictionaryStringString);
        return SendAsync(HttpMethod.Post, "/v1/players", Body(body, "application/json"), null, static (ReadOnlySpan<byte> _, out string e) =>
        {
            e = "";
            return "registered";
        }, stop);
    }

    /// <summary>Sends a run's record as it is, signed with the player's secret.</summary>
    public Task<BoardAnswer<RunAccepted>> SubmitAsync(string playerId, string secret, byte[] record, CancellationToken stop) =>
        SendAsync(HttpMethod.Post, "/v1/runs", Body(record, "application/octet-stream"), request =>
        {
            request.Headers.Add(PlayerHeader, playerId);
            request.Headers.Add(SignatureHeader, Sign(record, secret));
        }, BoardReply.Accepted, stop);

    /// <summary>The all-time board (day null) or a day's board: the best <paramref name="top"/> and <paramref name="around"/> rows about the player.</summary>
    public Task<BoardAnswer<BoardPage>> BoardAsync(DateOnly? day, int top, string playerId, int around, CancellationToken stop)
    {
        string path = day is { } d
            ? "/v1/boards/daily?day=" + d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "&"
            : "/v1/boards/alltime?";
        path += string.Create(CultureInfo.InvariantCulture, $"top={top}&around={Uri.EscapeDataString(playerId)}&n={around}");
        return SendAsync(HttpMethod.Get, path, null, null, BoardReply.Page, stop);
    }

    private static ByteArrayContent Body(byte[] bytes, string type)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue(type);
        return content;
    }

    private delegate T? Reader<T>(ReadOnlySpan<byte> body, out string error);

    private async Task<BoardAnswer<T>> SendAsync<T>(HttpMethod method, string path, HttpContent? body, Action<HttpRequestMessage>? headers,
        Reader<T> read, CancellationToken stop) where T : class
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stop);
        deadline.CancelAfter(_timeout);
        try
        {
            using var request = new HttpRequestMessage(method, _base + path) { Content = body };
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            headers?.Invoke(request);
            using var reply = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            int status = (int)reply.StatusCode;
            var bytes = reply.Content.Headers.ContentLength > MaxReplyBytes ? null
                : await TimeFetch.ReadCapped(reply.Content, MaxReplyBytes, deadline.Token).ConfigureAwait(false);
            if (bytes == null) return Failed<T>(BoardOutcome.Unreachable, status, $"the reply is larger than {MaxReplyBytes} bytes");
            if (reply.IsSuccessStatusCode)
            {
                var value = read(bytes, out string error);
                return value == null ? Failed<T>(BoardOutcome.Unreachable, status, error) : new BoardAnswer<T>(value, BoardOutcome.Done, status, "");
            }
            string why = BoardReply.Error(bytes);
            if (status == 426 && BoardReply.Build(bytes) is { } build) why = $"update to build {build}";
            var outcome = status is 429 or 503 ? BoardOutcome.Busy
                : status is >= 400 and < 500 ? BoardOutcome.Refused
                : BoardOutcome.Unreachable;
            return Failed<T>(outcome, status, $"{status}: {why}");
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return Failed<T>(BoardOutcome.Unreachable, 0, $"no answer within {_timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            return Failed<T>(BoardOutcome.Unreachable, 0, TimeFetch.Reason(e));
        }
    }

    private static BoardAnswer<T> Failed<T>(BoardOutcome outcome, int status, string error) where T : class => new(null, outcome, status, error);
}
