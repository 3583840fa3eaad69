/*
 * Posts forms to a real server as a device would and checks the status, the JSON reply and what
 * the store holds afterwards. xUnit builds the class anew for each test, so each one gets its own
 * server and empty database, and ids such as dev1 can recur between tests. The form helpers build
 * complete requests, which tests then alter field by field, and Post sends them and returns the
 * status with the parsed reply. The game, configuration and statistics addresses are separate
 * ports of one server.
 */
using System.Net;
using System.Text.Json;
using Kelvane.Server.Storage;

namespace Kelvane.Server.Tests.Protocol;

/// <summary>The server's side of the protocol over real HTTP on loopback.</summary>
public sealed class ProtocolTests : IAsyncLifetime
{
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };
    private TestServer _server = null!;

    /// <summary>
    /// The grant of 3 is set before the server starts; the first-registration test expects that
    /// number in Gems.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(o => o.RegistrationGems = 3);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Holds a complete request: taking Ratio out is enough to get a 400. Name and email are sent
    /// even when empty, so an empty value counts as present.
    /// </summary>
    private static Dictionary<string, string> GameDataForm(string phoneId = "dev1", string name = "", string email = "") => new()
    {
        ["synctype"] = "updatedata",
        ["appId"] = "32",
        ["phoneType"] = "android",
        ["phoneId"] = phoneId,
        ["Ratio"] = "800x480",
        ["PName"] = name,
        ["Emails"] = email,
    };

    /// <summary>
    /// Builds on the game-data form and goes to the same address with the same synctype; only the
    /// four added fields distinguish an upload.
    /// </summary>
    private static Dictionary<string, string> UploadForm(string times, string phoneId = "dev1", string name = "")
    {
        var form = GameDataForm(phoneId, name);
        form["gems"] = "0";
        form["score"] = "1";
        form["lStarString"] = "";
        form["lScoreString"] = times;
        return form;
    }

    private static async Task<(HttpStatusCode Status, JsonElement Reply)> Post(string url, Dictionary<string, string> form)
    {
        using var response = await Client.PostAsync(url, new FormUrlEncodedContent(form));
        string body = await response.Content.ReadAsStringAsync();
        // Clone detaches the element from its JsonDocument, so it can be returned on its own.
        // Parse throws on a body that is not JSON, so this helper suits only requests whose reply,
        // errors included, is JSON.
        return (response.StatusCode, JsonDocument.Parse(body).RootElement.Clone());
    }

    [Fact]
    public async Task A_new_device_is_granted_gems_once_and_gets_its_progress_back_by_sync_name()
    {
        var (_, first) = await Post(_server.GameUrl, GameDataForm("dev1", name: "rider-7"));
        Assert.Equal("success", first.GetProperty("state").GetString());
        Assert.Equal(1, first.GetProperty("type").GetInt32());
        Assert.Equal(3, first.GetProperty("Gems").GetInt32());

        var (status, _) = await Post(_server.GameUrl, UploadForm("30|0|41|0|0|0|0|0", "dev1", name: "rider-7"));
        Assert.Equal(HttpStatusCode.OK, status);

        var (_, again) = await Post(_server.GameUrl, GameDataForm("dev1", name: "rider-7"));
        Assert.False(again.TryGetProperty("Gems", out _));
        // dev2 is new to the server but sends the name rider-7, so it gets type 2 and the times
        // dev1 uploaded. dev3 sends an empty name and gets type 1, as dev1 did at first.
        var (_, other) = await Post(_server.GameUrl, GameDataForm("dev2", name: "rider-7"));
        Assert.Equal(2, other.GetProperty("type").GetInt32());
        Assert.Equal("30|0|41|0|0|0|0|0", other.GetProperty("LevelScoreString").GetString());
        Assert.Equal("1", other.GetProperty("score").GetString());
        var (_, stranger) = await Post(_server.GameUrl, GameDataForm("dev3"));
        Assert.Equal(1, stranger.GetProperty("type").GetInt32());
    }

    [Fact]
    public async Task Configuration_goes_only_to_devices_holding_an_older_version()
    {
        await _server.Store.SetConfigAsync(new OnlineConfig { AppId = 32, Version = 4, TuiRate = 6, TuiAppId = "org.example.tui", TuiIcon = "tui1", FlowTuiIcon = "flow1", FlowTuiAppleId = "org.example.flow" });
        var form = new Dictionary<string, string> { ["synctype"] = "branddata", ["appId"] = "32", ["phoneType"] = "android", ["ver"] = "0" };
        var (_, fresh) = await Post(_server.ConfigUrl, form);
        Assert.Equal(1, fresh.GetProperty("type").GetInt32());
        Assert.Equal(4, fresh.GetProperty("updateVer").GetInt32());
        Assert.Equal(6, fresh.GetProperty("TuiRate").GetInt32());
        // Neither IAd_Unit nor FlowAppInfo was set above, yet the reply treats them differently:
        // the first must be present as an explicit null, the second must be absent.
        Assert.Equal(JsonValueKind.Null, fresh.GetProperty("IAd_Unit").ValueKind);
        Assert.False(fresh.TryGetProperty("FlowAppInfo", out _));
        form["ver"] = "4";
        var (_, held) = await Post(_server.ConfigUrl, form);
        Assert.Equal(0, held.GetProperty("type").GetInt32());
        // The odd spelling is the key in the reply; GetProperty throws if the server sends any
        // other. A device already at version 4 gets type 0 along with the version number.
        Assert.Equal(4, held.GetProperty("CongfigVersion").GetInt32());
    }

    /// <summary>
    /// Each row is a kind of request, the one field to spoil and the bad value. Several sit at or
    /// past a limit: a phoneId of 65 characters, 201 level times, a seven-digit time, and a score
    /// of 9999999999, which is above the 32-bit maximum of 2147483647. Three times are refused
    /// although six are accepted, and a trailing bar counts as an empty sixth time.
    /// </summary>
    public static TheoryData<string, string, string> BadFields => new()
    {
        { "game", "phoneId", "" },
        { "game", "phoneId", "../../etc" },
        { "game", "phoneId", new string('a', 65) },
        { "game", "phoneType", "windows" },
        { "game", "appId", "x" },
        { "game", "appId", "-1" },
        { "game", "PName", "a\u0001b" },
        { "game", "Emails", new string('e', 300) },
        { "upload", "lScoreString", "1|2|3" },
        { "upload", "lScoreString", "1|2|3|4|5|x" },
        { "upload", "lScoreString", "1|2|3|4|5|" },
        { "upload", "lScoreString", "1|2|3|4|5|1234567" },
        { "upload", "lScoreString", string.Join('|', Enumerable.Repeat("1", 201)) },
        { "upload", "lStarString", "1|2" },
        { "upload", "score", "9999999999" },
        { "stats", "packinfo", "a b" },
        { "stats", "adType", "3" },
        { "config", "ver", "-2" },
        { "config", "synctype", "updatedata" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public async Task Bad_fields_are_answered_400_and_nothing_is_stored(string kind, string field, string value)
    {
        // Every base form must be valid before its field is replaced, otherwise the 400 could come
        // from something else. That is why the upload starts from six times.
        var (url, form) = kind switch
        {
            "game" => (_server.GameUrl, GameDataForm("devbad")),
            "upload" => (_server.GameUrl, UploadForm("1|2|3|4|5|6", "devbad")),
            "stats" => (_server.StatsUrl, new Dictionary<string, string> { ["appId"] = "32", ["phoneType"] = "android", ["phoneId"] = "devbad", ["packinfo"] = "org.example", ["adType"] = "2", ["isvalid"] = "2" }),
            _ => (_server.ConfigUrl, new Dictionary<string, string> { ["synctype"] = "branddata", ["appId"] = "32", ["phoneType"] = "android", ["ver"] = "0" }),
        };
        form[field] = value;
        var (status, reply) = await Post(url, form);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The reply has to name the spoiled field, so a refusal blamed on another field fails the
        // test.
        Assert.Contains(field, reply.GetProperty("message").GetString());
        Assert.Null(await _server.Store.GetDeviceAsync(32, "devbad"));
        Assert.Null(await _server.Store.GetProgressAsync(32, "d:devbad"));
        Assert.Equal(0, await _server.Store.GetClicksAsync(32, "org.example", 2));
    }

    [Fact]
    public async Task Missing_fields_oversized_and_non_form_bodies_are_refused()
    {
        var form = GameDataForm();
        form.Remove("Ratio");
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(_server.GameUrl, form)).Status);

        using var json = await Client.PostAsync(_server.GameUrl, new StringContent("{\"appId\":32}", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, json.StatusCode);

        var huge = GameDataForm();
        huge["PName"] = new string('n', 40_000);
        using var big = await Client.PostAsync(_server.GameUrl, new FormUrlEncodedContent(huge));
        // Either status will do, since a 40,000-character name may be refused by a limit on the
        // body or by the check of the field.
        Assert.True(big.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge, big.StatusCode.ToString());
        // dev1 is the default id in GameDataForm, so this covers both the form without Ratio and
        // the oversized one.
        Assert.Null(await _server.Store.GetDeviceAsync(32, "dev1"));
    }

    [Fact]
    public async Task Promotion_files_are_served_by_plain_name_only()
    {
        await File.WriteAllBytesAsync(_server.PromoPath("images/icon/flow1.png"), [1, 2, 3]);
        await File.WriteAllTextAsync(_server.PromoPath("levels.txt"), "text");
        // Lands beside the promo folder, in the temp folder that also holds server.db, so a path
        // that climbs one level would reach a real file.
        await File.WriteAllTextAsync(Path.Combine(_server.Options.PromoFolder!, "..", "secret.txt"), "no");
        Assert.Equal([1, 2, 3], await Client.GetByteArrayAsync(_server.Server.Url(_server.Options.StatsPort, "/images/icon/flow1.png")));
        Assert.Equal("text", await Client.GetStringAsync(_server.Server.Url(_server.Options.StatsPort, "/levels.txt")));
        // The slash is escaped as %2F because the client's Uri class collapses a plain ../ before
        // sending, and the server would never see it.
        foreach (var path in new[] { "/..%2Fsecret.txt", "/%2E%2E/secret.txt", "/images/icon/..%2F..%2Fsecret.txt", "/server.db", "/.hidden.txt" })
        {
            using var r = await Client.GetAsync(_server.Server.Url(_server.Options.StatsPort, path));
            Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        }
    }

    [Fact]
    public async Task A_click_is_counted_per_promoted_app()
    {
        var form = new Dictionary<string, string> { ["appId"] = "32", ["phoneType"] = "android", ["phoneId"] = "dev1", ["packinfo"] = "org.example.flow", ["adType"] = "2", ["isvalid"] = "2" };
        Assert.Equal(HttpStatusCode.OK, (await Post(_server.StatsUrl, form)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Post(_server.StatsUrl, form)).Status);
        // The same device posts the same form twice and both clicks count; the total is kept by
        // game, promoted app and ad type, not by phone.
        Assert.Equal(2, await _server.Store.GetClicksAsync(32, "org.example.flow", 2));
    }
}
