using Vexlark.Engine;

namespace Vexlark.Game.Ads;

/// <summary>
/// The game's own rewarded-video service: there is no ad network on the desktop, so a "video" is a
/// full-screen overlay that counts down for <see cref="videoSeconds"/> and can be skipped. It serves
/// both kinds of request the game makes: placements shown on request with a finished, skipped or
/// failed result, and loadable ad objects that report an earned reward and their closing.
/// It runs on real time, so a paused game does not stop a video.
/// </summary>
public sealed class SimulatedVideoService : Component, IRewardedVideoService
{
    // --- Configuration ---
    /// <summary>The overlay shown while a video plays; it covers and blocks the whole screen.</summary>
    public GameObject? overlay;
    /// <summary>Whole seconds left, shown on the overlay.</summary>
    public UIText? countdownText;
    /// <summary>Length of a video in seconds.</summary>
    public float videoSeconds = 4f;
    /// <summary>Seconds a video takes to load after initialisation and after each show.</summary>
    public float loadSeconds = 1f;
    /// <summary>Whether the service has any video at all (false: nothing is ever ready).</summary>
    public bool available = true;
    /// <summary>The next shown video fails to play (and then this flag clears itself).</summary>
    public bool failNext;
    /// <summary>The skip control, shown while the video runs, and the close control, shown once it has run out.</summary>
    public GameObject? skipButton, closeButton;
    /// <summary>A watched video left open closes itself after this many seconds.</summary>
    public float closeAfterSeconds = 3f;

    // --- Run-time state ---
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public bool Showing => _showingPlacement != null || _showingAd != null;
    /// <summary>Seconds left of the video on screen.</summary>
    public float SecondsLeft => _left;
    public int ShowCount { get; private set; }

