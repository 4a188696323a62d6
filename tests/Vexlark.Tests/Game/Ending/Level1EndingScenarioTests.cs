/*
 * Plays two whole runs of the loaded "Level1" scene frame by frame and checks what each leaves in
 * the run state and the stored preferences. Level1 builds the runtime, Press clicks the buttons as
 * a player would, Until steps frames up to a condition, and LoseHearts delivers hits straight to
 * the character. The tests read progress from the scene's GameManager, mostly through RunState.
 * The manager is only good for the scene it was found in, so it is looked up again after a
 * restart.
 */
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Player;
using Vexlark.Game.Run;

namespace Vexlark.Tests.Game.Ending;

/// <summary>The real "Level1" through the headless runtime: a run lost, kept going, lost again and restarted.</summary>
public class Level1EndingScenarioTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The caller's preferences go in after the returning player's, so they win on a shared key,
    /// and before the load, so the scene starts with them.
    /// </summary>
    private static Runtime Level1(Action<PreferenceStore>? prefs = null)
    {
        var store = PreferenceStore.InMemory();
        ReturningPlayer.SetUp(store);
        prefs?.Invoke(store);
        var rt = new Runtime(store, 3);
        GameSetup.Register(rt);
        rt.LoadSceneNow("Level1");
        return rt;
    }

    private static int Until(Runtime rt, Func<bool> done, float maxSeconds) => rt.Until(done, "the run to get there", maxSeconds, Dt);

    /// <summary>
    /// Checks that the button is showing first, then spends two frames on the press, so its effect
    /// can be asserted as soon as this returns.
    /// </summary>
    private static void Press(Runtime rt, string name)
    {
        var go = rt.FindByName(name);
        Assert.NotNull(go);
        Assert.True(go!.ActiveInHierarchy, name + " is not shown");
        rt.Input.QueueElementPress(go);
        rt.Frame(Dt); // down
        rt.Frame(Dt); // up and click
    }

    private static GameManager Gm(Runtime rt) => rt.FindObjectOfType<GameManager>()!;

    /// <summary>Takes hits on the character, each after the last one's hit-stop, until <paramref name="done"/>.</summary>
    private static void LoseHearts(Runtime rt, Func<bool> done)
    {
        var pc = rt.FindObjectOfType<PlayerController>()!;
        var enemy = rt.CreateObject("TestAlien");
        enemy.Tag = "Enemy";
        var c = enemy.AddComponent<BoxCollider2D>();
        // A touch during invincibility costs nothing, so each pass waits that out first. The cap
        // of ten touches makes a condition that never comes true fail at the assert below instead
        // of looping on.
        for (int i = 0; i < 10 && !done(); i++)
        {
            Until(rt, () => !pc.currentlyHit && pc.invinceCounter <= 0, 3f);
            pc.OnTriggerEnter(c);
            // Ends on done() as well, so the last hit need not wait for input to come back.
            Until(rt, () => done() || pc.allowInput, 3f);
        }
        Assert.True(done());
    }

    [Fact]
    public void Play_lose_keep_going_lose_again_game_over_and_restart()
    {
        // These are the baselines for the sums at the end: a final score of 12 must give a
        // currency of 37 and leave the best at 40.
        var rt = Level1(p => { p.SetInt("Currency", 25); p.SetInt("HighScore", 40); p.SetInt("firstInstall", 1); });
        Until(rt, () => rt.FindByName("PlayButton")!.GetComponent<Button>()!.Enabled, 2f);
        Press(rt, "PlayButton");
        var gm = Gm(rt);
        Until(rt, () => gm.RunState() == "play", 3f);
        for (int i = 0; i < 3; i++) { rt.Input.QueueKeyTap(); rt.Frame(Dt); rt.Frame(Dt); }
        gm.score = 12;

        LoseHearts(rt, () => gm.checkingKeep);
        Assert.Equal("keep-going", gm.RunState());
        var camera = rt.MainCamera!;
        Assert.True(camera.Hdr);
        Assert.True(rt.FindByName("KeepGoingButton")!.ActiveInHierarchy);
        // A video asked for before it has loaded is not shown, so the offer is accepted only once
        // one is ready.
        Until(rt, () => rt.FindByName("VideoAds")!.GetComponent<Vexlark.Game.Ads.SimulatedVideoService>()!.IsReady("rewardedVideo"), 3f);
        // The offer takes no press in its first moments.
        Until(rt, () => rt.UI.Admits(rt.FindByName("KeepGoingButton")!), 1f);
        Press(rt, "KeepGoingButton");
        Assert.True(rt.FindByName("VideoOverlay")!.ActiveInHierarchy);
        // Watched to the end, the card offers its close control; closing it pays the reward.
        Until(rt, () => rt.FindByName("VideoCloseButton")!.ActiveInHierarchy, 6f);
        Assert.True(gm.checkingKeep);
        Press(rt, "VideoCloseButton");
        Until(rt, () => !gm.checkingKeep, 1f);
        Assert.Equal("play", gm.RunState());
        Assert.False(camera.Hdr);
        Assert.Equal(3, gm.P1Life);
        Assert.Equal(6, gm.city_health);

        // Six seconds of protection after the video: hits cost nothing until it ends.
        var pc = rt.FindObjectOfType<PlayerController>()!;
        Assert.True(pc.power_up_star);
        // Waiting here keeps LoseHearts from spending its ten touches on hits that cost nothing.
        Until(rt, () => !pc.power_up_star, 7f);
        LoseHearts(rt, () => gm.lost);
        Assert.Equal("lost", gm.RunState());
        Until(rt, () => gm.RunState() == "game-over", 8f);
        // Read only at game over, since play went on after the score was set to 12 and may have
        // added to it.
        int score = gm.score;
        Assert.True(score >= 12);
        Assert.Equal(25 + score, rt.Prefs.GetInt("Currency", 0));
        Assert.Equal(Math.Max(40, score), rt.Prefs.GetInt("HighScore", 0));
        Until(rt, () => rt.FindByName("StopCountButton")!.ActiveInHierarchy, 1f);
        Press(rt, "StopCountButton");
        Assert.Equal((25 + score).ToString(), gm.currencyText!.Text);

        // The scene has the same name before and after a restart, so the load count is what shows
        // that it was loaded again.
        int loads = rt.SceneLoads;
        Press(rt, "RestartButton");
        Until(rt, () => rt.SceneLoads > loads, 3f);
        Assert.Equal("Level1", rt.ActiveScene);
        rt.Frame(Dt);
        var fresh = Gm(rt);
        Assert.NotSame(gm, fresh);
        Assert.Equal("menu", fresh.RunState());
        // The restart must not pay the score a second time.
        Assert.Equal(25 + score, rt.Prefs.GetInt("Currency", 0));
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void A_declined_offer_on_a_new_best_ends_in_the_victory_run_and_saves_the_best()
    {
        // A best of 5 against a score of 9 makes this a new best. No currency is set, so the 9
        // expected at the end is the score alone.
        var rt = Level1(p => { p.SetInt("HighScore", 5); p.SetInt("firstInstall", 1); });
        Until(rt, () => rt.FindByName("PlayButton")!.GetComponent<Button>()!.Enabled, 2f);
        Press(rt, "PlayButton");
        var gm = Gm(rt);
        Until(rt, () => gm.RunState() == "play", 3f);
        gm.score = 9;
        LoseHearts(rt, () => gm.checkingKeep);
        Until(rt, () => rt.UI.Admits(rt.FindByName("DeclineKeepGoingButton")!), 1f);
        Press(rt, "DeclineKeepGoingButton");
        Assert.True(gm.lost);
        Assert.True(rt.FindByName("BlueScreen")!.ActiveSelf);
        Until(rt, () => gm.RunState() == "game-over", 12f);
        Assert.Equal(9, rt.Prefs.GetInt("HighScore", 0));
        Assert.Equal(9, rt.Prefs.GetInt("Currency", 0));
        Assert.Equal(0, rt.ExceptionCount);
    }
}
