namespace Vexlark.Game.Ads;

/// <summary>How a shown rewarded video ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What a video service tells the game about its placements and videos.</summary>
public interface IRewardedVideoListener
{
    void OnVideoReady(string placementId);
    void OnVideoStart(string placementId);
    void OnVideoError(string message);
    void OnVideoFinished(string placementId, ShowResult result);
}

/// <summary>
/// A rewarded-video service as the game sees it: initialise once with a game identifier, ask whether a
/// placement has a video ready, show it, and hear about the result through the listeners.
/// </summary>
public interface IRewardedVideoService
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    void AddListener(IRewardedVideoListener listener);
    void RemoveListener(IRewardedVideoListener listener);
    bool IsReady(string placementId);
    void Show(string placementId);
}

/// <summary>
/// A rewarded video of the second kind of service: one ad object per unit that loads, shows and then
/// reports the earned reward and its closing.
/// </summary>
public interface IRewardedAd
{
    bool IsLoaded();
    void LoadAd();
    void Show();
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action<string>? OnAdFailedToShow;
    event Action? OnUserEarnedReward;
    event Action? OnAdClosed;
}
