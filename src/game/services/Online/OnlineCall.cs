using Kelvane.Platform;

namespace Kelvane.Game.Services.Online;

/// <summary>
/// One request to the online server in flight, for a page: it runs on the thread pool, and a
/// stepwise task waits for it with <c>yield return call;</c> or a page looks at
/// <see cref="isDone"/> each frame. A request that throws ends as <see cref="OnlineStatus.Unreachable"/>.
/// </summary>
public sealed class OnlineCall<T> : IYieldInstruction
{
    private readonly Task<OnlineResult<T>> _task;

    public OnlineCall(Task<OnlineResult<T>> task) => _task = task;

    /// <summary>A call that ended before it started (nothing to ask, no name yet).</summary>
    public static OnlineCall<T> Ended(OnlineStatus status, string message) => new(Task.FromResult(OnlineResult<T>.Fail(status, message)));

    public bool isDone => _task.IsCompleted;

    public bool keepWaiting => !_task.IsCompleted;

    /// <summary>The outcome once done; null while running.</summary>
    public OnlineResult<T>? Result
    {
        get
        {
            if (!_task.IsCompleted) return null;
            if (_task.IsCompletedSuccessfully) return _task.Result;
            return OnlineResult<T>.Fail(OnlineStatus.Unreachable, _task.Exception?.GetBaseException().Message ?? "cancelled");
        }
    }

    /// <summary>Waits for the outcome (tests and the headless tools; never the frame thread).</summary>
    public OnlineResult<T> Wait(TimeSpan limit)
    {
        try
        {
            _task.Wait(limit);
        }
        catch (AggregateException)
        {
            // Result reports it.
        }
        return Result ?? OnlineResult<T>.Fail(OnlineStatus.Unreachable, "timed out");
    }
}
