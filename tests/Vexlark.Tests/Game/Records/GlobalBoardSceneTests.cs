/*
 * Drives the loaded Level1 scene through Level1Run and compares what the menu and the trophy
 * screen show with what a loopback server was told to answer. Game fixes the player ID, the board
 * address and the clock; tests then press buttons by name and read the visible rows with Shown.
 * Service plays the board, choosing its JSON by path, and is installed before the menu is reached,
 * since the menu's daily text depends on it. Answers arrive on other threads, so anything that
 * rests on them is waited for with UntilAnswered before it is asserted.
 */
using Vexlark.Engine;
using Vexlark.Game.Records;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Game.Records;

/// <summary>The real "Level1" against a stand-in service on loopback: the trophy screen's global tabs and the DAILY button.</summary>
public sealed class GlobalBoardSceneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-global-scene-").FullName;
    private readonly FakeBoardServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Noon UTC falls on 26 December in local zones from -12:00 up to just under +12:00, so the
    /// expected date does not shift on a machine set to one of them.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc);
    private const string Me = "MEME0001";

    private Level1Run Game(string address)
    {
        var run = new Level1Run(p => p.SetString("PlayerID", Me), dataDir: _dir, settings: new Dictionary<string, string> { [GlobalBoard.AddressSetting] = address });
        // Set before the caller's MenuReady, so the frames that lead to the menu already see the
        // fixed day.
        run.Rt.LocalNow = () => Noon.ToLocalTime();
        return run;
    }

    /// <summary>Frames until the condition holds; the service answers on its own threads, so each frame gives them a moment.</summary>
    private static void UntilAnswered(Level1Run run, Func<bool> done, string what) =>
        run.Until(() =>
        {
            // Tested before sleeping, so a condition that already holds costs no wait. Without the
            // sleep the simulated frames could run out before the server's threads had any real
            // time to answer.
            if (done()) return true;
            Thread.Sleep(2);
            return false;
        }, what, maxSeconds: 600f);

    private static string Row(int rank, string id, int score) => $$"""{"rank":{{rank}},"playerId":"{{id}}","score":{{score}},"day":"2026-12-26"}""";

    /// <summary>
    /// The path includes the query string, so the boards are matched by prefix. The all-time answer
    /// has separate top (1, 2) and around (6, 7) rows, while the daily one repeats rank 1 in both,
    /// which must still show as one row.
    /// </summary>
    private (int, string) Service(BoardRequest r) => r.Path switch
    {
        "/v1/daily" => (200, """{"day":"2026-12-26","seed":1196575618}"""),
        var p when p.StartsWith("/v1/boards/alltime") => (200, $$$"""{"board":"alltime","day":null,"top":[{{{Row(1, "AAAA1111", 300)}}},{{{Row(2, "BBBB2222", 250)}}}],"around":[{{{Row(6, "CCCC3333", 41)}}},{{{Row(7, Me, 40)}}}],"me":{"rank":7,"score":40}}"""),
        var p when p.StartsWith("/v1/boards/daily") => (200, $$$"""{"board":"daily","day":"2026-12-26","top":[{{{Row(1, Me, 120)}}},{{{Row(2, "BBBB2222", 90)}}}],"around":[{{{Row(1, Me, 120)}}}],"me":{"rank":1,"score":120}}"""),
        _ => (404, """{"error":"no"}"""),
    };

    /// <summary>
    /// Filters on ActiveInHierarchy so that row objects standing hidden are not counted; each tuple
    /// is rank, name, score and whether the player's mark is on.
    /// </summary>
    private static (string, string, string, bool)[] Shown(TrophyBoard list) =>
        list.rows.Where(r => r.root!.ActiveInHierarchy).Select(r => (r.rank!.Text, r.name!.Text, r.score!.Text, r.mark!.ActiveSelf)).ToArray();

    [Fact]
    public void The_global_tabs_list_the_services_boards_with_the_players_place_marked()
    {
        _server.Answer = Service;
        var run = Game(_server.Address).MenuReady();
        var daily = run.Named("DailyBestText").GetComponent<UIText>()!;
        UntilAnswered(run, () => daily.Text == "TODAY'S BEST 120", "the day's best on the menu");

        run.Press("TrophyButton");
        run.Until(() => run.Named("TrophyScreen").ActiveInHierarchy, "the trophy screen");
        var list = run.Scene.Records.Trophies;
        run.Press("GlobalTabButton");
        UntilAnswered(run, () => Shown(list).Length > 0, "the all-time board");
        // The best two, then the player's own neighbourhood (their row marked).
        Assert.Equal([("1", "AAAA1111", "300", false), ("2", "BBBB2222", "250", false), ("6", "CCCC3333", "41", false), ("7", Me, "40", true)], Shown(list));
        Assert.Equal("YOU: RANK 7 - 40", list.status!.Text);
        Assert.False(list.message!.GameObject.ActiveSelf);

        run.Press("DailyTabButton");
        // The all-time board's first row is AAAA1111, so leftover rows cannot satisfy this. While
        // the list is empty, FirstOrDefault gives a tuple with a null name, which simply does not
        // match.
        UntilAnswered(run, () => Shown(list).FirstOrDefault().Item2 == Me, "the daily board");
        Assert.Equal([("1", Me, "120", true), ("2", "BBBB2222", "90", false)], Shown(list));
        Assert.Contains(_server.Requests, r => r.Path.StartsWith("/v1/boards/daily?day=2026-12-26&top=10&around=MEME0001&n=1"));

        // No answer is waited for here: the local tab does not depend on the server, and no run
        // has been played in this data folder.
        run.Press("LocalTabButton");
        Assert.Equal(TrophyBoard.NoRunsText, list.message.Text);
        Assert.False(list.status.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("off", TrophyBoard.OffText, 0)]
    [InlineData("http://board.example.com", TrophyBoard.OffText, 1)]   // plain http off loopback: refused, one line
    [InlineData("down", TrophyBoard.UnreachableText, 3)]   // the day's seed, the menu's daily board, the all-time board
    public void Without_a_service_the_global_tab_says_why_in_one_line(string address, string said, int errorLines)
    {
        // Attribute arguments must be constants, so the "down" case gets its unused loopback port
        // only now.
        if (address == "down") address = $"http://127.0.0.1:{FakeBoardServer.FreePort()}";
        var run = Game(address).MenuReady();
        run.Press("TrophyButton");
        run.Until(() => run.Named("TrophyScreen").ActiveInHierarchy, "the trophy screen");
        run.Press("GlobalTabButton");
        var list = run.Scene.Records.Trophies;
        int Said() => run.Rt.Log.Lines.Count(l => l.StartsWith("Error: ") || l.StartsWith("Leaderboard: "));
        // The requests fail on their own threads, each in its own time.
        UntilAnswered(run, () => list.message!.Text == said && Said() >= errorLines, said);
        // The wait above ends as soon as the count is reached; these extra frames give a surplus
        // log line time to appear before the exact comparison.
        run.Frames(30);
        Assert.Empty(Shown(list));
        // Each failure says so once, never with a stack trace.
        Assert.Equal(errorLines, Said());
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Daily_starts_a_run_on_the_days_seed_through_play_and_its_best_shows_on_the_menu()
    {
        var run = Game(GlobalBoard.Off).MenuReady();
        var best = run.Named("DailyBestText").GetComponent<UIText>()!;
        Assert.Equal("NEW EVERY DAY", best.Text);
        run.Press("DailyButton");
        run.Until(() => run.Player.allowInput, "the daily run to start");
        var start = RunStarts.Of(run.Rt).Last!;
        Assert.Equal((new DateOnly(2026, 12, 26), (ulong)DailySeed.For(new DateOnly(2026, 12, 26))), (start.Day, start.Seed));

        var gm = run.Gm;
        // Nine points, then a single hit on the last life: this is the 9 expected later in the
        // menu's text.
        for (int i = 0; i < 9; i++) gm.addScore();
        gm.P1Life = 1;
        gm.HurtP1();
        run.UntilLive("DeclineKeepGoingButton");
        run.Press("DeclineKeepGoingButton");
        run.Until(() => run.Named("RestartButton").ActiveInHierarchy, "the game-over panel");
        // Read before the press, so that the wait below can tell the reloaded menu from the scene
        // still on screen.
        int loads = run.Rt.SceneLoads;
        run.Press("RestartButton");
        run.Until(() => run.Rt.SceneLoads > loads, "the menu again");
        // Looked up again because the reload builds new objects; the earlier reference belongs to
        // the old scene.
        best = run.Named("DailyBestText").GetComponent<UIText>()!;
        run.Until(() => best.Text == "YOUR BEST TODAY 9", "the day's best on the menu");

        // An ordinary run after it is no daily run, and does not count for the day.
        run.StartRun();
        Assert.Null(RunStarts.Of(run.Rt).Last!.Day);
    }
}
