using Vexlark.Engine;
using Vexlark.Game.Run;

namespace Vexlark.Game.Records;

/// <summary>Where a read of one global board stands.</summary>
public enum BoardReadState { Off, Loading, Shown, Failed }

/// <summary>The latest read of a board: the page when shown, the reason when it failed.</summary>
public sealed record BoardRead(BoardReadState State, BoardPage? Page, string Error);

/// <summary>
/// The game's link to the global leaderboard service, one per program run, kept across scene loads:
/// the worker that sends finished runs (<see cref="RunUploads"/>), the reads of the all-time and daily
/// boards for the trophy screen, and the day's seed for the daily challenge. Requests run on workers;
/// a frame only looks at whether they are done, so nothing ever waits on the network. With the
/// address "off" (the default) nothing is asked of anyone.
/// </summary>
public sealed class GlobalBoard : Component
{
    /// <summary>The runtime setting (the --board option) that carries the service's address.</summary>
    public const string AddressSetting = "board";
    public const string Off = "off";

    private sealed class Slot { public GlobalBoard? Instance; }

    // --- Configuration ---
    public string address = Off;
    public float timeoutSeconds = 10f;
    /// <summary>The best rows a board page asks for, and the rows about the player.</summary>
    public int topRows = 10, aroundRows = 1;

    // --- Run-time state ---
    private BoardClient? _client;
    private RunUploads? _uploads;
    private readonly CancellationTokenSource _stop = new();
    private Task<BoardAnswer<BoardPage>>? _allTimeRequest, _dailyRequest;
    private Task<BoardAnswer<DayAndSeed>>? _dayRequest;
    private BoardRead _allTime = new(BoardReadState.Off, null, ""), _daily = new(BoardReadState.Off, null, "");
    private DayAndSeed? _serviceDay;
    /// <summary>The day of the daily board last asked for.</summary>
    private DateOnly? _dailyDay;
    private int _version, _uploadVersion = -1;

    /// <summary>The live instance of this runtime, or null.</summary>
    public static GlobalBoard? For(Runtime rt)
    {
        var i = rt.Shared<Slot>().Instance;
        return i != null && !i.GameObject.IsDestroyed ? i : null;
    }

    public bool IsOn => _client != null;
    public BoardRead AllTime => _allTime;
    public BoardRead Daily => _daily;
    public UploadState? Uploads => _uploads?.State;
    /// <summary>Goes up whenever anything shown changes: a board read came in or the sending moved on.</summary>
    public int Version => _version;

    public override void Awake()
    {
        // A scene load builds a new one beside the one kept from the first load: the newcomer goes.
        var slot = Runtime.Shared<Slot>();
        if (slot.Instance != null && slot.Instance != this && !slot.Instance.GameObject.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }
        slot.Instance = this;
        Runtime.DontDestroyOnLoad(GameObject);
        if (address == Off) return;
        _client = BoardClient.For(address, TimeSpan.FromSeconds(timeoutSeconds), out string refusal);
        if (_client == null)
        {
            LogLine("Error: " + refusal + "; the global leaderboard is off.");
            return;
        }
        _uploads = Runtime.HasDataFolder ? new RunUploads(_client, Runtime.DataPath) : null;
        _dayRequest = _client.DailyAsync(_stop.Token);
    }

    public override void Update()
    {
        if (_uploads != null)
        {
            while (_uploads.TryTakeLogLine(out string line)) LogLine(line);
            int v = _uploads.Version;
            if (v != _uploadVersion)
            {
                bool accepted = _uploadVersion >= 0 && _uploads.State.LastAccepted != null;
                _uploadVersion = v;
                _version++;
                // A run was just taken: what the boards show is out of date.
                if (accepted) RefreshShownBoards();
            }
        }
        if (Finished(ref _allTimeRequest) is { } allTime) Took(ref _allTime, allTime);
        if (Finished(ref _dailyRequest) is { } daily) Took(ref _daily, daily);
        if (Finished(ref _dayRequest) is { } day)
        {
            if (day.Ok) _serviceDay = day.Value;
            else LogLine("Leaderboard: the day's seed was not had from the service (" + day.Error + "); it is worked out from the date.");
            _version++;
        }
    }

    /// <summary>Hands a finished run's record file over to be kept and sent; false when the board is off (nothing is kept).</summary>
    public bool Send(string playerId, string recordFile)
    {
        if (_uploads == null) return false;
        _uploads.Send(playerId, recordFile);
        return true;
    }

    /// <summary>The program's end: the worker keeps what it was handed, and stops.</summary>
    public void Close()
    {
        _stop.Cancel();
        _uploads?.Dispose();
        _uploads = null;
    }

    /// <summary>Asks for the all-time board, or the daily board of <paramref name="day"/>; the answer shows in <see cref="AllTime"/> or <see cref="Daily"/>.</summary>
    public void Refresh(DateOnly? day)
    {
        if (_client == null) return;
        string me = Prefs.GetString(SaveKeys.PlayerId, "none");
        var request = _client.BoardAsync(day, topRows, me, aroundRows, _stop.Token);
        if (day == null)
        {
            _allTimeRequest = request;
            if (_allTime.State != BoardReadState.Shown) _allTime = new BoardRead(BoardReadState.Loading, null, "");
        }
        else
        {
            _dailyRequest = request;
            _dailyDay = day.Value;
            if (_daily.State != BoardReadState.Shown) _daily = new BoardRead(BoardReadState.Loading, null, "");
        }
        _version++;
    }

    private void RefreshShownBoards()
    {
        if (_allTime.State != BoardReadState.Off) Refresh(null);
        if (_dailyDay is { } day) Refresh(day);
    }

    /// <summary>
    /// The day the daily challenge plays and its seed: the service's when it has answered (its clock
    /// decides the day for everyone), else today's UTC date on this device and the seed worked out from it.
    /// </summary>
    public static DayAndSeed Today(Runtime rt)
    {
        var today = DailySeed.Today(rt.LocalNow());
        if (For(rt)?._serviceDay is { } service && Math.Abs(service.Day.DayNumber - today.DayNumber) <= 1) return service;
        return new DayAndSeed(today, DailySeed.For(today));
    }

    private static BoardAnswer<T>? Finished<T>(ref Task<BoardAnswer<T>>? request) where T : class
    {
        if (request == null || !request.IsCompleted) return null;
        var answer = request.Result;
        request = null;
        return answer;
    }

    private void Took(ref BoardRead read, BoardAnswer<BoardPage> answer)
    {
        if (answer.Ok) read = new BoardRead(BoardReadState.Shown, answer.Value, "");
        else
        {
            if (read.State != BoardReadState.Failed) LogLine("Leaderboard: the board could not be read (" + answer.Error + ").");
            // A page already shown stays up, marked as old by the failure.
            read = new BoardRead(BoardReadState.Failed, read.Page, answer.Error);
        }
        _version++;
    }

    public override void OnDestroy()
    {
        var slot = Runtime.Shared<Slot>();
        if (slot.Instance != this) return;
        slot.Instance = null;
        Close();
    }
}
