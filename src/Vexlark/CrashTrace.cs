using System.Globalization;
using Vexlark.Engine;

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
            // Made new: a name already taken (by a file, or a link planted there) goes on to the next.
            FileStream? file = null;
            for (int n = 2; file == null; n++)
            {
                try { file = SafeFile.CreateNew(path); }
                catch (IOException) when (n < 100 && SafeFile.KindAt(path) != SafeFile.Kind.Missing)
                {
                    path = Path.Combine(dataDir, Path.GetFileNameWithoutExtension(name) + $"-{n}.txt");
                }
            }
            using (var w = new StreamWriter(file))
                w.Write($"Vexlark crashed at {now.ToString("u", CultureInfo.InvariantCulture)}\n" +
                    $"{BuildInfo.Line}, .NET {Environment.Version}, {Environment.OSVersion}\n\n{e}\n");
            SafeFile.WriteWholeText(Path.Combine(dataDir, PendingFile), path);
            return $"{first} (the trace is in {OneLine(path)})";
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
            var kind = SafeFile.KindAt(pending);
            if (kind == SafeFile.Kind.Missing) return null;
            string line;
            try
            {
                string path = OneLine(SafeFile.ReadAllText(pending, MaxPendingBytes, "the crash notice").Trim());
                line = path.Length == 0 ? "" : $"vexlark: the last run crashed; its trace is in {path}";
            }
            catch (SafeFile.RefusedException e) { line = $"vexlark: {e.Message}"; }
            // Said once: the notice goes (a link goes, not what it names); anything else is left as it stands.
            if (kind is SafeFile.Kind.File or SafeFile.Kind.Link) File.Delete(pending);
            return line.Length == 0 ? null : line;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The notice holds one path.</summary>
    private const long MaxPendingBytes = 4 * SafeFile.KiB;

    /// <summary>A text for the terminal's one line: anyone may have written the notice file, so it is escaped.</summary>
    private static string OneLine(string text) => Log.Shown(text.ReplaceLineEndings(" "), 300);
}
