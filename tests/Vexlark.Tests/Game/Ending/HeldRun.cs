using Vexlark.Engine;
using Vexlark.Game.Ads;
using Vexlark.Game.Enemies;
using Vexlark.Game.Player;
using Vexlark.Game.Run;
using Vexlark.Game.Scenes;
using Vexlark.Tests.Game.Core;

namespace Vexlark.Tests.Game.Ending;

/// <summary>
/// The real "Level1" in play for a returning player, with its spawner and pickup makers held still
/// so a test decides what touches the character, and names for the objects the end of a run uses.
/// Stepped at 50 frames a second, one physics step per frame.
/// </summary>
internal sealed class HeldRun
{
    public const float Dt = 0.02f;
    public readonly Level1Run Run;
    public Runtime Rt => Run.Rt;
    public GameManager Gm => Run.Scene.Hub.Gm;
    public PlayerController Pc => Run.Scene.Player.Player;
    public Rigidbody2D Body => Pc.GetComponent<Rigidbody2D>()!;
    public Animator Anim => Pc.GetComponent<Animator>()!;
    public AudioSource Audio => Run.Scene.Hub.Audio.audio!;
    public AudioClip? Power => Run.Scene.Hub.Audio.power;
    public EnemyMaker Maker => Run.Scene.Enemies.Spawner;
    /// <summary>A green alien of the pool, woken far from the character and held there.</summary>
    public readonly Rigidbody2D EnemyBody;
    public SimulatedVideoService Video => Run.Scene.Endings.Video;
    public VideoAdsManager Ads => Run.Scene.Endings.Ads;
    public heartmaker Hearts => Run.Scene.Pickups.HeartMaker;
    public GameObject Prompt => Run.Scene.Endings.KeepGoingPrompt;
    public GameObject Panel => Run.Scene.Panels.GameOverPanel;
    public GameObject Stop => Gm.stopButton!;
    public GameObject Bar => Run.Scene.Endings.PowerBar;
    public GameObject Bomb => Run.Scene.Enemies.Bomb;
    public GameObject Explosion => Run.Scene.Enemies.BombBlast;
    public GameObject RedScreen => Pc.redscreen!;
    public GameObject YellowScreen => Pc.yellowscreen!;
    public GameObject BlueScreen => Pc.bluescreen!;
    public GameObject RedScreen1 => Pc.redscreen1!;
    public GameObject RedScreen2 => Pc.redscreen2!;
    public GameObject NotFloor => Pc.notfloor!;
    public GameObject PosePost => Run.Scene.Endings.PosePost;
    public UIText Gems => Gm.currencyText!;
    public UIText Plus => Gm.currentAddText!;
    public UIText FinalScore => Gm.currentScoreBox!;
    /// <summary>The heart icons and building slots a run starts with.</summary>
    public GameObject[] HeartIcons => Run.Scene.City.Hearts[..Level1Tuning.HeartsAtStart];
    public GameObject[] Buildings => Run.Scene.City.Buildings[..Level1Tuning.BuildingsAtStart];

    private HeldRun(Level1Run run)
    {
        Run = run;
        // Nothing comes in by itself: the spawner (its pools made) and the pickup makers wait for the test.
        Run.Scene.Enemies.SpawnerObject.SetActive(true);
        Frames(1);
        Maker.Enabled = false;
        Hearts.rate = 1000f;
        Run.Scene.Pickups.PowerUpMaker.rate = 1000f;
        // A watched video reports its result as its countdown ends, without the close button.
        Video.closeAfterSeconds = 0f;
        var alien = Maker.Pool(EnemyMaker.Green)[0];
        alien.Transform.Position = new System.Numerics.Vector2(50f, 50f);
        alien.SetActive(true);
        EnemyBody = alien.GetComponent<Rigidbody2D>()!;
        Frames(2);
        alien.GetComponent<Enemy>()!.speed = 0;
        alien.Transform.Position = new System.Numerics.Vector2(50f, 50f);
    }

    public static HeldRun Make(Action<PreferenceStore>? prefs = null, ulong seed = 7)
    {
        var run = new Level1Run(s =>
        {
            ReturningPlayer.SetUp(s);
            s.SetInt("HighScore", 30); // the spawner is on from the start of play
            prefs?.Invoke(s);
        }, seed: seed);
        return new HeldRun(run.StartRun());
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Frame(Dt);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>Tells the character it touched an object with this tag (a fresh one each time).</summary>
    public GameObject Touch(string tag)
    {
        var go = Rt.CreateObject("Touch_" + tag);
        go.Tag = tag;
        var c = go.AddComponent<BoxCollider2D>();
        go.Transform.LocalPosition = new System.Numerics.Vector2(100, 100);
        Pc.OnTriggerEnter(c);
        return go;
    }

    /// <summary>Takes hits from aliens until the offer opens or the run ends, each once the last one's invincibility is over.</summary>
    public void HitUntilOffer()
    {
        for (int guard = 0; guard < 10 && !Gm.checkingKeep && !Gm.lost; guard++)
        {
            Rt.Until(() => Pc.invinceCounter <= 0 && !Pc.currentlyHit, "the invincibility to end", 5f, Dt);
            Touch("Enemy");
            Seconds(0.7f);
        }
    }

    public int PowerSounds => Audio.OneShotCount;
}
