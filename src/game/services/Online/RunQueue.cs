using System.Collections.Concurrent;
using System.Text.Json;
using Kelvane.Platform;

namespace Kelvane.Game.Services.Online;

/// <summary>
/// The finished runs on their way to the board. A run handed to <see cref="Add"/> is first
/// written into the queue file (the whole file, through <see cref="AtomicFile"/>), then sent;
/// it leaves the file only once the server has answered it, yes or no. A run the server did not
/// answer (no network, busy) stays and is tried again later, waiting longer after each failure
/// up to <see cref="MaxWait"/>; a new run wakes the queue at once. All the work (the file, the
/// network) runs on one background task, never on the frame thread; answers wait in
/// <see cref="TryTakeAnswer"/> for the frame thread to pick up. <see cref="Dispose"/> (the quit)
/// stops at once: what was not answered is in the file and goes at the next start.
/// </summary>
public sealed partial class RunQueue : IDisposable
{
    /// <summary>The queue file, relative to the data folder.</summary>
    public const string FileName = "online/queue.json";

    /// <summary>Runs kept waiting at most; past it a new run is refused (logged): it is still in the level's kept runs.</summary>
    public const int MaxRuns = 200;

    /// <summary>Largest queue file read: <see cref="MaxRuns"/> replays of a few kilobytes, with room.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    public static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan MaxWait = TimeSpan.FromMinutes(5);

    private readonly string _path;
    private readonly Func<RunSubmission, CancellationToken, Task<OnlineResult<SubmitAnswer>>> _send;
    private readonly object _gate = new();
    private readonly object _fileGate = new();
    private readonly List<RunSubmission> _runs = new();
    private readonly ConcurrentQueue<(RunSubmission Run, OnlineResult<SubmitAnswer> Answer)> _answers = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _worker;
    private bool _dirty;
    private int _busy;

    /// <summary>
    /// The queue kept at <paramref name="path"/> (absolute), sending with <paramref name="send"/>;
    /// the runs a last session left are read now and go first.
    /// </summary>
    public RunQueue(string path, Func<RunSubmission, CancellationToken, Task<OnlineResult<SubmitAnswer>>> send, TimeSpan? firstWait = null)
    {
        _path = path;
        _send = send;
        FirstRetry = firstWait ?? FirstWait;
        _runs.AddRange(Read(path));
        _worker = Task.Run(Work);
    }

    /// <summary>The wait after the first failure; it doubles with each further one.</summary>
    public TimeSpan FirstRetry { get; }

    /// <summary>Runs not yet answered by the server.</summary>
    public int Count
    {
        get
        {
            lock (_gate) return _runs.Count;
        }
    }

    /// <summary>The last reason a send did not get through, or null after an answer.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>Queues a run; it is written and sent on the background task. False (logged) when the queue is full.</summary>
    public bool Add(RunSubmission run)
    {
        lock (_gate)
        {
            if (_runs.Count >= MaxRuns)
            {
                Log.Warn($"RunQueue: {MaxRuns} runs already wait for the server; this one is not queued");
                return false;
            }
            _runs.Add(run);
            _dirty = true;
        }
        _wake.Release();
        return true;
    }

    /// <summary>An answer the server gave to a queued run, for the frame thread; false when none waits.</summary>
    public bool TryTakeAnswer(out RunSubmission run, out OnlineResult<SubmitAnswer> answer)
    {
        if (_answers.TryDequeue(out var a))
        {
            (run, answer) = a;
            return true;
        }
        run = null!;
        answer = null!;
        return false;
    }

    /// <summary>True while nothing is queued, unsaved or in flight (tests wait for it).</summary>
    public bool Idle
    {
        get
        {
            lock (_gate) return _runs.Count == 0 && !_dirty && Volatile.Read(ref _busy) == 0;
        }
    }

