using System.Globalization;
using Vexlark.Engine;

namespace Vexlark.Game.Run;

/// <summary>
/// Runs that start at a chosen score, for practising the boss and for tests: every run of the game
/// they are set for starts there. Such a run writes no best score and earns no gems, since the
/// player did not play up to its score. The setting lives on the runtime, so it outlives scene
/// loads (Restart starts at the same score again) and two games in one process never share it.
/// </summary>
public static class PracticeRun
{
    /// <summary>The runtime setting that holds the start score.</summary>
    public const string Setting = "start-score";
    /// <summary>The highest start score taken: far past anything a run reaches, well inside the counters.</summary>
    public const int MaxStartScore = 1_000_000;

    /// <summary>Every run of <paramref name="rt"/> starts at <paramref name="score"/>; 0 turns it off.</summary>
    public static void SetStartScore(Runtime rt, int score)
    {
        if (score <= 0) rt.Settings.Remove(Setting);
        else rt.Settings[Setting] = Math.Min(score, MaxStartScore).ToString(CultureInfo.InvariantCulture);
    }

    public static int StartScore(Runtime rt) =>
        rt.Settings.TryGetValue(Setting, out var text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? Math.Min(n, MaxStartScore) : 0;

    public static bool IsOn(Runtime rt) => StartScore(rt) > 0;
}
