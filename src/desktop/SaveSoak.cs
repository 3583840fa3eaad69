using System.Globalization;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>
/// <c>--save-soak N</c>: records N wins, each a better time than the stored best of its level
/// (each built-in level in turn), through the game data on the settings file of the data folder,
/// and prints "saved LEVEL TIME" once each has returned. A durability check: the program may be
/// killed at any moment and every printed win must still be stored.
/// </summary>
public static class SaveSoak
{
    public static int Run(int wins, TextWriter output, TextWriter error)
    {
        // As the game's scene does: the stored progress holds one entry per built-in level.
        LevelConfig.min_level = Kelvane.Content.Levels.LevelTemplates.LevelCount;
        var data = GameData.getInstance();
        data.InitAry();
        data.InitGameData();
        LevelConfig.total_level = LevelConfig.min_level;
        for (int i = 0; i < wins; i++)
        {
            int level = i % LevelConfig.min_level + 1;
            int best = data.getScoreOflevel(level);
            int time = best > 1 ? best - 1 : best == 0 ? 1_000_000 : 1;
            data.SaveLeveStarAndScore(level, time, time);
            // A win kept in memory only is not stored: saying "saved" would be the lie this check exists to catch.
            if (!Prefs.Store.IsPersistent)
            {
                error.WriteLine($"--save-soak: the settings in {Prefs.Store.Path} cannot be saved; see the log");
                Prefs.Close();
                return Cli.ExitCodes.WriteFailed;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {level} {time}"));
            output.Flush();
        }
        Prefs.Close();
        return 0;
    }
}
