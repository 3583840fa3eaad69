using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>
/// The progress of one level pack other than the built-in one: its own table of the
/// progress database ("pack_" and the pack id, '-' as '_'), one row per level keyed by the
/// level's file name, holding its best time in exact milliseconds. Adding or removing a
/// level of the pack keeps the others' rows. Every write is committed at once, as the
/// settings' are (<see cref="PrefsTable"/>).
/// </summary>
public sealed class PackProgress
{
    private readonly PrefsTable _table;

    public PackProgress(string packId) => _table = Prefs.Table(TableOf(packId));

    /// <summary>A pack id's table: ids are a-z, 0-9 and '-', which has no '_', so no two ids share one.</summary>
    public static string TableOf(string packId) => "pack_" + packId.Replace('-', '_');

    /// <summary>The best time of the level in file <paramref name="file"/>, in milliseconds; 0 for none.</summary>
    public int BestMs(string file) => Math.Max(0, _table.GetInt(file, 0));

    /// <summary>Whole seconds of a best time as the level select and the result show them (halves to even, as a win rounds).</summary>
    public static int Seconds(int ms) => ms <= 0 ? 0 : (int)Math.Round(ms / 1000.0, MidpointRounding.ToEven);

    /// <summary>Keeps <paramref name="ms"/> as the level's best when it has none or is faster; returns what the win page tells.</summary>
    public WinRecord Record(string file, int ms)
    {
        int before = BestMs(file);
        bool newBest = ms > 0 && (before <= 0 || ms < before);
        if (newBest) _table.SetInt(file, ms);
        return new WinRecord(ms, before, before > 0, newBest);
    }

    /// <summary>Forgets every level's best time in <paramref name="files"/> (a progress reset).</summary>
    public void Forget(IEnumerable<string> files)
    {
        foreach (var f in files) _table.DeleteKey(f);
    }
}
