using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Enemies;
using Vexlark.Game.Player;
using Vexlark.Game.Run;

namespace Vexlark.Tests.Game.Enemies;

/// <summary>
/// How a simulated player plays: how often it looks at the field, how long it takes to act on what
/// it saw, how fast its thumb can tap, how far off its aim is (a fresh error at every look) and how
/// near its target height it counts as level.
/// </summary>
public sealed record BotSkill(string Name, float LookEverySeconds, float ReactionSeconds, float SelfLagSeconds,
    float MaxTapsPerSecond, float AimError, float AlignWindow, bool TakesPickups);

/// <summary>
/// A player who does not aim: bursts of quick taps on a steady beat (a burst of two hops higher),
/// each beat a little early or late.
/// </summary>
public sealed record TapRhythm(string Name, float BeatSeconds, int TapsPerBeat, float TapGapSeconds, float BeatJitter);

/// <summary>
/// What one simulated run came to, what wore it down, when it reached the boss's score, and how long
/// after its first tap the first point came.
/// </summary>
public readonly record struct BotRun(float Seconds, int Score, string EndedBy, int HeartsLost, int BuildingsLost, string HitBy,
    float? SecondsTo300 = null, float? FirstKillAfterTap = null)
{
    public override string ToString() =>
        $"{Seconds,6:F1} s, score {Score,3}, ended by {EndedBy}, hearts lost {HeartsLost} ({HitBy}), buildings lost {BuildingsLost}" +
        (SecondsTo300 is { } t ? $", 300 at {t:F1} s" : "") +
        (FirstKillAfterTap is { } k ? $", first kill {k:F1} s after the first tap" : "");
}

/// <summary>Remembers the last thing that touched the character that can hurt it, by tag.</summary>
public sealed class HitLog : Component
{
    public string? Last;

    public override void OnTriggerEnter(Collider2D other)
    {
        var tag = other.GameObject.Tag;
        if (tag is "Enemy" or "Enemy Shot" or "ProjectileEnemy" or "Shield Enemy" or "shield") Last = tag;
    }
}

/// <summary>
/// Plays "Level1" through the headless runtime with taps only, as a person would: it looks at the
/// field now and then, and acts on what it saw only after its reaction time. At each look it picks
/// the most dangerous alien it can still get level with (the one that reaches the character's
/// column first; one on a collision course with the character counts as sooner), climbs with taps
/// to its height, give or take its aim error, and taps to fire when level. A red alien's shot or an
/// alien about to touch the character off its aim makes it climb over or drop under. The good
/// player also catches a heart or a power-up that passes before the next alien. Hits cost hearts,
/// and the keep-going offer is treated as already used, so a run ends the first time the hearts or
/// the buildings run out. Every draw comes from the seed, so a run is the same each time.
/// </summary>
public static class CurveBot
{
    public static readonly BotSkill Slow = new("slow", LookEverySeconds: 0.45f, ReactionSeconds: 0.3f, SelfLagSeconds: 0.12f,
        MaxTapsPerSecond: 5f, AimError: 0.65f, AlignWindow: 0.25f, TakesPickups: false);
    public static readonly BotSkill Good = new("good", LookEverySeconds: 0.1f, ReactionSeconds: 0.12f, SelfLagSeconds: 0.05f,
        MaxTapsPerSecond: 7f, AimError: 0.08f, AlignWindow: 0.2f, TakesPickups: true);

    public const float Fps = 60f;

    /// <summary>Half the height of the band in which an alien or a shot touches the character.</summary>
    private const float ContactBand = 0.7f;
    /// <summary>Height of the character's hit box centre above its position.</summary>
    private const float HitBoxOffsetY = -0.1f;
    /// <summary>Height of the muzzle above the character's position: shots fly level from there.</summary>
    private const float MuzzleY = 0.02f;
    private const float MuzzleAboveHitBox = MuzzleY - HitBoxOffsetY;
    /// <summary>About how fast quick taps climb and a fall drops, units per second.</summary>
    private const float ClimbSpeed = 5f;
    private const float FallSpeed = 6f;
    /// <summary>A pickup is worth going for when it arrives this much sooner than the next alien.</summary>
    private const float PickupMargin = 0.8f;
    /// <summary>How far off its height a shot still hits an alien.</summary>
    private const float ShotReach = 0.36f;
    /// <summary>A seen shot closer than this in time to the character makes the bot get out of its way.</summary>
    private const float DodgeLookAhead = 0.9f;
    /// <summary>An alien on a collision course with the character counts as this much sooner.</summary>
    private const float CollisionUrgency = 0.6f;

    /// <summary>One look at the field, acted on once the reaction time has passed.</summary>
    private struct Plan
    {
        public float ActAt;
        public float TargetY;
        public bool HasTarget;
        /// <summary>When the target comes within reach of the shots (from when it was seen).</summary>
        public float InRangeAt;
    }

