using System.Globalization;

namespace Vexlark;

/// <summary>
/// What a crash leaves behind: one line on the terminal and a file with the whole stack in the data
/// folder. The saves need nothing from here — every change is on disk the moment it is made — so the
/// handler only writes the trace. The next start says once where the last trace is.
/// </summary>
public static class CrashTrace
{
    /// <summary>Names the newest crash file until a start has told the player about it.</summary>
    public const string PendingFile = "crash-pending.txt";

    /// <summary>The exit code of a crashed game (the software-error code of the BSD exit codes).</summary>
    public const int CrashExitCode = 70;

    private static string? _dataDir;

    /// <summary>Watches every thread of this process; returns the line to show for an earlier crash, or null.</summary>
    public static string? Install(string dataDir)
    {
        if (_dataDir == null)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (_dataDir == null || e.ExceptionObject is not Exception ex) return;
                Console.Error.WriteLine(Record(_dataDir, ex));
                // Ending here keeps the terminal to that one line; the runtime would print the stack again.
                Environment.Exit(CrashExitCode);
            };
        }
        _dataDir = dataDir;
        return TakePendingNotice(dataDir);
    }

    /// <summary>Writes the crash file and the pending notice; returns the one line for the terminal.</summary>
    public static string Record(string dataDir, Exception e, DateTime? at = null)
    {
        var now = at ?? DateTime.UtcNow;
        string first = $"vexlark: crashed with {e.GetType().Name}: {OneLine(e.Message)}";
        try
        {
            string name = "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".txt";
            string path = Path.Combine(dataDir, name);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(dataDir, Path.GetFileNameWithoutExtension(name) + $"-{n}.txt");
            File.WriteAllText(path,
                $"Vexlark crashed at {now.ToString("u", CultureInfo.InvariantCulture)}\n" +
                $"{BuildInfo.Line}, .NET {Environment.Version}, {Environment.OSVersion}\n\n{e}\n");
            File.WriteAllText(Path.Combine(dataDir, PendingFile), path);
            return $"{first} (the trace is in {path})";
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            return $"{first} (no trace file could be written: {OneLine(io.Message)})";
        }
    }

    /// <summary>The line telling of the last crash, once: the notice is removed as it is read.</summary>
    public static string? TakePendingNotice(string dataDir)
    {
        string pending = Path.Combine(dataDir, PendingFile);
        try
        {
            if (!File.Exists(pending)) return null;
            string path = OneLine(File.ReadAllText(pending).Trim());
            File.Delete(pending);
            return path.Length == 0 ? null : $"vexlark: the last run crashed; its trace is in {path}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string OneLine(string text)
    {
        var s = text.ReplaceLineEndings(" ");
        return s.Length > 300 ? s[..300] + "..." : s;
    }
}
