using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Frontend;

/// <summary>The profile panel: the player's ID and best score, read afresh each time the panel opens.</summary>
public sealed class OnlineDemo : Component
{
    public UIText? pid, highscore;

    public override void OnEnable()
    {
        if (pid != null) pid.Text = "Player ID: " + Prefs.GetString(SaveKeys.PlayerId, "none");
        if (highscore != null) highscore.Text = "Best: " + NumberText.Of(Prefs.GetInt(SaveKeys.HighScore, 0));
    }
}
