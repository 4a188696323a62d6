using System.Globalization;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Economy;

/// <summary>
/// The free-gems screen: the gem count, the rate button, and a rewarded video that pays
/// <see cref="AdRewardCost"/> gems and then rests for <see cref="timeToWait"/> minutes. The rest is
/// measured on the device clock corrected by the internet time, so changing the device clock while
/// online does not shorten it.
/// </summary>
public sealed class GetGemManager : Component
{
    /// <summary>How "savedtime" is written and read: the invariant culture, e.g. 5/7/2021 2:03:09 PM.</summary>
    public const string SavedTimeFormat = "M/d/yyyy h:mm:ss tt";
    public const string Internet = "internet", DeviceClock = "system";

    // --- Configuration ---
    public GameObject? rateButton, adButton, adWait;
    public UIText? clock, currencyText, adRewardText;
    public GameObject? gem, currencyObject;
    /// <summary>The rest after a reward, in minutes.</summary>
    public int timeToWait;
    /// <summary>Gems one rewarded video gives.</summary>
    public int AdRewardCost;

    // --- Run-time state ---
    public int currency;
    public string savedTime = "none";
    /// <summary>The moment of the last reward; null while none is saved or the saved text does not read.</summary>
    public DateTime? savedTimeRead;
    /// <summary>The time source's reading when the screen opened.</summary>
    public DateTime cd;
    /// <summary>The time source's offset from the device clock, measured when the screen opened.</summary>
    public TimeSpan ts;
    /// <summary>The cooldown clock runs.</summary>
    public bool counter;
    /// <summary>Which source the last reading came from: "internet" or "system".</summary>
    public string stat = DeviceClock;

    private int _shownMinutes = -1, _shownSeconds = -1;
    private WalletWatch _shown;

    private DateTime DeviceNow => Runtime.LocalNow();

    public override void Start()
    {
        ShowCount();
        adRewardText?.SetNumber(AdRewardCost);
    }

    public override void OnEnable()
    {
        ShowCount();
        if (Prefs.GetInt(SaveKeys.Rated, 0) == 1)
        {
            rateButton?.SetActive(false);
            MoveWatch();
        }
        GetCurrentTime();
        CheckAdCooler();
    }

    private void ShowCount()
    {
        gem?.SetActive(true);
        currencyObject?.SetActive(true);
        ChangeCurrencyValue();
    }

    public void setGemPos(int value) => GemDisplay.setGemPos(gem, value);
    public int checkForOnes(int value) => GemDisplay.checkForOnes(value);

    public void ChangeCurrencyValue()
    {
        currency = Wallet.Of(Runtime).Gems;
        setGemPos(currency);
        currencyText?.SetNumber(currency);
    }

    /// <summary>
    /// The internet time when it is in and the player lets the game use it, else the device clock;
    /// <see cref="stat"/> says which.
    /// </summary>
    public DateTime GetInternetTime()
    {
        var source = WorldTimeAPI.For(Runtime);
        if (source != null && source.IsTimeLodaed && PlayerOptions.Of(Runtime).InternetTime)
        {
            stat = Internet;
            return source.GetCurrentDateTime();
        }
        stat = DeviceClock;
        return DeviceNow;
    }

    public void GetCurrentTime()
    {
        cd = GetInternetTime();
        ts = cd - DeviceNow;
    }

    /// <summary>Now on the clock the countdown runs on: the device clock plus the offset measured on opening.</summary>
    public DateTime AdjustedNow => DeviceNow + ts;

    public void GetSavedTime()
    {
        savedTime = Prefs.GetString(SaveKeys.SavedTime, "none");
        if (savedTime == "none") return;
        savedTimeRead = DateTime.TryParseExact(savedTime, SavedTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t : null;
    }

    public void CheckAdCooler()
    {
        GetSavedTime();
        int cooling = Prefs.GetInt(SaveKeys.AdCooldown, 0);
        if (cooling == 1)
        {
            counter = true;
            adButton?.SetActive(false);
            adWait?.SetActive(true);
        }
        else if (cooling == 0)
        {
            counter = false;
            adButton?.SetActive(true);
            adWait?.SetActive(false);
            if (clock != null) clock.Text = "";
            _shownMinutes = _shownSeconds = -1;
        }
        ChangeCurrencyValue();
    }

    public void SetStartAdCooler()
    {
        Prefs.SetInt(SaveKeys.AdCooldown, 1);
        CheckAdCooler();
    }

    public void SetStopAdCooler()
    {
        Prefs.SetInt(SaveKeys.AdCooldown, 0);
        CheckAdCooler();
    }

    /// <summary>
    /// The reward of one gem video, from either video service: the gems, the moment, the cooldown.
    /// The moment is taken on the countdown's own clock, so an internet time that arrives while the
    /// screen is open cannot put it hours away from the clock that measures the rest.
    /// </summary>
    public void SaveTime()
    {
        // One commit: a crash never keeps the gems without the rest that follows them.
        using (Prefs.BeginBatch())
        {
            Wallet.Of(Runtime).Earn(AdRewardCost);
            GetInternetTime();
            Prefs.SetString(SaveKeys.SavedTime, AdjustedNow.ToString(SavedTimeFormat, CultureInfo.InvariantCulture));
            SetStartAdCooler();
        }
    }

    /// <summary>Where the watch button and its wait sign sit once the rate button is gone.</summary>
    public void MoveWatch()
    {
        if (adButton != null) adButton.Transform.LocalPosition = new(adButton.Transform.LocalPosition.X, 400f);
        if (adWait != null) adWait.Transform.LocalPosition = new(adWait.Transform.LocalPosition.X, 403f);
    }

    public override void Update()
    {
        if (_shown.Moved(Wallet.Of(Runtime))) ChangeCurrencyValue();
        if (!counter) return;
        if (savedTimeRead is not { } saved)
        {
            // A saved moment this build cannot read (or none at all): the rest is treated as over.
            LogLine($"The free-gems rest has no readable start ('{savedTime}'); it is over.");
            counter = false;
            SetStopAdCooler();
            return;
        }
        var d = saved - AdjustedNow;
        var r = d + TimeSpan.FromMinutes(timeToWait);
        ShowClock(r.Minutes, r.Seconds);
        if (Math.Abs(d.TotalMinutes) >= timeToWait)
        {
            SetStopAdCooler();
            counter = false;
        }
    }

    private void ShowClock(int minutes, int seconds)
    {
        if (clock == null || (minutes == _shownMinutes && seconds == _shownSeconds)) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        clock.Text = ClockText(minutes, seconds);
    }

    private static readonly string?[] ClockTexts = new string?[60 * 60];

    /// <summary>"4:07", "4:10": minutes, then the seconds with a leading zero up to 9 (each text made once).</summary>
    public static string ClockText(int minutes, int seconds)
    {
        if ((uint)minutes < 60 && (uint)seconds < 60)
            return ClockTexts[minutes * 60 + seconds] ??= Format(minutes, seconds);
        return Format(minutes, seconds);
    }

    private static string Format(int minutes, int seconds) =>
        string.Concat(minutes.ToString(CultureInfo.InvariantCulture), seconds <= 9 ? ":0" : ":", seconds.ToString(CultureInfo.InvariantCulture));
}
