using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Vexlark.Engine;

namespace Vexlark.Game.Records;

/// <summary>Where the sending of finished runs stands, for the screens to show; a new one replaces it as things change.</summary>
/// <param name="Pending">Runs kept in the pending folder, not yet answered by the service.</param>
/// <param name="Line">What is happening, in a few words ("" when there is nothing to say).</param>
/// <param name="LastAccepted">The latest run the service took, with its places.</param>
public sealed record UploadState(int Pending, string Line, RunAccepted? LastAccepted);

/// <summary>
/// Sends finished runs to the leaderboard service on a worker thread of its own. Each run's record is
/// first written whole into the data folder's pending folder, so a run is never lost to a crash or a
/// missing network; then the player is registered (once a program run) and the record sent, signed
/// with the player's secret. While the service cannot be reached, or says it is busy, the worker tries
/// again after a pause that doubles up to a few minutes. A run the service refuses for good is moved to
/// the refused folder with one log line; one it already has is simply dropped. The game thread only
/// hands runs over and reads <see cref="State"/>: nothing it does ever waits on the network or the disk.
/// </summary>
public sealed class RunUploads : IDisposable
{
    /// <summary>How the line about a run the service took begins.</summary>
    public const string AcceptedLine = Texts.LastRun;
    public const string PendingFolder = "board-pending", RefusedFolder = "board-refused", Ending = ".run";
    /// <summary>Runs kept waiting at most; past that the oldest is dropped (with a log line), so an unreachable service cannot fill the disk.</summary>
    public const int MaxPending = 50;
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(2), LongestRetry = TimeSpan.FromMinutes(5);

    private readonly BoardClient _client;
    private readonly string _pending, _refused, _dataDir;
    /// <summary>A record larger than this is no run of an hour; it is not kept.</summary>
    public const int MaxRecordBytes = 64 * 1024 * 1024;
    private readonly ConcurrentQueue<(string PlayerId, string File)> _handedOver = new();
    private readonly ConcurrentQueue<string> _logLines = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly HashSet<string> _registered = new(StringComparer.Ordinal), _idTaken = new(StringComparer.Ordinal);
    private readonly Task _worker;
    private UploadState _state = new(0, "", null);
    private int _version, _failures, _kept;
    private string? _secret;

    private readonly TimeSpan _firstRetry;

    /// <param name="firstRetry">The first pause after a failed try (<see cref="FirstRetry"/>; tests shorten it).</param>
    public RunUploads(BoardClient client, string dataDir, TimeSpan? firstRetry = null)
    {
        _firstRetry = firstRetry ?? FirstRetry;
        _client = client;
        _dataDir = dataDir;
        _pending = Path.Combine(dataDir, PendingFolder);
        _refused = Path.Combine(dataDir, RefusedFolder);
        _worker = Task.Run(WorkAsync);
    }

    public UploadState State => Volatile.Read(ref _state);
    /// <summary>Goes up every time <see cref="State"/> changes: a frame compares it and redraws only then.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>Hands a finished run's record file over; the worker copies it into the pending folder, then sends it.</summary>
    public void Send(string playerId, string recordFile)
    {
        _handedOver.Enqueue((playerId, recordFile));
        _wake.Release();
    }

    /// <summary>A line the worker has for the log; the game thread writes them, since the log is the game thread's.</summary>
    public bool TryTakeLogLine(out string line) => _logLines.TryDequeue(out line!);

    /// <summary>Gives the worker a moment to put handed-over runs on disk, then stops it; pending runs go at the next start.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        try { _worker.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }

    /// <summary>The pending file of a run: its age first, so names sort oldest first, then the player's ID in hex (any ID names one file).</summary>
    public static string FileNameFor(string playerId, DateTime utc, int n) =>
        utc.ToString("yyyyMMdd-HHmmssfff", CultureInfo.InvariantCulture) + "-" + n.ToString("D4", CultureInfo.InvariantCulture)
        + "-" + Convert.ToHexStringLower(Encoding.UTF8.GetBytes(playerId)) + Ending;

    private static string? PlayerOf(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        int dash = name.LastIndexOf('-');
        try { return dash < 0 ? null : Encoding.UTF8.GetString(Convert.FromHexString(name[(dash + 1)..])); }
        catch (FormatException) { return null; }
    }

