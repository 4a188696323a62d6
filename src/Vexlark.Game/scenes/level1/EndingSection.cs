using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Ads;
using Vexlark.Game.Art;
using Vexlark.Game.Frontend;
using Vexlark.Game.Player;
using Vexlark.Game.World;
using T = Vexlark.Game.Scenes.Level1Tuning;
using Vexlark.Game.Run;

namespace Vexlark.Game.Scenes.Level1;

/// <param name="PosePost">Where the victory run strikes its pose; <paramref name="EndPost"/> ends it.</param>
/// <param name="Video">The rewarded-video service that pays the keep-going offer; <paramref name="Ads"/> asks it.</param>
public sealed record EndingParts(
    GameObject KeepGoingPrompt, GameObject PowerBar, GameObject StreetFurniture, GameObject PosePost, GameObject EndPost,
    GameObject VideoOverlay, SimulatedVideoService Video, VideoAdsManager Ads);

/// <summary>
/// The end of a run: hit and ending overlays, the power-up bar, the street with its light poles and
/// the posts of the victory run, the keep-going offer, the contents of the game-over panel and the
/// rewarded-video service with its overlay.
/// </summary>
public static class EndingSection
{
    public static EndingParts Build(SceneKit kit, WorldParts world, RunHub hub, CanvasPanels panels, PlayerParts player)
    {
        var p = player.Player;
        var canvas = panels.Canvas;
        p.redscreen = kit.Overlay("RedScreen", canvas, Palette.Red, T.EndOverlayAlpha);
        p.yellowscreen = kit.Overlay("YellowScreen", canvas, Palette.Yellow, T.EndOverlayAlpha);
        p.bluescreen = kit.Overlay("BlueScreen", canvas, Palette.Blue, T.EndOverlayAlpha);
        p.redscreen1 = kit.Overlay("RedScreen1", canvas, Palette.Red, T.HitOverlayAlpha * 1.5f);
        p.redscreen2 = kit.Overlay("RedScreen2", canvas, Palette.Red, T.HitOverlayAlpha);

        var powerBar = PowerBar(kit, world, p);
        var (street, pose, end) = Street(kit, world, hub, p);
        var prompt = KeepGoing(kit, canvas, hub);
        GameOverContents(kit, hub, panels);
        var (overlay, video, ads) = Video(kit);
        // Over the offer, the free-gems screen or anything else: no way back, and the back key does nothing.
        hub.Screens.Add("video", overlay, ScreenLayer.Video);
        return new EndingParts(prompt, powerBar, street, pose, end, overlay, video, ads);
    }

    private static GameObject PowerBar(SceneKit kit, WorldParts world, PlayerController p)
    {
        var bar = kit.Obj("PowerUpBar", world.Root, T.PowerBarPosition, active: false);
        bar.Transform.LocalScale = new Vector2(T.PowerBarScale, T.PowerBarScale);
        var sprite = kit.Obj("PowerUpBarSprite", bar, Vector2.Zero);
        var frame = kit.SpriteObj("PowerUpBarFrame", sprite, Vector2.Zero, "powerbar_frame", T.PowerBarOrder);
        frame.DrawSize = new Vector2(PlayerController.BarFull.X + 0.3f, PlayerController.BarFull.Y + 0.3f);
        // The scaled part grows from its left end: a unit-wide fill drawn right of its origin.
        var scaled = kit.Obj("PowerUpBarScale", sprite, new Vector2(-PlayerController.BarFull.X / 2f, 0f));
        scaled.Transform.LocalScale = PlayerController.BarFull;
        var fill = kit.SpriteObj("PowerUpBarFill", scaled, new Vector2(0.5f, 0f), "powerbar_fill", T.PowerBarOrder + 1);
        fill.DrawSize = Vector2.One;
        fill.Material = new Material("powerbar", Palette.Cyan, glow: 1f);
        p.powerupbargo = bar;
        p.powerupBar = scaled.Transform;
        p.powerupBarSprite = sprite;
        return bar;
    }

