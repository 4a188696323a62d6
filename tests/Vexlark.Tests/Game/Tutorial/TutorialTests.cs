/*
 * Plays the real level with chosen tutorial keys unseen and checks what opens, what stops and what
 * is saved. `Load` writes the store for the level, `StartRun` leaves the menu, and `FirstContact`,
 * `CityHit` or `PowerUpComing` set up the event a prompt waits for; `Until` then steps frames
 * until it has happened. An open prompt shows as run state "tutorial", time scale 0 and a saved
 * key, and for hit and city prompts also as the manager's `active` flag. Later tests set time
 * running with a prompt still up, to see how prompts block or cover one another.
 */
using System.Numerics;
using Vexlark.Engine;
using Vexlark.Game.Enemies;
using Vexlark.Game.Player;
using Vexlark.Game.Run;
using Vexlark.Game.Tutorial;
using Vexlark.Tests.Game.Core;
using Xunit;

namespace Vexlark.Tests.Game.Tutorial;

/// <summary>The tutorial on the real "Level1": the first launch's walk and the three in-play prompts.</summary>
public sealed class TutorialTests
{
    private const string Next = "TutorialNextButton", Close = "TutorialCloseButton";

    /// <summary>A set-up store in which the listed tutorial keys are not seen yet (all of them when none are listed).</summary>
    private static Level1Run Load(params string[] unseen) =>
        new(s =>
        {
            s.SetInt("HighScore", 30); // the spawner starts with the run
            s.SetInt("firstInstall", 1);
            foreach (var key in unseen.Length == 0 ? TutorialManager.SeenKeys : unseen) s.SetInt(key, 0);
        });

    private static TutorialManager Tm(Level1Run run) => run.Scene.Tutorial.Tutorial;

    private static bool Shown(GameObject go) => go.ActiveInHierarchy;

    /// <summary>A green alien from the spawner's pool, woken at a place, with the spawner stopped.</summary>
    private static void AlienAt(Level1Run run, Vector2 at, int index = 0)
    {
        var maker = run.Scene.Enemies.Spawner;
        // With the spawner off, no new alien can cause the hit that a test is waiting for.
        maker.Enabled = false;
        var alien = maker.Pool(EnemyMaker.Green)[index];
        // Placed before it is woken, so it is never active at the place where it was left in the
        // pool.
        alien.Transform.Position = at;
        alien.SetActive(true);
    }

    /// <summary>Frames until the condition holds, at most ten simulated seconds.</summary>
    private static void Until(Level1Run run, Func<bool> condition, string what)
        => run.Until(condition, what);

    /// <summary>
    /// The resume operation while a prompt is open: the game runs with the prompt still shown. A player cannot
    /// get there (the prompt covers the play screen's resume button, so a press on it goes nowhere), but the
    /// prompts must still cope with it.
    /// </summary>
    private static void ResumeUnderThePrompt(Level1Run run)
    {
        Until(run, () => run.Named("ResumeButton").ActiveInHierarchy, "no resume button");
        run.Press("ResumeButton");
        // The press must have changed nothing: time still stands, and the log names the button as
        // covered.
        Assert.Equal(0f, run.Rt.Time.TimeScale);
        Assert.Contains("Press ignored: 'ResumeButton' is under the", string.Join("\n", run.Rt.Log.Lines));
        // Called directly, past the covered button, to reach the state that a press cannot.
        run.Scene.Pause.Pause.resumeGame();
        Assert.Equal(1f, run.Rt.Time.TimeScale);
        // Time runs again but the run state still says "tutorial", because the prompt was not
        // closed. Tests that go on from here cannot take that state as a sign that a new prompt
        // has opened.
        Assert.Equal("tutorial", run.Gm.RunState());
    }

    private static void FirstContact(Level1Run run) => AlienAt(run, run.Player.Transform.Position);

