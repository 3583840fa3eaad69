using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using Kelvane.Server.Storage;

namespace Kelvane.Server.Online;

/// <summary>
/// The levels the server holds, by content hash: the built-in ones it ships (read once at
/// start) and the shared ones players upload (kept in the store, so every server process on
/// one database knows them; loaded on first use and kept in a bounded cache).
/// </summary>
public sealed class LevelLibrary
{
    public const string BuiltInPack = "trialridge";
    public const string BuiltInPackName = "Trial Ridge";
    public const string SharedPack = "shared";

    /// <summary>Largest shared level file accepted.</summary>
    public const int MaxSharedBytes = 256 * 1024;

    private const int CacheSize = 256;

    private readonly IOnlineStore _store;
    private readonly Dictionary<string, KnownLevel> _builtIn = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, KnownLevel> _shared = new(StringComparer.Ordinal);

    public LevelLibrary(IOnlineStore store, LevelFolder builtIn)
    {
        _store = store;
        var list = new List<KnownLevel>();
        for (int place = 1; place <= builtIn.Count; place++)
        {
            string path = builtIn.LevelPath(place);
            var level = new KnownLevel(HashOf(File.ReadAllBytes(path)), BuiltInPack, place, builtIn.Load(place));
            _builtIn[level.Hash] = level;
            list.Add(level);
        }
        BuiltIn = list;
    }

    /// <summary>The built-in levels in their pack's order.</summary>
    public IReadOnlyList<KnownLevel> BuiltIn { get; }

    /// <summary>The content hash: lowercase hex SHA-256 of the file's bytes.</summary>
    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static bool IsHash(string? s)
    {
        if (s is not { Length: 64 }) return false;
        foreach (char c in s)
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>The level of that hash, or null when the server holds none.</summary>
    public async Task<KnownLevel?> FindAsync(string hash, CancellationToken token)
    {
        if (_builtIn.TryGetValue(hash, out var level)) return level;
        if (_shared.TryGetValue(hash, out level)) return level;
        var bytes = await _store.GetSharedLevelAsync(hash, token);
        if (bytes == null) return null;
        var file = Check(bytes, hash + ".txt", out _);
        // Stored only after the same check; a file that no longer loads (the loader grew
        // stricter) has no board to ride on.
        if (file == null) return null;
        level = new KnownLevel(hash, SharedPack, 0, file);
        if (_shared.Count >= CacheSize) _shared.Clear();
        return _shared.GetOrAdd(hash, level);
    }

    /// <summary>
    /// Checks an uploaded level's bytes with the game's loader and checker: the level, or null
    /// and the problems (each naming the file, and the line where one is to blame).
    /// </summary>
    public static LevelFile? Check(byte[] bytes, string fileName, out List<string> problems)
    {
        problems = new List<string>();
        if (bytes.Length > MaxSharedBytes)
        {
            problems.Add($"{fileName}: file is larger than {MaxSharedBytes} bytes");
            return null;
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problems.Add($"{fileName}: not UTF-8 text");
            return null;
        }
        try
        {
            return LevelCheck.Text(text, fileName, problems);
        }
        catch (FileFormatException e)
        {
            problems.Add(e.Message);
            return null;
        }
    }
}
