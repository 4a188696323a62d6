/*
 * Plays the Level1 scene with queued input and fixed frames, and checks what pausing does to the
 * time scale, the panel, the buttons and the spawner. The constructor, which xUnit runs again for
 * each test case, brings them all to the same start: a run in state "play", five frames in. Press
 * and Frames carry a test on from there. The _gm and _pause fields point at objects of that first
 * scene, so a test that causes a new scene has to look them up again.
 */
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Run;

namespace Vexlark.Tests.Game.Pause;

/// <summary>Pause on the real "Level1": the buttons, the panel, the glow, the pause key and focus loss.</summary>
public sealed class PauseTests
{
    private const float Dt = 1f / 60f;
    private readonly Runtime _rt;
    private readonly GameManager _gm;
    private readonly PauseScript _pause;

    public PauseTests()
    {
        var store = PreferenceStore.InMemory();
        ReturningPlayer.SetUp(store);
        store.SetInt("HighScore", 30); // the spawner starts at once
        _rt = new Runtime(store, 5);
        GameSetup.Register(_rt);
        _rt.LoadSceneNow("Level1");
        _gm = _rt.FindObjectOfType<GameManager>()!;
        _pause = _rt.FindObjectOfType<PauseScript>()!;
        // Press only asserts that the button is shown, so the wait is for Enabled, without which
        // the press could come too early.
        _rt.Until(() => _rt.FindByName("PlayButton")!.GetComponent<Button>()!.Enabled, "the Play button to take presses");
        Press("PlayButton");
        _rt.Until(() => _gm.RunState() == "play", "the run to start");
        Frames(5);
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) _rt.Frame(Dt); }

    /// <summary>
    /// The press is only queued, so the two frames after it let the game act on it. A hidden button
    /// fails here with its name, not later as a press without effect.
    /// </summary>
    private void Press(string name)
    {
        var go = _rt.FindByName(name)!;
        Assert.True(go.ActiveInHierarchy, name + " is not shown");
        _rt.Input.QueueElementPress(go);
        Frames(2);
    }

    /// <summary>
    /// A name that is not found throws here, so false means only that the object exists and is
    /// inactive.
    /// </summary>
    private bool Shown(string name) => _rt.FindByName(name)!.ActiveInHierarchy;

    [Theory]
    [InlineData("ContinueButton")] // the panel's resume
    [InlineData("ResumeButton")]   // the play screen's resume in the pause button's place
    public void Pausing_stops_time_shows_the_panel_with_glow_and_either_resume_runs_again(string resume)
    {
        Press("PauseButton");
        Assert.True(_pause.isPaused);
        Assert.Equal(0f, _rt.Time.TimeScale);
        Assert.True(Shown("PausePanel"));
        Assert.True(_rt.MainCamera!.Hdr);
        Assert.True(Shown("ResumeButton"));
        Assert.False(Shown("PauseButton"));
        // Thirty frames would add about half a second if time ran, and the exact comparison lets
        // no part of a frame through.
        double t = _rt.Time.TimeExact;
        Frames(30);
        Assert.Equal(t, _rt.Time.TimeExact);

        Press(resume);
        Assert.False(_pause.isPaused);
        Assert.Equal(1f, _rt.Time.TimeScale);
        Assert.False(Shown("PausePanel"));
        Assert.False(_rt.MainCamera!.Hdr);
        // The flag, the panel and the glow are checked straight after the press, the swap of the
        // two buttons one frame later.
        Frames(1);
        Assert.True(Shown("PauseButton"));
        Assert.False(Shown("ResumeButton"));
    }

    [Theory]
    [InlineData("PauseHomeButton", "menu")]
    [InlineData("PauseRestartButton", "play")]
    public void Home_goes_back_to_the_menu_and_restart_starts_a_fresh_run(string button, string state)
    {
        Frames(120);
        Press("PauseButton");
        Assert.True(_pause.isPaused);
        Press(button);
        // The first scene's manager has already been in state "play", so without gm != _gm the
        // restart case could end its wait on the old run. The pattern also rides out frames in
        // which no manager is found.
        _rt.Until(() => _rt.FindObjectOfType<GameManager>() is { } gm && gm != _gm && gm.RunState() == state, $"a fresh scene in state {state}");
        Assert.Equal(1f, _rt.Time.TimeScale);
        Assert.False(_rt.FindObjectOfType<PauseScript>()!.isPaused);
        Assert.Equal(0, _rt.FindObjectOfType<GameManager>()!.score);
    }

    [Fact]
    public void The_pause_key_pauses_and_resumes_and_losing_focus_pauses()
    {
        _rt.Input.QueueBack();
        Frames(1);
        Assert.True(_pause.isPaused);
        _rt.Input.QueueBack();
        Frames(1);
        Assert.False(_pause.isPaused);
        Frames(1);
        _rt.Input.QueueFocusLost();
        Frames(1);
        Assert.True(_pause.isPaused);
        _rt.Input.QueueFocusLost(); // a second loss while stopped keeps it stopped
        Frames(1);
        Assert.True(_pause.isPaused);
    }

    [Fact]
    public void Tutorial_pauses_toggle_and_any_resume_ends_every_pause()
    {
        // No frame runs between these calls, so the flag and the time scale must change inside the
        // call itself.
        _pause.pauseTutorial();
        Assert.True(_pause.isPaused);
        _pause.pauseTutorial();
        Assert.False(_pause.isPaused);
        Assert.Equal(1f, _rt.Time.TimeScale);

        _pause.pauseTutorial();
        _pause.resumeGame();
        Assert.False(_pause.isPaused);
        Assert.Equal(1f, _rt.Time.TimeScale);
    }

    [Fact]
    public void Holding_the_actors_switches_the_spawners_off_and_on_without_touching_time()
    {
        var spawner = _gm.spawner!.GetComponent<Vexlark.Game.Enemies.EnemyMaker>()!;
        _pause.enemyPauseActions();
        // The time scale stays at 1 here, which sets this hold apart from a pause.
        Assert.False(spawner.Enabled);
        Assert.Equal(1f, _rt.Time.TimeScale);
        _pause.enemyUnpauseActions();
        Assert.True(spawner.Enabled);
    }

    [Fact]
    public void Pressing_the_pause_button_does_not_also_make_the_character_hop()
    {
        var player = _rt.FindObjectOfType<Vexlark.Game.Player.PlayerController>()!;
        var body = player.GetComponent<Rigidbody2D>()!;
        // A character that starts at rest on the ground can only show upward speed at the end if
        // it hopped.
        _rt.Until(() => player.running && MathF.Abs(body.Velocity.Y) < 1e-3f, "the character to stand on the ground", dt: Dt);
        var pause = _rt.FindByName("PauseButton")!;
        // A tap at a position, unlike the element press in Press, names no target, so the game
        // itself has to decide whether it meant the button or a hop.
        _rt.Input.QueueTap(pause.Transform.Position);
        Frames(1);
        Assert.True(_pause.isPaused);
        // While paused, time stands still and could hide a hop, so the run goes on for three
        // frames before the speed is read.
        _pause.resumeGame();
        Frames(3);
        Assert.True(body.Velocity.Y <= 0.01f, $"the character hopped (vy {body.Velocity.Y})");
    }
}
