/*
 * Stores and reads players, verified runs with their ranking, shared levels and used nonces, in
 * SQL written for both SQLite and PostgreSQL. Each public method opens its own connection, and
 * writes run inside WriteAsync, which a subclass can override to serialise them. An insert's row
 * count or returned id tells whether the row was new, so no check has to come before it. Board
 * queries share Ranked, while single rows come from ReadRun and ReadPlayer. The tables listed by
 * OnlineTables must exist before the other methods are called.
 */
using System.Data.Common;
using System.Globalization;

namespace Kelvane.Server.Storage;

// Players, verified runs, shared levels and nonces. Every "only once" is a unique key the
// database enforces (INSERT ... ON CONFLICT DO NOTHING), so it holds across processes.
public abstract partial class SqlGameStore
{
    /// <summary>Column type of an auto-numbered id.</summary>
    protected virtual string IdColumn => "INTEGER PRIMARY KEY";

    /// <summary>
    /// Column type of a shared level's body; the PostgreSQL store overrides it with BYTEA.
    /// GetSharedLevelAsync expects the provider to return this type as byte[].
    /// </summary>
    protected virtual string BlobType => "BLOB";

    /// <summary>Whether a failed statement broke a unique key.</summary>
    protected abstract bool IsUniqueViolation(DbException e);

    /// <summary>Runs a write; SQLite serialises them in the process, PostgreSQL needs nothing.</summary>
    protected virtual Task<T> WriteAsync<T>(Func<Task<T>> work, CancellationToken token) => work();

    /// <summary>
    /// Counts UseNonceAsync calls on this instance, not sweeps. It lives in memory and starts at 0,
    /// so each new store sweeps on its first call.
    /// </summary>
    private long _nonceSweeps;

    /// <summary>
    /// The order matters, as each index needs its table first. IF NOT EXISTS makes a repeated start
    /// harmless, but it also means that editing a column here does not change a table that already
    /// exists. A run is unique per level, so the same run_hash may appear under two levels.
    /// </summary>
    private IEnumerable<string> OnlineTables() =>
    [
        "CREATE TABLE IF NOT EXISTS players (key_id TEXT NOT NULL PRIMARY KEY, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, public_key TEXT NOT NULL, created BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS nonces (key_id TEXT NOT NULL, nonce TEXT NOT NULL, seen BIGINT NOT NULL, PRIMARY KEY (key_id, nonce))",
        "CREATE INDEX IF NOT EXISTS nonces_seen ON nonces (seen)",
        $"CREATE TABLE IF NOT EXISTS runs (id {IdColumn}, level_hash TEXT NOT NULL, key_id TEXT NOT NULL, time_ms INTEGER NOT NULL, accepted BIGINT NOT NULL, run_hash TEXT NOT NULL, replay TEXT NOT NULL, UNIQUE (level_hash, run_hash))",
        "CREATE INDEX IF NOT EXISTS runs_board ON runs (level_hash, key_id, time_ms, accepted, id)",
        $"CREATE TABLE IF NOT EXISTS shared_levels (hash TEXT NOT NULL PRIMARY KEY, name TEXT NOT NULL, uploader TEXT NOT NULL, uploaded BIGINT NOT NULL, body {BlobType} NOT NULL)",
    ];

    /// <summary>
    /// Tries to insert the player first and works out the outcome from what stood in the way. A key
    /// that is already registered can change its name, but its stored public key and creation time
    /// stay as they were.
    /// </summary>
    public async Task<RegisterOutcome> RegisterPlayerAsync(string keyId, string name, string publicKey, long nowMs, CancellationToken token = default)
    {
        // Names are unique without regard to case: "Rider" and "RIDER" both give the key "rider",
        // so only one player can hold either.
        string nameKey = name.ToLowerInvariant();
        return await WriteAsync(async () =>
        {
            await using var c = await OpenAsync(token);
            try
            {
                // ON CONFLICT names no column, so a known key_id and a taken name_key both end
                // here as zero rows instead of an exception.
                int inserted = await Command(c, null,
                    "INSERT INTO players (key_id, name, name_key, public_key, created) VALUES (@k, @n, @nk, @pk, @t) ON CONFLICT DO NOTHING",
                    ("@k", keyId), ("@n", name), ("@nk", nameKey), ("@pk", publicKey), ("@t", nowMs)).ExecuteNonQueryAsync(token);
                if (inserted > 0) return RegisterOutcome.Created;
                var known = await ReadPlayer(c, "key_id = @k", ("@k", keyId), token);
                // The insert hit a conflict although this key has no row, so the name must belong
                // to another key.
                if (known == null) return RegisterOutcome.NameTaken;
                if (known.Name == name) return RegisterOutcome.Unchanged;
                // Runs for a change of case too, so that the stored spelling follows the player's
                // latest one.
                await Command(c, null, "UPDATE players SET name = @n, name_key = @nk WHERE key_id = @k",
                    ("@k", keyId), ("@n", name), ("@nk", nameKey)).ExecuteNonQueryAsync(token);
                // Going from "Rider" to "RIDER" has been written but counts as Unchanged; "Rider"
                // to "Racer" is Renamed.
                return known.Name.Equals(name, StringComparison.OrdinalIgnoreCase) ? RegisterOutcome.Unchanged : RegisterOutcome.Renamed;
            }
            catch (DbException e) when (IsUniqueViolation(e))
            {
                // The insert swallows its conflicts, so this comes from the rename: another key
                // holds the new name and the unique name_key refused the update.
                return RegisterOutcome.NameTaken;
            }
        }, token);
    }

