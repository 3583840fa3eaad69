using Kelvane.Platform;

namespace Kelvane.Game.Services.Online;

/// <summary>
/// The data folder's side of shared levels: the player's own levels ("levels/*.txt", in
/// ordinal name order) that can be shared, and the "Shared" pack ("packs/shared/") that
/// downloads go into. A downloaded level's file name is made here from its content hash
/// ("shared-" and its first 16 hex digits), never taken from the server, so it always lies in
/// the pack's folder; the pack's level list gets the file appended, written whole.
/// </summary>
public static class SharedPack
{
    public const string MyLevelsFolder = "levels";
    public const string Folder = "packs/shared";

    /// <summary>Largest level file shared (the server's cap).</summary>
    public const int MaxLevelBytes = 256 * 1024;

    /// <summary>The file names of the player's own levels.</summary>
    public static IReadOnlyList<string> MyLevels(string dataFolder)
    {
        string dir = Path.Combine(dataFolder, MyLevelsFolder);
        if (!Directory.Exists(dir)) return [];
        var names = new List<string>();
        foreach (var f in Directory.EnumerateFiles(dir, "*.txt")) names.Add(Path.GetFileName(f));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The file name a shared level of <paramref name="hash"/> gets in the pack.</summary>
    public static string FileNameOf(string hash) => $"shared-{hash[..16]}.txt";

    /// <summary>
    /// Puts a downloaded level into the pack: its file (whole) and its line in the pack's list
    /// (once). Null when done, else the reason (logged).
    /// </summary>
    public static string? Add(string dataFolder, string hash, byte[] file)
    {
        if (!OnlineApi.IsHash(hash) || OnlineApi.ContentHash(file) != hash) return "the file is not the level asked for";
        if (file.Length > MaxLevelBytes) return $"the file is over {MaxLevelBytes} bytes";
        string dir = Path.Combine(dataFolder, "packs", "shared");
        string name = FileNameOf(hash);
        try
        {
            Directory.CreateDirectory(dir);
            AtomicFile.Write(Path.Combine(dir, name), file);
            string list = Path.Combine(dir, Formats.LevelList.FileName);
            var lines = File.Exists(list) ? new List<string>(File.ReadAllLines(list)) : ["# The shared levels downloaded from the online server, in the order they came."];
            if (!lines.Contains(name))
            {
                lines.Add(name);
                AtomicFile.WriteText(list, string.Join("\n", lines) + "\n");
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SharedPack: {name} not kept: {e.Message}");
            return $"not kept: {e.Message}";
        }
    }
}