    /// <summary>
    /// The default index is 1 because `FirstContact` takes alien 0, so both can be out in one run;
    /// a second city hit passes 2. The alien starts 0.3 to the right of the city line.
    /// </summary>
    private static void CityHit(Level1Run run, int index = 1) =>
        AlienAt(run, new Vector2(run.Scene.Enemies.CityLine.Transform.Position.X + 0.3f, 3.5f), index);

    /// <summary>A power-up from the maker's first template, just right of the line where it asks for its prompt.</summary>
    private static GameObject PowerUpComing(Level1Run run, float y = 0f)
    {
        var template = run.Scene.Pickups.PowerUpMaker.powerups[0];
        var copy = run.Rt.Instantiate(template, new Vector2(powerup.PromptLineX + 0.15f, y));
        copy.SetActive(true);
        return copy;
    }

    [Fact]
    public void The_first_launch_walks_five_pages_with_the_game_stopped_and_saves_the_walk_at_the_end()
    {
        var run = Load(TutorialManager.WalkDoneKey);
        run.Frames(2);
        var pages = run.Scene.Tutorial.Pages;
        Assert.Equal("tutorial", run.Gm.RunState());
        Assert.Equal(0f, run.Rt.Time.TimeScale);
        Assert.True(Shown(run.Scene.Tutorial.Panel));
        Assert.True(run.Rt.MainCamera!.Hdr);
        for (int page = 0; page < pages.Length; page++)
        {
            // The first page shown must be the expected one, and the next check makes sure that no
            // other is shown with it.
            Assert.Equal(page, Array.FindIndex(pages, Shown));
            Assert.Single(pages, Shown);
            // The key stays 0 on every page up to the last press, so a walk broken off halfway is
            // not recorded as done.
            Assert.Equal(0, run.Prefs.GetInt(TutorialManager.WalkDoneKey));
            run.Press(Next);
        }
        Assert.DoesNotContain(pages, Shown);
        Assert.False(Shown(run.Scene.Tutorial.Panel));
        Assert.Equal(1f, run.Rt.Time.TimeScale);
        Assert.Equal(1, run.Prefs.GetInt(TutorialManager.WalkDoneKey));
        Assert.Equal("menu", run.Gm.RunState());

        // The menu works after it, and a later load shows no walk.
        run.StartRun();
        Assert.Equal("play", run.Gm.RunState());
        // The same store is used for this load, so the saved key alone has to keep the walk away.
        run.Rt.LoadSceneNow("Level1");
        run.Frames(2);
        Assert.Equal("menu", run.Gm.RunState());
    }

    [Fact]
    public void On_the_very_first_launch_the_walk_opens_with_the_game_stopped_after_the_stores_set_up()
    {
        // A store never set up is wiped and the scene loaded again, under the walk of the first load.
        var run = new Level1Run(setUp: false);
        // Long enough for the first load, the wipe and the second load, so the checks below see
        // the state after both.
        run.Frames(30);
        Assert.Equal(1, run.Prefs.GetInt("firstTime"));
        Assert.Equal("tutorial", run.Gm.RunState());
        Assert.Equal(0f, run.Rt.Time.TimeScale);
        Assert.True(Shown(run.Scene.Tutorial.Pages[0]));
        Assert.False(run.Named("PlayButton").GetComponent<Button>()!.Enabled);
    }

    /// <summary>
    /// The five pages have indexes 0 to 4, so these are the nearest values outside the range on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Closing_a_page_that_does_not_exist_does_nothing(int item)
    {
        var run = Load(TutorialManager.WalkDoneKey);
        run.Frames(2);
        Tm(run).close_tmm(item);
        Assert.True(Shown(run.Scene.Tutorial.Pages[0]));
        Assert.Equal("tutorial", run.Gm.RunState());
        Assert.Equal(0, run.Prefs.GetInt(TutorialManager.WalkDoneKey));
    }

