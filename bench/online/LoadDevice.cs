/*
 * Simulates one client of the run server, signing JSON POSTs with its own P-256 key, created with
 * the object and held only in memory. Register sends the public key and Submit sends a timed
 * replay; both go through Post, which signs, sends and unpacks the answer. The HttpClient stays
 * the caller's: Dispose releases just the key.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Kelvane.Server.Online;

namespace Kelvane.Load;

/// <summary>One simulated device: its P-256 key and signed POSTs, as docs/online.md describes them.</summary>
public sealed class LoadDevice(HttpClient http) : IDisposable
{
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>
    /// Hashes the same key bytes that Register sends in base64, giving 64 hex digits.
    /// </summary>
    public string KeyId => Convert.ToHexStringLower(SHA256.HashData(_key.ExportSubjectPublicKeyInfo()));

    public Task<(int Status, JsonObject Json, int RetryAfter)> Register(string baseUrl, string name) =>
        Post(baseUrl, "/api/v1/players", new JsonObject { ["name"] = name, ["public_key"] = Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo()) });

    public Task<(int Status, JsonObject Json, int RetryAfter)> Submit(string baseUrl, string level, int ms, string replay) =>
        Post(baseUrl, "/api/v1/runs", new JsonObject { ["level"] = level, ["time_ms"] = ms, ["replay"] = replay });

    private async Task<(int Status, JsonObject Json, int RetryAfter)> Post(string baseUrl, string path, JsonObject json)
    {
        // Serialized once, so the bytes signed are exactly the bytes sent.
        byte[] body = Encoding.UTF8.GetBytes(json.ToJsonString());
        string t = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        string n = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // This format is r and s joined, 64 bytes for P-256, not a DER sequence.
        var signature = _key.SignData(RequestSignature.SignedText("POST", path, t, n, body), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Add(RequestSignature.KeyHeader, KeyId);
        request.Headers.Add(RequestSignature.TimeHeader, t);
        request.Headers.Add(RequestSignature.NonceHeader, n);
        request.Headers.Add(RequestSignature.SignatureHeader, Convert.ToBase64String(signature));
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // Delta is set only when Retry-After gives seconds; a date or no header yields 0.
        int retry = (int)(response.Headers.RetryAfter?.Delta?.TotalSeconds ?? 0);
        // Error statuses are returned, not thrown; JSON other than an object becomes an empty one.
        return ((int)response.StatusCode, JsonNode.Parse(text) as JsonObject ?? new JsonObject(), retry);
    }

    public void Dispose() => _key.Dispose();
}
