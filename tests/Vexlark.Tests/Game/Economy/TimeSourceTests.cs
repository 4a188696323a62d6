/*
 * Tests how a time is fetched over HTTP, parsed and then kept running, from the address check up
 * to the game component. TimeFetch.Check turns an address into a Uri or a refusal, and FetchAsync
 * asks a LocalTimeServer that serves prepared bytes. TimeReply is also fed text and generated
 * bytes directly, with no network. WorldTimeAPI is driven frame by frame in a Runtime until its
 * reply has arrived. Throughout, a failure shows as a missing time, with the reason given as text
 * instead of an exception.
 */
using System.Text;
using Vexlark.Engine;
using Vexlark.Game.Economy;

namespace Vexlark.Tests.Game.Economy;

public class TimeSourceTests
{
    /// <summary>The wait of the one row that never answers; every other row ends when its reply is in, well before <see cref="Patience"/>.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2), Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// The limit handed to FetchAsync, 16384 bytes. The oversized row pads its reply with this many
    /// characters, so it stays too large if the limit changes.
    /// </summary>
    private const int Cap = 16 * 1024;

    /// <summary>
    /// Each row holds a label, the bytes to serve (null for a server that stays silent) and a
    /// fragment of the expected error (null when a time is expected). The window is judged on the
    /// time as written, without its offset: 1999-12-31T23:59:59-12:00 is already in 2000 by UTC,
    /// yet it is refused. The start of 2200 is refused too, so the upper end is exclusive.
    /// </summary>
    public static TheoryData<string, byte[]?, string?> Replies => new()
    {
        { "good reply", LocalTimeServer.Reply(200, """{"abbreviation":"CET","datetime":"2026-12-24T10:15:42.123456+01:00","utc_offset":"+01:00"}"""), null },
        { "not JSON", LocalTimeServer.Reply(200, "<html>gateway</html>"), "not the expected JSON" },
        { "no datetime", LocalTimeServer.Reply(200, """{"utc_datetime":"2026-12-24T09:15:42Z"}"""), "no \"datetime\"" },
        { "datetime without a date", LocalTimeServer.Reply(200, """{"datetime":"T10:15:42.1+01:00"}"""), "no date and time" },
        { "oversized reply", LocalTimeServer.Reply(200, """{"datetime":"2026-12-24T10:15:42+01:00","pad":" """ + new string('x', Cap) + "\"}"), "larger than" },
        { "never answers", null, "no answer within 2 s" },
        { "redirect to plain http", LocalTimeServer.Reply(302, "", "Location: http://time.example.com/api/ip"), "redirected" },
        { "server error", LocalTimeServer.Reply(503, "{}"), "answered 503" },
        { "the far future", LocalTimeServer.Reply(200, """{"datetime":"9999-12-31T23:59:59.999999+14:00"}"""), "not between 2000 and 2200" },
        { "year one", LocalTimeServer.Reply(200, """{"datetime":"0001-01-01T00:00:00+00:00"}"""), "not between 2000 and 2200" },
        { "just past the window", LocalTimeServer.Reply(200, """{"datetime":"2200-01-01T00:00:00+00:00"}"""), "not between 2000 and 2200" },
        { "just before it", LocalTimeServer.Reply(200, """{"datetime":"1999-12-31T23:59:59-12:00"}"""), "not between 2000 and 2200" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task The_time_source_reads_a_good_reply_and_refuses_every_bad_one_with_its_reason(string _, byte[]? reply, string? error)
    {
        using var server = new LocalTimeServer(reply);
        // FetchAsync takes the Uri that Check returns. The server's address must pass the check,
        // and the empty refusal confirms that it did.
        var uri = TimeFetch.Check(server.Address, out string refusal)!;
        Assert.Equal("", refusal);
        // Only the silent row waits out the short limit. Its expected text names 2 s, so it must
        // change together with Timeout.
        var result = await TimeFetch.FetchAsync(uri, reply == null ? Timeout : Patience, Cap);
        if (error == null)
        {
            // The reply's 10:15:42 is kept as it stands: the +01:00 offset is not applied and the
            // fraction is dropped.
            Assert.Equal(new DateTime(2026, 12, 24, 10, 15, 42), result.Time);
            Assert.Equal("", result.Error);
        }
        else
        {
            Assert.Null(result.Time);
            Assert.Contains(error, result.Error);
        }
        // Holds for the failing rows as well, so a bad reply does not lead to a second request to
        // this server.
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// Plain http passes for a loopback host only, and text that is no address at all must give a
    /// refusal, not an exception.
    /// </summary>
    [Theory]
    [InlineData("https://time.example.com/api/ip", true)]
    [InlineData("http://127.0.0.1:8080/api/ip", true)]
    [InlineData("http://localhost/api/ip", true)]
    [InlineData("http://time.example.com/api/ip", false)]
    [InlineData("ftp://time.example.com/api/ip", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not an address", false)]
    public void Only_https_addresses_are_asked_except_loopback(string address, bool allowed)
    {
        Assert.Equal(allowed, TimeFetch.Check(address, out string refusal) != null);
        // The two results must agree: a Uri comes with an empty refusal, and null comes with a
        // reason.
        Assert.Equal(allowed, refusal == "");
    }

    /// <summary>
    /// The date and time may be parted by a T or a space. In the first row 9.5 seconds become 9, so
    /// the fraction is cut, not rounded.
    /// </summary>
    [Theory]
    [InlineData("2021-05-07T14:03:09.5+02:00", 2021, 5, 7, 14, 3, 9)]
    [InlineData("2021-05-07 14:03:09", 2021, 5, 7, 14, 3, 9)]
    public void ParseDateTime_keeps_the_wall_clock_and_drops_fractions_and_offset(string text, int y, int mo, int d, int h, int mi, int s) =>
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), TimeReply.ParseDateTime(text));

    [Theory]
    [InlineData("T14:03:09")]                  // no date at the start
    [InlineData("x2021-05-07T14:03:09")]       // the date must open the text
    [InlineData("2021-05-07")]                 // no time
    [InlineData("2021-13-45T14:03:09")]        // no such day
    [InlineData("٢٠٢١-٠٥-٠٧T14:03:09")]        // digits of another script
    public void ParseDateTime_refuses_a_text_without_a_real_date_and_time(string text) => Assert.Null(TimeReply.ParseDateTime(text));

    /// <summary>Bad replies of every kind the reader can meet, from a fixed seed; true where no time can be in it.</summary>
    private static IEnumerable<(byte[] Reply, bool HoldsNoTime)> GeneratedBadReplies(int count)
    {
        // The fixed seed repeats the same replies on each run, so a failure can be reproduced.
        var random = new Random(1313);
        string good = """{"datetime":"2026-12-24T10:15:42.123+01:00"}""";
        // The last entry does contain a date, but inside an array, so it must be refused for its
        // type.
        string[] wrongTypes = ["5", "true", "null", "[]", "{}", "-1e999", "\"\"", "[\"2026-12-24T10:15:42\"]"];
        for (int i = 0; i < count; i++)
        {
            switch (i % 6)
            {
                case 0: // random bytes
                    // The length can be 0, so the empty reply is among the cases.
                    var bytes = new byte[random.Next(0, 400)];
                    random.NextBytes(bytes);
                    yield return (bytes, true);
                    break;
                case 1: // a good reply cut short
                    // The upper bound of Next is exclusive, so at least the closing quote and
                    // brace are lost. A cut may leave the whole date readable, yet the reply still
                    // counts as holding no time because its JSON never ends.
                    yield return (Encoding.UTF8.GetBytes(good[..random.Next(0, good.Length - 1)]), true);
                    break;
                case 2: // deeply nested
                    int depth = random.Next(9, 3000);
                    // Each repeat opens two levels and only half as many brackets as repeats are
                    // closed. A depth of 9 gives 18 openings and 4 closings, so the text is never
                    // valid JSON.
                    yield return (Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"datetime\":[", depth)) + "1" + new string(']', depth / 2)), true);
                    break;
                case 3: // a huge string with no date in it
                    // One digit is repeated up to 15999 times. The + 1 is there because the upper
                    // bound is exclusive and '9' should be included.
                    yield return (Encoding.UTF8.GetBytes("{\"datetime\":\"" + new string((char)random.Next('0', '9' + 1), random.Next(1, 16000)) + "\"}"), true);
                    break;
                case 4: // wrong types
                    yield return (Encoding.UTF8.GetBytes("{\"datetime\":" + wrongTypes[random.Next(wrongTypes.Length)] + "}"), true);
                    break;
                default: // a good reply with bytes flipped: it may still hold some date and time
                    var flipped = Encoding.UTF8.GetBytes(good);
                    // The same position can be drawn twice and a new byte can equal the old one,
                    // so the reply may even stay good. That is why it is not marked as holding no
                    // time.
                    for (int k = 0; k < 3; k++) flipped[random.Next(flipped.Length)] = (byte)random.Next(256);
                    yield return (flipped, false);
                    break;
            }
        }
    }

