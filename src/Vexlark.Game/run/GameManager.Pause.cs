/*
 * Overwrites the caller's flag with the pause state PauseScript reports.
 */
namespace Vexlark.Game.Run;

public partial class GameManager
{
    partial void ReadPause(ref bool paused) => paused = PauseScript.isPaused;
}
