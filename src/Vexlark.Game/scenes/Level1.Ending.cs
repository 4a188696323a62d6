/*
 * Builds the pieces a run needs when the player is hit or the run ends, and hands them to the
 * player, the game manager (Gm) and the start screen. BuildEnding calls the builders in turn and
 * WireEnding last, since that step reads the light poles BuildStreet has collected. The overlays,
 * the power bar, the pose post and the keep-going prompt start inactive, so the builders only
 * prepare them. The rewarded video has a canvas of its own, run by a SimulatedVideoService that
 * VideoAdsManager receives as its service.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Ads;
using Vexlark.Game.Art;
using Vexlark.Game.Frontend;
using Vexlark.Game.Player;
using Vexlark.Game.World;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes;

/// <summary>
/// The end of a run: hit and ending overlays, the power-up bar, the street with its light poles and
/// the posts of the victory run, the keep-going offer, the contents of the game-over panel and the
/// rewarded-video service with its overlay.
/// </summary>
public sealed partial class Level1Scene
{
    /// <summary>
    /// These stay null until BuildEnding has run, despite their non-null types, so code that reads
    /// them must come after it.
    /// </summary>
    public GameObject KeepGoingPrompt = null!, VideoOverlay = null!, PowerBar = null!;
    public GameObject PosePost = null!, EndPost = null!, StreetFurniture = null!;
    public SimulatedVideoService Video = null!;
    public VideoAdsManager Ads = null!;

    /// <summary>
    /// The canvas's reference size: a centred panel this large covers all of it. Engine.Canvas is
    /// spelled out because Canvas alone means the scene's canvas object in this class.
    /// </summary>
    private static readonly Vector2 FullScreen = new(Engine.Canvas.ReferenceWidth, Engine.Canvas.ReferenceHeight);

    partial void BuildEnding()
    {
        BuildOverlays();
        BuildPowerBar();
        BuildStreet();
        BuildKeepGoing();
        BuildGameOverContents();
        BuildVideo();
        WireEnding();
    }

    /// <summary>
    /// The overlay comes back inactive, so whoever holds the returned object has to activate it to
    /// show it.
    /// </summary>
    private GameObject Overlay(string name, Color color, float alpha)
    {
        var img = Image(name, Canvas, Vector2.Zero, FullScreen, "white", color.WithAlpha(alpha));
        img.GameObject.SetActive(false);
        return img.GameObject;
    }

    private void BuildOverlays()
    {
        var p = Player;
        p.redscreen = Overlay("RedScreen", Palette.Red, T.EndOverlayAlpha);
        p.yellowscreen = Overlay("YellowScreen", Palette.Yellow, T.EndOverlayAlpha);
        p.bluescreen = Overlay("BlueScreen", Palette.Blue, T.EndOverlayAlpha);
        // redscreen1 is half as strong again as redscreen2: a HitOverlayAlpha of 0.2 would give
        // them 0.3 and 0.2.
        p.redscreen1 = Overlay("RedScreen1", Palette.Red, T.HitOverlayAlpha * 1.5f);
        p.redscreen2 = Overlay("RedScreen2", Palette.Red, T.HitOverlayAlpha);
    }

    private void BuildPowerBar()
    {
        PowerBar = Obj("PowerUpBar", World, T.PowerBarPosition, active: false);
        PowerBar.Transform.LocalScale = new Vector2(T.PowerBarScale, T.PowerBarScale);
        var sprite = Obj("PowerUpBarSprite", PowerBar, Vector2.Zero);
        var frame = SpriteObj("PowerUpBarFrame", sprite, Vector2.Zero, "powerbar_frame", T.PowerBarOrder);
        // The extra 0.3 leaves a rim of 0.15 units on each side of the full bar.
        frame.DrawSize = new Vector2(PlayerController.BarFull.X + 0.3f, PlayerController.BarFull.Y + 0.3f);
        // The scaled part grows from its left end: a unit-wide fill drawn right of its origin.
        var scaled = Obj("PowerUpBarScale", sprite, new Vector2(-PlayerController.BarFull.X / 2f, 0f));
        scaled.Transform.LocalScale = PlayerController.BarFull;
        // The fill covers x from 0 to 1 inside the scaled part, whose origin is at -BarFull.X / 2.
        // At full scale it reaches +BarFull.X / 2; at half that X scale it ends at 0, with its
        // left end unmoved. Changing the X scale of powerupBar is therefore enough to set the
        // level.
        var fill = SpriteObj("PowerUpBarFill", scaled, new Vector2(0.5f, 0f), "powerbar_fill", T.PowerBarOrder + 1);
        fill.DrawSize = Vector2.One;
        fill.Material = new Material("powerbar", Palette.Cyan, glow: 1f);
        Player.powerupbargo = PowerBar;
        Player.powerupBar = scaled.Transform;
        Player.powerupBarSprite = sprite;
    }

    private void BuildStreet()
    {
        StreetFurniture = Obj("StreetFurniture", Backdrop, T.StreetOrigin);
        for (int i = 0; i < T.LightPoleXs.Length; i++)
        {
            var pole = SpriteObj("LightPole" + i, StreetFurniture, new Vector2(T.LightPoleXs[i], 0f), "lightpole", -11);
            pole.GameObject.AddComponent<MovePosePostPosition>();
            Player.lightPoles.Add(pole.GameObject);
        }
        var pose = SpriteObj("PosePost", StreetFurniture, T.PosePostPlace, "posepost", -10);
        PosePost = pose.GameObject;
        PosePost.Tag = "pose";
        var poseBox = PosePost.AddComponent<BoxCollider2D>();
        poseBox.Size = T.PostHitBox;
        // Moving the box up by half its height puts its lower edge at the post's origin: a box 2
        // units high spans 0 to 2. The end post's box follows the same rule.
        poseBox.Offset = new Vector2(0f, T.PostHitBox.Y / 2f);
        PosePost.SetActive(false);
        var end = SpriteObj("EndPost", StreetFurniture, T.EndPostPlace, "endpost", -10);
        EndPost = end.GameObject;
        EndPost.Tag = "endpost";
        var endBox = EndPost.AddComponent<BoxCollider2D>();
        endBox.Size = T.PostHitBox;
        endBox.Offset = new Vector2(0f, T.PostHitBox.Y / 2f);
        // The player gets the pose post, which starts hidden; the end post is not switched off
        // here and is kept in the EndPost field.
        Player.pose_post = PosePost;

        var notFloor = Trigger("NotFloor", "notfloor", T.NotFloorPlace, T.NotFloorSize);
        notFloor.SetActive(false);
        Player.notfloor = notFloor;
    }

    private void BuildKeepGoing()
    {
        KeepGoingPrompt = Group("KeepGoingPrompt", Canvas, Vector2.Zero, FullScreen, active: false);
        Image("KeepGoingBack", KeepGoingPrompt, new Vector2(0f, 60f), new Vector2(880f, 760f), "panel", new Color(1f, 1f, 1f, 0.94f));
        Label("KeepGoingTitle", KeepGoingPrompt, new Vector2(0f, 320f), new Vector2(800f, 130f), "KEEP GOING?", 100f, Palette.Cyan);
        // The hearts and buildings promised here are fixed text, not read from the tuning values,
        // so a change to what the offer gives must be repeated in this string.
        Label("KeepGoingText", KeepGoingPrompt, new Vector2(0f, 180f), new Vector2(800f, 140f),
            "WATCH A VIDEO TO PLAY ON\nWITH 3 HEARTS AND 6 BUILDINGS", 44f, Palette.White);
        var watch = MakeButton("KeepGoingButton", KeepGoingPrompt, new Vector2(0f, 0f), new Vector2(560f, 160f), "WATCH VIDEO");
        watch.OnClick.Add(Gm.KeepGoing);
        var decline = MakeButton("DeclineKeepGoingButton", KeepGoingPrompt, new Vector2(0f, -190f), new Vector2(460f, 130f), "NO THANKS");
        decline.OnClick.Add(Gm.DeclineKeepGoing);
        Gm.KeepGoingPrompt = KeepGoingPrompt;
    }

    private void BuildGameOverContents()
    {
        var panel = GameOverPanel;
        Label("GameOverTitle", panel, new Vector2(0f, 470f), new Vector2(860f, 140f), "GAME OVER", 110f, Palette.Magenta);
        Label("FinalScoreLabel", panel, new Vector2(0f, 340f), new Vector2(600f, 70f), "SCORE", 54f, Palette.Cyan);
        // The final score and the gem gain start as empty labels; Gm receives both below, as
        // currentScoreBox and currentAddText.
        var final = Label("FinalScoreText", panel, new Vector2(0f, 230f), new Vector2(700f, 150f), "", 140f, Palette.White);
        var gems = Group("RunGems", panel, new Vector2(0f, 60f), new Vector2(600f, 100f));
        var gemIcon = Image("RunGemsIcon", gems, new Vector2(-130f, 0f), new Vector2(70f, 80f), "gem");
        var plus = Label("CurrentAddText", gems, new Vector2(40f, 0f), new Vector2(300f, 100f), "", 80f, Palette.Green, TextAlign.Left);
        gemIcon.GameObject.AddComponent<ShowWithText>().text = plus;
        var stop = MakeButton("StopCountButton", panel, new Vector2(0f, -110f), new Vector2(360f, 110f), "SKIP");
        // Hidden at first, the button is handed to Gm as stopButton; a press calls Gm.stopCount.
        stop.GameObject.SetActive(false);
        stop.OnClick.Add(Gm.stopCount);

        Gm.currentScoreBox = final;
        Gm.currentAddText = plus;
        Gm.stopButton = stop.GameObject;
        Gm.highscoreobject = HighScorePanel;
        // The best score shows on the panel too, so it must draw over it.
        HighScorePanel.SetAsLastSibling();
    }

    private void BuildVideo()
    {
        // The video gets a root object with its own canvas, whose high SortOrder places it over
        // canvases with lower ones. The service and the ads manager are added to this host rather
        // than to the overlay, so hiding the overlay leaves their object active.
        var host = Obj("VideoAds", null, Vector2.Zero);
        var canvas = host.AddComponent<Canvas>();
        canvas.SortOrder = 100;
        VideoOverlay = Group("VideoOverlay", host, Vector2.Zero, FullScreen, active: false);
        var screen = Image("VideoScreen", VideoOverlay, Vector2.Zero, FullScreen, "white", Palette.Night);
        screen.RaycastTarget = true; // the video covers and blocks everything under it
        Image("VideoPicture", VideoOverlay, new Vector2(0f, 200f), new Vector2(700f, 700f), "hologram", Palette.Magenta.WithAlpha(0.8f));
        Label("VideoTitle", VideoOverlay, new Vector2(0f, 700f), new Vector2(900f, 120f), "REWARDED VIDEO", 84f, Palette.Cyan);
        var seconds = Label("VideoSeconds", VideoOverlay, new Vector2(0f, 330f), new Vector2(400f, 160f), "", 130f, Palette.White);
        Label("VideoCaption", VideoOverlay, new Vector2(0f, -220f), new Vector2(900f, 80f), "DEFEND THE CITY!", 60f, Palette.Magenta);
        var card = VideoOverlay.AddComponent<VideoCard>();
        card.heroFrames = Frames(i => ArtLibrary.PlayerFrame(0, "run", i), 6);
        card.alienFrames = Frames(i => "alien_green" + i, 4);
        card.hero = Image("VideoHero", VideoOverlay, Vector2.Zero, new Vector2(190f, 214f), ArtLibrary.PlayerFrame(0, "run", 0));
        card.alien = Image("VideoAlien", VideoOverlay, Vector2.Zero, new Vector2(150f, 150f), "alien_green0");
        card.bolt = Image("VideoBolt", VideoOverlay, Vector2.Zero, new Vector2(90f, 36f), "shot");
        var skip = MakeButton("VideoSkipButton", VideoOverlay, new Vector2(0f, -650f), new Vector2(420f, 130f), "SKIP VIDEO");
        // CLOSE takes the same place and size as SKIP VIDEO, so the two must not show together. It
        // starts hidden, and the service holds both buttons.
        var close = MakeButton("VideoCloseButton", VideoOverlay, new Vector2(0f, -650f), new Vector2(420f, 130f), "CLOSE");
        close.GameObject.SetActive(false);

        Video = host.AddComponent<SimulatedVideoService>();
        Video.overlay = VideoOverlay;
        Video.countdownText = seconds;
        Video.videoSeconds = T.VideoSeconds;
        Video.loadSeconds = T.VideoLoadSeconds;
        Video.skipButton = skip.GameObject;
        Video.closeButton = close.GameObject;
        skip.OnClick.Add(Video.Skip);
        close.OnClick.Add(Video.Close);
        Ads = host.AddComponent<VideoAdsManager>();
        Ads.service = Video;
    }

    /// <summary>
    /// Calls name with 0 to count - 1 and fetches the art for each result: the alien's lambda with
    /// a count of 4 loads alien_green0 to alien_green3.
    /// </summary>
    private static Sprite[] Frames(Func<int, string> name, int count)
    {
        var frames = new Sprite[count];
        for (int i = 0; i < count; i++) frames[i] = Art(name(i));
        return frames;
    }

    private void WireEnding()
    {
        var p = Player;
        p.player1 = p.GameObject;
        p.invinceLength = T.HitInvincibleSeconds;
        // Each ??= fills a reference only while it is null, so one set by an earlier step is kept.
        // The three holders are looked up by name, so renaming those objects breaks the link.
        p.enemySpawner ??= Gm.spawner;
        p.GreenEnemyHolder ??= Rt.FindByName("GreenEnemyHolder");
        p.BlueEnemyHolder ??= Rt.FindByName("BlueEnemyHolder");
        p.RedEnemyHolder ??= Rt.FindByName("RedEnemyHolder");
        p.bbomb ??= Bomb;
        // The glow switch on the camera, for the offer and the end of a run.
        if (Camera.GetComponent<HDRSetter>() == null) Camera.AddComponent<HDRSetter>();
        // The start screen brings the poles in front of the character when a run starts.
        Start.lightPoles.AddRange(p.lightPoles);
    }
}
