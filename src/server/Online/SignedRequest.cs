using System.Globalization;
using System.Security.Cryptography;
using Kelvane.Server.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Kelvane.Server.Online;

/// <summary>
/// A POST read whole (within its size cap) and checked: the device key's signature over it,
/// its time and its nonce. Nothing of a request that fails here is stored.
/// </summary>
public sealed class SignedRequest
{
    private SignedRequest(byte[] body, string keyId, PlayerRecord? player)
    {
        Body = body;
        KeyId = keyId;
        Player = player;
    }

    public byte[] Body { get; }

    public string KeyId { get; }

    /// <summary>The registered player of the key (null only while registering).</summary>
    public PlayerRecord? Player { get; }

    /// <summary>
    /// Reads and checks the request. <paramref name="registering"/> takes the public key from
    /// the body (through <paramref name="keyOfBody"/>) instead of the store. The request, or
    /// the refusal to answer with.
    /// </summary>
    public static async Task<(SignedRequest? Request, IResult? Refusal)> ReadAsync(HttpContext ctx, IOnlineStore store, TimeProvider clock, int maxBytes,
        Func<byte[], (string? PublicKey, IResult? Refusal)>? keyOfBody = null)
    {
        var body = await ReadBodyAsync(ctx, maxBytes);
        if (body == null) return (null, ApiReply.Error(413, "too_large", $"the body is larger than {maxBytes} bytes"));

        var h = ctx.Request.Headers;
        string keyId = h[RequestSignature.KeyHeader].ToString();
        string time = h[RequestSignature.TimeHeader].ToString();
        string nonce = h[RequestSignature.NonceHeader].ToString();
        string signature = h[RequestSignature.SignatureHeader].ToString();
        if (!LevelLibrary.IsHash(keyId) || time.Length == 0 || signature.Length == 0 || !RequestSignature.IsNonce(nonce))
            return (null, ApiReply.Error(401, "bad_signature", $"a signed request needs {RequestSignature.KeyHeader}, {RequestSignature.TimeHeader}, {RequestSignature.NonceHeader} and {RequestSignature.SignatureHeader}"));
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        if (!long.TryParse(time, NumberStyles.None, CultureInfo.InvariantCulture, out long t) || Math.Abs(now - t) > RequestSignature.WindowSeconds)
            return (null, ApiReply.Error(401, "stale_request", $"the request's time is more than {RequestSignature.WindowSeconds} s from the server's"));

        PlayerRecord? player = null;
        string publicKey;
        if (keyOfBody != null)
        {
            var (fromBody, refusal) = keyOfBody(body);
            if (refusal != null) return (null, refusal);
            publicKey = fromBody!;
        }
        else
        {
            player = await store.GetPlayerAsync(keyId, ctx.RequestAborted);
            if (player == null) return (null, ApiReply.Error(401, "unknown_key", "no player is registered with this key"));
            publicKey = player.PublicKey;
        }

        using (ECDsa? key = RequestSignature.ImportPublicKey(publicKey, out byte[] der))
        {
            if (key == null || RequestSignature.KeyId(der) != keyId)
                return (null, ApiReply.Error(400, "bad_key", $"the public key is not a P-256 key whose id is {RequestSignature.KeyHeader}"));
            // The target exactly as the client sent it, not as routing decoded it.
            string target = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget is { Length: > 0 } raw ? raw : ctx.Request.Path + ctx.Request.QueryString;
            var text = RequestSignature.SignedText(ctx.Request.Method, target, time, nonce, body);
            if (!RequestSignature.Verify(key, text, signature))
                return (null, ApiReply.Error(401, "bad_signature", "the signature does not verify"));
        }
        // After the signature: nobody else can use up a device's nonces.
        if (!await store.UseNonceAsync(keyId, nonce, clock.GetUtcNow().ToUnixTimeMilliseconds(), RequestSignature.KeepNonceMs, ctx.RequestAborted))
            return (null, ApiReply.Error(409, "replayed_request", "this request was received before"));
        return (new SignedRequest(body, keyId, player), null);
    }

    /// <summary>The whole body, or null past the cap (Kestrel stops reading there too).</summary>
    public static async Task<byte[]?> ReadBodyAsync(HttpContext ctx, int maxBytes)
    {
        if (ctx.Request.ContentLength > maxBytes) return null;
        var limit = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (limit is { IsReadOnly: false }) limit.MaxRequestBodySize = maxBytes;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                if (buffer.Length + n > maxBytes) return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
        return buffer.ToArray();
    }
}
