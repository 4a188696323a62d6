/*
 * Checks that RandomSource repeats its draws from a seed, keeps its bounds and gives forced
 * answers for a chosen range. Both tests run two sources with one seed in step, so a seeded draw
 * on one needs its match on the other.
 */
using Vexlark.Engine;

namespace Vexlark.Tests.Engine;

public class RandomSourceTests
{
    [Fact]
    public void A_seed_gives_the_same_draws_and_ranges_keep_their_bounds()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Range(0, 100);
            Assert.Equal(n, b.Range(0, 100));
            Assert.InRange(n, 0, 99);
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Forced_draws_answer_only_their_own_range_in_order_and_then_the_seed_goes_on()
    {
        var forced = new RandomSource(7);
        var plain = new RandomSource(7);
        forced.Force(0, 3, 2, 0);
        Assert.Equal(plain.Range(0, 100), forced.Range(0, 100)); // another range: from the seed
        // The plain source makes no matching draw here: a forced answer must leave the seeded
        // sequence where it was.
        Assert.Equal(2, forced.Range(0, 3));
        Assert.Equal(plain.Range(0f, 1f), forced.Range(0f, 1f));
        Assert.Equal(0, forced.Range(0, 3));
        Assert.Equal(plain.Range(0, 3), forced.Range(0, 3)); // used up: the seed again
        Assert.Throws<ArgumentOutOfRangeException>(() => forced.Force(0, 3, 3));
    }
}
