using Vexlark.Engine;
using Vexlark.Game.Economy;

namespace Vexlark.Game.Ads;

/// <summary>
/// Keeps one rewarded video of the second service loaded for the free gems, pays the reward when the
/// service says it was earned, and loads the next video when one is closed.
/// </summary>
public sealed class RewardedAdManager : Component
{
    // --- Configuration ---
    public bool apple, android, test;
    public string RewardAdUnitIDAndroid = "";
    public string RewardAdUnitIDTest = "";
    public string RewardAdUnitIDApple = "";
    public string RewardAdUnitIDTestApple = "";
    /// <summary>The scene's <see cref="SimulatedVideoService"/> when unset.</summary>
    public SimulatedVideoService? service;

    /// <summary>The free-gems screen, which pays the reward.</summary>
    public GetGemManager? gems;

    // --- Run-time state ---
    public string RewardAdUnitID = "";
    public IRewardedAd? rewardedAd;

    public override void Start()
    {
        if (android) RewardAdUnitID = test ? RewardAdUnitIDTest : RewardAdUnitIDAndroid;
        if (apple) RewardAdUnitID = test ? RewardAdUnitIDTestApple : RewardAdUnitIDApple;
        service ??= FindObjectOfType<SimulatedVideoService>();
        if (service == null) return;
        rewardedAd = service.CreateRewardedAd(RewardAdUnitID);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd();
    }

    public void UserChoseToWatchAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
    }

    public void CreateAndLoadRewardedAd()
    {
        if (service == null) return;
        rewardedAd = service.CreateRewardedAd(RewardAdUnitID);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd();
    }

    /// <summary>The player watched the gem video through: the free-gems screen pays and starts its rest.</summary>
    public void HandleUserEarnedReward() => gems?.SaveTime();
    public void HandleRewardedAdClosed() => CreateAndLoadRewardedAd();
    public void HandleRewardedAdLoaded() { }
    public void HandleRewardedAdFailedToLoad(string message) { }
    public void HandleRewardedAdOpening() { }
    public void HandleRewardedAdFailedToShow(string message) { }
}
