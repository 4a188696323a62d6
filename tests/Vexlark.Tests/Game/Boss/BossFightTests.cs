/*
 * Plays the boss fight headless through BossFixture, which starts the fight, runs frames and
 * places shots on the weak spot. Some tests send real shots through collisions and doors; others
 * set the boss's health and flags and call HurtBoss2 directly to reach a phase quickly. A fight
 * must be started and the match on before hits count. The tests follow the fight from the descent
 * through immunity, the laser phases and the final phase to death, and check that a lost run stops
 * the boss.
 */
using Vexlark.Game.Boss;
using Vexlark.Game.Enemies;
using Xunit;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Tests.Game.Boss;

public class BossFightTests
{
    /// <summary>Counts a hit as the weak spot does, after the previous one's immunity and any laser are over.</summary>
    private static void CountedHit(BossFixture f)
    {
        // Stopping the running sequences first keeps an earlier immunity or laser sequence from
        // changing the flags set by hand below.
        f.Boss.StopAllCoroutines();
        f.Boss.invince = false;
        f.Boss.can_take_damage = true;
        f.Boss.HurtBoss2();
    }

    /// <summary>
    /// The order of the checks matters: death is ruled out first, then the laser, and only then
    /// does the spawner's state tell patrol from the final phase.
    /// </summary>
    private static string PhaseNow(BossFixture f)
    {
        if (!f.Boss.GameObject.ActiveSelf || f.Boss.currenthp <= 0) return "dead";
        if (f.Boss.laser_point && f.Boss.laser_active) return "laser";
        return f.Level.Maker.Enabled ? "patrol" : "final";
    }

    /// <summary>
    /// A laser phase comes at each multiple of five below full health, so 20 health gives three of
    /// them and 50 gives nine.
    /// </summary>
    public static TheoryData<int, int, float, int, string> HitSequences => new()
    {
        // stored boss1_beat, difficulty, health, spawn type, health left after each laser phase
        { 0, 2, 20f, 1, "15 10 5" },        // the first fight keeps its own strength, whatever the draw
        { 1, 0, 20f, 1, "15 10 5" },
        { 1, 1, 35f, 2, "30 25 20 15 10 5" },
        { 1, 2, 50f, 3, "45 40 35 30 25 20 15 10 5" },
    };

    [Theory]
    [MemberData(nameof(HitSequences))]
    public void Each_difficulty_runs_its_hits_through_laser_phases_then_the_final_phase_then_death(
        int beaten, int difficulty, float hp, int spawnType, string laserAt)
    {
        var f = new BossFixture(beaten, difficulty);
        f.StartFightAndWaitForMatch();
        Assert.Equal((hp, spawnType), (f.Boss.hp, f.Boss.spawnType));

        var lasers = new List<int>();
        var finals = new List<int>();
        int hits = 0;
        // No frame runs inside this loop, so each phase must already show when HurtBoss2 returns.
        // With 20 health the laser shows at 15, 10 and 5, the health of 4 is patrol again, and 3,
        // 2 and 1 are final.
        while (f.Boss.currenthp > 0)
        {
            CountedHit(f);
            hits++;
            string phase = PhaseNow(f);
            if (phase == "laser") lasers.Add((int)f.Boss.currenthp);
            if (phase == "final") finals.Add((int)f.Boss.currenthp);
        }
        Assert.Equal(laserAt, string.Join(' ', lasers));
        Assert.Equal(new[] { 3, 2, 1 }, finals);
        // Each counted hit takes exactly one health, so the number of hits equals the starting
        // health.
        Assert.Equal((int)hp, hits);
        Assert.False(f.Rt.FindObjectOfType<Vexlark.Game.Run.GameManager>()!.boss_instance);
        Assert.Equal(0f, f.Parts.Mechanics.healthbar!.LocalScale.X);
    }

    [Fact]
    public void Before_the_boss_first_comes_down_no_minion_spawns_and_the_weak_spot_takes_no_hit()
    {
        var f = new BossFixture();
        // BossStart is called directly because StartFightAndWaitForMatch would run past the
        // descent that this test looks at.
        f.Level.Gm.BossStart();
        f.Frame(10);
        Assert.False(f.Boss.startMatch);
        Assert.False(f.Level.Maker.Enabled);
        f.ShotAtWeakSpot();
        f.Frame(2);
        Assert.Equal(f.Boss.hp, f.Boss.currenthp);

        f.FrameUntil(() => f.Boss.startMatch);
        Assert.True(f.Level.Maker.Enabled);
        Assert.True(f.Parts.LeftDoor.GetBool("Open"));
    }