    public async Task<PlayerRecord?> GetPlayerAsync(string keyId, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        return await ReadPlayer(c, "key_id = @k", ("@k", keyId), token);
    }

    /// <summary>
    /// Lowers the name the same way as registration does; the two must stay alike or lookups would
    /// miss stored names.
    /// </summary>
    public async Task<PlayerRecord?> FindPlayerByNameAsync(string name, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        return await ReadPlayer(c, "name_key = @nk", ("@nk", name.ToLowerInvariant()), token);
    }

    /// <summary>
    /// The primary key (key_id, nonce) decides, so of two simultaneous requests with the same nonce
    /// just one gets true. Different keys may use the same nonce. A nonce is only sure to be
    /// refused while it is younger than keepMs, because a sweep may delete it after that.
    /// </summary>
    public async Task<bool> UseNonceAsync(string keyId, string nonce, long nowMs, long keepMs, CancellationToken token = default)
    {
        return await WriteAsync(async () =>
        {
            await using var c = await OpenAsync(token);
            // Now and then, not on every request: the table holds ten minutes of requests.
            if (Interlocked.Increment(ref _nonceSweeps) % 512 == 1)
                await Command(c, null, "DELETE FROM nonces WHERE seen < @old", ("@old", nowMs - keepMs)).ExecuteNonQueryAsync(token);
            int inserted = await Command(c, null, "INSERT INTO nonces (key_id, nonce, seen) VALUES (@k, @n, @t) ON CONFLICT DO NOTHING",
                ("@k", keyId), ("@n", nonce), ("@t", nowMs)).ExecuteNonQueryAsync(token);
            return inserted > 0;
        }, token);
    }

    /// <summary>
    /// Inserts the run and reads it back with the player's name. A duplicate leaves the stored row
    /// untouched, including its time and owner.
    /// </summary>
    public async Task<AddRunResult> AddRunAsync(string levelHash, string keyId, int timeMs, string runHash, string replay, long nowMs, CancellationToken token = default)
    {
        return await WriteAsync(async () =>
        {
            await using var c = await OpenAsync(token);
            // RETURNING yields no row when the conflict clause skips the insert, so the scalar is
            // null exactly for a run that is already on this level's board.
            var id = await Command(c, null,
                "INSERT INTO runs (level_hash, key_id, time_ms, accepted, run_hash, replay) VALUES (@l, @k, @ms, @t, @rh, @r) ON CONFLICT DO NOTHING RETURNING id",
                ("@l", levelHash), ("@k", keyId), ("@ms", timeMs), ("@t", nowMs), ("@rh", runHash), ("@r", replay)).ExecuteScalarAsync(token);
            if (id is not null and not DBNull)
            {
                var entry = await ReadRun(c, "r.id = @id", ("@id", Convert.ToInt64(id, CultureInfo.InvariantCulture)), token);
                return new AddRunResult(entry!, false, false);
            }
            // Looks up by the same two columns as the unique key, so it finds the one row that
            // blocked the insert.
            var existing = await ReadRun(c, "r.level_hash = @l AND r.run_hash = @rh", ("@l", levelHash), token, ("@rh", runHash));
            // OtherPlayers is true when the stored run belongs to a different key, which lets the
            // caller tell a resubmission from someone else's run.
            return new AddRunResult(existing!, true, existing!.KeyId != keyId);
        }, token);
    }