    /// <summary>
    /// The run as the bots see it: the scene started and Play pressed, the tally of what each frame
    /// cost, and the verdict once the hearts or the buildings are gone.
    /// </summary>
    private sealed class Session
    {
        public readonly Runtime Rt;
        public readonly GameManager Gm;
        public readonly PlayerController Player;
        public readonly EnemyMaker Maker;
        private readonly HitLog _log;
        private readonly SortedDictionary<string, int> _hitBy = new();
        private readonly float _start;
        private int _lives, _city, _heartsLost, _buildingsLost;
        private float? _to300, _firstTap, _firstKill;

        /// <param name="newPlayer">
        /// A player in its first run (no best score, so the aliens wait for its first taps and the
        /// opening is on), who has closed the tutorial's pages and prompts; else one who has scored
        /// before, for whom the enemies start at once.
        /// </param>
        public Session(ulong seed, bool newPlayer = false)
        {
            Rt = new Runtime(PreferenceStore.InMemory(), seed);
            ReturningPlayer.SetUp(Rt.Prefs);
            if (!newPlayer)
            {
                Rt.Prefs.SetInt("HighScore", 20);
                Rt.Prefs.SetInt("boss1_beat", 1);
            }
            GameSetup.Register(Rt);
            Rt.LoadSceneNow("Level1");
            Gm = Rt.FindObjectOfType<GameManager>()!;
            Player = Rt.FindObjectOfType<PlayerController>()!;
            Maker = Rt.FindByName("EnemySpawner")!.GetComponent<EnemyMaker>()!;
            _log = Player.GameObject.AddComponent<HitLog>();

            for (int i = 0; i < 40; i++) Rt.Frame(1 / Fps);
            Rt.Input.QueueElementPress(Rt.FindByName("PlayButton")!);
            int guard = 0;
            while (!Player.allowInput && guard++ < 600) Rt.Frame(1 / Fps);
            // The offer has been used: the first loss of all hearts or all buildings ends the run.
            Gm.askedToKeepGoing = true;
            _start = Rt.Time.TimeSeconds;
            _lives = Gm.P1Life;
            _city = Gm.city_health;
        }

        public float Now => Rt.Time.TimeSeconds - _start;

        /// <summary>Taps the field (the first tap of the run is remembered).</summary>
        public void Tap()
        {
            Rt.Input.QueueKeyTap();
            _firstTap ??= Now;
        }

        /// <summary>One frame, then what it cost; the run's result once it is over, else null.</summary>
        public BotRun? Step()
        {
            float now = Now;
            Rt.Frame(1 / Fps);
            if (Gm.P1Life < _lives)
            {
                _heartsLost += _lives - Gm.P1Life;
                var tag = _log.Last ?? "?";
                _hitBy[tag] = _hitBy.GetValueOrDefault(tag) + 1;
            }
            _log.Last = null;
            if (Gm.city_health < _city) _buildingsLost += _city - Gm.city_health;
            _lives = Gm.P1Life;
            _city = Gm.city_health;
            if (_to300 == null && Gm.score >= 300) _to300 = now;
            if (_firstKill == null && Gm.score > 0 && _firstTap is { } tap) _firstKill = now - tap;
            // Declining, should the offer open all the same; and the boss screen, which holds the run until answered.
            if (Gm.KeepGoingOpen) Gm.DeclineKeepGoing();
            if (Gm.bossScreen is { ActiveInHierarchy: true }) Gm.DeclineBoss();
            if (Gm.city_health <= 0) return Result(now, "city");
            if (Gm.P1Life <= 0) return Result(now, "hearts");
            return null;
        }

        public BotRun Result(float seconds, string endedBy) =>
            new(seconds, Gm.score, endedBy, _heartsLost, _buildingsLost, Tally(_hitBy), _to300, _firstKill);
    }

    /// <summary>Taps to a fixed beat without looking at the field.</summary>
    public static BotRun PlayRhythm(TapRhythm rhythm, ulong seed, float maxSeconds, bool newPlayer = false)
    {
        var run = new Session(seed, newPlayer);
        var rng = new System.Random((int)seed * 7919 + 29);
        float beatAt = 0;
        int tapsLeft = 0;
        float nextTap = 0;
        while (run.Now < maxSeconds)
        {
            float now = run.Now;
            if (tapsLeft == 0 && now >= beatAt)
            {
                tapsLeft = rhythm.TapsPerBeat;
                nextTap = now;
                beatAt += rhythm.BeatSeconds + (float)(rng.NextDouble() * 2 - 1) * rhythm.BeatJitter;
            }
            if (tapsLeft > 0 && now >= nextTap && run.Player.allowInput)
            {
                run.Tap();
                tapsLeft--;
                nextTap = now + rhythm.TapGapSeconds;
            }
            if (run.Step() is { } over) return over;
        }
        return run.Result(maxSeconds, "time");
    }

