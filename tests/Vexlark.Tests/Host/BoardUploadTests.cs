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
            if (clock.Elapsed > TimeSpan.FromSeconds(90))
                throw new Xunit.Sdk.XunitException($"gave up waiting for {what} (state {State(s)}; {GlobalBoard.For(s.Runtime)?.Uploads}; log: {string.Join(" | ", s.Runtime.Log.Lines.TakeLast(6))})");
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
    public async Task A_real_daily_run_is_taken_and_ranked_by_the_service_and_a_tampered_copy_refused()
    {
        await using var service = await Vexlark.Tests.Server.TestService.Start();
        var o = Options.Parse(["--seed", "9", "--time-service", "off", "--board", service.Address.ToString(), "--pref", "firstTime=int:1",
            .. Vexlark.Game.Tutorial.TutorialManager.SeenKeys.SelectMany(k => new[] { "--pref", k + "=int:1" })]);
        using var s = new Session(o, new Log(), _dir, keepBestRun: true);
        var board = GlobalBoard.For(s.Runtime)!;
        // The menu's DAILY best asks the service for the day first: the day and seed come from it.
        Until(s, () => board.Daily.State == BoardReadState.Shown, "the service's daily board");
        PlayDailyToGameOver(s);
        int score = GameSetup.Snapshot(s.Runtime).Score!.Value;
        Until(s, () => board.Uploads!.LastAccepted != null, "the service to take the run");

        // Replayed by the service with the game's own code and ranked on both boards.
        Assert.Equal(new RunAccepted(score, 1, 1), board.Uploads!.LastAccepted);
        Assert.Equal(0, board.Uploads.Pending);
        string kept = Assert.Single(Directory.GetFiles(Path.Combine(_dir, RunRecorder.FolderName), "*" + RunRecorder.FileEnding));
        Assert.Equal(DailySeed.Today(DateTime.UtcNow), RunRecord.Parse(File.ReadAllBytes(kept)).Day);

        Press(s, "RestartButton");
        Press(s, "TrophyButton");
        Press(s, "GlobalTabButton");
        var trophies = s.Runtime.FindObjectOfType<TrophyBoard>()!;
        string me = s.Runtime.Prefs.GetString(SaveKeys.PlayerId);
        Until(s, () => trophies.status!.Text == $"YOU: RANK 1 - {score}", "the player's rank on the global tab");
        var first = trophies.rows[0];
        Assert.Equal(("1", me, true), (first.rank!.Text, first.name!.Text, first.mark!.ActiveSelf));

        // The same record claiming one point more: the service's replay does not reach it.
        string tampered = Path.Combine(_dir, "tampered.run");
        File.WriteAllText(tampered, RunEdits.ClaimRaised(File.ReadAllText(kept)));
        board.Send(me, tampered);
        Until(s, () => board.Uploads!.Line.StartsWith("RUN REFUSED: 422"), "the service to refuse the copy");
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, RunUploads.RefusedFolder)));
        Assert.Equal(1, await service.RunsKept());
    }

    // A run started mid-frame would carry the rest of that frame, which its replay never plays:
    // the DAILY button starts the run where its press state ends, as Play does.
    [Theory]
    [InlineData("DailyButton", 40)]
    [InlineData("DailyButton", 301)]
    [InlineData("DailyButton", 555)]
    [InlineData("PlayButton", 137)]
    public void A_run_started_at_any_moment_of_the_menu_replays_to_its_claim(string button, int menuFrames)
    {
        using var runs = new RecordedRuns(_dir, 3);
        var record = RunRecord.Parse(File.ReadAllBytes(runs.PlayOneRun(menuFrames, 1500, button)));
        Assert.Equal(button == "DailyButton", record.Day != null);
        var result = RunVerifier.Verify(record);
        Assert.True(result.Verdict == RunVerifier.Verdict.Match, result.ToString());
    }
}
