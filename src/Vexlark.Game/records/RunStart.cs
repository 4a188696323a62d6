using System.Globalization;
using Vexlark.Engine;
using Vexlark.Game.Economy;
using Vexlark.Game.Frontend;
using Vexlark.Game.Run;
using Vexlark.Game.Tutorial;

namespace Vexlark.Game.Records;

/// <summary>The bonus item a run was started with.</summary>
public enum StartBonus { None, Heart, Building }

/// <summary>
/// What a run starts from, taken at the Play press: its seed, the day when it is the daily run, the
/// game clock, the hearts and buildings, the world and bonus item, and the saved values that shape
/// play. A fresh scene given all this plays the run's recorded input to the same end.
/// </summary>
/// <param name="Seed">The random source is reseeded with it as the run's first frame begins.</param>
/// <param name="PracticeFrom">The start score of a practice run, 0 for a real one.</param>
/// <param name="LoadRandom">The random stream as the scene was built: what the set-up drew (a power-up's first wait) shapes the run.</param>
public sealed record RunStart(
    ulong Seed, DateOnly? Day, ClockState Clock, ulong LoadRandom, DateTime DeviceClock, string PlayerId,
    int Hearts, int City, int World, StartBonus Bonus, int PracticeFrom,
    IReadOnlyList<(string Key, PrefValue Value)> Prefs)
{
    /// <summary>The saved values a run reads that change how it plays or scores, besides the skins and worlds owned (the scene's set-up draws among the worlds).</summary>
    public static readonly string[] ShapingKeys =
    [
        "CharacterSkin", "HighScore", "boss1_beat", "firstInstall", BonusItem.HeartKey, BonusItem.BuildingKey,
        .. TutorialManager.SeenKeys,
    ];

    /// <summary>The keys a run's saved values may hold: the shaping ones, and a skin's or world's ownership.</summary>
    public static bool IsShapingKey(string key) =>
        ShapingKeys.Contains(key) || Numbered(key, "skin", out _) || Numbered(key, "world", out _);

    /// <summary>"skin3" is <paramref name="prefix"/> "skin" numbered 3.</summary>
    public static bool Numbered(string key, string prefix, out int n)
    {
        n = -1;
        return key.StartsWith(prefix, StringComparison.Ordinal) && key.Length > prefix.Length
            && int.TryParse(key.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out n);
    }
}

/// <summary>
/// The runs started in one runtime: a seed given for the next run (the daily run's), and the last
/// start, which the host's run recorder picks up after the frame it happened in.
/// </summary>
public sealed class RunStarts
{
    private ulong? _nextSeed;
    private DateOnly? _nextDay;

    /// <summary>The last run started, or null.</summary>
    public RunStart? Last { get; private set; }
    /// <summary>Runs started so far: a change tells the recorder a new run began.</summary>
    public int Count { get; private set; }

    public static RunStarts Of(Runtime rt) => rt.Shared<RunStarts>();

    /// <summary>The next Play press starts the daily run of <paramref name="day"/> on the day's seed.</summary>
    public void PlayDaily(DateOnly day) => PlayOnSeed((ulong)DailySeed.For(day), day);

    /// <summary>The next Play press starts on <paramref name="seed"/> (the daily run's, or a run played again).</summary>
    public void PlayOnSeed(ulong seed, DateOnly? day = null)
    {
        _nextSeed = seed;
        _nextDay = day;
    }

    /// <summary>
    /// The Play press: takes the given seed or draws one, has the random source reseeded with it as
    /// the next frame begins, and notes what the run starts from.
    /// </summary>
    public static RunStart Begin(Runtime rt, StartScreen menu)
    {
        var starts = Of(rt);
        ulong seed = starts._nextSeed ?? (ulong)rt.Random.Range(0, int.MaxValue);
        DateOnly? day = starts._nextSeed != null ? starts._nextDay : null;
        starts._nextSeed = null;
        starts._nextDay = null;
        rt.Random.ReseedAtNextFrame(seed);

        var hub = menu.gm ?? rt.FindObjectOfType<GameManager>();
        int world = hub?.worldManager?.WorldId ?? 0;
        var prefs = new List<(string, PrefValue)>();
        foreach (var (key, value) in rt.Prefs.All())
            if (RunStart.IsShapingKey(key)) prefs.Add((key, value));
        var bonus = menu.UsingHeartBonus ? StartBonus.Heart : menu.UsingBuildingBonus ? StartBonus.Building : StartBonus.None;
        var start = new RunStart(seed, day, rt.Time.Clock, rt.RandomAtSceneLoad, rt.LocalNow(), rt.Prefs.GetString("PlayerID", ""),
            hub?.P1Life ?? 0, hub?.city_health ?? 0, world, bonus, PracticeRun.StartScore(rt), prefs);
        starts.Last = start;
        starts.Count++;
        return start;
    }
}