    [Fact]
    public void Ten_thousand_generated_bad_replies_never_throw_and_leave_the_device_clock()
    {
        int escaped = 0, timesOutOfNothing = 0;
        foreach (var (reply, holdsNoTime) in GeneratedBadReplies(10_000))
        {
            // Exceptions are counted so that one of them does not end the run. The filter lets
            // xUnit's own failures through, so a null time without a reason still fails directly.
            try
            {
                var t = TimeReply.Read(reply, out string error);
                if (t == null) Assert.NotEqual("", error);
                else if (holdsNoTime) timesOutOfNothing++;
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                escaped++;
            }
        }
        Assert.Equal(0, escaped);
        Assert.Equal(0, timesOutOfNothing);
    }

    [Fact]
    public void The_component_logs_its_request_and_takes_the_reply_without_holding_up_a_frame()
    {
        using var server = LocalTimeServer.Json("""{"datetime":"2026-12-24T10:15:42.1+01:00"}""");
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        WorldTimeAPI source = null!;
        rt.Build(() =>
        {
            source = rt.CreateObject("WorldTimeAPI").AddComponent<WorldTimeAPI>();
            source.address = server.Address;
        });
        rt.Frame(0.02f);
        Assert.Equal("getting real datetime...", rt.Log.Lines[^1]);
        // The deadline only bounds a failing run, as the loop ends once the time is loaded. The
        // short sleep gives the request time to finish while frames go on.
        var deadline = DateTime.UtcNow + Patience;
        while (!source.IsTimeLodaed && DateTime.UtcNow < deadline)
        {
            rt.Frame(0.02f);
            Thread.Sleep(1);
        }
        Assert.True(source.IsTimeLodaed);
        Assert.Equal("Success.", rt.Log.Lines[^1]);
        // The reply's time runs on with the real clock from the moment it came in.
        for (int i = 0; i < 50; i++) rt.Frame(0.02f);
        // The clock advances by the frame steps: 50 frames of 0.02 s add one second to 10:15:42.
        // The tolerance of 1 ms absorbs rounding in the summed steps.
        Assert.Equal(new DateTime(2026, 12, 24, 10, 15, 43), source.GetCurrentDateTime(), TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, server.Requests);
    }