    public static BotRun Play(BotSkill skill, ulong seed, float maxSeconds)
    {
        var run = new Session(seed);
        var (rt, gm, player, maker) = (run.Rt, run.Gm, run.Player, run.Maker);
        var rng = new System.Random((int)seed * 7919 + 13);

        var shots = new List<GameObject>();
        var hearts = new List<heart>();
        var powerups = new List<powerup>();
        // The character's height as the bot saw it, one entry a frame, so its thumb works on old news too.
        int delayFrames = Math.Max(1, (int)MathF.Round(skill.SelfLagSeconds * Fps));
        var seenY = new float[delayFrames + 1];
        var seenVy = new float[delayFrames + 1];
        var pending = new Queue<Plan>();
        var plan = new Plan();
        float nextLook = 0, lastTap = -10;
        int frame = 0;
        float charX = player.Transform.Position.X;
        while (run.Now < maxSeconds)
        {
            float now = run.Now;
            var body = player.theRB;
            seenY[frame % seenY.Length] = player.Transform.Position.Y + MuzzleY;
            seenVy[frame % seenVy.Length] = body?.Velocity.Y ?? 0;
            int old = Math.Max(0, frame - delayFrames) % seenY.Length;
            // What the bot believes its character's height and climb are: as they were a moment ago.
            float py = seenY[old], pvy = seenVy[old];

            if (now >= nextLook)
            {
                nextLook = now + skill.LookEverySeconds;
                float ownY = player.Transform.Position.Y + HitBoxOffsetY;
                var look = new Plan { ActAt = now + skill.ReactionSeconds };
                look.HasTarget = MostDangerous(maker, charX, ownY, skill.ReactionSeconds, out float y, out float arrives, out float inRange);
                look.InRangeAt = now + inRange;
                if (skill.TakesPickups && PickupFirst(rt, hearts, powerups, charX, gm.P1Life, arrives, out float pickupY))
                {
                    look.HasTarget = true;
                    look.InRangeAt = float.MaxValue;
                    y = pickupY;
                }
                if (look.HasTarget)
                {
                    look.TargetY = y + (float)(rng.NextDouble() * 2 - 1) * skill.AimError;
                    if (InTheWay(rt, maker, shots, charX, ownY, look.TargetY - MuzzleAboveHitBox, out float dodgeY))
                        look.TargetY = dodgeY + MuzzleAboveHitBox;
                }
                else if (InTheWay(rt, maker, shots, charX, ownY, ownY, out float dodgeY))
                {
                    look.HasTarget = true;
                    look.TargetY = dodgeY + MuzzleAboveHitBox;
                }
                pending.Enqueue(look);
            }
            while (pending.Count > 0 && pending.Peek().ActAt <= now) plan = pending.Dequeue();

            // Quick taps climb; a tap each time the character sinks back to a height holds it there.
            // So the bot taps as fast as it can while below its target, and once level it taps
            // again whenever the character has stopped rising and is at or under the target.
            float sinceTap = now - lastTap;
            bool canTap = sinceTap >= 1f / skill.MaxTapsPerSecond;
            if (canTap && plan.HasTarget && player.allowInput)
            {
                bool below = py < plan.TargetY - skill.AlignWindow;
                bool level = !below && py < plan.TargetY + skill.AlignWindow;
                // Level with an alien in range: fire at once. Waiting for it: hold the height.
                if (below || (level && (now >= plan.InRangeAt || (pvy <= 0 && py <= plan.TargetY))))
                {
                    run.Tap();
                    lastTap = now;
                }
            }
            frame++;
            if (run.Step() is { } over) return over;
        }
        return run.Result(maxSeconds, "time");
    }

    private static string Tally(SortedDictionary<string, int> counts)
    {
        var parts = new List<string>();
        foreach (var (tag, n) in counts) parts.Add($"{tag} {n}");
        return string.Join(", ", parts);
    }

