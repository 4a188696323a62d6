using System.Globalization;

namespace Vexlark.Engine;

/// <summary>
/// An SQLite file that cannot be read is moved aside with its companions, never deleted: the player
/// (or whoever helps them) may still get something out of it. Each copy gets a name of its own, so
/// files broken within the same second never overwrite each other.
/// </summary>
public static class BrokenFile
{
    /// <summary>The files SQLite keeps beside a database.</summary>
    public static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    /// <summary>Moves the file and its companions to "NAME.broken-TIME" (with "-2", "-3" if taken); returns that name.</summary>
    /// <exception cref="IOException">A file could not be moved (nothing is ever overwritten).</exception>
    public static string SetAside(string path)
    {
        string stamp = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string aside = stamp;
        for (int n = 2; Companions.Prepend("").Any(c => File.Exists(aside + c)); n++) aside = $"{stamp}-{n}";
        foreach (string c in Companions.Prepend(""))
            if (File.Exists(path + c)) File.Move(path + c, aside + c, overwrite: false);
        return aside;
    }
}
