using Kelvane.Game.Formats;
using Kelvane.Platform;

namespace Kelvane.Game.Services.Online;

/// <summary>
/// The game's side of online play, for the pages: the player's name and device key, the queue
/// of finished runs on their way to the boards, the boards, the downloaded runs raced as the
/// ghost, and the shared levels. Nothing goes online while the player has no registered name.
/// Every request runs off the frame thread; <see cref="Update"/> hands its outcomes to the
/// frame thread (the name once registered, the board's answer to the last run).
/// Lifecycle: <see cref="Open"/> once (after the data folder is set) → <see cref="Update"/> every
/// frame → <see cref="OnDestroy"/> (the quit): the queue stops at once, its runs stay in its file.
/// </summary>
public sealed class OnlinePlay : Component
{
    private readonly List<(OnlineCall<string> Call, Action<OnlineResult<string>> Then)> _registering = new();
    private readonly Dictionary<int, Replay> _race = new();
    private OnlineApi? _api;
    private string _root = "";

    public OnlineIdentity? Identity { get; private set; }

    public RunQueue? Queue { get; private set; }

    public RunCache? Runs { get; private set; }

    /// <summary>The level of a play page's level number, or null when it has no board (a file that does not read).</summary>
    public Func<int, LevelRef?> LevelOf { get; set; } = _ => null;

    /// <summary>
    /// True while the level being ridden is one <see cref="LevelOf"/> knows by its number (a
    /// built-in level): a ride of another pack's level N is not level N's run, and races no
    /// record of it.
    /// </summary>
    public Func<bool> RidingKnownLevels { get; set; } = () => true;

    /// <summary>The last finished run handed to the queue this session, or null.</summary>
    public SubmitState? Latest { get; private set; }

    /// <summary>True once the player has a registered name: runs go to the board.</summary>
    public bool IsOn => Identity != null && Identity.Name.Length > 0;

    /// <summary>The API root the requests go to ("http://host:7538/api/v1/").</summary>
    public string Root
    {
        get => Volatile.Read(ref _root);
        set => Volatile.Write(ref _root, value);
    }

    /// <summary>
    /// Opens the identity, the queue (and the runs it kept from the last session) and the run
    /// cache of <paramref name="dataFolder"/>; <paramref name="verify"/> rides a downloaded run
    /// on the level of a content hash (null when it gives what it claims, else why not).
    /// </summary>
    public void Open(string dataFolder, string root, Func<Replay, string, string?> verify, TimeSpan? firstRetry = null)
    {
        Root = root;
        Identity = new OnlineIdentity(dataFolder);
        _api = new OnlineApi(() => Root, Identity);
        Runs = new RunCache(dataFolder, verify);
        Queue = new RunQueue(Path.Combine(dataFolder, RunQueue.FileName), (run, token) => _api.Submit(run, token), firstRetry);
    }

    public OnlineApi Api => _api ?? throw new InvalidOperationException("OnlinePlay is not open");

    /// <summary>Asks the server for <paramref name="name"/>; taken, it becomes the player's name (in <see cref="Update"/>), and <paramref name="then"/> hears the outcome.</summary>
    public void Register(string name, Action<OnlineResult<string>> then)
    {
        string? problem = OnlineIdentity.NameProblem(name);
        if (problem != null)
        {
            then(OnlineResult<string>.Fail(OnlineStatus.Refused, "bad name: " + problem));
            return;
        }
        _registering.Add((new OnlineCall<string>(Task.Run(() => Api.Register(name))), then));
    }

    /// <summary>
    /// A finished run of level <paramref name="level"/> (the recorder's): queued for the board
    /// when the player is online and the level has one; <see cref="Latest"/> follows it.
    /// </summary>
    public bool Submit(Replay run, int level)
    {
        Latest = null;
        if (!IsOn || Queue == null || !RidingKnownLevels()) return false;
        var where = LevelOf(level);
        if (where == null || run.Hash == null || run.Time < 0) return false;
        var submission = new RunSubmission(Guid.NewGuid().ToString("N"), where.Hash, where.Title,
            RideTime.Milliseconds(run.TotalFrames * run.Dt), run.ToText(), Identity!.Name);
        if (!Queue.Add(submission)) return false;
        Latest = new SubmitState(submission.Id, level, submission.TimeMs);
        return true;
    }

    /// <summary>The board of a level by its play page number; null when the level has none or the player no name (nothing goes online before).</summary>
    public OnlineCall<LevelBoard>? Board(int level)
    {
        if (_api == null || !IsOn || LevelOf(level) is not { } where) return null;
        string name = Identity?.Name ?? "";
        return new OnlineCall<LevelBoard>(Task.Run(() => Api.Board(where.Hash, name, 10)));
    }

    /// <summary>
    /// A listed run, from the cache or downloaded, ridden here before it is used: a run that
    /// does not give what it claims is refused with the reason and never kept.
    /// </summary>
    public OnlineCall<Replay> FetchRun(BoardEntry entry, string levelHash)
    {
        if (_api == null || Runs == null || !IsOn) return OnlineCall<Replay>.Ended(OnlineStatus.Refused, "choose an online name first");
        var runs = Runs;
        var api = _api;
        return new OnlineCall<Replay>(Task.Run(async () =>
        {
            if (runs.Get(entry.RunId) is { } kept) return OnlineResult<Replay>.Done(kept);
            var download = await api.DownloadRun(entry.RunId).ConfigureAwait(false);
            if (!download.Ok) return OnlineResult<Replay>.Fail(download.Status, download.Message);
            var (run, problem) = runs.Accept(entry.RunId, download.Value!, levelHash, entry.TimeMs);
            return run != null ? OnlineResult<Replay>.Done(run) : OnlineResult<Replay>.Fail(OnlineStatus.Refused, "run refused: " + problem);
        }));
    }

    /// <summary>Rides <paramref name="run"/> as the ghost of level <paramref name="level"/>'s rides from now on, instead of the best run kept here.</summary>
    public void Race(int level, Replay run) => _race[level] = run;

    /// <summary>The downloaded run raced on <paramref name="level"/>, or null (the level's own best run rides then).</summary>
    public Replay? RaceOf(int level) => RidingKnownLevels() && _race.TryGetValue(level, out var r) ? r : null;

    protected override void Update()
    {
        for (int i = _registering.Count - 1; i >= 0; i--)
        {
            var (call, then) = _registering[i];
            if (!call.isDone) continue;
            _registering.RemoveAt(i);
            var result = call.Result!;
            if (result.Ok && Identity != null)
            {
                Identity.Name = result.Value!;
                Log.Info($"online: registered as {result.Value}");
            }
            Listeners.CallEach<Action<OnlineResult<string>>>(then, "OnlinePlay.Register", h => h(result));
        }
        if (Queue == null) return;
        while (Queue.TryTakeAnswer(out var run, out var answer))
        {
            Log.Info(answer.Ok ? $"online: {run.LevelTitle} {answer.Value!.Rank} of {answer.Value.Of}" : $"online: run on {run.LevelTitle} refused: {answer.Message}");
            if (Latest?.Id == run.Id) Latest.Answer = answer;
        }
        if (Latest != null && Latest.Answer == null) Latest.Waiting = Queue.LastFailure;
    }

    protected override void OnDestroy()
    {
        Queue?.Dispose();
        _api?.Dispose();
        Identity?.Dispose();
    }
}
