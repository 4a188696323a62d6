using Vexlark.Engine;
using Vexlark.Game.Records;
using Vexlark.Game;
using Vexlark.Game.Run;

namespace Vexlark;

/// <summary>
/// One game as both hosts run it: the runtime, its store, the command-line prefs and the input script.
/// The hosts differ only in the clock, the drawing and the sound.
/// </summary>
public sealed class Session : IDisposable
{
    public Runtime Runtime { get; }
    public PreferenceStore Prefs { get; }
    public InputScript? Script { get; }
    public string DataDir { get; }
    /// <summary>The game being played back, or null.</summary>
    public Replay? Replay { get; }
    /// <summary>A played-back game has run its last recorded frame.</summary>
    public bool ReplayEnded => _replayFrames?.Ended ?? false;
    /// <summary>The replay's frames, read from its file as they are played.</summary>
    private readonly Replay.FrameReader? _replayFrames;
    private Replay.Recorder? _recorder;
    /// <summary>Keeps the player's best run, or null (headless, replays).</summary>
    public BestRunKeeper? BestRun { get; }
    /// <summary>Keeps each finished run's record in the data folder, or null (headless, replays).</summary>
    public RunRecorder? Runs { get; }
    private readonly string? _scratchDir;
    /// <summary>The generated cache the game was started with (the same when a replay plays in a scratch folder).</summary>
    private readonly string _cacheDir;
    /// <summary>Where the device clock of a headless game starts.</summary>
    public static readonly DateTime HeadlessClockStart = new(2026, 1, 1, 12, 0, 0);
    /// <summary>The runtime setting that carries --time-service.</summary>
    public const string TimeServiceSetting = Vexlark.Game.Economy.WorldTimeAPI.AddressSetting;
    /// <summary>The runtime setting that carries --board.</summary>
    public const string BoardSetting = Vexlark.Game.Records.GlobalBoard.AddressSetting;

