/*
 * Defines the cases that a store must pass for ranking, duplicate runs, player names and nonces. A
 * derived class supplies an initialized store through OpenAsync, and each test opens its own and
 * disposes it at the end. Since the database behind it may hold rows from earlier runs, the tests
 * use random levels, keys and names, and assert only on what they added themselves.
 */
using Kelvane.Server.Storage;

namespace Kelvane.Server.Tests.Storage;

/// <summary>What every store must do for the online boards; SQLite and PostgreSQL run the same cases.</summary>
public abstract class OnlineStoreContract
{
    protected abstract Task<IGameStore> OpenAsync();

    // A level of its own per test: the PostgreSQL database is shared by every run of the suite.
    private static string NewLevel() => Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()) + Convert.ToHexStringLower(Guid.NewGuid().ToByteArray());

    /// <summary>
    /// A key takes the same form as a level: 64 lowercase hex digits from two GUIDs.
    /// </summary>
    private static string NewKey() => NewLevel();

    [SkippableFact]
    public async Task A_board_ranks_each_players_best_and_an_earlier_run_wins_a_tie()
    {
        await using var store = await OpenAsync();
        string level = NewLevel();
        // Names are unique across the whole store, so a random suffix keeps "ann" from clashing
        // with an earlier run; the assertions cut it off again with [..3].
        string tag = Guid.NewGuid().ToString("N")[..6];
        var keys = new Dictionary<string, string>();
        foreach (var who in new[] { "ann", "ben", "cat", "dan" })
        {
            keys[who] = NewKey();
            Assert.Equal(RegisterOutcome.Created, await store.RegisterPlayerAsync(keys[who], who + tag, "pk", 0));
        }
        // (player, time, accepted): ben and cat tie on 5000; cat was first. ann's slower run later changes nothing.
        (string Who, int Ms, long At)[] runs = [("ann", 4900, 50), ("ben", 5000, 30), ("cat", 5000, 20), ("ann", 6000, 60), ("dan", 7000, 10), ("ben", 5200, 5)];
        // Gives every run its own fourth argument, "run0" to "run5", since a repeated one on the
        // same level would count as a duplicate.
        int n = 0;
        foreach (var (who, ms, at) in runs)
            Assert.False((await store.AddRunAsync(level, keys[who], ms, $"run{n++}", "replay", at)).Duplicate);

        var board = await store.BoardAsync(level, 1, 100);
        // Ben's 5200 at time 5 is his earliest run but not his best, so his 5000 at time 30 is
        // what counts, and it loses the tie to cat's 5000 at time 20.
        Assert.Equal(["ann", "cat", "ben", "dan"], board.Select(r => r.Run.Name[..3]));
        Assert.Equal([1L, 2, 3, 4], board.Select(r => r.Rank));
        Assert.Equal([4900, 5000, 5000, 7000], board.Select(r => r.Run.TimeMs));
        Assert.Equal(3, (await store.RankOfAsync(level, keys["ben"]))!.Rank);
        // The board is asked for from rank 3 on, which leaves out ann and cat.
        Assert.Equal(["ben", "dan"], (await store.BoardAsync(level, 3, 10)).Select(r => r.Run.Name[..3]));
        // Four players with six runs: the slower runs of ann and ben are kept and counted though
        // the board does not show them.
        Assert.Equal((4, 6), await store.CountsAsync(level));
        Assert.Equal(4900, (await store.BestRunAsync(level, keys["ann"]))!.TimeMs);
        Assert.Null(await store.RankOfAsync(level, NewKey()));
    }

    [SkippableFact]
    public async Task A_run_is_stored_once_and_a_copy_names_its_first_owner()
    {
        await using var store = await OpenAsync();
        string level = NewLevel(), a = NewKey(), b = NewKey();
        await store.RegisterPlayerAsync(a, "a" + a[..8], "pk", 0);
        await store.RegisterPlayerAsync(b, "b" + b[..8], "pk", 0);
        var first = await store.AddRunAsync(level, a, 4000, "same", "r", 1);
        var again = await store.AddRunAsync(level, a, 4000, "same", "r", 2);
        var copy = await store.AddRunAsync(level, b, 4000, "same", "r", 3);
        Assert.Equal((false, false), (first.Duplicate, first.OtherPlayers));
        // A repeat returns the entry stored first, and OtherPlayers tells a player's own
        // resubmission from a copy of someone else's run.
        Assert.Equal((true, false, first.Entry.Id), (again.Duplicate, again.OtherPlayers, again.Entry.Id));
        Assert.Equal((true, true, a), (copy.Duplicate, copy.OtherPlayers, copy.Entry.KeyId));
        // The same frames on another level are another run.
        Assert.False((await store.AddRunAsync(NewLevel(), b, 4000, "same", "r", 4)).Duplicate);
        // Three submissions left one player and one run, so neither duplicate was stored.
        Assert.Equal((1, 1), await store.CountsAsync(level));
    }

    [SkippableFact]
    public async Task Names_are_unique_ignoring_case_and_a_nonce_is_used_once()
    {
        await using var store = await OpenAsync();
        string a = NewKey(), b = NewKey(), name = "n" + a[..10];
        Assert.Equal(RegisterOutcome.Created, await store.RegisterPlayerAsync(a, name, "pk", 0));
        Assert.Equal(RegisterOutcome.Unchanged, await store.RegisterPlayerAsync(a, name, "pk", 0));
        Assert.Equal(RegisterOutcome.NameTaken, await store.RegisterPlayerAsync(b, name.ToUpperInvariant(), "pk", 0));
        Assert.Equal(RegisterOutcome.Renamed, await store.RegisterPlayerAsync(a, name + "x", "pk", 0));
        // Renaming player a released the old name, so b, refused just before, can now take it.
        Assert.Equal(RegisterOutcome.Created, await store.RegisterPlayerAsync(b, name, "pk", 0));
        Assert.Equal(b, (await store.FindPlayerByNameAsync(name.ToUpperInvariant()))!.KeyId);

        Assert.True(await store.UseNonceAsync(a, "nonce-0123456789ab", 1000, 600_000));
        Assert.False(await store.UseNonceAsync(a, "nonce-0123456789ab", 2000, 600_000));
        // The nonce is spent per key: b may use the one that a has already used.
        Assert.True(await store.UseNonceAsync(b, "nonce-0123456789ab", 2000, 600_000));
    }
}
