/*
 * Tests the free-gems screen in a small runtime with an in-memory store: the reward and its rest,
 * the countdown, the one-time rating and the choice between device and internet time.
 * FreeGemsScreen builds the objects with the screen closed; a test seeds preferences, calls Open,
 * acts on the managers and reads the store and texts. Time moves when a test changes DeviceNow,
 * usually through Pass, which also runs the frame that lets the screen notice. Internet time is
 * handed in through Time.Received. Close followed by Open makes the screen read its saved state
 * again.
 */
using System.Globalization;
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Economy;
using Vexlark.Game.Run;

namespace Vexlark.Tests.Game.Economy;

/// <summary>The free-gems screen with its buttons, texts, a device clock the test turns, and a time source.</summary>
internal sealed class FreeGemsScreen
{
    public readonly Runtime Rt = new(PreferenceStore.InMemory(), 1);
    /// <summary>
    /// An afternoon moment with different day and month numbers, so a swapped date order, a lost PM
    /// or a missing zero in the minutes would show in the saved text.
    /// </summary>
    public DateTime DeviceNow = new(2021, 5, 7, 14, 3, 9);
    public readonly GameObject Screen, AdButton, AdWait, RateButton, Gem;
    public readonly UIText Clock, Count;
    public readonly GetGemManager Gems;
    public readonly WorldTimeAPI Time;
    public readonly GameManager Gm;
    /// <summary>
    /// Collects the addresses the game asks to open, in order, so that no browser or store page is
    /// launched.
    /// </summary>
    public readonly List<string> Opened = new();

    public FreeGemsScreen(int timeToWait = 5, int reward = 50, Action<PreferenceStore>? prefs = null)
    {
        ReturningPlayer.SetUp(Rt.Prefs); // a set-up store: the hub wipes nothing
        // Runs after SetUp, so the test's values win over those written there, and before Build,
        // so they are in the store when the components are created.
        prefs?.Invoke(Rt.Prefs);
        // The lambda reads the field on each call, which is why assigning DeviceNow later is
        // enough to turn the clock.
        Rt.LocalNow = () => DeviceNow;
        Rt.OpenUrl = Opened.Add;
        // Locals stand in for the fields because C# does not allow a readonly field to be assigned
        // inside a lambda, even in a constructor. They are copied to the fields once Build has
        // run.
        GameObject screen = null!, ad = null!, wait = null!, rate = null!, gem = null!;
        UIText clock = null!, count = null!;
        GetGemManager gems = null!;
        WorldTimeAPI time = null!;
        GameManager gm = null!;
        Rt.Build(() =>
        {
            gm = Rt.CreateObject("GameManager").AddComponent<GameManager>();
            time = Rt.CreateObject("WorldTimeAPI").AddComponent<WorldTimeAPI>();
            time.address = WorldTimeAPI.Off;
            // Created inactive, so the references below are all set before the first Open shows
            // the screen.
            screen = Rt.CreateObject("GetGems", active: false);
            ad = Rt.CreateObject("WatchGemsButton", screen);
            ad.Transform.LocalPosition = new Vector2(0, 150);
            wait = Rt.CreateObject("AdWait", screen);
            wait.Transform.LocalPosition = new Vector2(0, 150);
            rate = Rt.CreateObject("RateButton", screen);
            var rating = rate.AddComponent<RateManager>();
            rating.applicationId = "com.vexlark.game";
            clock = Rt.CreateObject("Clock", wait).AddComponent<UIText>();
            count = Rt.CreateObject("Count", screen).AddComponent<UIText>();
            gem = Rt.CreateObject("Gem", screen);
            // Only the height of 860 lasts: opening the screen works out a new x from the number
            // of gems.
            gem.Transform.LocalPosition = new Vector2(0, 860);
            gems = screen.AddComponent<GetGemManager>();
            rating.gems = gems;
            gems.adButton = ad;
            gems.adWait = wait;
            gems.rateButton = rate;
            gems.clock = clock;
            gems.currencyText = count;
            gems.gem = gem;
            gems.timeToWait = timeToWait;
            gems.AdRewardCost = reward;
        });
        (Screen, AdButton, AdWait, RateButton, Gem, Clock, Count, Gems, Time, Gm) = (screen, ad, wait, rate, gem, clock, count, gems, time, gm);
        Frame();
    }

