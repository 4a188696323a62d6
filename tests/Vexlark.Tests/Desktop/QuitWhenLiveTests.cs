using Vexlark.Bench;
using Vexlark.Desktop;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Tests.Desktop;

/// <summary>A window launch told to quit at its live menu: it does on a later launch, and says why not on a new player's.</summary>
public sealed class QuitWhenLiveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-live-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<bool, int, string> Launches => new()
    {
        // walk already done, exit code, what stderr holds
        { true, 0, "" },
        { false, DesktopHost.WalkHeldMenu, "new player's game" },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public async Task The_launch_quits_at_the_live_menu_or_says_the_walk_holds_it(bool walkDone, int exitCode, string said)
    {
        using var screen = VirtualScreen.TryStart();
        if (screen == null) return; // no Xvfb here; CI installs it
        if (walkDone)
        {
            using var saves = PreferenceStore.Open(_dir);
            saves.SetInt(SaveKeys.FirstTime, 1);
            saves.SetInt(SaveKeys.TutorialWalkDone, 1);
        }
        using var game = WindowGame.Start(screen, "--data-dir", _dir, "--time-service", "off", "--quit-when-live");
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await game.WaitForExitAsync(limit.Token); }
        finally { if (!game.HasExited) game.Kill(); }
        string err = (await stderr).Trim();
        Assert.True(game.ExitCode == exitCode, $"exit {game.ExitCode}: {err}");
        if (said == "") Assert.Equal("", err);
        else Assert.Contains(said, err);
        // Quitting keeps the saves as they were: a walk cut short does not count as done.
        using var after = PreferenceStore.Open(_dir);
        Assert.Equal(walkDone ? 1 : 0, after.GetInt(SaveKeys.TutorialWalkDone));
    }
}
