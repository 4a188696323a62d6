/*
 * Checks the city and heart rules of the game manager: damage pictures, timed rebuilding, healing
 * and the boss bonus. Run builds a level, sets both counts and has the manager show them. A test
 * then calls the manager directly or steps the fixture's frames, and compares the counters with
 * Shown, which counts the objects switched on.
 */
using Vexlark.Engine;
using Vexlark.Game.Run;
using Vexlark.Tests.Game.Enemies;
using Xunit;

namespace Vexlark.Tests.Game.City;

public class CityTests
{
    private static (LevelFixture F, GameManager Gm) Run(int buildings = 6, int hearts = 3)
    {
        var f = new LevelFixture();
        f.Gm.city_health = buildings;
        f.Gm.P1Life = hearts;
        // Both counts must be set before this call, which turns them into shown hearts and
        // buildings.
        f.Gm.SetHeartsAndBuildings(0);
        return (f, f.Gm);
    }

    private static int Shown(GameObject[] objects)
    {
        int n = 0;
        foreach (var go in objects) if (go != null && go.ActiveSelf) n++;
        return n;
    }

    /// <summary>
    /// The rows sit on the steps between pictures: 6 shows none, 5 smoke, 4 and 3 fire, 2 and 0
    /// badfire, and no row has two pictures on together.
    /// </summary>
    [Theory]
    [InlineData(10, false, false, false)]
    [InlineData(6, false, false, false)]
    [InlineData(5, true, false, false)]
    [InlineData(4, false, true, false)]
    [InlineData(3, false, true, false)]
    [InlineData(2, false, false, true)]
    [InlineData(0, false, false, true)]
    public void The_damage_shown_follows_the_buildings_standing(int city, bool smoke, bool fire, bool badfire)
    {
        var (_, gm) = Run();
        gm.city_health = city;
        gm.checkFire();
        Assert.Equal((smoke, fire, badfire), (gm.smoke!.ActiveSelf, gm.fire!.ActiveSelf, gm.badfire!.ActiveSelf));
    }

    [Fact]
    public void A_city_at_five_rebuilds_one_building_after_the_rebuild_time_and_the_smoke_goes_out()
    {
        var (f, gm) = Run();
        gm.hurtCity();
        f.Frame(40);
        Assert.Equal(5, gm.city_health);
        Assert.True(gm.smoke!.ActiveSelf);
        Assert.True(gm.flashYellow!.ActiveSelf == false);

        // Dividing city_rate by 0.02 gives the rebuild time in frames; 40 of them have already
        // run, and 2 more leave a margin.
        f.Frame((int)(gm.city_rate / 0.02f) - 40 + 2);
        Assert.Equal(6, gm.city_health);
        Assert.Equal(6, Shown(gm.buildings));
        Assert.False(gm.smoke.ActiveSelf);
    }

    [Fact]
    public void A_city_of_seven_is_not_rebuilt_past_six()
    {
        // The first hit takes 7 to 6, where no rebuild follows. The second makes 5, and two
        // rebuild times then give back one building, not two, so the seventh stays hidden.
        var (f, gm) = Run(buildings: 7);
        gm.hurtCity();
        f.Frame((int)(gm.city_rate / 0.02f) + 10);
        Assert.Equal(6, gm.city_health);
        Assert.Equal(6, Shown(gm.buildings));

        gm.hurtCity();
        f.Frame(2 * (int)(gm.city_rate / 0.02f) + 10);
        Assert.Equal(6, gm.city_health);
        Assert.False(gm.buildings[6].ActiveSelf);
    }

    [Fact]
    public void Rebuilding_waits_while_the_boss_offer_is_pending()
    {
        var (f, gm) = Run(buildings: 3);
        gm.bossOptional = true;
        f.Frame((int)(gm.city_rate / 0.02f) + 10);
        Assert.Equal(3, gm.city_health);
        // The timer itself stays at zero, so no waiting time is stored up behind the offer.
        Assert.Equal(0f, gm.city_t);
    }

    [Fact]
    public void Hearts_fall_with_hits_and_heal_back_to_three_only()
    {
        var (_, gm) = Run(hearts: 3);
        Assert.Equal(3, Shown(gm.p1hearts));
        gm.HurtP1();
        Assert.Equal((2, 2), (gm.P1Life, Shown(gm.p1hearts)));
        gm.HealP1();
        gm.HealP1();
        Assert.Equal((3, 3), (gm.P1Life, Shown(gm.p1hearts)));

        // Four hearts are already over the healing limit: a heal must neither add one nor cut the
        // count back to three.
        gm.P1Life = 4;
        gm.HealP1();
        Assert.Equal(4, gm.P1Life);
    }

    [Fact]
    public void In_a_boss_fight_the_last_building_ends_the_city()
    {
        var (_, gm) = Run(buildings: 1);
        gm.boss_instance = true;
        gm.hurtCity();
        Assert.Equal(0, gm.city_health);
        Assert.False(gm.buildings[0].ActiveSelf);
    }

    /// <summary>
    /// With 3 hearts and 6 buildings the roll is cut near its thirds, at 33 and 67. With 4 hearts
    /// or 7 buildings one prize drops out and the only cut is at 60; when both hold, the row
    /// expects 1.
    /// </summary>
    [Theory]
    // hearts, buildings, roll -> reward value, centred
    [InlineData(4, 7, 10, 1, false)]
    [InlineData(4, 6, 59, 1, false)]
    [InlineData(4, 6, 60, 0, true)]
    [InlineData(3, 7, 59, 2, false)]
    [InlineData(3, 7, 60, 0, true)]
    [InlineData(3, 6, 32, 1, false)]
    [InlineData(3, 6, 33, 2, false)]
    [InlineData(3, 6, 66, 2, false)]
    [InlineData(3, 6, 67, 0, true)]
    public void The_boss_bonus_is_drawn_from_the_roll(int hearts, int city, int roll, int value, bool centred)
    {
        var (_, gm) = Run();
        gm.P1Life = hearts;
        gm.city_health = city;
        gm.reward_roll = roll;
        gm.rollInGameBonus();
        Assert.Equal((value, centred), (gm.rewardVal, gm.centerReward));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void Unknown_show_types_show_nothing(int type)
    {
        // Run is not used here, because it would already have shown type 0.
        var f = new LevelFixture();
        f.Gm.SetHeartsAndBuildings(type);
        Assert.Equal(0, Shown(f.Gm.p1hearts));
        Assert.Equal(0, Shown(f.Gm.world1_buildings));
    }
}
