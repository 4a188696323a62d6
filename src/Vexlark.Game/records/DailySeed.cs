using System.Globalization;

namespace Vexlark.Game.Records;

/// <summary>
/// The daily challenge's seed: the same for every player on a UTC day, worked out the same way by the
/// game and the leaderboard service, so a daily run can be started without asking the service.
/// </summary>
public static class DailySeed
{
    public static DateOnly Today(DateTime utcNow) => DateOnly.FromDateTime(utcNow.ToUniversalTime());

    /// <summary>32-bit FNV-1a over the ASCII of "vexlark-daily-yyyy-MM-dd", kept non-negative.</summary>
    public static int For(DateOnly day)
    {
        const uint offsetBasis = 2166136261, prime = 16777619;
        string text = "vexlark-daily-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        uint hash = offsetBasis;
        foreach (char c in text)
        {
            hash ^= (byte)c;
            hash *= prime;
        }
        return (int)(hash & 0x7fffffff);
    }
}
