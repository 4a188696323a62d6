using Vexlark;
using Vexlark.Engine;
using Vexlark.Game.Records;
using Xunit;

namespace Vexlark.Tests.Host;

[Collection(ConsoleCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-replay-test-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string File_(string name) => Path.Combine(_dir, name);

    private static string ReportOf(Runtime rt)
    {
        using var ms = new MemoryStream();
        Report.Write(rt, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// A game played the way the window plays it — an uneven real clock, the title card up for the first
    /// frames, the window's screen size and density, clicks on the canvas — then replayed headless.
    /// </summary>
    [Theory]
    [InlineData(1200, 11UL)]   // the menu, Play, taps: play goes on
    [InlineData(4200, 12UL)]   // no taps after Play: the city falls, the offer, the end of the run
    public void A_recorded_game_replays_to_the_same_report(int frames, ulong seed)
    {
        var o = Options.Parse(["--seed", seed.ToString(), "--record", File_("game.rec"), "--pref", "firstTime=int:1"]);
        string recorded;
        Directory.CreateDirectory(File_("saves"));
        var clock = new RandomSource(seed);
        using (var s = new Session(o, new Log(), File_("saves"), services: rt =>
        {
            rt.Screen.Width = 540;
            rt.Screen.Height = 960;
            rt.Screen.Dpi = 96.2f;
            rt.Screen.SplashShowing = true;
        }))
        {
            var play = s.Runtime.FindByName("PlayButton")!;
            for (int f = 0; f < frames; f++)
            {
                if (f == 25) s.Runtime.Screen.SplashShowing = false;
                if (f == 60) s.Runtime.Input.QueueElementPress(play);
                if (frames < 2000 && f > 120 && f % 23 == 0) s.Runtime.Input.QueueTap(new(clock.Range(-400f, 400f), clock.Range(-600f, 600f)));
                if (f % 97 == 0) s.Runtime.Input.MovePointer(new(clock.Range(-500f, 500f), 0));
                s.Frame(clock.Range(0.012f, 0.03f));
            }
            recorded = ReportOf(s.Runtime);
        }

        var replay = Options.Parse(["--replay", File_("game.rec")]);
        replay.CheckBeforeRun(() => ["Level1"]);
        using var r = new Session(replay, new Log(), File_("other"));
        while (!r.ReplayEnded) r.Frame(1f / 60);
        Assert.Equal(recorded, ReportOf(r.Runtime));
        Assert.False(Directory.Exists(File_("other")), "a replay wrote into the data folder");
    }

    /// <summary>Every kind of input a frame can bring, in the combinations a player makes: presses and releases in one frame, moves alone, names with odd letters, the screen changing.</summary>
    private static List<Replay.FrameInput> VariedFrames()
    {
        var random = new RandomSource(77);
        var screen = new Replay.ScreenSeen(540, 960, 96.2f, true);
        var at = System.Numerics.Vector2.Zero;
        var frames = new List<Replay.FrameInput>();
        for (int f = 0; f < 3000; f++)
        {
            if (f % 7 == 0) at = new(random.Range(-540f, 540f), random.Range(-960f, 960f));
            if (f % 500 == 250) screen = screen with { Width = 300 + f, Splash = !screen.Splash };
            int downs = f % 3 == 0 ? random.Range(0, 3) : 0, ups = f % 4 == 0 ? random.Range(0, 3) : 0;
            string? press = f % 97 == 0 ? (f % 2 == 0 ? "PlayButton" : "Odd name/%\u00e9 \u2603") : null;
            // Mostly the one step a game runs at, as a player's record has it; now and then another.
            float step = f % 4 == 3 ? random.Range(0f, 0.1f) : 1f / 60;
            frames.Add(new(step, new QueuedInput(downs, ups, at, f % 5 == 0, f % 11 == 0, f % 13 == 0, press), screen));
        }
        return frames;
    }

    [Fact]
    public void A_recording_keeps_every_press_release_and_move_frame_by_frame()
    {
        var frames = VariedFrames();
        var start = new Replay.Start(5, "Level1", [("Currency", new PrefValue(PrefKind.Int, 12, 0, null))], new Replay.ScreenSeen(540, 960, 96.2f, true), new DateTime(2026, 3, 4));
        using (var recorder = Replay.Recorder.Create(File_("round.rec"), start))
            foreach (var f in frames) recorder.Frame(f.Delta, f.Input, f.Screen);

        // Read from the file as a replay is, and from its bytes in memory as a sent record is.
        var bytes = File.ReadAllBytes(File_("round.rec"));
        var fromFile = Replay.Load(File_("round.rec"));
        var fromMemory = Replay.Read(bytes, "round.rec");
        foreach (var (replay, read) in new[] { (fromFile, fromFile.OpenFrames()), (fromMemory, fromMemory.OpenFrames(bytes)) })
            using (read)
            {
                Assert.Equal(frames.Count, replay.FrameCount);
                for (int i = 0; i < frames.Count; i++)
                {
                    Assert.True(read.Next(out var f), $"frame {i} is missing");
                    Assert.Equal(frames[i], f);
                }
                Assert.False(read.Next(out _));
                Assert.True(read.Ended);
                Assert.Null(read.Error);
            }
    }

    /// <summary>
    /// Time steps as written in files: a step the line before also had is taken without being parsed
    /// again, so steps that repeat, change, come back, share a prefix or a length, or are written
    /// longer than usual must each still read back to the bits of their own text.
    /// </summary>
    [Theory]
    [InlineData("0.016666668 0.016666668 0.016666668")]
    [InlineData("0.016666668 0.02 0.02 0.016666668 0")]
    [InlineData("0.016 0.017 0.016 0.0166 0.01666 0.0166")]
    [InlineData("0.016666668 0.0166666680000000000000000000000000000001 0.0166666680000000000000000000000000000002 0.016666668")]
    [InlineData("1E-2 0.01 1e-2 0.010")]
    public void Time_steps_read_back_to_their_own_text_and_add_up(string steps)
    {
        string[] texts = steps.Split(' ');
        File.WriteAllText(File_("steps.rec"), SmallScreenHead + string.Concat(texts.Select((t, i) => i % 2 == 0 ? t + "\n" : t + " k\n")) + $"end {texts.Length}\n");

        var replay = Replay.Load(File_("steps.rec"));
        double seconds = 0;
        using var read = replay.OpenFrames();
        foreach (string t in texts)
        {
            float expected = float.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(read.Next(out var f), $"the frame of step {t} is missing");
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(f.Delta));
            seconds += expected;
        }
        Assert.False(read.Next(out _));
        Assert.Equal(texts.Length, replay.FrameCount);
        Assert.Equal(seconds, replay.PlayedSeconds);
    }

    /// <summary>The head of a replay of this build on a 540 x 960 screen: frame lines follow it.</summary>
    private static readonly string SmallScreenHead =
        $"vexlark-replay 1\nbuild {Replay.BuildId}\nseed 1\nscene Level1\nclock 0\nscreen 540 960 0 0\nframes\n";

    /// <summary>Frame lines (split at |) and each frame as read back: "STEP KEY X,Y SCREEN-WIDTH".</summary>
    public static TheoryData<string, string> LinesLikeTheOneBefore => new()
    {
        { "0.016 k|0.016|0.016 k|0.016", "0.016 k 0,0 540|0.016 - 0,0 540|0.016 k 0,0 540|0.016 - 0,0 540" },
        { "0.016\r|0.016|0.016 k\r|0.016\r", "0.016 - 0,0 540|0.016 - 0,0 540|0.016 k 0,0 540|0.016 - 0,0 540" },
        { "0.016 @3,4|0.016|0.0166|0.016|0.01", "0.016 - 3,4 540|0.016 - 3,4 540|0.0166 - 3,4 540|0.016 - 3,4 540|0.01 - 3,4 540" },
        { "0.016 s100,200,0,1|0.016|0.016 d1", "0.016 - 0,0 100|0.016 - 0,0 100|0.016 - 0,0 100" },
    };

    /// <summary>
    /// A line that is only the step of the line before is taken without being taken apart; lines that merely
    /// begin like it (input after the step, another line end, a longer number) are still read whole, and the
    /// pointer and screen the lines before set carry over either way.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinesLikeTheOneBefore))]
    public void A_frame_line_like_the_one_before_is_read_as_what_it_says(string lines, string expected)
    {
        string[] frames = lines.Split('|');
        File.WriteAllText(File_("like.rec"), SmallScreenHead + string.Concat(frames.Select(l => l + "\n")) + $"end {frames.Length}\n");
        var bytes = File.ReadAllBytes(File_("like.rec"));
        var fromFile = Replay.Load(File_("like.rec"));
        var fromMemory = Replay.Read(bytes, "like.rec");
        foreach (var read in new[] { fromFile.OpenFrames(), fromMemory.OpenFrames(bytes) })
            using (read)
            {
                var seen = new List<string>();
                while (read.Next(out var f))
                    seen.Add(FormattableString.Invariant($"{f.Delta:R} {(f.Input.KeyTap ? "k" : "-")} {f.Input.Position.X},{f.Input.Position.Y} {f.Screen.Width}"));
                Assert.Null(read.Error);
                Assert.Equal(expected, string.Join('|', seen));
            }
        Assert.Equal(frames.Length, fromMemory.FrameCount);
    }

    [Fact]
    public void A_long_replay_is_checked_and_played_from_its_file_without_holding_it()
    {
        const int frames = 1_000_000;
        using (var w = new StreamWriter(File_("long.rec")))
        {
            w.Write(SmallScreenHead);
            for (int i = 0; i < frames; i++) w.Write(i % 50 == 0 ? "0.016666668 d1 u1 @3,4\n" : "0.016666668\n");
            w.Write($"end {frames}\n");
        }
        long fileBytes = new FileInfo(File_("long.rec")).Length;

        long before = GC.GetAllocatedBytesForCurrentThread();
        var replay = Replay.Load(File_("long.rec"));
        using (var read = replay.OpenFrames())
            while (read.Next(out _)) { }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(frames, replay.FrameCount);
        // A few buffers, whatever the length: holding the text or the frames would be many times the file.
        Assert.True(allocated < 2_000_000, $"{allocated} bytes allocated for a {fileBytes}-byte replay");
    }

    public static TheoryData<string, string, string> Damaged => new()
    {
        { "not a replay", "hello\n", "is not a replay of this game" },
        { "another build", "vexlark-replay 1\nbuild 0-0\nseed 1\nscene Level1\nclock 0\nscreen 1 1 0 0\nframes\nend 0\n", "another version of the game" },
        { "cut short", "{HEAD}0.016\n0.016\n", "ends early" },
        { "a garbage frame", "{HEAD}0.016 zz\nend 1\n", "line 8: a frame that cannot be read" },
        { "a step run into garbage", "{HEAD}0.016\n0.016x\nend 2\n", "line 9: a frame that cannot be read" },
        { "a negative step", "{HEAD}-0.016\nend 1\n", "a frame that cannot be read" },
        { "a count that does not match", "{HEAD}0.016\nend 5\n", "does not match the 1 frames" },
        { "a clock that is no moment", "vexlark-replay 1\nbuild {BUILD}\nseed 1\nscene Level1\nclock -5\nscreen 1 1 0 0\nframes\nend 0\n", "the clock is not a moment" },
        { "a line of a million letters", "{HEAD}" + new string('7', 1_000_000) + "\nend 1\n", "longer than" },
        { "a bad saved value", "vexlark-replay 1\nbuild {BUILD}\nseed 1\nscene Level1\nclock 0\npref HighScore int x\nscreen 1 1 0 0\nframes\nend 0\n", "a saved value that cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_replay_is_refused_with_one_line(string _, string text, string says)
    {
        string head = $"vexlark-replay 1\nbuild {Replay.BuildId}\nseed 1\nscene Level1\nclock 0\nscreen 1080 1920 0 0\nframes\n";
        File.WriteAllText(File_("bad.rec"), text.Replace("{HEAD}", head).Replace("{BUILD}", Replay.BuildId));
        var (code, err) = Run("--headless", "--replay", File_("bad.rec"), "--data-dir", File_("d"));
        Assert.Equal(2, code);
        Assert.StartsWith("vexlark: ", err);
        Assert.Contains(says, err);
        // The same bytes held in memory, as a sent record's replay is read, are refused for the same reason.
        Assert.Contains(says, Assert.Throws<Replay.ReplayException>(() => Replay.Read(File.ReadAllBytes(File_("bad.rec")), "bad.rec")).Message);
    }

    [Theory]
    [InlineData("--seed", "3")]
    [InlineData("--script", "s.txt")]
    [InlineData("--record", "again.rec")]
    public void A_replay_brings_its_own_input_and_refuses_flags_that_would_change_it(string flag, string value)
    {
        var (code, err) = Run("--headless", "--replay", File_("any.rec"), flag, value);
        Assert.Equal(2, code);
        Assert.Contains($"cannot go with {flag}", err);
    }

    /// <summary>A headless game's device clock starts at a fixed moment and runs with the game, so a free-gems reward saves the same time in every run.</summary>
    [Fact]
    public void Two_headless_runs_that_earn_free_gems_write_the_same_saved_time()
    {
        File.WriteAllText(File_("gems.txt"), "40 press GemsButton\n100 press WatchGemsButton\n");
        string Report(string name)
        {
            var (code, _) = Run("--headless", "--frames", "1200", "--seed", "3", "--pref", "firstTime=int:1", "--pref", "tutorial_mainmenu_1=int:1",
                "--script", File_("gems.txt"), "--data-dir", File_(name), "--report", File_(name + ".json"));
            Assert.Equal(0, code);
            return File.ReadAllText(File_(name + ".json"));
        }
        string a = Report("a"), b = Report("b");
        Assert.Equal(a, b);
        Assert.Contains("\"savedtime\": \"1/1/2026 12:00:", a);
    }

    private static (int Code, string Err) Run(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { return (Cli.Run(args), err.ToString()); }
        finally { Console.SetError(old); }
    }
}
