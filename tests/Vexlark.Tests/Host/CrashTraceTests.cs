/*
 * Checks that a crash leaves a trace file in the data folder and that the next start reports it
 * once. CrashTrace.Record writes the trace and returns the line to print, and TakePendingNotice
 * hands out the notice and uses it up. Most tests call these two directly; the last one plants a
 * crash and starts the real game twice as a separate process, reading its error output.
 */
using System.Diagnostics;
using Vexlark;
using Xunit;

namespace Vexlark.Tests.Host;

public sealed class CrashTraceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexlark-crash-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The exception is really thrown because .NET fills in the stack trace only then; this
    /// method's name in the trace is what the first test looks for.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new InvalidOperationException("boom\nsecond line"); }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void A_crash_writes_its_stack_to_a_file_and_the_next_start_names_it_once()
    {
        // The message holds a line break, and the expected line shows it replaced by a space, so
        // the report stays on one line.
        string line = CrashTrace.Record(_dir, Thrown(), new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc));

        string file = Assert.Single(Directory.GetFiles(_dir, "crash-2026*.txt"));
        Assert.Equal($"vexlark: crashed with InvalidOperationException: boom second line (the trace is in {file})", line);
        string trace = File.ReadAllText(file);
        Assert.Contains(nameof(Thrown), trace);  // the stack, not just the message
        Assert.Contains("boom", trace);
        Assert.Contains(BuildInfo.Line, trace);  // ties the report to its build

        Assert.Equal($"vexlark: the last run crashed; its trace is in {file}", CrashTrace.TakePendingNotice(_dir));
        Assert.Null(CrashTrace.TakePendingNotice(_dir));
    }

    [Fact]
    public void Two_crashes_in_one_millisecond_keep_both_traces()
    {
        // Both crashes get the same time, so a name built from the time alone would make the
        // second overwrite the first.
        var at = new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc);
        CrashTrace.Record(_dir, Thrown(), at);
        CrashTrace.Record(_dir, Thrown(), at);
        Assert.Equal(2, Directory.GetFiles(_dir, "crash-2026*.txt").Length);
    }

    [Fact]
    public void A_folder_that_cannot_take_the_file_still_gives_one_line()
    {
        // Neither "gone" nor "deeper" exists, and the caller must still get a printable line
        // instead of a second exception.
        string missing = Path.Combine(_dir, "gone", "deeper");
        string line = CrashTrace.Record(missing, Thrown());
        Assert.StartsWith("vexlark: crashed with InvalidOperationException: boom", line);
        Assert.Contains("no trace file could be written", line);
        Assert.DoesNotContain("\n", line);
    }

    [Fact]
    public void The_program_tells_of_the_last_crash_on_its_next_start()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        CrashTrace.Record(data, Thrown());
        string game = typeof(Cli).Assembly.Location;

        string first = RunGame(game, data), second = RunGame(game, data);

        Assert.Contains("vexlark: the last run crashed; its trace is in " + Path.Combine(data, "crash-"), first);
        Assert.DoesNotContain("crashed", second);
    }

    private static string RunGame(string game, string data)
    {
        var psi = new ProcessStartInfo(DotnetHost.Path) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { game, "--headless", "--frames", "2", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output is drained in the background, started before the blocking read of the error
        // stream; otherwise a child filling the output pipe would stall and that read would never
        // end.
        p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        Assert.Equal(0, p.ExitCode);
        return err;
    }
}
