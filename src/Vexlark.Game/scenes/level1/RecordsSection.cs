using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Records;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="ScoreImage">The sticker card, out of view except for the one frame a share copies it.</param>
/// <param name="Board">The leaderboard every finished run joins.</param>
/// <param name="Trophies">The list of the ten best on the trophy screen.</param>
public sealed record RecordsParts(Instagram Share, Button ShareButton, UIText ShareStatus, GameObject ScoreImage, Database Database, Leaderboard Board,
    TrophyBoard Trophies);

/// <summary>
/// Sharing and local records: the share button on the game-over panel with the sticker card it copies,
/// the leaderboard table in the data folder that every finished run joins, and its ten best listed on
/// the trophy screen.
/// </summary>
public static class RecordsSection
{
    public static RecordsParts Build(SceneKit kit, CameraParts camera, RunHub hub, CanvasPanels panels, MenuScreens screens)
    {
        var board = Leaderboard.Build(kit.Rt, T.LeaderboardTable);
        var database = board.database!;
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
        var trophies = Trophies(kit, screens.Trophy, hub.Gm.leaderboard);
        return new RecordsParts(share, button, status, card, database, board, trophies);
    }

    /// <summary>Ten lines in the trophy screen's contents area: place, player ID, score and day, the player's own runs lit up.</summary>
    private static TrophyBoard Trophies(SceneKit kit, MenuScreen screen, Leaderboard? board)
    {
        var list = screen.Screen.AddComponent<TrophyBoard>();
        list.leaderboard = board;
        list.ownColor = Palette.Yellow;
        list.otherColor = Palette.White;
        var area = screen.Content;
        float step = area.Transform.Size.Y / Leaderboard.Kept, width = area.Transform.Size.X;
        list.rows = new TrophyRow[Leaderboard.Kept];
        for (int i = 0; i < Leaderboard.Kept; i++)
        {
            var line = kit.Group("TrophyRow" + i, area, new Vector2(0f, area.Transform.Size.Y / 2f - step * (i + 0.5f)), new Vector2(width, step));
            var mark = kit.Image("TrophyRowMine" + i, line, Vector2.Zero, new Vector2(width, step - 10f), "white", Palette.Yellow.WithAlpha(T.TrophyMarkAlpha));
            list.rows[i] = new TrophyRow
            {
                root = line,
                mark = mark.GameObject,
                rank = kit.Label("TrophyRank" + i, line, new Vector2(-385f, 0f), new Vector2(80f, step), "", 50f, Palette.Cyan),
                name = kit.Label("TrophyName" + i, line, new Vector2(-175f, 0f), new Vector2(300f, step), "", 42f, Palette.White, TextAlign.Left),
                score = kit.Label("TrophyScore" + i, line, new Vector2(95f, 0f), new Vector2(190f, step), "", 50f, Palette.White, TextAlign.Right),
                date = kit.Label("TrophyDate" + i, line, new Vector2(295f, 0f), new Vector2(200f, step), "", 30f, Palette.White.WithAlpha(0.7f), TextAlign.Right),
            };
        }
        list.message = kit.Label("TrophyMessage", area, Vector2.Zero, new Vector2(width, 80f), "", 48f, Palette.Cyan);
        return list;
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
