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

    /// <summary>The current run as reports see it.</summary>
    public static RunSnapshot Snapshot(Runtime rt) => GameManager.Snapshot(rt);

    private static readonly Action<Runtime>[] SceneRegistrations = { DemoScene.Register, Level1Scene.Register, GameScene.Register, EffectsScene.Register };

    /// <summary>
    /// Starts generating the art and the sound on worker threads, so both are made side by side and
    /// while the host opens its window; the first use waits only for what is not done yet.
    /// </summary>
    /// <param name="cacheDir">The folder that keeps the art and sound between launches (the host chooses it); null keeps nothing.</param>
    /// <param name="warn">Told when a damaged cache file is made afresh.</param>
    public static void PrepareAssets(string? cacheDir, Action<string>? warn = null)
    {
        KeepAssetsIn(cacheDir, warn);
        _ = Task.Run(() => Art.ArtLibrary.Shared);
        _ = Task.Run(() => Sound.SoundLibrary.Shared);
    }

    /// <summary>
    /// Only where the art and the sound are kept, each made on first use on the thread that asks: a
    /// headless game needs no pixels nor samples, and making its indexes on workers started the thread
    /// pool (three threads more) for under two milliseconds of work, the threads' start included.
    /// </summary>
    public static void KeepAssetsIn(string? cacheDir, Action<string>? warn = null)
    {
        Assets.AssetCache.UseFolder(cacheDir);
        Assets.AssetCache.Warn = warn;
    }

    public static void Register(Runtime rt)
    {
        foreach (var r in SceneRegistrations) r(rt);
    }
}
