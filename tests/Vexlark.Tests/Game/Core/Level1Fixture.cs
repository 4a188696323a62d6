using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Frontend;
using Vexlark.Game.Player;
using Vexlark.Game.Run;
using Vexlark.Game.Scenes;

namespace Vexlark.Tests.Game.Core;

/// <summary>The real "Level1" in a headless runtime over a memory store, stepped at 60 frames a second.</summary>
internal sealed class Level1Run
{
    public const float Fps60 = 1f / 60f;
    public readonly Runtime Rt;
    /// <summary>What the sections of the last load of the scene built.</summary>
    public Level1Scene Scene { get; private set; } = null!;

    /// <param name="dataDir">A data folder for the files the game keeps (leaderboard, sticker); none by default.</param>
    /// <param name="settings">Host settings, as the command line passes them (the board's address...).</param>
    public Level1Run(Action<PreferenceStore>? prefs = null, bool setUp = true, ulong seed = 1, string? dataDir = null,
        IReadOnlyDictionary<string, string>? settings = null)
    {
        var store = PreferenceStore.InMemory();
        if (setUp) ReturningPlayer.SetUp(store);
        prefs?.Invoke(store);
        Rt = new Runtime(store, seed, dataPath: dataDir);
        foreach (var (key, value) in settings ?? new Dictionary<string, string>()) Rt.Settings[key] = value;
        GameSetup.Register(Rt);
        // The real builder, kept hold of so tests can reach what each section built.
        Rt.RegisterScene(Level1Scene.Name, r => Scene = Level1Scene.Build(r));
        Rt.LoadSceneNow(Level1Scene.Name);
    }

    public GameManager Gm => Rt.FindObjectOfType<GameManager>()!;
    public PlayerController Player => Rt.FindObjectOfType<PlayerController>()!;
    public StartScreen Start => Rt.FindObjectOfType<StartScreen>()!;
    public PreferenceStore Prefs => Rt.Prefs;
    public GameObject Named(string name) => Rt.FindByName(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public void Frames(int n, float dt = Fps60)
    {
        for (int i = 0; i < n; i++) Rt.Frame(dt);
    }

    public void Press(string name)
    {
        // A scripted press goes down in one frame and clicks on release in the next.
        Rt.Input.QueueElementPress(Named(name));
        Frames(2);
    }

    public void Tap()
    {
        Rt.Input.QueueKeyTap();
        Frames(1);
    }

    /// <summary>Frames at 60 a second until <paramref name="done"/> holds; fails naming <paramref name="what"/>.</summary>
    public int Until(Func<bool> done, string what, float maxSeconds = 10f) => Rt.Until(done, what, maxSeconds);

    /// <summary>Frames until the button <paramref name="name"/> is shown and takes presses (the keep-going offer is deaf at first).</summary>
    public void UntilLive(string name) =>
        Until(() => Named(name) is var b && b.ActiveInHierarchy && Rt.UI.Admits(b), name + " to take presses");

    /// <summary>Waits out the menu's button delay: the menu's buttons take presses.</summary>
    public Level1Run MenuReady()
    {
        Until(() => Named("PlayButton").GetComponent<Button>()!.Enabled, "the menu's buttons to take presses");
        return this;
    }

    /// <summary>Waits out the menu's button delay, presses Play and waits for the run to begin.</summary>
    public Level1Run StartRun()
    {
        MenuReady();
        Press("PlayButton");
        Until(() => Player.allowInput, "the run to start");
        Frames(1); // what the start of play switched on (the spawner, the hint) takes its first frame
        return this;
    }
}
