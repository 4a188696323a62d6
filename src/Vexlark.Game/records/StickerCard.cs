using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Run;

namespace Vexlark.Game.Records;

/// <summary>The score image a sticker shows: the run's score, the player's ID and the hero in the skin worn.</summary>
public sealed class StickerCard : Component
{
    public UIText? score, player;
    public UIImage? hero;

    /// <summary>Writes the current run onto the card, just before it is brought into view.</summary>
    public void Fill()
    {
        var gm = FindObjectOfType<GameManager>();
        score?.SetNumber(gm?.score ?? 0);
        if (player != null) player.Text = Texts.Id + Prefs.GetString(SaveKeys.PlayerId, "none");
        int skin = Math.Clamp(Prefs.GetInt(SaveKeys.CharacterSkin, 0), 0, ArtLibrary.SkinCount - 1);
        if (hero != null && ArtLibrary.Shared.TryGet(ArtLibrary.PlayerFrame(skin, "idle", 0), out var sprite)) hero.Sprite = sprite;
    }
}
