using Vexlark.Engine;
using Vexlark.Game.Enemies;
using Vexlark.Game.Player;
using Vexlark.Game.World;

namespace Vexlark.Game.Run;

/// <summary>
/// Stops and restarts the game through the time scale: 0 stops physics, frame deltas and every timed
/// wait at once. The shared flag tells the rest of the game that it is stopped and outlives scene loads.
/// Nothing counts nested pauses: any resume runs the game again, whatever stopped it.
/// Losing the window's focus presses the pause button while it is shown; the pause key is the screen
/// stack's, which pauses on the open play field and resumes from the panel.
/// </summary>
public sealed class PauseScript : Component
{
    public bool isPaused
    {
        get => SharedFlags.Of(Runtime).isPaused;
        private set => SharedFlags.Of(Runtime).isPaused = value;
    }

    public GameObject? pauseScreen;
    public GameObject? enemySpawn, powerupSpawn, heartSpawn;
    /// <summary>The play screen's pause button: the pause key works only while it is shown.</summary>
    public GameObject? pauseButton;

    public void pauseGame()
    {
        // The keep-going offer holds the run already; resuming from a pause under it would turn
        // its glow off and let the run go on behind the open offer.
        if (FindObjectOfType<GameManager>() is { checkingKeep: true }) return;
        Glow(true);
        pauseScreen?.SetActive(true);
        Toggle();
    }

    public void resumeGame()
    {
        Glow(false);
        pauseScreen?.SetActive(false);
        Run();
    }

    /// <summary>HOME: the run is dropped and the scene reloads to the menu, as the game-over panel's Restart does.</summary>
    public void goHome()
    {
        Run();
        Runtime.LoadScene("Level1");
    }

    /// <summary>RESTART: the scene reloads and a new run starts at once.</summary>
    public void restartRun()
    {
        SharedFlags.Of(Runtime).playOnLoad = true;
        goHome();
    }

    public override void Start()
    {
        var shared = SharedFlags.Of(Runtime);
        if (!shared.playOnLoad) return;
        shared.playOnLoad = false;
        FindObjectOfType<Frontend.StartScreen>()?.PlayGame();
    }

    public void pauseTutorial() => Toggle();
    public void resumeTutorial() => Run();

    public void pauseKeepGoing()
    {
        Glow(true);
        Toggle();
    }

    public void resumeKeepGoing()
    {
        Glow(false);
        Run();
    }

    public void enemyPauseActions() => SetActors(false);
    public void enemyUnpauseActions() => SetActors(true);

    /// <summary>A screen that holds the run while it is read (the boss screen): everything stops, as under the pause panel.</summary>
    public void holdForScreen()
    {
        Time.TimeScale = 0f;
        isPaused = true;
    }

    /// <summary>That screen has closed: the run goes on where it stood.</summary>
    public void releaseAfterScreen() => Run();

    public override void Update()
    {
        if (Input.FocusLost && pauseButton != null && pauseButton.ActiveInHierarchy && !isPaused) pauseGame();
    }

    private void Toggle()
    {
        if (isPaused) Run();
        else
        {
            Time.TimeScale = 0f;
            isPaused = true;
        }
    }

    private void Run()
    {
        Time.TimeScale = 1f;
        isPaused = false;
    }

    private void Glow(bool on)
    {
        var glow = FindObjectOfType<HDRSetter>();
        if (on) glow?.TurnOn(); else glow?.TurnOff();
    }

    private void SetActors(bool on)
    {
        var hold = FindObjectOfType<EnemyPause>();
        if (on) hold?.unpauseEnemy(); else hold?.pauseEnemy();
        SetEnabled(enemySpawn?.GetComponent<EnemyMaker>(), on);
        SetEnabled(powerupSpawn?.GetComponent<powerupMaker>(), on);
        SetEnabled(heartSpawn?.GetComponent<heartmaker>(), on);
    }

    private static void SetEnabled(Component? c, bool on)
    {
        if (c != null) c.Enabled = on;
    }
}
