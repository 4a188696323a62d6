using System.Threading.Channels;
using Vexlark.Game.Records;

namespace Vexlark.Server;

/// <summary>
/// Runs are proved on a fixed number of workers beside the request handlers, fed through a bounded
/// queue: when it is full a submission is turned away at once instead of waiting in line.
/// </summary>
public sealed class VerificationPool : IAsyncDisposable
{
    /// <summary>The longest one verification may take; an hour of play replays in well under a second a core.</summary>
    public static readonly TimeSpan MaxVerifySeconds = TimeSpan.FromSeconds(60);

    private sealed record Job(RunRecord Record, TaskCompletionSource<RunVerifier.Result> Done, CancellationToken Cancel);

    private readonly Channel<Job> _queue;
    private readonly Task[] _workers;
    private readonly CancellationTokenSource _stop = new();

    public int Workers => _workers.Length;

    public VerificationPool(int workers, int queueLength)
    {
        _queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(queueLength) { SingleReader = false, SingleWriter = false, FullMode = BoundedChannelFullMode.Wait });
        _workers = new Task[workers];
        for (int i = 0; i < workers; i++) _workers[i] = Task.Factory.StartNew(Work, TaskCreationOptions.LongRunning);
    }

    /// <summary>The verdict on <paramref name="record"/>, or null at once when the queue is full.</summary>
    public Task<RunVerifier.Result>? TryVerify(RunRecord record, CancellationToken cancel)
    {
        var job = new Job(record, new TaskCompletionSource<RunVerifier.Result>(TaskCreationOptions.RunContinuationsAsynchronously), cancel);
        return _queue.Writer.TryWrite(job) ? job.Done.Task : null;
    }

    private void Work()
    {
        var reader = _queue.Reader;
        while (reader.WaitToReadAsync(_stop.Token).AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var job))
            {
                if (job.Cancel.IsCancellationRequested) { job.Done.TrySetCanceled(); continue; }
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(job.Cancel, _stop.Token);
                limit.CancelAfter(MaxVerifySeconds);
                try { job.Done.TrySetResult(RunVerifier.Verify(job.Record, limit.Token)); }
                catch (OperationCanceledException) { job.Done.TrySetCanceled(); }
                catch (Exception e) { job.Done.TrySetException(e); }
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        _stop.Cancel();
        try { await Task.WhenAll(_workers); }
        catch (OperationCanceledException) { }
        _stop.Dispose();
    }
}