    public async Task<RunEntry?> BestRunAsync(string levelHash, string keyId, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        var rows = await Ranked(c, levelHash, "b.key_id = @k", token, ("@k", keyId));
        return rows.Count > 0 ? rows[0].Run : null;
    }

    /// <summary>
    /// Both ranks are inclusive and start at 1: 11 to 20 gives at most ten rows, and a range past
    /// the end gives an empty list.
    /// </summary>
    public async Task<List<BoardRow>> BoardAsync(string levelHash, long fromRank, long toRank, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        return await Ranked(c, levelHash, "b.place BETWEEN @lo AND @hi", token, ("@lo", fromRank), ("@hi", toRank));
    }

    /// <summary>
    /// Ranked numbers the whole board before this filter applies, so the single row still carries
    /// the player's true rank.
    /// </summary>
    public async Task<BoardRow?> RankOfAsync(string levelHash, string keyId, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        var rows = await Ranked(c, levelHash, "b.key_id = @k", token, ("@k", keyId));
        return rows.Count > 0 ? rows[0] : null;
    }

    public async Task<(int Players, int Runs)> CountsAsync(string levelHash, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        await using var r = await Command(c, null, "SELECT COUNT(DISTINCT key_id), COUNT(*) FROM runs WHERE level_hash = @l", ("@l", levelHash)).ExecuteReaderAsync(token);
        // An aggregate without GROUP BY returns one row even for an unknown level, so the result
        // is then (0, 0).
        await r.ReadAsync(token);
        return (Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture));
    }

    public async Task<List<RunEntry>> BestRunsAsync(IReadOnlyList<string> levelHashes, CancellationToken token = default)
    {
        var all = new List<RunEntry>();
        await using var c = await OpenAsync(token);
        // One query per level on a shared connection; Ranked closes its reader before the next
        // starts. The result follows the order of levelHashes, and a hash listed twice adds its
        // runs twice.
        foreach (var level in levelHashes)
            foreach (var row in await Ranked(c, level, "1 = 1", token))
                all.Add(row.Run);
        return all;
    }

    public async Task<(RunEntry Entry, string Replay)?> GetRunAsync(long id, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        var entry = await ReadRun(c, "r.id = @id", ("@id", id), token);
        if (entry == null) return null;
        // The replay text is fetched separately because RunEntry does not carry it.
        var replay = await Command(c, null, "SELECT replay FROM runs WHERE id = @id", ("@id", id)).ExecuteScalarAsync(token);
        return (entry, (string)replay!);
    }

    /// <summary>
    /// The first upload of a hash wins: a later one returns false and changes neither the stored
    /// name nor the uploader.
    /// </summary>
    public async Task<bool> AddSharedLevelAsync(string hash, string name, string uploaderKey, byte[] bytes, long nowMs, CancellationToken token = default)
    {
        return await WriteAsync(async () =>
        {
            await using var c = await OpenAsync(token);
            int inserted = await Command(c, null,
                "INSERT INTO shared_levels (hash, name, uploader, uploaded, body) VALUES (@h, @n, @u, @t, @b) ON CONFLICT DO NOTHING",
                ("@h", hash), ("@n", name), ("@u", uploaderKey), ("@t", nowMs), ("@b", bytes)).ExecuteNonQueryAsync(token);
            return inserted > 0;
        }, token);
    }

    public async Task<byte[]?> GetSharedLevelAsync(string hash, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        var body = await Command(c, null, "SELECT body FROM shared_levels WHERE hash = @h", ("@h", hash)).ExecuteScalarAsync(token);
        return body as byte[];
    }

    public async Task<(List<SharedLevelRecord> Levels, int Total)> BrowseSharedAsync(bool byRidden, int offset, int limit, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        var total = Convert.ToInt32(await Command(c, null, "SELECT COUNT(*) FROM shared_levels").ExecuteScalarAsync(token), CultureInfo.InvariantCulture);
        // A sort order cannot be a parameter, so it is picked from two fixed texts. The closing
        // hash breaks ties, which keeps rows from swapping between pages when upload times are
        // equal.
        string order = byRidden ? "players DESC, s.uploaded DESC, s.hash" : "s.uploaded DESC, s.hash";
        // The LEFT JOIN keeps levels whose uploader has no player row and shows an empty name for
        // them.
        await using var r = await Command(c, null,
            "SELECT s.hash, s.name, COALESCE(p.name, ''), s.uploaded, " +
            "(SELECT COUNT(DISTINCT key_id) FROM runs WHERE level_hash = s.hash) AS players, " +
            "(SELECT COUNT(*) FROM runs WHERE level_hash = s.hash) AS runs, LENGTH(s.body) " +
            $"FROM shared_levels s LEFT JOIN players p ON p.key_id = s.uploader ORDER BY {order} LIMIT @lim OFFSET @off",
            ("@lim", limit), ("@off", offset)).ExecuteReaderAsync(token);
        var list = new List<SharedLevelRecord>();
        while (await r.ReadAsync(token))
            list.Add(new SharedLevelRecord(r.GetString(0), r.GetString(1), r.GetString(2), Long(r, 3), (int)Long(r, 4), (int)Long(r, 5), (int)Long(r, 6)));
        return (list, total);
    }

    public async Task<long> CountAllRunsAsync(CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        return Convert.ToInt64(await Command(c, null, "SELECT COUNT(*) FROM runs").ExecuteScalarAsync(token), CultureInfo.InvariantCulture);
    }

    // Each player's best run on the level (time, then the earlier run), numbered in board order.
    private const string RankedRuns =
        "WITH best AS (SELECT id, key_id, time_ms, accepted, ROW_NUMBER() OVER (PARTITION BY key_id ORDER BY time_ms, accepted, id) AS nth " +
        "FROM runs WHERE level_hash = @level), " +
        "board AS (SELECT id, key_id, time_ms, accepted, ROW_NUMBER() OVER (ORDER BY time_ms, accepted, id) AS place FROM best WHERE nth = 1) ";

    /// <summary>
    /// Ranks one level and returns the rows that match where. If A rode 41000 and 39500 ms and B
    /// 40000 ms, A's 39500 takes place 1 and B place 2; A's slower run takes no place. The where
    /// text becomes part of the SQL, so it must be fixed text, with values passed as parameters.
    /// The inner join drops runs whose key has no player row.
    /// </summary>
    private static async Task<List<BoardRow>> Ranked(DbConnection c, string levelHash, string where, CancellationToken token, params (string, object)[] parameters)
    {
        await using var r = await Command(c, null,
            RankedRuns + $"SELECT b.place, b.id, b.key_id, p.name, b.time_ms, b.accepted FROM board b JOIN players p ON p.key_id = b.key_id WHERE {where} ORDER BY b.place",
            [("@level", levelHash), .. parameters]).ExecuteReaderAsync(token);
        var rows = new List<BoardRow>();
        while (await r.ReadAsync(token))
            rows.Add(new BoardRow(Long(r, 0), new RunEntry(Long(r, 1), levelHash, r.GetString(2), r.GetString(3), (int)Long(r, 4), Long(r, 5))));
        return rows;
    }

    /// <summary>
    /// Returns the first match or null, so the condition should single out one row. Unlike Ranked,
    /// it keeps a run without a player row and gives it an empty name.
    /// </summary>
    private static async Task<RunEntry?> ReadRun(DbConnection c, string where, (string, object) p, CancellationToken token, params (string, object)[] more)
    {
        await using var r = await Command(c, null,
            $"SELECT r.id, r.level_hash, r.key_id, COALESCE(p.name, ''), r.time_ms, r.accepted FROM runs r LEFT JOIN players p ON p.key_id = r.key_id WHERE {where}",
            [p, .. more]).ExecuteReaderAsync(token);
        if (!await r.ReadAsync(token)) return null;
        return new RunEntry(Long(r, 0), r.GetString(1), r.GetString(2), r.GetString(3), (int)Long(r, 4), Long(r, 5));
    }

    /// <summary>
    /// Conditions should test key_id or name_key, which are both unique, since just the first row
    /// is read.
    /// </summary>
    private static async Task<PlayerRecord?> ReadPlayer(DbConnection c, string where, (string, object) p, CancellationToken token)
    {
        await using var r = await Command(c, null, $"SELECT key_id, name, public_key FROM players WHERE {where}", p).ExecuteReaderAsync(token);
        if (!await r.ReadAsync(token)) return null;
        return new PlayerRecord(r.GetString(0), r.GetString(1), r.GetString(2));
    }

    /// <summary>
    /// Providers return integers as int or long depending on the column or expression; converting
    /// accepts both, where a direct cast of the boxed value would throw on a mismatch.
    /// </summary>
    private static long Long(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);
}
