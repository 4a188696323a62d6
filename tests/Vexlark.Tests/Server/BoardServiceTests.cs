using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Npgsql;
using Vexlark.Game.Records;
using Vexlark.Server;
using Vexlark.Tests.Host;
using Xunit;

namespace Vexlark.Tests.Server;

/// <summary>The PostgreSQL the CI script starts, named by VEXLARK_TEST_POSTGRES; without it the cases say so as they skip.</summary>
public static class TestPostgres
{
    public const string Variable = "VEXLARK_TEST_POSTGRES";
    public static string? Connection => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } c ? c : null;
    public const string Missing = "no PostgreSQL to test against: " + Variable + " is not set (.ci/run starts one and sets it)";

    /// <summary>A fresh database of its own on that server, dropped again by the returned action.</summary>
    public static (string Connection, Action Drop) FreshDatabase()
    {
        string admin = Connection!, name = "vexlark_test_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);  // a name made here, not outside input
            cmd.ExecuteNonQuery();
        }
        var b = new NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = false };
        return (b.ToString(), () =>
        {
            using var c = new NpgsqlConnection(admin);
            c.Open();
            using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", c);
            cmd.ExecuteNonQuery();
        });
    }
}

public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() { if (TestPostgres.Connection == null) Skip = TestPostgres.Missing; }
}

/// <summary>Real runs of two players, recorded once for the service's tests: a plain run and a daily one of the first, a daily one of the second.</summary>
public sealed class RecordedPlayers : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-board-runs-").FullName;
    public readonly DateOnly Today = DailySeed.Today(DateTime.UtcNow);
    public readonly string A, B;
    public readonly byte[] APlain, ADaily, BDaily;
    public readonly int APlainScore, ADailyScore, BDailyScore;

    public RecordedPlayers()
    {
        (A, APlain, APlainScore, ADaily, ADailyScore) = Play(Path.Combine(_dir, "a"), 3, daily: true);
        (B, BDaily, BDailyScore, _, _) = Play(Path.Combine(_dir, "b"), 5, daily: false, firstDaily: true);
    }

    private (string Id, byte[] First, int FirstScore, byte[] Second, int SecondScore) Play(string dir, ulong seed, bool daily, bool firstDaily = false)
    {
        Directory.CreateDirectory(dir);
        using var runs = new RecordedRuns(dir, seed);
        string id = runs.Session.Prefs.GetString("PlayerID", "");
        if (firstDaily) RunStarts.Of(runs.Session.Runtime).PlayDaily(Today);
        var first = File.ReadAllBytes(runs.PlayOneRun(40, 1500));
        int firstScore = runs.Score;
        if (!daily) return (id, first, firstScore, [], 0);
        runs.Press("RestartButton");
        RunStarts.Of(runs.Session.Runtime).PlayDaily(Today);
        var second = File.ReadAllBytes(runs.PlayOneRun(40, 1500));
        return (id, first, firstScore, second, runs.Score);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}

/// <summary>The service started in the test process on 127.0.0.1 (a free port), over SQLite or PostgreSQL, and a client for it.</summary>
internal sealed class TestService : IAsyncDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-board-").FullName;
    private readonly Action? _dropDatabase;
    public BoardService Service { get; }
    public HttpClient Http { get; }
    public Uri Address { get; }

    private TestService(BoardService service, Action? drop)
    {
        Service = service;
        _dropDatabase = drop;
        Address = new Uri(service.Address);
        Http = new HttpClient { BaseAddress = Address };
    }

    public static async Task<TestService> Start(bool postgres = false, int workers = 2, int queue = 16)
    {
        var dir = Directory.CreateTempSubdirectory("vexlark-board-").FullName;
        var o = new ServerOptions { Port = 0, Workers = workers, QueueLength = queue, KeyFile = Path.Combine(dir, "board.key") };
        Action? drop = null;
        if (postgres) (o.PostgresConnection, drop) = TestPostgres.FreshDatabase();
        else o.SqliteFile = Path.Combine(dir, "board.db");
        var service = BoardService.Create(o);
        await service.StartAsync();
        return new TestService(service, drop);
    }

    public async Task<(HttpStatusCode Status, JsonElement Body)> Send(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, JsonDocument.Parse(text.Length == 0 ? "null" : text).RootElement.Clone());
    }

    public Task<(HttpStatusCode, JsonElement)> Register(string id, string secret) =>
        Send(new HttpRequestMessage(HttpMethod.Post, "/v1/players") { Content = new StringContent(JsonSerializer.Serialize(new { playerId = id, secret })) });

    public static string Sign(byte[] body, string secret) => Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), body));

    public Task<(HttpStatusCode, JsonElement)> Submit(string player, byte[] body, string? signature)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/runs") { Content = new ByteArrayContent(body) };
        request.Headers.Add("X-Vexlark-Player", player);
        if (signature != null) request.Headers.Add("X-Vexlark-Signature", signature);
        return Send(request);
    }

    public Task<(HttpStatusCode, JsonElement)> Get(string path) => Send(new HttpRequestMessage(HttpMethod.Get, path));

    public async Task<int> RunsKept() => (await Get("/v1/boards/alltime?top=100")).Item2.GetProperty("top").GetArrayLength();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Service.DisposeAsync();
        _dropDatabase?.Invoke();
        Directory.Delete(_dir, recursive: true);
    }
}

