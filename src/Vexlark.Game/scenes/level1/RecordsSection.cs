using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Records;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="ScoreImage">The sticker card, out of view except for the one frame a share copies it.</param>
/// <param name="Board">The leaderboard every finished run joins.</param>
/// <param name="Trophies">The trophy screen's boards: the ten best here, the global all-time and daily boards.</param>
/// <param name="TrophyTabs">The trophy screen's LOCAL, GLOBAL and DAILY tabs.</param>
/// <param name="Global">The link to the global leaderboard service (off unless the host names one).</param>
/// <param name="Daily">The main menu's DAILY button and the day's best under it.</param>
public sealed record RecordsParts(Instagram Share, Button ShareButton, UIText ShareStatus, GameObject ScoreImage, Database Database, Leaderboard Board,
    TrophyBoard Trophies, Button[] TrophyTabs, GlobalBoard Global, DailyChallenge Daily, Button DailyButton);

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
        var button = kit.MakeButton("ShareButton", panels.GameOverPanel, T.ShareButtonPlace, T.ShareButtonSize, Texts.Share);
        button.OnClick.Add(share.ShareTo);
        var (trophies, tabs) = Trophies(kit, screens.Trophy, hub.Gm.leaderboard);
        var global = GlobalService(kit);
        var (daily, dailyButton) = DailyButton(kit, hub, panels);
        return new RecordsParts(share, button, status, card, database, board, trophies, tabs, global, daily, dailyButton);
    }

    /// <summary>
    /// The service's link, kept across scene loads. The host names the address (the program: the tuning
    /// table's, or --board); a runtime whose host names none, as in tests, asks nothing.
    /// </summary>
    private static GlobalBoard GlobalService(SceneKit kit)
    {
        var global = kit.Obj("GlobalBoard", null, Vector2.Zero).AddComponent<GlobalBoard>();
        global.address = kit.Rt.Settings.TryGetValue(GlobalBoard.AddressSetting, out var address) ? address : GlobalBoard.Off;
        global.timeoutSeconds = T.BoardTimeoutSeconds;
        global.topRows = T.BoardTopRows;
        global.aroundRows = T.BoardAroundRows;
        return global;
    }

    /// <summary>The DAILY button on the main menu, woken with Play, with the day's best under it.</summary>
    private static (DailyChallenge, Button) DailyButton(SceneKit kit, RunHub hub, CanvasPanels panels)
    {
        var size = T.DailyButtonSize;
        // Pressed as Play is: the run starts where the press state ends, as the run's own replay starts it.
        var button = kit.MakePressButton("DailyButton", panels.MenuPanel, T.DailyButtonPlace, size, "", new ButtonBehaviorDaily());
        button.Enabled = false;
        hub.Gm.challengeButton = button.GameObject;
        // The name on the left, the day's best in the room on the right, inside the button's rounded ends.
        float left = -size.X / 2f + size.Y * 0.4f, right = size.X / 2f - size.Y * 0.4f, split = left + 170f;
        SceneKit.ButtonText(kit.Label("DailyButtonLabel", button.GameObject, new Vector2((left + split) / 2f, 0f), new Vector2(split - left, size.Y), Texts.Daily, 44f, Palette.White));
        var daily = button.GameObject.AddComponent<DailyChallenge>();
        daily.start = hub.Start;
        daily.best = SceneKit.ButtonText(kit.Label("DailyBestText", button.GameObject, new Vector2((split + right) / 2f, 0f), new Vector2(right - split, size.Y), "", 30f, Palette.Yellow));
        return (daily, button);
    }

    /// <summary>
    /// The trophy screen's contents: the LOCAL, GLOBAL and DAILY tabs along the top, ten lines (place,
    /// player ID, score and day, the player's own lit up) and the status line under them.
    /// </summary>
    private static (TrophyBoard, Button[]) Trophies(SceneKit kit, MenuScreen screen, Leaderboard? board)
    {
        var list = screen.Screen.AddComponent<TrophyBoard>();
        list.leaderboard = board;
        list.ownColor = Palette.Yellow;
        list.otherColor = Palette.White;
        var area = screen.Content;
        float width = area.Transform.Size.X, top = area.Transform.Size.Y / 2f;

        var names = new[] { ("LocalTabButton", Texts.Local, (Action)list.ShowLocal), ("GlobalTabButton", Texts.Global, list.ShowGlobal), ("DailyTabButton", Texts.Daily, list.ShowDaily) };
        var tabs = new Button[names.Length];
        list.tabMarks = new GameObject?[names.Length];
        float tabWidth = width / names.Length;
        for (int i = 0; i < names.Length; i++)
        {
            var place = new Vector2(-width / 2f + tabWidth * (i + 0.5f), top - T.TrophyTabHeight / 2f);
            tabs[i] = kit.MakeButton(names[i].Item1, area, place, new Vector2(tabWidth - 20f, T.TrophyTabHeight), names[i].Item2);
            tabs[i].OnClick.Add(names[i].Item3);
            list.tabMarks[i] = kit.Image(names[i].Item1 + "Mark", area, place - new Vector2(0f, T.TrophyTabHeight / 2f + 6f), new Vector2(tabWidth - 60f, 8f), "white", Palette.Yellow).GameObject;
        }

        float listTop = top - T.TrophyTabHeight - 20f, listBottom = -top + T.TrophyStatusHeight;
        float step = (listTop - listBottom) / Leaderboard.Kept;
        list.rows = new TrophyRow[Leaderboard.Kept];
        for (int i = 0; i < Leaderboard.Kept; i++)
        {
            var line = kit.Group("TrophyRow" + i, area, new Vector2(0f, listTop - step * (i + 0.5f)), new Vector2(width, step));
            var mark = kit.Image("TrophyRowMine" + i, line, Vector2.Zero, new Vector2(width, step - 10f), "white", Palette.Yellow.WithAlpha(T.TrophyMarkAlpha));
            list.rows[i] = new TrophyRow
            {
                root = line,
                mark = mark.GameObject,
                rank = kit.Label("TrophyRank" + i, line, new Vector2(-385f, 0f), new Vector2(80f, step), "", 50f, Palette.Cyan),
                name = kit.Label("TrophyName" + i, line, new Vector2(-175f, 0f), new Vector2(300f, step), "", 42f, Palette.White, TextAlign.Left),
                score = kit.Label("TrophyScore" + i, line, new Vector2(65f, 0f), new Vector2(190f, step), "", 50f, Palette.White, TextAlign.Right),
                date = kit.Label("TrophyDate" + i, line, new Vector2(295f, 0f), new Vector2(200f, step), "", 30f, Palette.White.WithAlpha(0.7f), TextAlign.Right),
            };
        }
        list.message = kit.Label("TrophyMessage", area, new Vector2(0f, (listTop + listBottom) / 2f), new Vector2(width, 80f), "", 48f, Palette.Cyan);
        list.status = kit.Label("TrophyStatus", area, new Vector2(0f, -top + T.TrophyStatusHeight / 2f), new Vector2(width, T.TrophyStatusHeight), "", 32f, Palette.Cyan);
        return (list, tabs);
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
        kit.Label("StickerTitle", face, new Vector2(130f, 200f), new Vector2(640f, 120f), Texts.Vexlark, 110f, Palette.Cyan);
        kit.Label("StickerScoreLabel", face, new Vector2(130f, 80f), new Vector2(500f, 70f), Texts.MyScore, 54f, Palette.Magenta);
        fill.score = kit.Label("StickerScore", face, new Vector2(130f, -60f), new Vector2(600f, 200f), "", 190f, Palette.White);
        fill.player = kit.Label("StickerPlayer", face, new Vector2(130f, -225f), new Vector2(600f, 60f), "", 40f, Palette.Cyan);
        return (host, card);
    }
}
