/*
 * Checks how the leaderboard's watch button and best-run line follow the replay service that the
 * runtime holds. Each test loads the level up to the menu, sets `Replays` or leaves it alone,
 * presses the trophy button and waits for the screen before looking. With no run kept the button
 * is hidden, with a playable run it starts the replay, and with an unplayable run or no service it
 * stays visible and its press is answered in the log.
 */
using Vexlark.Engine;
using Vexlark.Game.Records;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Game.Records;

/// <summary>The leaderboard's "Watch best run" button on the real scene, with a host that keeps runs or none.</summary>
public class WatchButtonTests
{
    /// <summary>
    /// Counts the requests instead of playing anything, and lets a test change the best run between
    /// two openings of the screen.
    /// </summary>
    private sealed class KeptRuns(KeptRun? kept) : IReplayService
    {
        public KeptRun? BestRun { get; set; } = kept;
        public int Watched;
        public void WatchBestRun() => Watched++;
    }

    private static GameObject TrophyWatch(Level1Run run) => run.Scene.Replay.TrophyButton.GameObject;

    [Fact]
    public void The_leaderboard_offers_a_watch_only_once_a_run_is_kept()
    {
        var run = new Level1Run().MenuReady();
        var runs = new KeptRuns(kept: null);
        run.Rt.Replays = runs;
        run.Press("TrophyButton");
        run.Until(() => run.Named("TrophyScreen").ActiveInHierarchy, "the leaderboard");
        Assert.False(TrophyWatch(run).ActiveInHierarchy);
        Assert.False(run.Named("KeptRunText").ActiveInHierarchy);

        // The screen is closed and opened again because the new run is expected to be picked up at
        // an opening.
        run.Press("TrophyBackButton");
        run.Until(() => !run.Named("TrophyScreen").ActiveInHierarchy, "the menu");
        runs.BestRun = new KeptRun(812, new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc), Playable: true);   // a run finished since
        run.Press("TrophyButton");
        run.Until(() => run.Named("TrophyScreen").ActiveInHierarchy, "the leaderboard");
        Assert.True(TrophyWatch(run).ActiveInHierarchy);
        Assert.Equal("WATCH", TrophyWatch(run).GetComponentInChildren<UIText>()!.Text);
        Assert.Equal("BEST RUN 812 - 24 DEC 2026", run.Named("KeptRunText").GetComponent<UIText>()!.Text);
        run.Press("WatchBestButton");
        Assert.Equal(1, runs.Watched);
    }

    [Fact]
    public void A_run_kept_by_an_older_build_is_listed_and_its_button_says_it_cannot_play_here()
    {
        var run = new Level1Run().MenuReady();
        var runs = new KeptRuns(new KeptRun(4500, new DateTime(2026, 11, 3, 12, 0, 0, DateTimeKind.Utc), Playable: false));
        run.Rt.Replays = runs;
        run.Press("TrophyButton");
        run.Until(() => run.Named("TrophyScreen").ActiveInHierarchy, "the leaderboard");
        Assert.True(TrophyWatch(run).ActiveInHierarchy);
        Assert.Equal("OLDER BUILD", TrophyWatch(run).GetComponentInChildren<UIText>()!.Text);
        Assert.Equal("BEST RUN 4500 - 03 NOV 2026", run.Named("KeptRunText").GetComponent<UIText>()!.Text);
        run.Press("WatchBestButton");
        // The button can still be pressed, but the press must not reach the service; the log line
        // below is its only answer.
        Assert.Equal(0, runs.Watched);
        Assert.Contains(run.Rt.Log.Lines, l => l.Contains("score 4500") && l.Contains("older build"));
    }

    /// <summary>
    /// `Replays` is not set here, so the button meets the runtime as the level loads it. Unlike a
    /// service with no run, this case keeps the button visible.
    /// </summary>
    [Fact]
    public void Without_a_host_that_plays_runs_back_the_button_stays_and_its_press_says_why()
    {
        var run = new Level1Run().MenuReady();
        run.Press("TrophyButton");
        run.Until(() => run.Named("TrophyScreen").ActiveInHierarchy, "the leaderboard");
        Assert.True(TrophyWatch(run).ActiveInHierarchy);
        run.Press("WatchBestButton");
        Assert.Contains("Watching a kept run needs the game's window.", run.Rt.Log.Lines);
    }
}
