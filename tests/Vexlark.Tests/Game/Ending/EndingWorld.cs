/*
 * Puts together a small run by hand, object by object, for tests of how a run ends. Make fills the
 * preferences, creates the runtime and has it call Build, which creates the objects, links them to
 * the manager and the character, and keeps them in fields for the test to read. After that the
 * test moves time with Frames or Seconds and reports contacts with Touch; HitUntilOffer combines
 * the two. Time passes only through those stepping methods, so a state read between calls stays
 * put.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Ads;
using Vexlark.Game.Audio;
using Vexlark.Game.Enemies;
using Vexlark.Game.Player;
using Vexlark.Game.Run;

namespace Vexlark.Tests.Game.Ending;

/// <summary>
/// A small run without the menu: a manager with hearts, buildings and the end panels, a character
/// standing on a floor trigger, an enemy spawner, one held enemy, a video service and its manager.
/// Stepped at 50 frames a second, one physics step per frame.
/// </summary>
internal sealed class EndingWorld
{
    public const float Dt = 0.02f;
    /// <summary>
    /// The fields marked null! are filled by Build or by Make, so an instance is usable only when
    /// it comes from Make.
    /// </summary>
    public Runtime Rt = null!;
    public GameManager Gm = null!;
    public PlayerController Pc = null!;
    public Rigidbody2D Body = null!;
    public Animator Anim = null!;
    public AudioSource Audio = null!;
    public AudioClip Power = null!;
    public EnemyMaker Maker = null!;
    public Rigidbody2D EnemyBody = null!;
    public SimulatedVideoService Video = null!;
    public VideoAdsManager Ads = null!;
    public heartmaker Hearts = null!;
    public GameObject Prompt = null!, Panel = null!, Stop = null!, Bar = null!, Bomb = null!, Explosion = null!;
    public GameObject RedScreen = null!, YellowScreen = null!, BlueScreen = null!, RedScreen1 = null!, RedScreen2 = null!;
    public GameObject NotFloor = null!, PosePost = null!;
    public UIText Gems = null!, Plus = null!, FinalScore = null!;
    public readonly GameObject[] HeartIcons = new GameObject[3];
    public readonly GameObject[] Buildings = new GameObject[6];

    public static EndingWorld Make(Action<PreferenceStore>? prefs = null, ulong seed = 7)
    {
        var store = PreferenceStore.InMemory();
        ReturningPlayer.SetUp(store);
        // Runs after the returning player's values, so a test can override them, and before the
        // runtime exists, so components find the final values when they start.
        prefs?.Invoke(store);
        var w = new EndingWorld { Rt = new Runtime(store, seed) };
        w.Rt.Build(w.Build);
        // Gets the objects' first frames over before the test changes anything.
        w.Frames(2);
        return w;
    }

    private void Build()
    {
        var rt = Rt;
        var audioObj = rt.CreateObject("Audio");
        Audio = audioObj.AddComponent<AudioSource>();
        var sound = audioObj.AddComponent<AudioManager>();
        // Kept in a field so that a test can tell by reference which clip was played.
        Power = new AudioClip("power", new float[10]);
        sound.audio = Audio;
        sound.power = Power;
        sound.player = new AudioClip("player", new float[10]);
        sound.shoot = new AudioClip("shoot", new float[10]);

        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 3; i++) HeartIcons[i] = rt.CreateObject("Heart" + i, canvas);
        // Prompt and panel begin hidden, so finding them active shows that the game opened them.
        Prompt = rt.CreateObject("KeepGoingPrompt", canvas, active: false);
        Panel = rt.CreateObject("GameOverPanel", canvas, active: false);
        // As a child of the panel, the button needs both its own flag and the panel's to be
        // visible.
        Stop = rt.CreateObject("StopCountButton", Panel, active: false);
        Gems = rt.CreateObject("Gems", canvas).AddComponent<UIText>();
        Plus = rt.CreateObject("Plus", Panel).AddComponent<UIText>();
        FinalScore = rt.CreateObject("FinalScore", Panel).AddComponent<UIText>();
        var best = rt.CreateObject("Best", canvas, active: false);

        var spawnerObj = rt.CreateObject("EnemySpawner");
        Maker = spawnerObj.AddComponent<EnemyMaker>();
        var greens = rt.CreateObject("GreenEnemyHolder");
        var enemy = rt.CreateObject("Green0", greens);
        enemy.Tag = "Enemy";
        EnemyBody = enemy.AddComponent<Rigidbody2D>();
        EnemyBody.FreezeRotation = true;
        EnemyBody.GravityScale = 0;
        // Without gravity or a collider and far from the character, this enemy touches nothing; it
        // is there to show whether the game freezes and releases enemies.
        enemy.Transform.LocalPosition = new Vector2(50, 50);

        var gmObj = rt.CreateObject("GameManager");
        Gm = gmObj.AddComponent<GameManager>();
        Gm.audio = audioObj;
        // The manager gets the very array the test holds, while the building arrays below are
        // copies: slots replaced in those do not change Buildings, though the objects in them are
        // shared.
        Gm.p1hearts = HeartIcons;
        for (int i = 0; i < 6; i++) Buildings[i] = rt.CreateObject("Building" + i);
        Gm.buildings = (GameObject[])Buildings.Clone();
        Gm.world1_buildings = (GameObject[])Buildings.Clone();
        Gm.KeepGoingPrompt = Prompt;
        Gm.gameOver = Panel;
        Gm.stopButton = Stop;
        Gm.currencyText = Gems;
        Gm.currentAddText = Plus;
        Gm.currentScoreBox = FinalScore;
        Gm.highscoreobject = best;
        Gm.spawner = spawnerObj;

        var floor = rt.CreateObject("Floor");
        floor.Tag = "floor";
        // The floor's top is at -3.9 + 0.2 = -3.7 and the character's underside at -3.4 - 0.4 =
        // -3.8, so the two overlap by 0.1 from the start and the character counts as standing.
        floor.Transform.LocalPosition = new Vector2(-1.5f, -3.9f);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.4f);

        var player = rt.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.LocalPosition = new Vector2(-1.5f, -3.4f);
        Body = player.AddComponent<Rigidbody2D>();
        Body.FreezeX = true;
        Body.FreezeRotation = true;
        player.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.8f);
        Anim = player.AddComponent<Animator>();
        Pc = player.AddComponent<PlayerController>();
        // All three are equal, so a change from one to another does not alter a fall.
        Pc.gravity = 1;
        Pc.gravity_light = 1;
        Pc.gravity_heavy = 1;
        // Must match the character's starting height above.
        Pc.groundY = -3.4f;
        // Both lengths are short beside the 0.7 s that HitUntilOffer leaves between touches.
        Pc.invinceLength = 0.1f;
        Pc.flashLength = 0.1f;
        Pc.enemySpawner = spawnerObj;
        Pc.GreenEnemyHolder = greens;
        Pc.player1 = player;
        RedScreen = Overlay("RedScreen"); Pc.redscreen = RedScreen;
        YellowScreen = Overlay("YellowScreen"); Pc.yellowscreen = YellowScreen;
        BlueScreen = Overlay("BlueScreen"); Pc.bluescreen = BlueScreen;
        RedScreen1 = Overlay("RedScreen1"); Pc.redscreen1 = RedScreen1;
        RedScreen2 = Overlay("RedScreen2"); Pc.redscreen2 = RedScreen2;
        NotFloor = rt.CreateObject("NotFloor", active: false); Pc.notfloor = NotFloor;
        Bar = rt.CreateObject("PowerBar", active: false); Pc.powerupbargo = Bar;
        var scaled = rt.CreateObject("Scaled", Bar);
        // Starts at full size, the size the bar has to return to when a power-up ends.
        scaled.Transform.LocalScale = PlayerController.BarFull;
        Pc.powerupBar = scaled.Transform;
        Pc.powerupBarSprite = rt.CreateObject("BarSprite", Bar);
        Bomb = rt.CreateObject("Bomb", active: false);
        Explosion = rt.CreateObject("Explosion", Bomb, active: false);
        Bomb.AddComponent<Missle>().explosionB = Explosion;
        Pc.bbomb = Bomb;

        // The victory run: a pose post right of the character, the end post further right.
        PosePost = rt.CreateObject("PosePost", active: false);
        PosePost.Tag = "pose";
        // The character's right edge is at -1.5 + 0.25 = -1.25 and this post's left edge at -0.7,
        // so a run to the right meets it after 0.55. The end post's left edge is at 0.5, so it
        // comes second. Swapping the two would break the order of the victory run.
        PosePost.Transform.LocalPosition = new Vector2(-0.6f, -3.4f);
        PosePost.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 1f);
        Pc.pose_post = PosePost;
        var end = rt.CreateObject("EndPost");
        end.Tag = "endpost";
        end.Transform.LocalPosition = new Vector2(0.6f, -3.4f);
        end.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 1f);

        // Linked here because the manager is created before the character.
        Gm.player1 = player;

        var heartsObj = rt.CreateObject("HeartSpawner");
        Hearts = heartsObj.AddComponent<heartmaker>();
        // Longer than a test steps, so no heart turns up by itself.
        Hearts.rate = 1000f;

        var videoObj = rt.CreateObject("Video");
        Video = videoObj.AddComponent<SimulatedVideoService>();
        Video.overlay = rt.CreateObject("VideoOverlay", videoObj, active: false);
        // One second is 50 frames at Dt, and the 0.1 s load time below is 5; a test has to step
        // past the loading before a video can be shown.
        Video.videoSeconds = 1f;
        Video.closeAfterSeconds = 0f; // the result comes as the countdown ends
        Video.loadSeconds = 0.1f;
        Ads = videoObj.AddComponent<VideoAdsManager>();
    }

    private GameObject Overlay(string name) => Rt.CreateObject(name, active: false);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Frame(Dt);
    }

    /// <summary>
    /// Rounds because a float division can land just under a whole number, and cutting it off would
    /// lose a frame. 0.7 s gives 35 frames; less than half a step, such as 0.009 s, gives none.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>Tells the character it touched an object with this tag (a fresh one each time).</summary>
    public GameObject Touch(string tag)
    {
        var go = Rt.CreateObject("Touch_" + tag);
        go.Tag = tag;
        var c = go.AddComponent<BoxCollider2D>();
        // Placed far away so that physics adds no contact of its own; the handler is called
        // directly below, once, before any frame runs.
        go.Transform.LocalPosition = new Vector2(100, 100);
        Pc.OnTriggerEnter(c);
        return go;
    }

    /// <summary>Takes hits from enemies until the hearts run out (each hit after its hit-stop).</summary>
    public void HitUntilOffer()
    {
        // The limit of ten stops the loop when touches cost nothing, as under immunity. It then
        // returns without an error, so the caller has to assert the state it wanted.
        for (int guard = 0; guard < 10 && !Gm.checkingKeep && !Gm.lost; guard++)
        {
            Touch("Enemy");
            Seconds(0.7f);
        }
    }

    /// <summary>
    /// Counts every one-shot on the shared source, whichever clip it was.
    /// </summary>
    public int PowerSounds => Audio.OneShotCount;
}
