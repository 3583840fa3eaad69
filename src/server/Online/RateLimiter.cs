using System.Collections.Concurrent;

namespace Kelvane.Server.Online;

/// <summary>
/// A token bucket per key (a device key, an address): up to <c>count</c> at once, refilled
/// evenly over the period. Kept in the process; a flood of distinct keys empties the table
/// rather than growing it without bound.
/// </summary>
public sealed class RateLimiter
{
    private const int MaxKeys = 100_000;

    private sealed class Bucket
    {
        public double Tokens;
        public long Stamp;
    }

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private readonly double _count;
    private readonly double _periodSeconds;
    private readonly TimeProvider _clock;

    public RateLimiter(int count, TimeSpan period, TimeProvider clock)
    {
        _count = Math.Max(1, count);
        _periodSeconds = Math.Max(1, period.TotalSeconds);
        _clock = clock;
    }

    /// <summary>Takes one; false and the seconds to wait when the key has none left.</summary>
    public bool TryTake(string key, out int retryAfterSeconds)
    {
        if (_buckets.Count > MaxKeys) _buckets.Clear();
        long now = _clock.GetTimestamp();
        var bucket = _buckets.GetOrAdd(key, _ => new Bucket { Tokens = _count, Stamp = now });
        lock (bucket)
        {
            double periods = (now - bucket.Stamp) / (double)_clock.TimestampFrequency / _periodSeconds;
            bucket.Tokens = Math.Min(_count, bucket.Tokens + periods * _count);
            bucket.Stamp = now;
            if (bucket.Tokens >= 1)
            {
                bucket.Tokens -= 1;
                retryAfterSeconds = 0;
                return true;
            }
            retryAfterSeconds = (int)Math.Ceiling((1 - bucket.Tokens) * _periodSeconds / _count);
            return false;
        }
    }
}
