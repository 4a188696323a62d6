using System.Runtime.CompilerServices;
using Vexlark.Engine;

namespace Vexlark.Game.Run;

/// <summary>
/// Runs that start at a chosen score, for practising the boss and for tests: every run of the game
/// they are set for starts there. Such a run writes no best score and earns no gems, since the
/// player did not play up to its score. Kept per runtime, so it outlives scene loads (Restart
/// starts at the same score again) and two games in one process never share it.
/// </summary>
public static class PracticeRun
{
    /// <summary>The highest start score taken: far past anything a run reaches, well inside the counters.</summary>
    public const int MaxStartScore = 1_000_000;

    private sealed class Setting
    {
        public int StartScore;
    }

    private static readonly ConditionalWeakTable<Runtime, Setting> Settings = new();

    /// <summary>Every run of <paramref name="rt"/> starts at <paramref name="score"/>; 0 turns it off.</summary>
    public static void SetStartScore(Runtime rt, int score) =>
        Settings.GetOrCreateValue(rt).StartScore = Math.Clamp(score, 0, MaxStartScore);

    public static int StartScore(Runtime rt) => Settings.TryGetValue(rt, out var s) ? s.StartScore : 0;

    public static bool IsOn(Runtime rt) => StartScore(rt) > 0;
}
