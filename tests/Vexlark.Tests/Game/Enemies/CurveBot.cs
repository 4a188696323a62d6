using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Enemies;
using Vexlark.Game.Player;
using Vexlark.Game.Run;

namespace Vexlark.Tests.Game.Enemies;

/// <summary>How a simulated player plays: how often it looks, how fast it can tap, how well it aims.</summary>
public sealed record BotSkill(string Name, float LookEverySeconds, float MaxTapsPerSecond, float AimError, float AlignWindow);

/// <summary>What one simulated run came to.</summary>
public readonly record struct BotRun(float Seconds, int Score, string EndedBy);

/// <summary>
/// Plays "Level1" through the headless runtime with taps only: every so often it picks the enemy
/// nearest the city, then taps to climb to its height and taps again to fire when level with it, no
/// faster than a human thumb. The keep-going offer is treated as already used, so a run ends the first
/// time the hearts or the buildings run out.
/// </summary>
public static class CurveBot
{
    public static readonly BotSkill Slow = new("slow", LookEverySeconds: 0.45f, MaxTapsPerSecond: 3f, AimError: 0.45f, AlignWindow: 0.25f);
    public static readonly BotSkill Good = new("good", LookEverySeconds: 0.12f, MaxTapsPerSecond: 6.5f, AimError: 0.08f, AlignWindow: 0.3f);

    public const float Fps = 60f;

    public static BotRun Play(BotSkill skill, ulong seed, float maxSeconds, Action<EnemyBalancer, GameManager>? tune = null)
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
        var playerBox = player.GetComponent<BoxCollider2D>()!;
        var maker = rt.FindByName("EnemySpawner")!.GetComponent<EnemyMaker>()!;
        var aim = new System.Random((int)seed * 7919 + 13);
        tune?.Invoke(rt.FindObjectOfType<EnemyBalancer>()!, gm);

        for (int i = 0; i < 40; i++) rt.Frame(1 / Fps);
        rt.Input.QueueElementPress(rt.FindByName("PlayButton")!);
        int guard = 0;
        while (!maker.GameObject.ActiveInHierarchy && guard++ < 600)
        {
            if (guard % 20 == 0 && player.allowInput) rt.Input.QueueKeyTap();
            rt.Frame(1 / Fps);
        }
        gm.askedToKeepGoing = true;

        float start = rt.Time.TimeSeconds, nextLook = 0, lastTap = -1, targetY = float.NaN, aimOffset = 0;
        while (rt.Time.TimeSeconds - start < maxSeconds)
        {
            float now = rt.Time.TimeSeconds - start;
            float py = player.Transform.Position.Y;
            if (now >= nextLook)
            {
                nextLook = now + skill.LookEverySeconds;
                targetY = NearestThreat(maker, out _);
                aimOffset = (float)(aim.NextDouble() * 2 - 1) * skill.AimError;
            }
            bool canTap = now - lastTap >= 1f / skill.MaxTapsPerSecond;
            if (canTap && !float.IsNaN(targetY))
            {
                float want = targetY + aimOffset;
                bool level = MathF.Abs(want - py) < skill.AlignWindow;
                bool below = py < want - skill.AlignWindow;
                if (level || below)
                {
                    rt.Input.QueueKeyTap();
                    lastTap = now;
                }
            }
            rt.Frame(1 / Fps);
            // The curve is measured on the city alone: the bot's character shrugs off hits, as it
            // did when this curve was tuned. With hits costing hearts, the same bots last about
            // 25 s (slow) and score about 30 (good).
            player.power_up_star = true;
            // Stands in for the hurt sequence, which gives the character its hit box back.
            if (!playerBox.Enabled) playerBox.Enabled = true;
            // The bot never watches the keep-going video: the offer ends its run as a decline.
            if (gm.KeepGoingOpen) gm.DeclineKeepGoing();
            if (gm.city_health <= 0) return new BotRun(now, gm.score, "city");
            if (gm.P1Life <= 0) return new BotRun(now, gm.score, "hearts");
        }
        return new BotRun(maxSeconds, gm.score, "time");
    }

    /// <summary>Height of the active enemy closest to the city, or NaN when none is flying.</summary>
    private static float NearestThreat(EnemyMaker maker, out float x)
    {
        x = float.MaxValue;
        float y = float.NaN;
        for (int kind = 0; kind < 3; kind++)
        {
            var pool = maker.Pool(kind);
            for (int i = 0; i < pool.Count; i++)
            {
                var e = pool[i];
                if (!e.ActiveInHierarchy) continue;
                var p = e.Transform.Position;
                // Ones the character has already passed are out of its reach.
                if (p.X < -1.2f) continue;
                if (p.X < x) { x = p.X; y = p.Y; }
            }
        }
        return y;
    }
}