    /// <summary>
    /// Advances the runtime by 0.02 seconds but leaves DeviceNow alone, so frames by themselves do
    /// not move the device clock.
    /// </summary>
    public void Frame() => Rt.Frame(0.02f);

    public void Open()
    {
        Screen.SetActive(true);
        Frame();
    }

    public void Close()
    {
        Screen.SetActive(false);
        Frame();
    }

    /// <summary>Moves the device clock on and lets one frame see it.</summary>
    public void Pass(TimeSpan span)
    {
        // The clock moves before the frame runs, so the frame already sees the new time.
        DeviceNow += span;
        Frame();
    }

    public PreferenceStore Prefs => Rt.Prefs;
}

public class FreeGemsTests
{
    /// <summary>
    /// The rows fit x = 560 - 64 for each digit + 32 for each digit that is a 1. For 1101 that is
    /// 560 - 4 * 64 + 3 * 32 = 400, and for 99999 it is 560 - 5 * 64 = 240.
    /// </summary>
    [Theory]
    [InlineData(0, 496)]
    [InlineData(1, 528)]
    [InlineData(11, 496)]
    [InlineData(1101, 400)]
    [InlineData(1000000, 144)]
    [InlineData(99999, 240)]
    public void The_gem_icon_moves_left_per_digit_and_right_per_one(int gems, float x)
    {
        var s = new FreeGemsScreen(prefs: p => p.SetInt("Currency", gems));
        s.Open();
        Assert.Equal(new Vector2(x, 860), s.Gem.Transform.LocalPosition);
        Assert.Equal(gems.ToString(CultureInfo.InvariantCulture), s.Count.Text);
    }

    [Theory]
    [InlineData(4, 7, "4:07")]
    [InlineData(4, 10, "4:10")]
    [InlineData(0, 0, "0:00")]
    public void The_clock_text_pads_seconds_up_to_nine(int minutes, int seconds, string text) =>
        Assert.Equal(text, GetGemManager.ClockText(minutes, seconds));

    [Fact]
    public void A_reward_pays_saves_the_moment_and_counts_down_from_just_under_the_rest_until_the_offer_returns()
    {
        var s = new FreeGemsScreen(timeToWait: 5, reward: 50, prefs: p => p.SetInt("Currency", 10));
        s.Open();
        Assert.True(s.AdButton.ActiveSelf);
        Assert.False(s.AdWait.ActiveSelf);
        Assert.Equal("", s.Clock.Text);

        // Pays the reward and starts the rest in one call: 10 + 50 = 60 gems, the cooldown flag
        // set to 1 and the current moment saved as text.
        s.Gems.SaveTime();
        Assert.Equal(60, s.Prefs.GetInt("Currency"));
        Assert.Equal("60", s.Count.Text);
        Assert.Equal(1, s.Prefs.GetInt("rewardAdCooldown"));
        Assert.Equal("5/7/2021 2:03:09 PM", s.Prefs.GetString("savedtime"));
        Assert.False(s.AdButton.ActiveSelf);
        Assert.True(s.AdWait.ActiveSelf);

        s.Pass(TimeSpan.FromSeconds(1));
        Assert.Equal("4:59", s.Clock.Text);
        s.Pass(TimeSpan.FromSeconds(53));
        Assert.Equal("4:06", s.Clock.Text);
        // 1 + 53 + 245 = 299 seconds have passed of the 300, so one is left and the rest still
        // runs. The next second brings it to zero, which ends the rest instead of showing 0:00.
        s.Pass(TimeSpan.FromSeconds(4 * 60 + 5));
        Assert.Equal("0:01", s.Clock.Text);
        Assert.True(s.Gems.counter);
        s.Pass(TimeSpan.FromSeconds(1));
        Assert.False(s.Gems.counter);
        Assert.Equal(0, s.Prefs.GetInt("rewardAdCooldown"));
        Assert.True(s.AdButton.ActiveSelf);
        Assert.Equal("", s.Clock.Text);
    }

