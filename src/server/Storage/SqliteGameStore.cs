using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Kelvane.Server.Storage;

/// <summary>
/// The default storage: one SQLite file, nothing to install. Merges are serialised inside
/// the process (one server owns the file) and run in an immediate transaction.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeLock = new(1, 1);

    public SqliteGameStore(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 5,
        }.ToString();
    }

    protected override string CounterType => "INTEGER";

    // SQLITE_CONSTRAINT: a unique key (the only constraint the online tables can break on insert).
    protected override bool IsUniqueViolation(DbException e) => e is SqliteException { SqliteErrorCode: 19 };

    // One writer at a time inside the process: the file's own lock would make the rest wait
    // in busy loops, and a burst of verified runs is the common case.
    protected override async Task<T> WriteAsync<T>(Func<Task<T>> work, CancellationToken token)
    {
        await _writeLock.WaitAsync(token);
        try
        {
            return await work();
        }
        finally
        {
            _writeLock.Release();
        }
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken token)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(token);
        await using (var pragma = c.CreateCommand())
        {
            // WAL lets readers go on while a write commits; busy_timeout rides out a short lock.
            pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA busy_timeout=5000;";
            await pragma.ExecuteNonQueryAsync(token);
        }
        return c;
    }

    protected override async Task<T> InPlayerLockAsync<T>(DbConnection connection, string lockKey, Func<DbTransaction, Task<T>> work, CancellationToken token)
    {
        await _writeLock.WaitAsync(token);
        try
        {
            await using var tx = await connection.BeginTransactionAsync(token);
            var result = await work(tx);
            await tx.CommitAsync(token);
            return result;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public override ValueTask DisposeAsync()
    {
        _writeLock.Dispose();
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }
}
