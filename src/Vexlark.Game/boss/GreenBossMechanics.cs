using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Enemies;
using Vexlark.Game.Run;

namespace Vexlark.Game.Boss;

/// <summary>
/// The mothership at score 300. It comes down from above its patrol, opens its doors at the lower
/// turn and from then on patrols between <see cref="point1"/> and <see cref="point2"/> while the
/// spawner sends minions. Only shots on its weak spot hurt it: each counted hit costs one point,
/// flashes it red for a second of immunity and picks the next phase (patrol, laser, or at low health
/// patrol without minions). The laser phase holds at <see cref="point3"/>, sweeps a sight between
/// three angles faster and faster and fires along the last one. At no health it blows up in stages
/// and, if it was beaten before, pays out by difficulty.
/// </summary>
public sealed class GreenBossMechanics : Component
{
    /// <summary>Phases by number, as <see cref="BossPhase"/> takes them.</summary>
    public const int FinalPhase = 0, PatrolPhase = 1, LaserPhase = 2;
    /// <summary>The health at or below which the minions stop.</summary>
    public const int FinalPhaseHealth = 3;
    /// <summary>The fight's speeds, waits and blasts (the scene sets them from its tuning table).</summary>
    public BossTimings timings;

    // --- Configuration ---
    public Transform? point1, point2, point3;
    public float speed = 1f;
    public float hp = 20f;
    public int difficulty;
    public Transform? healthbar;
    /// <summary>The object carrying the enemy spawner: the minion switch.</summary>
    public GameObject? em;
    public Animator? rDoor, lDoor;
    public SpriteRenderer? body, leftdoor, rightdoor;
    public Material? flashRed, normal;
    public GameObject? aim, laser, laser_up, laser_down;
    public float a = 25f, b = 0f, c = -25f;
    public GameObject? explosion;
    public GameObject? bossSprite, healthBarSprite, rocket_fire;

    // --- Run-time state ---
    public float currenthp;
    public bool switching;
    public bool currently_moving;
    public bool laser_point;
    public bool can_take_damage;
    public bool invince;
    public bool startMatch;
    public int spawnType = 1;
    public bool laser_active;
    public bool hpbuffer;
    public GameManager? gm;
    public float currentRot;
    public float laserRot;
    public int loops;
    public int count;

    private EnemyMaker? _maker;
    private EnemyBalancer? _balancer;


    public override void OnEnable()
    {
        SetUp();
        SetHealthBar();
    }

    public override void Start() => SetUp();

    private void SetUp()
    {
        hpbuffer = true;
        gm = FindObjectOfType<GameManager>();
        _balancer = FindObjectOfType<EnemyBalancer>();
        _maker = em?.GetComponent<EnemyMaker>();
        spawnType = 1;
        Randomizer();
        currenthp = hp;
        _balancer?.bossEnemySpawnValues(true);
        SpawnEnemies(true);
        currently_moving = true;
        DoorAction(false);
        currentRot = a;
        loops = Random.Range(timings.LoopsLow, timings.LoopsHigh);
        can_take_damage = false;
        startMatch = false;
    }

    /// <summary>A boss beaten before takes the difficulty the offer drew; the first fight keeps its own.</summary>
    public void Randomizer()
    {
        if (Prefs.GetInt(SaveKeys.BossBeaten, 0) != 1 || gm == null) return;
        int d = gm.boss_difficulty;
        if (d < 0 || d > 2) return;
        difficulty = d;
        (hp, spawnType) = timings.Difficulty(d);
    }

    public void DoorAction(bool open)
    {
        rDoor?.SetBool("Open", open);
        lDoor?.SetBool("Open", open);
    }

    /// <summary>The minion switch: the spawner's enabled flag.</summary>
    public void SpawnEnemies(bool spawn)
    {
        _maker ??= em?.GetComponent<EnemyMaker>();
        if (_maker != null) _maker.Enabled = spawn;
    }

