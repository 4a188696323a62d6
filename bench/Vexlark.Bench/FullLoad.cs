using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Boss;
using Vexlark.Game.Enemies;
using Vexlark.Game.Player;
using Vexlark.Game.Run;

namespace Vexlark.Bench;

/// <summary>
/// Keeps a run of the real "Level1" at full load by driving its own components, with every pool at
/// its normal size: the spawner's intervals forced short and every free enemy woken (ten of each
/// kind), every free death effect shown (thirty), the character in seven-shot mode tapping every
/// third frame (seventy shots), both pickup makers on a half-second timer, the city rebuilding.
/// The character wears the star so the run never ends, and the city is healed before the
/// keep-going offer could open.
/// </summary>
public sealed class FullLoad
{
    public readonly Runtime Rt;
    private readonly GameManager _gm;
    private readonly PlayerController _pc;
    private readonly EnemyMaker _em;
    private readonly EnemyBalancer _eb;
    private readonly heartmaker _hm;
    private readonly powerupMaker _pm;
    private int _frame;
    /// <summary>The boss, in the boss case: kept fighting and firing its laser, never let die.</summary>
    private GreenBossMechanics? _boss;

    // Running sums of active pool members over the frames counted since the last reset.
    public long CountedFrames;
    public long Enemies, Effects, Shots, Pickups, Projectiles, Rebuilding, Lasering, Aiming, BossHits;
    private float _lastBossHp;
    private int _patrolFrames;
    private const int PatrolFramesBeforeLaser = 240;
    public int MinCity = int.MaxValue;

    /// <summary>The prefs a full-load run starts from: set up, past the first run, no tutorial.</summary>
    public static readonly string[] Prefs =
        new[] { "firstTime=int:1", "firstInstall=int:1", "HighScore=int:5000" }
            .Concat(Vexlark.Game.Tutorial.TutorialManager.SeenKeys.Select(k => k + "=int:1")).ToArray();

    private FullLoad(Runtime rt)
    {
        Rt = rt;
        _gm = rt.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no run hub");
        _pc = rt.FindObjectOfType<PlayerController>() ?? throw new InvalidOperationException("no character");
        _eb = rt.FindObjectOfType<EnemyBalancer>() ?? throw new InvalidOperationException("no balancer");
        _em = rt.FindObjectOfType<EnemyMaker>() ?? throw new InvalidOperationException("no spawner");
        _hm = rt.FindObjectOfType<heartmaker>() ?? throw new InvalidOperationException("no heart maker");
        _pm = rt.FindObjectOfType<powerupMaker>() ?? throw new InvalidOperationException("no power-up maker");
    }

    /// <summary>Starts a run from the menu through <paramref name="frame"/> (one host frame each) and returns the driver.</summary>
    public static FullLoad Start(Runtime rt, Action frame)
    {
        // By game time, not frames: the window host's clock is real, and an uncapped frame is short.
        void Wait(Func<bool> done, string what, double atLeast = 0)
        {
            double from = rt.Time.TimeExact;
            while (!done() || rt.Time.TimeExact - from < atLeast)
            {
                if (rt.Time.TimeExact - from > 30) throw new InvalidOperationException($"gave up waiting: {what}");
                frame();
            }
        }
        var play = rt.FindByName("PlayButton") ?? throw new InvalidOperationException("no PlayButton");
        var button = play.GetComponent<Button>()!;
        Wait(() => button.Enabled && play.ActiveInHierarchy, "the menu", atLeast: 0.7);
        rt.Input.QueueElementPress(play);
        var pc = rt.FindObjectOfType<PlayerController>()!;
        Wait(() => pc.allowInput, "the run to start", atLeast: 1.0);
        // Three taps release the spawner.
        for (int i = 0; i < 3; i++) { rt.Input.QueueKeyTap(); Wait(() => true, "a tap", atLeast: 0.15); }
        Wait(() => rt.FindObjectOfType<EnemyMaker>() != null, "the spawner");
        var load = new FullLoad(rt);
        load._gm.score = 400; // all three kinds come from score 300 on
        load._gm.city_health = 4; // start the city rebuilding
        load._gm.city_rate = 0.5f;
        return load;
    }

    /// <summary>
    /// The boss case: the fight begins (the boss comes down and opens its doors) and from then on the
    /// boss is sent into its laser phase whenever it patrols again, so it aims and fires over and
    /// over while the full load of aliens, effects and shots goes on around it.
    /// </summary>
    public void StartBoss(Action frame)
    {
        _gm.BossStart();
        _boss = Rt.FindObjectOfType<GreenBossMechanics>() ?? throw new InvalidOperationException("no boss");
        double from = Rt.Time.TimeExact;
        while (!_boss.startMatch)
        {
            if (Rt.Time.TimeExact - from > 30) throw new InvalidOperationException("gave up waiting: the boss");
            BeforeFrame();
            frame();
        }
        _lastBossHp = _boss.currenthp;
    }

