using System.Globalization;
using Vexlark.Engine;

namespace Vexlark.Game.Records;

/// <summary>
/// On the leaderboard, the "Watch best run" button shows only when a run is kept: a player who has
/// never finished one would press it and see nothing happen. Beside it, the kept run's score and date;
/// a run kept by an older build is still listed, and the button says it cannot be played here rather
/// than going. A host that cannot play runs back (headless) keeps the button, and its press says why.
/// </summary>
public sealed class ShownWhenRunKept : Component
{
    public const string WatchText = Texts.Watch, OlderBuildText = Texts.OlderBuild;

    public GameObject? button;
    public UIText? buttonText;
    /// <summary>The kept run's score and date, under the button.</summary>
    public UIText? keptText;

    public override void OnEnable()
    {
        var replays = Runtime.Replays;
        var kept = replays?.BestRun;
        button?.SetActive(replays == null || kept != null);
        if (buttonText != null) buttonText.Text = kept is { Playable: false } ? OlderBuildText : WatchText;
        if (keptText != null)
        {
            keptText.GameObject.SetActive(kept != null);
            if (kept is { } k) keptText.Text = Describe(k);
        }
    }

    /// <summary>"BEST RUN 1234 - 24 DEC 2026".</summary>
    public static string Describe(KeptRun k) =>
        Texts.KeptRun(k.Score.ToString(CultureInfo.InvariantCulture), k.KeptUtc.ToLocalTime().ToString("dd MMM yyyy", CultureInfo.InvariantCulture).ToUpperInvariant());
}