    public void MoveUp() => Transform.Position += new Vector2(0, speed * Time.FixedDeltaTime);

    public void MoveDown() => Transform.Position -= new Vector2(0, speed * Time.FixedDeltaTime);

    public override void FixedUpdate()
    {
        if (currently_moving) Movement(true, false);
        else if (laser_point) Movement(false, true);
        if (!startMatch) SpawnEnemies(false);
    }

    /// <summary>One physics step of patrol (turning and re-rolling the speed past a bound) or of laser hold.</summary>
    public void Movement(bool moving, bool laser_point)
    {
        if (moving)
        {
            if (switching) MoveUp();
            else MoveDown();
            float y = Transform.Position.Y;
            // The upper turn is met on the way up. Coming down from above it at the start, the boss
            // keeps its entry speed: re-rolled there it took over ten seconds to reach the fight.
            if (point1 != null && y >= point1.Position.Y && (switching || startMatch))
            {
                switching = false;
                speed = Random.Range(timings.TurnSpeedLow, timings.TurnSpeedHigh);
            }
            if (point2 != null && y <= point2.Position.Y)
            {
                switching = true;
                if (!startMatch)
                {
                    startMatch = true;
                    SpawnEnemies(true);
                    DoorAction(true);
                    can_take_damage = true;
                }
                speed = Random.Range(timings.TurnSpeedLow, timings.TurnSpeedHigh);
            }
        }
        if (laser_point && point3 != null)
        {
            speed = timings.LaserHoldSpeed;
            if (Transform.Position.Y > point3.Position.Y) MoveDown();
            if (Transform.Position.Y < point3.Position.Y) MoveUp();
        }
    }

    /// <summary>Enters a phase: 0 final (no minions), 1 patrol, 2 laser; other numbers do nothing.</summary>
    public void BossPhase(int phase)
    {
        switch (phase)
        {
            case PatrolPhase:
            case FinalPhase:
                laser_point = false;
                currently_moving = true;
                can_take_damage = true;
                SpawnEnemies(phase == PatrolPhase);
                Laser(false);
                break;
            case LaserPhase:
                laser_point = true;
                currently_moving = false;
                can_take_damage = false;
                SpawnEnemies(false);
                laser_active = true;
                LaserActiviity();
                break;
        }
    }

    /// <summary>The phase a counted hit leads to for the health it left, or -1 for death.</summary>
    public static int PhaseAfterHit(float health)
    {
        if (health > FinalPhaseHealth) return health % 5 == 0 ? LaserPhase : PatrolPhase;
        return health > 0 ? FinalPhase : -1;
    }

    /// <summary>One shot on the weak spot: counts only once the match is on, outside the laser and the immunity.</summary>
    public void HurtBoss2()
    {
        if (!(currenthp > 0) || !can_take_damage || invince) return;
        invince = true;
        currenthp -= 1;
        SetHealthBar();
        gm?.Sound?.bossHit();
        gm?.ShakeScreen(ShakeKind.BossHit);
        int phase = PhaseAfterHit(currenthp);
        if (phase < 0) Death();
        else BossPhase(phase);
        StartCoroutine("Flash");
    }

    /// <summary>
    /// An older hit rule kept beside <see cref="HurtBoss2"/>: no immunity, and patrol for the first fifth
    /// of the health before lasers begin. Nothing calls it.
    /// </summary>
    public void HurtBoss()
    {
        if (!(currenthp > 0) || !can_take_damage) return;
        currenthp -= 1;
        SetHealthBar();
        if (currenthp > FinalPhaseHealth)
        {
            if (hpbuffer)
            {
                if (currenthp > hp - hp / 5) BossPhase(PatrolPhase);
                else hpbuffer = false;
            }
            else BossPhase(currenthp % 5 == 0 ? LaserPhase : PatrolPhase);
        }
        else if (currenthp > 0) BossPhase(FinalPhase);
        else Death();
    }