    [Theory]
    [InlineData(70, 4 * 60 + 57, "5:03")]  // 65:03 left shows the minutes past the whole hour
    [InlineData(5, -4 * 60, "9:00")]        // a saved moment 4 minutes ahead: the clock runs long
    public void The_clock_shows_minutes_past_whole_hours_and_a_moment_ahead_of_the_clock(int wait, int secondsSinceSaved, string text)
    {
        var s = new FreeGemsScreen(timeToWait: wait, prefs: p =>
        {
            // The flag and the saved moment together make a store in the middle of a rest; the
            // screen picks it up when opened.
            p.SetInt("rewardAdCooldown", 1);
            p.SetString("savedtime", "5/7/2021 2:03:09 PM");
        });
        // Set after the constructor but before Open, so the countdown is first worked out against
        // this time. For the first row, 70:00 - 4:57 = 65:03, shown as 5:03; for the second, 5:00
        // + 4:00 = 9:00.
        s.DeviceNow = new DateTime(2021, 5, 7, 14, 3, 9).AddSeconds(secondsSinceSaved);
        s.Open();
        Assert.Equal(text, s.Clock.Text);
        Assert.True(s.Gems.counter);
    }

    /// <summary>
    /// With a rest of 5 minutes, a moment 6 minutes ahead would leave 11 to wait, so the rest is
    /// dropped. A moment 4 minutes ahead is less than a whole rest and keeps counting, as the test
    /// above shows.
    /// </summary>
    [Theory]
    [InlineData(-10)]  // the rest ran out long ago, while the screen was closed
    [InlineData(6)]    // the saved moment lies the whole rest ahead of the clock (a clock set back)
    public void Opening_the_screen_ends_a_rest_that_is_over_or_lies_the_whole_rest_ahead(int minutesAhead)
    {
        var s = new FreeGemsScreen(timeToWait: 5, prefs: p => p.SetInt("rewardAdCooldown", 1));
        // Written in the manager's own format, so the rest ends because of the time and not
        // because the text cannot be read.
        s.Prefs.SetString("savedtime", s.DeviceNow.AddMinutes(minutesAhead).ToString(GetGemManager.SavedTimeFormat, CultureInfo.InvariantCulture));
        s.Open();
        Assert.Equal(0, s.Prefs.GetInt("rewardAdCooldown"));
        Assert.True(s.AdButton.ActiveSelf);
        Assert.False(s.AdWait.ActiveSelf);
    }

    [Fact]
    public void An_unreadable_saved_moment_ends_the_rest_with_one_log_line()
    {
        var s = new FreeGemsScreen(prefs: p =>
        {
            p.SetInt("rewardAdCooldown", 1);
            p.SetString("savedtime", "07.05.2021 14:03:09");
        });
        s.Open();
        // A second frame after the opening one would reveal a log line repeated per frame;
        // Assert.Single accepts exactly one.
        s.Frame();
        Assert.Equal(0, s.Prefs.GetInt("rewardAdCooldown"));
        Assert.Single(s.Rt.Log.Lines, l => l.Contains("07.05.2021 14:03:09"));
        Assert.Equal(0, s.Rt.ExceptionCount);
    }

    /// <summary>
    /// A German-like current culture: day first, dots for separators, its own day-half names. The game
    /// runs without culture data, so the culture is built from the invariant one.
    /// </summary>
    private static CultureInfo NonEnglishCulture()
    {
        // Cloned because the invariant culture is read-only and its patterns could not be changed.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var f = c.DateTimeFormat;
        f.ShortDatePattern = "dd.MM.yyyy";
        f.LongTimePattern = "HH.mm.ss";
        f.TimeSeparator = ".";
        f.DateSeparator = ".";
        f.AMDesignator = "vorm.";
        f.PMDesignator = "nachm.";
        return c;
    }

