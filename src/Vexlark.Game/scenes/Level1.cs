/*
 * Runs the whole build of the scene and holds the object helpers, the menus, the character and the
 * fields that the sections share. Register hands Build to the runtime; Build makes a new instance
 * and BuildAll calls the sections in a fixed order. Each section stores what it creates in fields,
 * and later ones read those fields without checking them, so moving a call can pass on null.
 * BuildCore comes before the canvas and the character because both fill in Gm, and the canvas also
 * fills in Start and Audio. Clicks reach the game through handlers and state hooks attached here.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Art;
using Vexlark.Game.Audio;
using Vexlark.Game.Frontend;
using Vexlark.Game.Player;
using Vexlark.Game.Run;
using Vexlark.Game.Sound;
using Vexlark.Game.World;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes;

/// <summary>
/// Builds "Level1", the menu and play scene, by code: camera, backdrop, the character with its
/// throw points and shot holders, the run hub, the start screen, the one audio source, and the
/// canvas with the menu, settings, play screen and game-over panels. The enemies, the city, the
/// pickups and the end of a run add their objects in their own section methods, then
/// <see cref="WireLate"/> connects what needs more than one section.
/// </summary>
public sealed partial class Level1Scene
{
    public const string Name = "Level1";

    // --- What the sections build on ---
    public readonly Runtime Rt;
    /// <summary>
    /// The null! initialisers only quiet the compiler. Each of these fields really is null until
    /// the section that fills it has run.
    /// </summary>
    public GameObject Camera = null!;
    /// <summary>Root of everything in world space: backdrop, city, character, walls.</summary>
    public GameObject World = null!;
    /// <summary>The backdrop group (sky, moon, far city); the world helper may add its scenery here.</summary>
    public GameObject Backdrop = null!;
    /// <summary>The city's buildings group, shown when a run starts (filled by the city section).</summary>
    public GameObject CityBuildings = null!;
    public GameObject Canvas = null!;
    /// <summary>The play HUD group: score, hearts, buildings, pause.</summary>
    public GameObject PlayScreen = null!;
    public GameObject ScoreUI = null!, HeartsUI = null!, BuildingsUI = null!, PauseButtons = null!;
    public GameObject MenuPanel = null!, HighScorePanel = null!, SettingsPanel = null!, GameOverPanel = null!;
    public GameObject GemCounter = null!;
    public GameObject TapHint = null!;
    public GameManager Gm = null!;
    public StartScreen Start = null!;
    public PlayerController Player = null!;
    public AudioManager Audio = null!;
    public Material White = null!, Red = null!, Blue = null!, Yellow = null!;

    /// <summary>
    /// The private constructor leaves Build as the way in, so outside code cannot obtain a scene
    /// whose sections have not run.
    /// </summary>
    private Level1Scene(Runtime rt) => Rt = rt;

    public static void Register(Runtime rt) => rt.RegisterScene(Name, Build);

    /// <summary>
    /// Every call starts from a fresh instance with empty fields, so no references from an earlier
    /// build are carried over.
    /// </summary>
    public static void Build(Runtime rt) => new Level1Scene(rt).BuildAll();

    /// <summary>
    /// Partial methods like these return void and have no access modifier, so C# accepts one
    /// without a body and drops its call from BuildAll.
    /// </summary>
    partial void BuildEnemies();
    partial void BuildCity();
    partial void BuildPickups();
    partial void BuildEnding();
    partial void BuildPause();
    partial void WireLate();

    private void BuildAll()
    {
        // Saved data is repaired before any object exists, so components created below meet the
        // repaired values.
        SavedData.Repair(Rt.Prefs, Rt.Log);
        Rt.Time.FixedDeltaTime = T.PhysicsStep;
        // The time settings belong to the runtime, not to this instance, so they are set on every
        // build. A scene built while time was slowed or stopped still starts at normal speed.
        Rt.Time.TimeScale = 1f;
        BuildCamera();
        BuildWorld();
        BuildCore();
        BuildCanvas();
        BuildPlayer();
        // Needs the wall from BuildWorld and the hub from BuildCore, so it cannot move above
        // either.
        WireCore();
        BuildEnemies();
        BuildCity();
        BuildPickups();
        BuildEnding();
        // Must follow the enemy and pickup sections, because it copies Gm.spawner and both pickup
        // spawner fields.
        BuildPause();
        WireLate();
    }

    // --- Helpers ---

    public static Sprite Art(string name) =>
        ArtLibrary.Shared.TryGet(name, out var s) ? s : ArtLibrary.Shared.Get("white");

    /// <summary>
    /// An unknown name gives null here, whereas Art falls back to the "white" sprite. Code that
    /// plays a clip from this method has to allow for null.
    /// </summary>
    public static AudioClip? Clip(string name) => SoundLibrary.Shared.TryGet(name, out var c) ? c : null;

    /// <summary>
    /// Every helper below creates its object through this one. The position is local, so it counts
    /// from the parent, and a null parent makes a root object.
    /// </summary>
    public GameObject Obj(string name, GameObject? parent, Vector2 pos, bool active = true)
    {
        var go = Rt.CreateObject(name, parent, active);
        go.Transform.LocalPosition = pos;
        return go;
    }

    public SpriteRenderer SpriteObj(string name, GameObject? parent, Vector2 pos, string sprite, int order, Color? color = null, Vector2? scale = null)
    {
        var go = Obj(name, parent, pos);
        // The pattern matches only when a scale was passed; otherwise the scale the object was
        // created with is left alone.
        if (scale is { } s) go.Transform.LocalScale = s;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Art(sprite);
        r.SortingOrder = order;
        r.Color = color ?? Color.White;
        return r;
    }

    /// <summary>A UI group (no graphic) placed on the canvas.</summary>
    public GameObject Group(string name, GameObject parent, Vector2 pos, Vector2 size, bool active = true)
    {
        var go = Obj(name, parent, pos, active);
        go.Transform.Size = size;
        return go;
    }

    public UIImage Image(string name, GameObject parent, Vector2 pos, Vector2 size, string sprite, Color? color = null)
    {
        var go = Obj(name, parent, pos);
        go.Transform.Size = size;
        var img = go.AddComponent<UIImage>();
        img.Sprite = Art(sprite);
        img.Color = color ?? Color.White;
        // Images made here are decoration, often laid over a button. Opting out of raycasts keeps
        // them from taking the press meant for the button below; MakeButton adds its own UIImage
        // directly and does not opt out.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A null colour becomes Palette.White, while Image falls back to Color.White, so the two
    /// defaults come from different places.
    /// </summary>
    public UIText Label(string name, GameObject parent, Vector2 pos, Vector2 size, string text, float fontSize, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var go = Obj(name, parent, pos);
        go.Transform.Size = size;
        var t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Palette.White;
        t.Align = align;
        return t;
    }

    /// <summary>A button with its neon frame, a label, and the hold/idle squish of menu buttons.</summary>
    public Button MakeButton(string name, GameObject parent, Vector2 pos, Vector2 size, string text, string sprite = "button")
    {
        var go = Obj(name, parent, pos);
        go.Transform.Size = size;
        var img = go.AddComponent<UIImage>();
        img.Sprite = Art(sprite);
        var b = go.AddComponent<Button>();
        // The text takes 42 % of the button's height, capped at 64: a height of 110 gives 46.2,
        // while 170 would give 71.4 and is cut to 64. Empty text makes no label, which is how the
        // icon-only buttons are built.
        if (text.Length > 0) Label(name + "Label", go, Vector2.Zero, size, text, Math.Min(64f, size.Y * 0.42f), Palette.White);
        var clips = go.AddComponent<ClipPlayer>();
        // Both clips hold a constant scale, full size for idle and 90 % for hold, so their length
        // has no visible effect.
        clips.AddClip(new AnimationClip("setblue_idle", 0.25f) { Loop = true, Curve = Scale(1f) });
        clips.AddClip(new AnimationClip("setblue_hold", 0.25f) { Loop = true, Curve = Scale(0.9f) });
        go.AddComponent<buttonAnim>();
        return b;
    }

    /// <summary>A button that acts when its press state ends: the state squishes, its exit hook calls the menu.</summary>
    public Button MakePressButton(string name, GameObject parent, Vector2 pos, Vector2 size, string text, StateBehaviour hook)
    {
        var go = Obj(name, parent, pos);
        go.Transform.Size = size;
        go.AddComponent<UIImage>().Sprite = Art("button");
        var b = go.AddComponent<Button>();
        // The text takes 45 % of the height, capped at 80: the restart button's 170 gives 76.5,
        // while the play button's 180 would give 81 and becomes 80.
        Label(name + "Label", go, Vector2.Zero, size, text, Math.Min(80f, size.Y * 0.45f), Palette.White);
        var ctrl = new AnimatorController(name + " press");
        ctrl.AddState("Normal", new AnimationClip("normal", 1f) { Loop = true });
        var pressed = ctrl.AddState("Pressed", new AnimationClip("pressed", T.PressSquishSeconds) { Curve = Squish });
        pressed.Behaviours.Add(hook);
        // This transition has no parameter condition, so the button returns to Normal by itself
        // once the press has played, and leaving Pressed is what fires the hook.
        ctrl.AddTransition("Pressed", "Normal", 1f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = ctrl;
        var clips = go.AddComponent<ClipPlayer>();
        clips.AddClip(new AnimationClip("button_pressed", T.PressClipSeconds) { Curve = PressPop });
        // The lookup uses the name given one line earlier; the two strings must stay equal,
        // because the null check is suppressed here.
        clips["button_pressed"]!.Speed = T.PressClipSpeed;
        // The click only starts the Pressed state. The button's real action sits in the hook, so
        // it comes after the squish and not at the moment of the click.
        b.OnClick.Add(() => animator.Play("Pressed"));
        return b;
    }

    /// <summary>
    /// Returns a curve that ignores the time it is given and writes the same scale on each call.
    /// </summary>
    private static Action<GameObject, float> Scale(float s) => (go, _) => go.Transform.LocalScale = new Vector2(s, s);

    /// <summary>Down to 85 % and back: the press state of a button.</summary>
    private static void Squish(GameObject go, float t)
    {
        // With t running from 0 to 1 the sine rises and falls once: t = 0 gives 1, t = 0.5 gives
        // 0.85 and t = 1 gives 1 again, so the button ends at full size.
        float s = 1f - 0.15f * MathF.Sin(t * MathF.PI);
        go.Transform.LocalScale = new Vector2(s, s);
    }

    /// <summary>A pop outwards that settles: the zoom after a press.</summary>
    private static void PressPop(GameObject go, float t)
    {
        // The factor (1 - t) pulls the peak forward: the scale reaches about 1.07 roughly a third
        // of the way in, is 1.06 at t = 0.5 and is back to 1 at t = 1.
        float s = 1f + 0.12f * MathF.Sin(t * MathF.PI) * (1f - t);
        go.Transform.LocalScale = new Vector2(s, s);
    }

    // --- Camera and world ---

    private void BuildCamera()
    {
        Camera = Obj("Main Camera", null, Vector2.Zero);
        // The type argument means the Camera component, although this class has a field of the
        // same name that holds the GameObject.
        var cam = Camera.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = Palette.Night;
        cam.Hdr = true; // the menu opens as an overlay, with glow
        Camera.AddComponent<HDRSetter>();
        Camera.AddComponent<ScreenAdjust>();
        Camera.AddComponent<TargetFrameRate>();
    }

    private void BuildWorld()
    {
        World = Obj("World", null, Vector2.Zero);
        Backdrop = Obj("Backdrop", World, Vector2.Zero);
        // The orders -30, -29, -28 and -12 stack sky, moon, far city and street from back to
        // front, all behind the character at 10.
        SpriteObj("Sky", Backdrop, Vector2.Zero, "sky", -30);
        SpriteObj("Moon", Backdrop, new Vector2(1.4f, 3.3f), "moon", -29);
        SpriteObj("CityBack", Backdrop, new Vector2(0f, -4.3f), "city_back", -28, scale: new Vector2(1.05f, 1.05f));
        // The street has no art of its own: it is the "white" sprite tinted and stretched far
        // beyond the field's width.
        SpriteObj("Street", Backdrop, new Vector2(0f, -4.55f), "white", -12, Palette.Steel, new Vector2(150f, 22f));
        CityBuildings = Obj("Buildings", World, Vector2.Zero, active: false);

        // Walls of the field: the top bound and the ground the character stands on, and the wall
        // right of the field that stops shots that missed.
        Trigger("Ceiling", "ceiling", new Vector2(-1.55f, T.CeilingY + 0.5f), new Vector2(1.5f, 1f));
        // Boxes are placed by their centre, so the floor's top edge lies 0.3 below GroundY (-0.55
        // + 0.25), while the ceiling's bottom edge lies exactly on CeilingY. Changing a height
        // without its offset moves the edge.
        Trigger("Floor", "floor", new Vector2(-1.55f, T.GroundY - 0.55f), new Vector2(1.5f, 0.5f));
        Trigger("KillShotWall", "killshot", new Vector2(T.KillShotX, 0f), new Vector2(0.4f, 12f));
    }

    /// <summary>
    /// Makes an unseen box: a collider and a tag, with no sprite and no rigid body. A null parent
    /// means World, so World must exist by then.
    /// </summary>
    public GameObject Trigger(string name, string tag, Vector2 pos, Vector2 size, GameObject? parent = null)
    {
        var go = Obj(name, parent ?? World, pos);
        go.Tag = tag;
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    // --- Run hub, menu logic, audio ---

    private void BuildCore()
    {
        // This one object goes to both Gm.audio and Start.audio, while Audio.audio gets the
        // AudioSource component on it.
        var audioObj = Obj("audio", null, Vector2.Zero);
        var source = audioObj.AddComponent<AudioSource>();
        // The menu music is the source's first clip; the other sounds only go into named slots of
        // the audio manager.
        source.Clip = Clip("music_menu");
        source.Volume = AudioManager.OnVolume;
        Audio = audioObj.AddComponent<AudioManager>();
        Audio.audio = source;
        Audio.background1 = Clip("music_leadin");
        Audio.background2 = Clip("music_main");
        Audio.jump = Clip("hop");
        Audio.aim = Clip("aim");
        Audio.bossFire = Clip("laser");
        Audio.shoot = Clip("shot");
        Audio.click = Clip("click");
        Audio.power = Clip("power");
        Audio.player = Clip("hurt");
        Audio.city = Clip("cityhit");
        Audio.enemy = Clip("hit");

        // The menu logic exists before the hub, so the hub's first-run check finds it.
        Start = Obj("StartScreen", null, Vector2.Zero).AddComponent<StartScreen>();
        Gm = Obj("GameManager", null, Vector2.Zero).AddComponent<GameManager>();
        Gm.audio = audioObj;
        Start.audio = audioObj;
        // These are the values a run begins with, taken from the tuning class, so balance changes
        // belong there and not here.
        Gm.P1Life = T.HeartsAtStart;
        Gm.city_health = T.BuildingsAtStart;
        Gm.period = T.ScoreColourPeriod;
        Gm.buttonWaitTime = T.MenuButtonWait;

        // The four score materials are made once, before the canvas, because the score label and
        // the best-score component are given White as well.
        White = new Material("score_white", Palette.White);
        Yellow = new Material("score_yellow", Palette.Yellow, glow: 0.6f);
        Blue = new Material("score_blue", Palette.Cyan, glow: 0.6f);
        Red = new Material("score_red", Palette.Red, glow: 0.8f);
        Gm.white = White;
        Gm.yellow = Yellow;
        Gm.blue = Blue;
        Gm.red = Red;
    }

    // --- Canvas: menu, settings, play screen, game over ---

    private void BuildCanvas()
    {
        // The canvas is a root object, outside World. Start and Gm must exist already, since each
        // panel method below stores its objects in one or both of them.
        Canvas = Obj("Canvas", null, Vector2.Zero);
        Canvas.AddComponent<Canvas>();

        // The glowing hologram screen behind the menu (world space, drawn under the canvas).
        var holo = SpriteObj("ScreenHolo", World, new Vector2(0f, 0.6f), "hologram", T.HologramOrder, Palette.Cyan.WithAlpha(0.45f), new Vector2(2.0f, 2.6f));
        holo.Material = new Material("hologram", Palette.Cyan, glow: 1f, additive: true);
        var h = holo.GameObject.AddComponent<Hologram>();
        h.m = holo;
        // The component gets the same order as the sprite above; change T.HologramOrder rather
        // than one of the two uses, or they will disagree.
        h.so = T.HologramOrder;
        h.yVel = T.HologramScrollSpeed;
        Start.screenHolo = holo.GameObject;

        BuildPlayScreen();
        BuildMenu();
        BuildSettings();
        BuildGameOver();

        var id = Label("IDLabel", Canvas, new Vector2(0f, -910f), new Vector2(700f, 60f), "", 34f, Palette.White.WithAlpha(0.6f));
        Gm.pid = id;
    }

    private void BuildPlayScreen()
    {
        PlayScreen = Group("PlayScreen", Canvas, Vector2.Zero, new Vector2(1080f, 1920f));
        ScoreUI = Group("ScoreUI", PlayScreen, new Vector2(0f, 760f), new Vector2(600f, 200f));
        var score = Label("ScoreText", ScoreUI, Vector2.Zero, new Vector2(600f, 200f), "", 160f, Palette.White);
        score.Material = White;
        var pop = score.GameObject.AddComponent<ClipPlayer>();
        pop.AddClip(new AnimationClip("scoreup", T.ScorePopSeconds)
        {
            Curve = (go, t) => { float s = 1f + 0.25f * MathF.Sin(t * MathF.PI); go.Transform.LocalScale = new Vector2(s, s); },
        });
        HeartsUI = Group("HeartsUI", PlayScreen, new Vector2(-360f, 880f), new Vector2(340f, 90f));
        BuildingsUI = Group("BuildingsUI", PlayScreen, new Vector2(-360f, 790f), new Vector2(340f, 70f));

        // Pause and resume share one spot inside this group, so just one of them should be visible
        // at a time; resume is therefore switched off below.
        PauseButtons = Group("PauseButtons", PlayScreen, new Vector2(450f, 740f), new Vector2(150f, 150f), active: false);
        var pause = MakeButton("PauseButton", PauseButtons, Vector2.Zero, new Vector2(130f, 130f), "", "button_round");
        Image("PauseIcon", pause.GameObject, Vector2.Zero, new Vector2(80f, 80f), "icon_pause");
        var resume = MakeButton("ResumeButton", PauseButtons, Vector2.Zero, new Vector2(130f, 130f), "", "button_round");
        Image("ResumeIcon", resume.GameObject, Vector2.Zero, new Vector2(80f, 80f), "icon_play");
        resume.GameObject.SetActive(false);

        // The tap hint and the gem counter hang from Canvas, not PlayScreen, so hiding the play
        // screen does not hide them.
        TapHint = Group("TapHint", Canvas, new Vector2(0f, -120f), new Vector2(400f, 400f), active: false);
        Image("TapHintIcon", TapHint, Vector2.Zero, new Vector2(220f, 220f), "tap_hint");
        Label("TapHintText", TapHint, new Vector2(0f, -170f), new Vector2(700f, 90f), "TAP TO HOP AND FIRE", 56f, Palette.Cyan);

        GemCounter = Group("GemCounter", Canvas, new Vector2(380f, -100f), new Vector2(300f, 90f));
        var gem = Image("GemIcon", GemCounter, new Vector2(10f, 966f), new Vector2(56f, 64f), "gem");
        // Positions add up through the group: the gem is centred at x = 390 and ends at 418, and
        // this label is centred at 550 with width 220, so its left-aligned digits start at 440,
        // just right of the gem.
        var gems = Label("CurrencyText", GemCounter, new Vector2(170f, 966f), new Vector2(220f, 80f), "", 64f, Palette.White, TextAlign.Left);

        Gm.scorebox = score;
        // Members such as scoreui and scoreUI differ only in case but are separate in C#, and each
        // pair must get the same object. pauseButtons and pauseUI likewise both take the group,
        // while pauseButton is the single button.
        Gm.scoreui = ScoreUI;
        Gm.scoreUI = ScoreUI;
        Gm.heartsui = HeartsUI;
        Gm.heartsUI = HeartsUI;
        Gm.buildingsui = BuildingsUI;
        Gm.buildingsUI = BuildingsUI;
        Gm.pauseButtons = PauseButtons;
        Gm.pauseUI = PauseButtons;
        Gm.pauseButton = pause.GameObject;
        Gm.playButton = resume.GameObject;
        Gm.tap = TapHint;
        Gm.gem = gem.GameObject;
        Gm.currencyText = gems;
        Start.pauseButton = PauseButtons;
        Start.tap = TapHint;
        Start.scoreText = ScoreUI;
        // The buildings group comes from BuildWorld, so the canvas cannot be built before the
        // world.
        Start.buildings = CityBuildings;
    }

    private void BuildMenu()
    {
        MenuPanel = Group("MenuPanel", Canvas, Vector2.Zero, new Vector2(1080f, 1920f));
        var logo = Group("Logo", MenuPanel, new Vector2(0f, 470f), new Vector2(900f, 300f));
        var ring = Image("LogoRing", logo, Vector2.Zero, new Vector2(300f, 300f), "loading_circle", Palette.Magenta.WithAlpha(0.5f));
        ring.GameObject.AddComponent<LoadingCircle>().rotateSpeed = T.LoadingCircleSpeed * 0.25f;
        var title = Label("LogoText", logo, Vector2.Zero, new Vector2(900f, 200f), "VEXLARK", 170f, Palette.Cyan);
        title.Material = new Material("logo_shine", Palette.Cyan, glow: 1f);
        var shine = title.GameObject.AddComponent<Holographic>();
        // The shine component receives the material already set on the title, so both work with
        // the same one and not with two alike.
        shine.starMat = title.Material;
        shine.diff = 0.02f;
        shine.starHaloRate = 0.004f;
        // The sign of x picks the cube's name as well as its side, which gives the two cubes
        // distinct names.
        foreach (var x in new[] { -420f, 420f })
        {
            var cube = Image(x < 0 ? "LogoCubeLeft" : "LogoCubeRight", logo, new Vector2(x, 0f), new Vector2(64f, 64f), "cube", Palette.Magenta);
            cube.GameObject.AddComponent<rotateCube>().rotateRate = T.CubeTurnRate;
        }

        var play = MakePressButton("PlayButton", MenuPanel, new Vector2(0f, -80f), new Vector2(540f, 180f), "PLAY", new ButtonBehaviorStart());
        // The play and settings buttons both start disabled. The hub is given their objects at the
        // end of this method, and its wait time was set in BuildCore.
        play.Enabled = false;
        // The leading spaces push the centred text to the right, clear of the icon whose centre is
        // at x = -180.
        var settings = MakeButton("SettingsButton", MenuPanel, new Vector2(0f, -300f), new Vector2(480f, 130f), "  SETTINGS");
        Image("SettingsIcon", settings.GameObject, new Vector2(-180f, 0f), new Vector2(64f, 64f), "icon_settings");
        settings.Enabled = false;
        settings.OnClick.Add(Start.Settings);

        // The best score hangs from Canvas rather than MenuPanel, so it can be shown without the
        // menu. The group sits at x = 103 and its children at -103, which puts them on the centre
        // line; change both together.
        HighScorePanel = Group("HighScorePanel", Canvas, new Vector2(103f, 0f), new Vector2(600f, 200f));
        var bestLabel = Label("BestLabel", HighScorePanel, new Vector2(-103f, -590f), new Vector2(400f, 70f), "BEST", 54f, Palette.Magenta);
        var best = Label("HighScoreText", HighScorePanel, new Vector2(-103f, -674.9f), new Vector2(500f, 110f), "", 96f, Palette.White);
        var reset = best.GameObject.AddComponent<highscore>();
        reset.text = best;
        reset.white = White;

        Start.startScreen = MenuPanel;
        Start.logos = logo;
        Start.highscore = HighScorePanel;
        Start.gameAnim = play.GameObject;
        Gm.playGameButton = play.GameObject;
        Gm.setButton = settings.GameObject;
        Gm.highscore = best;
        Gm.best = bestLabel;
    }

    private void BuildSettings()
    {
        SettingsPanel = Group("SettingsPanel", Canvas, Vector2.Zero, new Vector2(1080f, 1920f), active: false);
        Image("SettingsBack", SettingsPanel, Vector2.Zero, new Vector2(900f, 1100f), "panel", new Color(1f, 1f, 1f, 0.92f));
        Label("SettingsTitle", SettingsPanel, new Vector2(0f, 420f), new Vector2(800f, 120f), "SETTINGS", 96f, Palette.Cyan);

        Label("SoundLabel", SettingsPanel, new Vector2(0f, 270f), new Vector2(800f, 80f), "SOUND", 60f, Palette.White);
        // SoundButton attaches to SettingsPanel, so the panel has to be created first. The out
        // values are the two frames, which are passed to Start below.
        var on = SoundButton("SoundOnButton", new Vector2(-180f, 150f), "icon_sound_on", out var onPlain, out var onSelect);
        var off = SoundButton("SoundOffButton", new Vector2(180f, 150f), "icon_sound_off", out var offPlain, out var offSelect);
        on.OnClick.Add(Start.soundOn);
        off.OnClick.Add(Start.soundOff);

        Label("QualityLabel", SettingsPanel, new Vector2(0f, 10f), new Vector2(800f, 80f), "QUALITY", 60f, Palette.White);
        MakeButton("QualityHighButton", SettingsPanel, new Vector2(-180f, -100f), new Vector2(320f, 110f), "HIGH").OnClick.Add(Start.QualityHigh);
        MakeButton("QualityLowButton", SettingsPanel, new Vector2(180f, -100f), new Vector2(320f, 110f), "LOW").OnClick.Add(Start.QualityLow);
        MakeButton("DeleteSaveButton", SettingsPanel, new Vector2(0f, -260f), new Vector2(520f, 120f), "DELETE SAVE").OnClick.Add(Start.deleteSave);
        var back = MakeButton("SettingsBackButton", SettingsPanel, new Vector2(0f, -420f), new Vector2(420f, 120f), "BACK");
        back.GameObject.Tag = "BackButton";
        back.OnClick.Add(Start.backToStart);

        Start.settingsScreen = SettingsPanel;
        Start.soundOns = onPlain;
        Start.soundOnSelect = onSelect;
        Start.soundOffs = offPlain;
        Start.soundOffSelect = offSelect;
        // The audio manager keeps the highlight on the current setting as it changes.
        Audio.soundoff = onSelect;
        Audio.soundon = offSelect;
    }

    /// <summary>A sound button: its icon, a plain frame and a highlighted frame shown for the current setting.</summary>
    private Button SoundButton(string name, Vector2 pos, string icon, out GameObject plain, out GameObject selected)
    {
        var b = MakeButton(name, SettingsPanel, pos, new Vector2(200f, 140f), "", "button_round");
        plain = Image(name + "Plain", b.GameObject, Vector2.Zero, new Vector2(200f, 140f), "button", Palette.White.WithAlpha(0.35f)).GameObject;
        selected = Image(name + "Selected", b.GameObject, Vector2.Zero, new Vector2(210f, 150f), "button_pressed", Palette.Cyan).GameObject;
        // The highlight is 10 units larger each way than the plain frame, so it shows a rim of 5.
        // It starts hidden on both buttons until other code turns one on.
        selected.SetActive(false);
        Image(name + "Icon", b.GameObject, Vector2.Zero, new Vector2(90f, 90f), icon);
        return b;
    }

    private void BuildGameOver()
    {
        // The back image is centred at y = -40 with height 1480, so it reaches from 700 down to
        // -780. The best score ends near -730 and still fits inside; shrinking the image or moving
        // the score can break that.
        GameOverPanel = Group("GameOverPanel", Canvas, Vector2.Zero, new Vector2(1080f, 1920f), active: false);
        // Tall enough to hold the best score, which the panel shows in its menu place below Restart.
        Image("GameOverBack", GameOverPanel, new Vector2(0f, -40f), new Vector2(900f, 1480f), "panel", new Color(1f, 1f, 1f, 0.92f));
        // Restarting is done by the hook when the press state ends, so no click handler is added
        // here.
        var restart = MakePressButton("RestartButton", GameOverPanel, new Vector2(0f, -300f), new Vector2(520f, 170f), "RESTART", new ResetExit());
        Start.restartAnim = restart.GameObject;
        Gm.gameOver = GameOverPanel;
    }

    // --- The character ---

    private void BuildPlayer()
    {
        var go = Obj("Player", World, T.PlayerStart);
        go.Tag = "Player";
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = Art(ArtLibrary.PlayerFrame(0, "idle", 0));
        renderer.SortingOrder = 10;
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = T.PlayerMass;
        // The character moves only up and down: X is frozen along with rotation, so a collision
        // can neither push nor tip it.
        body.FreezeX = true;
        body.FreezeRotation = true;
        body.GravityScale = T.BaseGravity;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = T.PlayerHitBox;
        box.Offset = T.PlayerHitBoxOffset;
        go.AddComponent<Animator>();

        // The flame is a child of the character and follows it. Its order of 9 puts it just behind
        // the character at 10, and it stays off until it is needed.
        var flame = SpriteObj("RocketFire", go, T.RocketFireOffset, "glow_dot", 9, Palette.Orange, new Vector2(0.45f, 0.7f));
        flame.Material = new Material("jet", Palette.Orange, glow: 1.2f, additive: true);
        flame.GameObject.SetActive(false);

        Player = go.AddComponent<PlayerController>();
        var p = Player;
        p.h = T.LongHopForce;
        p.l = T.ShortHopForce;
        p.buttonCoolerTime = T.QuickTapWindow;
        p.gravity_light = T.LongHopLightGravity;
        p.gravity_heavy = T.LongHopHeavyGravity;
        p.gravity_thres2 = T.LongHopHeavyBelowSpeed;
        p.gravity_heavy_short = T.ShortHopHeavyGravity;
        p.gravity_light_short = T.ShortHopLightGravity;
        p.gravity_thres_short1 = T.ShortHopFastMargin;
        p.gravity_thres_short2 = T.ShortHopLightBelowSpeed;
        // The controller gets the same base gravity that the body started with above; the two
        // should stay equal, or the first change of gravity would jump.
        p.gravity = T.BaseGravity;
        p.fallingVal = T.TapPoseEndsBelowSpeed;
        p.invinceLength = T.InvincibleSeconds;
        p.flashLength = T.BlinkSeconds;
        p.groundY = T.GroundY;
        p.roofY = T.RoofY;
        p.rocketFire = flame.GameObject;
        p.playerRenderer = renderer;
        // The jump force begins at the short hop's value.
        p.jumpForce = T.ShortHopForce;
        // Controllers are added in skin order, so the position in the list is the skin number.
        for (int s = 0; s < ArtLibrary.SkinCount; s++) p.skins.Add(SkinController(s));

        // Throw points ride on the character; shot holders stay in the world so shots fly free.
        var muzzle = Obj("ThrowPoints", go, T.Muzzle);
        for (int i = 0; i < T.ThrowPoints.Length; i++)
        {
            // Each offset counts from the muzzle, which itself counts from the character. The list
            // keeps the order of T.ThrowPoints, so an index means the same point in both.
            var tp = Obj("ThrowPoint" + i, muzzle, T.ThrowPoints[i].Offset);
            tp.Transform.LocalRotation = T.ThrowPoints[i].Angle;
            p.throwpoints.Add(tp.Transform);
        }
        var shots = Obj("Shots", World, Vector2.Zero);
        p.ShotHolder = Obj("ShotHolder", shots, Vector2.Zero);
        p.ShotHolder2 = Obj("ShotHolder2", shots, Vector2.Zero);
        p.ShotHolder3 = Obj("ShotHolder3", shots, Vector2.Zero);
        p.ShotHolder4 = Obj("ShotHolder4", shots, Vector2.Zero);
        p.ShotHolder5 = Obj("ShotHolder5", shots, Vector2.Zero);
        p.ShotHolder6 = Obj("ShotHolder6", shots, Vector2.Zero);
        p.ShotHolder7 = Obj("ShotHolder7", shots, Vector2.Zero);
        p.bullet = ShotTemplate();
        // The hub learns of the character only here, so code that reads Gm.player1 has to run
        // after this method.
        Gm.player1 = go;
    }

    /// <summary>The shot template, kept inactive: the character copies it into its pools.</summary>
    private GameObject ShotTemplate()
    {
        // The template hangs from World, away from the field and apart from the shot holders, so
        // it does not mix with the shots kept in them.
        var shot = Obj("Shot", World, new Vector2(-20f, 0f), active: false);
        shot.Tag = "Shot";
        var r = shot.AddComponent<SpriteRenderer>();
        r.Sprite = Art("shot");
        r.SortingOrder = 9;
        r.Material = new Material("shot", Palette.Cyan, glow: 1f, additive: true);
        var body = shot.AddComponent<Rigidbody2D>();
        // Without gravity a shot keeps its line instead of dropping, and the frozen rotation keeps
        // its sprite from turning after a hit.
        body.GravityScale = 0;
        body.FreezeRotation = true;
        shot.AddComponent<BoxCollider2D>().Size = T.ShotHitBox;
        shot.AddComponent<Shoot>().speed = T.ShotSpeed;
        return shot;
    }

    /// <summary>The character's looks for one skin: idle hover, hop with jet flame, hurt, death, run, pose.</summary>
    public static AnimatorController SkinController(int skin)
    {
        // The clip's length is its frame count divided by the frame rate, so every animation shows
        // its frames at one pace however many it has. A frame name unknown to the art library
        // turns into the "white" sprite through Art.
        AnimationClip Frames(string anim, int count, bool loop) =>
            new(anim, count / T.CharacterFramesPerSecond)
            {
                Loop = loop,
                Frames = Enumerable.Range(0, count).Select(f => Art(ArtLibrary.PlayerFrame(skin, anim, f))).ToArray(),
            };
        var c = new AnimatorController("player" + skin);
        c.AddState("idle", Frames("idle", 4, true));
        c.AddState("hop", Frames("hop", 4, true));
        c.AddState("hurt", Frames("hurt", 2, true));
        c.AddState("death", Frames("death", 4, false));
        c.AddState("run", Frames("run", 6, true));
        c.AddState("pose", Frames("pose", 2, true));
        // A null source means the transition can start from any state. The conditions rule each
        // other out, with death above hurt and hurt above pose: if hurt and pose are both true and
        // death is false, only the hurt transition matches.
        c.AddTransition(null, "death", null, ("death", true));
        c.AddTransition(null, "hurt", null, ("hurt", true), ("death", false));
        c.AddTransition(null, "pose", null, ("pose", true), ("hurt", false), ("death", false));
        // Hurt and pose both return to idle, and from there Grounded decides whether the run takes
        // over.
        c.AddTransition("hurt", "idle", null, ("hurt", false));
        c.AddTransition("pose", "idle", null, ("pose", false));
        // Idle is the look in the air and run the look on the ground. Setting Click gives hop;
        // clearing it while airborne gives idle, and landing then sets Grounded and gives run.
        // Cleared on the ground, hop goes straight to run.
        c.AddTransition("idle", "hop", null, ("Click", true));
        c.AddTransition("run", "hop", null, ("Click", true));
        c.AddTransition("hop", "run", null, ("Click", false), ("Grounded", true));
        c.AddTransition("hop", "idle", null, ("Click", false), ("Grounded", false));
        c.AddTransition("idle", "run", null, ("Grounded", true));
        c.AddTransition("run", "idle", null, ("Grounded", false));
        return c;
    }

    private void WireCore()
    {
        // BuildWorld does not keep the wall in a field, so it is found by name. The text must
        // match the one used there, and renaming the wall in one place only would break the link.
        Gm.killshotWall = Rt.FindByName("KillShotWall");
    }
}
