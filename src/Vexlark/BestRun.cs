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
    private readonly Replay.Recorder _recording;
    private readonly Dictionary<string, int> _keptScores = new();
    private int _loads = -1, _runFrom;
    private string? _lastState;
    private GameManager? _hub;

    public BestRunKeeper(Replay.Start start, string dataDir)
    {
        _start = start;
        _dataDir = dataDir;
        _recording = new Replay.Recorder(Path.Combine(dataDir, RecordingFile), start);
    }

    /// <summary>The file of a player's best run; the ID's letters only, so no ID can name another place.</summary>
    public string PathFor(string playerId) =>
        Path.Combine(_dataDir, FilePrefix + new string(playerId.Where(char.IsAsciiLetterOrDigit).Take(32).ToArray()) + FileEnding);

    public string PathFor(Runtime rt) => PathFor(rt.Prefs.GetString("PlayerID", ""));

    /// <summary>A best run is kept that this build can play (one kept by another version cannot be watched).</summary>
    public bool HasBestRun(Runtime rt) => Replay.IsPlayableHere(PathFor(rt));

    /// <summary>The frame about to run, as the recording keeps it.</summary>
    public void Frame(float delta, in QueuedInput q, Replay.ScreenSeen seen) => _recording.Frame(delta, q, seen);

    /// <summary>After each frame: notes where the current scene began, and keeps the run that just ended if it is the best.</summary>
    public void AfterFrame(Runtime rt)
    {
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
            Replay.SaveKept(path, _start, _recording, _runFrom, score);
            _keptScores[path] = score;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vexlark: the best run could not be kept: {e.Message}");
            _keptScores[path] = int.MaxValue;  // say it once, not at every run
        }
    }

    /// <summary>The score of the kept run; a file that cannot be read (another build, damaged) counts as none.</summary>
    private static int KeptScore(string path)
    {
        if (!File.Exists(path)) return -1;
        try { return Replay.Load(path).Score ?? -1; }
        catch (Replay.ReplayException) { return -1; }
    }

    public void Dispose()
    {
        _recording.Dispose();
        try { File.Delete(_recording.Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
