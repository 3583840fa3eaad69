using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The packs the level select offers, in the chooser's order: the built-in pack first, then
/// what <see cref="Refresh"/> finds (the player's own levels, imported sets, shared levels),
/// and the one pack chosen, whose levels the play page, the win page and the ghost use. The
/// choice is kept in the settings by pack id ("levelPack"), so the next start shows it again;
/// a pack that is gone falls back to the built-in one.
/// </summary>
public sealed class LevelPacks
{
    /// <summary>The settings key of the chosen pack's id.</summary>
    public const string ChosenKey = "levelPack";

    private readonly Func<IReadOnlyList<LevelPack>>? _find;
    private List<LevelPack> _all;
    private int _active;

    /// <summary>The packs <paramref name="builtIn"/> and those <paramref name="find"/> answers at each <see cref="Refresh"/>.</summary>
    public LevelPacks(LevelPack builtIn, Func<IReadOnlyList<LevelPack>>? find = null)
    {
        BuiltIn = builtIn;
        _find = find;
        _all = [builtIn];
    }

    public LevelPack BuiltIn { get; }

    public IReadOnlyList<LevelPack> All => _all;

    /// <summary>The pack whose levels are ridden.</summary>
    public LevelPack Active => _all[_active];

    public int ActiveIndex => _active;

    /// <summary>
    /// The importer behind the chooser's "Import levels" entry: it takes the typed path and
    /// answers the one line to show and the packs it wrote; null when there is none (the entry
    /// is not offered).
    /// </summary>
    public Func<string, PackImport>? Import { get; set; }

    /// <summary>Looks for packs again (a level select is shown; an import ended) and chooses the remembered one.</summary>
    public void Refresh()
    {
        _chosenId ??= Prefs.GetString(ChosenKey, LevelPack.BuiltInId);
        var found = new List<LevelPack> { BuiltIn };
        if (_find != null)
        {
            foreach (var pack in _find())
                if (!pack.IsBuiltIn && found.TrueForAll(p => p.Id != pack.Id)) found.Add(pack);
        }
        _all = found;
        _active = Math.Max(0, found.FindIndex(p => p.Id == _chosenId));
        _refreshed = true;
    }

    private bool _refreshed;
    private string? _chosenId;

    /// <summary>Finds the packs once, when nothing has yet (the first level select, or a ride started from the command line).</summary>
    public void EnsureFound()
    {
        if (!_refreshed) Refresh();
    }

    /// <summary>Chooses pack <paramref name="index"/> (kept for the next start); false when there is none.</summary>
    public bool Choose(int index)
    {
        if (index < 0 || index >= _all.Count) return false;
        _active = index;
        _chosenId = Active.Id;
        if (Prefs.GetString(ChosenKey, LevelPack.BuiltInId) != Active.Id) Prefs.SetString(ChosenKey, Active.Id);
        return true;
    }

    /// <summary>Forgets the best times and best runs of every pack but the built-in one (the options page's progress reset).</summary>
    public void ForgetProgress()
    {
        Refresh();
        foreach (var pack in _all)
            if (!pack.IsBuiltIn) pack.ForgetProgress();
    }

    /// <summary>Chooses the pack with <paramref name="id"/>; false when there is none.</summary>
    public bool Choose(string id) => Choose(_all.FindIndex(p => p.Id == id));
}
