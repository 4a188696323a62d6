using Vexlark.Engine;
using Vexlark.Game.Records;
using Vexlark.Game.Run;

namespace Vexlark;

/// <summary>
/// Keeps each player's best run in the data folder as a replay: the whole game since the program
/// started (so it plays back exactly), marked to be watched from where the run left the menu, written when a run ends on the game-over panel with a score above the one kept. The game
/// is recorded as it goes into a side file, so playing for hours costs neither memory nor garbage.
/// </summary>
public sealed class BestRunKeeper : IDisposable
{
    public const string FilePrefix = "best-run-", FileEnding = ".rec";
    /// <summary>The recording of the program's game so far.</summary>
    public const string RecordingFile = "recording.part";

    private readonly Replay.Start _start;
    private readonly string _dataDir;
    /// <summary>Null once the recording stopped (it could not be made, or a write failed): the game plays on, no run is kept.</summary>
    private Replay.Recorder? _recording;
    private readonly Dictionary<string, int> _keptScores = new();
    private int _loads = -1, _runFrom;
    private string? _lastState;
    private GameManager? _hub;

    public BestRunKeeper(Replay.Start start, string dataDir)
    {
        _start = start;
        _dataDir = dataDir;
        try
        {
            // Made afresh: a file or a link left at the name is removed, never written through.
            _recording = new Replay.Recorder(SafeFile.Replace(Path.Combine(dataDir, RecordingFile), 1 << 16), start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Said($"the game cannot be recorded ({Log.Shown(e.Message, 200)}), so no best run is kept this time; the game plays on.");
        }
    }

    private static void Said(string line) => Console.Error.WriteLine($"vexlark: {line}");

    /// <summary>A write of the recording failed: it stops with one line, and what was recorded goes.</summary>
    private void StopRecording()
    {
        Said($"the recording stopped: {_recording!.Failure}; no best run is kept this time, the game plays on.");
        Discard();
    }

    private void Discard()
    {
        var recording = _recording!;
        _recording = null;
        recording.Dispose();
        try { if (SafeFile.KindAt(recording.Path) == SafeFile.Kind.File) File.Delete(recording.Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The file of a player's best run; the ID's letters only, so no ID can name another place.</summary>
    public string PathFor(string playerId) =>
        Path.Combine(_dataDir, FilePrefix + new string(playerId.Where(char.IsAsciiLetterOrDigit).Take(32).ToArray()) + FileEnding);

    public string PathFor(Runtime rt) => PathFor(rt.Prefs.GetString(SaveKeys.PlayerId, ""));

    /// <summary>The player's kept best run, whichever build kept it (one kept by another build is listed but cannot be watched).</summary>
    public KeptRun? KeptFor(Runtime rt) => ReadKept(PathFor(rt));

    /// <summary>How much of a kept file's start is read for its head: the saved values come before the frames, and they are few.</summary>
    private const int HeadBytes = 1 << 20;

    /// <summary>
    /// A kept run's score from its head (every build writes it there) and when it was kept (the file's
    /// time); null for no file or one without a readable score. Only the head is read, so a long run costs nothing here.
    /// </summary>
    public static KeptRun? ReadKept(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (SafeFile.KindAt(path) == SafeFile.Kind.Missing) return null;
            int got;
            byte[] head;
            // Only a plain file of a replay's size: a pipe there would hang the menu.
            using (var f = SafeFile.OpenRead(path, Replay.MaxFileBytes, "the best run"))
            {
                head = new byte[(int)Math.Min(HeadBytes, f.Length)];
                got = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            }
            var lines = System.Text.Encoding.UTF8.GetString(head, 0, got).Split('\n');
            if (lines.Length < 3 || lines[0] != Replay.Magic || !lines[1].StartsWith("build ", StringComparison.Ordinal)) return null;
            foreach (string line in lines.Skip(2).TakeWhile(l => l != "frames"))
            {
                if (line.StartsWith("score ", StringComparison.Ordinal)
                    && int.TryParse(line.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int score))
                    return new KeptRun(score, info.LastWriteTimeUtc, lines[1] == "build " + Replay.BuildId);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The frame about to run, as the recording keeps it.</summary>
    public void Frame(float delta, in QueuedInput q, Replay.ScreenSeen seen)
    {
        if (_recording == null) return;
        _recording.Frame(delta, q, seen);
        if (_recording.Failure != null) StopRecording();
    }

    /// <summary>After each frame: notes where the current scene began, and keeps the run that just ended if it is the best.</summary>
    public void AfterFrame(Runtime rt)
    {
        if (_recording == null) return;
        if (_loads != rt.SceneLoads)
        {
            // The new scene's first frame is the next one (the program's first scene starts at frame 0).
            if (_loads >= 0) _runFrom = _recording.Frames;
            _loads = rt.SceneLoads;
            _hub = rt.FindObjectOfType<GameManager>();  // found once a scene, not every frame
        }
        string? state = _hub?.RunState();
        // A watcher's view begins where the menu gave way to the run (this frame), not at the menu before it.
        if (_lastState == "menu" && state != "menu") _runFrom = _recording.Frames - 1;
        if (state == "game-over" && _lastState != "game-over") Ended(rt, _hub!.score);
        _lastState = state;
    }

    private void Ended(Runtime rt, int score)
    {
        string path = PathFor(rt);
        if (!_keptScores.TryGetValue(path, out int kept)) kept = KeptScore(path);
        if (score <= kept) { _keptScores[path] = kept; return; }
        try
        {
            Replay.SaveKept(path, _start, _recording!, _runFrom, score);
            _keptScores[path] = score;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Said($"the best run could not be kept: {Log.Shown(e.Message, 200)}");
            _keptScores[path] = int.MaxValue;  // say it once, not at every run
        }
        if (_recording!.Failure != null) StopRecording();
    }

    /// <summary>The score of the kept run, also one kept by another build (a worse run never replaces it); a damaged head counts as none.</summary>
    private static int KeptScore(string path) => ReadKept(path)?.Score ?? -1;

    public void Dispose()
    {
        if (_recording != null) Discard();
    }
}
