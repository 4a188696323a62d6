using Vexlark.Engine;

namespace Vexlark.Game.Run;

/// <summary>
/// The values the game shares program-wide and a scene load does not reset. Each runtime has its
/// own (<see cref="Runtime.Shared{T}"/>), so two runtimes in one process never share them. Their
/// owners show them under the same names: <see cref="PauseScript.isPaused"/>,
/// <see cref="GameManager.lifes"/>, <see cref="GameManager.playerdeath"/>, <see cref="Enemies.EnemyMaker.rate"/>.
/// </summary>
public sealed class SharedFlags
{
    /// <summary>The game is stopped by the pause controller (or a prompt).</summary>
    public bool isPaused;
    /// <summary>Hearts of the current run, for the player's end-of-run actions.</summary>
    public int lifes;
    /// <summary>Set when a run ended without the player's own sequences.</summary>
    public bool playerdeath;
    /// <summary>The green aliens' spawn interval, seconds, shared by the spawner and the balancer.</summary>
    public float rate;
    /// <summary>The next load of the play scene starts a run at once (the pause panel's RESTART).</summary>
    public bool playOnLoad;

    public static SharedFlags Of(Runtime rt) => rt.Shared<SharedFlags>();
}