    /// <summary>
    /// The alien that will reach the character's column first, a blue one by its foremost shield;
    /// one flying at the character's own height counts as sooner. False when none is coming.
    /// </summary>
    private static bool MostDangerous(EnemyMaker maker, float charX, float ownY, float reaction, out float y, out float best,
        out float inRange)
    {
        best = float.MaxValue;
        y = 0;
        inRange = 0;
        for (int kind = 0; kind < 3; kind++)
        {
            var pool = maker.Pool(kind);
            for (int i = 0; i < pool.Count; i++)
            {
                var go = pool[i];
                if (!go.ActiveInHierarchy) continue;
                var e = go.GetComponent<Enemy>();
                if (e == null || !e.alive) continue;
                var p = go.Transform.Position;
                float front = p.X;
                if (kind == EnemyMaker.Blue) front = FrontShield(e, front);
                // Ones the character has already passed are out of its reach.
                if (p.X < charX + 0.35f) continue;
                float speed = MathF.Max(0.05f, -(e.rb?.Velocity.X ?? 0));
                float arrives = (front - charX) / speed;
                // One it cannot get level with before it arrives is left to the city.
                float dy = p.Y - ownY;
                if (reaction + (dy > 0 ? dy / ClimbSpeed : -dy / FallSpeed) > arrives) continue;
                if (MathF.Abs(dy) < ContactBand) arrives *= CollisionUrgency;
                if (arrives < best)
                {
                    best = arrives;
                    y = p.Y;
                    inRange = MathF.Max(0, (front - Enemy.HittableBelowX) / speed);
                }
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>
    /// A heart (while one is missing) or a power-up that reaches the character before the most
    /// dangerous alien does and with time to spare: the height to catch it at.
    /// </summary>
    private static bool PickupFirst(Runtime rt, List<heart> hearts, List<powerup> powerups, float charX, int lives,
        float alienArrives, out float y)
    {
        y = 0;
        float best = alienArrives - PickupMargin;
        bool found = false;
        if (lives < 3)
        {
            hearts.Clear();
            rt.FindObjectsOfType(hearts);
            for (int i = 0; i < hearts.Count; i++) Consider(hearts[i].GameObject, hearts[i].speed, ref best, ref found, ref y);
        }
        powerups.Clear();
        rt.FindObjectsOfType(powerups);
        for (int i = 0; i < powerups.Count; i++)
            if (!powerups[i].boss) Consider(powerups[i].GameObject, powerups[i].speed, ref best, ref found, ref y);
        return found;

        void Consider(GameObject go, float speed, ref float soonest, ref bool any, ref float height)
        {
            if (!go.ActiveInHierarchy) return;
            var p = go.Transform.Position;
            if (p.X < charX + 0.3f || p.X > 2.8f) return;
            float arrives = (p.X - charX) / MathF.Max(0.5f, speed);
            if (arrives >= soonest) return;
            soonest = arrives;
            any = true;
            height = p.Y;
        }
    }

    private static float FrontShield(Enemy e, float x)
    {
        if (e.shield1 != null && e.shield1.ActiveSelf) x = MathF.Min(x, e.shield1.Transform.Position.X);
        if (e.shield2 != null && e.shield2.ActiveSelf) x = MathF.Min(x, e.shield2.Transform.Position.X);
        if (e.shield3 != null && e.shield3.ActiveSelf) x = MathF.Min(x, e.shield3.Transform.Position.X);
        return x;
    }

    /// <summary>
    /// A red alien's shot about to cross the band the character is in, or will be in at the height it
    /// heads for: the nearest height clear of it, above when the shot is lower, else below.
    /// </summary>
    private static bool InTheWay(Runtime rt, EnemyMaker maker, List<GameObject> shots, float charX, float ownY, float wantY, out float dodgeY)
    {
        dodgeY = wantY;
        shots.Clear();
        rt.FindGameObjectsWithTag("Enemy Shot", shots);
        // Aliens about to reach the character that it will not be level with to shoot are in the way too.
        for (int kind = 0; kind < 3; kind++)
        {
            var pool = maker.Pool(kind);
            for (int i = 0; i < pool.Count; i++)
            {
                var go = pool[i];
                if (go.ActiveInHierarchy && MathF.Abs(go.Transform.Position.Y - wantY) > ShotReach) shots.Add(go);
            }
        }
        bool found = false;
        float soonest = float.MaxValue;
        for (int i = 0; i < shots.Count; i++)
        {
            var s = shots[i];
            if (!s.ActiveInHierarchy) continue;
            var p = s.Transform.Position;
            if (p.X < charX - 0.4f) continue;
            float speed = MathF.Max(0.05f, -(s.GetComponent<Rigidbody2D>()?.Velocity.X ?? 0));
            // Time until it touches the character's box (an alien is wider than a shot).
            float edge = s.Tag == "Enemy Shot" ? 0.33f : 0.53f;
            float arrives = MathF.Max(0, p.X - charX - edge) / speed;
            if (arrives > DodgeLookAhead || arrives >= soonest) continue;
            float lo = MathF.Min(ownY, wantY) - ContactBand, hi = MathF.Max(ownY, wantY) + ContactBand;
            if (p.Y < lo || p.Y > hi) continue;
            soonest = arrives;
            found = true;
            // Below the shot while it is above the ground band, else over it.
            float under = p.Y - ContactBand - 0.15f, over = p.Y + ContactBand + 0.15f;
            dodgeY = under > -3.45f && MathF.Abs(under - ownY) < MathF.Abs(over - ownY) ? under : over;
        }
        return found;
    }
}
