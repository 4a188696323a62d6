using Vexlark.Headless;
using Xunit;
using Xunit.Abstractions;

namespace Vexlark.Tests.Soak;

/// <summary>
/// The soak weighs the whole process's heap after each reload, so it runs on its own: scenes that
/// other tests build side by side would count as its growth.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeHeapCollection
{
    public const string Name = "Whole process heap";
}

/// <summary>A few simulated minutes of restless play on several seeds (the hour-long soak is a bench command).</summary>
[Collection(WholeHeapCollection.Name)]
public class ShortSoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void Restless_play_over_several_runs_stays_clean(ulong seed)
    {
        var r = SoakDriver.Run(seed, 360);
        output.WriteLine(r.ToString());
        foreach (var p in r.Problems) output.WriteLine(p);

        Assert.True(r.Runs >= 2, $"only {r.Runs} runs reached the game-over panel");
        Assert.Equal(0, r.Exceptions);
        Assert.InRange(r.MaxPoolActive, 1, 10);
        Assert.Equal(10, r.MaxPoolSize);
        Assert.Equal(0, r.BadRuns);
        Assert.Equal(r.ScreensShown, r.GameOverStates);
        Assert.InRange(r.HeapGrowth, -0.10, 0.10);
    }
}
