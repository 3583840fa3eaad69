/*
 * Takes shared levels through their whole path over HTTP: upload, repeated upload, download, a
 * ride, the two list orders and the boards. Fixture makes valid levels that differ only in name,
 * which lets one recorded run finish any of them while each has its own hash. The second test
 * sends a level the loader rejects and one that is too big, and checks that the list stays empty.
 */
using System.Text;
using Kelvane.Content.Levels;
using Kelvane.Game.Ride;
using Kelvane.Server.Online;

namespace Kelvane.Server.Tests.Online;

/// <summary>Shared levels: checked on upload, stored by content hash, browsed, downloaded, ridden on their own boards.</summary>
public sealed class SharedLevelTests
{
    // Level 1's course under another name: another file, so another hash and board, and the
    // recorded run still finishes it.
    private static byte[] Fixture(string name) =>
        Encoding.UTF8.GetBytes(File.ReadAllText(LevelTemplates.LevelPath(1)).Replace("name First Ride", "name " + name, StringComparison.Ordinal));

    [Fact]
    public async Task An_uploaded_level_is_browsed_downloaded_and_ridden_on_its_own_board()
    {
        await using var server = await TestServer.StartAsync();
        using var alice = new TestDevice(server.GameUrl);
        Assert.Equal(200, (await alice.Register("Alice")).Status);
        var cliffs = Fixture("Cliffs");
        var dunes = Fixture("Dunes");

        var up = await alice.Upload(cliffs);
        Assert.Equal(200, up.Status);
        string hash = (string)up.Json["hash"]!;
        Assert.Equal(LevelLibrary.HashOf(cliffs), hash);
        Assert.True((bool)up.Json["created"]!);
        // The same bytes give the same hash, so a second upload finds the stored level and creates
        // nothing.
        Assert.False((bool)(await alice.Upload(cliffs)).Json["created"]!);
        string dunesHash = (string)(await alice.Upload(dunes)).Json["hash"]!;

        var download = await alice.Http.GetByteArrayAsync($"{server.GameUrl.TrimEnd('/')}/api/v1/shared/{hash}");
        // The exact bytes must come back, since the hash that names the level is computed from
        // them.
        Assert.Equal(cliffs, download);

        var run = FinishedRuns.Load(1);
        var ridden = await alice.Submit(hash, BestRuns.ExactMs(run), run.ToText());
        Assert.True(ridden.Status == 200, ridden.Json.ToJsonString());

        var newest = await alice.Get("/api/v1/shared?order=newest");
        Assert.Equal(2, (int)newest.Json["total"]!);
        // Dunes was uploaded last and so comes first; the total of 2 shows that the repeated
        // upload of Cliffs added no entry.
        Assert.Equal(["Dunes", "Cliffs"], newest.Json["levels"]!.AsArray().Select(l => (string)l!["name"]!));
        Assert.Equal("Alice", (string)newest.Json["levels"]![0]!["author"]!);
        var ridest = await alice.Get("/api/v1/shared?order=ridden&limit=1");
        // Cliffs is the older level but the only one ridden, so this order puts it first.
        Assert.Equal(hash, (string)ridest.Json["levels"]![0]!["hash"]!);
        Assert.Equal(1, (int)ridest.Json["levels"]![0]!["players"]!);

        var board = await alice.Get($"/api/v1/boards/{hash}");
        Assert.Equal(1, (int)board.Json["players"]!);
        // Dunes has the same course, yet its board stays empty because boards go by hash.
        Assert.Equal(0, (int)(await alice.Get($"/api/v1/boards/{dunesHash}")).Json["players"]!);
    }

    [Fact]
    public async Task A_level_the_game_would_refuse_is_refused_with_the_loaders_message()
    {
        await using var server = await TestServer.StartAsync();
        using var alice = new TestDevice(server.GameUrl);
        await alice.Register("Alice");
        var broken = Encoding.UTF8.GetString(Fixture("Broken")).Replace("theme meadow", "theme lava", StringComparison.Ordinal);
        var reply = await alice.Upload(Encoding.UTF8.GetBytes(broken));
        Assert.Equal((400, "bad_level"), (reply.Status, reply.Error));
        Assert.Contains("lava", (string)reply.Json["message"]!, StringComparison.Ordinal);

        // One byte over the limit. The zeros are no level either, so 413 shows that size is judged
        // before content.
        var big = await alice.Upload(new byte[LevelLibrary.MaxSharedBytes + 1]);
        Assert.Equal((413, "too_large"), (big.Status, big.Error));
        Assert.Equal(0, (int)(await alice.Get("/api/v1/shared")).Json["total"]!);
    }
}