    [Fact]
    public void While_the_walk_is_open_neither_pointer_nor_keys_reach_the_menu_under_it()
    {
        var run = Load(TutorialManager.WalkDoneKey);
        run.Frames(40);
        var buttons = new List<Button>();
        run.Rt.FindObjectsOfType(buttons);
        var under = buttons.Where(b => b.IsActiveAndEnabled && b.Name != Next).ToList();
        // Without this the loop below would pass on an empty list and prove nothing.
        Assert.NotEmpty(under);
        // Tests the pointer at the centre of each button under the walk; the focus order on the
        // next line does the same for the keys.
        foreach (var b in under) Assert.NotEqual(b.GameObject, run.Rt.UI.HitTest(b.Transform.Position));
        Assert.Equal(new[] { Next }, new FocusNavigator(run.Rt).Order().Select(go => go.Name));
    }

    [Fact]
    public void The_hit_prompt_stops_the_first_hit_once_per_player()
    {
        var run = Load(TutorialManager.HitKey).StartRun();
        FirstContact(run);
        Until(run, () => run.Gm.RunState() == "tutorial", "the first contact opened no prompt");
        var prompt = run.Scene.Tutorial.Prompts[TutorialManager.HitPrompt];
        Assert.True(Shown(prompt));
        Assert.True(Tm(run).active);
        Assert.Equal(0f, run.Rt.Time.TimeScale);
        Assert.True(run.Rt.MainCamera!.Hdr);
        // Saved while the prompt is still open, not when it is closed, so a player who quits at
        // this point is not shown it again.
        Assert.Equal(1, run.Prefs.GetInt(TutorialManager.HitKey));
        Assert.True(Shown(Tm(run).hearts!));

        run.Press(Close);
        Assert.False(Shown(prompt));
        Assert.False(Tm(run).active);
        Assert.Equal("play", run.Gm.RunState());
        Assert.False(run.Rt.MainCamera!.Hdr);

        // The next run's first hit opens nothing.
        run.Rt.LoadSceneNow("Level1");
        run.StartRun();
        FirstContact(run);
        // No prompt is expected, so the wait is for the player's own mark that a contact was
        // handled. The five frames after it give a late prompt time to show up.
        Until(run, () => run.Player.checkTut, "no contact in the second run");
        run.Frames(5);
        Assert.Equal("play", run.Gm.RunState());
        Assert.DoesNotContain(run.Scene.Tutorial.Prompts, Shown);
    }

    [Fact]
    public void A_key_tap_while_a_prompt_stops_the_game_is_not_kept_for_a_hop_after_it()
    {
        var run = Load(TutorialManager.PowerUpKey).StartRun();
        PowerUpComing(run);
        Until(run, () => run.Gm.RunState() == "tutorial", "no power-up prompt");
        run.Tap();
        run.Press(Close);
        // Measured after the prompt has closed, so only movement made once time runs again counts.
        float y = run.Player.Transform.Position.Y;
        run.Frames(20);
        // Only a rise is a failure. The hero may sink during the 20 frames, and 0.01 allows for
        // rounding.
        Assert.True(run.Player.Transform.Position.Y <= y + 0.01f, "the hero hopped on a tap made while the game was stopped");
    }

    [Fact]
    public void The_city_prompt_opens_at_the_first_city_hit_and_points_at_the_buildings()
    {
        var run = Load(TutorialManager.CityKey).StartRun();
        CityHit(run);
        Until(run, () => run.Gm.RunState() == "tutorial", "the first city hit opened no prompt");
        Assert.True(Shown(run.Scene.Tutorial.Prompts[TutorialManager.CityPrompt]));
        Assert.True(Shown(Tm(run).buildings!));
        Assert.Equal(1, run.Prefs.GetInt(TutorialManager.CityKey));
        run.Press(Close);
        Assert.Equal("play", run.Gm.RunState());
    }