    private readonly List<IRewardedVideoListener> _listeners = new();
    private readonly List<SimulatedRewardedAd> _ads = new();
    private bool _ready;
    private float _readyIn;
    private float _left;
    private string? _showingPlacement;
    private SimulatedRewardedAd? _showingAd;
    private int _shownSeconds = -1;
    private bool _awaitingClose;
    private float _closeIn;

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        if (IsInitialized) return;
        IsInitialized = true;
        _ready = false;
        _readyIn = loadSeconds;
    }

    public void AddListener(IRewardedVideoListener listener)
    {
        if (listener != null && !_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IRewardedVideoListener listener) => _listeners.Remove(listener);

    public int ListenerCount => _listeners.Count;

    public bool IsReady(string placementId) =>
        IsInitialized && available && _ready && !Showing && !string.IsNullOrEmpty(placementId);

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            // A show that cannot happen still ends, as a failure, so a request never hangs.
            var listeners = _listeners.ToArray();
            foreach (var l in listeners) l.OnVideoError($"Placement '{placementId}' has no video ready.");
            foreach (var l in listeners) l.OnVideoFinished(placementId, ShowResult.Failed);
            return;
        }
        ShowCount++;
        _ready = false;
        if (failNext)
        {
            failNext = false;
            _readyIn = loadSeconds;
            var listeners = _listeners.ToArray();
            foreach (var l in listeners) l.OnVideoError("The video could not be played.");
            foreach (var l in listeners) l.OnVideoFinished(placementId, ShowResult.Failed);
            return;
        }
        _showingPlacement = placementId;
        BeginOverlay();
        foreach (var l in _listeners.ToArray()) l.OnVideoStart(placementId);
    }

    /// <summary>The overlay's skip button: the video ends now, unrewarded.</summary>
    public void Skip()
    {
        if (Showing && !_awaitingClose) End(false);
    }

    /// <summary>The overlay's close button: after the video has run out it closes with the reward; before, it is a skip.</summary>
    public void Close()
    {
        if (!Showing) return;
        End(_awaitingClose);
    }

    // --- Loadable ad objects ---

    public IRewardedAd CreateRewardedAd(string unitId)
    {
        var ad = new SimulatedRewardedAd(this, unitId);
        _ads.Add(ad);
        return ad;
    }

    internal void Load(SimulatedRewardedAd ad)
    {
        if (!available) { ad.RaiseFailedToLoad("No video available."); return; }
        ad.LoadingFor = loadSeconds;
        ad.Loading = true;
    }

    internal void ShowAd(SimulatedRewardedAd ad)
    {
        if (Showing) { ad.RaiseFailedToShow("Another video is on screen."); return; }
        ShowCount++;
        ad.Loaded = false;
        _showingAd = ad;
        BeginOverlay();
        ad.RaiseOpening();
    }

    // --- Frame work ---

    public override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Showing)
        {
            if (_awaitingClose)
            {
                _closeIn -= dt;
                if (_closeIn <= 0) End(true);
                return;
            }
            _left -= dt;
            ShowSecondsLeft();
            if (_left <= 0 && closeAfterSeconds <= 0) End(true);
            else if (_left <= 0)
            {
                // Watched to the end: the reward is earned; the player closes the card (or it closes itself).
                _awaitingClose = true;
                _closeIn = closeAfterSeconds;
                skipButton?.SetActive(false);
                closeButton?.SetActive(true);
            }
            return;
        }
        if (IsInitialized && !_ready && available)
        {
            _readyIn -= dt;
            if (_readyIn <= 0)
            {
                _ready = true;
                foreach (var l in _listeners.ToArray()) l.OnVideoReady("rewardedVideo");
            }
        }
        for (int i = 0; i < _ads.Count; i++)
        {
            var ad = _ads[i];
            if (!ad.Loading) continue;
            ad.LoadingFor -= dt;
            if (ad.LoadingFor > 0) continue;
            ad.Loading = false;
            ad.Loaded = true;
            ad.RaiseLoaded();
        }
    }

    private void BeginOverlay()
    {
        _left = videoSeconds;
        _shownSeconds = -1;
        _awaitingClose = false;
        overlay?.SetActive(true);
        skipButton?.SetActive(true);
        closeButton?.SetActive(false);
        ShowSecondsLeft();
    }

    private void ShowSecondsLeft()
    {
        int s = Math.Max(0, (int)MathF.Ceiling(_left));
        if (s == _shownSeconds) return;
        _shownSeconds = s;
        countdownText?.SetNumber(s);
    }

    private void End(bool watched)
    {
        _awaitingClose = false;
        overlay?.SetActive(false);
        _readyIn = loadSeconds;
        _ready = false;
        if (_showingPlacement is { } placement)
        {
            _showingPlacement = null;
            var result = watched ? ShowResult.Finished : ShowResult.Skipped;
            foreach (var l in _listeners.ToArray()) l.OnVideoFinished(placement, result);
        }
        if (_showingAd is { } ad)
        {
            _showingAd = null;
            if (watched) ad.RaiseEarned();
            ad.RaiseClosed();
        }
    }
}

/// <summary>One loadable rewarded ad of <see cref="SimulatedVideoService"/>.</summary>
public sealed class SimulatedRewardedAd : IRewardedAd
{
    private readonly SimulatedVideoService _service;
    public string UnitId { get; }
    internal bool Loading, Loaded;
    internal float LoadingFor;

    internal SimulatedRewardedAd(SimulatedVideoService service, string unitId)
    {
        _service = service;
        UnitId = unitId;
    }

    public bool IsLoaded() => Loaded;
    public void LoadAd() => _service.Load(this);
    public void Show()
    {
        if (Loaded) _service.ShowAd(this);
        else RaiseFailedToShow("The ad is not loaded.");
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;

    internal void RaiseLoaded() => OnAdLoaded?.Invoke();
    internal void RaiseFailedToLoad(string m) => OnAdFailedToLoad?.Invoke(m);
    internal void RaiseOpening() => OnAdOpening?.Invoke();
    internal void RaiseFailedToShow(string m) => OnAdFailedToShow?.Invoke(m);
    internal void RaiseEarned() => OnUserEarnedReward?.Invoke();
    internal void RaiseClosed() => OnAdClosed?.Invoke();
}
