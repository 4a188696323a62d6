using Vexlark.Game.Records;

namespace Vexlark;

/// <summary>
/// --verify RUN: replays a run's record on a fresh headless scene and says whether it reaches the
/// score it claims. Exit 0 match, 1 mismatch (or a start the record cannot have), 2 unreadable or
/// another build. Touches no save folder.
/// </summary>
public static class VerifyCommand
{
    public static int Run(string path)
    {
        RunRecord record;
        try { record = RunRecord.Parse(ReadBounded(path)); }
        catch (RunRecord.RunRecordException e)
        {
            Console.Error.WriteLine($"vexlark: {path}: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vexlark: the record {path} cannot be read: {e.Message}");
            return 2;
        }
        var result = RunVerifier.Verify(record);
        string reached = result.Score is int s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
        Console.WriteLine($"score {reached}, claimed {record.ClaimedScore}: {(result.Verdict == RunVerifier.Verdict.Match ? "match" : "MISMATCH")} ({result.Message})");
        return result.Verdict == RunVerifier.Verdict.Match ? 0 : 1;
    }

    /// <summary>The file's bytes, refusing anything but a plain file of at most the record limit.</summary>
    private static byte[] ReadBounded(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new IOException("there is no such file.");
        if (info.LinkTarget == null && (info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0)
            throw new IOException("it is not a plain file.");
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        var buffer = new byte[Math.Min(info.Length, RunRecord.MaxBytes) + 1];
        int n = 0, got;
        while (n < buffer.Length && (got = f.Read(buffer, n, buffer.Length - n)) > 0) n += got;
        if (n > RunRecord.MaxBytes) throw new RunRecord.RunRecordException($"the record is larger than {RunRecord.MaxBytes} bytes.");
        return buffer[..n];
    }
}