    /// <summary>
    /// One power-up passes in the upper half and one in the lower, so the card has to choose its
    /// side from the power-up's height and cannot have a fixed place.
    /// </summary>
    [Theory]
    [InlineData(2.5f)]
    [InlineData(-2.5f)]
    public void The_power_up_prompt_opens_once_as_the_first_power_up_floats_past_the_line_and_leaves_active_clear(float y)
    {
        var run = Load(TutorialManager.PowerUpKey).StartRun();
        var pickup = PowerUpComing(run, y);
        Until(run, () => run.Gm.RunState() == "tutorial", "the power-up opened no prompt");
        var prompt = run.Scene.Tutorial.Prompts[TutorialManager.PowerUpPrompt];
        Assert.True(Shown(prompt));
        // The card keeps to the other half of the screen, and the pointer shows the power-up, drawn in front of the backdrop.
        Assert.True(MathF.Sign(prompt.Transform.Position.Y) == -MathF.Sign(y));
        var pointer = run.Named("PowerUpPointer");
        Assert.True(Shown(pointer));
        // With y at 2.5 or -2.5 the bound is 2.5 * 192 = 480, so the pointer must stand nearer the
        // middle than that.
        Assert.True(MathF.Abs(pointer.Transform.Position.Y) < MathF.Abs(y) * 192f);
        Assert.True(pickup.GetComponent<powerup>()!.InFrontOfPrompt);
        // Unlike the hit and city prompts, this one leaves `active` clear and sets its own flag
        // instead. Code that asks `active` whether a prompt is open does not see this one.
        Assert.False(Tm(run).active);
        Assert.True(Tm(run).checkPowerUpTut);
        Assert.Equal(1, run.Prefs.GetInt(TutorialManager.PowerUpKey));
        run.Press(Close);
        Assert.Equal("play", run.Gm.RunState());

        // Another power-up in the same run asks nothing: it reads the prompt as seen when it starts.
        PowerUpComing(run);
        // Nothing is expected to happen, so there is no condition to wait for and a fixed stretch
        // of frames is run instead.
        run.Frames(60);
        Assert.Equal("play", run.Gm.RunState());
    }

    [Fact]
    public void With_the_hit_prompt_left_open_under_resume_no_city_hit_of_the_run_brings_the_city_prompt()
    {
        var run = Load(TutorialManager.HitKey, TutorialManager.CityKey).StartRun();
        FirstContact(run);
        Until(run, () => Tm(run).active, "no hit prompt");
        ResumeUnderThePrompt(run);
        Assert.True(Shown(run.Scene.Tutorial.Prompts[TutorialManager.HitPrompt]));

        CityHit(run, 1);
        Until(run, () => run.Gm.checkTut_cityhit, "no city hit");
        CityHit(run, 2);
        // The first hit already set `checkTut_cityhit`, so the second can only be recognised by
        // the city's health going down.
        Until(run, () => run.Gm.city_health <= 4, "no second city hit");
        Assert.False(Shown(run.Scene.Tutorial.Prompts[TutorialManager.CityPrompt]));
        // The key stays 0 because the prompt was held back and not shown, so it is still due in a
        // later run.
        Assert.Equal(0, run.Prefs.GetInt(TutorialManager.CityKey));
    }

    [Fact]
    public void With_the_city_prompt_left_open_under_resume_a_power_up_brings_no_prompt_and_stays_unseen()
    {
        var run = Load(TutorialManager.CityKey, TutorialManager.PowerUpKey).StartRun();
        CityHit(run);
        Until(run, () => Tm(run).active, "no city prompt");
        ResumeUnderThePrompt(run);
        PowerUpComing(run);
        // The power-up starts only 0.15 from the line, the same start from which it opens its
        // prompt in the other tests, so here the open city prompt is what holds it back.
        run.Frames(60);
        Assert.False(Shown(run.Scene.Tutorial.Prompts[TutorialManager.PowerUpPrompt]));
        Assert.Equal(0, run.Prefs.GetInt(TutorialManager.PowerUpKey));
    }

