using Vexlark;
using Vexlark.Game.Records;
using Xunit;

namespace Vexlark.Tests.Host;

/// <summary>Runs recorded the way the window plays (an uneven clock, clicks on the canvas), proved by replaying them alone.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class RunRecordTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-runs-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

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
        var scores = new List<int>();
        var written = new List<string>();
        using (var runs = new RecordedRuns(_dir, seed, prefs))
        {
            if (prefs.Length > 0)
            {
                runs.Press("EquipButton");
                runs.Press("EquipHeartButton");
                runs.Press("EquipWorldButton2");
                runs.Press("EquipBackButton");
            }
            written.Add(runs.PlayOneRun(menuFrames, tapFrames));
            scores.Add(runs.Score);
            // A second run in the same program, after Restart and a look at the skins screen.
            runs.Press("RestartButton");
            runs.Press("SkinsButton");
            runs.Press("SkinsBackButton");
            written.Add(runs.PlayOneRun(menuFrames / 2, tapFrames / 2));
            scores.Add(runs.Score);
        }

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
        string raised = RunEdits.ClaimRaised(text);
        foreach (var copy in new[] { raised, RunEdits.WithoutTaps(text) })
        {
            var result = RunVerifier.Verify(RunRecord.Parse(copy));
            Assert.True(result.Verdict == RunVerifier.Verdict.Mismatch, result.Message);
        }

        // The command line says the same in its exit code: match, mismatch, unreadable, another build.
        string Copy(string name, string content) { string p = Path.Combine(_dir, name); File.WriteAllText(p, content); return p; }
        Assert.Equal(0, VerifyCommand.Run(written[0]));
        Assert.Equal(1, VerifyCommand.Run(Copy("raised.run", raised)));
        Assert.Equal(2, VerifyCommand.Run(Copy("cut.run", text[..(text.Length / 2)])));
        Assert.Equal(2, VerifyCommand.Run(Copy("old.run", RunEdits.OtherBuild(text))));
    }
}

/// <summary>The edits a cheat would make to a run's record.</summary>
internal static class RunEdits
{
    public static int Claim(string text) => RunRecord.Parse(text).ClaimedScore;

    public static string ClaimRaised(string text)
    {
        int score = Claim(text);
        return text.Replace($"\nscore {score}\n", $"\nscore {score + 1}\n");
    }

    public static string OtherBuild(string text) => text.Replace("build " + Replay.BuildId, "build 0-0");

    /// <summary>The record with every click and key tap of play taken out (the scripted presses of buttons stay).</summary>
    public static string WithoutTaps(string text) => EditFrames(text, l => string.Join(' ', l.Split(' ').Where(p => !(p.StartsWith('d') || p.StartsWith('u') || p == "k"))));

    /// <summary>The record with each frame line passed through <paramref name="edit"/>.</summary>
    public static string EditFrames(string text, Func<string, string> edit)
    {
        var lines = text.Split('\n');
        int frames = Array.IndexOf(lines, "frames"), end = Array.FindIndex(lines, l => l.StartsWith("end "));
        for (int i = frames + 1; i < end; i++) lines[i] = edit(lines[i]);
        return string.Join('\n', lines);
    }

    /// <summary>The record's head line starting <paramref name="prefix"/> replaced by <paramref name="line"/>.</summary>
    public static string HeadLine(string text, string prefix, string line)
    {
        var lines = text.Split('\n');
        int at = Array.FindIndex(lines, l => l.StartsWith(prefix));
        lines[at] = line;
        return string.Join('\n', lines);
    }
}
