/*
 * Measures how hard the game is by letting simulated players play whole runs and holding the
 * results to set bounds. Each test passes a skill, which looks and aims, or a rhythm, which taps
 * blindly, to PlayAll, which has CurveBot play one run per seed. Most bounds apply to the median,
 * so one lucky or unlucky seed does not decide a test. The bots draw from the seed, so a failure
 * repeats until the game or a bot changes.
 */
using Xunit;
using Xunit.Abstractions;

namespace Vexlark.Tests.Game.Enemies;

/// <summary>
/// The tuned difficulty curve, played on the real scene by simulated players whose hits cost hearts
/// and who decline the keep-going offer.
/// </summary>
public class BalancerCurveTests(ITestOutputHelper output)
{
    /// <summary>The seeds every curve is measured on.</summary>
    public static readonly ulong[] Seeds = { 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    /// <summary>Two quick taps about once a second, never looking: the first thing a new player tries.</summary>
    public static readonly TapRhythm SensibleTapper = new("tapper", BeatSeconds: 1f, TapsPerBeat: 2, TapGapSeconds: 0.15f, BeatJitter: 0.15f);
    /// <summary>A new player's steady beats, never looking: a casual one and an eager one.</summary>
    public static readonly TapRhythm CasualTapper = new("casual", BeatSeconds: 0.4f, TapsPerBeat: 1, TapGapSeconds: 0f, BeatJitter: 0.03f);
    /// <summary>
    /// About 3.3 taps a second, against 2.5 for the casual beat.
    /// </summary>
    public static readonly TapRhythm EagerTapper = new("eager", BeatSeconds: 0.3f, TapsPerBeat: 1, TapGapSeconds: 0f, BeatJitter: 0.03f);
    /// <summary>As fast as a thumb goes, never looking.</summary>
    public static readonly TapRhythm Masher = new("masher", BeatSeconds: 0.12f, TapsPerBeat: 1, TapGapSeconds: 0f, BeatJitter: 0.02f);

    /// <summary>
    /// CurveBot.Play sets up a player with a best score on record, so the aliens come at once.
    /// </summary>
    private List<BotRun> PlayAll(BotSkill skill, float maxSeconds) =>
        PlayAll(skill.Name, seed => CurveBot.Play(skill, seed, maxSeconds));

    /// <summary>
    /// With newPlayer set, no best score is stored and the aliens wait for the first taps;
    /// otherwise they start at once.
    /// </summary>
    private List<BotRun> PlayAll(TapRhythm rhythm, float maxSeconds, bool newPlayer = false) =>
        PlayAll(rhythm.Name, seed => CurveBot.PlayRhythm(rhythm, seed, maxSeconds, newPlayer));

    /// <summary>
    /// Each result is written out before any test asserts on it, so a failure shows the runs behind
    /// the median.
    /// </summary>
    private List<BotRun> PlayAll(string name, Func<ulong, BotRun> play)
    {
        var runs = new List<BotRun>();
        foreach (var seed in Seeds)
        {
            var run = play(seed);
            output.WriteLine($"{name} seed {seed}: {run}");
            runs.Add(run);
        }
        return runs;
    }

    /// <summary>
    /// Takes the element at Count / 2 after sorting: the fifth of nine, or the upper of the middle
    /// two for an even count, such as the fourth of six. An empty sequence throws, so callers must
    /// have at least one value.
    /// </summary>
    private static T Median<T>(IEnumerable<T> values) where T : IComparable<T>
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    [Fact]
    public void A_new_player_who_aims_lasts_half_a_minute_to_two_minutes()
    {
        // A run stopped by the time limit reports 240 s, well over the upper bound of 120, so it
        // cannot pass for one that ended in range.
        var runs = PlayAll(CurveBot.Slow, 240);
        float median = Median(runs.Select(r => r.Seconds));
        Assert.InRange(median, 30f, 120f);
    }

    [Fact]
    public void A_practised_player_scores_250_as_a_rule_and_can_reach_300()
    {
        var runs = PlayAll(CurveBot.Good, 600);
        int median = Median(runs.Select(r => r.Score));
        Assert.True(median >= 250, $"the practised player's median score was {median}");
        Assert.True(runs.Max(r => r.Score) >= 300, "no practised run reached 300");
    }

    [Fact]
    public void A_sensible_tapper_keeps_the_city_standing_for_45_seconds()
    {
        var runs = PlayAll(SensibleTapper, 240, newPlayer: true);
        float median = Median(runs.Select(r => r.Seconds));
        Assert.True(median >= 45f, $"the tapper's median run lasted {median:F1} s");
    }

    [Theory]
    [InlineData("casual", 15)]
    [InlineData("eager", 30)]
    public void A_new_players_steady_beat_kills_at_once_and_scores_in_the_first_run(string who, int leastScore)
    {
        var runs = PlayAll(who == "casual" ? CasualTapper : EagerTapper, 240, newPlayer: true);
        int median = Median(runs.Select(r => r.Score));
        Assert.True(median >= leastScore, $"the {who} new player's median first run scored {median}");
        // This bound holds for every run, not the median. A run without a kill has null here,
        // which compares as false and fails.
        foreach (var run in runs)
            Assert.True(run.FirstKillAfterTap <= 3f, $"a {who} first kill came {run.FirstKillAfterTap} s after the first tap");
    }

    [Fact]
    public void Mashing_loses_sooner_than_aiming()
    {
        var mashed = PlayAll(Masher, 240);
        // Same seeds, time limit and kind of player as the mashed runs, so only the way of playing
        // differs.
        var aimed = PlayAll(CurveBot.Slow, 240);
        float mashedMedian = Median(mashed.Select(r => r.Seconds)), aimedMedian = Median(aimed.Select(r => r.Seconds));
        Assert.True(mashedMedian < aimedMedian, $"mashing lasted {mashedMedian:F1} s, aiming {aimedMedian:F1} s");
    }

    [Fact]
    public void A_practised_player_meets_the_boss_after_about_four_minutes()
    {
        var runs = PlayAll(CurveBot.Good, 600);
        var reached = runs.Where(r => r.SecondsTo300 != null).Select(r => r.SecondsTo300!.Value).ToList();
        // Runs that never reached 300 are left out of the median, so more than half must have got
        // there: five of nine pass (10 > 9), four do not (8). This also keeps Median from getting
        // an empty list.
        Assert.True(reached.Count * 2 > runs.Count, $"only {reached.Count} of {runs.Count} practised runs reached 300");
        float median = Median(reached);
        Assert.True(median <= 250f, $"the practised player reached 300 after {median:F1} s (median)");
    }
}
