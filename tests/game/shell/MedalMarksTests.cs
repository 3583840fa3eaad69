/*
 * Checks the medal a stored best time earns against a level's par, first on the level select and
 * then on the win page. The one test seeds the scores through PagesFixture, opens the pages in
 * turn, and compares what the shell's Medals object reports as pictured or written with the
 * sprites really hanging in the scene, which MedalOn looks up by name. Both views have to agree
 * for a level to pass.
 */
using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Game;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;

namespace Kelvane.Game.Tests.Shell;

public sealed class MedalMarksTests
{
    [Fact]
    public void The_level_select_and_the_win_page_show_the_medal_of_the_best_time_against_the_par()
    {
        int par1 = LevelPars.Milliseconds(1), par2 = LevelPars.Milliseconds(2), par3 = LevelPars.Milliseconds(3);
        Assert.True(par1 > 0 && par2 > 0 && par3 > 0, "the built-in runs carry their times");
        // Whole seconds only (an older save): level 1 under its par, level 2 at the last whole
        // second of its bronze, level 3 past its bronze.
        int bronze2 = Medals.Threshold(Medal.Bronze, par2) / 1000, slow3 = Medals.Threshold(Medal.Bronze, par3) / 1000 + 1;
        // Scores are stored in seconds while pars are in milliseconds. If a bronze limit were
        // 12500 ms, the integer division would give 12 s, still inside it, and 12 + 1 = 13 s would
        // be past it.
        using var f = new PagesFixture(storedScores: $"{par1 / 1000}|{bronze2}|{slow3}|0|0|0|0|0");
        Kelvane.Game.Shell.LevelConfig.unlock_level = 4;
        f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        f.Run(0.1f);
        // Pictured in the thumbnails' corners, with no word under them.
        var marks = f.Shell.Medals!;
        Assert.Equal([Medal.Gold, Medal.Bronze], marks.Pictured);
        Assert.Empty(marks.Shown);
        var thumbs = f.Shown<LevelPage>().Thumbnails;
        Assert.Equal(["medal_Gold", "medal_Bronze", null], thumbs.Take(3).Select(t => MedalOn(t.sceneObject)));

        var win = f.Go<WinPage>(GameConfig.WIN_INDEX, 1);
        f.Run(0.1f);
        Assert.Equal([$"GOLD MEDAL, PAR {RideTime.Format(par1)}"], marks.Shown);
        Assert.Equal([Medal.Gold], marks.Pictured);
        Assert.Equal("medal_Gold", MedalOn(win.sceneObject));
        win = f.Go<WinPage>(GameConfig.WIN_INDEX, 3);
        f.Run(0.1f);
        Assert.Equal([$"PAR {RideTime.Format(par3)}, BRONZE IN {RideTime.Format(Medals.Threshold(Medal.Bronze, par3))}"], marks.Shown);
        Assert.Empty(marks.Pictured);
        Assert.Null(MedalOn(win.sceneObject));
    }

    /// <summary>
    /// Gives the first sprite name under the node that starts with medal_, or null when no sprite
    /// there has one.
    /// </summary>
    private static string? MedalOn(Kelvane.Platform.SceneObject node) =>
        node.GetComponentsInChildren<Kelvane.Platform.SpriteRenderer>().Select(r => r.sceneObject.name).FirstOrDefault(n => n.StartsWith("medal_", StringComparison.Ordinal));
}
