/*
 * Answers the game's form posts with JSON. Each handler reads its fields through a FormReader,
 * checks the reader's Error once, and only then calls the store, so the order of reading, checking
 * and storing matters. GameData either merges uploaded progress or returns the stored progress,
 * under the key PlayerKey builds. Configuration sends settings only to a game that holds an older
 * version, and Statistics records a click. The handlers keep no state between requests beyond the
 * store and options.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Kelvane.Server.Storage;
using Microsoft.AspNetCore.Http;

namespace Kelvane.Server.Protocol;

/// <summary>
/// The three kinds of request the game posts: game data and progress upload (one port),
/// the online configuration (second port) and promotion clicks (third port). Each reads
/// and checks every field first; a bad request is answered 400 and nothing is stored.
/// </summary>
public sealed class ProtocolHandlers
{
    public const int MaxAppId = 1_000_000;

    private readonly IGameStore _store;
    private readonly ServerOptions _options;

    public ProtocolHandlers(IGameStore store, ServerOptions options)
    {
        _store = store;
        _options = options;
    }

    /// <summary>
    /// Whose progress a device carries. A player who sets the same account (the game's
    /// e-mail setting) or sync name on several machines shares one progress; otherwise the
    /// progress belongs to the device. Names are kept only as hashes.
    /// </summary>
    public static string PlayerKey(string phoneId, string name, string email)
    {
        if (email.Length > 0) return "e:" + Hash(email.Trim().ToLowerInvariant());
        if (name.Length > 0) return "n:" + Hash(name);
        return "d:" + phoneId;
    }

    public async Task<IResult> GameData(IFormCollection form, CancellationToken token)
    {
        var f = new FormReader(form);
        f.OneOf("synctype", "updatedata");
        int appId = f.Int("appId", 1, MaxAppId);
        string phoneType = f.OneOf("phoneType", "android", "iphone");
        string phoneId = f.Token("phoneId", 64);
        // These three may be empty, but a request that leaves one out is refused.
        string ratio = f.Text("Ratio", 32);
        string name = f.Text("PName", 64);
        string email = f.Text("Emails", 254);
        // Both uses send the same synctype; the presence of this field alone makes the request an
        // upload.
        bool upload = f.Has("lScoreString");
        int gems = 0, score = 0;
        string stars = "", times = "";
        if (upload)
        {
            gems = f.Int("gems", 0, 1_000_000_000);
            score = f.Int("score", 0, int.MaxValue);
            stars = f.Levels("lStarString", allowEmpty: true);
            times = f.Levels("lScoreString", allowEmpty: false);
        }
        // The reader keeps its first error and returns empty or zero values from then on, so one
        // check covers every read above.
        if (f.Error != null) return BadRequest(f.Error);

        string player = PlayerKey(phoneId, name, email);
        var config = await _store.GetConfigAsync(appId, token);
        var reply = new JsonObject { ["state"] = "success" };
        if (upload)
        {
            await _store.RegisterDeviceAsync(new DeviceRecord(appId, phoneId, phoneType, ratio, player), token);
            await _store.MergeProgressAsync(new ProgressRecord(appId, player, score, times, stars), token);
        }
        else
        {
            // Only this branch looks at the result, so the reply to an upload never carries Gems.
            bool isNew = await _store.RegisterDeviceAsync(new DeviceRecord(appId, phoneId, phoneType, ratio, player), token);
            var progress = await _store.GetProgressAsync(appId, player, token);
            // Stored progress whose level string is not valid is answered like no progress, with
            // type 1.
            if (progress != null && LevelString.IsValid(progress.LevelScores))
            {
                reply["type"] = 2;
                reply["score"] = progress.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
                reply["LevelScoreString"] = progress.LevelScores;
                reply["LevelStarString"] = progress.LevelStars;
            }
            else
            {
                reply["type"] = 1;
            }
            if (isNew && _options.RegistrationGems > 0) reply["Gems"] = _options.RegistrationGems;
        }
        if (config != null && config.RateAppId.Length > 0) reply["iosid"] = config.RateAppId;
        return Json(reply);
    }

    public async Task<IResult> Configuration(IFormCollection form, CancellationToken token)
    {
        var f = new FormReader(form);
        f.OneOf("synctype", "branddata");
        int appId = f.Int("appId", 1, MaxAppId);
        f.OneOf("phoneType", "android", "iphone");
        int held = f.Int("ver", 0, int.MaxValue);
        if (f.Error != null) return BadRequest(f.Error);

        var config = await _store.GetConfigAsync(appId, token);
        var reply = new JsonObject { ["state"] = "success" };
        if (config == null)
        {
            reply["type"] = 0;
            return Json(reply);
        }
        reply["CongfigVersion"] = config.Version;
        // The game's version must be lower to get the settings: with version 5 stored, ver 4
        // receives them and ver 5 gets type 0. A changed configuration therefore needs a higher
        // Version to reach games that hold the current one.
        if (config.Version <= held)
        {
            reply["type"] = 0;
            return Json(reply);
        }
        reply["type"] = 1;
        if (config.RateAppId.Length > 0) reply["iosid"] = config.RateAppId;
        reply["updateVer"] = config.Version;
        reply["Submit_Cha"] = config.SubmitCha;
        reply["InAdShow"] = config.InAdShow;
        reply["TuiRate"] = config.TuiRate;
        reply["TuiIcon"] = config.TuiIcon;
        reply["TuiAppId"] = config.TuiAppId;
        reply["IAd_Show"] = config.IAdShow;
        // An empty unit is sent as a JSON null with its key present, whereas an empty RateAppId or
        // FlowAppInfo leaves its key out.
        reply["IAd_Unit"] = config.IAdUnit.Length > 0 ? config.IAdUnit : null;
        if (config.FlowAppInfo.Length > 0) reply["FlowAppInfo"] = config.FlowAppInfo;
        reply["FlowTuiIcon"] = config.FlowTuiIcon;
        reply["FlowTuiAppleId"] = config.FlowTuiAppleId;
        return Json(reply);
    }

    public async Task<IResult> Statistics(IFormCollection form, CancellationToken token)
    {
        var f = new FormReader(form);
        int appId = f.Int("appId", 1, MaxAppId);
        // The phone fields and isvalid are checked but not passed to the store; a bad value still
        // refuses the click.
        f.OneOf("phoneType", "android", "iphone");
        f.Token("phoneId", 64);
        string package = f.Token("packinfo", 128);
        int adType = f.Int("adType", 1, 2);
        f.Int("isvalid", 0, 9);
        if (f.Error != null) return BadRequest(f.Error);
        await _store.AddClickAsync(appId, package, adType, token);
        return Json(new JsonObject { ["state"] = "success" });
    }

    /// <summary>
    /// The 400 goes out both as the HTTP status and in the body. Building the body as a JsonObject
    /// escapes the quotes that FormReader puts around field names.
    /// </summary>
    internal static IResult BadRequest(string why) =>
        Results.Text(new JsonObject { ["state"] = "error", ["error_type"] = 400, ["message"] = why }.ToJsonString(), "application/json", Encoding.UTF8, 400);

    private static IResult Json(JsonObject reply) => Results.Text(reply.ToJsonString(), "application/json", Encoding.UTF8);

    /// <summary>
    /// Gives 64 lowercase hex digits. Stored progress is found by this text, so changing the hash
    /// or its casing would cut players off from their saved progress.
    /// </summary>
    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
