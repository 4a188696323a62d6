using Vexlark.Engine;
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
        try { record = RunRecord.Parse(SafeFile.ReadAllBytes(path, RunRecord.MaxBytes, "the record")); }
        catch (RunRecord.RunRecordException e)
        {
            Console.Error.WriteLine($"vexlark: {path}: {e.Message}");
            return 2;
        }
        catch (SafeFile.RefusedException e)
        {
            Console.Error.WriteLine($"vexlark: {e.Message}");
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
}
