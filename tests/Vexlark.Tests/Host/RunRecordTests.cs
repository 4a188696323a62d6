using Vexlark;
using Vexlark.Engine;
using Vexlark.Game;
using Vexlark.Game.Records;
using Xunit;

namespace Vexlark.Tests.Host;

/// <summary>Runs recorded the way the window plays (an uneven clock, clicks on the canvas), proved by replaying them alone.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class RunRecordTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-runs-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string State(Session s) => GameSetup.Snapshot(s.Runtime).State ?? "";

    /// <summary>Frames of an uneven clock until <paramref name="done"/>, with a tap now and then when <paramref name="taps"/> is set.</summary>
    private static void Until(Session s, RandomSource clock, Func<bool> done, bool taps = false, int maxFrames = 40_000)
    {
        for (int i = 0; !done(); i++)
        {
            Assert.True(i < maxFrames, $"waited too long (state {State(s)}, {GameSetup.Snapshot(s.Runtime)}, prefs {string.Join(",", s.Prefs.All().Select(kv => kv.Key + "=" + kv.Value))}, log {string.Join("|", s.Runtime.Log.Lines.TakeLast(5))})");
            // Clicks on the play field below the pause button and the power-up bar, and the tap key.
            if (taps && i % 23 == 0) s.Runtime.Input.QueueTap(new(clock.Range(-400f, 400f), clock.Range(-500f, 300f)));
            else if (taps && i % 23 % 5 == 0) s.Runtime.Input.QueueKeyTap();
            s.Frame(clock.Range(0.008f, 0.03f));
        }
    }

    private static void Press(Session s, RandomSource clock, string name)
    {
        Until(s, clock, () => Report.ActiveButtons(s.Runtime).Contains(name));
        s.Runtime.Input.QueueElementPress(s.Runtime.FindByName(name)!);
        s.Frame(clock.Range(0.008f, 0.03f));
        s.Frame(clock.Range(0.008f, 0.03f));
    }

    /// <summary>Play pressed after <paramref name="menuFrames"/> on the menu, taps for a while, then none: the offer declined, the panel.</summary>
    private static void PlayOneRun(Session s, RandomSource clock, int menuFrames, int tapFrames)
    {
        for (int f = 0; f < menuFrames; f++) s.Frame(clock.Range(0.008f, 0.03f));
        Press(s, clock, "PlayButton");
        // Clicks before play begins would land on the menu, still up while it zooms away.
        Until(s, clock, () => State(s) == "play");
        int played = 0;
        Until(s, clock, () => ++played > tapFrames || State(s) == "keep-going", taps: true);
        Press(s, clock, "DeclineKeepGoingButton");
        Until(s, clock, () => State(s) == "game-over");
    }

    public static TheoryData<string, ulong, string[], int, int> Runs => new()
    {
        // name, session seed, extra saves, menu frames before Play, frames of tapping
        { "a first run soon after start", 3UL, [], 40, 1500 },
        { "a long wait on the menu", 5UL, [], 900, 2500 },
        { "a bonus heart equipped, another world", 7UL, ["BonusHeart1=int:2", "world2=int:1", "HighScore=int:40", "boss1_beat=int:1"], 60, 2000 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_replays_alone_to_its_score_and_an_edited_one_does_not(string _, ulong seed, string[] prefs, int menuFrames, int tapFrames)
    {
        var args = new List<string> { "--seed", seed.ToString(), "--time-service", "off", "--pref", "firstTime=int:1" };
        foreach (var key in Vexlark.Game.Tutorial.TutorialManager.SeenKeys) args.AddRange(["--pref", key + "=int:1"]);
        foreach (var p in prefs) args.AddRange(["--pref", p]);
        var written = new List<string>();
        var scores = new List<int>();
        var clock = new RandomSource(seed * 31);
        using (var s = new Session(Options.Parse([.. args]), new Log(), _dir, keepBestRun: true))
        {
            s.Runs!.Written = written.Add;
            if (prefs.Length > 0)
            {
                Press(s, clock, "EquipButton");
                Press(s, clock, "EquipHeartButton");
                Press(s, clock, "EquipWorldButton2");
                Press(s, clock, "EquipBackButton");
            }
            PlayOneRun(s, clock, menuFrames, tapFrames);
            scores.Add(GameSetup.Snapshot(s.Runtime).Score!.Value);
            // A second run in the same program, after Restart and a look at the skins screen.
            Press(s, clock, "RestartButton");
            Press(s, clock, "SkinsButton");
            Press(s, clock, "SkinsBackButton");
            PlayOneRun(s, clock, menuFrames / 2, tapFrames / 2);
            scores.Add(GameSetup.Snapshot(s.Runtime).Score!.Value);
        }

        Assert.Equal(2, written.Count);
        Assert.False(File.Exists(Path.Combine(_dir, RunRecorder.PartFile)), "the side file outlived the program");
        for (int i = 0; i < 2; i++)
        {
            var record = RunRecord.Parse(File.ReadAllBytes(written[i]));
            Assert.Equal(scores[i], record.ClaimedScore);
            var result = RunVerifier.Verify(record);
            Assert.True(result.Verdict == RunVerifier.Verdict.Match, $"run {i + 1}: {result.Message}");
            Assert.Equal(scores[i], result.Score);
        }

        // Edited copies: the claim raised by one, every tap taken out (the run scored, so it scores less).
        Assert.True(scores[0] > 0, "the first run scored nothing, so taking its taps out proves nothing");
        string text = File.ReadAllText(written[0]);
        string raised = text.Replace($"\nscore {scores[0]}\n", $"\nscore {scores[0] + 1}\n");
        foreach (var copy in new[] { raised, WithoutTaps(text) })
        {
            var result = RunVerifier.Verify(RunRecord.Parse(copy));
            Assert.True(result.Verdict == RunVerifier.Verdict.Mismatch, result.Message);
        }

        // The command line says the same in its exit code: match, mismatch, unreadable, another build.
        string Copy(string name, string content) { string p = Path.Combine(_dir, name); File.WriteAllText(p, content); return p; }
        Assert.Equal(0, VerifyCommand.Run(written[0]));
        Assert.Equal(1, VerifyCommand.Run(Copy("raised.run", raised)));
        Assert.Equal(2, VerifyCommand.Run(Copy("cut.run", text[..(text.Length / 2)])));
        Assert.Equal(2, VerifyCommand.Run(Copy("old.run", text.Replace("build " + Replay.BuildId, "build 0-0"))));
    }

    /// <summary>The record with every click and key tap of play taken out (the scripted presses of buttons stay).</summary>
    private static string WithoutTaps(string text)
    {
        var lines = text.Split('\n');
        int frames = Array.IndexOf(lines, "frames"), end = Array.FindIndex(lines, l => l.StartsWith("end "));
        for (int i = frames + 1; i < end; i++)
            lines[i] = string.Join(' ', lines[i].Split(' ').Where(p => !(p.StartsWith('d') || p.StartsWith('u') || p == "k")));
        return string.Join('\n', lines);
    }
}
