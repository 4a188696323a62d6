using Vexlark.Engine;

namespace Vexlark.Game.Records;

/// <summary>
/// On the leaderboard, the "Watch best run" button shows only when a run is kept to watch: a player who
/// has never finished one would press it and see nothing happen. A host that cannot play runs back (headless)
/// keeps it, and its press says why in the log.
/// </summary>
public sealed class ShownWhenRunKept : Component
{
    public GameObject? button;

    public override void OnEnable() => button?.SetActive(Runtime.Replays?.HasBestRun ?? true);
}
