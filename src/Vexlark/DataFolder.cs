namespace Vexlark;

/// <summary>Where saves live: --data-dir, else $XDG_DATA_HOME/vexlark, else ~/.local/share/vexlark.</summary>
public static class DataFolder
{
    public sealed class DataFolderException(string message) : Exception(message);

    /// <summary>The folder lock's file; it stays in the folder (removing a lock file races with the next game).</summary>
    public const string LockFileName = "vexlark.lock";

    // .NET gives the system's own error number as the HResult: errno on Linux and macOS, a Win32 code on Windows.
    private static bool IsSharingViolation(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);
    public static bool IsDiskFull(IOException e) => e.HResult is 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027);

    public static string Resolve(string? explicitDir)
    {
        string dir;
        if (explicitDir != null) dir = explicitDir;
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) dir = Path.Combine(xdg, "vexlark");
            else
            {
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (string.IsNullOrEmpty(home)) throw new DataFolderException("No home folder is known; pass --data-dir DIR to say where saves go.");
                dir = Path.Combine(home, ".local", "share", "vexlark");
            }
        }
        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        // A full disk is a passing trouble: the saves are still readable, and the store says what it could not write.
        catch (IOException e) when (IsDiskFull(e)) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"Cannot use the save folder {Engine.Log.Shown(dir, 200)}: {e.Message}");
        }
        return dir;
    }

    /// <summary>
    /// One game per save folder: two games on one folder would each keep their own copy of the saves
    /// and the last to write would undo the other's progress. The lock is the operating system's, so it
    /// goes with the process that holds it, however that process ends; a killed game never locks the folder.
    /// </summary>
    public static IDisposable? Claim(string dir, Engine.Log log)
    {
        try
        {
            return new FileStream(Path.Combine(dir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new DataFolderException($"The save folder {Engine.Log.Shown(dir, 200)} is in use by another Vexlark; close that one first (one game per save folder).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"The save folder could not be locked ({e.Message}); the game goes on, but do not start a second one on it.");
            return null;
        }
    }
}
