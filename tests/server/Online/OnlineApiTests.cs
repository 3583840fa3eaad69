/*
 * Drives the online API over HTTP from outside: each test starts its own TestServer, sends
 * requests through one or more TestDevice clients, and checks the status and the error or reason
 * code, often with the number of runs left in the store. Player supplies a registered device and
 * FinishedRuns supplies recorded rides that the real verifier accepts. Two tests replace the
 * server's Verify option, one to hold a ride and one to make it fail. PackBoardTests goes round
 * the upload path and writes runs straight into the store, which lets it choose times and
 * completion order, then reads the pack board over HTTP.
 */
using System.Net;
using System.Text;
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Server.Online;

namespace Kelvane.Server.Tests.Online;

/// <summary>The online protocol against the real server on loopback, as docs/online.md describes it.</summary>
public sealed class OnlineApiTests
{
    /// <summary>
    /// The API names a level by the hash of its file's bytes, so the raw file is read here and not
    /// the parsed level.
    /// </summary>
    private static string HashOfLevel(int place) => LevelLibrary.HashOf(File.ReadAllBytes(LevelTemplates.LevelPath(place)));

    /// <summary>
    /// Registration has to come first, because a submission signed with an unregistered key is
    /// answered 401 unknown_key. The caller owns the returned device and must dispose it; a refused
    /// registration stops the test here and shows the reply.
    /// </summary>
    private static async Task<TestDevice> Player(TestServer server, string name)
    {
        var device = new TestDevice(server.GameUrl);
        var reply = await device.Register(name);
        Assert.True(reply.Status == 200, reply.Json.ToJsonString());
        return device;
    }

    [Fact]
    public async Task A_run_is_ridden_ranked_downloaded_and_never_doubled()
    {
        await using var server = await TestServer.StartAsync();
        using var alice = await Player(server, "Alice");
        var run = FinishedRuns.Load(1);
        string level = HashOfLevel(1);

        var first = await alice.Submit(level, BestRuns.ExactMs(run), run.ToText());
        Assert.True(first.Status == 200, first.Json.ToJsonString());
        Assert.Equal(1, (int)first.Json["rank"]!);
        Assert.Equal(1, (int)first.Json["of"]!);
        Assert.True((bool)first.Json["personal_best"]!);
        Assert.False((bool)first.Json["duplicate"]!);

        // Sent again after a lost reply: the stored entry, not a second one.
        var again = await alice.Submit(level, BestRuns.ExactMs(run), run.ToText() + "# resent\n");
        // The added comment line changes the text but not the frames, so the match is made on the
        // ride and not on its text. The answer is still 200 with the first entry's id, so a client
        // can treat a retry as a success.
        Assert.Equal(200, again.Status);
        Assert.True((bool)again.Json["duplicate"]!);
        Assert.Equal((long)first.Json["run"]!["id"]!, (long)again.Json["run"]!["id"]!);
        Assert.Equal(1, await server.Store.CountAllRunsAsync());

        // Another device sees it on the board and downloads exactly what was posted.
        using var bob = await Player(server, "Bob");
        // The name in the query picks whose entry comes back as "you", so Bob's device reads
        // Alice's time here.
        var board = await bob.Get($"/api/v1/boards/{level}?name=Alice");
        Assert.Equal("Alice", (string)board.Json["top"]![0]!["name"]!);
        Assert.Equal(BestRuns.ExactMs(run), (int)board.Json["you"]!["time_ms"]!);
        var download = await bob.Http.GetAsync($"{server.GameUrl.TrimEnd('/')}/api/v1/runs/{(long)board.Json["top"]![0]!["run"]!}");
        Assert.True(download.IsSuccessStatusCode, download.ToString());
        // The first text comes back without the later "# resent" line, so the duplicate did not
        // replace the stored replay.
        Assert.Equal(run.ToText(), await download.Content.ReadAsStringAsync());
        Assert.Equal("Alice", download.Headers.GetValues("X-TR-Name").Single());

        // The same frames under a new name are not Bob's run.
        var copied = await bob.Submit(level, BestRuns.ExactMs(run), run.ToText());
        // Identical frames are answered by owner: the same key gets 200 with duplicate set,
        // another key gets 422 copied_run.
        Assert.Equal((422, "copied_run"), (copied.Status, copied.Reason));
        Assert.Equal(1, await server.Store.CountAllRunsAsync());
    }

