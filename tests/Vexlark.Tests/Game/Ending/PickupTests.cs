/*
 * Checks the pickups that fly at the character: which one a roll gives, when the makers send one,
 * what a contact does and how each flies. The band and bound rules are called directly, while the
 * rest runs in a HeldRun stepped by frames or seconds. Those tests swap in a plain template and
 * count its copies by tag. A maker's rate is the wait between pickups, so a test sets it low to
 * get one soon and to 1000 to keep more from coming.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Player;

namespace Vexlark.Tests.Game.Ending;

public class PickupTests
{
    /// <summary>
    /// The rows stand on both sides of each border: 5 still gives index 3 and 6 gives 2, 15 gives 2
    /// and 16 gives 1, 40 gives 1 and 41 gives 0. From 101 the result is -1, which is no index into
    /// the templates.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 2)]
    [InlineData(15, 2)]
    [InlineData(16, 1)]
    [InlineData(40, 1)]
    [InlineData(41, 0)]
    [InlineData(100, 0)]
    [InlineData(101, -1)]
    [InlineData(149, -1)]
    public void The_roll_picks_a_template_by_band(int roll, int template) =>
        Assert.Equal(template, powerupMaker.Pick(roll));

    /// <summary>
    /// Below 250 the bound stays as it was; from 250 it is 110, from 500 it is 125 and from 750 it
    /// is 150. A higher bound lets rolls reach further into the bands above, where Pick gives -1.
    /// </summary>
    [Theory]
    [InlineData(1, 101, 101)]
    [InlineData(249, 101, 101)]
    [InlineData(250, 101, 110)]
    [InlineData(300, 101, 110)]
    [InlineData(499, 101, 110)]
    [InlineData(500, 110, 125)]
    [InlineData(750, 125, 150)]
    [InlineData(5000, 125, 150)]
    public void The_roll_bound_grows_with_the_score(int score, int before, int after) =>
        Assert.Equal(after, powerupMaker.RollMaxFor(score, before));

    /// <summary>
    /// Fills all four slots with one template, so indexes 0 to 3 give the same pickup and a test
    /// need not know the roll. The template itself stays inactive and only its copies fly.
    /// </summary>
    private static (HeldRun w, powerupMaker maker, GameObject template) WithPowerUpMaker()
    {
        var w = HeldRun.Make();
        GameObject template = null!;
        w.Rt.Build(() =>
        {
            template = w.Rt.CreateObject("PowerUp3", active: false);
            template.Tag = "powerup3";
            template.AddComponent<Rigidbody2D>().GravityScale = 0;
            template.AddComponent<BoxCollider2D>();
            template.AddComponent<powerup>().powerups = template;
        });
        // The scene's own maker, rolling this one template whatever the roll.
        var maker = w.Run.Scene.Pickups.PowerUpMaker;
        maker.powerups.Clear();
        maker.powerups.AddRange(new[] { template, template, template, template });
        maker.pools.Clear();
        maker.spawnpoint = 2f;
        w.Frames(1);
        return (w, maker, template);
    }

    /// <summary>
    /// The inactive template carries the same tag but is not counted, as the expected zeros show,
    /// so the result is the number of copies in play.
    /// </summary>
    private static int CountCopies(HeldRun w, string tag)
    {
        var list = new List<GameObject>();
        w.Rt.FindGameObjectsWithTag(tag, list);
        return list.Count;
    }

    [Fact]
    public void No_power_up_comes_at_score_zero_and_the_timer_restarts_after_every_roll()
    {
        var (w, maker, _) = WithPowerUpMaker();
        maker.rate = 1f;
        w.Gm.score = 0;
        w.Seconds(3f);
        Assert.Equal(0, CountCopies(w, "powerup3"));
        // The timer is held at zero while the score is zero. Had it run, three seconds at a rate
        // of 1 would have allowed several rolls.
        Assert.Equal(0f, maker.t);

        w.Gm.score = 1;
        // Such a low bound keeps the roll in the lowest band, well away from the -1 results.
        maker.rollMax = 1; // every roll picks the first template
        // Just past the one-second rate: one roll has happened and the restarted timer holds only
        // about 0.05.
        w.Seconds(1.05f);
        Assert.Equal(1, CountCopies(w, "powerup3"));
        Assert.True(maker.t < 0.1f);

        maker.rollMax = 150;
        w.Gm.score = 800; // still 150 at this score
        w.Gm.checkingKeep = true;
        // Kept to show that the timer stands still, neither running nor resetting, while the offer
        // is open.
        float t = maker.t;
        w.Seconds(2f);
        Assert.Equal(t, maker.t);
        Assert.Equal(0, CountCopies(w, "powerup3")); // the open offer removed the one in flight
    }

    [Fact]
    public void A_power_up_pickup_takes_effect_and_removes_itself_on_the_same_contact()
    {
        var (w, maker, template) = WithPowerUpMaker();
        var copy = w.Rt.Instantiate(template, new Vector2(0f, -3.4f));
        copy.SetActive(true);
        // Keeps the maker quiet during the test, and lets the last assert show that the pickup
        // itself drew a new rate between 15 and 30.
        maker.rate = 1000;
        w.Frames(1);
        // Flying left straight (a three-shot pickup does not bob) into the character.
        w.Seconds(1f);
        Assert.True(w.Pc.shot3);
        Assert.True(copy.IsDestroyed);
        Assert.InRange(maker.rate, 15f, 30f);
    }

    [Fact]
    public void Hearts_come_only_at_two_hearts_or_fewer_and_end_on_the_character_the_wall_or_the_offer()
    {
        var w = HeldRun.Make();
        GameObject template = null!;
        w.Rt.Build(() =>
        {
            template = w.Rt.CreateObject("HeartPickup", active: false);
            template.Tag = "heart";
            template.AddComponent<Rigidbody2D>().GravityScale = 0;
            template.AddComponent<BoxCollider2D>();
            template.AddComponent<heart>().hearts = template;
        });
        w.Hearts.heart = template;
        w.Hearts.heartMakerPos = w.Rt.CreateObject("HeartPos");
        w.Hearts.spawnpoint = 1.5f;
        var level = w.Rt.CreateObject("HeartHeight");
        level.Transform.LocalPosition = new Vector2(0, -3.4f);
        // One object serves as both limits, so each heart comes at height -3.4, where it meets the
        // character.
        w.Hearts.heart_pos_lower = level;
        w.Hearts.heart_pos_upper = level;
        w.Hearts.rate = 1f;
        w.Seconds(3f);
        // With full hearts the timer does not run, so the wait for a heart starts only once one is
        // lost.
        Assert.Equal(0f, w.Hearts.ts);
        Assert.Equal(0, CountCopies(w, "heart"));

        w.Gm.P1Life = 2;
        w.Seconds(1.02f);
        Assert.Equal(1, CountCopies(w, "heart"));
        var list = new List<GameObject>();
        w.Rt.FindGameObjectsWithTag("heart", list);
        Assert.Equal(3f, list[0].GetComponent<heart>()!.speed);

        w.Hearts.rate = 1000f;
        // At 3 units a second the heart covers 4.5 units in this time, enough to go from x 1.5 to
        // -3.
        w.Seconds(1.5f); // drifts from x 1.5 at 3 units a second into the character
        Assert.Equal(3, w.Gm.P1Life);
        Assert.Equal(0, CountCopies(w, "heart"));
        Assert.InRange(w.Hearts.rate, 10f, 20f);

        w.Gm.P1Life = 1;
        // A short rate puts a second heart in flight, so that there is one for the opening offer
        // to remove.
        w.Hearts.rate = 0.5f;
        w.Seconds(0.52f);
        Assert.Equal(1, CountCopies(w, "heart"));
        w.Gm.checkingKeep = true;
        w.Frames(2);
        Assert.Equal(0, CountCopies(w, "heart"));
    }
    [Theory]
    [InlineData("powerup3", false, false)]
    [InlineData("powerup5", false, true)]
    [InlineData("star", false, true)]
    [InlineData("bomb", true, false)] // the boss-offer pickup flies straight whatever it carries
    public void Only_the_three_shot_and_the_boss_pickup_fly_straight(string tag, bool boss, bool bobs)
    {
        var w = HeldRun.Make();
        GameObject go = null!;
        w.Rt.Build(() =>
        {
            go = w.Rt.CreateObject("Pickup");
            go.Tag = tag;
            go.Transform.LocalPosition = new Vector2(2f, 2f);
            go.AddComponent<Rigidbody2D>().GravityScale = 0;
            var p = go.AddComponent<powerup>();
            p.powerups = go;
            p.boss = boss;
            p.speed = 2f;
        });
        // The largest vertical speed over the frames is kept because a bobbing pickup slows to
        // nothing at each turn, so a single frame could make it look straight.
        float maxVy = 0;
        for (int i = 0; i < 20; i++)
        {
            w.Frames(1);
            var rb = go.GetComponent<Rigidbody2D>()!;
            Assert.Equal(-2f, rb.Velocity.X, 4);
            maxVy = MathF.Max(maxVy, MathF.Abs(rb.Velocity.Y));
        }
        Assert.Equal(bobs, maxVy > 0.5f);
    }
}
