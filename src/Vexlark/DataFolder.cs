namespace Vexlark;

/// <summary>Where saves live: --data-dir, else $XDG_DATA_HOME/vexlark, else ~/.local/share/vexlark.</summary>
public static class DataFolder
{
    public sealed class DataFolderException(string message) : Exception(message);

    public static string Resolve(string? explicitDir)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(explicitDir)) dir = explicitDir;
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
        dir = Path.GetFullPath(dir);
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException($"Cannot use the save folder {dir}: {e.Message}");
        }
        return dir;
    }
}
