/*
 * Checks how BoardClient turns HTTP replies and failures into outcomes, using servers on the
 * loopback address. Each row of the two reply tables gives a status, a body, the expected outcome
 * and a fragment of the error text. The test hands the reply to a FakeBoardServer, makes one call,
 * then looks at both the answer and the one request that arrived. The other tests cover a closed
 * port, a server that stays silent, and which addresses For takes; it returns null and a refusal
 * text for the rest.
 */
using System.Text;
using Vexlark.Game.Records;

namespace Vexlark.Tests.Game.Records;

public class BoardClientTests
{
    /// <summary>
    /// Long enough that a loopback reply should not run into it; the test of a silent server sets
    /// its own short limit.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private const string Page = """
        {"board":"daily","day":"2026-12-26","top":[{"rank":1,"playerId":"AAAA1111","score":120,"day":"2026-12-26"},{"rank":2,"playerId":"BB\u001b[2J","score":90,"day":"2026-12-26"}],
         "around":[{"rank":7,"playerId":"MEME0001","score":40,"day":"2026-12-26"}],"me":{"rank":7,"score":40}}
        """;

    /// <summary>
    /// The first column only labels the case. A 200 with content that cannot be used counts as
    /// Unreachable, just as a 500 does; 429 and 503 are Busy, and 400 is Refused. The hundred
    /// nested lists are well formed, yet must still be reported as not JSON. The oversized row pads
    /// its body with MaxReplyBytes letters, so the text around them takes it over the limit.
    /// </summary>
    public static TheoryData<string, int, string, BoardOutcome, string> BoardReplies => new()
    {
        { "a board page", 200, Page, BoardOutcome.Done, "" },
        { "not JSON", 200, "<html>proxy</html>", BoardOutcome.Unreachable, "not JSON" },
        { "a list, not an object", 200, "[1,2]", BoardOutcome.Unreachable, "not a JSON object" },
        { "no top rows", 200, """{"board":"alltime","day":null,"around":[],"me":null}""", BoardOutcome.Unreachable, "no \"top\" list" },
        { "a negative score", 200, """{"board":"alltime","day":null,"top":[{"rank":1,"playerId":"A","score":-5,"day":""}],"around":[],"me":null}""", BoardOutcome.Unreachable, "\"score\"" },
        { "too deep", 200, new string('[', 100) + new string(']', 100), BoardOutcome.Unreachable, "not JSON" },
        { "oversized", 200, """{"board":"alltime","pad":" """ + new string('x', BoardClient.MaxReplyBytes) + "\"}", BoardOutcome.Unreachable, "larger than" },
        { "too many from this player", 429, """{"error":"slow down"}""", BoardOutcome.Busy, "429: slow down" },
        { "the queue is full", 503, """{"error":"busy, try later"}""", BoardOutcome.Busy, "busy, try later" },
        { "a server fault", 500, "oops", BoardOutcome.Unreachable, "500: no reason given" },
        { "a bad request", 400, """{"error":"no such day"}""", BoardOutcome.Refused, "400: no such day" },
    };

    [Theory]
    [MemberData(nameof(BoardReplies))]
    public async Task A_board_read_takes_a_good_page_and_says_why_for_anything_else(string _, int status, string body, BoardOutcome outcome, string error)
    {
        using var server = new FakeBoardServer { Answer = _ => (status, body) };
        var client = BoardClient.For(server.Address, Timeout, out _)!;
        // The space and the slash in the player id show that it is escaped in the query: "ME
        // ME/0001" has to arrive as ME%20ME%2F0001.
        var answer = await client.BoardAsync(new DateOnly(2026, 12, 26), 10, "ME ME/0001", 1, default);
        Assert.Equal(outcome, answer.Outcome);
        Assert.Contains(error, answer.Error);
        // Exactly one request also means that a Busy or Unreachable reply is not retried within
        // the call.
        var sent = Assert.Single(server.Requests);
        Assert.Equal("/v1/boards/daily?day=2026-12-26&top=10&around=ME%20ME%2F0001&n=1", sent.Path);
        // Only a Done answer carries a page, so the failing rows end here.
        if (outcome != BoardOutcome.Done) return;
        var page = answer.Value!;
        Assert.Equal(["AAAA1111", "BB[2J"], page.Top.Select(r => r.PlayerId));   // control characters never reach the screen
        Assert.Equal((7, 40), (page.MyRank, page.MyScore));
        Assert.Equal("MEME0001", Assert.Single(page.Around).PlayerId);
    }

    /// <summary>
    /// A 200 alone is not enough: the body must also say "accepted", so "pending" with the same
    /// score and rank gives Unreachable. The 4xx rows are all Refused, and the server's own reason
    /// has to reach the error text.
    /// </summary>
    public static TheoryData<int, string, BoardOutcome, string> SubmitReplies => new()
    {
        { 200, """{"status":"accepted","score":57,"rank":3,"dailyRank":null}""", BoardOutcome.Done, "" },
        { 200, """{"status":"pending","score":57,"rank":3,"dailyRank":null}""", BoardOutcome.Unreachable, "not marked accepted" },
        { 401, """{"error":"bad signature"}""", BoardOutcome.Refused, "401: bad signature" },
        { 413, """{"error":"too large"}""", BoardOutcome.Refused, "413: too large" },
        { 422, """{"error":"the replay reaches 12, not 57"}""", BoardOutcome.Refused, "the replay reaches 12, not 57" },
        { 426, """{"error":"update to build 1.2.3","build":"1.2.3"}""", BoardOutcome.Refused, "426: update to build 1.2.3" },
    };

    [Theory]
    [MemberData(nameof(SubmitReplies))]
    public async Task A_run_goes_as_its_bytes_signed_with_the_secret_and_every_answer_is_read(int status, string body, BoardOutcome outcome, string error)
    {
        using var server = new FakeBoardServer { Answer = _ => (status, body) };
        var client = BoardClient.For(server.Address, Timeout, out _)!;
        // The line breaks would show up any trimming or rewriting of the record, which must arrive
        // byte for byte because the signature is computed over those same bytes.
        byte[] record = Encoding.UTF8.GetBytes("a run record\nwith lines\n");
        var answer = await client.SubmitAsync("MEME0001", "s3cret", record, default);
        Assert.Equal(outcome, answer.Outcome);
        Assert.Contains(error, answer.Error);
        var sent = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/v1/runs"), (sent.Method, sent.Path));
        Assert.Equal(record, sent.Body);
        Assert.Equal("MEME0001", sent.Headers[BoardClient.PlayerHeader]);
        // HMAC-SHA256 of the body keyed by the secret, worked out apart from the client.
        var expected = Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData("s3cret"u8.ToArray(), record));
        // The comparison is case-sensitive, so the header must carry lower-case hex.
        Assert.Equal(expected, sent.Headers[BoardClient.SignatureHeader]);
        if (outcome == BoardOutcome.Done) Assert.Equal(new RunAccepted(57, 3, null), answer.Value);
    }

    [Fact]
    public async Task A_service_that_is_down_or_never_answers_is_unreachable_with_the_reason()
    {
        // FreePort has already closed its listener, so the connection is turned down at once. No
        // HTTP reply exists in that case, and the status is 0.
        var down = BoardClient.For($"http://127.0.0.1:{FakeBoardServer.FreePort()}", Timeout, out _)!;
        var answer = await down.DailyAsync(default);
        Assert.Equal((BoardOutcome.Unreachable, 0), (answer.Outcome, answer.Status));
        Assert.Contains("refused", answer.Error, StringComparison.OrdinalIgnoreCase);

        using var silent = new Vexlark.Tests.Game.Economy.LocalTimeServer(null);
        // The short limit keeps the test quick and must come back in the message, where 300 ms
        // reads as 0.3 s.
        var slow = BoardClient.For(silent.Address, TimeSpan.FromMilliseconds(300), out _)!;
        answer = await slow.DailyAsync(default);
        Assert.Equal(BoardOutcome.Unreachable, answer.Outcome);
        Assert.Contains("no answer within 0.3 s", answer.Error);
    }

    [Theory]
    [InlineData("https://board.example.com", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://[::1]:5080/", true)]
    [InlineData("http://board.example.com", false)]
    [InlineData("ftp://board.example.com", false)]
    [InlineData("off-ish", false)]
    public void The_board_address_follows_the_time_services_rule(string address, bool allowed)
    {
        Assert.Equal(allowed, BoardClient.For(address, Timeout, out string refusal) != null);
        if (!allowed) Assert.Contains("leaderboard service address", refusal);
    }
}
