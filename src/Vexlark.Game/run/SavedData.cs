using System.Globalization;
using Vexlark.Engine;
using Vexlark.Game.Art;

namespace Vexlark.Game.Run;

/// <summary>
/// Puts the saved values the game reads back into their ranges when a scene loads: a value of the
/// wrong type or out of its range (a skin beyond the list, negative gems, a float best score, a huge
/// bonus count, an ID with control characters or thousands of letters) is replaced by a safe one,
/// written back so it is repaired once, with one log line naming the key. The game code can then
/// read these keys plainly.
/// </summary>
public static class SavedData
{
    /// <summary>Bonus counts above this are not a count anyone earned.</summary>
    public const int MaxBonus = 999;
    /// <summary>Longest player ID kept; the game makes 8-character ones.</summary>
    public const int MaxIdLength = 32;

    public static void Repair(PreferenceStore prefs, Log log)
    {
        Int(prefs, log, SaveKeys.HighScore, 0, int.MaxValue);
        Int(prefs, log, SaveKeys.Currency, 0, Wallet.MaxGems);
        Int(prefs, log, SaveKeys.CharacterSkin, 0, ArtLibrary.SkinCount - 1, outOfRange: 0);
        Int(prefs, log, SaveKeys.BonusHeart, 0, MaxBonus);
        Int(prefs, log, SaveKeys.BonusBuilding, 0, MaxBonus);
        Float(prefs, log, SaveKeys.GameSound, 0f, 1f);
        Int(prefs, log, SaveKeys.ScreenShake, 0, 1, outOfRange: 1);
        PlayerId(prefs, log);
        SetUpMark(prefs, log);
    }

    /// <summary>
    /// A SaveKeys.FirstTime of another kind was still written by someone, so the store was set up: read as the
    /// default 0 it would make the first-run set-up wipe every key. It becomes 1 and nothing is wiped.
    /// </summary>
    private static void SetUpMark(PreferenceStore prefs, Log log)
    {
        if (!Find(prefs, SaveKeys.FirstTime, out var v) || v.Kind == PrefKind.Int) return;
        prefs.SetInt(SaveKeys.FirstTime, 1);
        log.Write($"Saved value firstTime = {Shown(v)} is not a whole number; the saves count as set up (1) and nothing is wiped.");
    }

    private static bool Find(PreferenceStore prefs, string key, out PrefValue value)
    {
        foreach (var kv in prefs.All())
            if (kv.Key == key) { value = kv.Value; return true; }
        value = default;
        return false;
    }

    /// <summary>An integer key: a number of another type is carried over when it can be, then held in range.</summary>
    private static void Int(PreferenceStore prefs, Log log, string key, int min, int max, int? outOfRange = null)
    {
        if (!Find(prefs, key, out var v)) return;
        long wanted = v.Kind switch
        {
            PrefKind.Int => v.Int,
            PrefKind.Float => double.IsFinite(v.Float) ? (long)Math.Clamp(Math.Floor(v.Float), long.MinValue, long.MaxValue) : min,
            _ => long.TryParse(v.Text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) ? n : min,
        };
        long safe = wanted < min || wanted > max ? outOfRange ?? Math.Clamp(wanted, min, max) : wanted;
        if (v.Kind == PrefKind.Int && safe == v.Int) return;
        prefs.SetInt(key, (int)safe);
        log.Write($"Saved value {key} = {Shown(v)} is not a whole number from {min} to {max}; using {safe}.");
    }

    private static void Float(PreferenceStore prefs, Log log, string key, float min, float max)
    {
        if (!Find(prefs, key, out var v)) return;
        double wanted = v.Kind switch
        {
            PrefKind.Float => v.Float,
            PrefKind.Int => v.Int,
            _ => double.TryParse(v.Text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : max,
        };
        double safe = double.IsFinite(wanted) ? Math.Clamp(wanted, min, max) : max;
        if (v.Kind == PrefKind.Float && safe == v.Float) return;
        prefs.SetFloat(key, (float)safe);
        log.Write($"Saved value {key} = {Shown(v)} is not a number from {min} to {max}; using {safe.ToString(CultureInfo.InvariantCulture)}.");
    }

    /// <summary>The ID is shown on screen: printable letters and digits of a sane length, or a fresh one is made.</summary>
    private static void PlayerId(PreferenceStore prefs, Log log)
    {
        if (!Find(prefs, SaveKeys.PlayerId, out var v)) return;
        if (v.Kind == PrefKind.Text && IsSaneId(v.Text ?? "")) return;
        prefs.DeleteKey(SaveKeys.PlayerId); // the run hub makes a new one
        log.Write($"Saved value PlayerID = {Shown(v)} is not a player ID; a new one is made.");
    }

    public static bool IsSaneId(string id)
    {
        if (id.Length == 0 || id.Length > MaxIdLength) return false;
        foreach (char c in id)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>The stored value for a log line: kind and text, control characters escaped, long texts cut.</summary>
    private static string Shown(PrefValue v) => $"{v.Kind.ToString().ToLowerInvariant()}:{Log.Shown(v.ToString(), 40)}";
}