    private void SetHealthBar()
    {
        if (healthbar != null) healthbar.LocalScale = new Vector2(hp > 0 ? currenthp / hp : 0, 1);
    }

    public void redMat() => SetMaterial(flashRed);

    public void normalMat() => SetMaterial(normal);

    private void SetMaterial(Material? m)
    {
        if (m == null) return;
        if (body != null) body.Material = m;
        if (leftdoor != null) leftdoor.Material = m;
        if (rightdoor != null) rightdoor.Material = m;
    }

    /// <summary>Five red blinks over a second; hits count again once it ends.</summary>
    public IEnumerator<Wait> Flash()
    {
        for (int i = 0; i < timings.FlashBlinks; i++)
        {
            redMat();
            yield return Wait.ForSeconds(timings.FlashStep);
            normalMat();
            yield return Wait.ForSeconds(timings.FlashStep);
        }
        invince = false;
    }

    // --- The laser ---

    public void LaserActiviity() => StartCoroutine("CycleAim");

    public void Laser(bool _laser)
    {
        if (_laser)
        {
            laser_active = true;
            LaserActiviity();
        }
        else
        {
            laser?.SetActive(false);
            laser_active = false;
        }
    }

    public void FireLaser() => StartCoroutine("StartFire");

    private void SetAngle(GameObject? go, float degrees)
    {
        if (go != null) go.Transform.LocalRotation = degrees;
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (go != null && go.ActiveSelf != shown) go.SetActive(shown);
    }

    /// <summary>
    /// The sight sweeps a, b, c, b, a, ... with a beep per move, each wait shorter than the last,
    /// and after <see cref="loops"/> moves hands over to the shot along the angle it just left.
    /// </summary>
    public IEnumerator<Wait> CycleAim()
    {
        DoorAction(false);
        float timer = timings.AimFirstWait;
        count = 0;
        bool down = true;
        SetAngle(aim, 0);
        Show(aim, true);
        while (true)
        {
            count += 1;
            gm?.Sound?.playAim();
            if (currentRot == a)
            {
                Show(laser_down, false);
                Show(laser_up, true);
                SetAngle(aim, b);
                laserRot = a;
                currentRot = b;
                down = true;
            }
            else if (currentRot == b)
            {
                laserRot = b;
                Show(laser_up, false);
                Show(laser_down, false);
                currentRot = down ? c : a;
                SetAngle(aim, currentRot);
            }
            else if (currentRot == c)
            {
                Show(laser_up, false);
                Show(laser_down, true);
                SetAngle(aim, b);
                laserRot = c;
                currentRot = b;
                down = false;
            }
            if (count == loops)
            {
                FireLaser();
                yield break;
            }
            if (timer > timings.AimWaitFloor + 1e-4f) timer -= timings.AimWaitStep;
            yield return Wait.ForSeconds(timer);
        }
    }

    /// <summary>The sight blinks at the firing angle, the laser shines half a second, then the patrol resumes.</summary>
    public IEnumerator<Wait> StartFire()
    {
        SetAngle(aim, laserRot);
        for (int i = 0; i < 2; i++)
        {
            Show(aim, false);
            yield return Wait.ForSeconds(timings.SightBlink);
            Show(aim, true);
            yield return Wait.ForSeconds(timings.SightBlink);
        }
        Show(aim, false);
        yield return Wait.ForSeconds(timings.SightBlink);
        Show(laser, true);
        gm?.Sound?.playBossFire();
        SetAngle(laser, laserRot + 180);
        yield return Wait.ForSeconds(timings.LaserSeconds);
        Show(laser_up, false);
        Show(laser_down, false);
        Show(laser, false);
        currently_moving = true;
        can_take_damage = true;
        loops = Random.Range(timings.LoopsLow, timings.LoopsHigh);
        currentRot = a;
        SpawnEnemies(true);
        DoorAction(true);
    }

