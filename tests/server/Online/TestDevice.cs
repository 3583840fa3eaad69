/*
 * Plays the client's side of the signed protocol for the tests. Register, Submit and Upload build
 * a body and hand it to Post, which signs it, remembers the headers in Last and passes everything
 * to Send; Resend reuses those headers with a body of the caller's choice. Get is unsigned.
 * Replies all go through ReadReply, so a test can read the status, JSON and raw message the same
 * way for each request.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Kelvane.Server.Online;

namespace Kelvane.Server.Tests.Online;

/// <summary>
/// A client of the online protocol as another program would write it from docs/online.md: a
/// P-256 device key, signed POSTs, JSON replies.
/// </summary>
public sealed class TestDevice : IDisposable
{
    /// <summary>
    /// A new key for each instance, so two devices are two different players to the server.
    /// </summary>
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly string _base;

    public TestDevice(string gameUrl, HttpClient? http = null)
    {
        _base = gameUrl.TrimEnd('/');
        // A client passed in becomes this device's own: Dispose closes it too, so it must not be
        // shared with code that outlives the device.
        Http = http ?? new HttpClient();
        PublicKey = Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());
        // The key id is the SHA-256 of the exported public key in lower-case hex, 64 characters,
        // and goes out with each signed request.
        KeyId = Convert.ToHexStringLower(SHA256.HashData(_key.ExportSubjectPublicKeyInfo()));
    }

    public HttpClient Http { get; }

    public string PublicKey { get; }

    public string KeyId { get; }

    /// <summary>The last request's headers, to send the very same request again.</summary>
    public (string Time, string Nonce, string Signature)? Last { get; private set; }

    /// <summary>
    /// Error and Reason are null when the reply has no such field, so a success compares equal to
    /// null.
    /// </summary>
    public record Reply(int Status, JsonObject Json, HttpResponseMessage Message)
    {
        public string? Error => (string?)Json["error"];
        public string? Reason => (string?)Json["reason"];
    }

    public Task<Reply> Register(string name) =>
        Post("/api/v1/players", new JsonObject { ["name"] = name, ["public_key"] = PublicKey }.ToJsonString());

    public Task<Reply> Submit(string levelHash, int timeMs, string replayText) =>
        Post("/api/v1/runs", new JsonObject { ["level"] = levelHash, ["time_ms"] = timeMs, ["replay"] = replayText }.ToJsonString());

    public Task<Reply> Upload(byte[] level) => Post("/api/v1/shared", level, "text/plain");

    public Task<Reply> Post(string path, string json, long? time = null, string? nonce = null, Func<string, string>? tamper = null) =>
        Post(path, Encoding.UTF8.GetBytes(json), "application/json", time, nonce, tamper);

    public async Task<Reply> Post(string path, byte[] body, string type, long? time = null, string? nonce = null, Func<string, string>? tamper = null)
    {
        string t = (time ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string n = nonce ?? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // The signature covers the method, path, time, nonce and body, so changing any of them
        // afterwards breaks it. The chosen format is the plain 64 bytes of r and s, not the DER
        // form.
        string signature = Convert.ToBase64String(_key.SignData(RequestSignature.SignedText("POST", path, t, n, body), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
        // Altered only after signing, and Last keeps the altered value, so a Resend after a
        // tampered Post repeats the bad signature.
        if (tamper != null) signature = tamper(signature);
        Last = (t, n, signature);
        return await Send(path, body, type, t, n, signature);
    }

    /// <summary>Sends the last request's exact headers with this body (a request caught on the wire).</summary>
    public Task<Reply> Resend(string path, string json) =>
        Send(path, Encoding.UTF8.GetBytes(json), "application/json", Last!.Value.Time, Last.Value.Nonce, Last.Value.Signature);

    private async Task<Reply> Send(string path, byte[] body, string type, string t, string n, string signature)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _base + path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(type);
        request.Headers.Add(RequestSignature.KeyHeader, KeyId);
        request.Headers.Add(RequestSignature.TimeHeader, t);
        request.Headers.Add(RequestSignature.NonceHeader, n);
        request.Headers.Add(RequestSignature.SignatureHeader, signature);
        // The response is left undisposed because the Reply hands it to the test, which may read
        // its headers.
        var response = await Http.SendAsync(request);
        return await ReadReply(response);
    }

    public async Task<Reply> Get(string path) => await ReadReply(await Http.GetAsync(_base + path));

    private static async Task<Reply> ReadReply(HttpResponseMessage response)
    {
        string text = await response.Content.ReadAsStringAsync();
        // A body that is not a JSON object, such as a replay's text, is wrapped under "text", so
        // Json is never null. Text that starts with a brace but is not valid JSON throws here.
        var json = text.StartsWith('{') ? JsonNode.Parse(text) as JsonObject ?? new JsonObject() : new JsonObject { ["text"] = text };
        return new Reply((int)response.StatusCode, json, response);
    }

    public void Dispose()
    {
        _key.Dispose();
        Http.Dispose();
    }
}