    [Fact]
    public void The_saved_moment_is_written_and_read_back_exactly_whatever_the_language()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = NonEnglishCulture();
            // Proves that the test culture has an effect: in a custom format "/", ":" and "tt" are
            // replaced by the culture's own separators and day-half names, so a plain ToString
            // gives a different text.
            Assert.NotEqual("5/7/2021 2:03:09 PM", new DateTime(2021, 5, 7, 14, 3, 9).ToString("M/d/yyyy h:mm:ss tt"));
            var s = new FreeGemsScreen();
            s.Open();
            s.Gems.SaveTime();
            Assert.Equal("5/7/2021 2:03:09 PM", s.Prefs.GetString("savedtime"));
            // Reopening makes the manager read the moment back from the store, which savedTimeRead
            // then shows.
            s.Close();
            s.Open();
            Assert.Equal(new DateTime(2021, 5, 7, 14, 3, 9), s.Gems.savedTimeRead);
        }
        finally
        {
            // Restored even when an assertion fails, so the changed culture does not leak into
            // other tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Rating_twice_pays_a_thousand_once_and_opens_the_store_only_on_android(bool android, int pagesOpened)
    {
        var s = new FreeGemsScreen(prefs: p => p.SetInt("Currency", 5));
        s.Gm.android = android;
        s.Open();
        var rate = s.RateButton.GetComponent<RateManager>()!;
        rate.Rate();
        // The second call must pay nothing: 5 + 1000 = 1005, not 2005. The page count below also
        // shows that the store opens only once.
        rate.Rate();
        Assert.Equal(1005, s.Prefs.GetInt("Currency"));
        Assert.Equal(1, s.Prefs.GetInt("rated"));
        Assert.Equal("1005", s.Count.Text);
        Assert.False(s.RateButton.ActiveSelf);
        Assert.Equal(400, s.AdButton.Transform.LocalPosition.Y);
        Assert.Equal(403, s.AdWait.Transform.LocalPosition.Y);
        Assert.Equal(pagesOpened, s.Opened.Count);
        if (android) Assert.Equal("market://details?id=com.vexlark.game", s.Opened[0]);

        // Once rated, the screen opens without the rate button and with the watch button moved up.
        s.RateButton.SetActive(true);
        s.AdButton.Transform.LocalPosition = new Vector2(0, 150);
        s.Close();
        s.Open();
        Assert.False(s.RateButton.ActiveSelf);
        Assert.Equal(400, s.AdButton.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Offline_the_device_clock_is_used_and_a_late_internet_time_does_not_move_an_open_countdown()
    {
        var s = new FreeGemsScreen(timeToWait: 5);
        s.Open();
        Assert.Equal(GetGemManager.DeviceClock, s.Gems.stat);
        Assert.Equal(TimeSpan.Zero, s.Gems.ts);

        // The internet time comes in an hour off the device clock while the screen is open.
        s.Time.Received(s.DeviceNow.AddHours(1));
        // Saving switches stat to Internet while the countdown is open. The next second must still
        // read 4:59, with the hour between the clocks not added to the rest.
        s.Gems.SaveTime();
        Assert.Equal(GetGemManager.Internet, s.Gems.stat);
        s.Pass(TimeSpan.FromSeconds(1));
        Assert.Equal("4:59", s.Clock.Text);
        Assert.True(s.Gems.counter);

        // Opened again, the screen measures the offset and the rest still ends on time.
        s.Close();
        // The hour has shrunk to about 3599 seconds because Pass moved only the device clock, by
        // one second.
        s.Open();
        // (the fixture's device clock was turned by hand while the real clock ran on a few frames)
        Assert.InRange(s.Gems.ts.TotalSeconds, 3600 - 1, 3600 - 1 + 0.1);
        s.Pass(TimeSpan.FromMinutes(5));
        Assert.Equal(0, s.Prefs.GetInt("rewardAdCooldown"));
    }

    [Fact]
    public void Online_the_rest_is_measured_on_the_internet_time_so_moving_the_device_clock_changes_nothing()
    {
        var s = new FreeGemsScreen(timeToWait: 5);
        // Handed in before the first opening, so the screen measures on internet time from the
        // start and the saved moment is in 2030, not on the device's date.
        s.Time.Received(new DateTime(2030, 1, 1, 12, 0, 0));
        s.Open();
        s.Gems.SaveTime();
        Assert.Equal("1/1/2030 12:00:00 PM", s.Prefs.GetString("savedtime"));
        s.Close();
        s.DeviceNow = s.DeviceNow.AddDays(3); // the player sets the device clock forward
        s.Open();
        Assert.Equal(1, s.Prefs.GetInt("rewardAdCooldown"));
        // Barely any internet time has gone by, but anything just under five minutes already reads
        // 4:59. Measured on the device clock, three days would have ended the rest.
        Assert.Equal("4:59", s.Clock.Text);
    }
}
