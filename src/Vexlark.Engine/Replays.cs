namespace Vexlark.Engine;

/// <summary>A kept best run as the leaderboard lists it: its score, when it was kept, and whether this build can play it back.</summary>
public readonly record struct KeptRun(int Score, DateTime KeptUtc, bool Playable);

/// <summary>
/// The host's kept runs: the best run of the player, recorded as it was played, that the game can
/// offer to watch. Only a host that draws can show one; elsewhere the runtime has none.
/// </summary>
public interface IReplayService
{
    /// <summary>The current player's kept best run, or null when none is kept. One kept by another build is listed but cannot be played.</summary>
    KeptRun? BestRun { get; }

    /// <summary>Plays the kept best run back in place of the game, which comes back when it ends.</summary>
    void WatchBestRun();
}
