/*
 * Checks the version line, the log files and the icon bytes, partly by calling the classes
 * directly and partly through Cli.Run, as a command line would. xUnit makes a new instance for
 * each test case, so each works in its own temporary folder, which Dispose deletes. Console.Out
 * and Console.Error belong to the whole process, so tests that swap them restore them in a
 * finally, and the shared collection keeps them from running beside the other console tests.
 * RepoRoot leads from the test binaries back to the checkout, for the icon comparison here and for
 * TextsTableTests.
 */
using Vexlark;
using Xunit;

namespace Vexlark.Tests.Host;

/// <summary>What ties a build to its files: the version line, the log beside the saves, the icon files made by the art code.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ReleaseBuildTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-release-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Of the 40 hex digits after the plus only the first 12 are shown, and a plus with nothing
    /// after it reads the same as no plus.
    /// </summary>
    [Theory]
    [InlineData("1.2.3+8362e99c72a9e78814cd192d63130a8c81ffa8b6", "Vexlark 1.2.3 (8362e99c72a9)")]
    [InlineData("1.2.3", "Vexlark 1.2.3 (built outside git)")]
    [InlineData("1.2.3+", "Vexlark 1.2.3 (built outside git)")]
    public void The_version_line_names_the_commit_or_says_there_was_none(string stamped, string line) =>
        Assert.Equal(line, BuildInfo.Describe(stamped));

    [Fact]
    public void Version_prints_the_builds_line()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Cli.Run(["--version"])); }
        finally { Console.SetOut(old); }
        Assert.Equal(BuildInfo.Line, output.ToString().Trim());
        // The equality above compares BuildInfo with itself, so only this pattern catches a badly
        // formed line; it accepts builds with and without a commit.
        Assert.Matches(@"^Vexlark \d+\.\d+\.\d+ \(([0-9a-f]{12}|built outside git)\)$", BuildInfo.Line);
    }

    [Fact]
    public void The_log_keeps_this_run_and_the_one_before_with_times_and_the_version()
    {
        string data = Path.Combine(_dir, "data");
        // Three runs are the fewest that show the oldest being dropped: after run 3 the previous
        // log must hold run 2, with run 1 gone.
        for (int run = 1; run <= 3; run++)
        {
            var err = new StringWriter();
            var old = Console.Error;
            Console.SetError(err);
            try
            {
                // Start comes after SetError, so err stands in for the terminal, and the log is
                // disposed before the next run opens the same folder.
                using (LogFile.Start(Directory.CreateDirectory(data).FullName)) Console.Error.WriteLine($"vexlark: run {run}\u001b[2J");
            }
            finally { Console.SetError(old); }
            Assert.Equal($"vexlark: run {run}\u001b[2J", err.ToString().TrimEnd());  // the terminal gets the line as it was
        }
        string[] now = File.ReadAllLines(Path.Combine(data, LogFile.FileName)), before = File.ReadAllLines(Path.Combine(data, LogFile.PreviousName));
        Assert.Equal(2, Directory.GetFiles(data, "*.log").Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} " + System.Text.RegularExpressions.Regex.Escape(BuildInfo.Line), now[0]);
        Assert.EndsWith(" vexlark: run 3\\u001b[2J", now[1]);
        Assert.EndsWith(" vexlark: run 2\\u001b[2J", before[1]);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link")]
    public void A_log_name_taken_by_something_else_gives_one_line_and_no_log(string what)
    {
        string target = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(target, "kept");
        if (what == "folder") Directory.CreateDirectory(Path.Combine(_dir, LogFile.FileName));
        else File.CreateSymbolicLink(Path.Combine(_dir, LogFile.FileName), target);
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Null(LogFile.Start(_dir)); }
        finally { Console.SetError(old); }
        Assert.StartsWith("vexlark: no log file is kept this time", err.ToString());
        Assert.Single(err.ToString().TrimEnd().Split('\n'));
        Assert.Equal("kept", File.ReadAllText(target));  // what a link names is never written
    }

    [Fact]
    public void A_headless_run_writes_its_log_with_its_lines()
    {
        string data = Path.Combine(_dir, "game");
        Directory.CreateDirectory(data);
        // The pending file holds only the path of a trace; crash-x.txt itself is not created, so
        // the reported line must come from the stored path.
        File.WriteAllText(Path.Combine(data, CrashTrace.PendingFile), Path.Combine(data, "crash-x.txt"));
        Assert.Equal(0, Cli.Run(["--headless", "--frames", "2", "--data-dir", data]));
        string log = File.ReadAllText(Path.Combine(data, LogFile.FileName));
        Assert.Contains(BuildInfo.Line, log);
        Assert.Contains("vexlark: the last run crashed; its trace is in " + Path.Combine(data, "crash-x.txt"), log);
    }

    /// <summary>The icon files in packaging/ are what the art code draws now (the release command refreshes them).</summary>
    [Theory]
    [InlineData("packaging/windows/vexlark.ico")]
    [InlineData("packaging/macos/vexlark.icns")]
    public void The_kept_icon_files_are_current(string file)
    {
        string path = Path.Combine(RepoRoot(), file);
        Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(IconFiles.For(path)),
            $"{file} is stale: run `dotnet run --project src/Vexlark -c Release -- --export-icon {file}`");
    }

    [Fact]
    public void The_icon_files_hold_every_size_as_a_png()
    {
        var ico = IconFiles.Ico();
        Assert.Equal(new byte[] { 0, 0, 1, 0, (byte)IconFiles.IcoSizes.Length, 0 }, ico[..6]);
        for (int i = 0; i < IconFiles.IcoSizes.Length; i++)
        {
            // The 16-byte directory entries follow a 6-byte header, so entry 2 starts at 38. Its
            // width is a single byte, which cannot hold 256 and stores 0 for it.
            int entry = 6 + 16 * i, size = IconFiles.IcoSizes[i];
            Assert.Equal(size == 256 ? 0 : size, ico[entry]);
            int offset = BitConverter.ToInt32(ico, entry + 12);
            // Latin1 keeps byte 0x89 as the character of the same number, where ASCII would
            // replace it.
            Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(ico, offset, 4));
            Assert.Equal(size, (ico[offset + 18] << 8) | ico[offset + 19]);  // IHDR width
        }

        var icns = IconFiles.Icns();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Each chunk's big-endian length counts its own 8-byte header, so adding it lands on the
        // next chunk. The checks after the loop catch a last chunk that overruns the file and
        // entries that were not written.
        int at = 8, entries = 0;
        while (at < icns.Length)
        {
            var (type, size) = IconFiles.IcnsEntries[entries++];
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal(size, (icns[at + 8 + 18] << 8) | icns[at + 8 + 19]);
            at += System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
        }
        Assert.Equal(icns.Length, at);
        Assert.Equal(IconFiles.IcnsEntries.Length, entries);
    }

    internal static string RepoRoot()
    {
        // Parent is null above the drive's root, which ends the climb and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vexlark.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository's root was not found above " + AppContext.BaseDirectory);
    }
}
