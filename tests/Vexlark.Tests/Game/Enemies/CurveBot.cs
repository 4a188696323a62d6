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

/// <summary>What one simulated run came to, and what wore it down.</summary>
public readonly record struct BotRun(float Seconds, int Score, string EndedBy, int HeartsLost, int BuildingsLost, string HitBy)
{
    public override string ToString() =>
        $"{Seconds,6:F1} s, score {Score,3}, ended by {EndedBy}, hearts lost {HeartsLost} ({HitBy}), buildings lost {BuildingsLost}";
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
        MaxTapsPerSecond: 3f, AimError: 0.65f, AlignWindow: 0.25f, TakesPickups: false);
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
    /// <summary>Pause between taps that hold a height: longer than the window in which a tap climbs.</summary>
    private const float HoldTapPause = 0.32f;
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

    public static BotRun Play(BotSkill skill, ulong seed, float maxSeconds)
    {
        var rt = new Runtime(PreferenceStore.InMemory(), seed);
        rt.Prefs.SetInt("firstTime", 1);
        // A player who has scored before: the enemies start at once.
        rt.Prefs.SetInt("HighScore", 20);
        rt.Prefs.SetInt("boss1_beat", 1);
        GameSetup.Register(rt);
        rt.LoadSceneNow("Level1");
        var gm = rt.FindObjectOfType<GameManager>()!;
        var player = rt.FindObjectOfType<PlayerController>()!;
        var maker = rt.FindByName("EnemySpawner")!.GetComponent<EnemyMaker>()!;
        var log = player.GameObject.AddComponent<HitLog>();
        var hitBy = new SortedDictionary<string, int>();
        var rng = new System.Random((int)seed * 7919 + 13);

        for (int i = 0; i < 40; i++) rt.Frame(1 / Fps);
        rt.Input.QueueElementPress(rt.FindByName("PlayButton")!);
        int guard = 0;
        while (!maker.GameObject.ActiveInHierarchy && guard++ < 600)
        {
            if (guard % 20 == 0 && player.allowInput) rt.Input.QueueKeyTap();
            rt.Frame(1 / Fps);
        }
        // The offer has been used: the first loss of all hearts or all buildings ends the run.
        gm.askedToKeepGoing = true;

        var shots = new List<GameObject>();
        var hearts = new List<heart>();
        var powerups = new List<powerup>();
        // The character's height as the bot saw it, one entry a frame, so its thumb works on old news too.
        int delayFrames = Math.Max(1, (int)MathF.Round(skill.SelfLagSeconds * Fps));
        var seenY = new float[delayFrames + 1];
        var seenVy = new float[delayFrames + 1];
        var pending = new Queue<Plan>();
        var plan = new Plan();
        float start = rt.Time.TimeSeconds, nextLook = 0, lastTap = -10;
        int frame = 0, lives = gm.P1Life, city = gm.city_health, heartsLost = 0, buildingsLost = 0;
        float charX = player.Transform.Position.X;
        while (rt.Time.TimeSeconds - start < maxSeconds)
        {
            float now = rt.Time.TimeSeconds - start;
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

            // Quick taps climb (each one a long hop); a tap after a pause is a short hop that about
            // holds the height. So the bot taps quickly while below its target, and once level it
            // waits for the character to stop rising and taps again with a pause between.
            float sinceTap = now - lastTap;
            bool canTap = sinceTap >= 1f / skill.MaxTapsPerSecond;
            if (canTap && plan.HasTarget && player.allowInput)
            {
                bool below = py < plan.TargetY - skill.AlignWindow;
                bool level = !below && py < plan.TargetY + skill.AlignWindow;
                // Level with an alien in range: fire at once. Waiting for it: hold the height.
                if (below || (level && (now >= plan.InRangeAt || (pvy <= 0 && sinceTap > HoldTapPause))))
                {
                    rt.Input.QueueKeyTap();
                    lastTap = now;
                }
            }
            rt.Frame(1 / Fps);
            frame++;
            if (gm.P1Life < lives)
            {
                heartsLost += lives - gm.P1Life;
                var tag = log.Last ?? "?";
                hitBy[tag] = hitBy.GetValueOrDefault(tag) + 1;
            }
            log.Last = null;
            if (gm.city_health < city) buildingsLost += city - gm.city_health;
            lives = gm.P1Life;
            city = gm.city_health;
            // Declining, should the offer open all the same.
            if (gm.KeepGoingOpen) gm.DeclineKeepGoing();
            if (gm.city_health <= 0) return new BotRun(now, gm.score, "city", heartsLost, buildingsLost, Tally(hitBy));
            if (gm.P1Life <= 0) return new BotRun(now, gm.score, "hearts", heartsLost, buildingsLost, Tally(hitBy));
        }
        return new BotRun(maxSeconds, gm.score, "time", heartsLost, buildingsLost, Tally(hitBy));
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
