/*
 * Checks the medal texts on the level select and the win page, which compare each stored time with
 * the par of its level. Every page change is followed by a short run of frames before
 * Shell.Medals.Shown is read.
 */
using Kelvane.Content;
using Kelvane.Game;

namespace Kelvane.Game.Tests.Shell;

[Collection(SharedStaticsCollection.Name)]
public sealed class MedalMarksTests
{
    [Fact]
    public void The_level_select_and_the_win_page_show_the_medal_of_the_best_time_against_the_par()
    {
        int par1 = LevelPars.Of(1), par2 = LevelPars.Of(2), par3 = LevelPars.Of(3);
        Assert.True(par1 > 0 && par2 > 0 && par3 > 0, "the built-in runs carry their times");
        // Level 1 at its par, level 2 at the slowest bronze, level 3 a second slower still.
        int bronze2 = Medals.Threshold(Medal.Bronze, par2), slow3 = Medals.Threshold(Medal.Bronze, par3) + 1;
        using var f = new PagesFixture(storedScores: $"{par1}|{bronze2}|{slow3}|0|0|0|0|0");
        Kelvane.Game.LevelConfig.unlock_level = 4;
        f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        f.Run(0.1f);
        // Level 3 missed bronze by a second, so it adds no text here.
        Assert.Equal(["GOLD", "BRONZE"], f.Shell.Medals!.Shown);

        f.Go<WinPage>(GameConfig.WIN_INDEX, 1);
        f.Run(0.1f);
        Assert.Equal([$"GOLD MEDAL, PAR {par1}"], f.Shell.Medals.Shown);
        f.Go<WinPage>(GameConfig.WIN_INDEX, 3);
        f.Run(0.1f);
        // Without a medal the win page names the bronze limit instead, which is slow3 less the
        // added second.
        Assert.Equal([$"PAR {par3}, BRONZE IN {slow3 - 1}"], f.Shell.Medals.Shown);
    }
}
