/*
 * Plays whole runs in sessions without a window and checks which recording stays on disk as the
 * best one, whether it replays to the same score, and what happens when recording fails. Until and
 * Press advance a Session in steps of 1/60 second, and PlayToGameOver uses them to take a run from
 * its start to the game-over panel. The kept file is located with BestRun.PathFor, read with
 * Replay.Load and played in a second Session until ReplayEnded.
 */
using Vexlark;
using Vexlark.Engine;
using Vexlark.Game.Records;
using Vexlark.Game;
using Xunit;

namespace Vexlark.Tests.Host;

[Collection(ConsoleCollection.Name)]
public sealed class BestRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-best-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A missing state becomes an empty string, so waiting for a named state simply goes on.
    /// </summary>
    private static string State(Session s) => GameSetup.Snapshot(s.Runtime).State ?? "";

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame. The
    /// default limit of 20,000 frames is about 333 seconds of game time.
    /// </summary>
    private static void Until(Session s, Func<bool> done, int maxFrames = 20_000)
    {
        for (int i = 0; !done(); i++)
        {
            Assert.True(i < maxFrames, $"waited too long (state {State(s)}, {GameSetup.Snapshot(s.Runtime)}, tags {string.Join(",", Report.ActiveButtons(s.Runtime))})");
            s.Frame(1f / 60);
        }
    }

    /// <summary>
    /// Waiting until the button is listed as active is what makes the lookup by name reliable. The
    /// press is only queued, so frames must follow before a caller can see its effect.
    /// </summary>
    private static void Press(Session s, string name)
    {
        Until(s, () => Report.ActiveButtons(s.Runtime).Contains(name));
        s.Runtime.Input.QueueElementPress(s.Runtime.FindByName(name)!);
        s.Frame(1f / 60);
        s.Frame(1f / 60);
    }

    /// <summary>Play, taps every third of a second (the first ones land before the run begins), then none: the offer, declined, the game-over panel.</summary>
    private static void PlayToGameOver(Session s, int taps)
    {
        // The tap count is an upper bound, since the loop ends as soon as the offer appears: 1000
        // means playing until the run is lost, while 12 taps cover only 4 seconds (12 x 20
        // frames). Press then waits for the decline button, which also covers the time an untapped
        // run needs to end.
        Press(s, "PlayButton");
        for (int i = 0; i < taps && State(s) != "keep-going"; i++)
        {
            s.Runtime.Input.QueueKeyTap();
            for (int f = 0; f < 20; f++) s.Frame(1f / 60);
        }
        Press(s, "DeclineKeepGoingButton");
        Until(s, () => State(s) == "game-over");
    }

    [Fact]
    public void A_finished_run_is_kept_and_plays_back_to_its_game_over_and_a_worse_one_leaves_it()
    {
        var o = Options.Parse(["--seed", "4", "--pref", "firstTime=int:1", "--pref", "tutorial_mainmenu_1=int:1",
            "--pref", "tut_hit_alien=int:1", "--pref", "tut_city=int:1", "--pref", "tut_powerup=int:1"]);
        string kept;
        int score;
        using (var s = new Session(o, new Log(), _dir, keepBestRun: true))
        {
            // Nothing may be kept before the first run, or the later checks could pass on a
            // leftover file.
            Assert.Null(s.BestRun!.KeptFor(s.Runtime));
            PlayToGameOver(s, taps: 1000);
            score = GameSetup.Snapshot(s.Runtime).Score!.Value;
            kept = s.BestRun!.PathFor(s.Runtime);
            Assert.Equal(new KeptRun(score, File.GetLastWriteTimeUtc(kept), Playable: true), s.BestRun.KeptFor(s.Runtime));
            Assert.Equal(score, Replay.Load(kept).Score);
            // Headless has no window to show it in: the button says so instead of doing nothing.
            Press(s, "WatchBestButton");
            Assert.Contains("Watching a kept run needs the game's window.", s.Runtime.Log.Lines);

            // A second, worse run (a few early taps) in the same program keeps the first.
            Press(s, "RestartButton");
            PlayToGameOver(s, taps: 12);
            // A missing score would fail here as well, because comparing null with a number gives
            // false.
            Assert.True(GameSetup.Snapshot(s.Runtime).Score < score);
            Assert.Equal(score, Replay.Load(kept).Score);
        }

        // A run kept by another build of the game cannot be watched, but it is listed with its score.
        File.WriteAllText(kept + ".old", File.ReadAllText(kept).Replace("build " + Replay.BuildId, "build 0-0"));
        Assert.False(Replay.IsPlayableHere(kept + ".old"));
        // An unreadable copy would give null and so the default (0, false), which does not match
        // the score of the better run.
        Assert.Equal((score, false), BestRunKeeper.ReadKept(kept + ".old") is { } old ? (old.Score, old.Playable) : default);
        Assert.True(Replay.IsPlayableHere(kept));

        var replay = Replay.Load(kept);
        // The view begins where the first run left the menu: after the menu's frames, well before its end.
        Assert.InRange(replay.WatchFrom, 20, replay.FrameCount!.Value / 2);
        // The replay session gets another folder and keeps no best run, so it cannot touch the
        // file being checked. Its frames are passed a step of 0, since the timing comes from the
        // recording.
        using var r = new Session(new Options { Replay = replay }, new Log(), Path.Combine(_dir, "unused"));
        while (!r.ReplayEnded) r.Frame(0);
        Assert.Equal("game-over", State(r));
        Assert.Equal(score, GameSetup.Snapshot(r.Runtime).Score);
    }

    private static Options Returning(ulong seed) => Options.Parse(["--seed", seed.ToString(), "--pref", "firstTime=int:1", "--pref", "tutorial_mainmenu_1=int:1",
        "--pref", "tut_hit_alien=int:1", "--pref", "tut_city=int:1", "--pref", "tut_powerup=int:1"]);

    [Fact]
    public void A_better_run_replaces_the_kept_one_and_plays_back_to_its_own_score()
    {
        using var s = new Session(Returning(4), new Log(), _dir, keepBestRun: true);
        PlayToGameOver(s, taps: 12);
        int first = GameSetup.Snapshot(s.Runtime).Score!.Value;
        string kept = s.BestRun!.PathFor(s.Runtime);
        Assert.Equal(first, Replay.Load(kept).Score);

        Press(s, "RestartButton");
        PlayToGameOver(s, taps: 1000);
        int second = GameSetup.Snapshot(s.Runtime).Score!.Value;
        // Confirms the premise of the test: unless the long run really scores more than the 12-tap
        // one, a replaced file would prove nothing.
        Assert.True(second > first, $"the second run ({second}) did not beat the first ({first})");
        var replay = Replay.Load(kept);
        Assert.Equal(second, replay.Score);
        using var r = new Session(new Options { Replay = replay }, new Log(), Path.Combine(_dir, "unused"));
        while (!r.ReplayEnded) r.Frame(0);
        Assert.Equal(("game-over", second), (State(r), GameSetup.Snapshot(r.Runtime).Score));
    }

    /// <summary>A file whose writes fail once it holds some bytes, as on a disk that fills up.</summary>
    private sealed class FillingDisk(string path, long room) : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1)
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Position is the number of bytes written so far. With room for 600, a write of 100
            // bytes at position 550 throws before any of it is stored.
            if (Position + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
        /// <summary>
        /// The span overload is sent through the array one, so the limit holds whichever of the two
        /// a writer uses.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_with_its_reason_and_the_game_plays_on()
    {
        using var recorder = new Replay.Recorder(new FillingDisk(Path.Combine(_dir, "full.rec"), room: 600), new Replay.Start(1, "Level1", [], default));
        // The loop offers far more than 600 bytes, and no call may throw: the recorder has to hold
        // on to the error and stop counting frames, which is why Frames must end below 100,000 yet
        // reach at least 1.
        for (int f = 0; f < 100_000; f++) recorder.Frame(0.016f, new QueuedInput(1, 1, new(f, f), true, false, false, null), default);
        recorder.Flush();
        Assert.Contains("No space left on device", recorder.Failure);
        Assert.InRange(recorder.Frames, 1, 99_999);
    }

    [Fact]
    public void A_folder_where_the_recording_goes_leaves_the_game_playing_unrecorded_with_one_line()
    {
        // A folder under the recording's own name makes it impossible to create the file there.
        Directory.CreateDirectory(Path.Combine(_dir, BestRunKeeper.RecordingFile));
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // The session is disposed at the end of the try block, before Console.Error is
            // restored, so anything it prints while closing is captured and counted as well.
            using var s = new Session(Returning(4), new Log(), _dir, keepBestRun: true);
            PlayToGameOver(s, taps: 12);
            Assert.Equal(0, s.Runtime.ExceptionCount);
            Assert.Null(s.BestRun!.KeptFor(s.Runtime));
        }
        finally { Console.SetError(old); }
        Assert.Contains("cannot be recorded", Assert.Single(err.ToString().Trim().Split('\n')));
        Assert.True(Directory.Exists(Path.Combine(_dir, BestRunKeeper.RecordingFile)));
    }

    [Fact]
    public void A_better_run_kept_by_an_older_build_is_not_replaced_by_a_worse_one()
    {
        using var s = new Session(Returning(4), new Log(), _dir, keepBestRun: true);
        // The path depends on the player's id, so the session must exist before the older file can
        // be planted. KeptFor still finds that file afterwards, which shows that the folder is not
        // read just once at start-up.
        string kept = s.BestRun!.PathFor(s.Runtime);
        string older = "vexlark-replay 1\nbuild 0-0\nseed 1\nscene Level1\nclock 0\nwatch 5\nscore 99999\npref a int 1\nscreen 540 960 0 0\nframes\nend 0\n";
        File.WriteAllText(kept, older);
        Assert.Equal(new KeptRun(99999, File.GetLastWriteTimeUtc(kept), Playable: false), s.BestRun.KeptFor(s.Runtime));

        PlayToGameOver(s, taps: 12);
        // Compares the whole text, so even rewriting the file with the same score would fail.
        Assert.Equal(older, File.ReadAllText(kept));
    }

    /// <summary>
    /// The third row does have a readable score but the wrong first line, so a score alone is not
    /// enough to count as a kept run. The first row is the reverse, a proper header without any
    /// score.
    /// </summary>
    [Theory]
    [InlineData("vexlark-replay 1\nbuild 0-0\nseed 1\nframes\nend 0\n")]   // no score
    [InlineData("vexlark-replay 1\nbuild 0-0\nscore many\nframes\n")]
    [InlineData("not a replay\nscore 5\n")]
    [InlineData("")]
    public void A_kept_file_without_a_readable_score_is_no_kept_run(string text)
    {
        string path = Path.Combine(_dir, "best-run-x.rec");
        File.WriteAllText(path, text);
        Assert.Null(BestRunKeeper.ReadKept(path));
    }

    /// <summary>
    /// Digits are kept along with letters, as the first row shows. Dots and slashes are dropped, so
    /// "../../etc/x" becomes "etcx" and the file stays inside the folder; an empty id still gives a
    /// usable name.
    /// </summary>
    [Theory]
    [InlineData("Ab3xYz9Q", "best-run-Ab3xYz9Q.rec")]
    [InlineData("../../etc/x", "best-run-etcx.rec")]
    [InlineData("", "best-run-.rec")]
    public void The_kept_file_is_named_by_the_ids_letters_only(string id, string file)
    {
        var keeper = new BestRunKeeper(new Replay.Start(1, "Level1", [], default), _dir);
        Assert.Equal(Path.Combine(_dir, file), keeper.PathFor(id));
    }
}
