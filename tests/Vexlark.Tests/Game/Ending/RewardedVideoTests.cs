/*
 * Checks the simulated rewarded-video service and the manager that asks it for videos. Make puts
 * both on one object with short times, and Seconds steps them in frames of 0.02 s. A test waits
 * out the 0.5 s load, asks for a video, then waits out its one second and checks that the request
 * was cleared. The last test uses an ad made by the service directly and follows its events
 * instead.
 */
using Vexlark.Engine;
using Vexlark.Game.Ads;

namespace Vexlark.Tests.Game.Ending;

public class RewardedVideoTests
{
    private static (Runtime rt, SimulatedVideoService video, VideoAdsManager ads) Make()
    {
        var rt = new Runtime(PreferenceStore.InMemory(), 1);
        SimulatedVideoService video = null!;
        VideoAdsManager ads = null!;
        rt.Build(() =>
        {
            var host = rt.CreateObject("Video");
            video = host.AddComponent<SimulatedVideoService>();
            video.overlay = rt.CreateObject("Overlay", host, active: false);
            video.videoSeconds = 1f;
            video.closeAfterSeconds = 0f; // the result comes as the countdown ends
            video.loadSeconds = 0.5f;
            ads = host.AddComponent<VideoAdsManager>();
            ads.mySurfacingId = "rewardedVideo";
        });
        rt.Frame(0.02f);
        return (rt, video, ads);
    }

    /// <summary>
    /// Rounds to whole frames, so 0.6 s is 30 frames; a plain cast could drop one when the division
    /// falls just short.
    /// </summary>
    private static void Seconds(Runtime rt, float s)
    {
        for (int i = 0; i < (int)MathF.Round(s / 0.02f); i++) rt.Frame(0.02f);
    }

    /// <summary>
    /// Type 1 marks a keep-going request and type 0 a gem reward. Type 5 marks neither, yet its
    /// video still plays.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(0, false, true)]
    [InlineData(5, false, false)]
    public void A_request_records_its_reward_type_until_the_video_ends(int type, bool keepGoing, bool gems)
    {
        var (rt, video, ads) = Make();
        Assert.True(video.IsInitialized);
        Assert.Equal(1, video.ListenerCount);
        Seconds(rt, 0.6f);
        ads.ShowRewardedVideo(type);
        Assert.True(video.Showing);
        Assert.Equal(keepGoing, ads.keep_going);
        Assert.Equal(gems, ads.rewarding);
        Seconds(rt, 1.1f);
        Assert.False(video.Showing);
        Assert.False(ads.keep_going);
        Assert.False(ads.rewarding);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void Asking_before_a_video_is_ready_logs_and_keeps_the_request()
    {
        var (rt, video, ads) = Make();
        ads.ShowRewardedVideo(1);
        Assert.Contains(VideoAdsManager.NotReadyMessage, rt.Log.Lines);
        Assert.False(video.Showing);
        Assert.True(ads.keep_going);
        // While a video plays, nothing else is ready either.
        Seconds(rt, 0.6f);
        ads.ShowRewardedVideo(1);
        Assert.False(video.IsReady("rewardedVideo"));
        Seconds(rt, 1.1f);
        // The video ended about 0.1 s ago and the next one needs 0.5 s to load. The further 0.6 s
        // below is enough.
        Assert.False(video.IsReady("rewardedVideo"));
        Seconds(rt, 0.6f);
        Assert.True(video.IsReady("rewardedVideo"));
    }

    [Fact]
    public void The_video_runs_on_real_time_and_the_manager_leaves_the_service_when_destroyed()
    {
        var (rt, video, ads) = Make();
        Seconds(rt, 0.6f);
        ads.ShowRewardedVideo(0);
        rt.Time.TimeScale = 0;
        Seconds(rt, 1.1f);
        Assert.False(video.Showing);
        // This takes the service down along with the manager, but the test still holds the service
        // and can read its listener count after the next frame.
        rt.Destroy(ads.GameObject);
        rt.Frame(0.02f);
        Assert.Equal(0, video.ListenerCount);
    }

    [Fact]
    public void A_loadable_ad_reports_the_earned_reward_before_it_closes_and_only_when_watched()
    {
        var (rt, video, _) = Make();
        var ad = video.CreateRewardedAd("unit");
        var events = new List<string>();
        ad.OnUserEarnedReward += () => events.Add("earned");
        ad.OnAdClosed += () => events.Add("closed");
        ad.LoadAd();
        Assert.False(ad.IsLoaded());
        Seconds(rt, 0.6f);
        Assert.True(ad.IsLoaded());
        ad.Show();
        Seconds(rt, 1.1f);
        Assert.Equal(new[] { "earned", "closed" }, events);

        events.Clear();
        ad.LoadAd();
        Seconds(rt, 0.6f);
        ad.Show();
        // No frame runs between the skip and the check, so the close must be reported within the
        // call itself.
        video.Skip();
        Assert.Equal(new[] { "closed" }, events);
    }
}