    private static (GameObject Street, GameObject Pose, GameObject End) Street(SceneKit kit, WorldParts world, RunHub hub, PlayerController p)
    {
        var street = kit.Obj("StreetFurniture", world.Backdrop, T.StreetOrigin);
        for (int i = 0; i < T.LightPoleXs.Length; i++)
        {
            var pole = kit.SpriteObj("LightPole" + i, street, new Vector2(T.LightPoleXs[i], 0f), "lightpole", -11);
            pole.GameObject.AddComponent<MovePosePostPosition>();
            p.lightPoles.Add(pole.GameObject);
        }
        // The start screen brings the poles in front of the character when a run starts.
        hub.Start.lightPoles.AddRange(p.lightPoles);
        var pose = Post(kit, street, "PosePost", Tags.Pose, T.PosePostPlace, "posepost");
        pose.SetActive(false);
        var end = Post(kit, street, "EndPost", Tags.EndPost, T.EndPostPlace, "endpost");
        p.pose_post = pose;

        var notFloor = kit.Trigger("NotFloor", Tags.NotFloor, T.NotFloorPlace, T.NotFloorSize, world.Root);
        notFloor.SetActive(false);
        p.notfloor = notFloor;
        return (street, pose, end);
    }

    /// <summary>A post of the victory run: its sprite and a trigger standing on the street.</summary>
    private static GameObject Post(SceneKit kit, GameObject street, string name, string tag, Vector2 place, string sprite)
    {
        var go = kit.SpriteObj(name, street, place, sprite, -10).GameObject;
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = T.PostHitBox;
        box.Offset = new Vector2(0f, T.PostHitBox.Y / 2f);
        return go;
    }

    /// <summary>
    /// The keep-going offer. Its buttons sit side by side low on the panel, clear of the middle of the screen where a
    /// player still tapping for the hero would press them: a choice is made where nobody taps by accident.
    /// </summary>
    private static GameObject KeepGoing(SceneKit kit, GameObject canvas, RunHub hub)
    {
        var prompt = kit.Group("KeepGoingPrompt", canvas, Vector2.Zero, SceneKit.FullScreen, active: false);
        kit.Image("KeepGoingBack", prompt, new Vector2(0f, T.KeepGoingPanelY), T.KeepGoingPanelSize, "panel", new Color(1f, 1f, 1f, 0.94f));
        kit.Label("KeepGoingTitle", prompt, new Vector2(0f, 320f), new Vector2(800f, 130f), Texts.KeepGoing, 100f, Palette.Cyan);
        kit.Label("KeepGoingText", prompt, new Vector2(0f, 180f), new Vector2(800f, 140f),
            Texts.WatchAVideoToPlay, 44f, Palette.White);
        kit.Label("KeepGoingHint", prompt, new Vector2(0f, T.KeepGoingButtonsY + 130f), new Vector2(800f, 60f),
            Texts.ChooseBelow, 40f, Palette.White.WithAlpha(0.6f));
        var decline = kit.MakeButton("DeclineKeepGoingButton", prompt, new Vector2(-T.KeepGoingButtonsX, T.KeepGoingButtonsY), T.KeepGoingButtonSize, Texts.NoThanks);
        decline.OnClick.Add(hub.Gm.DeclineKeepGoing);
        var watch = kit.MakeButton("KeepGoingButton", prompt, new Vector2(T.KeepGoingButtonsX, T.KeepGoingButtonsY), T.KeepGoingButtonSize, Texts.WatchVideo);
        watch.OnClick.Add(hub.Gm.KeepGoing);
        hub.Gm.KeepGoingPrompt = prompt;
        // A mash or a key meant for the hero must not answer it: deaf for a moment, and nothing focused.
        var offer = hub.Screens.Add("keep-going", prompt, ScreenLayer.RunPanel).Run("keep-going");
        offer.DeafSeconds = T.KeepGoingDeafSeconds;
        offer.OpensUnfocused = true;
        return prompt;
    }

