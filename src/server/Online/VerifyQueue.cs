using System.Threading.Channels;
using Kelvane.Game.Formats;
using Kelvane.Platform;

namespace Kelvane.Server.Online;

/// <summary>
/// Rides submitted runs on worker threads of its own, never on the request threads, behind a
/// bounded queue: a run that finds the queue full is not queued (the caller answers "busy,
/// retry") so a burst never grows memory or latency without bound.
/// </summary>
public sealed class VerifyQueue : IAsyncDisposable
{
    private sealed record Job(KnownLevel Level, Replay Run, int ClaimedMs, TaskCompletionSource<RunVerdict> Done);

    private readonly Channel<Job> _jobs;
    private readonly Thread[] _workers;
    private readonly Func<KnownLevel, Replay, int, RunVerdict> _verify;

    public VerifyQueue(int capacity, int workers, Func<KnownLevel, Replay, int, RunVerdict>? verify = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        _verify = verify ?? RunVerifier.Verify;
        _jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(capacity) { FullMode = BoundedChannelFullMode.Wait, SingleWriter = false });
        _workers = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = $"verify-{i}" };
            _workers[i].UnsafeStart();
        }
    }

    /// <summary>Runs verified since start (the load script's per-core figure).</summary>
    public long Verified => Interlocked.Read(ref _verified);

    /// <summary>Time spent riding, summed over the workers, in stopwatch ticks.</summary>
    public long RideTicks => Interlocked.Read(ref _rideTicks);

    private long _verified;
    private long _rideTicks;
    private int _riding;

    /// <summary>Runs in the queue, not yet taken by a worker.</summary>
    public int Waiting => _jobs.Reader.Count;

    /// <summary>Runs being ridden now.</summary>
    public int Riding => Volatile.Read(ref _riding);

    /// <summary>The verdict, or null at once when the queue is full.</summary>
    public Task<RunVerdict>? TryVerify(KnownLevel level, Replay run, int claimedMs)
    {
        var done = new TaskCompletionSource<RunVerdict>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _jobs.Writer.TryWrite(new Job(level, run, claimedMs, done)) ? done.Task : null;
    }

    private void Work()
    {
        // Started without the creator's context: each ride begins from this empty one, so the
        // engine a ride makes is current only inside it and never leaks into the next.
        var empty = ExecutionContext.Capture()!;
        var reader = _jobs.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var job))
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                Interlocked.Increment(ref _riding);
                try
                {
                    RunVerdict? verdict = null;
                    ExecutionContext.Run(empty.CreateCopy(), _ => verdict = _verify(job.Level, job.Run, job.ClaimedMs), null);
                    job.Done.TrySetResult(verdict!);
                }
                catch (Exception e)
                {
                    Log.Error($"VerifyQueue: a run could not be ridden: {e.GetType().Name}: {e.Message}");
                    job.Done.TrySetException(e);
                }
                Interlocked.Decrement(ref _riding);
                Interlocked.Add(ref _rideTicks, System.Diagnostics.Stopwatch.GetTimestamp() - start);
                Interlocked.Increment(ref _verified);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _jobs.Writer.TryComplete();
        await Task.Run(() =>
        {
            foreach (var t in _workers) t.Join(TimeSpan.FromSeconds(30));
        });
    }
}
