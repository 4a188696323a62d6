using Vexlark.Bench;

namespace Vexlark.Tests.Desktop;

/// <summary>Opening the window on an X server with no other client, as a virtual screen or a bare kiosk server has.</summary>
public sealed class LaunchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-launch-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Such a server resets when its last client leaves; this one ends instead, so a launch that lets it
    /// go empty between its display check and the window's own connection cannot open the window at all
    /// (on a server that resets, a busy machine made that a crash in a quarter of launches).
    /// </summary>
    [Fact]
    public async Task The_window_opens_on_a_server_whose_only_client_is_the_game()
    {
        using var screen = VirtualScreen.TryStartEndingWithLastClient();
        if (screen == null) return; // no Xvfb here; CI installs it
        using var game = WindowGame.Start(screen, "--data-dir", _dir, "--frames", "0");
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await game.WaitForExitAsync(limit.Token);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {(await stderr).Trim()}");
        Assert.Equal("", (await stderr).Trim());
    }
}
