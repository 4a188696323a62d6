using System.Globalization;
using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Records;

/// <summary>
/// Records each run from its Play press to its game-over panel and keeps it in the data folder's
/// "runs" folder as a <see cref="RunRecord"/>. The host feeds it every frame's input before the frame
/// and calls <see cref="AfterFrame"/> after it. The frames go into a side file as they come (a long
/// run costs no memory and no garbage); a run that ends otherwise (a scene load, the program's end)
/// is dropped. Practice runs are not kept: no board takes them.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    public const string FolderName = "runs", FileEnding = ".run";
    /// <summary>The side file the run being played is recorded into.</summary>
    public const string PartFile = "run.part";

    private readonly string _dataDir;
    private Replay.Recorder? _recording;
    private RunStart? _start;
    private Replay.Start _replayStart;
    private int _starts, _loads = -1;
    private GameManager? _hub;

    /// <summary>Told the path of each run record written.</summary>
    public Action<string>? Written { get; set; }

    public RunRecorder(string dataDir) => _dataDir = dataDir;

    public string Folder => Path.Combine(_dataDir, FolderName);

    /// <summary>The frame about to run, as the run's record keeps it.</summary>
    public void Frame(float delta, in QueuedInput q, Replay.ScreenSeen seen) => _recording?.Frame(delta, q, seen);

    /// <summary>After each frame: starts recording a run that began in it, and keeps one that reached its game-over panel.</summary>
    public void AfterFrame(Runtime rt)
    {
        if (_loads != rt.SceneLoads)
        {
            _loads = rt.SceneLoads;
            _hub = rt.FindObjectOfType<GameManager>();  // found once a scene, not every frame
            Drop();
        }
        var starts = RunStarts.Of(rt);
        if (starts.Count != _starts)
        {
            _starts = starts.Count;
            Drop();
            if (starts.Last is { PracticeFrom: 0 } start) Begin(rt, start);
        }
        if (_recording != null && _hub?.RunState() == "game-over") Keep(rt, _hub.score);
    }

    private void Begin(Runtime rt, RunStart start)
    {
        _start = start;
        _replayStart = RunRecord.ReplayStart(start, rt.Screen);
        try { _recording = Replay.Recorder.Create(Path.Combine(_dataDir, PartFile), _replayStart); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rt.Log.Write($"Error: the run cannot be recorded: {e.Message}");
        }
    }

    private void Keep(Runtime rt, int score)
    {
        var start = _start!;
        string name = "run-" + start.DeviceClock.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-"
            + start.Seed.ToString(CultureInfo.InvariantCulture) + FileEnding;
        string path = Path.Combine(Folder, name);
        try
        {
            Directory.CreateDirectory(Folder);
            SafeFile.WriteWhole(path, w => RunRecord.Write(w, start, _replayStart, _recording!, score));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rt.Log.Write($"Error: the run's record could not be kept: {e.Message}");
            path = "";
        }
        Drop();
        if (path.Length > 0) Written?.Invoke(path);
    }

    private void Drop()
    {
        _recording?.Dispose();
        _recording = null;
        _start = null;
    }

    public void Dispose()
    {
        Drop();
        try { File.Delete(Path.Combine(_dataDir, PartFile)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