    [Fact]
    public void The_boss_comes_down_at_its_entry_speed_and_the_fight_is_on_within_three_seconds()
    {
        var f = new BossFixture();
        f.Level.Gm.BossStart();
        double began = f.Rt.Time.TimeExact;
        f.Frame();
        // Above its upper turn on the way down it keeps the entry speed.
        Assert.Equal(Vexlark.Game.Scenes.Level1Tuning.BossEntrySpeed, f.Boss.speed);
        f.FrameUntil(() => f.Boss.startMatch);
        // The three seconds include the opening of the hatch, since shots cannot reach the weak
        // spot before that.
        f.WaitForDoors();
        Assert.True(f.Rt.Time.TimeExact - began <= 3.0, $"the weak spot opened {f.Rt.Time.TimeExact - began:0.00} s after the fight began");
    }

    [Theory]
    [InlineData(0.5f, 19f)]
    [InlineData(1.1f, 18f)]
    public void A_counted_hit_makes_the_boss_immune_for_one_second(float after, float left)
    {
        // At the game's own 60 frames a second, where a tenth of a second is six whole frames.
        var f = new BossFixture { Delta = 1f / 60 };
        f.StartFightAndWaitForMatch();
        f.ShotAtWeakSpot(0);
        f.Frame();
        double hitAt = f.Rt.Time.TimeExact;
        f.Frame();
        Assert.Equal(19f, f.Boss.currenthp);
        Assert.True(f.Boss.invince);

        // Half a second after the first hit the second shot is ignored and 19 health stays; after
        // 1.1 seconds the immunity is over and 18 is left.
        double at = hitAt + after;
        f.FrameUntil(() => f.Rt.Time.TimeExact >= at);
        f.ShotAtWeakSpot(1);
        f.Frame(2);
        Assert.Equal(left, f.Boss.currenthp);
    }

