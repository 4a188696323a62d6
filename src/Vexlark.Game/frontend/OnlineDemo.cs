using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Economy;
using Vexlark.Game.Run;

namespace Vexlark.Game.Frontend;

/// <summary>The profile panel: the player's ID, best score and chosen badge, read afresh each time the panel opens.</summary>
public sealed class OnlineDemo : Component
{
    public UIText? pid, highscore;
    /// <summary>The chip of the badge chosen on the skins screen (the plain one until another is chosen).</summary>
    public UIImage? badge;

    public override void OnEnable()
    {
        if (pid != null) pid.Text = "Player ID: " + Prefs.GetString(SaveKeys.PlayerId, "none");
        if (highscore != null) highscore.Text = "Best: " + NumberText.Of(Prefs.GetInt(SaveKeys.HighScore, 0));
        if (badge != null && ArtLibrary.Shared.TryGet("badgechip" + Math.Max(0, unlockButtons.MarkerOf(Prefs.GetString(SaveKeys.Badge, ""))), out var chip))
            badge.Sprite = chip;
    }
}
