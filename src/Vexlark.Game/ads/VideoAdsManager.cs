using Vexlark.Engine;
using Vexlark.Game.Economy;
using Vexlark.Game.Run;

namespace Vexlark.Game.Ads;

/// <summary>
/// Asks the video service for a rewarded video and pays what the finished video earned: keeping a
/// run going (reward type 1) or the free gems (reward type 0).
/// </summary>
public sealed class VideoAdsManager : Component, IRewardedVideoListener
{
    public const string NotReadyMessage = "Rewarded video is not ready at the moment! Please try again later!";

    // --- Configuration ---
    public string Google_ID = "";
    public string Apple_ID = "";
    public bool testMode;
    public string mySurfacingId = "rewardedVideo";
    /// <summary>The service this manager talks to; the scene's <see cref="SimulatedVideoService"/> when unset.</summary>
    public IRewardedVideoService? service;
    /// <summary>The free-gems screen, which pays a finished free-gems video.</summary>
    public GetGemManager? gems;

    // --- Run-time state ---
    public string app_id = "";
    /// <summary>A keep-going video was asked for and its result is not handled yet.</summary>
    public bool keep_going;
    /// <summary>A free-gems video was asked for and its result is not handled yet.</summary>
    public bool rewarding;

    public override void Start()
    {
        var gm = FindObjectOfType<GameManager>();
        if (gm != null && gm.apple) app_id = Apple_ID;
        else app_id = Google_ID;
        service ??= FindObjectOfType<SimulatedVideoService>();
        if (service == null) return;
        service.AddListener(this);
        service.Initialize(app_id, testMode);
    }

    public override void OnDestroy() => service?.RemoveListener(this);

    /// <summary>1 asks for keeping the run going, 0 for the free gems; any other type pays nothing.</summary>
    public void ShowRewardedVideo(int rewardType)
    {
        if (rewardType == 1) keep_going = true;
        else if (rewardType == 0) rewarding = true;
        if (service != null && service.IsReady(mySurfacingId)) service.Show(mySurfacingId);
        else LogLine(NotReadyMessage);
    }

    public void OnVideoFinished(string placementId, ShowResult result)
    {
        if (rewarding)
        {
            rewarding = false;
            if (result == ShowResult.Finished) gems?.SaveTime();
        }
        if (keep_going)
        {
            keep_going = false;
            var gm = FindObjectOfType<GameManager>();
            if (gm == null) return;
            if (result == ShowResult.Finished) gm.KeepGoingAdFinished();
            else gm.DeclineKeepGoing();
        }
    }

    public void OnVideoError(string message) => LogLine(message);
    public void OnVideoReady(string placementId) { }
    public void OnVideoStart(string placementId) { }
}