    [Theory]
    [InlineData("http://time.example.com/api/ip", "Error: the time service address 'http://time.example.com/api/ip' is not https")]
    [InlineData(WorldTimeAPI.Off, null)]
    public void A_refused_or_switched_off_address_asks_nothing_and_leaves_the_device_clock(string address, string? logged)
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        WorldTimeAPI source = null!;
        rt.Build(() =>
        {
            source = rt.CreateObject("WorldTimeAPI").AddComponent<WorldTimeAPI>();
            source.address = address;
        });
        for (int i = 0; i < 10; i++) rt.Frame(0.02f);
        Assert.False(source.IsTimeLodaed);
        // Ten frames have run, so a refused address is logged once and not on each frame, while
        // the Off address logs nothing.
        if (logged == null) Assert.Empty(rt.Log.Lines);
        else Assert.StartsWith(logged, Assert.Single(rt.Log.Lines));
    }

    [Fact]
    public void A_second_time_source_made_by_a_scene_load_removes_itself_and_the_first_is_kept()
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        // Each load of this scene creates another WorldTimeAPI. The Off address keeps the test
        // free of requests.
        rt.RegisterScene("S", r => r.CreateObject("WorldTimeAPI").AddComponent<WorldTimeAPI>().address = WorldTimeAPI.Off);
        rt.LoadSceneNow("S");
        // Taken before the second load, so the survivor can be compared with it.
        var first = WorldTimeAPI.For(rt);
        rt.LoadScene("S");
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        var all = new List<WorldTimeAPI>();
        rt.FindObjectsOfType(all);
        // Assert.Single returns the one element it finds, so this checks both the count and which
        // object stayed.
        Assert.Same(first, Assert.Single(all));
    }
}