    [Fact]
    public void Two_shots_on_the_weak_spot_in_one_step_count_once_and_both_stop_there()
    {
        var f = new BossFixture();
        f.StartFightAndWaitForMatch();
        var a = f.ShotAtWeakSpot(0);
        var b = f.ShotAtWeakSpot(1);
        f.Frame();
        Assert.Equal(19f, f.Boss.currenthp);
        // The shot that did not count is used up as well, so it cannot linger and hit again later.
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void During_the_laser_phase_hits_do_nothing_and_the_boss_holds_its_laser_height_with_doors_shut()
    {
        var f = new BossFixture();
        f.StartFightAndWaitForMatch();
        // One hit from 16 brings the health to 15, the first laser threshold.
        f.Boss.currenthp = 16;
        CountedHit(f);
        Assert.Equal("laser", PhaseNow(f));
        f.FrameUntil(() => MathF.Abs(f.Boss.Transform.Position.Y - T.BossLaserY) < 0.05f, 3f);
        Assert.False(f.Parts.Laser.ActiveSelf);
        // Immunity from the last hit is cleared so that only the laser phase itself can be what
        // blocks this shot.
        f.Boss.invince = false;
        f.ShotAtWeakSpot();
        f.Frame(2);
        Assert.Equal(15f, f.Boss.currenthp);
        Assert.False(f.Parts.LeftDoor.GetBool("Open"));
        float y = f.Boss.Transform.Position.Y;
        Assert.InRange(y, T.BossLaserY - 0.05f, T.BossLaserY + 0.05f);
    }

    /// <summary>The sight's moves and the laser's start, in seconds after the laser phase began.</summary>
    private static (List<double> moves, double laserOn, float laserAngle) RunLaserPhase(BossFixture f, int loops)
    {
        f.StartFightAndWaitForMatch();
        f.Boss.currenthp = 16;
        f.Boss.StopAllCoroutines();
        f.Boss.invince = false;
        f.Boss.can_take_damage = true;
        // The sweep length is set before the hit that starts the phase, so the test decides how
        // many moves the sight makes.
        f.Boss.loops = loops;
        double start = f.Rt.Time.TimeExact;
        f.Boss.HurtBoss2();
        // The first move counts as second 0. The counter is read after HurtBoss2 has returned, so
        // the loop adds only the later moves, each timed at the end of the frame that showed it.
        var moves = new List<double> { 0 };
        int seen = f.Boss.count;
        while (!f.Parts.Laser.ActiveSelf)
        {
            f.Frame();
            if (f.Boss.count != seen)
            {
                seen = f.Boss.count;
                moves.Add(f.Rt.Time.TimeExact - start);
            }
            Assert.True(f.Rt.Time.TimeExact - start < 6, "the laser never fired");
        }
        return (moves, f.Rt.Time.TimeExact - start, f.Parts.Laser.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(13, 25f, 3.15)]
    [InlineData(14, 0f, 3.35)]
    [InlineData(15, -25f, 3.55)]
    public void The_laser_fires_at_the_angle_the_sweep_length_gives_after_shortening_waits(int loops, float angle, double lastMove)
    {
        var f = new BossFixture();
        var (moves, laserOn, laserAngle) = RunLaserPhase(f, loops);

        Assert.Equal(loops, moves.Count);
        // Neighbouring move times are paired and subtracted, so 13 moves give 12 waits, matching
        // AimWait(1) to AimWait(12).
        double[] waits = moves.Zip(moves.Skip(1), (x, y) => y - x).ToArray();
        double[] expected = Enumerable.Range(1, loops - 1).Select(k => (double)f.Boss.timings.AimWait(k)).ToArray();
        Assert.Equal(0.45, expected[0], 3);
        Assert.Equal(0.2, expected[^1], 3);
        // A move can only be seen at a frame's end, so each wait may be off by one frame of 0.02
        // seconds, plus a little for rounding.
        for (int i = 0; i < waits.Length; i++) Assert.InRange(waits[i], expected[i] - 0.021, expected[i] + 0.021);
        Assert.InRange(moves[^1], lastMove - 0.03, lastMove + 0.03);
        // The sight blinks and goes dark for a quarter second (five waits, each rounded up to whole frames), then the beam comes on.
        Assert.InRange(laserOn - moves[^1], 0.25, 0.31);
        Assert.Equal(angle, f.Boss.laserRot);
        // The laser object is turned half a circle from laserRot: 25 becomes 205.
        Assert.Equal(angle + 180, laserAngle);

        f.FrameUntil(() => !f.Parts.Laser.ActiveSelf, 1f);
        Assert.True(f.Boss.currently_moving);
        Assert.True(f.Boss.can_take_damage);
        Assert.True(f.Level.Maker.Enabled);
        Assert.Equal(f.Boss.a, f.Boss.currentRot);
    }

    [Fact]
    public void The_laser_hurts_the_hero_and_kills_minions_without_scoring()
    {
        var f = new BossFixture();
        // A sweep of 14 gives angle 0, and the helper returns as soon as the beam is on, so it is
        // still burning during the frames below.
        var (_, _, _) = RunLaserPhase(f, 14);
        var gm = f.Level.Gm;
        var hero = f.Rt.FindObjectOfType<Vexlark.Game.Player.PlayerController>()!;
        int hearts = gm.P1Life;
        // The beam lies level along the boss's height: put the hero and a minion in it.
        var beamY = f.Boss.Transform.Position.Y;
        var minion = f.Level.Wake(EnemyMaker.Green, new System.Numerics.Vector2(0f, beamY));
        Assert.True(f.Parts.Laser.ActiveSelf);
        hero.GetComponent<Vexlark.Engine.BoxCollider2D>()!.Enabled = true;
        hero.Transform.Position = new System.Numerics.Vector2(hero.Transform.Position.X, beamY);
        // With the hit flag cleared the hero can be hurt again. Two frames in the beam must still
        // cost just one heart.
        hero.currentlyHit = false;
        f.Frame(2);

        Assert.False(minion.GameObject.ActiveSelf);
        Assert.Equal(0, gm.score);
        Assert.Equal(hearts - 1, gm.P1Life);
    }
}

public class BossAtTheEndOfARunTests
{
    [Fact]
    public void A_run_lost_in_the_laser_phase_leaves_the_boss_still_and_silent()
    {
        var f = new BossFixture();
        f.StartFightAndWaitForMatch();
        f.Boss.currenthp = 16;
        f.Boss.invince = false;
        f.Boss.HurtBoss2();
        Assert.True(f.Boss.IsRunning("CycleAim"));
        // Thirty frames are 0.6 seconds, which is inside the aiming sweep and well before the beam
        // could come on.
        f.Frame(30);

        var gm = f.Level.Gm;
        gm.P1Life = 0;
        gm.GameOgre(0);
        // Position and aim count are taken right after the run ends. The 300 frames that follow
        // are 6 seconds, longer than a whole sweep of 15 moves, so a sequence left running would
        // show.
        var at = f.Boss.Transform.Position;
        int aims = f.Boss.count;
        f.Frame(300);

        Assert.False(f.Boss.IsRunning("CycleAim") || f.Boss.IsRunning("StartFire") || f.Boss.IsRunning("Flash"));
        Assert.False(f.Parts.Laser.ActiveSelf);
        Assert.False(f.Parts.Aim.ActiveSelf);
        Assert.Equal(aims, f.Boss.count);
        Assert.Equal(at, f.Boss.Transform.Position);
    }
}