    /// <summary>Call before every frame.</summary>
    public void BeforeFrame()
    {
        _frame++;
        _pc.shot7 = true;
        _pc.power_up_star = true;
        Rt.Input.QueueKeyTap(); // a volley every physics step
        _eb.rate = _eb.tests_rate = _eb.testp_rate = 0.02f;
        for (int kind = 0; kind < 3; kind++)
        {
            _em.Spawn(kind);
            // A burst somewhere in the field for every free effect: thirty in the air at once.
            _em.shootEffects(kind, new Vector2(Rt.Random.Range(-1f, 2.5f), Rt.Random.Range(-3f, 3.5f)), 0f);
        }
        if (_gm.P1Life > 2) _gm.P1Life = 2; // the heart maker works below three hearts
        if (_gm.P1Life < 1) _gm.P1Life = 1;
        if (_hm.ts < _hm.rate - 0.5f) _hm.ts = _hm.rate - 0.5f;
        if (_pm.t < _pm.rate - 0.5f) _pm.t = _pm.rate - 0.5f;
        // The city loses a building through its own hit whenever it stands whole, so it keeps
        // rebuilding; it is never let down to its last building (that would open the offer).
        if (_gm.city_health >= 6) _gm.hurtCity();
        if (_gm.city_health < 4) _gm.city_health = 4;
        // Taps every third frame would pin the character under the roof, firing over the field; it
        // sweeps the field's heights instead, once every two seconds, so the volleys meet the aliens.
        float y = -0.2f + 3.4f * MathF.Sin(_frame * (MathF.PI / 60f));
        var t = _pc.Transform;
        t.LocalPosition = new Vector2(t.LocalPosition.X, y);
        if (_boss is { startMatch: true })
        {
            // Hits count and take it through its phases; it never gets low enough to die.
            if (_boss.currenthp < 10) _boss.currenthp = _lastBossHp = _boss.hp - 1;
            // Four seconds of patrol (the hero's sweeping volleys hit the open core), then a laser phase.
            bool patrolling = _boss.currently_moving && !_boss.IsRunning("CycleAim") && !_boss.IsRunning("StartFire");
            _patrolFrames = patrolling ? _patrolFrames + 1 : 0;
            if (_patrolFrames > PatrolFramesBeforeLaser) _boss.BossPhase(GreenBossMechanics.LaserPhase);
        }
    }

    /// <summary>Call after every frame that counts towards the averages.</summary>
    public void Count()
    {
        CountedFrames++;
        Enemies += Active(_em.greenEnemies) + Active(_em.blueEnemies) + Active(_em.redEnemies);
        Effects += Active(_em.greenEnemyShot) + Active(_em.blueEnemyShot) + Active(_em.redEnemyShot);
        Shots += Active(_pc.bulletList) + Active(_pc.bulletList2) + Active(_pc.bulletList3) + Active(_pc.bulletList4)
            + Active(_pc.bulletList5) + Active(_pc.bulletList6) + Active(_pc.bulletList7);
        var all = Rt.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (!go.ActiveInHierarchy) continue;
            switch (go.Tag)
            {
                case "heart" or "powerup3" or "powerup5" or "powerup7" or "bomb" or "star": Pickups++; break;
                case "ProjectileEnemy" or "Enemy Shot": if (go.GetComponent<EnemyProjectile>() != null) Projectiles++; break;
            }
        }
        if (_gm.city_health is >= 1 and < 6) Rebuilding++;
        if (_boss != null)
        {
            if (_boss.laser != null && _boss.laser.ActiveInHierarchy) Lasering++;
            if (_boss.aim != null && _boss.aim.ActiveInHierarchy) Aiming++;
            if (_boss.currenthp < _lastBossHp) BossHits++;
            _lastBossHp = _boss.currenthp;
        }
        MinCity = Math.Min(MinCity, _gm.city_health);
    }

    public void ResetCounts()
    {
        CountedFrames = Enemies = Effects = Shots = Pickups = Projectiles = Rebuilding = Lasering = Aiming = BossHits = 0;
        MinCity = int.MaxValue;
    }

    public string Describe()
    {
        double n = Math.Max(1, CountedFrames);
        return $"on average {Enemies / n:0.0} of 30 enemies, {Effects / n:0.0} of 30 death effects, {Shots / n:0.0} of 70 shots, "
            + $"{Pickups / n:0.0} pickups, {Projectiles / n:0.0} cannon shots in flight; city rebuilding {100 * Rebuilding / n:0}% of frames"
            + (_boss == null ? "" : $"; boss: laser on in {100 * Lasering / n:0}% and sight in {100 * Aiming / n:0}% of frames, {BossHits} hits on its weak spot");
    }

    private static int Active(IReadOnlyList<GameObject> pool)
    {
        int n = 0;
        for (int i = 0; i < pool.Count; i++) if (pool[i].ActiveInHierarchy) n++;
        return n;
    }
}
