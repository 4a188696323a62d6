using Vexlark.Engine;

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
            // Made new under a name of its own: a link planted at a fixed name could point anywhere.
            string probe = SafeFile.TempBeside(Path.Combine(dir, "write-test"));
            SafeFile.CreateNew(probe).Dispose();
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
    /// <remarks>
    /// Only a plain file of the game's own is locked: a folder, a link or a pipe standing at the lock's
    /// place could be locked by one game and not by the next (or would hang it), so the game is refused
    /// until it is moved away. Only a lock that cannot be made for want of space lets a game go on unlocked.
    /// </remarks>
    public static IDisposable? Claim(string dir, Engine.Log log)
    {
        string path = Path.Combine(dir, LockFileName);
        var kind = SafeFile.KindAt(path);
        if (kind is not (SafeFile.Kind.File or SafeFile.Kind.Missing))
            throw new DataFolderException($"{Engine.Log.Shown(path, 200)} is not the folder's lock file (a folder, link or special file stands there); move it away to play with saves in this folder.");
        try
        {
            // A missing lock is made new, so nothing planted between the look and the open is followed.
            return kind == SafeFile.Kind.Missing
                ? new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None)
                : new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new DataFolderException($"The save folder {Engine.Log.Shown(dir, 200)} is in use by another Vexlark; close that one first (one game per save folder).");
        }
        catch (IOException e) when (IsDiskFull(e))
        {
            log.Write($"The save folder could not be locked ({e.Message}); the game goes on, but do not start a second one on it.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Two games racing to make the lock: the loser finds it made and tries once more, as the next game would.
            if (kind == SafeFile.Kind.Missing && SafeFile.KindAt(path) == SafeFile.Kind.File) return Claim(dir, log);
            throw new DataFolderException($"The save folder {Engine.Log.Shown(dir, 200)} cannot be locked ({Engine.Log.Shown(e.Message, 200)}), so a second game could use it at once; the game does not start.");
        }
    }
}
