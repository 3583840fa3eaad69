/*
 * Runs the shared store contract against SQLite and PostgreSQL, each class supplying its store
 * through OpenAsync. The SQLite class makes a new database file for every store in a folder that
 * it deletes on Dispose. The PostgreSQL class connects to the server named by an environment
 * variable or skips, and adds a test of its own in which several stores initialize one new
 * database at the same time.
 */
using Kelvane.Server.Storage;

namespace Kelvane.Server.Tests.Storage;

/// <summary>The online store contract on a fresh SQLite file.</summary>
public sealed class SqliteOnlineStoreTests : OnlineStoreContract, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvane-online-").FullName;

    protected override async Task<IGameStore> OpenAsync()
    {
        var store = new SqliteGameStore(Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".db"));
        await store.InitializeAsync();
        return store;
    }

    public void Dispose()
    {
        // Pooled connections keep the database files open after a store is disposed, which can
        // block the deletion, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>The online store contract on the PostgreSQL server of KELVANE_TEST_POSTGRES; skipped with the reason without it.</summary>
public sealed class PostgresOnlineStoreTests : OnlineStoreContract
{
    protected override async Task<IGameStore> OpenAsync()
    {
        string? connection = Environment.GetEnvironmentVariable(PostgresGameStoreTests.Variable);
        Skip.If(string.IsNullOrWhiteSpace(connection), $"skipped: {PostgresGameStoreTests.Variable} names no PostgreSQL server (.ci/run starts one)");
        var store = new PostgresGameStore(connection!);
        await store.InitializeAsync();
        return store;
    }

    [SkippableFact]
    public async Task Server_processes_starting_together_on_a_new_database_all_make_its_schema()
    {
        string? connection = Environment.GetEnvironmentVariable(PostgresGameStoreTests.Variable);
        Skip.If(string.IsNullOrWhiteSpace(connection), $"skipped: {PostgresGameStoreTests.Variable} names no PostgreSQL server (.ci/run starts one)");
        // A database name cannot be sent as a query parameter; a fixed prefix and hex digits can
        // go into the SQL text unquoted.
        string database = "kelvane_schema_" + Guid.NewGuid().ToString("N");
        await using (var admin = new Npgsql.NpgsqlConnection(connection))
        {
            await admin.OpenAsync();
            await new Npgsql.NpgsqlCommand($"CREATE DATABASE {database}", admin).ExecuteNonQueryAsync();
        }
        try
        {
            // Without pooling, connections to the short-lived database really close when disposed
            // and do not linger in a pool.
            string fresh = new Npgsql.NpgsqlConnectionStringBuilder(connection) { Database = database, Pooling = false }.ConnectionString;
            var stores = Enumerable.Range(0, 6).Select(_ => new PostgresGameStore(fresh)).ToArray();
            // Task.Run puts each initialization on the thread pool, so they overlap even where one
            // runs synchronously; an exception from any of the six fails the test.
            await Task.WhenAll(stores.Select(s => Task.Run(() => s.InitializeAsync())));
            foreach (var s in stores) await s.DisposeAsync();
        }
        finally
        {
            await using var admin = new Npgsql.NpgsqlConnection(connection);
            await admin.OpenAsync();
            // FORCE ends sessions still connected, which would otherwise make the drop fail when a
            // store was not disposed after an error.
            await new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", admin).ExecuteNonQueryAsync();
        }
    }
}