    private static void GameOverContents(SceneKit kit, RunHub hub, CanvasPanels panels)
    {
        var gm = hub.Gm;
        var panel = panels.GameOverPanel;
        kit.Label("GameOverTitle", panel, new Vector2(0f, 470f), new Vector2(860f, 140f), Texts.GameOver, 110f, Palette.Magenta);
        kit.Label("FinalScoreLabel", panel, new Vector2(0f, 340f), new Vector2(600f, 70f), Texts.Score, 54f, Palette.Cyan);
        var final = kit.Label("FinalScoreText", panel, new Vector2(0f, 230f), new Vector2(700f, 150f), "", 140f, Palette.White);
        var gems = kit.Group("RunGems", panel, new Vector2(0f, 60f), new Vector2(600f, 100f));
        var gemIcon = kit.Image("RunGemsIcon", gems, new Vector2(-130f, 0f), new Vector2(70f, 80f), "gem");
        var plus = kit.Label("CurrentAddText", gems, new Vector2(40f, 0f), new Vector2(300f, 100f), "", 80f, Palette.Green, TextAlign.Left);
        gemIcon.GameObject.AddComponent<ShowWithText>().text = plus;
        var stop = kit.MakeButton("StopCountButton", panel, new Vector2(0f, -110f), new Vector2(360f, 110f), Texts.Skip);
        stop.GameObject.SetActive(false);
        stop.OnClick.Add(gm.stopCount);

        gm.currentScoreBox = final;
        gm.currentAddText = plus;
        gm.stopButton = stop.GameObject;
        gm.highscoreobject = panels.HighScorePanel;
        // The best score shows on the panel too, so it must draw over it.
        panels.HighScorePanel.SetAsLastSibling();
    }

    private static (GameObject Overlay, SimulatedVideoService Video, VideoAdsManager Ads) Video(SceneKit kit)
    {
        var host = kit.Obj("VideoAds", null, Vector2.Zero);
        var canvas = host.AddComponent<Canvas>();
        canvas.SortOrder = 100;
        var overlay = kit.Group("VideoOverlay", host, Vector2.Zero, SceneKit.FullScreen, active: false);
        var screen = kit.Image("VideoScreen", overlay, Vector2.Zero, SceneKit.FullScreen, "white", Palette.Night);
        screen.RaycastTarget = true; // the video covers and blocks everything under it
        kit.Image("VideoPicture", overlay, new Vector2(0f, 200f), new Vector2(700f, 700f), "hologram", Palette.Magenta.WithAlpha(0.8f));
        kit.Label("VideoTitle", overlay, new Vector2(0f, 700f), new Vector2(900f, 120f), Texts.RewardedVideo, 84f, Palette.Cyan);
        var seconds = kit.Label("VideoSeconds", overlay, new Vector2(0f, 330f), new Vector2(400f, 160f), "", 130f, Palette.White);
        kit.Label("VideoCaption", overlay, new Vector2(0f, -220f), new Vector2(900f, 80f), Texts.DefendTheCity, 60f, Palette.Magenta);
        var card = overlay.AddComponent<VideoCard>();
        // The hero on the card wears the player's skin (whose art the character has made already).
        int skin = kit.Rt.Prefs.GetInt(SaveKeys.CharacterSkin, 0);
        card.heroFrames = SceneKit.Frames(i => ArtLibrary.PlayerFrame(skin, "run", i), 6);
        card.alienFrames = SceneKit.Frames(i => "alien_green" + i, 4);
        card.hero = kit.Image("VideoHero", overlay, Vector2.Zero, new Vector2(190f, 214f), ArtLibrary.PlayerFrame(skin, "run", 0));
        card.alien = kit.Image("VideoAlien", overlay, Vector2.Zero, new Vector2(150f, 150f), "alien_green0");
        card.bolt = kit.Image("VideoBolt", overlay, Vector2.Zero, new Vector2(90f, 36f), "shot");
        var skip = kit.MakeButton("VideoSkipButton", overlay, new Vector2(0f, -650f), new Vector2(420f, 130f), Texts.SkipVideo);
        var close = kit.MakeButton("VideoCloseButton", overlay, new Vector2(0f, -650f), new Vector2(420f, 130f), Texts.Close);
        close.GameObject.SetActive(false);

        var video = host.AddComponent<SimulatedVideoService>();
        video.overlay = overlay;
        video.countdownText = seconds;
        video.videoSeconds = T.VideoSeconds;
        video.loadSeconds = T.VideoLoadSeconds;
        video.skipButton = skip.GameObject;
        video.closeButton = close.GameObject;
        skip.OnClick.Add(video.Skip);
        close.OnClick.Add(video.Close);
        var ads = host.AddComponent<VideoAdsManager>();
        ads.service = video;
        return (overlay, video, ads);
    }
}
