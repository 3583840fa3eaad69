/*
 * Stores devices, player progress, per-app configuration and promotion click counts through plain
 * ADO.NET commands. Each public operation opens its own connection with OpenAsync, builds its
 * statements with Command and disposes the connection on return, so calls meet in the database and
 * not in a shared connection. InitializeAsync has to complete on a new database before the other
 * operations, because it creates the tables they use. Most writes lean on a single upsert to stay
 * consistent, while a progress merge has to read before it writes and so runs inside
 * InPlayerLockAsync.
 */
using System.Data.Common;
using System.Text.Json;

namespace Kelvane.Server.Storage;

/// <summary>
/// The storage on an ADO.NET database. The SQL is the subset SQLite and PostgreSQL share
/// (ON CONFLICT upserts, named parameters); a subclass opens connections, names its
/// column types and makes the progress merge atomic. Every value reaches the database as
/// a parameter, never inside the SQL text.
/// </summary>
public abstract partial class SqlGameStore : IGameStore, IOnlineStore
{
    /// <summary>
    /// Used for both writing and reading the configuration body, so a change here must still be
    /// able to read the bodies already stored.
    /// </summary>
    private static readonly JsonSerializerOptions ConfigJson = new() { WriteIndented = false };

    /// <summary>Type name of the click counter column.</summary>
    protected virtual string CounterType => "BIGINT";

    /// <summary>
    /// Must return a connection that is already open, since commands are run on it at once. The
    /// caller owns it and disposes it.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken token);

    /// <summary>
    /// Runs <paramref name="work"/> inside a transaction that no other merge for the same
    /// player can interleave with.
    /// </summary>
    protected abstract Task<T> InPlayerLockAsync<T>(DbConnection connection, string lockKey, Func<DbTransaction, Task<T>> work, CancellationToken token);

    /// <summary>
    /// Can be run at each start: a table that exists is left as it is. For the same reason, editing
    /// a column in these statements does not change a database that already has the table.
    /// </summary>
    public async Task InitializeAsync(CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        // Each primary key is also the conflict target of the upsert on its table, so the two
        // column lists must change together or the upsert fails. CounterType is put into the text
        // because a column type cannot be a parameter; an override must return a bare SQL type
        // name.
        string[] ddl =
        [
            "CREATE TABLE IF NOT EXISTS devices (app_id INTEGER NOT NULL, phone_id TEXT NOT NULL, phone_type TEXT NOT NULL, ratio TEXT NOT NULL, player_key TEXT NOT NULL, PRIMARY KEY (app_id, phone_id))",
            "CREATE TABLE IF NOT EXISTS progress (app_id INTEGER NOT NULL, player_key TEXT NOT NULL, score INTEGER NOT NULL, level_scores TEXT NOT NULL, level_stars TEXT NOT NULL, PRIMARY KEY (app_id, player_key))",
            "CREATE TABLE IF NOT EXISTS online_config (app_id INTEGER NOT NULL PRIMARY KEY, version INTEGER NOT NULL, body TEXT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS promo_clicks (app_id INTEGER NOT NULL, package TEXT NOT NULL, ad_type INTEGER NOT NULL, clicks {CounterType} NOT NULL, PRIMARY KEY (app_id, package, ad_type))",
        ];
        // Server processes that start together on one database would race their CREATE TABLE
        // IF NOT EXISTS (PostgreSQL checks the name only at commit and fails the loser), so the
        // schema is made under one lock, in one transaction.
        await InPlayerLockAsync(c, "schema", async tx =>
        {
            foreach (var sql in ddl.Concat(OnlineTables()))
                await Command(c, tx, sql).ExecuteNonQueryAsync(token);
            // The lock helper is generic and needs a result; this one is discarded.
            return 0;
        }, token);
    }

    /// <summary>
    /// Returns true only if the device was not known. A known device gets its type, ratio and
    /// player key overwritten and yields false: the first call for app 7 and phone "a" inserts one
    /// row, the second inserts none and updates instead.
    /// </summary>
    public async Task<bool> RegisterDeviceAsync(DeviceRecord device, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        // Insert-or-ignore first tells a new device from a known one in one statement.
        int inserted = await Command(c, null,
            "INSERT INTO devices (app_id, phone_id, phone_type, ratio, player_key) VALUES (@app, @phone, @type, @ratio, @player) ON CONFLICT (app_id, phone_id) DO NOTHING",
            ("@app", device.AppId), ("@phone", device.PhoneId), ("@type", device.PhoneType), ("@ratio", device.Ratio), ("@player", device.PlayerKey))
            .ExecuteNonQueryAsync(token);
        if (inserted == 0)
        {
            await Command(c, null,
                "UPDATE devices SET phone_type = @type, ratio = @ratio, player_key = @player WHERE app_id = @app AND phone_id = @phone",
                ("@app", device.AppId), ("@phone", device.PhoneId), ("@type", device.PhoneType), ("@ratio", device.Ratio), ("@player", device.PlayerKey))
                .ExecuteNonQueryAsync(token);
        }
        return inserted > 0;
    }

    public async Task<DeviceRecord?> GetDeviceAsync(int appId, string phoneId, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        await using var r = await Command(c, null,
            "SELECT phone_type, ratio, player_key FROM devices WHERE app_id = @app AND phone_id = @phone",
            ("@app", appId), ("@phone", phoneId)).ExecuteReaderAsync(token);
        if (!await r.ReadAsync(token)) return null;
        // The ordinals follow the column order of the SELECT. The two key fields come from the
        // arguments, which the WHERE clause has already matched.
        return new DeviceRecord(appId, phoneId, r.GetString(0), r.GetString(1), r.GetString(2));
    }

