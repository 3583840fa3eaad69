using System.Data.Common;
using Npgsql;

namespace Kelvane.Server.Storage;

/// <summary>
/// Storage in PostgreSQL, for an operator whose players outgrow one machine: several
/// server processes may share the database. A merge holds a transaction-scoped advisory
/// lock on the player, so concurrent uploads of one player never lose each other's levels.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource _source;

    public PostgresGameStore(string connectionString)
    {
        _source = NpgsqlDataSource.Create(connectionString);
    }

    protected override string IdColumn => "BIGSERIAL PRIMARY KEY";

    protected override string BlobType => "BYTEA";

    protected override bool IsUniqueViolation(DbException e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override async Task<DbConnection> OpenAsync(CancellationToken token) => await _source.OpenConnectionAsync(token);

    protected override async Task<T> InPlayerLockAsync<T>(DbConnection connection, string lockKey, Func<DbTransaction, Task<T>> work, CancellationToken token)
    {
        await using var tx = await connection.BeginTransactionAsync(token);
        await Command(connection, tx, "SELECT pg_advisory_xact_lock(hashtext(@key))", ("@key", lockKey)).ExecuteNonQueryAsync(token);
        var result = await work(tx);
        await tx.CommitAsync(token);
        return result;
    }

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
        await base.DisposeAsync();
    }
}
