/*
 * Builds the requests for players, runs, boards and shared levels and turns the replies into typed
 * results. The public methods go through Post, GetJson or GetBytes, which join the path to the
 * base URL and let Send fetch the raw status and bytes. JsonReply then sorts a reply into an
 * answer or a kind of failure, and the public method picks out its fields, ending in NotProtocol
 * when a required one is missing. Posts need a device key from the identity, while gets go out
 * unsigned. One HttpClient serves the instance's calls until Dispose. A cancelled caller's token
 * surfaces as an OperationCanceledException, not as a result.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvane.Game.Services.Online;

/// <summary>
/// The online protocol of docs/online.md over HTTP: JSON bodies, every POST signed with the
/// device key (key id, time, a fresh nonce and the body's hash). Each call runs off the frame
/// thread and ends in an <see cref="OnlineResult{T}"/>; nothing throws to the caller. Replies
/// are size-capped and read field by field; a reply that is not the protocol's is
/// <see cref="OnlineStatus.Unreachable"/>, as is no reply. Redirects are not followed: the game
/// talks only to the server it was given.
/// </summary>
public sealed class OnlineApi : IDisposable
{
    /// <summary>Largest reply read: a board of 100 lines is some 15 KiB, a run at most 64 KiB, a level 256 KiB.</summary>
    public const int MaxReplyBytes = 512 * 1024;

    /// <summary>
    /// Covers the whole exchange including the body, because Send asks for the response only once
    /// its content is read.
    /// </summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient _client;
    private readonly Func<string> _baseUrl;
    private readonly OnlineIdentity _identity;

    /// <param name="baseUrl">The API's root, ending in "/" ("http://host:7538/api/v1/"), read at each call.</param>
    public OnlineApi(Func<string> baseUrl, OnlineIdentity identity)
    {
        _baseUrl = baseUrl;
        _identity = identity;
        // With redirects off, a 3xx reply reaches JsonReply as it stands and ends as Unreachable.
        // Pooled connections are replaced after five minutes, so a long-lived client notices a
        // changed DNS entry.
        _client = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        })
        {
            // A body over the size cap below makes SendAsync throw an HttpRequestException, which
            // Send reports as a problem, so an oversized reply also ends as Unreachable.
            Timeout = Timeout,
            MaxResponseContentBufferSize = MaxReplyBytes,
        };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("TrialRidge/1.0");
    }

    /// <summary>The API root for the game's server setting ("http://host/"): the game port, "/api/v1/".</summary>
    public static string RootOf(string serverHost, string gamePort) => PhoneInterface.adaptationHost(serverHost, gamePort) + "/api/v1/";

    /// <summary>Binds <paramref name="name"/> to this device's key.</summary>
    public async Task<OnlineResult<string>> Register(string name, CancellationToken token = default)
    {
        // Without a public key the call ends here and nothing is sent.
        var spki = _identity.PublicKey();
        if (spki == null) return OnlineResult<string>.Fail(OnlineStatus.Refused, "no device key");
        var body = new JsonObject { ["name"] = name, ["public_key"] = Convert.ToBase64String(spki) };
        var reply = await Post("players", Encoding.UTF8.GetBytes(body.ToJsonString()), "application/json", token).ConfigureAwait(false);
        if (reply.Status != OnlineStatus.Ok) return OnlineResult<string>.Fail(reply.Status, reply.Message);
        // Returns the name found in the reply, not the argument, so the caller learns the form the
        // server bound.
        return reply.Value is { } j && Str(j, "name") is { } taken ? OnlineResult<string>.Done(taken) : NotProtocol<string>();
    }

    /// <summary>Posts a finished run; accepted, it comes back with its place on the board.</summary>
    public async Task<OnlineResult<SubmitAnswer>> Submit(RunSubmission run, CancellationToken token = default)
    {
        var body = new JsonObject { ["level"] = run.LevelHash, ["time_ms"] = run.TimeMs, ["replay"] = run.Replay };
        var reply = await Post("runs", Encoding.UTF8.GetBytes(body.ToJsonString()), "application/json", token).ConfigureAwait(false);
        if (reply.Status != OnlineStatus.Ok) return OnlineResult<SubmitAnswer>.Fail(reply.Status, reply.Message);
        var j = reply.Value!;
        // Rank, total and a whole-number run id are required. A personal_best that is missing or
        // not a boolean counts as false and does not reject the reply.
        int? rank = Int(j, "rank"), of = Int(j, "of");
        if (rank == null || of == null || j["run"] is not JsonObject r || Int(r, "id") is not int id) return NotProtocol<SubmitAnswer>();
        bool best = j["personal_best"] is JsonValue v && v.TryGetValue(out bool b) && b;
        return OnlineResult<SubmitAnswer>.Done(new SubmitAnswer(rank.Value, of.Value, best, id.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>A level's board: the top <paramref name="top"/> and, with a name, the runs around that player's.</summary>
    public async Task<OnlineResult<LevelBoard>> Board(string levelHash, string name, int top = 10, CancellationToken token = default)
    {
        // The name is escaped so that it stays one parameter: "A&B" travels as "A%26B". An empty
        // name leaves the parameter out.
        string query = $"boards/{levelHash}?top={top}" + (name.Length > 0 ? "&name=" + Uri.EscapeDataString(name) : "");
        var reply = await GetJson(query, token).ConfigureAwait(false);
        if (reply.Status != OnlineStatus.Ok) return OnlineResult<LevelBoard>.Fail(reply.Status, reply.Message);
        var j = reply.Value!;
        var topList = Entries(j["top"]);
        var around = Entries(j["around"]);
        // The top list and the player count are required, so one malformed line in the top list
        // rejects the reply. A missing or malformed "around" list becomes an empty one.
        if (topList == null || Int(j, "players") is not int players) return NotProtocol<LevelBoard>();
        // A "you" entry that is absent or lacks a required field gives 0, the value for a player
        // without a run.
        int yourRank = j["you"] is JsonObject you && Entry(you) is { } e ? e.Rank : 0;
        return OnlineResult<LevelBoard>.Done(new LevelBoard(players, topList, around ?? [], yourRank));
    }

    /// <summary>A run's replay text by its board id.</summary>
    public Task<OnlineResult<byte[]>> DownloadRun(string runId, CancellationToken token = default) =>
        RunCache.IsRunId(runId) ? GetBytes("runs/" + runId, token) : Task.FromResult(OnlineResult<byte[]>.Fail(OnlineStatus.Refused, "not a run id"));

    /// <summary>Shared levels, "newest" or "ridden" first.</summary>
    public async Task<OnlineResult<IReadOnlyList<SharedLevelInfo>>> Shared(string order, int limit = 20, CancellationToken token = default)
    {
        // An order other than "ridden" falls back to "newest", so the query carries one of these
        // two words.
        var reply = await GetJson($"shared?order={(order == "ridden" ? "ridden" : "newest")}&limit={limit}", token).ConfigureAwait(false);
        if (reply.Status != OnlineStatus.Ok) return OnlineResult<IReadOnlyList<SharedLevelInfo>>.Fail(reply.Status, reply.Message);
        if (reply.Value!["levels"] is not JsonArray a) return NotProtocol<IReadOnlyList<SharedLevelInfo>>();
        var list = new List<SharedLevelInfo>();
        foreach (var n in a)
        {
            // One bad hash rejects the whole list, because the hash is what DownloadLevel needs to
            // fetch the entry. The other fields have defaults: empty text or 0 players.
            if (n is not JsonObject o || Str(o, "hash") is not { } hash || !IsHash(hash)) return NotProtocol<IReadOnlyList<SharedLevelInfo>>();
            list.Add(new SharedLevelInfo(hash, Clip(Str(o, "name") ?? ""), Clip(Str(o, "author") ?? ""), Int(o, "players") ?? 0, Clip(Str(o, "uploaded") ?? "")));
        }
        return OnlineResult<IReadOnlyList<SharedLevelInfo>>.Done(list);
    }

    /// <summary>A shared level's file, checked against its hash.</summary>
    public async Task<OnlineResult<byte[]>> DownloadLevel(string hash, CancellationToken token = default)
    {
        // Checked before the URL is built, so that just 64 lowercase hex digits can enter the
        // path.
        if (!IsHash(hash)) return OnlineResult<byte[]>.Fail(OnlineStatus.Refused, "not a content hash");
        var reply = await GetBytes("shared/" + hash, token).ConfigureAwait(false);
        // A plain string comparison is enough, since ContentHash writes lowercase and IsHash has
        // refused uppercase.
        if (reply.Ok && ContentHash(reply.Value!) != hash) return OnlineResult<byte[]>.Fail(OnlineStatus.Refused, "the file is not the level asked for (its hash differs)");
        return reply;
    }

    /// <summary>Shares a level file; the answer is its content hash.</summary>
    public async Task<OnlineResult<string>> UploadLevel(byte[] file, CancellationToken token = default)
    {
        // The bytes go out unchanged as the body, so the body hash that Post signs equals
        // ContentHash of the file.
        var reply = await Post("shared", file, "text/plain", token).ConfigureAwait(false);
        if (reply.Status != OnlineStatus.Ok) return OnlineResult<string>.Fail(reply.Status, reply.Message);
        return Str(reply.Value!, "hash") is { } h && IsHash(h) ? OnlineResult<string>.Done(h) : NotProtocol<string>();
    }

    /// <summary>The content hash of a level file: lowercase hex SHA-256 of its bytes.</summary>
    public static string ContentHash(byte[] file) => Convert.ToHexStringLower(SHA256.HashData(file));

    public static bool IsHash(string s)
    {
        // SHA-256 gives 32 bytes, written as two hex digits per byte.
        if (s.Length != 64) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    // ---- transport ----

    private async Task<OnlineResult<JsonObject>> Post(string path, byte[] body, string contentType, CancellationToken token)
    {
        // The key id is fetched first, so a device without a key fails before a nonce is drawn or
        // a body hashed.
        string? keyId = _identity.KeyId();
        if (keyId == null) return OnlineResult<JsonObject>.Fail(OnlineStatus.NotSigned, "no device key");
        if (!Uri.TryCreate(_baseUrl() + path, UriKind.Absolute, out var uri)) return OnlineResult<JsonObject>.Fail(OnlineStatus.Unreachable, "the server setting is not a URL");
        string time = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        // Sixteen random bytes give 32 hex digits. Two posts of the same body within one second
        // still sign different texts.
        string nonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // Six lines joined by a line feed, in fixed order. With a base path of "/api/v1/" and the
        // path "runs", the third line is "/api/v1/runs". Changing the order, the separator or the
        // hex case changes the signed text, so the verifying side must change with it.
        string signed = string.Join('\n', "TRIALRIDGE-V1", "POST", uri.PathAndQuery, time, nonce, Convert.ToHexStringLower(SHA256.HashData(body)));
        var signature = _identity.Sign(signed);
        if (signature == null) return OnlineResult<JsonObject>.Fail(OnlineStatus.NotSigned, "no device key");
        using var message = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new ByteArrayContent(body) };
        // The charset is set as a property because the constructor takes a bare media type and
        // throws on one with parameters.
        message.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType) { CharSet = "utf-8" };
        // Time and nonce must be the very strings that were signed, as the receiver needs them to
        // rebuild the text.
        message.Headers.Add("X-TR-Key", keyId);
        message.Headers.Add("X-TR-Time", time);
        message.Headers.Add("X-TR-Nonce", nonce);
        message.Headers.Add("X-TR-Signature", Convert.ToBase64String(signature));
        var (status, bytes, problem) = await Send(message, token).ConfigureAwait(false);
        return JsonReply(status, bytes, problem);
    }

    /// <summary>
    /// No key is asked for here, so boards and lists can be read on a device that has none.
    /// </summary>
    private async Task<OnlineResult<JsonObject>> GetJson(string path, CancellationToken token)
    {
        if (!Uri.TryCreate(_baseUrl() + path, UriKind.Absolute, out var uri)) return OnlineResult<JsonObject>.Fail(OnlineStatus.Unreachable, "the server setting is not a URL");
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        var (status, bytes, problem) = await Send(message, token).ConfigureAwait(false);
        return JsonReply(status, bytes, problem);
    }

    /// <summary>
    /// A good reply is the file itself and is not parsed. On a status other than 200 the body is
    /// read as a JSON error, to get the same failure kinds and wording as the other calls.
    /// </summary>
    private async Task<OnlineResult<byte[]>> GetBytes(string path, CancellationToken token)
    {
        if (!Uri.TryCreate(_baseUrl() + path, UriKind.Absolute, out var uri)) return OnlineResult<byte[]>.Fail(OnlineStatus.Unreachable, "the server setting is not a URL");
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        var (status, bytes, problem) = await Send(message, token).ConfigureAwait(false);
        if (problem != null) return OnlineResult<byte[]>.Fail(OnlineStatus.Unreachable, problem);
        if (status == 200) return OnlineResult<byte[]>.Done(bytes!);
        var error = JsonReply(status, bytes, null);
        return OnlineResult<byte[]>.Fail(error.Status, error.Message);
    }

    /// <summary>
    /// Either Body or Problem is null, never both. HTTP error codes do not throw here: a 404
    /// returns with its status and body, while a failed transfer returns status 0 and a problem
    /// text.
    /// </summary>
    private async Task<(int Status, byte[]? Body, string? Problem)> Send(HttpRequestMessage message, CancellationToken token)
    {
        try
        {
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            return ((int)response.StatusCode, bytes, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            // The client's time-out also arrives as a TaskCanceledException, so the caller's token
            // is tested first. Past this line, such an exception is reported as a time-out.
            if (token.IsCancellationRequested) throw new OperationCanceledException(token);
            return (0, null, e is TaskCanceledException ? "timed out" : e.Message);
        }
    }

    // 2xx with an object is the answer; a refusal names its code and message; anything else is no answer.
    private static OnlineResult<JsonObject> JsonReply(int status, byte[]? bytes, string? problem)
    {
        // Must come before the parse, because there are no bytes when a problem is set.
        if (problem != null) return OnlineResult<JsonObject>.Fail(OnlineStatus.Unreachable, problem);
        JsonObject? j = null;
        try
        {
            // Nesting deeper than 8 throws a JsonException and counts as no object; a board needs
            // three levels (object, list, entry). Valid JSON that is not an object leaves null as
            // well.
            j = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonObject;
        }
        catch (JsonException)
        {
            // Not the protocol's: answered below by the status alone.
        }
        if (status is >= 200 and < 300)
            return j != null ? OnlineResult<JsonObject>.Done(j) : OnlineResult<JsonObject>.Fail(OnlineStatus.Unreachable, "the reply is not the protocol's");
        // "reason" wins over "error" when both are present.
        string code = j != null ? Str(j, "reason") ?? Str(j, "error") ?? "" : "";
        string message = j != null ? Clip(Str(j, "message") ?? "") : "";
        // The order matters: 429 and 401 would otherwise fall into the 4xx case. A 404 with a code
        // is Refused, but a bare 404 is Unreachable, since nothing shows that the game's server
        // answered.
        var kind = status is 429 or 503 ? OnlineStatus.Busy
            : status == 401 ? OnlineStatus.NotSigned
            : status is >= 400 and < 500 && code.Length > 0 ? OnlineStatus.Refused
            : OnlineStatus.Unreachable;
        // The code "name_taken" with the message "try another" reads "name taken: try another"; a
        // 502 without a JSON body reads "HTTP 502".
        string said = code.Length > 0 ? code.Replace('_', ' ') : $"HTTP {status}";
        return OnlineResult<JsonObject>.Fail(kind, message.Length > 0 ? $"{said}: {message}" : said);
    }

    /// <summary>
    /// All or nothing: null when the node is not an array or one entry fails, an empty list for an
    /// empty array.
    /// </summary>
    private static List<BoardEntry>? Entries(JsonNode? node)
    {
        if (node is not JsonArray a) return null;
        var list = new List<BoardEntry>();
        foreach (var n in a)
        {
            if (n is not JsonObject o || Entry(o) is not { } e) return null;
            list.Add(e);
        }
        return list;
    }

    /// <summary>
    /// Rank, name, time and run are required; a missing date becomes empty text.
    /// </summary>
    private static BoardEntry? Entry(JsonObject o)
    {
        if (Int(o, "rank") is not int rank || Str(o, "name") is not { } name || Int(o, "time_ms") is not int ms || Int(o, "run") is not int run) return null;
        return new BoardEntry(rank, Clip(name), ms, run.ToString(CultureInfo.InvariantCulture), Clip(Str(o, "date") ?? ""));
    }

    /// <summary>
    /// Null when the field is missing, is not a number or does not fit an int, such as 1.5 or
    /// 3000000000. Callers can thus tell a missing value from 0.
    /// </summary>
    private static int? Int(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out int i) ? i : null;

    /// <summary>
    /// Null for a missing field or one that is not a string; an empty string comes back as it is.
    /// </summary>
    private static string? Str(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    // What a page shows of a server's text: one short line, no control characters.
    private static string Clip(string s)
    {
        // Counts UTF-16 units: a text of 300 keeps its first 80. A line break becomes a space, so
        // "a", line feed, "b" shows as "a b".
        var sb = new StringBuilder(Math.Min(s.Length, 80));
        foreach (char c in s)
        {
            if (sb.Length >= 80) break;
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// For a transfer that succeeded but lacks a required field; it has the status of a lost
    /// connection, so callers handle both alike.
    /// </summary>
    private static OnlineResult<T> NotProtocol<T>() => OnlineResult<T>.Fail(OnlineStatus.Unreachable, "the reply is not the protocol's");

    /// <summary>
    /// Closes the client with its handler and cancels requests still pending. The identity was
    /// passed in and is left alone.
    /// </summary>
    public void Dispose() => _client.Dispose();
}
