using System.Security.Cryptography;
using Vexlark.Engine;

namespace Vexlark.Game.Records;

/// <summary>
/// The secret the player's runs are signed with on the global board: made once from the system's
/// random source, kept in the data folder in a file of its own that only its owner may read (mode 600
/// on Unix), written whole or not at all. It is never logged or shown; the service keeps only a salted
/// hash of it. It stays out of the saves so that no report, recording or replay carries it.
/// </summary>
public static class PlayerSecret
{
    public const string FileName = "board-secret";
    public const int Bytes = 32;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The kept secret, or a fresh one made and kept; null with the reason when it can be neither read nor kept.</summary>
    /// <param name="note">A line for the log when something was done about the file (never the secret itself).</param>
    public static string? LoadOrMake(string folder, out string error, out string note)
    {
        string path = Path.Combine(folder, FileName);
        error = note = "";
        try
        {
            var file = new FileInfo(path);
            if (file.Exists || file.LinkTarget != null)
            {
                if (Read(file) is { } kept) return kept;
                // A secret file is never a link, empty (a pipe or a device reads as empty) or anything but hex.
                string aside = BrokenFile.SetAside(path);
                note = $"The leaderboard secret {path} was not one the game makes; it was moved to {aside} and a new one made.";
            }
            string secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Bytes));
            SafeFile.WriteWhole(path, System.Text.Encoding.ASCII.GetBytes(secret), OwnerOnly);
            return secret;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the leaderboard secret {path} could not be read or kept ({e.Message.Trim()})";
            return null;
        }
    }

    /// <summary>The secret in the file, or null for anything that is not one.</summary>
    private static string? Read(FileInfo file)
    {
        if (file.LinkTarget != null || file.Length != Bytes * 2) return null;
        if (!OperatingSystem.IsWindows() && (file.UnixFileMode & ~OwnerOnly) != 0) File.SetUnixFileMode(file.FullName, OwnerOnly);
        string text = File.ReadAllText(file.FullName, System.Text.Encoding.ASCII);
        return text.Length == Bytes * 2 && text.All(char.IsAsciiHexDigitLower) ? text : null;
    }
}