    [Fact]
    public async Task Refusals_answer_with_their_code_and_store_nothing()
    {
        await using var server = await TestServer.StartAsync();
        using var alice = await Player(server, "Alice");
        var run = FinishedRuns.Load(1);
        int ms = BestRuns.ExactMs(run);

        // This has the length of a level hash but belongs to no level, so the lookup fails with
        // 404 before the replay matters.
        var unknown = await alice.Submit(new string('a', 64), ms, run.ToText());
        Assert.Equal((404, "unknown_level"), (unknown.Status, unknown.Error));
        var swapped = await alice.Submit(HashOfLevel(2), ms, run.ToText());
        Assert.Equal((422, "level_swapped"), (swapped.Status, swapped.Reason));
        // Only the claim is altered; the replay is the recorded one, so the refusal comes from
        // comparing the claim with the ridden time.
        var edited = await alice.Submit(HashOfLevel(1), ms - 17, run.ToText());
        Assert.Equal((422, "time_edited"), (edited.Status, edited.Reason));
        var garbage = await alice.Submit(HashOfLevel(1), ms, "level 1\n12 Q\n");
        Assert.Equal((400, "bad_replay"), (garbage.Status, garbage.Error));
        Assert.Contains("run.replay:2", (string)garbage.Json["message"]!, StringComparison.Ordinal);
        var huge = await alice.Submit(HashOfLevel(1), ms, new string('#', 200_000));
        Assert.Equal((413, "too_large"), (huge.Status, huge.Error));

        // One count at the end covers all five refusals above.
        Assert.Equal(0, await server.Store.CountAllRunsAsync());
    }

    [Fact]
    public async Task Signatures_times_and_nonces_are_checked()
    {
        await using var server = await TestServer.StartAsync();
        using var alice = await Player(server, "Alice");
        var run = FinishedRuns.Load(1);
        // The body is built once as text because the signature covers its exact bytes, and the
        // steps below need to send it unchanged or altered by one character. Serialize escapes the
        // replay's line breaks for JSON.
        string body = $$"""{"level":"{{HashOfLevel(1)}}","time_ms":{{BestRuns.ExactMs(run)}},"replay":{{System.Text.Json.JsonSerializer.Serialize(run.ToText())}}}""";

        // A 64-byte signature is 88 Base64 characters ending in "==", so the fourth from the end
        // carries six full bits of the last byte. Swapping it for A, or for B if it was A, always
        // changes the signature while the text stays valid Base64.
        var forged = await alice.Post("/api/v1/runs", body, tamper: s => s[..^4] + (s[^4] == 'A' ? "B" : "A") + s[^3..]);
        Assert.Equal((401, "bad_signature"), (forged.Status, forged.Error));
        // The old time is signed along with the rest, so the signature itself holds and the age of
        // 400 seconds is what gets refused.
        var stale = await alice.Post("/api/v1/runs", body, time: DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 400);
        Assert.Equal((401, "stale_request"), (stale.Status, stale.Error));

        // Resend repeats the headers of the latest Post, so no other Post by alice may come
        // between this one and the two Resend calls below.
        var good = await alice.Post("/api/v1/runs", body);
        Assert.Equal(200, good.Status);
        var replayed = await alice.Resend("/api/v1/runs", body);
        Assert.Equal((409, "replayed_request"), (replayed.Status, replayed.Error));
        // The signature covers the body: the caught headers do not carry another body.
        var swappedBody = await alice.Resend("/api/v1/runs", body.Replace("\"time_ms\"", "\"time_ms\" ", StringComparison.Ordinal));
        // One extra space leaves the JSON's meaning alone but changes the signed bytes. The nonce
        // is already used by now, so getting bad_signature and not replayed_request also shows
        // that the signature is checked before the nonce.
        Assert.Equal((401, "bad_signature"), (swappedBody.Status, swappedBody.Error));

        using var stranger = new TestDevice(server.GameUrl);
        // The stranger signs correctly with its own key; the only thing missing is the
        // registration.
        var unregistered = await stranger.Post("/api/v1/runs", body);
        Assert.Equal((401, "unknown_key"), (unregistered.Status, unregistered.Error));
        Assert.Equal(1, await server.Store.CountAllRunsAsync());
    }

