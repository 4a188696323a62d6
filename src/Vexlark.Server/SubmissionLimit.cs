using System.Collections.Concurrent;

namespace Vexlark.Server;

/// <summary>
/// How often one player may submit runs: a bucket of <see cref="Burst"/> submissions that refills one
/// every <see cref="RefillSeconds"/> (a burst covers runs kept while the service could not be reached).
/// Kept in this process's memory: behind a load balancer each process counts on its own.
/// </summary>
public sealed class SubmissionLimit(TimeProvider clock)
{
    public const int Burst = 10;
    public const double RefillSeconds = 6;
    /// <summary>Players tracked at most; past it the buckets of players who have filled up again are forgotten.</summary>
    private const int MaxTracked = 100_000;

    private sealed class Bucket { public double Tokens = Burst; public long At; }
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);

    /// <summary>Takes one submission from the player's bucket; false when it is empty.</summary>
    public bool TryTake(string playerId)
    {
        long now = clock.GetTimestamp();
        if (_buckets.Count > MaxTracked) Forget(now);
        var b = _buckets.GetOrAdd(playerId, _ => new Bucket { At = now });
        lock (b)
        {
            b.Tokens = Math.Min(Burst, b.Tokens + clock.GetElapsedTime(b.At, now).TotalSeconds / RefillSeconds);
            b.At = now;
            if (b.Tokens < 1) return false;
            b.Tokens -= 1;
            return true;
        }
    }

    private void Forget(long now)
    {
        foreach (var (id, b) in _buckets)
            if (clock.GetElapsedTime(b.At, now).TotalSeconds >= Burst * RefillSeconds) _buckets.TryRemove(id, out _);
    }
}