public sealed class BoardServiceTests(RecordedPlayers runs) : IClassFixture<RecordedPlayers>
{
    private const string SecretA = "secret-of-player-a", SecretB = "secret-of-player-b";

    [Fact]
    public async Task Registration_takes_an_id_once_and_only_with_its_secret()
    {
        await using var s = await TestService.Start();
        Assert.Equal(HttpStatusCode.Created, (await s.Register("Abc123", SecretA)).Item1);
        Assert.Equal(HttpStatusCode.OK, (await s.Register("Abc123", SecretA)).Item1);
        var (taken, body) = await s.Register("Abc123", SecretB);
        Assert.Equal(HttpStatusCode.Conflict, taken);
        Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString()));
        foreach (var bad in new[] { "not json", "{\"playerId\": \"../x\", \"secret\": \"long enough\"}", "{\"playerId\": \"Ok1\", \"secret\": \"short\"}", "[1]" })
        {
            var (status, _) = await s.Send(new HttpRequestMessage(HttpMethod.Post, "/v1/players") { Content = new StringContent(bad) });
            Assert.Equal(HttpStatusCode.BadRequest, status);
        }
        var (info, i) = await s.Get("/v1/info");
        Assert.Equal(Replay.BuildId, i.GetProperty("build").GetString());
        Assert.Equal(RunRecord.MaxBytes, i.GetProperty("maxRecordBytes").GetInt32());
        var (_, daily) = await s.Get("/v1/daily");
        Assert.Equal(DailySeed.For(runs.Today), daily.GetProperty("seed").GetInt32());
    }

    [Fact]
    public Task Real_runs_are_accepted_and_ranked_on_both_boards_on_SQLite() => RealRunsAreRanked(postgres: false);

    [PostgresFact]
    public Task Real_runs_are_accepted_and_ranked_on_both_boards_on_PostgreSQL() => RealRunsAreRanked(postgres: true);

    private async Task RealRunsAreRanked(bool postgres)
    {
        await using var s = await TestService.Start(postgres);
        await s.Register(runs.A, SecretA);
        await s.Register(runs.B, SecretB);
        var (status, a) = await s.Submit(runs.A, runs.APlain, TestService.Sign(runs.APlain, SecretA));
        Assert.True(status == HttpStatusCode.OK, a.ToString());
        Assert.Equal("accepted", a.GetProperty("status").GetString());
        Assert.Equal(runs.APlainScore, a.GetProperty("score").GetInt32());
        Assert.Equal(1, a.GetProperty("rank").GetInt32());
        Assert.Equal(JsonValueKind.Null, a.GetProperty("dailyRank").ValueKind);

        var (_, ad) = await s.Submit(runs.A, runs.ADaily, TestService.Sign(runs.ADaily, SecretA));
        var (_, bd) = await s.Submit(runs.B, runs.BDaily, TestService.Sign(runs.BDaily, SecretB));
        Assert.Equal(runs.BDailyScore, bd.GetProperty("score").GetInt32());
        int aBest = Math.Max(runs.APlainScore, runs.ADailyScore);
        Assert.Equal(runs.BDailyScore >= aBest ? 1 : 2, bd.GetProperty("rank").GetInt32());  // a tie shares the place
        Assert.Equal(runs.BDailyScore >= runs.ADailyScore ? 1 : 2, bd.GetProperty("dailyRank").GetInt32());

        // The all-time board: each player's best, ranked; the daily board: both daily runs of today.
        var (_, all) = await s.Get($"/v1/boards/alltime?top=10&around={runs.A}&n=2");
        Assert.Equal("alltime", all.GetProperty("board").GetString());
        var top = all.GetProperty("top").EnumerateArray().Select(e => (e.GetProperty("playerId").GetString(), e.GetProperty("score").GetInt32())).ToList();
        Assert.Equal(2, top.Count);
        Assert.Contains((runs.A, aBest), top);
        Assert.Contains((runs.B, runs.BDailyScore), top);
        Assert.Equal(aBest, all.GetProperty("me").GetProperty("score").GetInt32());
        Assert.Equal(2, all.GetProperty("around").GetArrayLength());
        var (_, daily) = await s.Get($"/v1/boards/daily?day={runs.Today:yyyy-MM-dd}&top=10&around={runs.B}&n=5");
        Assert.Equal(runs.Today.ToString("yyyy-MM-dd"), daily.GetProperty("day").GetString());
        var dailyTop = daily.GetProperty("top").EnumerateArray().Select(e => (e.GetProperty("playerId").GetString(), e.GetProperty("score").GetInt32())).ToList();
        Assert.Equal([(runs.A, runs.ADailyScore), (runs.B, runs.BDailyScore)], dailyTop.OrderBy(t => t.Item1 == runs.A ? 0 : 1));
        Assert.Equal(bd.GetProperty("dailyRank").GetInt32(), daily.GetProperty("me").GetProperty("rank").GetInt32());
    }

    /// <summary>What a hostile client sends, and the status it gets.</summary>
    public static TheoryData<string, int> Hostile => new()
    {
        { "inputs that do not reach the claim", 422 },
        { "a claim raised by one", 422 },
        { "another player's run under my id", 401 },
        { "no signature", 401 },
        { "signed with another secret", 401 },
        { "an unknown player", 401 },
        { "more hearts at the start", 422 },
        { "a bonus heart it does not hold", 422 },
        { "a practice run", 422 },
        { "over an hour of play", 422 },
        { "a daily run on another seed", 422 },
        { "garbage", 400 },
        { "truncated", 400 },
        { "another build", 426 },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_submission_is_refused_with_a_clear_status_and_nothing_written(string what, int expected)
    {
        await using var s = await TestService.Start();
        await s.Register(runs.A, SecretA);
        await s.Register(runs.B, SecretB);
        string text = Encoding.UTF8.GetString(runs.APlain);
        string daily = Encoding.UTF8.GetString(runs.ADaily);
        string player = runs.A, secret = SecretA;
        string? body = what switch
        {
            "inputs that do not reach the claim" => RunEdits.WithoutTaps(text),
            "a claim raised by one" => RunEdits.ClaimRaised(text),
            "more hearts at the start" => RunEdits.HeadLine(text, "start ", "start 5 6 0 none"),
            "a bonus heart it does not hold" => RunEdits.HeadLine(text, "start ", "start 4 6 0 heart"),
            "a practice run" => text.Replace("\nstart ", "\npractice 299\nstart "),
            "over an hour of play" => RunEdits.EditFrames(text, l => "2" + (l.IndexOf(' ') is int sp and > 0 ? l[sp..] : "")),
            "a daily run on another seed" => daily.Replace($"\nseed {RunRecord.Parse(daily).Seed}\n", "\nseed 12345\n"),
            "garbage" => "\u0001\u0002 not a record at all",
            "truncated" => text[..(text.Length * 2 / 3)],
            "another build" => RunEdits.OtherBuild(text),
            _ => null,
        };
        byte[] bytes = body != null ? Encoding.UTF8.GetBytes(body) : runs.APlain;
        string? signature = TestService.Sign(bytes, secret);
        switch (what)
        {
            case "another player's run under my id": (player, signature) = (runs.B, TestService.Sign(bytes, SecretB)); break;
            case "no signature": signature = null; break;
            case "signed with another secret": signature = TestService.Sign(bytes, SecretB); break;
            case "an unknown player": player = "Nobody42"; break;
        }
        var (status, reply) = await s.Submit(player, bytes, signature);
        Assert.True((int)status == expected, $"{what}: {(int)status} {reply}");
        string error = reply.GetProperty("error").GetString()!;
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
        if (expected == 426) Assert.Equal(Replay.BuildId, reply.GetProperty("build").GetString());
        Assert.Equal(0, await s.RunsKept());
    }

    [Fact]
    public async Task The_same_run_twice_a_huge_body_and_a_flood_are_refused()
    {
        await using var s = await TestService.Start();
        await s.Register(runs.A, SecretA);
        string signature = TestService.Sign(runs.APlain, SecretA);
        Assert.Equal(HttpStatusCode.OK, (await s.Submit(runs.A, runs.APlain, signature)).Item1);
        var (again, body) = await s.Submit(runs.A, runs.APlain, signature);
        Assert.Equal(HttpStatusCode.Conflict, again);
        Assert.Contains("already", body.GetProperty("error").GetString());
        // The same run under a new head (another start claimed) is still the same run.
        var relabelled = Encoding.UTF8.GetBytes(RunEdits.HeadLine(Encoding.UTF8.GetString(runs.APlain), "runclock ", "runclock 1 1 0"));
        Assert.Equal(HttpStatusCode.Conflict, (await s.Submit(runs.A, relabelled, TestService.Sign(relabelled, SecretA))).Item1);

        // 100 MB announced: the answer comes before a byte of the body is sent.
        using (var tcp = new TcpClient())
        {
            await tcp.ConnectAsync(IPAddress.Loopback, s.Address.Port);
            var stream = tcp.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"POST /v1/runs HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Vexlark-Player: {runs.A}\r\nX-Vexlark-Signature: {signature}\r\nContent-Length: {100 * 1024 * 1024}\r\n\r\n"));
            var reply = new byte[4096];
            int n = await stream.ReadAsync(reply).AsTask().WaitAsync(TimeSpan.FromSeconds(30));
            string head = Encoding.ASCII.GetString(reply, 0, n);
            Assert.StartsWith("HTTP/1.1 413", head);
            Assert.Contains("\"error\"", head);
        }

        // A thousand signed submissions at once from one player: past the first few, 429.
        var garbage = Encoding.UTF8.GetBytes("not a record");
        string garbageSignature = TestService.Sign(garbage, SecretA);
        var replies = await Task.WhenAll(Enumerable.Range(0, 1000).Select(_ => s.Submit(runs.A, garbage, garbageSignature)));
        int limited = replies.Count(r => r.Item1 == HttpStatusCode.TooManyRequests);
        Assert.InRange(limited, 1000 - SubmissionLimit.Burst - 5, 1000);
        Assert.All(replies, r => Assert.Contains(r.Item1, new[] { HttpStatusCode.TooManyRequests, HttpStatusCode.BadRequest }));
        Assert.Equal(1, await s.RunsKept());
    }

    [Fact]
    public async Task A_full_verification_queue_turns_runs_away_at_once()
    {
        var record = RunRecord.Parse(runs.APlain);
        await using var pool = new VerificationPool(workers: 1, queueLength: 1);
        // One worker busy with a real replay, one run waiting: the rest are turned away at once.
        var answers = Enumerable.Range(0, 6).Select(_ => pool.TryVerify(record, CancellationToken.None)).ToList();
        Assert.InRange(answers.Count(a => a == null), 4, 5);
        foreach (var a in answers.Where(a => a != null)) Assert.Equal(RunVerifier.Verdict.Match, (await a!).Verdict);
    }
}

