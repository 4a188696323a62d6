/*
 * Checks the effects around a run: the camera shake and its switch, the game-over panel's banner
 * and summary, and the burst after a purchase. Each test builds its own run with HeldRun.Make,
 * seeding saved values through the callback where the start matters, then steps frames by hand.
 * Results are read back from the scene's objects and from the preferences.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Run;
using Vexlark.Game.Scenes;
using Vexlark.Tests.Game.Ending;
using Xunit;

namespace Vexlark.Tests.Game.Feel;

/// <summary>The screen shake and its switch, NEW BEST and the run's account on the game-over panel, and the purchase burst.</summary>
public class JuiceTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_lost_heart_shakes_the_camera_briefly_unless_the_setting_is_off(int setting, bool shakes)
    {
        var w = HeldRun.Make(p => p.SetInt(SaveKeys.ScreenShake, setting));
        var camera = w.Run.Scene.Camera.Camera.Transform;
        var rest = camera.LocalPosition;
        w.Touch("Enemy");
        // The largest offset over ten frames is kept, because a shaking camera can pass close to
        // its rest position on any single frame.
        float moved = 0;
        for (int i = 0; i < 10; i++)
        {
            w.Frames(1);
            moved = MathF.Max(moved, Vector2.Distance(rest, camera.LocalPosition));
        }
        Assert.Equal(shakes, moved > 0.01f);
        // The comparison is exact, so the shake has to put the camera back without drift; with the
        // setting off it holds at once.
        w.Run.Until(() => camera.LocalPosition == rest, "the camera to settle where it was", 2f);
    }

    [Fact]
    public void The_pause_panels_switch_turns_the_shake_off_and_on_and_is_saved()
    {
        var w = HeldRun.Make();
        w.Run.Press("PauseButton");
        var label = w.Run.Named("ShakeButtonLabel").GetComponent<UIText>()!;
        Assert.Equal("SCREEN SHAKE: ON", label.Text);
        w.Run.Press("ShakeButton");
        // The fallback is the opposite of the expected value, here and below, so a key that was
        // never saved fails the check.
        Assert.Equal(0, w.Rt.Prefs.GetInt(SaveKeys.ScreenShake, 1));
        Assert.Equal("SCREEN SHAKE: OFF", label.Text);
        w.Run.Press("ShakeButton");
        Assert.Equal(1, w.Rt.Prefs.GetInt(SaveKeys.ScreenShake, 0));
    }

    [Theory]
    [InlineData(31, true)]
    [InlineData(30, false)]
    [InlineData(12, false)]
    public void The_game_over_panel_cheers_a_new_best_and_tells_what_the_run_earned(int score, bool newBest)
    {
        // With 150 gems saved, the three scores make 181, 180 and 162, all short of 200, so the
        // panel names 19, 20 and 38 gems to go.
        var w = HeldRun.Make(p => p.SetInt(SaveKeys.Currency, 150));
        var feel = w.Run.Scene.Feel;
        // Counted before the panel opens, so the difference afterwards is the fanfare alone.
        int fanfares = w.Audio.OneShotCount;
        w.Gm.score = score;
        w.Gm.GameOgreScreen();
        Assert.Equal(newBest, w.Run.Named("NewBestBurst").ActiveSelf);
        Assert.Equal(newBest ? fanfares + 1 : fanfares, w.Audio.OneShotCount);
        Assert.False(feel.Summary.GameObject.ActiveSelf);
        w.Run.Until(() => feel.Summary.GameObject.ActiveSelf, "the account of the run once the gems are counted");
        Assert.Equal($"THIS RUN EARNED {score} GEMS", feel.Summary.earnedText!.Text);
        // 150 + the score against skin 1's 200.
        Assert.Equal(150 + score >= 200 ? "SKIN 1 IS YOURS FOR 200 GEMS" : $"NEXT: SKIN 1, {50 - score} GEMS TO GO", feel.Summary.nextText!.Text);
        // The banner stays once its burst is over.
        w.Seconds(Level1Tuning.CelebrationSeconds + 0.2f);
        Assert.Equal(newBest, w.Run.Named("NewBestBurst").ActiveSelf);
    }

    [Fact]
    public void The_next_unlock_is_the_cheapest_skin_or_world_in_reach_of_the_best_score()
    {
        var w = HeldRun.Make();
        var summary = w.Run.Scene.Feel.Summary;
        var wallet = Wallet.Of(w.Rt);
        Assert.Equal("NEXT: SKIN 1, 190 GEMS TO GO", summary.NextUnlockText(10, 0, wallet));
        // Owning skin 1 takes it out of the candidates for the next calls.
        w.Rt.Prefs.SetInt(SaveKeys.Skin(1), 1);
        // Skin 2 wants a best of 25: below it the next in reach is the first world.
        Assert.Equal("NEXT: SKIN 2, 400 GEMS TO GO", summary.NextUnlockText(0, 30, wallet));
        // With a best of 0 the dearer world is named, although skin 2 would cost only 400.
        Assert.Equal("NEXT: DUSK OUTPOST, 1500 GEMS TO GO", summary.NextUnlockText(0, 0, wallet));
    }

    [Fact]
    public void A_purchase_plays_the_menus_burst()
    {
        var w = HeldRun.Make(p => p.SetInt(SaveKeys.Currency, 500));
        var burst = w.Run.Scene.Feel.Purchase;
        w.Frames(2);
        Assert.False(burst.Playing);
        // Bought through the wallet and not by a button, so the burst has to follow from the
        // purchase itself, by the next frame.
        Assert.True(Wallet.Of(w.Rt).TryBuySkin(1, 200));
        w.Frames(1);
        Assert.True(burst.Playing);
        w.Run.Until(() => !burst.Playing, "the burst to end", 3f);
        Assert.False(burst.group!.ActiveSelf);
    }
}
