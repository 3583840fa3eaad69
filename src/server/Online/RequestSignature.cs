using System.Security.Cryptography;
using System.Text;

namespace Kelvane.Server.Online;

/// <summary>
/// Signed requests: ECDSA on P-256 with SHA-256 over the method, path, time, nonce and the
/// body's hash, by the device key whose public half the player registered. The server holds
/// no secret of a device, only its public key.
/// </summary>
public static class RequestSignature
{
    public const string KeyHeader = "X-TR-Key", TimeHeader = "X-TR-Time", NonceHeader = "X-TR-Nonce", SignatureHeader = "X-TR-Signature";

    /// <summary>How far a request's time may be from the server's clock.</summary>
    public const int WindowSeconds = 300;

    /// <summary>How long nonces are remembered: past the window, a request is stale anyway.</summary>
    public const long KeepNonceMs = 600_000;

    public const int MinNonce = 16, MaxNonce = 64;

    private const string P256Oid = "1.2.840.10045.3.1.7";

    /// <summary>The text that is signed (UTF-8 of six lines joined by '\n').</summary>
    public static byte[] SignedText(string method, string pathAndQuery, string time, string nonce, ReadOnlySpan<byte> body) =>
        Encoding.UTF8.GetBytes($"TRIALRIDGE-V1\n{method}\n{pathAndQuery}\n{time}\n{nonce}\n{Convert.ToHexStringLower(SHA256.HashData(body))}");

    /// <summary>The key id of a public key: lowercase hex SHA-256 of its DER SubjectPublicKeyInfo.</summary>
    public static string KeyId(byte[] publicKeyDer) => Convert.ToHexStringLower(SHA256.HashData(publicKeyDer));

    /// <summary>A P-256 public key from its base64 DER, or null when it is not one.</summary>
    public static ECDsa? ImportPublicKey(string base64, out byte[] der)
    {
        der = Array.Empty<byte>();
        if (base64.Length > 512) return null;
        try
        {
            der = Convert.FromBase64String(base64);
            var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(der, out int read);
            if (read != der.Length || key.ExportParameters(false).Curve.Oid.Value != P256Oid)
            {
                key.Dispose();
                return null;
            }
            return key;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    public static bool Verify(ECDsa key, byte[] signedText, string signatureBase64)
    {
        if (signatureBase64.Length > 128) return false;
        try
        {
            byte[] signature = Convert.FromBase64String(signatureBase64);
            return signature.Length == 64 && key.VerifyData(signedText, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    public static bool IsNonce(string? s)
    {
        if (s == null || s.Length < MinNonce || s.Length > MaxNonce) return false;
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }
}
