using Vexlark.Engine;

namespace Vexlark;

/// <summary>
/// Where saves and the generated cache live: --data-dir (its cache in the folder's own "cache"), else
/// each system's place for them: %APPDATA%\Vexlark and %LOCALAPPDATA%\Vexlark\Cache on Windows,
/// ~/Library/Application Support/Vexlark and ~/Library/Caches/Vexlark on macOS, $XDG_DATA_HOME/vexlark
/// (~/.local/share/vexlark) and $XDG_CACHE_HOME/vexlark (~/.cache/vexlark) elsewhere.
/// </summary>
public static class DataFolder
{
    public sealed class DataFolderException(string message) : Exception(message);

    /// <summary>The folder lock's file; it stays in the folder (removing a lock file races with the next game).</summary>
    public const string LockFileName = "vexlark.lock";

    // .NET gives the system's own error number as the HResult: errno on Linux and macOS, a Win32 code on Windows.
    private static bool IsSharingViolation(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);
    public static bool IsDiskFull(IOException e) => e.HResult is 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027);

    public enum Os { Linux, Windows, MacOS }

    public static Os ThisOs => OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;

    /// <param name="Data">The save folder.</param>
    /// <param name="Cache">The generated art and sound.</param>
    /// <param name="OldData">Where earlier builds kept the saves on this system, when that is not <paramref name="Data"/>.</param>
    public sealed record Places(string Data, string Cache, string? OldData);

    /// <summary>The folders in use, and what was done to them at start (a save folder moved), for the log.</summary>
    public sealed record Folders(string Data, string Cache, IReadOnlyList<string> News);

    /// <summary>The system's places for this user; <paramref name="env"/> reads the environment, <paramref name="home"/> is the user's home.</summary>
    public static Places PlacesFor(Os os, Func<string, string?> env, string home)
    {
        string? Rooted(string name) => env(name) is { } v && !string.IsNullOrWhiteSpace(v) && Path.IsPathRooted(v) ? v : null;
        // Every earlier build kept its saves in the Linux place, whatever the system.
        string linuxData = Path.Combine(Rooted("XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share"), "vexlark");
        return os switch
        {
            Os.Windows => new Places(
                Path.Combine(Rooted("APPDATA") ?? Path.Combine(home, "AppData", "Roaming"), "Vexlark"),
                Path.Combine(Rooted("LOCALAPPDATA") ?? Path.Combine(home, "AppData", "Local"), "Vexlark", "Cache"),
                linuxData),
            Os.MacOS => new Places(
                Path.Combine(home, "Library", "Application Support", "Vexlark"),
                Path.Combine(home, "Library", "Caches", "Vexlark"),
                linuxData),
            _ => new Places(linuxData, Path.Combine(Rooted("XDG_CACHE_HOME") ?? Path.Combine(home, ".cache"), "vexlark"), null),
        };
    }

    /// <summary>The cache a game on <paramref name="dataDir"/> uses: the one resolved at start, else the folder's own.</summary>
    public static string CacheOf(Options o, string dataDir) => o.CacheDir ?? Path.Combine(dataDir, Vexlark.Game.Assets.AssetCache.FolderName);

    public static Folders Resolve(string? explicitDir) => Resolve(explicitDir, ThisOs, Environment.GetEnvironmentVariable);

    public static Folders Resolve(string? explicitDir, Os os, Func<string, string?> env)
    {
        var news = new List<string>();
        string dir, cache;
        if (explicitDir != null)
        {
            // A folder named on the command line holds one game whole, its cache included (tests, a portable copy).
            try { dir = Path.GetFullPath(explicitDir); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new DataFolderException($"Cannot use the save folder {Engine.Log.Shown(explicitDir, 200)}: {e.Message}");
            }
            cache = Path.Combine(dir, Vexlark.Game.Assets.AssetCache.FolderName);
        }
        else
        {
            string home = env("HOME") is { } h && Path.IsPathRooted(h) && os != Os.Windows ? h
                : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) throw new DataFolderException("No home folder is known; pass --data-dir DIR to say where saves go.");
            var places = PlacesFor(os, env, home);
            dir = Path.GetFullPath(places.Data);
            cache = Path.GetFullPath(places.Cache);
            if (places.OldData != null) MoveOldSaves(Path.GetFullPath(places.OldData), dir, news);
            RemoveOldCache(dir, cache, news);
        }
        try
        {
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
        return new Folders(dir, cache, news);
    }

    /// <summary>
    /// An earlier build's save folder moves to this system's place once, whole: a rename where the two
    /// are on one disk, else a copy that is checked file by file before it takes the new place and the
    /// old folder goes. Never while another game plays on it, and never into a save folder that exists.
    /// </summary>
    private static void MoveOldSaves(string old, string dir, List<string> news)
    {
        if (!Directory.Exists(old) || string.Equals(old, dir, StringComparison.Ordinal)) return;
        if (Directory.Exists(dir))
        {
            news.Add($"An older save folder is still at {Engine.Log.Shown(old, 200)}; this game plays on {Engine.Log.Shown(dir, 200)} and leaves the old one alone (remove it once you no longer need it).");
            return;
        }
        // The old folder's lock: an older build still playing on it would go on writing to it.
        using (var held = TryClaim(old))
        {
            if (held == null)
                throw new DataFolderException($"The save folder {Engine.Log.Shown(old, 200)} is in use by another Vexlark; close it first, then its saves move to {Engine.Log.Shown(dir, 200)}.");
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(dir)!);
            try { Directory.Move(old, dir); }
            catch (IOException) when (!Directory.Exists(dir) && Directory.Exists(old)) { CopyThenSwap(old, dir); }
            news.Add($"Moved the save folder from {Engine.Log.Shown(old, 200)} to {Engine.Log.Shown(dir, 200)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The save folder {Engine.Log.Shown(old, 200)} could not be moved to {Engine.Log.Shown(dir, 200)} ({e.Message}); nothing was changed, the old one still holds the saves.");
        }
    }

    /// <summary>
    /// A move between disks: the copy is made beside the new place, read back against the old files,
    /// and only then renamed into place; the old folder is renamed away before it is removed, so at no
    /// moment do two folders both look like the live save.
    /// </summary>
    internal static void CopyThenSwap(string old, string dir)
    {
        string copy = dir + ".moving", gone = old + ".moved";
        if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);  // a move cut short earlier
        CopyTree(old, copy);
        foreach (string file in Directory.EnumerateFiles(old, "*", SearchOption.AllDirectories))
        {
            string other = Path.Combine(copy, Path.GetRelativePath(old, file));
            if (!SameBytes(file, other)) throw new IOException($"the copy of {Path.GetRelativePath(old, file)} does not match");
        }
        Directory.Move(old, gone);
        try { Directory.Move(copy, dir); }
        catch
        {
            Directory.Move(gone, old);  // the old folder goes back: it is still the live one
            throw;
        }
        Directory.Delete(gone, recursive: true);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var sub in new DirectoryInfo(from).EnumerateDirectories())
            if (!sub.Attributes.HasFlag(FileAttributes.ReparsePoint)) CopyTree(sub.FullName, Path.Combine(to, sub.Name));
        foreach (var file in new DirectoryInfo(from).EnumerateFiles())
            if (!file.Attributes.HasFlag(FileAttributes.ReparsePoint)) file.CopyTo(Path.Combine(to, file.Name));
    }

    private static bool SameBytes(string a, string b)
    {
        if (!File.Exists(b) || new FileInfo(a).Length != new FileInfo(b).Length) return false;
        using var fa = File.OpenRead(a);
        using var fb = File.OpenRead(b);
        return System.Security.Cryptography.SHA256.HashData(fa).AsSpan().SequenceEqual(System.Security.Cryptography.SHA256.HashData(fb));
    }

    /// <summary>Earlier builds kept the generated cache in the save folder; it is made afresh in its own place, so the old one goes.</summary>
    private static void RemoveOldCache(string dir, string cache, List<string> news)
    {
        string old = Path.Combine(dir, Vexlark.Game.Assets.AssetCache.FolderName);
        if (string.Equals(old, cache, StringComparison.Ordinal) || !Directory.Exists(old)) return;
        try
        {
            if (new DirectoryInfo(old).Attributes.HasFlag(FileAttributes.ReparsePoint)) Directory.Delete(old);  // a link: only the link goes
            else Directory.Delete(old, recursive: true);
            news.Add($"Removed the old art and sound cache from the save folder; it is kept in {Engine.Log.Shown(cache, 200)} now.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            news.Add($"The old art and sound cache in {Engine.Log.Shown(old, 200)} could not be removed ({e.Message}); it is no longer used.");
        }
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
            return OpenLock(path, kind);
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

    /// <summary>The lock file, held; a missing one is made new, so nothing planted between the look and the open is followed.</summary>
    private static FileStream OpenLock(string path, SafeFile.Kind kind) =>
        new(path, kind == SafeFile.Kind.Missing ? FileMode.CreateNew : FileMode.Open, FileAccess.ReadWrite, FileShare.None);

    /// <summary>The folder's lock if no other game holds it, else null; a folder that cannot take a lock file counts as free.</summary>
    private static IDisposable? TryClaim(string dir)
    {
        string path = Path.Combine(dir, LockFileName);
        var kind = SafeFile.KindAt(path);
        // Whatever else stands there can take no lock, as a folder that cannot take a lock file.
        if (kind is not (SafeFile.Kind.File or SafeFile.Kind.Missing)) return new MemoryStream();
        try { return OpenLock(path, kind); }
        catch (IOException e) when (IsSharingViolation(e)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new MemoryStream(); }
    }
}
