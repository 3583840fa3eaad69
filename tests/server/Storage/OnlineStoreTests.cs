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
}
