using System.Security.Cryptography;
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Content.Ride;

/// <summary>
/// Rides a downloaded run headless, as the server did, before the game races it: on the level
/// whose file has the run's content hash (a built-in level, or a file of the "Shared" pack's
/// folder), at the game's standard step, and it must finish at its last frame in the whole
/// seconds and the final state its file claims. Safe to call from any thread: each ride builds
/// its own engine.
/// </summary>
public sealed class RunVerifier
{
    private readonly LevelFolder _builtIn;
    private readonly string? _sharedFolder;
    private readonly object _gate = new();
    private string?[]? _builtInHashes;

    /// <param name="builtIn">The built-in levels.</param>
    /// <param name="sharedFolder">The folder of downloaded shared levels (absolute), or null.</param>
    public RunVerifier(LevelFolder builtIn, string? sharedFolder)
    {
        _builtIn = builtIn;
        _sharedFolder = sharedFolder;
    }

    /// <summary>The content hash of the built-in level <paramref name="level"/>'s file, or null when it does not read.</summary>
    public string? BuiltInHash(int level)
    {
        lock (_gate)
        {
            int count;
            try
            {
                count = _builtIn.Count;
            }
            catch (FileFormatException)
            {
                return null;
            }
            _builtInHashes ??= new string?[count];
            if (level < 1 || level > count) return null;
            return _builtInHashes[level - 1] ??= HashOf(_builtIn.LevelPath(level));
        }
    }

    /// <summary>Null when <paramref name="run"/> gives what it claims on the level of <paramref name="levelHash"/>, else why not.</summary>
    public string? Verify(Replay run, string levelHash)
    {
        if (run.Dt != 1f / 60f) return "not ridden at the game's step (1/60 s)";
        if (run.Hash is not ulong claimed || run.Time < 0) return "the run claims no finish";
        HeadlessRide ride;
        int level;
        int count = 0;
        try
        {
            count = _builtIn.Count;
        }
        catch (FileFormatException)
        {
            // No built-in levels to look among; the shared ones may still hold it.
        }
        level = Enumerable.Range(1, count).FirstOrDefault(l => BuiltInHash(l) == levelHash);
        if (level > 0)
        {
            if (run.Level != level) return $"a run of level {run.Level}, not of level {level}";
            ride = new HeadlessRide(_builtIn.Templates());
        }
        else if (SharedFile(levelHash) is { } file)
        {
            // A shared level takes any place in its pack; the ride only needs one that a list can hold.
            if (run.Level > LevelList.MaxLevels) return $"a run of level {run.Level}, past any pack's {LevelList.MaxLevels}";
            level = run.Level;
            var templates = new Template<mc_level>[Math.Max(1, level)];
            for (int i = 0; i < templates.Length; i++) templates[i] = LevelTemplates.Create(file);
            ride = new HeadlessRide(templates);
        }
        else
        {
            return "the level is not on this machine";
        }
        var result = ride.Ride(level, run, run.TotalFrames * run.Dt + 2f);
        if (!result.Finished) return result.Crashed ? "ridden here, it crashes" : "ridden here, it does not finish";
        if (result.Frames != run.TotalFrames) return "ridden here, it finishes at another frame";
        if (result.LevelTime != run.Time) return "ridden here, it finishes in another time";
        if (result.StateHash != claimed) return "ridden here, it ends in another state than its hash says";
        return null;
    }

    private LevelFile? SharedFile(string hash)
    {
        if (_sharedFolder == null || !Directory.Exists(_sharedFolder)) return null;
        foreach (var path in Directory.EnumerateFiles(_sharedFolder, "*.txt"))
        {
            if (HashOf(path) != hash) continue;
            try
            {
                return LevelFile.Load(path);
            }
            catch (FileFormatException e)
            {
                Log.Warn($"RunVerifier: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private static string? HashOf(string path)
    {
        try
        {
            return Convert.ToHexStringLower(SHA256.HashData(LocalFiles.ReadAllBytes(path, LevelFile.MaxFileBytes)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
