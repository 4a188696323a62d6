/*
 * Plays the part of a player who opens a very long kept run and then closes the window while the
 * game is still skipping to its start. The test writes matching saves and a generated replay into
 * a temporary directory, then drives the game's menu through a script file. It follows the game's
 * output to learn when the skipping has begun, and only then sends the close request. Exit code,
 * stderr and the saved currency show whether the quit was orderly.
 */
using System.Text;
using Vexlark.Bench;
using Vexlark.Desktop;
using Vexlark.Engine;
using Vexlark.Game.Records;

namespace Vexlark.Tests.Desktop;

/// <summary>Watching a kept run whose start lies millions of frames in: the window keeps answering while it gets there.</summary>
public sealed class WatchBestRunWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-watch-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string Player = "bcdfghjk";
    /// <summary>
    /// At 60 frames a second this is 50,000 s, nearly 14 hours of play.
    /// </summary>
    private const int Unseen = 3_000_000;

    /// <summary>A kept run of this build: the menu standing for three million frames, then a few to watch.</summary>
    private void KeepLongRun()
    {
        string[] prefs = ["pref firstTime int 1", "pref tutorial_mainmenu_1 int 1", $"pref PlayerID text {Player}"];
        // Written without a byte order mark, so the magic is the very first thing in the file. The
        // 1 MB buffer keeps three million small writes quick.
        using var w = new StreamWriter(Path.Combine(_dir, BestRunKeeper.FilePrefix + Player + BestRunKeeper.FileEnding), false, new UTF8Encoding(false), 1 << 20);
        w.Write($"{Replay.Magic}\nbuild {Replay.BuildId}\nseed 1\nscene Level1\nclock 0\nwatch {Unseen}\nscore 5\n{string.Join("\n", prefs)}\nscreen 540 960 0 0\nframes\n");
        // The 600 frames after the unseen ones are about 10 s to watch. The end line must carry
        // the same total.
        for (int i = 0; i < Unseen + 600; i++) w.Write("0.016666668\n");
        w.Write($"end {Unseen + 600}\n");
    }

    [Fact]
    public async Task A_close_request_during_the_fast_forward_quits_the_game_with_exit_0()
    {
        using var screen = VirtualScreen.TryStart();
        if (screen == null) return; // no Xvfb here; CI installs it
        // The store is disposed before the game starts, so the two don't hold the saves at once.
        using (var saves = PreferenceStore.Open(_dir))
        {
            saves.SetInt("firstTime", 1);
            saves.SetInt("tutorial_mainmenu_1", 1);
            // The same id is in the replay's file name and in its recorded preferences.
            saves.SetString("PlayerID", Player);
            saves.SetInt("Currency", 321);
        }
        KeepLongRun();
        string script = Path.Combine(_dir, "watch.txt");
        File.WriteAllText(script, "300 press TrophyButton\n420 press WatchBestButton\n");

        using var game = WindowGame.Start(screen, "--data-dir", _dir, "--time-service", "off", "--script", script);
        var stdout = new StringBuilder();
        // Output lines arrive on another thread, and StringBuilder isn't thread-safe, so the
        // writer here and the reader below share a lock.
        game.OutputDataReceived += (_, e) => { lock (stdout) stdout.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            nuint window = screen.FindWindow(DesktopHost.Title, TimeSpan.FromSeconds(60));
            Assert.NotEqual((nuint)0, window);
            string Out() { lock (stdout) return stdout.ToString(); }
            // An early exit also ends the wait, so the next line can report the exit code and
            // output instead of a timeout.
            Waits.UntilTrue(() => Out().Contains($"starts after {Unseen} earlier frames") || game.HasExited, "the fast-forward to begin", 120);
            if (game.HasExited) Assert.Fail($"the game ended before watching: exit {game.ExitCode}: {Out()} {await stderr}");
            Thread.Sleep(500); // a few slices into it
            screen.SendCloseRequest(window);
            // Run at once, the unseen frames would hold the window for minutes.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
        Assert.Equal(0, game.ExitCode);
        Assert.Equal("", (await stderr).Trim());
        using var after = PreferenceStore.Open(_dir);
        // The replay's preferences hold no currency, so 321 shows the player's own saves came
        // through the watching and the quit.
        Assert.Equal(321, after.GetInt("Currency"));
    }
}
