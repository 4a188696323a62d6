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

    private List<BotRun> PlayAll(BotSkill skill, float maxSeconds)
    {
        var runs = new List<BotRun>();
        foreach (var seed in Seeds)
        {
            var run = CurveBot.Play(skill, seed, maxSeconds);
            output.WriteLine($"{skill.Name} seed {seed}: {run}");
            runs.Add(run);
        }
        return runs;
    }

    private static T Median<T>(IEnumerable<T> values) where T : IComparable<T>
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    [Fact]
    public void A_new_player_lasts_half_a_minute_to_a_minute_and_a_half()
    {
        var runs = PlayAll(CurveBot.Slow, 240);
        float median = Median(runs.Select(r => r.Seconds));
        Assert.InRange(median, 30f, 90f);
    }

    [Fact]
    public void A_practised_player_scores_250_as_a_rule_and_can_reach_300()
    {
        var runs = PlayAll(CurveBot.Good, 600);
        int median = Median(runs.Select(r => r.Score));
        Assert.True(median >= 250, $"the practised player's median score was {median}");
        Assert.True(runs.Max(r => r.Score) >= 300, "no practised run reached 300");
    }
}
