/*
 * Checks what the character does when it touches something, chosen by the tag of the other object:
 * markers, enemies, hearts and power-ups. Each test makes a HeldRun, where nothing arrives by
 * itself, and calls Touch, which runs the character's trigger handler at once without stepping a
 * frame. Effects that last are then followed by stepping time with Seconds. The timing tests look
 * just before and just after the moment an effect should end.
 */
using System.Numerics;
using Vexlark.Game.Player;

namespace Vexlark.Tests.Game.Ending;

public class ContactsAndPowerUpsTests
{
    [Fact]
    public void Markers_set_their_flags_and_the_floor_counts_as_landing_after_the_end()
    {
        var w = HeldRun.Make();
        Assert.True(w.Pc.running);
        Assert.True(w.NotFloor.ActiveSelf);
        Assert.False(w.Pc.player_on_ground_endgame);

        w.Touch("notfloor");
        Assert.False(w.Pc.running);
        Assert.False(w.NotFloor.ActiveSelf);
        Assert.False(w.Anim.GetBool("Grounded"));

        w.Touch("pose");
        w.Touch("endpost");
        Assert.True(w.Pc.pose_collide);
        Assert.True(w.Pc.victory_lap);

        // A value the scene would not hold by itself, so the ceiling has to put the character's
        // own gravity back.
        w.Body.GravityScale = 5;
        w.Touch("ceiling");
        Assert.Equal(w.Pc.gravity, w.Body.GravityScale);

        // With the city's health at 0 the run is over, and the floor touch also sets the
        // end-of-game landing flag.
        w.Gm.city_health = 0;
        w.Touch("floor");
        Assert.True(w.Pc.player_on_ground_endgame);
        Assert.True(w.Pc.running);
        Assert.True(w.Anim.GetBool("Grounded"));
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("Enemy Shot")]
    [InlineData("ProjectileEnemy")]
    [InlineData("Shield Enemy")]
    [InlineData("BossShot")]
    [InlineData("shield")]
    public void Each_enemy_tag_costs_one_heart_and_opens_the_hit_window(string tag)
    {
        var w = HeldRun.Make();
        w.Pc.allowInput = true;
        w.Touch(tag);
        Assert.Equal(2, w.Gm.P1Life);
        Assert.True(w.Pc.currentlyHit);
        Assert.True(w.Pc.checkTut);
        // HeldRun parks the rate at 1000, so a value from 10 to 20 proves that the hit drew a new
        // one.
        Assert.InRange(w.Hearts.rate, 10f, 20f);
        // Ignored while the hit window lasts.
        w.Touch(tag);
        Assert.Equal(2, w.Gm.P1Life);
    }

    [Fact]
    public void Other_tags_cost_nothing()
    {
        var w = HeldRun.Make();
        // None of these may open the hit window either, or a harmless touch would shield the
        // character from a real hit.
        foreach (var tag in new[] { "Shot", "deathwall", "Untagged", "killshot" }) w.Touch(tag);
        Assert.Equal(3, w.Gm.P1Life);
        Assert.False(w.Pc.currentlyHit);
    }

    [Fact]
    public void Star_immunity_and_the_open_offer_cost_no_heart()
    {
        var w = HeldRun.Make();
        w.Pc.allowInput = true;
        w.Pc.power_up_star = true;
        w.Hearts.rate = 1000;
        w.Touch("Enemy");
        Assert.Equal(3, w.Gm.P1Life);
        Assert.True(w.Pc.currentlyHit);
        // Immunity spares the heart and the input, but the hit window still opens and the heart
        // maker's rate is still drawn again.
        Assert.InRange(w.Hearts.rate, 10f, 20f);
        Assert.True(w.Pc.allowInput);

        var v = HeldRun.Make();
        v.Pc.allowInput = true;
        v.Gm.checkingKeep = true;
        v.Touch("Enemy");
        Assert.Equal(3, v.Gm.P1Life);
        // No frame has run since allowInput was set to true, so the touch itself turned it off,
        // without starting a hit or its invincibility.
        Assert.False(v.Pc.allowInput);
        Assert.False(v.Pc.currentlyHit);
        Assert.Equal(0f, v.Pc.invinceCounter);
    }

    /// <summary>
    /// At 3 the heart is wasted, and at 0 it does not revive: 0 stays 0. The sound plays in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_heart_heals_up_to_three_and_always_plays_the_power_sound(int before, int after)
    {
        var w = HeldRun.Make();
        w.Gm.P1Life = before;
        int sounds = w.Audio.OneShotCount;
        w.Touch("heart");
        Assert.Equal(after, w.Gm.P1Life);
        Assert.Equal(sounds + 1, w.Audio.OneShotCount);
        Assert.Same(w.Power, w.Audio.LastOneShot);
    }

    /// <summary>
    /// Tag, seconds the effect lasts, and whether the pickup plays a sound; the star is the silent
    /// one.
    /// </summary>
    public static IEnumerable<object[]> PowerUps() => new[]
    {
        new object[] { "powerup3", 5f, true },
        new object[] { "powerup5", 5f, true },
        new object[] { "powerup7", 5f, true },
        new object[] { "bomb", 6f, true },
        new object[] { "star", 5f, false },
    };

