using Vexlark.Engine;
using Vexlark.Game.Run;
using Vexlark.Game.Scenes;

namespace Vexlark.Game;

/// <summary>What the hosts see of a run for reports: nulls where no run exists.</summary>
/// <param name="World">Id of the world shown.</param>
public readonly record struct RunSnapshot(string? State, int? Score, int? Hearts, int? City, int? Gems, int? World = null);

/// <summary>The game's entry: registers its scenes with a runtime and names the first one.</summary>
public static class GameSetup
{
    public const string FirstScene = "Level1";

    /// <summary>Filled in by the run subsystem: reads the current run for reports.</summary>
    public static Func<Runtime, RunSnapshot> Snapshot { get; set; } = GameManager.Snapshot;

    private static readonly List<Action<Runtime>> SceneRegistrations = new() { DemoScene.Register, Level1Scene.Register, GameScene.Register, EffectsScene.Register };

    /// <summary>Lets a subsystem add its scenes (called from static set-up code).</summary>
    public static void AddScenes(Action<Runtime> register)
    {
        lock (SceneRegistrations) if (!SceneRegistrations.Contains(register)) SceneRegistrations.Add(register);
    }

    /// <summary>
    /// Starts generating the art and the sound on worker threads, so both are made side by side and
    /// while the host opens its window; the first use waits only for what is not done yet.
    /// </summary>
    public static void PrepareAssets()
    {
        _ = Task.Run(() => Art.ArtLibrary.Shared);
        _ = Task.Run(() => Sound.SoundLibrary.Shared);
    }

    public static void Register(Runtime rt)
    {
        // A new runtime is a fresh start of the game, in which nothing is paused yet; the flag
        // itself outlives scene loads, so a second game in the same process would inherit it.
        PauseScript.isPaused = false;
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(GameSetup).Module.ModuleHandle);
        lock (SceneRegistrations)
            foreach (var r in SceneRegistrations) r(rt);
    }
}