    /// <summary>
    /// Reads outside the player lock, so during a merge it can still return the state from before
    /// it. Null means the player has no stored progress.
    /// </summary>
    public async Task<ProgressRecord?> GetProgressAsync(int appId, string playerKey, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        return await ReadProgress(c, null, appId, playerKey, token);
    }

    /// <summary>
    /// Reading, merging and writing share one lock and transaction. Without that, two uploads for
    /// one player could read the same row and the later write would drop what the earlier one
    /// added. The caller gets the merged record, which can differ from the upload.
    /// </summary>
    public async Task<ProgressRecord> MergeProgressAsync(ProgressRecord upload, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        return await InPlayerLockAsync(c, $"{upload.AppId}/{upload.PlayerKey}", async tx =>
        {
            // Null on a player's first upload; Merge receives it as it is.
            var stored = await ReadProgress(c, tx, upload.AppId, upload.PlayerKey, token);
            var merged = ProgressRecord.Merge(stored, upload);
            // The update replaces all three value columns, so whatever should survive from the
            // stored row must already be in the merged record.
            await Command(c, tx,
                "INSERT INTO progress (app_id, player_key, score, level_scores, level_stars) VALUES (@app, @player, @score, @times, @stars) " +
                "ON CONFLICT (app_id, player_key) DO UPDATE SET score = excluded.score, level_scores = excluded.level_scores, level_stars = excluded.level_stars",
                ("@app", merged.AppId), ("@player", merged.PlayerKey), ("@score", merged.Score), ("@times", merged.LevelScores), ("@stars", merged.LevelStars))
                .ExecuteNonQueryAsync(token);
            return merged;
        }, token);
    }

    /// <summary>
    /// Only the JSON body is read, not the version column. The type test turns a missing row, for
    /// which the scalar is null, into a null result.
    /// </summary>
    public async Task<OnlineConfig?> GetConfigAsync(int appId, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        var body = await Command(c, null, "SELECT body FROM online_config WHERE app_id = @app", ("@app", appId)).ExecuteScalarAsync(token);
        return body is string json ? JsonSerializer.Deserialize<OnlineConfig>(json, ConfigJson) : null;
    }

    /// <summary>
    /// One statement writes the version column and the body, so a reader cannot see one without the
    /// other. An existing row is replaced whatever its version.
    /// </summary>
    public async Task SetConfigAsync(OnlineConfig config, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        await Command(c, null,
            "INSERT INTO online_config (app_id, version, body) VALUES (@app, @ver, @body) ON CONFLICT (app_id) DO UPDATE SET version = excluded.version, body = excluded.body",
            ("@app", config.AppId), ("@ver", config.Version), ("@body", JsonSerializer.Serialize(config, ConfigJson)))
            .ExecuteNonQueryAsync(token);
    }

    /// <summary>
    /// The database does the addition, so simultaneous clicks are not lost as they could be with a
    /// read followed by a write. The first click inserts 1; with 2 stored, the conflict branch
    /// writes 3, and RETURNING hands back that new count.
    /// </summary>
    public async Task<long> AddClickAsync(int appId, string package, int adType, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        var count = await Command(c, null,
            "INSERT INTO promo_clicks (app_id, package, ad_type, clicks) VALUES (@app, @pkg, @type, 1) " +
            "ON CONFLICT (app_id, package, ad_type) DO UPDATE SET clicks = promo_clicks.clicks + 1 RETURNING clicks",
            ("@app", appId), ("@pkg", package), ("@type", adType)).ExecuteScalarAsync(token);
        return Convert.ToInt64(count, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<long> GetClicksAsync(int appId, string package, int adType, CancellationToken token = default)
    {
        await using var c = await OpenAsync(token);
        var count = await Command(c, null,
            "SELECT clicks FROM promo_clicks WHERE app_id = @app AND package = @pkg AND ad_type = @type",
            ("@app", appId), ("@pkg", package), ("@type", adType)).ExecuteScalarAsync(token);
        // A missing row gives null, which counts as no clicks. Convert accepts whichever integer
        // type the provider boxes.
        return count is null or DBNull ? 0 : Convert.ToInt64(count, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// There is nothing to release here because each operation disposes its own connection. An
    /// override frees its own resources and then calls this.
    /// </summary>
    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Works on the caller's connection and transaction, so a merge can read under its lock while a
    /// plain read passes a null transaction. The caller keeps ownership of the connection.
    /// </summary>
    private static async Task<ProgressRecord?> ReadProgress(DbConnection c, DbTransaction? tx, int appId, string playerKey, CancellationToken token)
    {
        await using var r = await Command(c, tx,
            "SELECT score, level_scores, level_stars FROM progress WHERE app_id = @app AND player_key = @player",
            ("@app", appId), ("@player", playerKey)).ExecuteReaderAsync(token);
        if (!await r.ReadAsync(token)) return null;
        return new ProgressRecord(appId, playerKey, r.GetInt32(0), r.GetString(1), r.GetString(2));
    }

    /// <summary>
    /// Only builds the command; the caller executes it. Parameter names must match the placeholders
    /// in the SQL, and a database NULL would have to be passed as DBNull.Value.
    /// </summary>
    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Work inside a lock must pass its transaction: Microsoft.Data.Sqlite refuses a command
        // that lacks the one pending on its connection. With null, each statement commits by
        // itself.
        cmd.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }
}
