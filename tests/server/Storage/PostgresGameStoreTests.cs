using Kelvane.Server.Storage;

namespace Kelvane.Server.Tests.Storage;

/// <summary>
/// The storage contract against a real PostgreSQL server, named by the connection string in
/// KELVANE_TEST_POSTGRES (.ci/run starts one); skipped with the reason without it.
/// </summary>
public sealed class PostgresGameStoreTests : GameStoreContract
{
    public const string Variable = "KELVANE_TEST_POSTGRES";

    protected override async Task<IGameStore> OpenAsync()
    {
        string? connection = Environment.GetEnvironmentVariable(Variable);
        Skip.If(string.IsNullOrWhiteSpace(connection), $"skipped: {Variable} names no PostgreSQL server (.ci/run starts one)");
        var store = new PostgresGameStore(connection!);
        await store.InitializeAsync();
        return store;
    }
}
