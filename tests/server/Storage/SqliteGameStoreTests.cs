/*
 * Runs the storage contract on SQLite files in a temp folder, and adds a test that data outlives
 * the store that wrote it.
 */
using Kelvane.Server.Storage;

namespace Kelvane.Server.Tests.Storage;

public sealed class SqliteGameStoreTests : GameStoreContract, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvane-store-").FullName;

    protected override async Task<IGameStore> OpenAsync()
    {
        var store = new SqliteGameStore(Path.Combine(_folder, "server.db"));
        await store.InitializeAsync();
        return store;
    }

    [Fact]
    public async Task Data_survives_reopening_the_file()
    {
        int app = NewAppId();
        // The block disposes the first store before the second opens the same path, so the data
        // must come from the file.
        await using (var first = await OpenAsync())
            await first.MergeProgressAsync(new ProgressRecord(app, "p", 1, "1|2|3|4|5|6", ""));
        await using var second = await OpenAsync();
        Assert.Equal("1|2|3|4|5|6", (await second.GetProgressAsync(app, "p"))!.LevelScores);
    }

    public void Dispose()
    {
        // Pooled connections keep the file open after their store is disposed, which can block
        // deleting the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
