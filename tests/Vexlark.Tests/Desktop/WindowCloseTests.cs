using System.Diagnostics;
using Vexlark.Bench;
using Vexlark.Desktop;
using Vexlark.Engine;

namespace Vexlark.Tests.Desktop;

/// <summary>The window on a virtual screen of its own, closed the ways a desktop closes windows.</summary>
public sealed class WindowCloseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-close-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public enum Close { Request, Destroy, RequestAfterHugeResize, Terminate }

    [Theory]
    [InlineData(Close.Request)]                  // a window manager's close button, Alt+F4
    [InlineData(Close.Destroy)]                  // another program destroys the window
    [InlineData(Close.RequestAfterHugeResize)]   // pushed to the largest size X allows first
    [InlineData(Close.Terminate)]                // SIGTERM: a log-out, a service manager (exit 128 + 15)
    public async Task Closing_the_window_quits_at_once_with_exit_0_and_the_saves_kept(Close how)
    {
        var (exitCode, stderr) = await RunAndClose(how, settleMs: GameIn, "--pref", "firstTime=int:1", "--pref", "Currency=int:77");
        if (exitCode == null) return; // no Xvfb here; CI installs it
        Assert.Equal(ExitCodeOf(how), exitCode);
        Assert.Equal("", stderr);
        using var saves = PreferenceStore.Open(_dir);
        Assert.Equal(77, saves.GetInt("Currency"));
        // A destroyed window's place is not kept: asked after it is gone, the library gives junk.
        if (how == Close.Destroy) Assert.False(File.Exists(Path.Combine(_dir, WindowGeometry.FileName)));
    }

    /// <summary>
    /// A plain launch shows its title card before the game is set up: closed while the card shows (the
    /// game still setting itself up behind it, on most machines, a tenth of a second after the window
    /// appears) or once the menu is in, it quits at once and cleanly.
    /// </summary>
    [Theory]
    [InlineData(Close.Request, 100)]
    [InlineData(Close.Destroy, 100)]
    [InlineData(Close.Terminate, 100)]
    [InlineData(Close.Request, GameIn)]
    public async Task A_plain_launch_closed_at_any_moment_quits_at_once_with_exit_0(Close how, int settleMs)
    {
        var (exitCode, stderr) = await RunAndClose(how, settleMs);
        if (exitCode == null) return;
        Assert.True(exitCode == ExitCodeOf(how), $"exit {exitCode}: {stderr}");
        Assert.Equal("", stderr);
    }

    /// <summary>A signal ends the game with the signal's usual code, as the window's close ends it; a crash under the drawing would be 139.</summary>
    private static int ExitCodeOf(Close how) => how == Close.Terminate ? 128 + 15 : 0;

    /// <summary>Close once the game is in (its saves are open), however long a loaded machine takes to get there.</summary>
    private const int GameIn = -1;

    /// <summary>
    /// Starts the game on a virtual screen, closes its window <paramref name="settleMs"/> after it shows
    /// (or once the game is in, for <see cref="GameIn"/>); null exit code when there is no Xvfb.
    /// </summary>
    private async Task<(int? ExitCode, string Stderr)> RunAndClose(Close how, int settleMs, params string[] extra)
    {
        using var screen = VirtualScreen.TryStart();
        if (screen == null) return (null, "");
        using var game = WindowGame.Start(screen, ["--data-dir", _dir, .. extra]);
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            nuint window = screen.FindWindow(DesktopHost.Title, TimeSpan.FromSeconds(60));
            Assert.NotEqual((nuint)0, window);
            if (settleMs == GameIn)
            {
                Waits.UntilTrue(() => File.Exists(Path.Combine(_dir, "prefs.db-wal")) || game.HasExited, "the game to open its saves", 120);
                // Then a moment into the menu's frames. (Closed in the very moment the game is in, the
                // window can still meet an X error and exit 1: a matter of the launch crashes of their own.)
                Thread.Sleep(1000);
            }
            else Thread.Sleep(settleMs); // a moment into the title card, with the game still setting itself up
            if (how == Close.RequestAfterHugeResize)
            {
                screen.Resize(window, 32767, 32767);
                Thread.Sleep(1500); // frames drawn at whatever size the window now has
                if (game.HasExited)
                    Assert.Fail($"the game died when its window was made huge: exit {game.ExitCode}, {(await stderr).Trim()}");
            }
            if (how == Close.Destroy) screen.Destroy(window);
            else if (how == Close.Terminate) { using var kill = Process.Start("kill", ["-TERM", game.Id.ToString()]); kill.WaitForExit(); }
            else screen.SendCloseRequest(window);
            // How soon it quits is the hostile bench's to measure (well within a second); here it must
            // quit, however loaded the machine (a frame of 16384 pixels a side takes software GL seconds).
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            await game.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
        return (game.ExitCode, (await stderr).Trim());
    }
}