public sealed class BoardStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-store-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Five players, three tied: C 70, then A, B, E on 50 in the order they got there, then D 10.</summary>
    private static void Fill(BoardStore store)
    {
        int n = 0;
        foreach (var (id, score) in new[] { ("A", 50), ("C", 70), ("B", 50), ("D", 10), ("E", 50), ("A", 40) })
        {
            n++;
            Assert.True(store.AddRun(new RunRow(SHA256.HashData(BitConverter.GetBytes(n)), id, score, "2026-01-02", "2026-01-02", 60, 1000 + n)));
        }
        Assert.False(store.AddRun(new RunRow(SHA256.HashData(BitConverter.GetBytes(1)), "A", 99, null, "2026-01-02", 60, 5000)));
    }

    private static void RanksHold(BoardStore store)
    {
        Fill(store);
        foreach (var day in new[] { null, "2026-01-02" })
        {
            var page = store.Read(day, 10, "B", 1);
            Assert.Equal(["C:70:1", "A:50:2", "B:50:2", "E:50:2", "D:10:5"], page.Top.Select(e => $"{e.PlayerId}:{e.Score}:{e.Rank}"));
            Assert.Equal(["A:2", "B:2", "E:2"], page.Around.Select(e => $"{e.PlayerId}:{e.Rank}"));
            Assert.Equal(2, page.Me!.Rank);
            var low = store.Read(day, 2, "D", 2);
            Assert.Equal(["C", "A"], low.Top.Select(e => e.PlayerId));
            Assert.Equal(["B:2", "E:2", "D:5"], low.Around.Select(e => $"{e.PlayerId}:{e.Rank}"));
            Assert.Null(store.Read(day, 3, "Nobody", 2).Me);
        }
        Assert.Empty(store.Read("2026-01-03", 10, "A", 2).Top);
    }

    [Fact]
    public void Ranks_count_the_players_strictly_above_on_SQLite()
    {
        using var store = BoardStore.Sqlite(Path.Combine(_dir, "board.db"));
        RanksHold(store);
    }

    [PostgresFact]
    public void Ranks_count_the_players_strictly_above_on_PostgreSQL()
    {
        var (connection, drop) = TestPostgres.FreshDatabase();
        try
        {
            using var store = BoardStore.Postgres(connection);
            RanksHold(store);
        }
        finally { drop(); }
    }
}
