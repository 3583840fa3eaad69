/*
 * Runs the online client through its main paths: posting a run and racing it elsewhere, holding a
 * run until its key is known, and passing a level from one folder to the shared pack. Each test
 * starts its own server and opens a Device, which makes a folder current and attaches OnlinePlay
 * to a new engine. Calls that answer through the queue or a callback need TickUntil to drive
 * frames; the level calls on Api are awaited directly. The data folder is static and Device leaves
 * it set, so each test resets it in its finally block.
 */
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Content.Scene;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services.Online;
using Kelvane.Platform;

namespace Kelvane.Server.Tests.Online;

/// <summary>
/// The game's online client against the real reference server: two devices (two data folders,
/// two device keys, two names). Device A finishes level 1 and its run goes through the queue to
/// the board; device B sees A's place on the board, downloads A's run, rides it here before it
/// trusts it, and races it as the ghost.
/// </summary>
public sealed class GameOnlineEndToEndTests
{
    /// <summary>
    /// Real time, not game time, and counted afresh for each TickUntil call.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_run_posted_by_one_device_is_ranked_downloaded_and_raced_as_the_ghost_on_another()
    {
        await using var server = await TestServer.StartAsync();
        string root = server.GameUrl.TrimEnd('/') + "/api/v1/";
        var run = FinishedRuns.Load(1);
        // Worked out from the replay here, so the time on the board can be compared with it to the
        // millisecond.
        int timeMs = BestRuns.ExactMs(run);
        string a = Directory.CreateTempSubdirectory("trialridge-device-a-").FullName;
        string b = Directory.CreateTempSubdirectory("trialridge-device-b-").FullName;
        try
        {
            // Device A: a name, a finished ride, the board's answer.
            using (var device = new Device(a, root))
            {
                Assert.False(device.Online.Submit(run, 1)); // no name yet: nothing leaves the machine
                Assert.True(device.Register("alice").Ok);
                // A ride of another pack's level 1 is not built-in level 1's run.
                device.Online.RidingKnownLevels = () => false;
                Assert.False(device.Online.Submit(run, 1));
                device.Online.RidingKnownLevels = () => true;
                Assert.True(device.Online.Submit(run, 1));
                // Held in a local because the answer is filled in on this same object while frames
                // run.
                var latest = device.Online.Latest!;
                device.TickUntil(() => latest.Answer != null);
                Assert.True(latest.Answer!.Ok, latest.Answer.Message);
                Assert.Equal((1, 1, true), (latest.Answer.Value!.Rank, latest.Answer.Value.Of, latest.Answer.Value.PersonalBest));
                Assert.Equal("1st of 1  NEW BEST ON THE BOARD", latest.Line());
                // An answered run leaves the queue; only unanswered ones stay to be sent again.
                Assert.Equal(0, device.Online.Queue!.Count);
            }

            // Device B: another key, another name; A's run is on the board and rides as B's ghost.
            using (var device = new Device(b, root))
            {
                Assert.Equal(OnlineStatus.Refused, device.Register("ALICE").Status); // names ignore case
                // The refusal leaves the device without a name, and the same key can still
                // register another.
                Assert.True(device.Register("bob").Ok);
                var boardCall = device.Online.Board(1)!;
                device.TickUntil(() => boardCall.isDone);
                var board = boardCall.Result!;
                Assert.True(board.Ok, board.Message);
                Assert.Equal(1, board.Value!.Total);
                // Rank 0 means that this player has no run on the board, as bob has posted
                // nothing.
                Assert.Equal(0, board.Value.YourRank);
                var record = Assert.Single(board.Value.Top);
                Assert.Equal(("alice", timeMs, 1), (record.Name, record.TimeMs, record.Rank));

                // The level's hash goes along with the record, so the run is tied to the exact
                // level content it was ridden on and not just to a level number.
                var fetch = device.Online.FetchRun(record, device.Online.LevelOf(1)!.Hash);
                device.TickUntil(() => fetch.isDone);
                Assert.True(fetch.Result!.Ok, fetch.Result.Message);
                // Comparing the full text shows that every segment survived the upload and the
                // download, not only the time.
                Assert.Equal(run.ToText(), fetch.Result.Value!.ToText());
                Assert.True(File.Exists(Path.Combine(b, "online", "runs", record.RunId + ".replay")));
                // Sets the ghost for level 1. RaceOf hides it while another pack's levels are
                // ridden and gives it back afterwards, so the flag must be true again before the
                // ride below.
                device.Online.Race(1, fetch.Result.Value);
                device.Online.RidingKnownLevels = () => false;
                Assert.Null(device.Online.RaceOf(1));
                device.Online.RidingKnownLevels = () => true;

                // B rides level 1 the same way: the raced record rides along position for position.
                RideExtras? extras = null;
                // Attach runs when the stage is ready and fills extras, which the page callback
                // then reads; the ghost itself comes from device.Online.
                var ride = new HeadlessRide
                {
                    Attach = stage => extras = RideExtras.Attach(stage, new GameSceneOptions { Music = false }, LevelTemplates.LevelCount, device.Online),
                };
                float? difference = null;
                // Feeds the downloaded run's own controls back frame by frame at the same Dt, with
                // no input once f reaches TotalFrames. Rider and ghost then follow the same path,
                // so the difference has to be 0 to three decimals.
                var result = ride.Ride(1, f => f < run.TotalFrames ? run.Expand()[f] : RideControls.None, run.Dt, 60f, page =>
                {
                    difference = extras!.Ghost.Difference;
                    return true;
                });
                Assert.True(result.Finished);
                Assert.NotNull(extras!.Ghost.Bike);
                Assert.Equal(0f, difference!.Value, 3);
            }
        }
        finally
        {
            // Runs after the devices are disposed, which closes Prefs before the folders are
            // deleted.
            DataFolder.Override(null);
            foreach (var dir in new[] { a, b })
                try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_run_the_server_does_not_take_the_signature_of_waits_in_the_queue_until_the_name_is_registered()
    {
        await using var server = await TestServer.StartAsync();
        string root = server.GameUrl.TrimEnd('/') + "/api/v1/";
        var run = FinishedRuns.Load(2);
        string folder = Directory.CreateTempSubdirectory("trialridge-device-c-").FullName;
        try
        {
            // A first retry after 50 ms keeps the wait short, since the run is sent again after
            // the first refusal.
            using var device = new Device(folder, root, TimeSpan.FromMilliseconds(50));
            // A name kept from before whose key the server does not know (a new key file, another server's name).
            device.Online.Identity!.Name = "carol";
            // Submit needs only a local name to accept the run. That the server does not know the
            // key shows later, when the queue sends it.
            Assert.True(device.Online.Submit(run, 2));
            device.TickUntil(() => device.Online.Latest!.Waiting?.StartsWith("unknown key", StringComparison.Ordinal) == true);
            Assert.Equal(1, device.Online.Queue!.Count);
            // An unknown key is no final answer: the reason goes into Waiting, Answer stays null
            // and the run keeps its place in the queue.
            Assert.Null(device.Online.Latest!.Answer);
            Assert.Equal("No answer from the board: the run waits to be sent", device.Online.Latest.Line());

            Assert.True(device.Register("carol").Ok);
            // No second Submit follows. The run already waiting is sent again and accepted now
            // that the key is registered.
            var latest = device.Online.Latest;
            device.TickUntil(() => latest.Answer != null);
            Assert.True(latest.Answer!.Ok, latest.Answer.Message);
            Assert.Equal(0, device.Online.Queue.Count);
        }
        finally
        {
            DataFolder.Override(null);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_shared_level_goes_up_from_my_levels_and_comes_down_into_the_shared_pack_under_a_name_of_its_hash()
    {
        await using var server = await TestServer.StartAsync();
        string root = server.GameUrl.TrimEnd('/') + "/api/v1/";
        string folder = Directory.CreateTempSubdirectory("trialridge-device-d-").FullName;
        try
        {
            using var device = new Device(folder, root);
            Assert.True(device.Register("dora").Ok);
            Directory.CreateDirectory(Path.Combine(folder, SharedPack.MyLevelsFolder));
            // Changes the name line of built-in level 3, so the bytes, and with them the hash,
            // differ from the built-in level. The leading newline limits the match to the start of
            // a line.
            byte[] mine = System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(LevelTemplates.LevelPath(3)).Replace("\nname ", "\nname Dora's ", StringComparison.Ordinal));
            File.WriteAllBytes(Path.Combine(folder, SharedPack.MyLevelsFolder, "cliffs.txt"), mine);
            Assert.Equal(["cliffs.txt"], SharedPack.MyLevels(folder));

            var up = await device.Online.Api.UploadLevel(mine);
            Assert.True(up.Ok, up.Message);
            // The server names the level by the same content hash that the client works out from
            // the bytes.
            Assert.Equal(OnlineApi.ContentHash(mine), up.Value);
            var list = await device.Online.Api.Shared("newest");
            var shared = Assert.Single(list.Value!);
            Assert.Equal(("dora", up.Value), (shared.Author, shared.Hash));

            var down = await device.Online.Api.DownloadLevel(shared.Hash);
            Assert.True(down.Ok, down.Message);
            // Add returns null on success and otherwise a message saying why the file was turned
            // away.
            Assert.Null(SharedPack.Add(folder, shared.Hash, down.Value!));
            Assert.Null(SharedPack.Add(folder, shared.Hash, down.Value!)); // twice: listed once
            string pack = Path.Combine(folder, "packs", "shared");
            Assert.Equal(mine, File.ReadAllBytes(Path.Combine(pack, SharedPack.FileNameOf(shared.Hash))));
            // The pack's list holds the file name once although Add ran twice.
            Assert.Equal([SharedPack.FileNameOf(shared.Hash)], LevelList.Load(Path.Combine(pack, LevelList.FileName)).Files);
            // Bytes that are not the level asked for never reach the pack.
            Assert.Equal("the file is not the level asked for", SharedPack.Add(folder, new string('0', 64), down.Value!));
        }
        finally
        {
            DataFolder.Override(null);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>One device: its data folder made current, its online play open on its own engine.</summary>
    private sealed class Device : IDisposable
    {
        /// <summary>
        /// The folder is made current first, so that whatever is opened afterwards works in this
        /// device's folder. The verifier gets the built-in levels and the shared pack, and
        /// OnlinePlay uses it to check runs.
        /// </summary>
        public Device(string folder, string root, TimeSpan? firstRetry = null)
        {
            DataFolder.Override(folder);
            Engine = new Engine();
            var verifier = new RunVerifier(LevelTemplates.BuiltIn, Path.Combine(folder, "packs", "shared"));
            Online = new SceneObject("OnlinePlay").AddComponent<OnlinePlay>();
            Online.Open(folder, root, verifier.Verify, firstRetry);
            // Gives null for a level without a built-in hash; level 1 becomes its hash with the
            // name "Level 1".
            Online.LevelOf = level => verifier.BuiltInHash(level) is { } h ? new LevelRef(h, $"Level {level}") : null;
        }

        public Engine Engine { get; }

        public OnlinePlay Online { get; }

        /// <summary>
        /// Turns the callback into a return value by ticking until it has been called. A refusal is
        /// returned, not asserted, so that tests can check for it; on success the name must also be
        /// kept in Identity.
        /// </summary>
        public OnlineResult<string> Register(string name)
        {
            OnlineResult<string>? heard = null;
            Online.Register(name, r => heard = r);
            TickUntil(() => heard != null);
            if (heard!.Ok) Assert.Equal(name, Online.Identity!.Name);
            return heard;
        }

        /// <summary>
        /// Checks the condition before the first tick, so one that already holds costs no frame.
        /// Past the limit the assertion fails the test and shows the queue's last failure.
        /// </summary>
        public void TickUntil(Func<bool> done)
        {
            var until = DateTime.UtcNow + Limit;
            while (!done())
            {
                Assert.True(DateTime.UtcNow < until, "no answer in time; the queue's last failure: " + Online.Queue?.LastFailure);
                // Ticking needs this device's engine to be the current one, whatever was made
                // current in between.
                Engine.MakeCurrent();
                Engine.Tick(1f / 60f);
                // Leaves the network threads time to work between frames.
                Thread.Sleep(5);
            }
        }

        public void Dispose()
        {
            SceneObject.Destroy(Online.sceneObject);
            Prefs.Close();
        }
    }
}