    /// <param name="services">Plugs the host's services (sound, screen reader) in before the first scene wakes.</param>
    /// <param name="keepBestRun">Keep each player's best run and each finished run's record in the data folder (the window does; see <see cref="BestRunKeeper"/> and <see cref="RunRecorder"/>).</param>
    /// <param name="store">The data folder's store already opened (<see cref="OpenStore"/>), which the session then owns; else it opens it.</param>
    public Session(Options o, Log log, string dataDir, InputScript? script = null, Action<Runtime>? services = null, bool keepBestRun = false, PreferenceStore? store = null)
    {
        _cacheDir = DataFolder.CacheOf(o, dataDir);
        Script = script;
        Replay = o.Replay;
        ulong seed;
        if (Replay != null)
        {
            // A replay plays on a copy of the saves it began with, in a folder of its own: watching a
            // game never changes the player's progress, leaderboard or stickers.
            _scratchDir = Directory.CreateTempSubdirectory("vexlark-replay-").FullName;
            DataDir = _scratchDir;
            Prefs = PreferenceStore.InMemory(log);
            Apply(Prefs, Replay.Prefs);
            seed = Replay.Seed;
            _replayFrames = OpenFrames(Replay);
        }
        else
        {
            DataDir = dataDir;
            Prefs = store ?? OpenStore(dataDir, log);
            Apply(Prefs, o.Prefs);
            seed = o.Seed ?? (ulong)Environment.TickCount64;
        }
        Runtime = new Runtime(Prefs, seed, log, DataDir);
        if (_scratchDir != null) Runtime.Settings[Database.ThrowawaySetting] = "1";
        // A sprite or sound the scene names but the game does not make: one line in this game's log.
        Vexlark.Game.Art.MissingAssets.Report = log.Write;
        services?.Invoke(Runtime);
        Replay?.StartScreen.ApplyTo(Runtime.Screen);
        PracticeRun.SetStartScore(Runtime, o.StartScore);
        // The window asks the internet time once a run; a runtime without this setting (tests, tools)
        // never does. Nor does a recorded or replayed game, nor a headless one unless --time-service
        // names a service: when a reply lands is up to the network, so the same seed, script and saves
        // could not give the same report.
        bool repeatable = Replay != null || o.RecordFile != null || (o.Headless && o.TimeService == null);
        Runtime.Settings[TimeServiceSetting] = repeatable ? Vexlark.Game.Economy.WorldTimeAPI.Off
            : o.TimeService ?? Vexlark.Game.Scenes.Level1Tuning.TimeServiceAddress;
        Runtime.Settings[BoardSetting] = BoardAddress(o);
        // The device clock (the free-gems rest) runs with the game's real time from a start: the machine's
        // clock in the window, a fixed moment headless, the recorded moment in a replay, so a seeded run
        // and a replay write the same saved times.
        DateTime clockStart = Replay?.Clock ?? (o.Headless ? HeadlessClockStart : DateTime.Now);
        Runtime.LocalNow = () => clockStart.AddSeconds(Runtime.Time.RealTimeExact);
        Runtime.Settings[Vexlark.Game.Scenes.Level1.CanvasSection.VersionSetting] = BuildInfo.Line;
        if (o.StartNotice != null) Runtime.Settings[Vexlark.Game.Frontend.StartNotice.Setting] = o.StartNotice;
        GameSetup.Register(Runtime);
        StartSteps.Mark("runtime made, scenes registered");
        string scene = Replay?.Scene ?? o.Scene ?? GameSetup.FirstScene;
        if (!Runtime.HasScene(scene))
        {
            log.Write($"No scene called '{scene}'; starting {GameSetup.FirstScene}.");
            scene = GameSetup.FirstScene;
        }
        if (o.RecordFile != null || keepBestRun)
        {
            var start = Vexlark.Game.Records.Replay.Start.Of(seed, scene, Prefs, Runtime.Screen, clockStart);
            if (o.RecordFile != null)
            {
                try { _recorder = Vexlark.Game.Records.Replay.Recorder.Create(o.RecordFile, start); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"vexlark: --record {Log.Shown(o.RecordFile, 200)} cannot be written ({Log.Shown(e.Message, 200)}); the game plays on unrecorded.");
                }
            }
            if (keepBestRun && Replay == null) BestRun = new BestRunKeeper(start, DataDir);
        }
        if (keepBestRun && Replay == null)
        {
            Runs = new RunRecorder(DataDir);
            // Each finished run goes to the global board when it is on (it keeps the record and sends it on a worker).
            Runs.Written = path => GlobalBoard.For(Runtime)?.Send(Runtime.Prefs.GetString(SaveKeys.PlayerId, ""), path);
        }
        double building = StartSteps.SinceStart;
        Runtime.LoadSceneNow(scene);
        StartSteps.Took("first scene built", building);
    }

    /// <summary>Opens the data folder's store, as a session does (a host may open it beside other set-up and hand it in).</summary>
    public static PreferenceStore OpenStore(string dataDir, Log log)
    {
        double opening = StartSteps.SinceStart;
        var store = PreferenceStore.Open(dataDir, log);
        StartSteps.Took("saves' store open", opening);
        return store;
    }

    /// <summary>
    /// The global board's address for a game: the tuning table's in the window, or --board; never asked
    /// by a replay, nor by a recorded or headless game unless --board names it.
    /// </summary>
    public static string BoardAddress(Options o) =>
        o.Replay != null || o.ReplayFile != null ? Vexlark.Game.Records.GlobalBoard.Off
        : o.Board ?? (o.Headless || o.RecordFile != null ? Vexlark.Game.Records.GlobalBoard.Off : Vexlark.Game.Scenes.Level1Tuning.BoardAddress);

    private static void Apply(PreferenceStore prefs, IEnumerable<(string Key, PrefValue Value)> values)
    {
        foreach (var (key, value) in values)
        {
            switch (value.Kind)
            {
                case PrefKind.Int: prefs.SetInt(key, (int)value.Int); break;
                case PrefKind.Float: prefs.SetFloat(key, (float)value.Float); break;
                default: prefs.SetString(key, value.Text ?? ""); break;
            }
        }
    }

    /// <summary>
    /// Feeds this frame's input — scripted, or the recorded frame of a replay, which also brings its
    /// time step and what the game saw of the screen — records it when asked, then runs the frame.
    /// </summary>
    public void Frame(float delta, Action? draw = null)
    {
        if (_replayFrames != null)
        {
            if (!_replayFrames.Next(out var f)) return;
            delta = f.Delta;
            f.Screen.ApplyTo(Runtime.Screen);
            var press = f.Input.PressName is { } name ? Runtime.FindByName(name) : null;
            Runtime.Input.Requeue(f.Input, press);
        }
        else Script?.Apply(Runtime);
        var queued = Runtime.Input.Queued;
        var seen = Vexlark.Game.Records.Replay.ScreenSeen.Of(Runtime.Screen);
        if (_recorder != null)
        {
            _recorder.Frame(delta, queued, seen);
            if (_recorder.Failure != null) EndRecording();
        }
        BestRun?.Frame(delta, queued, seen);
        Runs?.Frame(delta, queued, seen);
        Runtime.Frame(delta, draw);
        BestRun?.AfterFrame(Runtime);
        Runs?.AfterFrame(Runtime);
    }

    /// <summary>Closes the store, which first writes every change still waiting; says so on the terminal if it could not.</summary>
    /// <summary>A --record whose write failed stops with one line; the game plays on.</summary>
    private void EndRecording()
    {
        Console.Error.WriteLine($"vexlark: the recording stopped: {_recorder!.Failure}; the game plays on.");
        _recorder.Dispose();
        _recorder = null;
    }

    private static Replay.FrameReader OpenFrames(Replay replay)
    {
        try { return replay.OpenFrames(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Replay.ReplayException($"the replay {Log.Shown(replay.Path, 200)} cannot be read: {Log.Shown(e.Message, 200)}");
        }
    }

    /// <summary>Frames of the replay played so far.</summary>
    public int ReplayFramesPlayed => _replayFrames?.Count ?? 0;

    public void Dispose()
    {
        // A --replay is checked whole before it starts, so only a file changed since (or a kept run
        // watched, which is checked as it plays) stops early.
        if (_replayFrames?.Error is { } error) Console.Error.WriteLine($"vexlark: the replay stopped early: {error}");
        _replayFrames?.Dispose();
        if (_recorder is { } recorder)
        {
            recorder.Dispose();
            if (recorder.Failure != null) Console.Error.WriteLine($"vexlark: the recording stopped: {recorder.Failure}.");
        }
        BestRun?.Dispose();
        Runs?.Dispose();
        Vexlark.Game.Records.GlobalBoard.For(Runtime)?.Close();
        Prefs.Dispose();
        Vexlark.Game.Assets.AssetCache.Close(_cacheDir, TimeSpan.FromSeconds(5));
        if (Prefs.UnsavedAtClose > 0)
            Console.Error.WriteLine($"vexlark: {Prefs.UnsavedAtClose} change(s) to the saves could not be written before exit (the disk is full, locked or read-only).");
        if (_scratchDir != null)
        {
            try { Directory.Delete(_scratchDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
