using Vexlark.Engine;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Game.Records;

/// <summary>The leaderboard's "Watch best run" button on the real scene, with a host that keeps runs or none.</summary>
public class WatchButtonTests
{
    private sealed class KeptRuns(bool kept) : IReplayService
    {
        public bool HasBestRun { get; set; } = kept;
        public int Watched;
        public void WatchBestRun() => Watched++;
    }

    private static GameObject TrophyWatch(Level1Run run) => run.Scene.Replay.TrophyButton.GameObject;

    [Fact]
    public void The_leaderboard_offers_a_watch_only_once_a_run_is_kept()
    {
        var run = new Level1Run().MenuReady();
        var runs = new KeptRuns(kept: false);
        run.Rt.Replays = runs;
        run.Press("TrophyButton");
        run.Until(() => run.Named("TrophyScreen").ActiveInHierarchy, "the leaderboard");
        Assert.False(TrophyWatch(run).ActiveInHierarchy);

        run.Press("TrophyBackButton");
        run.Until(() => !run.Named("TrophyScreen").ActiveInHierarchy, "the menu");
        runs.HasBestRun = true;   // a run finished since
        run.Press("TrophyButton");
        run.Until(() => run.Named("TrophyScreen").ActiveInHierarchy, "the leaderboard");
        Assert.True(TrophyWatch(run).ActiveInHierarchy);
        run.Press("WatchBestButton");
        Assert.Equal(1, runs.Watched);
    }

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