    private async Task Work()
    {
        var token = _stop.Token;
        var wait = FirstRetry;
        try
        {
            while (!token.IsCancellationRequested)
            {
                Save();
                RunSubmission? head;
                lock (_gate) head = _runs.Count > 0 ? _runs[0] : null;
                if (head == null)
                {
                    await _wake.WaitAsync(token).ConfigureAwait(false);
                    continue;
                }
                Interlocked.Exchange(ref _busy, 1);
                OnlineResult<SubmitAnswer> answer;
                try
                {
                    answer = await _send(head, token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    answer = OnlineResult<SubmitAnswer>.Fail(OnlineStatus.Unreachable, e.Message);
                }
                finally
                {
                    Interlocked.Exchange(ref _busy, 0);
                }
                if (answer.Retry)
                {
                    LastFailure = answer.Message;
                    Log.Info($"RunQueue: run {head.Id} not answered ({answer.Message}); next try in {wait.TotalSeconds:0} s");
                    // A new run wakes the queue early: the player may be back online.
                    await _wake.WaitAsync(wait, token).ConfigureAwait(false);
                    wait = wait * 2 > MaxWait ? MaxWait : wait * 2;
                    continue;
                }
                wait = FirstRetry;
                LastFailure = null;
                // The answer is out before the run leaves the file: a quit in between sends it
                // again next time, which the server answers as the same run.
                _answers.Enqueue((head, answer));
                lock (_gate)
                {
                    _runs.Remove(head);
                    _dirty = true;
                }
                Save();
            }
        }
        catch (OperationCanceledException)
        {
            // The quit: whatever is unanswered is in the file (Dispose saves what is not yet).
        }
    }

    /// <summary>Writes the file when the list changed since the last write; a failed write is logged and tried again at the next change.</summary>
    private void Save()
    {
        lock (_fileGate)
        {
            RunSubmission[] snapshot;
            lock (_gate)
            {
                if (!_dirty) return;
                _dirty = false;
                snapshot = _runs.ToArray();
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                AtomicFile.Write(_path, JsonSerializer.SerializeToUtf8Bytes(new QueueFile { Runs = snapshot }, QueueJson.Default.QueueFile));
            }
            catch (IOException e)
            {
                Log.Error($"RunQueue: cannot write {FileName}: {e.Message}");
                lock (_gate) _dirty = true;
            }
        }
    }

    /// <summary>
    /// The runs of the file; a missing file is an empty queue, a damaged one is moved aside
    /// (".damaged") with a log line so its runs can still be looked at, and the queue starts empty.
    /// </summary>
    public static List<RunSubmission> Read(string path)
    {
        var runs = new List<RunSubmission>();
        if (!File.Exists(path)) return runs;
        try
        {
            var file = JsonSerializer.Deserialize(LocalFiles.ReadAllBytes(path, MaxFileBytes), QueueJson.Default.QueueFile);
            foreach (var r in file?.Runs ?? [])
                if (Usable(r)) runs.Add(r);
                else Log.Warn($"RunQueue: a run in {FileName} lacks a field and is dropped");
            return runs;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            Log.Error($"RunQueue: {FileName} is damaged ({e.Message}); moved aside, the queue starts empty");
            try
            {
                File.Move(path, path + ".damaged", overwrite: true);
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                Log.Error($"RunQueue: cannot move {FileName} aside: {m.Message}");
            }
            return runs;
        }
    }

    private static bool Usable(RunSubmission? r) =>
        r != null && !string.IsNullOrEmpty(r.Id) && !string.IsNullOrEmpty(r.LevelHash) && !string.IsNullOrEmpty(r.Replay) && !string.IsNullOrEmpty(r.Name) && r.TimeMs > 0;

    /// <summary>Stops the background task without waiting for the network; what is unanswered stays in the file.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        // The worker may be between a change and its write: the file gets it now.
        Save();
        try
        {
            _worker.Wait(TimeSpan.FromMilliseconds(200));
        }
        catch (AggregateException)
        {
            // Cancelled sends end so; nothing is lost by it.
        }
    }

    private sealed class QueueFile
    {
        public int Version { get; set; } = 1;
        public RunSubmission[] Runs { get; set; } = [];
    }

    // Written out ahead of time: the published program is compiled ahead of time and has no
    // reflection-made serializers.
    [System.Text.Json.Serialization.JsonSerializable(typeof(QueueFile))]
    private sealed partial class QueueJson : System.Text.Json.Serialization.JsonSerializerContext;
}
