namespace Kelvane.Server.Storage;

/// <summary>
/// Where the server keeps players, verified runs, shared levels and the nonces of signed
/// requests. Uniqueness (names, runs, nonces) is the database's own constraint, so several
/// server processes on one database never double an entry. Callers hand in checked values.
/// </summary>
public interface IOnlineStore
{
    Task<RegisterOutcome> RegisterPlayerAsync(string keyId, string name, string publicKey, long nowMs, CancellationToken token = default);

    Task<PlayerRecord?> GetPlayerAsync(string keyId, CancellationToken token = default);

    /// <summary>Records a request's nonce; false when the key used it before (a replayed request).</summary>
    Task<bool> UseNonceAsync(string keyId, string nonce, long nowMs, long keepMs, CancellationToken token = default);

    /// <summary>Stores a verified run unless the same run (by <paramref name="runHash"/>) is on the level's board already.</summary>
    Task<AddRunResult> AddRunAsync(string levelHash, string keyId, int timeMs, string runHash, string replay, long nowMs, CancellationToken token = default);

    /// <summary>A player's best run on a level, or null.</summary>
    Task<RunEntry?> BestRunAsync(string levelHash, string keyId, CancellationToken token = default);

    /// <summary>Players' best runs ranked (time, then the earlier run): ranks <paramref name="fromRank"/> to <paramref name="toRank"/>.</summary>
    Task<List<BoardRow>> BoardAsync(string levelHash, long fromRank, long toRank, CancellationToken token = default);

    /// <summary>A player's place on a level's board, or null without a run.</summary>
    Task<BoardRow?> RankOfAsync(string levelHash, string keyId, CancellationToken token = default);

    /// <summary>The number of players with a run on a level, and of runs.</summary>
    Task<(int Players, int Runs)> CountsAsync(string levelHash, CancellationToken token = default);

    /// <summary>Every player's best run on each of the levels (for a pack's board).</summary>
    Task<List<RunEntry>> BestRunsAsync(IReadOnlyList<string> levelHashes, CancellationToken token = default);

    Task<(RunEntry Entry, string Replay)?> GetRunAsync(long id, CancellationToken token = default);

    Task<PlayerRecord?> FindPlayerByNameAsync(string name, CancellationToken token = default);

    /// <summary>Stores a shared level by its hash; false when it was held already.</summary>
    Task<bool> AddSharedLevelAsync(string hash, string name, string uploaderKey, byte[] bytes, long nowMs, CancellationToken token = default);

    Task<byte[]?> GetSharedLevelAsync(string hash, CancellationToken token = default);

    /// <summary>Shared levels newest first, or by players with a run (<paramref name="byRidden"/>); and how many there are.</summary>
    Task<(List<SharedLevelRecord> Levels, int Total)> BrowseSharedAsync(bool byRidden, int offset, int limit, CancellationToken token = default);

    /// <summary>Accepted runs in all (the load script checks nothing was lost or doubled).</summary>
    Task<long> CountAllRunsAsync(CancellationToken token = default);
}
