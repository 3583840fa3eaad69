using System.Security.Cryptography;
using System.Text;
using Kelvane.Platform;

namespace Kelvane.Game.Services.Online;

/// <summary>
/// Who this device is on the online server: the name the player chose (kept in the progress
/// database once the server took it) and the device key, an ECDSA P-256 key pair made from the
/// system's random source on first use. The private key is kept in its own file in the data
/// folder (PKCS#8, readable by the user alone) and never leaves this class: it signs requests,
/// and no log line, page or exception carries it. The server knows the device by the key id,
/// the SHA-256 of the public key.
/// </summary>
public sealed class OnlineIdentity : IDisposable
{
    /// <summary>The private key's file, relative to the data folder.</summary>
    public const string KeyFile = "online/device.key";

    /// <summary>The progress database's key of the registered name.</summary>
    public const string NameKey = "OnlineName";

    private readonly string _keyPath;
    private readonly object _gate = new();
    private ECDsa? _key;

    /// <summary>The identity kept in <paramref name="dataFolder"/> (an absolute path).</summary>
    public OnlineIdentity(string dataFolder) => _keyPath = Path.Combine(dataFolder, KeyFile);

    /// <summary>The registered name, or "" while the player has none: nothing goes online then.</summary>
    public string Name
    {
        get => Prefs.GetString(NameKey, "");
        set
        {
            if (string.IsNullOrEmpty(value)) Prefs.DeleteKey(NameKey);
            else Prefs.SetString(NameKey, value);
        }
    }

    /// <summary>
    /// The device key, read or made and written on first use. Null (logged, without the key)
    /// when it can neither be read nor written: the device then cannot sign, and stays offline.
    /// A damaged file is replaced: the key in it could not sign anything anyway (the name must
    /// be registered again with the new key).
    /// </summary>
    private ECDsa? Key()
    {
        lock (_gate)
        {
            if (_key != null) return _key;
            try
            {
                if (File.Exists(_keyPath))
                {
                    var held = ECDsa.Create();
                    try
                    {
                        held.ImportFromPem(Encoding.ASCII.GetString(LocalFiles.ReadAllBytes(_keyPath, 16 * 1024)));
                        if (held.KeySize == 256) return _key = held;
                    }
                    catch (Exception e) when (e is CryptographicException or ArgumentException)
                    {
                        // Named below without the file's text.
                    }
                    held.Dispose();
                    Log.Warn($"OnlineIdentity: {KeyFile} is damaged; a new device key replaces it (register the name again)");
                }
                var fresh = ECDsa.Create(ECCurve.NamedCurves.nistP256);
                Directory.CreateDirectory(Path.GetDirectoryName(_keyPath)!);
                AtomicFile.WriteText(_keyPath, fresh.ExportPkcs8PrivateKeyPem() + "\n");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_keyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                return _key = fresh;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
            {
                Log.Error($"OnlineIdentity: no device key in {KeyFile}: {e.Message}");
                return null;
            }
        }
    }

    /// <summary>The public key as DER SubjectPublicKeyInfo, or null without a key.</summary>
    public byte[]? PublicKey()
    {
        var key = Key();
        lock (_gate) return key?.ExportSubjectPublicKeyInfo();
    }

    /// <summary>The key id the server knows the device by: lowercase hex SHA-256 of <see cref="PublicKey"/>.</summary>
    public string? KeyId() => PublicKey() is { } spki ? Convert.ToHexStringLower(SHA256.HashData(spki)) : null;

    /// <summary>The 64-byte P1363 signature (r then s) of <paramref name="text"/>'s UTF-8 bytes with SHA-256, or null without a key.</summary>
    public byte[]? Sign(string text)
    {
        var key = Key();
        if (key == null) return null;
        lock (_gate) return key.SignData(Encoding.UTF8.GetBytes(text), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>The name rules of the protocol: 3 to 20 of ASCII letters, digits, '_' and '-', the first a letter or digit.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Length is < 3 or > 20) return "3 to 20 characters";
        if (!char.IsAsciiLetterOrDigit(name[0])) return "start with a letter or a digit";
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return "letters, digits, _ and - only";
        return null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _key?.Dispose();
            _key = null;
        }
    }
}