    /// <summary>The run ended under it: the boss holds still, its sight, cues and laser off, taking no hits.</summary>
    public void StandDown()
    {
        StopAllCoroutines();
        currently_moving = false;
        laser_point = false;
        can_take_damage = false;
        Show(aim, false);
        Show(laser_up, false);
        Show(laser_down, false);
        Laser(false);
        normalMat();
    }

    // --- Death and reward ---

    /// <summary>The fight ends at once for the score keeper; the explosion plays and the boss goes.</summary>
    public void Death()
    {
        if (Prefs.GetInt(SaveKeys.BossBeaten, 0) == 1) Reward();
        else Prefs.SetInt(SaveKeys.BossBeaten, 1);
        if (gm != null)
        {
            gm.boss_instance = false;
            gm.bossOptional = false;
        }
        currently_moving = false;
        StartCoroutine("DeathSequence");
    }

    public IEnumerator<Wait> DeathSequence()
    {
        yield return Wait.ForSeconds(timings.DeathLead);
        Show(explosion, true);
        gm?.Sound?.bossExplode();
        for (int i = 0; i < timings.Blasts; i++)
        {
            FindObjectOfType<GameManager>()?.Sound?.cityHit();
            yield return Wait.ForSeconds(timings.BlastStep);
        }
        Show(explosion, false);
        Show(healthBarSprite, false);
        Show(bossSprite, false);
        Show(rocket_fire, false);
        yield return Wait.ForSeconds(timings.DeathTail);
        SpawnEnemies(true);
        _balancer?.bossEnemySpawnValues(false);
        gm?.Sound?.playNormalMusic();
        GameObject.SetActive(false);
    }

    /// <summary>Gems by difficulty into the wallet (not in a practice run), then the bonus the offer drew.</summary>
    public void Reward()
    {
        int gems = difficulty switch { 0 => 100, 1 => 500, 2 => 1000, _ => -1 };
        if (gems < 0) return;
        if (!PracticeRun.IsOn(Runtime))
            Wallet.Of(Runtime).Earn(gems);
        rollBonus();
    }

    public void rollBonus()
    {
        if (gm == null) return;
        if (gm.rewardVal == 2) HeartBonus();
        else if (gm.rewardVal == 1) BuildingBonus();
    }

    public const int BonusHearts = 5, BonusBuildings = 10;

    public void HeartBonus()
    {
        if (gm == null) return;
        gm.P1Life = BonusHearts;
        gm.SetHeartsAndBuildings(1);
    }

    public void BuildingBonus()
    {
        if (gm == null) return;
        gm.city_health = BonusBuildings;
        gm.SetHeartsAndBuildings(2);
    }
}

/// <summary>
/// The boss fight's speeds and waits: the patrol's turn speeds and the laser hold, the sight's moves
/// and waits, the laser's and the hit flash's length, the death blasts, and health and minions by
/// difficulty (0 easy, 1 normal, 2 hard).
/// </summary>
public readonly record struct BossTimings(
    float TurnSpeedLow, float TurnSpeedHigh, float LaserHoldSpeed,
    int LoopsLow, int LoopsHigh, float AimFirstWait, float AimWaitStep, float AimWaitFloor, float SightBlink,
    float LaserSeconds, int FlashBlinks, float FlashStep,
    float DeathLead, float BlastStep, float DeathTail, int Blasts,
    (float Hp, int SpawnType)[] Difficulties)
{
    /// <summary>The wait after the <paramref name="move"/>-th sight move (1-based), shorter each move down to the floor.</summary>
    public float AimWait(int move) => MathF.Max(AimWaitFloor, AimFirstWait - AimWaitStep * move);

    /// <summary>Health and minion kinds of a fight of <paramref name="difficulty"/>; past hard, hard.</summary>
    public (float Hp, int SpawnType) Difficulty(int difficulty) => Difficulties[Math.Clamp(difficulty, 0, Difficulties.Length - 1)];

    /// <summary>Seconds from the killing hit to the last blast's end.</summary>
    public float DeathSeconds => Blasts * BlastStep;
}
