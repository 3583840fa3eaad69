using Kelvane.Game.Services;
using Kelvane.Game.Shell;

namespace Kelvane.Game.Ride;

/// <summary>
/// The built-in levels as a pack: their progress is the game data's, stored under the keys
/// and in the level strings it always had, and their unlock chain is <see cref="LevelConfig"/>'s
/// (winning a level opens the next).
/// </summary>
public sealed class BuiltInPack : LevelPack
{
    public const string DisplayName = "Trial Ridge";

    private readonly Func<int, int> _parMs;

    /// <summary>The built-in pack whose level n has the par <paramref name="parMs"/>(n) in milliseconds (0: none).</summary>
    public BuiltInPack(Func<int, int>? parMs = null) : base(BuiltInId, DisplayName) => _parMs = parMs ?? (_ => 0);

    public override int Count => LevelConfig.min_level;

    public override bool IsOpen(int level) => level >= 1 && level <= LevelConfig.unlock_level;

    public override int CurrentLevel => LevelConfig.current_level;

    public override int BestSeconds(int level) => GameData.getInstance().getScoreOflevel(level);

    public override int BestMs(int level) => GameData.getInstance().getBestMsOfLevel(level);

    public override int ParMs(int level) => _parMs(level);

    public override WinRecord RecordWin(int level, int seconds, int ms)
    {
        var data = GameData.getInstance();
        // The best before this run, read before the save replaces it.
        int before = data.getBestMsOfLevel(level);
        bool beforeExact = data.getExactTimeOfLevel(level) > 0;
        data.SaveLeveStarAndScore(level, seconds, seconds);
        return data.SaveExactTime(level, seconds, ms, before, beforeExact);
    }
}