    private async Task WorkAsync()
    {
        var stop = _stop.Token;
        try
        {
            Publish(CountPending(), "", null);
            while (!stop.IsCancellationRequested)
            {
                KeepHandedOver();
                var next = OldestPending(out int pending);
                if (next == null)
                {
                    Publish(pending, State.Line, State.LastAccepted);
                    await _wake.WaitAsync(stop).ConfigureAwait(false);
                    continue;
                }
                bool sent = await TrySendAsync(next, pending, stop).ConfigureAwait(false);
                if (sent) { _failures = 0; continue; }
                // Not now: wait, doubling the wait each time, a little spread so many players do not come back at once.
                var wait = TimeSpan.FromTicks(Math.Min(LongestRetry.Ticks, _firstRetry.Ticks << Math.Min(_failures, 20)));
                _failures++;
                wait *= 0.8 + 0.4 * Random.Shared.NextDouble();
                await Task.Delay(wait, stop).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            KeepHandedOver();
        }
    }

    /// <summary>Puts every handed-over run into the pending folder, whole or not at all.</summary>
    private void KeepHandedOver()
    {
        while (_handedOver.TryDequeue(out var run))
        {
            try
            {
                var record = SafeFile.ReadAllBytes(run.File, MaxRecordBytes, "the run record");
                Directory.CreateDirectory(_pending);
                SafeFile.WriteWhole(Path.Combine(_pending, FileNameFor(run.PlayerId, DateTime.UtcNow, _kept++ % 10000)), record);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Say($"A finished run could not be kept for the leaderboard ({e.Message.Trim()}); it will not be sent.");
            }
        }
        DropBeyondLimit();
    }

    private string[] PendingFiles()
    {
        if (!Directory.Exists(_pending)) return [];
        var files = Directory.GetFiles(_pending, "*" + Ending);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private int CountPending() => PendingFiles().Length;

    private string? OldestPending(out int count)
    {
        var files = PendingFiles();
        count = files.Length;
        return files.FirstOrDefault(f => PlayerOf(f) is { } id && !_idTaken.Contains(id));
    }

    private void DropBeyondLimit()
    {
        var files = PendingFiles();
        for (int i = 0; i < files.Length - MaxPending; i++)
        {
            TryDelete(files[i]);
            Say($"More than {MaxPending} runs wait for the leaderboard; the oldest was dropped.");
        }
    }

    /// <summary>One go at the oldest run; true when the service answered for it (taken, already there, or refused for good).</summary>
    private async Task<bool> TrySendAsync(string file, int pending, CancellationToken stop)
    {
        string playerId = PlayerOf(file)!;
        if (_secret == null)
        {
            _secret = PlayerSecret.LoadOrMake(_dataDir, out string error, out string note);
            if (note.Length > 0) Say(note);
            if (_secret == null)
            {
                Publish(pending, Texts.RunsPendingTheSecretCannotBeKept, State.LastAccepted, "Error: " + error);
                return false;
            }
        }
        byte[] record;
        try
        {
            // Only a plain file the game wrote goes out: a link planted here would send whatever it names.
            if (SafeFile.KindAt(file) != SafeFile.Kind.File) throw new SafeFile.RefusedException($"The pending run {file} is not a plain file; it is not sent.");
            record = SafeFile.ReadAllBytes(file, MaxRecordBytes, "the pending run");
        }
        catch (SafeFile.RefusedException e)
        {
            // A pipe, a device or a huge file is no run's record: out of the way, so the runs behind it go.
            SetAside(file);
            Publish(pending - 1, "", State.LastAccepted, $"Leaderboard: {e.Message} It was moved to {_refused}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Publish(pending, Texts.RunsPendingUnreadable, State.LastAccepted, $"Error: the pending run {file} cannot be read ({e.Message.Trim()}).");
            return false;
        }
        if (!_registered.Contains(playerId))
        {
            var registered = await _client.RegisterAsync(playerId, _secret, stop).ConfigureAwait(false);
            if (registered.Outcome == BoardOutcome.Refused)
            {
                // The ID is someone else's on the board: nothing of this player's can go until that changes.
                _idTaken.Add(playerId);
                Publish(pending, Texts.PlayerIdTaken, State.LastAccepted, $"Error: the leaderboard refused player {playerId}: {registered.Error}");
                return true;
            }
            if (!registered.Ok) return NotNow(pending, registered.Outcome, registered.Error);
            _registered.Add(playerId);
        }
        Publish(pending, Texts.RunsPendingSending(pending), State.LastAccepted);
        var answer = await _client.SubmitAsync(playerId, _secret, record, stop).ConfigureAwait(false);
        if (answer.Ok)
        {
            TryDelete(file);
            var taken = answer.Value!;
            string daily = taken.DailyRank is { } d ? $" - daily {d}" : "";
            Publish(pending - 1, Texts.RunTaken(taken.Score, taken.Rank, taken.DailyRank), taken,
                $"Leaderboard: the run of {taken.Score} was taken, rank {taken.Rank}{daily.ToLowerInvariant()}.");
            return true;
        }
        if (answer.Status == 409)
        {
            TryDelete(file);
            Publish(pending - 1, "", State.LastAccepted, "Leaderboard: that run was already on the board.");
            return true;
        }
        if (answer.Status == 401 && _registered.Remove(playerId))
            return false; // the service may have forgotten the player: register again and resend
        if (answer.Outcome == BoardOutcome.Refused)
        {
            SetAside(file);
            Publish(pending - 1, Texts.RunRefused + answer.Error.ToUpperInvariant(), State.LastAccepted,
                $"Leaderboard: the run was refused ({answer.Error}); it is kept in {_refused}.");
            return true;
        }
        return NotNow(pending, answer.Outcome, answer.Error);
    }

    private bool NotNow(int pending, BoardOutcome outcome, string error)
    {
        string runs = Texts.RunsPending(pending);
        string line = outcome == BoardOutcome.Busy ? runs + " - THE BOARD IS BUSY" : runs + " - THE BOARD CANNOT BE REACHED";
        // One log line when the trouble starts, not one per try.
        Publish(pending, line, State.LastAccepted, State.Line == line ? null : $"Leaderboard: not sent now, tried again later ({error}).");
        return false;
    }

    private void SetAside(string file)
    {
        try
        {
            Directory.CreateDirectory(_refused);
            File.Move(file, Path.Combine(_refused, Path.GetFileName(file)), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { TryDelete(file); }
    }

    private void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"The sent run {file} could not be removed ({e.Message.Trim()}).");
        }
    }

    private void Publish(int pending, string line, RunAccepted? accepted, string? log = null)
    {
        if (log != null) Say(log);
        var now = State;
        if (now.Pending == pending && now.Line == line && now.LastAccepted == accepted) return;
        Volatile.Write(ref _state, new UploadState(Math.Max(0, pending), line, accepted));
        Interlocked.Increment(ref _version);
    }

    private void Say(string line) => _logLines.Enqueue(line);
}
