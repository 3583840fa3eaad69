/*
 * Answers the /api/v1 routes on one port, with a filter that turns away other ports and charges
 * GET requests to a per-address read allowance. The POST handlers charge a separate address
 * allowance, then let SignedRequest read the body and name the sender's key. A submitted run
 * passes from parsing through the verify queue to the store, and only then is its rank read. Board
 * handlers turn store rows into JSON through the small row builders at the end. The handlers share
 * the store, the level library, the queue, one clock and four rate limiters.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvane.Game.Formats;
using Kelvane.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Kelvane.Server.Online;

/// <summary>
/// The online protocol of docs/online.md: players, verified runs, boards, shared levels.
/// Every handler reads and checks all it needs before it stores anything.
/// </summary>
public sealed class OnlineApi
{
    public const int MaxRegisterBody = 4 * 1024;
    /// <summary>
    /// The 32 K above MaxReplayChars leaves room for the JSON around the replay and for escapes
    /// such as \n, which take two characters in the body and one in the parsed text.
    /// </summary>
    public const int MaxRunBody = 96 * 1024;
    public const int MaxReplayChars = 64 * 1024;
    /// <summary>
    /// Caps both the rows of a board's top list and the page size when browsing shared levels.
    /// </summary>
    public const int MaxTop = 100;

    private readonly IOnlineStore _store;
    private readonly LevelLibrary _levels;
    private readonly VerifyQueue _queue;
    private readonly TimeProvider _clock;
    /// <summary>
    /// The limiters count apart: _perKey takes runs by key id per minute, _perAddress takes POSTs
    /// by address per minute, _uploads takes levels by key id per hour, and _reads takes GETs by
    /// address per minute. Using up one leaves the others untouched.
    /// </summary>
    private readonly RateLimiter _perKey;
    private readonly RateLimiter _perAddress;
    private readonly RateLimiter _uploads;
    private readonly RateLimiter _reads;

    public OnlineApi(IOnlineStore store, LevelLibrary levels, VerifyQueue queue, ServerOptions options)
    {
        _store = store;
        _levels = levels;
        _queue = queue;
        _clock = options.Clock;
        _perKey = new RateLimiter(options.RatePerKey, TimeSpan.FromMinutes(1), _clock);
        _perAddress = new RateLimiter(options.RatePerAddress, TimeSpan.FromMinutes(1), _clock);
        _uploads = new RateLimiter(options.UploadsPerHour, TimeSpan.FromHours(1), _clock);
        _reads = new RateLimiter(options.ReadsPerAddress, TimeSpan.FromMinutes(1), _clock);
    }

    /// <summary>The refusal of a read past its address's rate (boards, downloads, the web page), or null.</summary>
    public IResult? ReadLimit(HttpContext ctx)
    {
        // Other methods pass free here, because the POST handlers charge _perAddress themselves
        // through AddressLimit.
        if (!HttpMethods.IsGet(ctx.Request.Method)) return null;
        // Requests without a remote address share the single allowance kept under "?".
        string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "?";
        return _reads.TryTake(address, out int wait) ? null : ApiReply.Error(429, "rate_limited", "too many requests from this address", retryAfter: wait);
    }

    public void Map(IEndpointRouteBuilder app, int port)
    {
        // The port is tested first, so a request on another port gets a 404 without using up read
        // allowance. ReadLimit returns null when the request may go on, and only then does the
        // handler run.
        var api = app.MapGroup("/api/v1").AddEndpointFilter(async (c, next) =>
            c.HttpContext.Connection.LocalPort != port ? Results.NotFound() : ReadLimit(c.HttpContext) ?? await next(c));
        api.MapPost("/players", (Delegate)Register);
        api.MapGet("/players/{key}", (Delegate)Player);
        api.MapPost("/runs", (Delegate)Submit);
        api.MapGet("/runs/{id}", (Delegate)DownloadRun);
        api.MapGet("/boards/{hash}", (Delegate)LevelBoard);
        api.MapGet("/packs/{id}/board", (Delegate)PackBoard);
        api.MapGet("/packs/board", (Delegate)AnyPackBoard);
        api.MapGet("/levels", (Delegate)Levels);
        api.MapPost("/shared", (Delegate)Upload);
        api.MapGet("/shared", (Delegate)Browse);
        api.MapGet("/shared/{hash}", (Delegate)DownloadLevel);
    }

    /// <summary>
    /// Taken from the same clock as the rate limiters, so a replaced TimeProvider moves stored
    /// times and limits together.
    /// </summary>
    private long NowMs => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Called first in the POST handlers, before the body is read, so a refused address costs no
    /// reading or signature work.
    /// </summary>
    private IResult? AddressLimit(HttpContext ctx)
    {
        string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "?";
        return _perAddress.TryTake(address, out int wait) ? null : ApiReply.Error(429, "rate_limited", "too many requests from this address", retryAfter: wait);
    }

    private async Task<IResult> Register(HttpContext ctx)
    {
        if (AddressLimit(ctx) is { } limited) return limited;
        string name = "";
        // Registration hands ReadAsync a callback that takes the public key from the body itself,
        // where the other signed requests pass none. It returns either a key or a refusal, and
        // leaves the name in the outer variable for use after the call.
        var (request, refusal) = await SignedRequest.ReadAsync(ctx, _store, _clock, MaxRegisterBody, body =>
        {
            var json = ParseObject(body);
            if (json == null) return (null, ApiReply.Error(400, "bad_request", "the body is not a JSON object"));
            name = Str(json, "name") ?? "";
            string? key = Str(json, "public_key");
            if (PlayerName.Problem(name) is { } why) return (null, ApiReply.Error(400, "bad_name", why));
            if (key == null) return (null, ApiReply.Error(400, "bad_key", "\"public_key\" is missing"));
            return (key, null);
        });
        if (request == null) return refusal!;
        // The body is parsed a second time because the callback hands out only the key. The
        // null-forgiving marks rest on the callback having accepted this same body.
        string publicKey = Str(ParseObject(request.Body)!, "public_key")!;
        // The player is stored under the key id. Outcomes other than NameTaken count as success,
        // and "created" is true only for RegisterOutcome.Created.
        var outcome = await _store.RegisterPlayerAsync(request.KeyId, name, publicKey, NowMs, ctx.RequestAborted);
        if (outcome == RegisterOutcome.NameTaken) return ApiReply.Error(409, "name_taken", $"the name {name} is taken");
        return ApiReply.Ok(new JsonObject { ["ok"] = true, ["name"] = name, ["key"] = request.KeyId, ["created"] = outcome == RegisterOutcome.Created });
    }

    private async Task<IResult> Player(string key, HttpContext ctx)
    {
        // A malformed key gets the same 404 as an unknown one, without a store query.
        var player = LevelLibrary.IsHash(key) ? await _store.GetPlayerAsync(key, ctx.RequestAborted) : null;
        if (player == null) return ApiReply.Error(404, "unknown_key", "no player is registered with this key");
        return ApiReply.Ok(new JsonObject { ["name"] = player.Name, ["key"] = player.KeyId });
    }

    private async Task<IResult> Submit(HttpContext ctx)
    {
        if (AddressLimit(ctx) is { } limited) return limited;
        var (request, refusal) = await SignedRequest.ReadAsync(ctx, _store, _clock, MaxRunBody);
        if (request == null) return refusal!;
        // Charged only once ReadAsync has accepted the request, so one refused there uses up
        // nothing of the key's allowance.
        if (!_perKey.TryTake(request.KeyId, out int wait)) return ApiReply.Error(429, "rate_limited", "too many runs from this device", retryAfter: wait);

        // A body that is no JSON object, a missing field and a field of the wrong type all become
        // null here and end in the one 400 below.
        var json = ParseObject(request.Body);
        string? hash = json == null ? null : Str(json, "level");
        string? text = json == null ? null : Str(json, "replay");
        int? claimed = json == null ? null : Int(json, "time_ms");
        if (hash == null || text == null || claimed == null)
            return ApiReply.Error(400, "bad_request", "the body needs \"level\" (a content hash), \"time_ms\" (a whole number) and \"replay\" (text)");
        if (!LevelLibrary.IsHash(hash)) return ApiReply.Error(400, "bad_request", "\"level\" is not 64 lowercase hex digits");
        if (text.Length > MaxReplayChars) return ApiReply.Error(413, "too_large", $"the replay is longer than {MaxReplayChars} characters");
        var level = await _levels.FindAsync(hash, ctx.RequestAborted);
        if (level == null) return ApiReply.Error(404, "unknown_level", "the server holds no level with this content hash", "unknown_level");
        Replay run;
        try
        {
            // Parsed before the queue is asked, so an unreadable replay never takes up a place
            // there.
            run = Replay.Parse(text, "run.replay");
        }
        catch (FileFormatException e)
        {
            return ApiReply.Error(400, "bad_replay", e.Message, "bad_replay");
        }

        // Must be read before AddRunAsync: afterwards the new run could itself be the best, and
        // the old time would be lost to the reply.
        var previous = await _store.BestRunAsync(hash, request.KeyId, ctx.RequestAborted);
        // Null means the queue did not take the run. Nothing has been stored by then, so the
        // client can send the same run again.
        var pending = _queue.TryVerify(level, run, claimed.Value);
        if (pending == null) return ApiReply.Error(503, "busy", "the server is busy verifying runs: retry", retryAfter: 1);
        RunVerdict verdict;
        try
        {
            // The wait is not tied to RequestAborted, so a client hanging up does not end it.
            // Cancellation passes through the catch below; other failures become a 500.
            verdict = await pending;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Logged by the queue; the run may be sent again.
            return ApiReply.Error(500, "server_error", "the run could not be ridden on this server: retry later");
        }
        if (!verdict.Accepted) return ApiReply.Error(422, "refused", verdict.Message, verdict.Reason);

        // The time stored is the one from the verdict, not the claimed time_ms. The replay is kept
        // as the text received, which DownloadRun later returns.
        var added = await _store.AddRunAsync(hash, request.KeyId, verdict.TimeMs, verdict.RunHash, text, NowMs, ctx.RequestAborted);
        // The same run under another player's name is refused, while a player's own repeat goes on
        // and is reported as "duplicate".
        if (added.OtherPlayers)
            return ApiReply.Error(422, "refused", $"this run is on the board already, under {added.Entry.Name}", "copied_run");
        // The place belongs to the player's ranked run, which need not be the one just sent, so
        // "personal_best" compares ids. With a best of 61200 ms, a new run of 60900 gives true and
        // previous_best_ms 61200; a slower run gives false and the same 61200. Sending the best
        // run again gives previous_best_ms null, as both ids are equal.
        var place = await _store.RankOfAsync(hash, request.KeyId, ctx.RequestAborted);
        var (players, _) = await _store.CountsAsync(hash, ctx.RequestAborted);
        return ApiReply.Ok(new JsonObject
        {
            ["ok"] = true,
            ["duplicate"] = added.Duplicate,
            ["run"] = RunJson(added.Entry),
            ["rank"] = place?.Rank,
            ["of"] = players,
            ["personal_best"] = place?.Run.Id == added.Entry.Id,
            ["previous_best_ms"] = previous is { } p && p.Id != added.Entry.Id ? p.TimeMs : null,
        });
    }

    private async Task<IResult> DownloadRun(string id, HttpContext ctx)
    {
        // NumberStyles.None admits digits only, so "-1", "+5" and " 5", like a number too large
        // for a long, are answered as unknown ids.
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long n)) return ApiReply.Error(404, "unknown_run", "no run has this id");
        var run = await _store.GetRunAsync(n, ctx.RequestAborted);
        if (run is not { } r) return ApiReply.Error(404, "unknown_run", "no run has this id");
        // The run's details travel in headers so that the body stays the bare replay text.
        ctx.Response.Headers["X-TR-Level"] = r.Entry.LevelHash;
        ctx.Response.Headers["X-TR-Name"] = r.Entry.Name;
        ctx.Response.Headers["X-TR-Time-Ms"] = r.Entry.TimeMs.ToString(CultureInfo.InvariantCulture);
        return Results.Text(r.Replay, "text/plain; charset=utf-8", Encoding.UTF8);
    }

    private async Task<IResult> LevelBoard(string hash, HttpContext ctx)
    {
        // The form of the hash is tested first, which spares the library and the store a lookup
        // that cannot succeed.
        if (!LevelLibrary.IsHash(hash) || await _levels.FindAsync(hash, ctx.RequestAborted) == null)
            return ApiReply.Error(404, "unknown_level", "the server holds no level with this content hash");
        int top = Top(ctx);
        var reply = new JsonObject { ["level"] = hash, ["players"] = (await _store.CountsAsync(hash, ctx.RequestAborted)).Players };
        reply["top"] = Rows(await _store.BoardAsync(hash, 1, top, ctx.RequestAborted));
        string? name = ctx.Request.Query["name"].FirstOrDefault();
        // "you" and "around" are present only when a name is asked for. A malformed name, an
        // unknown player and a player without a run here all give null and an empty array.
        if (name != null)
        {
            var player = PlayerName.Problem(name) == null ? await _store.FindPlayerByNameAsync(name, ctx.RequestAborted) : null;
            var you = player == null ? null : await _store.RankOfAsync(hash, player.KeyId, ctx.RequestAborted);
            reply["you"] = you == null ? null : Row(you);
            // Asks for four ranks above the player and five below, cut off at rank 1: rank 10 asks
            // for 6 to 15, rank 2 for 1 to 7.
            reply["around"] = you == null ? new JsonArray() : Rows(await _store.BoardAsync(hash, Math.Max(1, you.Rank - 4), you.Rank + 5, ctx.RequestAborted));
        }
        return ApiReply.Ok(reply);
    }

    /// <summary>
    /// Bounds the work of one AnyPackBoard request, which looks its levels up one after another.
    /// </summary>
    public const int MaxPackLevels = 100;

    private async Task<IResult> PackBoard(string id, HttpContext ctx)
    {
        if (id != LevelLibrary.BuiltInPack) return ApiReply.Error(404, "unknown_pack", "the server has no board for this pack");
        var reply = await PackReply(_levels.BuiltIn.Select(l => l.Hash).ToList(), ctx);
        reply["pack"] = id;
        return ApiReply.Ok(reply);
    }

    // Any set of levels the server holds as a pack (an imported pack whose levels were shared).
    private async Task<IResult> AnyPackBoard(HttpContext ctx)
    {
        // Distinct matters beyond saving work: PackBoardAsync compares the length of this list
        // with a player's number of bests, so it must count different levels.
        var hashes = (ctx.Request.Query["levels"].FirstOrDefault() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Distinct().ToList();
        if (hashes.Count is 0 or > MaxPackLevels || !hashes.All(LevelLibrary.IsHash))
            return ApiReply.Error(400, "bad_request", $"\"levels\" is 1 to {MaxPackLevels} content hashes joined by ','");
        foreach (var h in hashes)
            if (await _levels.FindAsync(h, ctx.RequestAborted) == null) return ApiReply.Error(404, "unknown_level", $"the server holds no level with the content hash {h}");
        var reply = await PackReply(hashes, ctx);
        reply["pack"] = null;
        return ApiReply.Ok(reply);
    }

    /// <summary>
    /// Shared by both pack routes. "pack" is set to null first to hold its place in the object, and
    /// the callers then fill it in.
    /// </summary>
    private async Task<JsonObject> PackReply(List<string> hashes, HttpContext ctx)
    {
        // The whole board is built before it is cut to the top rows, so "players" counts all
        // finishers and a player below the cut can still be found.
        var board = await PackBoardAsync(hashes, ctx.RequestAborted);
        int top = Top(ctx);
        var reply = new JsonObject { ["pack"] = null, ["levels"] = hashes.Count, ["players"] = board.Count };
        reply["top"] = PackRows(board.Take(top));
        string? name = ctx.Request.Query["name"].FirstOrDefault();
        if (name != null)
        {
            int at = board.FindIndex(r => r.Name.Equals(name, StringComparison.OrdinalIgnoreCase));
            // A JsonNode can have only one parent, and this row already belongs to the array
            // PackRows made. Without the clone the assignment would throw.
            reply["you"] = at < 0 ? null : PackRows([board[at]])[0]!.DeepClone();
            // The index is zero-based, one less than the rank. Index 9 skips 5 and takes 10,
            // giving ranks 6 to 15; index 1 skips none and takes 7, giving ranks 1 to 7.
            reply["around"] = at < 0 ? new JsonArray() : PackRows(board.Skip(Math.Max(0, at - 4)).Take(Math.Min(at, 4) + 6));
        }
        return reply;
    }

    /// <summary>One row of a pack's board: a player who finished every level, with the sum of their bests.</summary>
    public sealed record PackRow(long Rank, string Name, long TotalMs, long CompletedMs);

    /// <summary>
    /// A pack's board: players with a run on every one of its levels, by the sum of their best
    /// times; a tie goes to whoever completed the set first.
    /// </summary>
    public async Task<List<PackRow>> PackBoardAsync(IReadOnlyList<string> hashes, CancellationToken token)
    {
        // The count test below relies on getting one row per player and level.
        var bests = await _store.BestRunsAsync(hashes, token);
        // A group smaller than the list lacks a level and is dropped. The cast to long keeps the
        // sum from overflowing an int. Completed is the latest acceptance among the current bests,
        // so improving one time moves it later. For example, bests of 40000 and 50000 accepted at
        // 5 and 9 give 90000 completed at 9, ahead of another 90000 completed at 12. The key
        // settles what is still equal, so the order is repeatable and ranks are never shared.
        var rows = bests.GroupBy(r => r.KeyId)
            .Where(g => g.Count() == hashes.Count)
            .Select(g => (Name: g.First().Name, Total: g.Sum(r => (long)r.TimeMs), Completed: g.Max(r => r.AcceptedMs), Key: g.Key))
            .OrderBy(r => r.Total).ThenBy(r => r.Completed).ThenBy(r => r.Key, StringComparer.Ordinal)
            .Select((r, i) => new PackRow(i + 1, r.Name, r.Total, r.Completed))
            .ToList();
        return rows;
    }

    private async Task<IResult> Levels(HttpContext ctx)
    {
        var levels = new JsonArray();
        foreach (var l in _levels.BuiltIn)
        {
            // One store query for each built-in level, so the cost of this reply grows with the
            // pack.
            var (players, runs) = await _store.CountsAsync(l.Hash, ctx.RequestAborted);
            levels.Add(new JsonObject { ["hash"] = l.Hash, ["name"] = l.Name, ["pack"] = l.Pack, ["place"] = l.Place, ["players"] = players, ["runs"] = runs });
        }
        var pack = new JsonObject
        {
            ["id"] = LevelLibrary.BuiltInPack,
            ["name"] = LevelLibrary.BuiltInPackName,
            ["levels"] = new JsonArray(_levels.BuiltIn.Select(l => (JsonNode?)l.Hash).ToArray()),
        };
        return ApiReply.Ok(new JsonObject { ["packs"] = new JsonArray(pack), ["levels"] = levels });
    }

    private async Task<IResult> Upload(HttpContext ctx)
    {
        if (AddressLimit(ctx) is { } limited) return limited;
        var (request, refusal) = await SignedRequest.ReadAsync(ctx, _store, _clock, LevelLibrary.MaxSharedBytes);
        if (request == null) return refusal!;
        // The hash covers the raw bytes, so a changed space or line ending makes a different
        // level.
        string hash = LevelLibrary.HashOf(request.Body);
        var file = LevelLibrary.Check(request.Body, "level.txt", out var problems);
        if (file == null) return ApiReply.Error(400, "bad_level", problems.Count > 0 ? problems[0] : "the level does not load");
        // Charged after the check, so a level that does not load costs no upload allowance; one
        // the server already holds still does.
        if (!_uploads.TryTake(request.KeyId, out int wait)) return ApiReply.Error(429, "rate_limited", "too many levels from this device", retryAfter: wait);
        bool created = await _store.AddSharedLevelAsync(hash, file.Name, request.KeyId, request.Body, NowMs, ctx.RequestAborted);
        return ApiReply.Ok(new JsonObject { ["ok"] = true, ["hash"] = hash, ["created"] = created });
    }

    private async Task<IResult> Browse(HttpContext ctx)
    {
        string order = ctx.Request.Query["order"].FirstOrDefault() ?? "newest";
        if (order is not ("newest" or "ridden")) return ApiReply.Error(400, "bad_request", "\"order\" is newest or ridden");
        // An unknown order is refused above, but a bad offset or limit is silently replaced or
        // clamped by QueryInt.
        int offset = QueryInt(ctx, "offset", 0, 0, int.MaxValue);
        int limit = QueryInt(ctx, "limit", 50, 1, MaxTop);
        var (list, total) = await _store.BrowseSharedAsync(order == "ridden", offset, limit, ctx.RequestAborted);
        var levels = new JsonArray();
        foreach (var s in list)
            levels.Add(new JsonObject { ["hash"] = s.Hash, ["name"] = s.Name, ["author"] = s.Uploader, ["uploaded"] = ApiReply.Date(s.UploadedMs), ["players"] = s.Players, ["runs"] = s.Runs, ["bytes"] = s.Bytes });
        return ApiReply.Ok(new JsonObject { ["levels"] = levels, ["total"] = total });
    }

    private async Task<IResult> DownloadLevel(string hash, HttpContext ctx)
    {
        // Asks the store directly instead of the library, so the bytes go out as stored, and the
        // hash of a built-in level finds nothing unless that level was shared too.
        var bytes = LevelLibrary.IsHash(hash) ? await _store.GetSharedLevelAsync(hash, ctx.RequestAborted) : null;
        if (bytes == null) return ApiReply.Error(404, "unknown_level", "the server holds no shared level with this content hash");
        return Results.Bytes(bytes, "text/plain; charset=utf-8");
    }

    private static JsonObject RunJson(RunEntry r) => new()
    {
        ["id"] = r.Id,
        ["level"] = r.LevelHash,
        ["name"] = r.Name,
        ["time_ms"] = r.TimeMs,
        ["date"] = ApiReply.Date(r.AcceptedMs),
    };

    private static JsonObject Row(BoardRow row) => new()
    {
        ["rank"] = row.Rank,
        ["name"] = row.Run.Name,
        ["time_ms"] = row.Run.TimeMs,
        ["date"] = ApiReply.Date(row.Run.AcceptedMs),
        ["run"] = row.Run.Id,
    };

    /// <summary>
    /// Builds new nodes on each call, so one board row can stand in both "top" and "around" without
    /// a node having two parents.
    /// </summary>
    private static JsonArray Rows(IEnumerable<BoardRow> rows) => new(rows.Select(r => (JsonNode?)Row(r)).ToArray());

    private static JsonArray PackRows(IEnumerable<PackRow> rows) => new(rows.Select(r => (JsonNode?)new JsonObject
    {
        ["rank"] = r.Rank,
        ["name"] = r.Name,
        ["total_ms"] = r.TotalMs,
        ["date"] = ApiReply.Date(r.CompletedMs),
    }).ToArray());

    private static int Top(HttpContext ctx) => QueryInt(ctx, "top", MaxTop, 1, MaxTop);

    /// <summary>
    /// Clamps a number that parses and falls back for anything else. For limit (fallback 50, range
    /// 1 to 100), 500 gives 100 and 0 gives 1, while "abc", "-5" and a missing value give 50.
    /// </summary>
    private static int QueryInt(HttpContext ctx, string name, int fallback, int min, int max) =>
        int.TryParse(ctx.Request.Query[name].FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? Math.Clamp(v, min, max) : fallback;

    private static JsonObject? ParseObject(byte[] body)
    {
        try
        {
            // Nesting deeper than 8 levels raises JsonException, as broken or empty input does.
            // Valid JSON that is an array or a plain value becomes null through the cast.
            return JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A missing field, a JSON null and a value of another kind all give null; a number is not
    /// turned into text.
    /// </summary>
    private static string? Str(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>
    /// Only a number that fits an int counts: 12.5, 3000000000 and the string "12" all give null.
    /// </summary>
    private static int? Int(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : null;
}
