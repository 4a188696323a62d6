using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Records;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="ScoreImage">The sticker card, out of view except for the one frame a share copies it.</param>
/// <param name="Board">The leaderboard every finished run joins.</param>
public sealed record RecordsParts(Instagram Share, Button ShareButton, UIText ShareStatus, GameObject ScoreImage, Database Database, Leaderboard Board);

/// <summary>
/// Sharing and local records: the share button on the game-over panel with the sticker card it copies,
/// and the leaderboard table in the data folder that every finished run joins.
/// </summary>
public static class RecordsSection
{
    public static RecordsParts Build(SceneKit kit, CameraParts camera, RunHub hub, CanvasPanels panels)
    {
        var holder = kit.Obj("Records", null, Vector2.Zero);
        var database = holder.AddComponent<Database>();
        database.tableName = T.LeaderboardTable;
        var board = holder.AddComponent<Leaderboard>();
        board.database = database;
        // Without a data folder of its own (a memory-only store) the game keeps no files, so no leaderboard.
        hub.Gm.leaderboard = kit.Rt.HasDataFolder ? board : null;

        var (host, card) = Sticker(kit);
        var share = host.AddComponent<Instagram>();
        share.screenshotScoreCamera = camera.Camera;
        share.scoreImage = card;
        var status = kit.Label("ShareStatus", panels.GameOverPanel, T.ShareStatusPlace, new Vector2(820f, 60f), "", 40f, Palette.Cyan);
        share.shareStatus = status;
        var button = kit.MakeButton("ShareButton", panels.GameOverPanel, T.ShareButtonPlace, T.ShareButtonSize, "SHARE");
        button.OnClick.Add(share.ShareTo);
        return new RecordsParts(share, button, status, card, database, board);
    }

    /// <summary>
    /// The card on a canvas of its own over every panel. Its origin sits on the lower edge of the view, so
    /// the card itself is drawn half its height above it, filling the lowest third.
    /// </summary>
    private static (GameObject Host, GameObject Card) Sticker(SceneKit kit)
    {
        var host = kit.Obj("StickerCanvas", null, Vector2.Zero);
        host.AddComponent<Canvas>().SortOrder = T.StickerCanvasOrder;
        var card = kit.Obj("ScoreImage", host, Instagram.OutOfView);
        var face = kit.Group("StickerFace", card, new Vector2(0f, T.StickerSize.Y / 2f), T.StickerSize);
        kit.Image("StickerBack", face, Vector2.Zero, T.StickerSize, "white", Palette.Night);
        kit.Image("StickerFrame", face, Vector2.Zero, T.StickerSize - new Vector2(24f, 24f), "panel");
        var fill = card.AddComponent<StickerCard>();
        fill.hero = kit.Image("StickerHero", face, new Vector2(-330f, -20f), new Vector2(300f, 338f), ArtLibrary.PlayerFrame(0, "idle", 0));
        kit.Label("StickerTitle", face, new Vector2(130f, 200f), new Vector2(640f, 120f), "VEXLARK", 110f, Palette.Cyan);
        kit.Label("StickerScoreLabel", face, new Vector2(130f, 80f), new Vector2(500f, 70f), "MY SCORE", 54f, Palette.Magenta);
        fill.score = kit.Label("StickerScore", face, new Vector2(130f, -60f), new Vector2(600f, 200f), "", 190f, Palette.White);
        fill.player = kit.Label("StickerPlayer", face, new Vector2(130f, -225f), new Vector2(600f, 60f), "", 40f, Palette.Cyan);
        return (host, card);
    }
}
