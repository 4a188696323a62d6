using System.Globalization;
using System.Text;

namespace Vexlark.Game.Records;

/// <summary>
/// The day's seed: every player's daily run of a UTC day starts from the same seed, which the game
/// and the leaderboard service both work out from the date alone.
/// </summary>
public static class DailySeed
{
    public static DateOnly Today(DateTime utcNow) => DateOnly.FromDateTime(utcNow.ToUniversalTime());

    /// <summary>32-bit FNV-1a over "vexlark-daily-yyyy-MM-dd", kept to a non-negative int.</summary>
    public static int For(DateOnly day)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.ASCII.GetBytes("vexlark-daily-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)))
        {
            hash ^= b;
            hash *= 16777619;
        }
        return (int)(hash & 0x7fffffff);
    }
}
