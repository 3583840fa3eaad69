using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// A set of levels the level select offers under one name: the built-in levels, the
/// player's own, an imported set, the shared ones. Level n (1-based) is the pack's n-th
/// level; the pack answers for it whether it may be played, its best times and par, the
/// one-line problem of a file that does not load, the template the play page builds it
/// from, and records its wins in the pack's own progress. Read on the main thread.
/// </summary>
public abstract class LevelPack
{
    /// <summary>The ids of the packs every game knows; imported packs carry the id of their set.</summary>
    public const string BuiltInId = "trialridge", MyLevelsId = "mylevels", SharedId = "shared";

    /// <summary>Longest pack id.</summary>
    public const int MaxIdLength = 40;

    protected LevelPack(string id, string name)
    {
        if (!IsId(id)) throw new ArgumentException($"'{id}' is not a pack id (1 to {MaxIdLength} of a-z, 0-9, '-')", nameof(id));
        Id = id;
        Name = name;
    }

    /// <summary>1 to <see cref="MaxIdLength"/> characters of a-z, 0-9 and '-': the pack's folder and its progress table.</summary>
    public string Id { get; }

    /// <summary>What the chooser shows.</summary>
    public string Name { get; }

    public bool IsBuiltIn => Id == BuiltInId;

    /// <summary>The number of levels, broken ones included.</summary>
    public abstract int Count { get; }

    /// <summary>What the level select says instead of thumbnails when the pack has no level; null for nothing.</summary>
    public virtual string? EmptyText => null;

    /// <summary>Whether level <paramref name="level"/> may be ridden now (its place in the unlock chain; a broken level never).</summary>
    public abstract bool IsOpen(int level);

    /// <summary>The level the marker stands above: the one to play next.</summary>
    public abstract int CurrentLevel { get; }

    /// <summary>The best time in whole seconds; 0 for none.</summary>
    public abstract int BestSeconds(int level);

    /// <summary>The best time in milliseconds as well as it is known; 0 for none.</summary>
    public abstract int BestMs(int level);

    /// <summary>The par the medals are made from, in milliseconds; 0 for none (no medals).</summary>
    public abstract int ParMs(int level);

    /// <summary>Why level <paramref name="level"/> cannot be ridden (its file's one-line error); null when it can.</summary>
    public virtual string? Problem(int level) => null;

    /// <summary>The level's file name within the pack (what its progress and runs are kept by); null when the pack does not say.</summary>
    public virtual string? FileName(int level) => null;

    /// <summary>The template the play page builds level <paramref name="level"/> from; null to use the page's own (the built-in levels).</summary>
    public virtual Template<mc_level>? LevelTemplate(int level) => null;

    /// <summary>Where the level's best and last runs are kept; null where runs are not kept.</summary>
    public BestRuns? Runs { get; set; }

    /// <summary>
    /// Records a win of <paramref name="level"/> in <paramref name="seconds"/> whole seconds and
    /// <paramref name="ms"/> milliseconds: a first finish or a faster time becomes its best.
    /// Returns what the win page tells the player.
    /// </summary>
    public abstract WinRecord RecordWin(int level, int seconds, int ms);

    /// <summary>Forgets the pack's best times and best runs (its last runs stay).</summary>
    public virtual void ForgetProgress() => Runs?.ForgetAll();

    /// <summary>True when <paramref name="id"/> may be a pack id.</summary>
    public static bool IsId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength) return false;
        foreach (char c in id)
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '-')) return false;
        return true;
    }
}
