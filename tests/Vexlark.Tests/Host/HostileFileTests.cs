using System.Diagnostics;
using Vexlark;
using Vexlark.Desktop;
using Vexlark.Engine;
using Vexlark.Game.Records;
using Xunit;

namespace Vexlark.Tests.Host;

/// <summary>
/// Whatever stands where the game's files go (a pipe, a link out of the folder, a folder, a file of
/// gigabytes): one line, a safe outcome, never a hang, and nothing written outside the data folder.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class HostileFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-hostile-").FullName;
    private string Data => Path.Combine(_dir, "data");
    /// <summary>A file outside the data folder that links point at; it must stay as it is.</summary>
    private string Outside => Path.Combine(_dir, "outside.txt");
    private const string OutsideText = "not the game's";

    public HostileFileTests()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Outside, OutsideText);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    internal static void Fifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>A sparse file of that many bytes: no disk is used, and reading it whole would take gigabytes.</summary>
    internal static void Huge(string path, long bytes = 3L << 30)
    {
        using var f = File.Create(path);
        f.SetLength(bytes);
    }

    /// <summary>Runs the work on a worker and fails, rather than hanging the suite, if it does not come back.</summary>
    private static T Within<T>(Func<T> work, string what)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), $"{what} hung");
        return task.Result;
    }

    private (int Code, string Err) Run(params string[] more)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { return (Within(() => Cli.Run(["--headless", "--frames", "5", "--data-dir", Data, .. more]), "the game"), err.ToString()); }
        finally { Console.SetError(old); }
    }

    public static TheoryData<string> Refusals => new()
    {
        "a pipe as --script", "a pipe as --replay", "a 3 GB --replay", "a 3 GB --script", "a folder as --replay",
        "a pipe at prefs.db", "a link at prefs.db", "a pipe at prefs.db-wal", "a 3 GB prefs.db",
        "a folder at vexlark.lock", "a link at vexlark.lock", "a pipe at vexlark.lock",
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void What_cannot_be_read_or_locked_is_refused_in_one_line_with_exit_2_and_left_as_it_stands(string what)
    {
        string input = Path.Combine(_dir, "input");
        string[] args = [];
        string? place = what.Split(' ')[^1] is var last && last.Contains('.') && !last.StartsWith("--") ? Path.Combine(Data, last) : null;
        if (what.Contains("pipe")) Fifo(place ?? input);
        else if (what.Contains("3 GB")) Huge(place ?? input);
        else if (what.Contains("folder")) Directory.CreateDirectory(place ?? input);
        else File.CreateSymbolicLink(place!, Outside);
        if (what.Contains("--script")) args = ["--script", input];
        if (what.Contains("--replay")) args = ["--replay", input];

        var (code, err) = Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith("vexlark: ", Assert.Single(err.Trim().Split('\n'), l => !l.StartsWith("Run 'vexlark --help'")));
        Assert.Equal(err.Trim().Split('\n').Length, err.Contains("Run 'vexlark --help'") ? 2 : 1);
        Assert.Equal(OutsideText, File.ReadAllText(Outside));
        if (place != null) Assert.NotEqual(SafeFile.Kind.Missing, SafeFile.KindAt(place));
    }

    [Fact]
    public void Two_games_never_share_a_folder_whatever_stands_at_the_lock()
    {
        // A game holding the lock file, and one finding a folder where the lock goes: neither lets a second in.
        using (DataFolder.Claim(Data, new Log()))
            Assert.Throws<DataFolder.DataFolderException>(() => DataFolder.Claim(Data, new Log()));
        File.Delete(Path.Combine(Data, DataFolder.LockFileName));
        Directory.CreateDirectory(Path.Combine(Data, DataFolder.LockFileName));
        Assert.Throws<DataFolder.DataFolderException>(() => DataFolder.Claim(Data, new Log()));
    }

    public static TheoryData<string> UnreadableWindowFiles => new() { "pipe", "3 GB", "folder" };

    [Theory]
    [MemberData(nameof(UnreadableWindowFiles))]
    public void A_window_file_that_is_no_plain_small_file_gives_one_line_and_the_default_place(string what)
    {
        string path = Path.Combine(Data, WindowGeometry.FileName);
        if (what == "pipe") Fifo(path);
        else if (what == "folder") Directory.CreateDirectory(path);
        else Huge(path);
        var log = new Log();
        Assert.Null(Within(() => WindowGeometry.Load(Data, log), "reading the window's place"));
        Assert.Contains("not read", Assert.Single(log.Lines));
    }

    /// <summary>Every file the game writes at a fixed name in the data folder, by the code that writes it.</summary>
    public static TheoryData<string> Writers => new() { WindowGeometry.FileName, CrashTrace.PendingFile, "sticker.png", BestRunKeeper.RecordingFile };

    [Theory]
    [MemberData(nameof(Writers))]
    public void Links_planted_at_a_file_or_its_temporary_name_never_send_a_write_out_of_the_folder(string name)
    {
        string path = Path.Combine(Data, name);
        foreach (string planted in new[] { path, path + ".tmp" }) File.CreateSymbolicLink(planted, Outside);

        switch (name)
        {
            case WindowGeometry.FileName: WindowGeometry.Save(Data, new WindowPlacement(10, 20, 540, 960, false)); break;
            case CrashTrace.PendingFile: CrashTrace.Record(Data, new InvalidOperationException("boom")); break;
            case "sticker.png": ImageFile.Save(new Texture("t", 2, 2), path); break;
            default:
                using (var keeper = new BestRunKeeper(new Replay.Start(1, "Level1", [], default), Data))
                    keeper.Frame(0.016f, default, default);
                break;
        }

        Assert.Equal(OutsideText, File.ReadAllText(Outside));
        if (name != BestRunKeeper.RecordingFile) Assert.Equal(SafeFile.Kind.File, SafeFile.KindAt(path));
    }

    [Fact]
    public void A_link_at_the_crash_files_name_sends_the_trace_to_a_name_of_its_own()
    {
        var at = new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc);
        File.CreateSymbolicLink(Path.Combine(Data, "crash-20261224-093000-000.txt"), Outside);
        string line = CrashTrace.Record(Data, new InvalidOperationException("boom"), at);
        Assert.Contains("crash-20261224-093000-000-2.txt", line);
        Assert.Equal(OutsideText, File.ReadAllText(Outside));
    }

    [Fact]
    public void The_crash_notice_reaches_the_terminal_escaped_and_a_pipe_there_gives_one_line()
    {
        File.WriteAllText(Path.Combine(Data, CrashTrace.PendingFile), "/tmp/crash.txt\u001b]0;owned\u0007\u001b[2J\u202e");
        string line = CrashTrace.TakePendingNotice(Data)!;
        Assert.StartsWith("vexlark: the last run crashed; its trace is in /tmp/crash.txt", line);
        Assert.DoesNotContain(line, c => char.IsControl(c) || c == '\u202e');

        Fifo(Path.Combine(Data, CrashTrace.PendingFile));
        Assert.Contains("not a file", Within(() => CrashTrace.TakePendingNotice(Data), "reading the crash notice"));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("3 GB")]
    public void A_cache_file_that_is_no_plain_small_file_is_made_afresh_with_one_line(string what)
    {
        string folder = Path.Combine(Data, "cache");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "group.bin");
        if (what == "pipe") Fifo(path); else Huge(path, Vexlark.Game.Assets.AssetCache.MaxFileBytes + 1);
        var warned = new List<string>();
        string made = Within(() => Vexlark.Game.Assets.AssetCache.GetOrMake(folder, warned.Add, "group", () => "made", (w, v) => w.Write(v), r => r.ReadString()), "the cache");
        Assert.Equal("made", made);
        Assert.Contains("not read", Assert.Single(warned));
        // The value made is kept on a worker, as in the game: wait for it, as a game's end does, before the folder goes.
        Vexlark.Game.Assets.AssetCache.Close(folder, TimeSpan.FromSeconds(30));
    }
}
