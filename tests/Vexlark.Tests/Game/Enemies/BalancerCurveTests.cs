using Xunit;
using Xunit.Abstractions;

namespace Vexlark.Tests.Game.Enemies;

/// <summary>The tuned difficulty curve, played by simulated players on the real scene.</summary>
public class BalancerCurveTests(ITestOutputHelper output)
{
    [Fact]
    public void A_new_player_lasts_half_a_minute_to_a_minute_and_a_half_and_a_practised_one_reaches_300()
    {
        var slow = new List<BotRun>();
        var good = new List<BotRun>();
        for (ulong seed = 1; seed <= 9; seed++)
        {
            slow.Add(CurveBot.Play(CurveBot.Slow, seed, 240));
            good.Add(CurveBot.Play(CurveBot.Good, seed, 600));
        }
        foreach (var r in slow) output.WriteLine($"slow: {r.Seconds:F1} s, score {r.Score}, ended by {r.EndedBy}");
        foreach (var r in good) output.WriteLine($"good: {r.Seconds:F1} s, score {r.Score}, ended by {r.EndedBy}");

        float slowMedian = slow.Select(r => r.Seconds).Order().ElementAt(4);
        int goodMedian = good.Select(r => r.Score).Order().ElementAt(4);
        Assert.InRange(slowMedian, 30f, 90f);
        Assert.True(goodMedian >= 250, $"the good player's median score was {goodMedian}");
        Assert.True(good.Max(r => r.Score) >= 300, "no good run reached 300");
    }
}
