/*
 * Holds the storage tests once, so that each kind of store is held to the same behaviour. A
 * derived class supplies OpenAsync, and the test runner executes the inherited tests for each such
 * class. A test opens a store, takes a game id from NewAppId and keys its records by that id,
 * which keeps it apart from other tests in the same database. The tests are skippable because
 * OpenAsync may find that its database is not available.
 */
using Kelvane.Server.Storage;

namespace Kelvane.Server.Tests.Storage;

/// <summary>
/// What every storage must do; each implementation runs these same tests. Every test uses
/// its own game id, so a shared database needs no cleaning between runs.
/// </summary>
public abstract class GameStoreContract
{
    /// <summary>
    /// A random start makes it unlikely that two runs against one lasting database use the same
    /// ids. The field is static and raised with Interlocked, so test classes running in parallel
    /// still get different numbers.
    /// </summary>
    private static int _nextApp = Random.Shared.Next(100_000, 900_000);

    /// <summary>A fresh, initialised store (or a skip with the reason).</summary>
    protected abstract Task<IGameStore> OpenAsync();

    protected static int NewAppId() => Interlocked.Increment(ref _nextApp);

    [SkippableFact]
    public async Task Devices_register_once_and_keep_their_latest_details()
    {
        await using var store = await OpenAsync();
        int app = NewAppId();
        Assert.True(await store.RegisterDeviceAsync(new DeviceRecord(app, "dev-a", "android", "800x480", "d:dev-a")));
        // False means the device was already known, not that the call was ignored: the new screen
        // size and player key replace the old ones.
        Assert.False(await store.RegisterDeviceAsync(new DeviceRecord(app, "dev-a", "android", "1280x720", "n:abc")));
        Assert.Equal(new DeviceRecord(app, "dev-a", "android", "1280x720", "n:abc"), await store.GetDeviceAsync(app, "dev-a"));
        Assert.Null(await store.GetDeviceAsync(app, "dev-b"));
        Assert.Null(await store.GetDeviceAsync(app + 1, "dev-a"));
    }

    [SkippableFact]
    public async Task Progress_merges_the_better_time_of_each_level()
    {
        await using var store = await OpenAsync();
        int app = NewAppId();
        Assert.Null(await store.GetProgressAsync(app, "p"));
        await store.MergeProgressAsync(new ProgressRecord(app, "p", 3, "30|0|41|0|0|0|0|0", ""));
        var merged = await store.MergeProgressAsync(new ProgressRecord(app, "p", 1, "35|20|0|0|0|0|0|9", "1|0|0|0|0|0|0|0"));
        // A zero gives way to any time, and otherwise the lower time wins: 30 against 35 stays 30,
        // 0 against 20 becomes 20, and 41 against 0 stays 41. The score keeps the higher of 3 and
        // 1, and the empty star string yields to the filled one.
        var expected = new ProgressRecord(app, "p", 3, "30|20|41|0|0|0|0|9", "1|0|0|0|0|0|0|0");
        Assert.Equal(expected, merged);
        Assert.Equal(expected, await store.GetProgressAsync(app, "p"));
        Assert.Null(await store.GetProgressAsync(app, "q"));
    }

    [SkippableFact]
    public async Task Concurrent_uploads_of_one_player_lose_no_level()
    {
        await using var store = await OpenAsync();
        int app = NewAppId();
        // Each upload finishes one level only; a lost update would leave a zero behind.
        var uploads = Enumerable.Range(0, 8).Select(level =>
        {
            var times = Enumerable.Repeat(0, 8).ToArray();
            times[level] = 10 + level;
            return Task.Run(() => store.MergeProgressAsync(new ProgressRecord(app, "p", 1, string.Join('|', times), "")));
        });
        // Select is lazy, so the eight tasks start only when WhenAll enumerates the query. Level
        // 2, for example, sends 0|0|12|0|0|0|0|0, and the merged row must hold all eight times
        // whatever the order of arrival.
        await Task.WhenAll(uploads);
        Assert.Equal("10|11|12|13|14|15|16|17", (await store.GetProgressAsync(app, "p"))!.LevelScores);
    }

    [SkippableFact]
    public async Task Configuration_is_replaced_whole_per_game()
    {
        await using var store = await OpenAsync();
        int app = NewAppId();
        Assert.Null(await store.GetConfigAsync(app));
        await store.SetConfigAsync(new OnlineConfig { AppId = app, Version = 2, TuiAppId = "org.example.one", TuiRate = 5 });
        // Leaves TuiAppId and TuiRate unset, so the comparison below fails if a store merges the
        // two versions instead of replacing the first. The quotes and the dash check that text
        // comes back unchanged.
        var second = new OnlineConfig { AppId = app, Version = 3, FlowTuiIcon = "icon7", FlowAppInfo = "Ride \"it\" – 'now'" };
        await store.SetConfigAsync(second);
        Assert.Equal(second, await store.GetConfigAsync(app));
        Assert.Null(await store.GetConfigAsync(app + 1));
    }

    [SkippableFact]
    public async Task Clicks_count_per_app_and_type()
    {
        await using var store = await OpenAsync();
        int app = NewAppId();
        Assert.Equal(0, await store.GetClicksAsync(app, "org.example.one", 2));
        // AddClickAsync returns the new total, so the first click gives 1. Type 1 starts its own
        // count and leaves type 2 at 2.
        Assert.Equal(1, await store.AddClickAsync(app, "org.example.one", 2));
        Assert.Equal(2, await store.AddClickAsync(app, "org.example.one", 2));
        Assert.Equal(1, await store.AddClickAsync(app, "org.example.one", 1));
        Assert.Equal(2, await store.GetClicksAsync(app, "org.example.one", 2));
        Assert.Equal(0, await store.GetClicksAsync(app, "org.example.two", 2));
    }

    [SkippableFact]
    public async Task Values_that_look_like_sql_are_stored_as_text()
    {
        await using var store = await OpenAsync();
        int app = NewAppId();
        // The quote would end a string literal if a store pasted the value into its SQL; as a
        // parameter it comes back exactly as given.
        string name = "x'); DROP TABLE devices; --";
        await store.RegisterDeviceAsync(new DeviceRecord(app, "dev", "android", "1x1", name));
        Assert.Equal(name, (await store.GetDeviceAsync(app, "dev"))!.PlayerKey);
    }

    [SkippableFact]
    public async Task Initialising_twice_keeps_the_data()
    {
        await using var store = await OpenAsync();
        int app = NewAppId();
        await store.AddClickAsync(app, "pkg", 2);
        // OpenAsync has already initialised the store, so this is the second call, as when a
        // server restarts on an existing database.
        await store.InitializeAsync();
        Assert.Equal(1, await store.GetClicksAsync(app, "pkg", 2));
    }
}