    [Fact]
    public void With_the_hit_prompt_left_open_under_resume_the_end_of_the_run_clears_it_and_the_power_up_counts_as_unseen()
    {
        var run = Load(TutorialManager.HitKey).StartRun();
        FirstContact(run);
        Until(run, () => Tm(run).active, "no hit prompt");
        ResumeUnderThePrompt(run);
        // The power-up prompt was seen before this run; the interrupted run gives it back.
        run.Prefs.SetInt(TutorialManager.PowerUpKey, 1);
        // Marks the keep-going offer as already made, so that losing the last life ends the run
        // instead of opening the offer.
        run.Gm.askedToKeepGoing = true;
        // With one life left, the single hurt below is the end of the run.
        run.Gm.P1Life = 1;
        run.Gm.HurtP1();
        Assert.True(run.Gm.lost);
        Assert.False(Shown(run.Scene.Tutorial.Panel));
        Assert.DoesNotContain(run.Scene.Tutorial.Prompts, Shown);
        Assert.Equal(0, run.Prefs.GetInt(TutorialManager.PowerUpKey));
        Assert.Equal(1f, run.Rt.Time.TimeScale);
        // The cards are gone but `active` is still set, so after a lost run the flag alone does
        // not tell that a prompt is on screen.
        Assert.True(Tm(run).active);
    }

    [Fact]
    public void The_keep_going_offer_closes_an_open_hit_prompt_and_time_runs_on()
    {
        var run = Load(TutorialManager.HitKey).StartRun();
        FirstContact(run);
        Until(run, () => Tm(run).active, "no hit prompt");
        ResumeUnderThePrompt(run);
        // Opens the offer directly, without a death, so that only its effect on the open prompt is
        // tested.
        run.Gm.OpenKeepGoing(0);
        Assert.Equal("keep-going", run.Gm.RunState());
        Assert.False(Shown(run.Scene.Tutorial.Panel));
        Assert.DoesNotContain(run.Scene.Tutorial.Prompts, Shown);
        // Time was already running after the resume, so this shows that closing the prompt and
        // opening the offer do not stop it again.
        Assert.Equal(1f, run.Rt.Time.TimeScale);
    }

    [Fact]
    public void A_hit_while_the_power_up_prompt_is_open_under_resume_opens_the_hit_prompt_over_it()
    {
        var run = Load(TutorialManager.HitKey, TutorialManager.PowerUpKey).StartRun();
        PowerUpComing(run);
        // Waits for the card itself, since the power-up prompt does not set `active`. That leaves
        // `active` free to mark the hit prompt in the later wait.
        Until(run, () => Shown(run.Scene.Tutorial.Prompts[TutorialManager.PowerUpPrompt]), "no power-up prompt");
        ResumeUnderThePrompt(run);
        FirstContact(run);
        Until(run, () => Tm(run).active, "no hit prompt over the power-up prompt");
        // The resume had set time running, so the second prompt must have stopped it again.
        Assert.Equal(0f, run.Rt.Time.TimeScale);
        // The close button found is the hit prompt's, the card on top.
        run.Press(Close);
        Assert.False(Shown(run.Scene.Tutorial.Prompts[TutorialManager.HitPrompt]));
        Assert.False(Tm(run).active);
    }

    [Fact]
    public void On_the_alternative_layout_the_hit_prompts_pointer_sits_just_under_its_anchor()
    {
        var run = Load(TutorialManager.HitKey).StartRun();
        // Set before the contact, so the layout is already chosen when the prompt opens and places
        // its pointer.
        run.Gm.apple = true;
        FirstContact(run);
        Until(run, () => Tm(run).active, "no hit prompt");
        // The position is local, so the pointer stands straight below its parent's origin by 60
        // units, wherever that parent is on the screen.
        Assert.Equal(new Vector2(0f, -60f), Tm(run).hearts!.Transform.LocalPosition);
    }
}
