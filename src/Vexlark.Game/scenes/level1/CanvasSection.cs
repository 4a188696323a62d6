/*
 * Builds the front-end canvas and wires it to the run. Build makes the canvas, calls one private
 * builder per screen, then registers the finished panels with hub.Screens so they can be opened
 * and closed by name. Each builder creates its objects through SceneKit and stores references to
 * them on the hub's Gm, Start or Audio, which is how the running game reaches them; the returned
 * records serve the sections built afterwards, such as the boss screen, which hangs from the same
 * canvas. Most labels that show live values start empty and are filled through those references.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Frontend;
using Vexlark.Game.Run;
using Vexlark.Game.Tutorial;
using Vexlark.Game.World;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes.Level1;

/// <summary>The play HUD: score, hearts, buildings, pause, with the tap hint and the gem counter.</summary>
/// <param name="PauseButton">The pause button; <paramref name="ResumeButton"/> takes its place while paused.</param>
public sealed record PlayScreenParts(
    GameObject Group, GameObject ScoreUI, GameObject HeartsUI, GameObject BuildingsUI,
    GameObject PauseButtons, Button PauseButton, Button ResumeButton, GameObject TapHint, GameObject GemCounter);

/// <param name="GameOverPanel">The game-over panel; its contents come with the endings.</param>
/// <param name="SettingsBack">The settings' back button.</param>
public sealed record CanvasPanels(
    GameObject Canvas, PlayScreenParts Play,
    GameObject MenuPanel, GameObject HighScorePanel, GameObject SettingsPanel, GameObject GameOverPanel, Button SettingsBack);

/// <summary>
/// The canvas and its panels: the menu's hologram, the play screen, the menu, settings, the
/// game-over panel (its contents come with the endings) and the player ID.
/// </summary>
public static class CanvasSection
{
    /// <summary>
    /// The world and the hub must already exist: this reads world.Root and world.CityBuildings,
    /// takes the shared white material from hub.Colours, and writes into hub.Gm, hub.Start,
    /// hub.Audio and hub.Screens. Sections that place things on the canvas have to run after it.
    /// </summary>
    public static CanvasPanels Build(SceneKit kit, WorldParts world, RunHub hub)
    {
        var canvas = kit.Obj("Canvas", null, Vector2.Zero);
        canvas.AddComponent<Canvas>();

        // The glowing hologram screen behind the menu (world space, drawn under the canvas).
        var holo = kit.SpriteObj("ScreenHolo", world.Root, new Vector2(0f, 0.6f), "hologram", T.HologramOrder, Palette.Cyan.WithAlpha(0.45f), new Vector2(2.0f, 2.6f));
        holo.Material = new Material("hologram", Palette.Cyan, glow: 1f, additive: true);
        var h = holo.GameObject.AddComponent<Hologram>();
        h.m = holo;
        h.so = T.HologramOrder;
        h.yVel = T.HologramScrollSpeed;
        // The hologram hangs under the world's root and not under the menu panel, so switching the
        // menu panel off does not hide it. Start therefore gets its own reference to it.
        hub.Start.screenHolo = holo.GameObject;

        var play = PlayScreen(kit, canvas, world, hub);
        var (menu, highScore) = Menu(kit, canvas, hub);
        var (settings, settingsBack) = Settings(kit, canvas, hub);
        var gameOver = GameOver(kit, canvas, hub);

        var screens = hub.Screens;
        // Registration waits until the builders have returned, because it needs the panels and the
        // settings' back button. The delete-save window is the exception: Settings registers it
        // itself, so it is added before these three. The high score panel is not registered here.
        screens.Add("main", menu, ScreenLayer.Menu).Menu("main");
        screens.Add("settings", settings, ScreenLayer.MenuScreen).Menu("settings", settingsBack);
        screens.Add("game-over", gameOver, ScreenLayer.RunPanel).Run("game-over");

        // The ID label sits directly on the canvas, so it does not go away with any one panel. It
        // starts empty and its text arrives through gm.pid.
        hub.Gm.pid = kit.Label("IDLabel", canvas, new Vector2(0f, -910f), new Vector2(700f, 60f), "", 34f, Palette.White.WithAlpha(0.6f));
        return new CanvasPanels(canvas, play, menu, highScore, settings, gameOver, settingsBack);
    }

    /// <summary>
    /// Only the score, hearts, buildings and pause groups are children of PlayScreen. The tap hint
    /// and gem counter are parented to the canvas instead, so switching the PlayScreen group off
    /// leaves those two as they were.
    /// </summary>
    private static PlayScreenParts PlayScreen(SceneKit kit, GameObject canvas, WorldParts world, RunHub hub)
    {
        var (gm, start) = (hub.Gm, hub.Start);
        var screen = kit.Group("PlayScreen", canvas, Vector2.Zero, SceneKit.FullScreen);
        var scoreUI = kit.Group("ScoreUI", screen, new Vector2(0f, 760f), new Vector2(600f, 200f));
        var score = kit.Label("ScoreText", scoreUI, Vector2.Zero, new Vector2(600f, 200f), "", 160f, Palette.White);
        score.Material = hub.Colours.White;
        var pop = score.GameObject.AddComponent<ClipPlayer>();
        // Over t from 0 to 1 the scale goes 1, then 1.25 at t = 0.5, then back to 1, so a finished
        // pop leaves the score at its normal size.
        pop.AddClip(new AnimationClip("scoreup", T.ScorePopSeconds)
        {
            Curve = (go, t) => { float s = 1f + 0.25f * MathF.Sin(t * MathF.PI); go.Transform.LocalScale = new Vector2(s, s); },
        });
        // Both groups are created empty here. Their boxes stack with a small gap: hearts reach
        // down to 880 - 45 = 835, and buildings start at 790 + 35 = 825.
        var heartsUI = kit.Group("HeartsUI", screen, new Vector2(-360f, 880f), new Vector2(340f, 90f));
        var buildingsUI = kit.Group("BuildingsUI", screen, new Vector2(-360f, 790f), new Vector2(340f, 70f));

        var pauseButtons = kit.Group("PauseButtons", screen, new Vector2(450f, 740f), new Vector2(150f, 150f), active: false);
        var pause = kit.MakeButton("PauseButton", pauseButtons, Vector2.Zero, new Vector2(130f, 130f), "", "button_round");
        kit.Image("PauseIcon", pause.GameObject, Vector2.Zero, new Vector2(80f, 80f), "icon_pause");
        // Resume occupies exactly the same place and size as Pause, so only one of the two may be
        // active at a time. Pause starts as the visible one, and the parent group keeps both
        // hidden until it is switched on.
        var resume = kit.MakeButton("ResumeButton", pauseButtons, Vector2.Zero, new Vector2(130f, 130f), "", "button_round");
        kit.Image("ResumeIcon", resume.GameObject, Vector2.Zero, new Vector2(80f, 80f), "icon_play");
        resume.GameObject.SetActive(false);

        var tapHint = kit.Group("TapHint", canvas, new Vector2(0f, -120f), new Vector2(400f, 400f), active: false);
        kit.Image("TapHintIcon", tapHint, Vector2.Zero, new Vector2(220f, 220f), "tap_hint");
        var tapText = kit.Label("TapHintText", tapHint, new Vector2(0f, -170f), new Vector2(700f, 90f), Texts.TapToHopAndFire, 56f, Palette.Cyan);
        FlashText.BlinkOwnText(tapText, T.HintBlinkSeconds);

        // The children carry a local y of 966 to offset the group's -100, which puts them at 866
        // on the canvas. Moving the group moves the icon and the count together.
        var gemCounter = kit.Group("GemCounter", canvas, new Vector2(380f, -100f), new Vector2(300f, 90f));
        var gem = kit.Image("GemIcon", gemCounter, new Vector2(10f, 966f), new Vector2(56f, 64f), "gem");
        // Right-aligned so a long count grows to the left, the icon following it.
        var gems = kit.Label("CurrencyText", gemCounter, new Vector2(GameManager.GemCountRight - 230f, 966f), new Vector2(460f, 80f), "", 64f, Palette.White, TextAlign.Right);

        // GameManager has two fields, differing only in case, for each of the score, hearts and
        // buildings groups, and pauseButtons and pauseUI likewise share one object. Replacing a
        // group means setting both fields, or half of the manager keeps the old one.
        gm.scorebox = score;
        gm.scoreui = scoreUI;
        gm.scoreUI = scoreUI;
        gm.heartsui = heartsUI;
        gm.heartsUI = heartsUI;
        gm.buildingsui = buildingsUI;
        gm.buildingsUI = buildingsUI;
        gm.pauseButtons = pauseButtons;
        gm.pauseUI = pauseButtons;
        gm.pauseButton = pause.GameObject;
        gm.playButton = resume.GameObject;
        gm.tap = tapHint;
        gm.gem = gem.GameObject;
        gm.currencyText = gems;
        start.pauseButton = pauseButtons;
        start.tap = tapHint;
        start.scoreText = scoreUI;
        // These are the city's buildings from the world section, not the BuildingsUI group of the
        // HUD.
        start.buildings = world.CityBuildings;
        return new PlayScreenParts(screen, scoreUI, heartsUI, buildingsUI, pauseButtons, pause, resume, tapHint, gemCounter);
    }

    /// <summary>
    /// The high score group is a sibling of the menu panel, not its child, so it can stay on screen
    /// without the menu. The game-over panel relies on that to show the best score.
    /// </summary>
    private static (GameObject Menu, GameObject HighScore) Menu(SceneKit kit, GameObject canvas, RunHub hub)
    {
        var (gm, start) = (hub.Gm, hub.Start);
        var menu = kit.Group("MenuPanel", canvas, Vector2.Zero, SceneKit.FullScreen);
        var logo = kit.Group("Logo", menu, new Vector2(0f, 470f), new Vector2(900f, 300f));
        var ring = kit.Image("LogoRing", logo, Vector2.Zero, new Vector2(300f, 300f), "loading_circle", Palette.Magenta.WithAlpha(0.5f));
        ring.GameObject.AddComponent<LoadingCircle>().rotateSpeed = T.LogoRingTurnRate;
        var title = kit.Label("LogoText", logo, Vector2.Zero, new Vector2(900f, 200f), Texts.Vexlark, 170f, Palette.Cyan);
        title.Material = new Material("logo_shine", Palette.Cyan, glow: 1f);
        // Outlined: the hologram behind it is cyan as well in some worlds.
        title.OutlineColor = Palette.Ink;
        var shine = title.GameObject.AddComponent<Holographic>();
        // The effect gets the very material the title was given above, so the title's material has
        // to be assigned first.
        shine.starMat = title.Material;
        shine.diff = 0.02f;
        shine.starHaloRate = 0.004f;
        foreach (var x in new[] { -420f, 420f })
        {
            var cube = kit.Image(x < 0 ? "LogoCubeLeft" : "LogoCubeRight", logo, new Vector2(x, 0f), new Vector2(64f, 64f), "cube", Palette.Magenta);
            cube.GameObject.AddComponent<rotateCube>().rotateRate = T.CubeTurnRate;
        }

        // The click only plays the press animation. The action itself belongs to the
        // ButtonBehaviorStart hook on the pressed state, which is why no OnClick handler is added
        // here.
        var play = kit.MakePressButton("PlayButton", menu, new Vector2(0f, -80f), new Vector2(540f, 180f), Texts.Play, new ButtonBehaviorStart());
        // Play and Settings both start disabled, and nothing in this class enables them. Their
        // objects are handed to gm and start further down so that the buttons can be reached
        // later.
        play.Enabled = false;
        // Its press state ends in the move into play: nothing else takes a press until the run has begun.
        hub.Screens.AddMoveButton(play);
        // The two leading spaces shift the centred caption to the right, away from the icon, which
        // covers x from -212 to -148.
        var settings = kit.MakeButton("SettingsButton", menu, new Vector2(0f, -300f), new Vector2(480f, 130f), "  SETTINGS");
        kit.Image("SettingsIcon", settings.GameObject, new Vector2(-180f, 0f), new Vector2(64f, 64f), "icon_settings");
        settings.Enabled = false;
        settings.OnClick.Add(start.Settings);

        // With an empty text MakeButton creates no label. The label is made separately below
        // because StartNotice needs a reference to it, and MakeButton returns only the button.
        var notice = kit.MakeButton("StartNoticeButton", menu, T.StartNoticePlace, T.StartNoticeSize, "");
        var noticeLine = notice.GameObject.AddComponent<StartNotice>();
        noticeLine.text = kit.Label("StartNoticeText", notice.GameObject, Vector2.Zero, T.StartNoticeSize, "", T.StartNoticeFontSize, Palette.Yellow);
        notice.OnClick.Add(noticeLine.Dismiss);

        // The group stands at x = 103 and its labels at -103, so they end up centred on the canvas
        // at x = 0. Change one offset and the other has to follow.
        var highScore = kit.Group("HighScorePanel", canvas, new Vector2(103f, 0f), new Vector2(600f, 200f));
        var bestLabel = kit.Label("BestLabel", highScore, new Vector2(-103f, -590f), new Vector2(400f, 70f), Texts.Best, 54f, Palette.Magenta);
        var best = kit.Label("HighScoreText", highScore, new Vector2(-103f, -674.9f), new Vector2(500f, 110f), "", 96f, Palette.White);
        // Over the street and the city's lights in every world: outlined so they always read.
        bestLabel.OutlineColor = best.OutlineColor = Palette.Ink;
        var reset = best.GameObject.AddComponent<highscore>();
        reset.text = best;
        reset.white = hub.Colours.White;

        start.startScreen = menu;
        start.logos = logo;
        start.highscore = highScore;
        start.gameAnim = play.GameObject;
        gm.playGameButton = play.GameObject;
        gm.setButton = settings.GameObject;
        gm.highscore = best;
        gm.best = bestLabel;
        return (menu, highScore);
    }

    /// <summary>The runtime setting the host puts its version line in ("Vexlark 1.2.3 (commit)"), shown small in the settings' corner.</summary>
    public const string VersionSetting = "Version";

    private static (GameObject Panel, Button Back) Settings(SceneKit kit, GameObject canvas, RunHub hub)
    {
        var start = hub.Start;
        var panel = kit.Group("SettingsPanel", canvas, Vector2.Zero, SceneKit.FullScreen, active: false);
        kit.Image("SettingsBack", panel, Vector2.Zero, new Vector2(900f, 1640f), "panel", new Color(1f, 1f, 1f, 0.92f));
        kit.Label("SettingsTitle", panel, new Vector2(0f, 700f), new Vector2(800f, 120f), Texts.Settings, 96f, Palette.Cyan);

        kit.Label("SoundLabel", panel, new Vector2(0f, 590f), new Vector2(800f, 80f), Texts.Sound, 60f, Palette.White);
        var on = SoundButton(kit, panel, "SoundOnButton", new Vector2(-180f, 480f), "icon_sound_on", out var onPlain, out var onSelect);
        var off = SoundButton(kit, panel, "SoundOffButton", new Vector2(180f, 480f), "icon_sound_off", out var offPlain, out var offSelect);
        on.OnClick.Add(start.soundOn);
        off.OnClick.Add(start.soundOff);

        // The component is created before the rows because their buttons are bound to its methods.
        // In turn the rows return the labels it writes to.
        var options = panel.AddComponent<SettingsOptions>();
        options.sound = hub.Audio;
        options.musicValue = VolumeRow(kit, panel, "Music", 340f, options.MusicDown, options.MusicUp);
        options.effectsValue = VolumeRow(kit, panel, "Effects", 220f, options.EffectsDown, options.EffectsUp);

        OptionLabel(kit, panel, "Quality", 100f, Texts.Quality);
        // High spans x from 5 to 195 and Low from 215 to 405, leaving a gap of 20 between them.
        var high = kit.MakeButton("QualityHighButton", panel, new Vector2(100f, 100f), new Vector2(190f, 100f), Texts.High);
        var low = kit.MakeButton("QualityLowButton", panel, new Vector2(310f, 100f), new Vector2(190f, 100f), Texts.Low);
        high.OnClick.Add(start.QualityHigh);
        low.OnClick.Add(start.QualityLow);
        options.qualityHigh = high.GameObject.GetComponent<UIImage>();
        options.qualityLow = low.GameObject.GetComponent<UIImage>();
        options.vsyncValue = ToggleRow(kit, panel, "VSync", -20f, Texts.Vsync, options.ToggleVSync);
        options.capValue = ToggleRow(kit, panel, "FrameCap", -140f, Texts.FrameCap, options.NextFrameCap);
        options.fullscreenValue = ToggleRow(kit, panel, "Fullscreen", -260f, Texts.Fullscreen, options.ToggleFullscreen);
        options.timeValue = ToggleRow(kit, panel, "InternetTime", -380f, Texts.InternetTime, options.ToggleInternetTime);
        // Called only after the audio manager, the value labels and the two quality images are
        // assigned, since the labels are created empty. A new row has to be built above this call.
        options.Show();

        // The version is read once, while the panel is built. When the host has set none, the
        // fallback is an empty text and the corner stays blank.
        kit.Label("VersionText", panel, T.VersionTextPlace, T.VersionTextSize, kit.Rt.Settings.GetValueOrDefault(VersionSetting, ""), T.VersionTextFontSize,
            Palette.White.WithAlpha(0.55f), TextAlign.Right);
        kit.MakeButton("DeleteSaveButton", panel, DeleteSavePlace, new Vector2(520f, 120f), Texts.DeleteSave).OnClick.Add(start.AskDeleteSave);
        DeleteSaveConfirm(kit, panel, hub);
        var back = kit.MakeButton("SettingsBackButton", panel, new Vector2(0f, -680f), new Vector2(420f, 120f), Texts.Back);
        back.GameObject.Tag = Tags.BackButton;
        back.OnClick.Add(start.backToStart);

        start.settingsScreen = panel;
        start.soundOns = onPlain;
        start.soundOnSelect = onSelect;
        start.soundOffs = offPlain;
        start.soundOffSelect = offSelect;
        // The audio manager keeps the highlight on the current setting as it changes.
        hub.Audio.soundoff = onSelect;
        // The field names cross with the buttons: soundoff holds the highlight of the ON button,
        // and soundon that of the OFF button.
        hub.Audio.soundon = offSelect;
        return (panel, back);
    }

    /// <summary>
    /// Shared by the DELETE SAVE button and the confirm panel, whose parts are all placed relative
    /// to it, so moving this one value keeps KEEP on top of DELETE SAVE.
    /// </summary>
    private static readonly Vector2 DeleteSavePlace = new(0f, -530f);

    /// <summary>
    /// DELETE SAVE asks once more: a small panel over the settings, on the stack above them. Its KEEP stands where
    /// DELETE SAVE stood, so a double press keeps the save; DELETE, below it, wipes it.
    /// </summary>
    private static void DeleteSaveConfirm(SceneKit kit, GameObject settings, RunHub hub)
    {
        // A full-screen group at zero inside a full-screen panel at zero, so positions here mean
        // the same as in the settings. As a child of the settings panel it also disappears
        // whenever that panel is switched off.
        var confirm = kit.Group("DeleteSaveConfirm", settings, Vector2.Zero, SceneKit.FullScreen, active: false);
        var shade = kit.Image("DeleteSaveShade", confirm, Vector2.Zero, SceneKit.FullScreen, "white", Palette.Night.WithAlpha(0.6f));
        // SceneKit.Image turns RaycastTarget off. The shade turns it back on so that presses
        // beside the small panel land on it and not on the settings buttons beneath.
        shade.RaycastTarget = true;
        var at = DeleteSavePlace;
        kit.Image("DeleteSavePanel", confirm, at + new Vector2(0f, 40f), new Vector2(820f, 640f), "panel", new Color(1f, 1f, 1f, 0.97f));
        kit.Label("DeleteSaveTitle", confirm, at + new Vector2(0f, 280f), new Vector2(760f, 110f), Texts.DeleteSave2, 84f, Palette.Red);
        kit.Label("DeleteSaveText", confirm, at + new Vector2(0f, 150f), new Vector2(760f, 130f),
            Texts.YourGemsSkinsWorldsAnd, 44f, Palette.White);
        var keep = kit.MakeButton("DeleteSaveKeepButton", confirm, at, new Vector2(460f, 130f), Texts.Keep);
        keep.OnClick.Add(hub.Start.KeepSave);
        // DELETE is centred at -530 - 170 = -700 and reaches up to -640, while DELETE SAVE reaches
        // down only to -590. The two never overlap, so repeated presses in one spot cannot hit
        // both.
        var wipe = kit.MakeButton("DeleteSaveConfirmButton", confirm, at + new Vector2(0f, -170f), new Vector2(460f, 120f), Texts.Delete);
        // MakeButton puts a UIImage on every button it makes, so the lookup cannot come back null
        // here.
        wipe.GetComponent<UIImage>()!.Color = Palette.Red;
        wipe.OnClick.Add(hub.Start.deleteSave);
        hub.Start.deleteSaveConfirm = confirm;
        // Presses go to it alone; the back key keeps the save.
        hub.Screens.Add("delete-save", confirm, ScreenLayer.Window).Menu("settings", keep);
    }

    /// <summary>An option row's name, on the row's left half.</summary>
    private static void OptionLabel(SceneKit kit, GameObject panel, string name, float y, string text) =>
        kit.Label(name + "Label", panel, new Vector2(-205f, y), new Vector2(400f, 90f), text, 48f, Palette.White, TextAlign.Left);

    /// <summary>A volume row: its name, a minus button, the volume in per cent, a plus button; returns the volume's label.</summary>
    private static UIText VolumeRow(SceneKit kit, GameObject panel, string name, float y, Action down, Action up)
    {
        // The name serves twice: as the prefix of the object names and, in capitals, as the
        // visible caption ("Music" shows as "MUSIC"). Renaming the objects therefore changes what
        // the player reads.
        OptionLabel(kit, panel, name, y, name.ToUpperInvariant());
        // The three parts touch without overlapping: minus covers x from 0 to 120, the value 120
        // to 290, and plus 290 to 410.
        kit.MakeButton(name + "DownButton", panel, new Vector2(60f, y), new Vector2(120f, 100f), "-").OnClick.Add(down);
        var value = kit.Label(name + "Value", panel, new Vector2(205f, y), new Vector2(170f, 90f), "", 50f, Palette.Cyan);
        kit.MakeButton(name + "UpButton", panel, new Vector2(350f, y), new Vector2(120f, 100f), "+").OnClick.Add(up);
        return value;
    }

    /// <summary>A row whose one button steps its option on; returns the button's label, which shows the option.</summary>
    private static UIText ToggleRow(SceneKit kit, GameObject panel, string name, float y, string text, Action press)
    {
        OptionLabel(kit, panel, name, y, text);
        var size = new Vector2(350f, 100f);
        // The button covers x from 60 to 410, so its right edge lines up with the plus buttons of
        // the volume rows. Its text is left empty because MakeButton would not return the label
        // the caller needs.
        var b = kit.MakeButton(name + "Button", panel, new Vector2(235f, y), size, "");
        b.OnClick.Add(press);
        return kit.Label(name + "ButtonLabel", b.GameObject, Vector2.Zero, size, "", 42f, Palette.White);
    }

    /// <summary>A sound button: its icon, a plain frame and a highlighted frame shown for the current setting.</summary>
    private static Button SoundButton(SceneKit kit, GameObject panel, string name, Vector2 pos, string icon, out GameObject plain, out GameObject selected)
    {
        var b = kit.MakeButton(name, panel, pos, new Vector2(200f, 140f), "", "button_round");
        plain = kit.Image(name + "Plain", b.GameObject, Vector2.Zero, new Vector2(200f, 140f), "button", Palette.White.WithAlpha(0.35f)).GameObject;
        // The chosen one lit (the raised look in cyan), not sunk: a chosen option reads brighter than the other.
        selected = kit.Image(name + "Selected", b.GameObject, Vector2.Zero, new Vector2(210f, 150f), "button", Palette.Cyan).GameObject;
        // Only the highlight is ever switched off here; the plain frame stays active beneath it.
        // At 210 by 150 the highlight extends 5 units past the plain frame on each side and so
        // covers it.
        selected.SetActive(false);
        kit.Image(name + "Icon", b.GameObject, Vector2.Zero, new Vector2(90f, 90f), icon);
        return b;
    }

    /// <summary>
    /// The back image spans y from -780 to 700. The best score's box, built in Menu, ends at about
    /// -730, so it fits inside; moving either one means checking the other.
    /// </summary>
    private static GameObject GameOver(SceneKit kit, GameObject canvas, RunHub hub)
    {
        var panel = kit.Group("GameOverPanel", canvas, Vector2.Zero, SceneKit.FullScreen, active: false);
        // Tall enough to hold the best score, which the panel shows in its menu place below Restart.
        kit.Image("GameOverBack", panel, new Vector2(0f, -40f), new Vector2(900f, 1480f), "panel", new Color(1f, 1f, 1f, 0.92f));
        // As with Play, the click only starts the press animation, and the restart is left to the
        // ResetExit hook on the pressed state. It is likewise registered as a move button.
        var restart = kit.MakePressButton("RestartButton", panel, new Vector2(0f, -300f), new Vector2(520f, 170f), Texts.Restart, new ResetExit());
        hub.Start.restartAnim = restart.GameObject;
        hub.Screens.AddMoveButton(restart);
        hub.Gm.gameOver = panel;
        return panel;
    }
}
