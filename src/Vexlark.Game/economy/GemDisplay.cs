using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Economy;

/// <summary>
/// Where the gem icon sits beside the gem count on the menu screens: further left the more digits
/// the count has, and 32 units back right for every narrow digit "1".
/// </summary>
public static class GemDisplay
{
    public static float BaseX(int currency) => currency switch
    {
        <= 9 => 496f,
        <= 99 => 432f,
        <= 999 => 368f,
        <= 9999 => 304f,
        <= 99999 => 240f,
        <= 999999 => 176f,
        _ => 112f,
    };

    public static int checkForOnes(int currency)
    {
        int ones = 0;
        // Digits of the decimal form; a negative count's sign is no digit.
        for (long n = Math.Abs((long)currency); n > 0; n /= 10)
            if (n % 10 == 1) ones++;
        return 32 * ones;
    }

    /// <summary>Moves the icon to its place for <paramref name="currency"/>; y stays.</summary>
    public static void setGemPos(GameObject? gem, int currency)
    {
        if (gem == null) return;
        gem.Transform.LocalPosition = new Vector2(BaseX(currency) + checkForOnes(currency), gem.Transform.LocalPosition.Y);
    }
}