    /// <summary>
    /// Each row is a name, the expected status and the expected error, null when the name is taken.
    /// The rows mark the length limits (two characters refused, three accepted, 21 refused) and the
    /// refused characters: a leading underscore, a space, an accented letter and markup. ALICE
    /// collides only because the test registers Alice first.
    /// </summary>
    public static TheoryData<string, int, string?> Names => new()
    {
        { "Al", 400, "bad_name" },
        { "Abcdefghijklmnopqrstu", 400, "bad_name" },
        { "_lead", 400, "bad_name" },
        { "sp ace", 400, "bad_name" },
        { "Zoë", 400, "bad_name" },
        { "<b>x</b>", 400, "bad_name" },
        { "ALICE", 409, "name_taken" },
        { "Rider_7-x", 200, null },
        { "abc", 200, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Names_follow_the_rules_and_are_unique_ignoring_case(string name, int status, string? error)
    {
        // A fresh server for each row keeps a name accepted in one row from being taken in
        // another.
        await using var server = await TestServer.StartAsync();
        using var alice = await Player(server, "Alice");
        using var other = new TestDevice(server.GameUrl);
        var reply = await other.Register(name);
        Assert.Equal((status, error), (reply.Status, reply.Error));
    }

    [Fact]
    public async Task A_device_keeps_its_runs_through_a_rename_and_cannot_register_another_devices_key()
    {
        await using var server = await TestServer.StartAsync();
        using var alice = await Player(server, "Alice");
        var run = FinishedRuns.Load(1);
        Assert.Equal(200, (await alice.Submit(HashOfLevel(1), BestRuns.ExactMs(run), run.ToText())).Status);
        // Registering again with a known key renames the player, which is why created is false.
        var renamed = await alice.Register("Alicia");
        Assert.Equal((200, false), (renamed.Status, (bool)renamed.Json["created"]!));
        var board = await alice.Get($"/api/v1/boards/{HashOfLevel(1)}");
        // The run was stored before the rename, yet the board shows the new name: runs belong to
        // the key, not to the name they were sent under.
        Assert.Equal("Alicia", (string)board.Json["top"]![0]!["name"]!);

        // Registering Alice's public key from a device that cannot sign with it.
        using var thief = new TestDevice(server.GameUrl);
        // The request is signed with the thief's key and carries its key id, while the body offers
        // Alice's public key; that mismatch is refused.
        var stolen = await thief.Post("/api/v1/players", $$"""{"name":"Thief","public_key":"{{alice.PublicKey}}"}""");
        Assert.Equal((400, "bad_key"), (stolen.Status, stolen.Error));
    }

    [Fact]
    public async Task A_full_queue_answers_busy_and_the_run_can_be_sent_again()
    {
        // Declared before the server so that it is disposed after it; a verifier may still be
        // waiting on the gate while the server shuts down.
        using var gate = new ManualResetEventSlim(false);
        await using var server = await TestServer.StartAsync(o =>
        {
            // With one verifier and one queue place the server holds two submissions, one riding
            // and one waiting, and the third must be turned away.
            o.VerifyQueue = 1;
            o.Verifiers = 1;
            o.Verify = (level, run, ms) =>
            {
                // The time limit lets a failed test end and not leave the verifier blocked for
                // good.
                gate.Wait(TimeSpan.FromSeconds(30));
                return RunVerifier.Verify(level, run, ms);
            };
        });
        var run = FinishedRuns.Load(1);
        string level = HashOfLevel(1);
        using var a = await Player(server, "Alice");
        using var b = await Player(server, "Bobby");
        using var c = await Player(server, "Carol");
        var riding = a.Submit(level, BestRuns.ExactMs(run), run.ToText());
        // The first run must have left the queue for the verifier before the second is sent;
        // otherwise the second could find the only place taken and be answered busy itself.
        await WaitUntil(() => server.Server.Verification.Waiting == 0 && server.Server.Verification.Riding == 1);
        var waiting = b.Submit(level, BestRuns.ExactMs(run), run.ToText() + "# b\n");
        await WaitUntil(() => server.Server.Verification.Waiting == 1);

        var busy = await c.Submit(level, BestRuns.ExactMs(run), run.ToText());
        Assert.Equal((503, "busy"), (busy.Status, busy.Error));
        Assert.Equal("1", busy.Message.Headers.RetryAfter!.ToString());

        // The gate stays open once set, so the waiting run and Carol's later one pass straight
        // through.
        gate.Set();
        Assert.Equal(200, (await riding).Status);
        // Bobby's "# b" line does not make his frames different, and the single verifier finishes
        // Alice's ride first, so his becomes the copy.
        Assert.Equal("copied_run", (await waiting).Reason);
        // Carol sends level 2's run because level 1's frames now belong to Alice and would be
        // refused as copied.
        var other = FinishedRuns.Load(2);
        Assert.Equal(200, (await c.Submit(HashOfLevel(2), BestRuns.ExactMs(other), other.ToText())).Status);
    }

    [Fact]
    public async Task A_ride_that_fails_on_the_server_stores_nothing_and_the_worker_rides_on()
    {
        int calls = 0;
        await using var server = await TestServer.StartAsync(o =>
        {
            o.Verifiers = 1;
            // Only the first call throws. With a single verifier, the second submission can
            // succeed only if verification goes on after the exception.
            o.Verify = (level, run, ms) => Interlocked.Increment(ref calls) == 1 ? throw new InvalidOperationException("boom") : RunVerifier.Verify(level, run, ms);
        });
        using var alice = await Player(server, "Alice");
        var run = FinishedRuns.Load(1);
        var failed = await alice.Submit(HashOfLevel(1), BestRuns.ExactMs(run), run.ToText());
        Assert.Equal((500, "server_error"), (failed.Status, failed.Error));
        Assert.Equal(0, await server.Store.CountAllRunsAsync());
        Assert.Equal(200, (await alice.Submit(HashOfLevel(1), BestRuns.ExactMs(run), run.ToText())).Status);
    }

    [Fact]
    public async Task Submissions_past_a_devices_rate_are_refused_until_it_refills()
    {
        await using var server = await TestServer.StartAsync(o => o.RatePerKey = 2);
        using var alice = await Player(server, "Alice");
        var run = FinishedRuns.Load(1);
        // The second submission is a duplicate of the first and still uses up one of the two
        // allowed.
        for (int i = 0; i < 2; i++)
            Assert.Equal(200, (await alice.Submit(HashOfLevel(1), BestRuns.ExactMs(run), run.ToText())).Status);
        var limited = await alice.Submit(HashOfLevel(1), BestRuns.ExactMs(run), run.ToText());
        Assert.Equal((429, "rate_limited"), (limited.Status, limited.Error));
        Assert.True(limited.Message.Headers.RetryAfter!.Delta > TimeSpan.Zero);
    }

    /// <summary>
    /// Polls up to 500 times with 10 ms between, about five seconds at least, then checks once more
    /// so that a condition never met fails the test and does not hang it.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        for (int i = 0; i < 500 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition());
    }
}

/// <summary>The built-in pack's board, from runs stored straight into the server's store.</summary>
public sealed class PackBoardTests
{
    [Fact]
    public async Task Only_players_with_every_level_are_ranked_by_their_sum_and_the_earlier_completion_wins_a_tie()
    {
        await using var server = await TestServer.StartAsync();
        var store = server.Store;
        var levels = Enumerable.Range(1, LevelTemplates.LevelCount).Select(l => LevelLibrary.HashOf(File.ReadAllBytes(LevelTemplates.LevelPath(l)))).ToList();
        // amy and bea both total 8 × 5000 ms; bea's last level came first. cyd is faster but misses level 8.
        // amy's slower second run on level 1 changes nothing.
        (string Name, int Ms, long LastAt, int Levels)[] players = [("amy", 5000, 900, 8), ("bea", 5000, 800, 8), ("cyd", 1000, 100, 7), ("dov", 6000, 50, 8)];
        // Numbers the runs so that each stored one has its own run hash and none counts as a copy
        // of another.
        int n = 0;
        foreach (var (name, ms, lastAt, count) in players)
        {
            string key = LevelLibrary.HashOf(System.Text.Encoding.UTF8.GetBytes(name));
            await store.RegisterPlayerAsync(key, name, "pk", 0);
            // The player's last level is stored at lastAt and the earlier ones at 10, 11 and so
            // on. With eight levels these end at 16, so lastAt is the moment the pack was
            // completed.
            for (int l = 0; l < count; l++)
                await store.AddRunAsync(levels[l], key, ms, $"run{n++}", "r", l == count - 1 ? lastAt : 10 + l);
            if (name == "amy") await store.AddRunAsync(levels[0], key, 9000, $"run{n++}", "r", 5);
        }
        using var client = new HttpClient();
        var reply = System.Text.Json.Nodes.JsonNode.Parse(await client.GetStringAsync(server.GameUrl + "api/v1/packs/trialridge/board?name=dov"))!;
        Assert.Equal(3, (int)reply["players"]!);
        // Both totals are 8 × 5000 = 40000; bea finished at 800 and amy at 900, so bea leads. Had
        // amy's 9000 ms run replaced her best, her total would be 44000.
        Assert.Equal(["bea", "amy", "dov"], reply["top"]!.AsArray().Select(r => (string)r!["name"]!));
        Assert.Equal([40000L, 40000, 48000], reply["top"]!.AsArray().Select(r => (long)r!["total_ms"]!));
        Assert.Equal(3, (int)reply["you"]!["rank"]!);
        Assert.Equal(3, reply["around"]!.AsArray().Count);

        // The first seven levels as a pack of their own: cyd completes it, fastest.
        var seven = System.Text.Json.Nodes.JsonNode.Parse(await client.GetStringAsync(server.GameUrl + "api/v1/packs/board?levels=" + string.Join(',', levels.Take(7))))!;
        // Over seven levels cyd totals 7000, amy and bea 35000 each, dov 42000. Both tied players
        // stored their seventh level at 16, so completion time does not separate them here and amy
        // is listed first.
        Assert.Equal(["cyd", "amy", "bea", "dov"], seven["top"]!.AsArray().Select(r => (string)r!["name"]!));
        var unknown = await client.GetAsync(server.GameUrl + "api/v1/packs/board?levels=" + new string('b', 64));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, unknown.StatusCode);
    }
}