    /// <summary>
    /// Maps a tag to the flag or object that shows its effect; an unknown tag throws, so a new row
    /// in PowerUps needs a case here.
    /// </summary>
    private static bool EffectOn(HeldRun w, string tag) => tag switch
    {
        "powerup3" => w.Pc.shot3,
        "powerup5" => w.Pc.shot5,
        "powerup7" => w.Pc.shot7,
        "bomb" => w.Bomb.ActiveSelf,
        "star" => w.Pc.power_up_star,
        _ => throw new ArgumentException(tag),
    };

    [Theory]
    [MemberData(nameof(PowerUps))]
    public void A_power_up_holds_its_effect_for_its_time_while_the_bar_shrinks(string tag, float seconds, bool sound)
    {
        var w = HeldRun.Make();
        int sounds = w.Audio.OneShotCount;
        w.Touch(tag);
        Assert.Equal(sound ? sounds + 1 : sounds, w.Audio.OneShotCount);
        Assert.True(w.Bar.ActiveSelf);
        Assert.True(w.Pc.isPowerUp);

        w.Seconds(seconds / 2);
        Assert.True(EffectOn(w, tag));
        // At half time the width is near 2.5 for the 5 s and the 6 s effects alike, so the bar
        // shrinks by share of time, and only in width.
        Assert.InRange(w.Pc.powerupBar!.LocalScale.X, 2.3f, 2.7f);
        Assert.Equal(0.52f, w.Pc.powerupBar.LocalScale.Y, 4);

        // For a 5 s effect this reaches 4.9 s, still on; the next 0.2 s reaches 5.1 s, when it
        // must be off and the bar back at full size for the next pickup.
        w.Seconds(seconds / 2 - 0.1f);
        Assert.True(EffectOn(w, tag));
        w.Seconds(0.2f);
        Assert.False(EffectOn(w, tag));
        Assert.False(w.Pc.isPowerUp);
        Assert.False(w.Bar.ActiveSelf);
        Assert.Equal(PlayerController.BarFull, w.Pc.powerupBar.LocalScale);
    }

    [Fact]
    public void A_pickup_while_a_power_up_runs_is_lost_and_the_running_one_keeps_its_time()
    {
        var w = HeldRun.Make();
        w.Touch("powerup3");
        w.Seconds(2f);
        int sounds = w.Audio.OneShotCount;
        w.Touch("powerup5");
        // The lost pickup is still heard, so the sound does not show that an effect began.
        Assert.Equal(sounds + 1, w.Audio.OneShotCount);
        w.Seconds(0.5f);
        Assert.False(w.Pc.shot5);
        Assert.True(w.Pc.shot3);
        // This is 5.1 s after the first pickup but only 3.1 s after the second, so a powerup5 that
        // had started or extended the time would still show.
        w.Seconds(2.6f);
        Assert.False(w.Pc.shot3);
        Assert.False(w.Pc.shot5);
        Assert.False(w.Pc.isPowerUp);
    }

    [Fact]
    public void Pause_holds_the_power_up_and_its_bar()
    {
        var w = HeldRun.Make();
        w.Touch("star");
        w.Seconds(1f);
        float bar = w.Pc.powerupBar!.LocalScale.X;
        w.Rt.Time.TimeScale = 0;
        w.Seconds(10f);
        Assert.True(w.Pc.power_up_star);
        Assert.Equal(bar, w.Pc.powerupBar.LocalScale.X);
        w.Rt.Time.TimeScale = 1;
        // Played time is now 1 + 4.2 = 5.2 s, past the star's 5 s; the 10 s at time scale 0 do not
        // count.
        w.Seconds(4.2f);
        Assert.False(w.Pc.power_up_star);
    }

    [Fact]
    public void The_bomb_hides_its_explosion_at_the_end()
    {
        var w = HeldRun.Make();
        w.Touch("bomb");
        w.Frames(1);
        // ActiveSelf is the explosion's own flag, so hiding the bomb alone would leave it true and
        // fail the test.
        w.Explosion.SetActive(true);
        w.Seconds(6.1f);
        Assert.False(w.Explosion.ActiveSelf);
        Assert.False(w.Bomb.ActiveSelf);
    }

    [Fact]
    public void The_alternative_layout_moves_the_bar_sprite_down_once()
    {
        var w = HeldRun.Make();
        w.Gm.apple = true;
        var sprite = w.Pc.powerupBarSprite!.Transform;
        sprite.LocalPosition = new Vector2(1, 2);
        w.Touch("powerup3");
        // Lets the first effect end, so that the star is really taken and the layout code gets a
        // second chance to move the sprite.
        w.Seconds(5.2f);
        w.Touch("star");
        Assert.Equal(1f, sprite.LocalPosition.X);
        // A drop repeated on each pickup would give 2 minus twice AppleBarDrop.
        Assert.Equal(2f - PlayerController.AppleBarDrop, sprite.LocalPosition.Y, 4);
    }
}
