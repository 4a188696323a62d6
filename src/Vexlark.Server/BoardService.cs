/*
 * Runs the HTTP side of the leaderboard, joining the store, the players' secrets, the replay pool
 * and the submission limit. Create builds these and maps the routes, StartAsync opens the port,
 * and DisposeAsync takes it all down in order. Submit is the main path: identity, signature, rate
 * limit, parsing and rule checks come before the costly replay, and only a matching replay is
 * written to the store. Register and Board need no replay; they answer from the store alone, with
 * Register also hashing and matching secrets.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Vexlark.Game.Records;
using Vexlark.Game.Run;

namespace Vexlark.Server;

/// <summary>
/// The leaderboard service: players register a secret, send their runs' records signed with it, and
/// a run joins the boards only once the game's own code has replayed it to the score it claims.
/// Serves on 127.0.0.1 only.
/// </summary>
public sealed class BoardService : IAsyncDisposable
{
    /// <summary>Largest body of a registration.</summary>
    public const int MaxRegistrationBytes = 4096;
    public const int MaxSecretLength = 256, MinSecretLength = 8;
    public const int MaxTop = 100, MaxAround = 50, DefaultTop = 10, DefaultAround = 5;
    /// <summary>A daily run is taken up to this many days after its own.</summary>
    public const int DailyGraceDays = 2;

    public WebApplication App { get; }
    public BoardStore Store { get; }
    private readonly Secrets _secrets;
    private readonly VerificationPool _pool;
    private readonly SubmissionLimit _limit;
    /// <summary>
    /// The one source of time: today's date, the stored stamps and the submission limit all follow
    /// it, so a substituted clock moves them together.
    /// </summary>
    private readonly TimeProvider _clock;

    public int Workers => _pool.Workers;
    public string StoreName => Store.IsPostgres ? "PostgreSQL" : "SQLite";

    /// <summary>The address it serves on, once started.</summary>
    public string Address => App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    private BoardService(WebApplication app, BoardStore store, Secrets secrets, VerificationPool pool, TimeProvider clock)
    {
        App = app;
        Store = store;
        _secrets = secrets;
        _pool = pool;
        _clock = clock;
        _limit = new SubmissionLimit(clock);
    }

    public static BoardService Create(ServerOptions o)
    {
        string folder = ServerOptions.DataFolder();
        // A PostgreSQL connection wins when both stores are configured. Either way the tables are
        // created here, so a store that cannot be opened fails at start-up and not on the first
        // request.
        var store = o.PostgresConnection != null ? BoardStore.Postgres(o.PostgresConnection) : BoardStore.Sqlite(o.SqliteFile ?? Path.Combine(folder, "board.db"));
        // Without a key file of its own, the key sits beside a named SQLite file, otherwise in the
        // data folder. GetFullPath is needed for a bare file name, whose directory part would be
        // empty.
        var secrets = Secrets.FromKeyFile(o.KeyFile ?? Path.Combine(o.SqliteFile != null ? Path.GetDirectoryName(Path.GetFullPath(o.SqliteFile))! : folder, "board.key"));

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, o.Port);
            // The cap for the whole server is the largest body any route takes; ReadBody lowers it
            // for a registration.
            k.Limits.MaxRequestBodySize = RunRecord.MaxBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        var app = builder.Build();
        var service = new BoardService(app, store, secrets, new VerificationPool(o.Workers, o.QueueLength), o.Clock);
        service.Map();
        return service;
    }

    public Task StartAsync() => App.StartAsync();

    private static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    private DateOnly Today => DailySeed.Today(_clock.GetUtcNow().UtcDateTime);
    /// <summary>
    /// The store keeps and compares days as text, so writing and reading must both use this one
    /// culture-free form.
    /// </summary>
    private static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private void Map()
    {
        App.MapGet("/v1/info", () => Results.Json(new { build = Replay.BuildId, maxRecordBytes = RunRecord.MaxBytes }));
        App.MapGet("/v1/daily", () => Results.Json(new { day = Day(Today), seed = DailySeed.For(Today) }));
        App.MapPost("/v1/players", Register);
        App.MapPost("/v1/runs", Submit);
        App.MapGet("/v1/boards/alltime", (HttpRequest r) => Board(r, daily: false));
        App.MapGet("/v1/boards/daily", (HttpRequest r) => Board(r, daily: true));
    }

    /// <summary>Reads the body up to <paramref name="limit"/> bytes; null when it is longer.</summary>
    private static async Task<byte[]?> ReadBody(HttpRequest request, int limit)
    {
        // A chunked body has no ContentLength; the comparison with null is then false and the
        // counting below enforces the limit.
        if (request.ContentLength > limit) return null;
        var sizeFeature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The server's own limit can be changed only until reading begins, after which the feature
        // is read-only.
        if (sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = limit;
        using var into = new MemoryStream();
        var buffer = new byte[64 * 1024];
        try
        {
            int n;
            while ((n = await request.Body.ReadAsync(buffer, request.HttpContext.RequestAborted)) > 0)
            {
                // Checked before the write, so the buffer never holds more than the limit; a body
                // of exactly the limit passes.
                if (into.Length + n > limit) return null;
                into.Write(buffer, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
        return into.ToArray();
    }

    /// <summary>
    /// Repeatable: a new ID answers 201, the same ID with the same secret 200, and the same ID with
    /// another secret 409, so a client that lost the first answer can simply send again.
    /// </summary>
    private async Task<IResult> Register(HttpRequest request)
    {
        var body = await ReadBody(request, MaxRegistrationBytes);
        if (body == null) return Error(413, $"a registration is at most {MaxRegistrationBytes} bytes.");
        string? id, secret;
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object. A
            // missing property and one that is not a string both end as null and are refused
            // below.
            id = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("playerId", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
            secret = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("secret", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        }
        catch (JsonException) { return Error(400, "the body is not JSON."); }
        if (id == null || !SavedData.IsSaneId(id)) return Error(400, $"playerId is 1 to {SavedData.MaxIdLength} letters and digits.");
        if (secret == null || secret.Length < MinSecretLength || secret.Length > MaxSecretLength)
            return Error(400, $"secret is a text of {MinSecretLength} to {MaxSecretLength} characters.");

        var known = Store.FindPlayer(id);
        if (known == null)
        {
            // The insert decides, not the lookup above: it returns false if the ID was taken in
            // between, and the secret is then matched against the row that won.
            if (Store.AddPlayer(_secrets.NewPlayer(id, secret), _clock.GetUtcNow().ToUnixTimeMilliseconds()))
                return Results.Json(new { playerId = id }, statusCode: 201);
            known = Store.FindPlayer(id);  // registered at the same moment by another request
        }
        return known != null && Secrets.Matches(known, secret)
            ? Results.Json(new { playerId = id }, statusCode: 200)
            : Error(409, "this player ID is taken.");
    }

    private async Task<IResult> Submit(HttpRequest request)
    {
        // The size first: a body over the limit is refused before a byte of it is read.
        if (request.ContentLength > RunRecord.MaxBytes) return Error(413, $"a run's record is at most {RunRecord.MaxBytes} bytes.");
        string? id = request.Headers["X-Vexlark-Player"].FirstOrDefault();
        // A malformed ID never reaches the store and gets the same answer as an unknown one.
        var player = id != null && SavedData.IsSaneId(id) ? Store.FindPlayer(id) : null;
        if (player == null) return Error(401, "unknown player.");
        var body = await ReadBody(request, RunRecord.MaxBytes);
        if (body == null) return Error(413, $"a run's record is at most {RunRecord.MaxBytes} bytes.");
        // The signature covers the raw bytes as received, so it is checked before parsing and
        // never against a rewritten record.
        var key = _secrets.SigningKey(player);
        if (key == null || !Secrets.SignatureMatches(key, body, request.Headers["X-Vexlark-Signature"].FirstOrDefault()))
            return Error(401, "the signature does not match the player's secret.");
        // Taken only after the signature holds, so requests signed wrongly do not use up a
        // player's allowance. Records refused further down do count.
        if (!_limit.TryTake(player.PlayerId)) return Error(429, "too many runs sent; try again in a minute.");

        RunRecord record;
        try { record = RunRecord.Parse(body); }
        catch (RunRecord.RunRecordException e) when (e.Build != null)
        {
            return Results.Json(new { error = $"update to build {Replay.BuildId}", build = Replay.BuildId }, statusCode: 426);
        }
        catch (RunRecord.RunRecordException e) { return Error(400, "the record cannot be read: " + e.Message); }
        if (record.PlayerId != player.PlayerId) return Error(401, "the record is another player's run.");
        // Spares a replay for a run already kept. Two copies sent together can both pass here;
        // AddRun below settles which one is stored.
        if (Store.HasRun(record.RunHash)) return Error(409, "this run was already sent.");
        // The first reason found is the one sent; null from both means the run may be replayed.
        if ((RunVerifier.Refusal(record) ?? DailyRefusal(record)) is string why) return Error(422, why);

        var verdict = _pool.TryVerify(record, request.HttpContext.RequestAborted);
        if (verdict == null) return Error(503, "busy, try later");
        RunVerifier.Result result;
        try { result = await verdict; }
        catch (OperationCanceledException) { return Error(422, "the run took too long to replay."); }
        if (result.Verdict != RunVerifier.Verdict.Match) return Error(422, result.Message);

        // One reading serves both the played day and the accepted stamp, so they cannot fall on
        // different sides of midnight. The played day is thus the UTC day of acceptance.
        var now = _clock.GetUtcNow();
        string? daily = record.Day is DateOnly d ? Day(d) : null;
        var row = new RunRow(record.RunHash, player.PlayerId, result.Score!.Value, daily, Day(DateOnly.FromDateTime(now.UtcDateTime)), record.Seconds, now.ToUnixTimeMilliseconds());
        if (!Store.AddRun(row)) return Error(409, "this run was already sent.");
        // With top and n at 0 the read yields just the player's own line. The rank is that of the
        // player's best: after a best of 500, a run of 300 answers score 300 with the rank of 500.
        long rank = Store.Read(null, 0, player.PlayerId, 0).Me?.Rank ?? 0;
        long? dailyRank = daily != null ? Store.Read(daily, 0, player.PlayerId, 0).Me?.Rank : null;
        return Results.Json(new { status = "accepted", score = result.Score, rank, dailyRank });
    }

    /// <summary>A daily run is played on its day's seed, and sent on that day or soon after.</summary>
    private string? DailyRefusal(RunRecord record)
    {
        if (record.Day is not DateOnly day) return null;
        if (record.Seed != (ulong)DailySeed.For(day)) return $"a daily run of {Day(day)} is played on that day's seed.";
        if (day > Today) return $"the daily run of {Day(day)} has not begun.";
        // With a grace of 2, a run of day 10 is taken on days 10, 11 and 12 and refused on day 13,
        // as 10 + 2 < 13. Future days are already refused, which keeps AddDays within the range of
        // DateOnly.
        if (day.AddDays(DailyGraceDays) < Today) return $"the daily run of {Day(day)} is over.";
        return null;
    }

    private IResult Board(HttpRequest request, bool daily)
    {
        var q = request.Query;
        // An absent parameter gives the fallback; null means a bad one. NumberStyles.None takes
        // digits only, so "-1", "+5", an empty text and a number too large for int are all
        // refused, while 0 is allowed.
        int? Count(string name, int fallback, int max)
        {
            string? v = q[name].FirstOrDefault();
            if (v == null) return fallback;
            return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= max ? n : null;
        }
        if (Count("top", DefaultTop, MaxTop) is not int top) return Error(400, $"top is a whole number from 0 to {MaxTop}.");
        if (Count("n", DefaultAround, MaxAround) is not int n) return Error(400, $"n is a whole number from 0 to {MaxAround}.");
        string? around = q["around"].FirstOrDefault();
        // Only the form is checked: a well-formed ID with no line on the board gives an empty
        // around and a null me.
        if (around != null && !SavedData.IsSaneId(around)) return Error(400, "around is a player ID.");
        // Null selects the all-time table in Store.Read, so the daily branch must always set a
        // day.
        string? day = null;
        if (daily)
        {
            string? text = q["day"].FirstOrDefault();
            if (text == null) day = Day(Today);
            else if (DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) day = Day(d);
            else return Error(400, "day is a date, YYYY-MM-DD.");
        }
        var page = Store.Read(day, top, around, n);
        static object Line(BoardEntry e) => new { rank = e.Rank, playerId = e.PlayerId, score = e.Score, day = e.Day };
        return Results.Json(new
        {
            board = daily ? "daily" : "alltime",
            day,
            top = page.Top.Select(Line),
            around = page.Around.Select(Line),
            me = page.Me is { } me ? new { rank = me.Rank, score = me.Score } : null,
        });
    }

    public async ValueTask DisposeAsync()
    {
        // Stops requests first, since running ones still wait on the pool and write to the store;
        // the store goes last for the same reason.
        await App.StopAsync();
        await _pool.DisposeAsync();
        await App.DisposeAsync();
        Store.Dispose();
    }
}
