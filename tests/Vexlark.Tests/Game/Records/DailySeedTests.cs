using Vexlark.Game.Records;

namespace Vexlark.Tests.Game.Records;

public class DailySeedTests
{
    // Worked out apart from the game's code (FNV-1a, 32 bits, top bit cleared) so both sides of the board agree on them.
    [Theory]
    [InlineData(2026, 12, 26, 1196575618)]
    [InlineData(2027, 1, 1, 423469474)]
    [InlineData(2024, 2, 29, 277432290)]
    public void The_seed_of_a_day_is_the_agreed_hash_of_its_date(int y, int m, int d, int seed) =>
        Assert.Equal(seed, DailySeed.For(new DateOnly(y, m, d)));

    [Fact]
    public void The_day_is_the_utc_date_whatever_the_clock_kind()
    {
        var utc = new DateTime(2026, 12, 26, 23, 30, 0, DateTimeKind.Utc);
        Assert.Equal(new DateOnly(2026, 12, 26), DailySeed.Today(utc));
        // The same moment read on a local clock is still that UTC day.
        Assert.Equal(new DateOnly(2026, 12, 26), DailySeed.Today(utc.ToLocalTime()));
        Assert.Equal(new DateOnly(2026, 12, 27), DailySeed.Today(utc.AddHours(1)));
    }
}
