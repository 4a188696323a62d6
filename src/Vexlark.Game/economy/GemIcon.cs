using System.Numerics;
using Vexlark.Engine;

namespace Vexlark.Game.Economy;

/// <summary>
/// Where the gem icon sits beside a gem count on the menu screens: further left the more digits the
/// count has, and 32 units right for every digit "1" (a narrow glyph). The free-gems screen, the shop
/// and the skins screen all place their icon by this one rule.
/// </summary>
public static class GemIcon
{
    /// <summary>Units the icon moves right for each digit "1".</summary>
    public const int OneShift = 32;

    /// <summary>The icon's x before the ones are counted, by the number of digits.</summary>
    public static int BaseX(int currency) => currency switch
    {
        <= 9 => 496,
        <= 99 => 432,
        <= 999 => 368,
        <= 9999 => 304,
        <= 99999 => 240,
        <= 999999 => 176,
        _ => 112,
    };

    /// <summary>32 for every digit "1" in the decimal form of the count.</summary>
    public static int checkForOnes(int currency)
    {
        long n = Math.Abs((long)currency);
        int ones = 0;
        do
        {
            if (n % 10 == 1) ones++;
            n /= 10;
        } while (n > 0);
        return ones * OneShift;
    }

    public static float X(int currency) => BaseX(currency) + checkForOnes(currency);

    /// <summary>Moves the icon to its place for this count; y stays, z is flat on the canvas.</summary>
    public static void Place(GameObject? gem, int currency)
    {
        if (gem == null) return;
        var t = gem.Transform;
        t.LocalPosition = new Vector2(X(currency), t.LocalPosition.Y);
    }
}
