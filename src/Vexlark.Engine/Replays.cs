namespace Vexlark.Engine;

/// <summary>
/// The host's kept runs: the best run of the player, recorded as it was played, that the game can
/// offer to watch. Only a host that draws can show one; elsewhere the runtime has none.
/// </summary>
public interface IReplayService
{
    /// <summary>A best run of the current player is kept and can be watched.</summary>
    bool HasBestRun { get; }

    /// <summary>Plays the kept best run back in place of the game, which comes back when it ends.</summary>
    void WatchBestRun();
}
