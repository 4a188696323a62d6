using Vexlark.Game.Tutorial;

namespace Vexlark.Game.Run;

/// <summary>The run hub's side of the tutorial prompts: what pickups ask about the power-up prompt.</summary>
public partial class GameManager
{
    /// <summary>The tutorial; without one every prompt counts as seen.</summary>
    public TutorialManager? tm;

    /// <summary>Whether the power-up prompt was already shown to this player.</summary>
    public bool checkPowerUpTut() => tm == null || tm.checkPowerUpTut;

    /// <summary>A power-up has floated in past the prompt line: the prompt, unless the run is over or the offer is open.</summary>
    public void powerUpTut()
    {
        if (lost || checkingKeep) return;
        tm?.PowerUp();
    }
}
