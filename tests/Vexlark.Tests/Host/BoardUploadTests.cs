using Vexlark;
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Records;
using Vexlark.Game.Run;
using Vexlark.Tests.Game.Records;

namespace Vexlark.Tests.Host;

/// <summary>The program's side of the global board: a finished run's record, as the window keeps it, reaches the service.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class BoardUploadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-upload-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string State(Session s) => GameSetup.Snapshot(s.Runtime).State ?? "";

    /// <summary>Frames until the condition holds; answers come on the service's and the worker's threads, so each frame gives them a moment.</summary>
    private static void Until(Session s, Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(90)) throw new Xunit.Sdk.XunitException($"gave up waiting for {what} (state {State(s)})");
            s.Frame(1f / 60);
            if (s.Runtime.Time.FrameCount % 60 == 0) Thread.Sleep(1);
        }
    }

    private static void Press(Session s, string name)
    {
        Until(s, () => Report.ActiveButtons(s.Runtime).Contains(name), name + " to take presses");
        s.Runtime.Input.QueueElementPress(s.Runtime.FindByName(name)!);
        s.Frame(1f / 60);
        s.Frame(1f / 60);
    }

    /// <summary>The DAILY button, a few taps, then none: the offer, declined, the game-over panel.</summary>
    private static void PlayDailyToGameOver(Session s)
    {
        Press(s, "DailyButton");
        for (int i = 0; i < 40 && State(s) != "keep-going"; i++)
        {
            s.Runtime.Input.QueueKeyTap();
            for (int f = 0; f < 20; f++) s.Frame(1f / 60);
        }
        Press(s, "DeclineKeepGoingButton");
        Until(s, () => State(s) == "game-over", "the game-over panel");
    }

    [Fact]
    public void A_finished_daily_run_goes_to_the_board_as_the_record_kept_and_its_rank_shows_on_the_global_tab()
    {
        using var server = new FakeBoardServer();
        server.Answer = r => r.Path switch
        {
            "/v1/players" => (201, """{"playerId":"x"}"""),
            "/v1/runs" => (200, """{"status":"accepted","score":5,"rank":2,"dailyRank":1}"""),
            "/v1/daily" => (503, """{"error":"busy, try later"}"""),
            var p when p.StartsWith("/v1/boards/alltime") => (200, """{"board":"alltime","day":null,"top":[],"around":[],"me":{"rank":2,"score":5}}"""),
            _ => (200, """{"board":"daily","day":"2026-01-01","top":[],"around":[],"me":null}"""),
        };
        var o = Options.Parse(["--seed", "9", "--board", server.Address, "--pref", "firstTime=int:1", "--pref", "tutorial_mainmenu_1=int:1",
            "--pref", "tut_hit_alien=int:1", "--pref", "tut_city=int:1", "--pref", "tut_powerup=int:1"]);
        using var s = new Session(o, new Log(), _dir, keepBestRun: true);
        PlayDailyToGameOver(s);
        Until(s, () => server.Sent("/v1/runs").Length == 1, "the run to be sent");

        string kept = Assert.Single(Directory.GetFiles(Path.Combine(_dir, RunRecorder.FolderName), "*" + RunRecorder.FileEnding));
        var sent = server.Sent("/v1/runs")[0];
        Assert.Equal(File.ReadAllBytes(kept), sent.Body);
        Assert.Equal(s.Runtime.Prefs.GetString(SaveKeys.PlayerId), sent.Headers[BoardClient.PlayerHeader]);
        Assert.Equal(DailySeed.Today(s.Runtime.LocalNow()), RunRecord.Parse(File.ReadAllBytes(kept)).Day);   // the day the service could not name: the device's
        Until(s, () => GlobalBoard.For(s.Runtime)!.Uploads!.Pending == 0, "the pending folder to empty");
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, RunUploads.PendingFolder)));

        Press(s, "RestartButton");
        Press(s, "TrophyButton");
        Press(s, "GlobalTabButton");
        var trophies = s.Runtime.FindObjectOfType<TrophyBoard>()!;
        Until(s, () => trophies.status!.Text.StartsWith("YOU: RANK 2"), "the player's rank on the global tab");
    }
}
