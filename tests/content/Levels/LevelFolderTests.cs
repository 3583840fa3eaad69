/*
 * Checks that LevelFolder takes its levels from the list file of a folder, with the place in the
 * list deciding a level's number. One test adds a ninth level to copies of the built-in eight and
 * follows it through unlocking, the map page and the ride; the other has a file disagree with its
 * place. The files must be written before the LevelFolder is made, and both tests work in a
 * temporary folder that goes when they end.
 */
using Kelvane.Content.Levels;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;

namespace Kelvane.Content.Tests.Levels;

public sealed class LevelFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the tests do not share this
    /// folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("trialridge-levellist-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The built-in levels and a ninth one of the folder's own, listed as the game lists them.</summary>
    private LevelFolder NineLevels()
    {
        var list = new List<string>();
        for (int level = 1; level <= 8; level++)
        {
            string name = Path.GetFileName(LevelTemplates.LevelPath(level));
            File.Copy(LevelTemplates.LevelPath(level), Path.Combine(_dir, name));
            list.Add(name);
        }
        // The 'length' line stands before 'poly', as the format demands, and gives a length that
        // no built-in level has.
        File.WriteAllText(Path.Combine(_dir, "bonus.txt"), "level 9\nlength 5000\nname Bonus\ntheme desert\nfinish 4000\npoly 0,415 5000,415 5000,700 0,700 0,415\n");
        list.Add("bonus.txt");
        // One file name to a line; bonus.txt comes last and so becomes level 9.
        File.WriteAllText(Path.Combine(_dir, LevelList.FileName), string.Join("\n", list) + "\n");
        return new LevelFolder(_dir);
    }

    [Fact]
    public void A_ninth_level_in_the_list_is_shown_unlocked_by_winning_the_eighth_and_ridden_at_its_own_length()
    {
        var levels = NineLevels();
        Assert.Equal(9, levels.Count);
        Assert.Equal(("Bonus", 5000f), (levels[8].Name, levels[8].Length));

        // Eight scores for nine levels, the eighth being 0: level 8 is open but not yet won.
        using var f = new PagesFixture(storedScores: "20|22|25|30|31|32|33|0", levels: levels);
        Assert.Equal(9, LevelConfig.min_level);
        Assert.Equal(8, LevelConfig.unlock_level);
        GameData.getInstance().SaveLeveStarAndScore(8, 0, 40);
        Assert.Equal((9, 9, 8), (LevelConfig.unlock_level, LevelConfig.current_level, LevelConfig.before_level));

        // The level select opens on the map page of the level to play: the second, with level 9 open.
        var page = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
        // The first page holds the first eight levels, leaving one here.
        var nine = Assert.Single(page.Thumbnails);
        Assert.Equal(9, nine.levelId);
        Assert.True(nine.colliderEnable);
        Assert.True(page.flipPrev!.sceneObject.activeSelf);
        Assert.False(page.flipNext!.sceneObject.activeSelf);

        f.Tap(nine.x, nine.y);
        f.Run(1.5f);
        var ride = f.Shown<MainPage>();
        Assert.Equal(9, ride.level);
        Assert.Equal(5000f, ride.mc_level_!.mc.width);
    }

    [Fact]
    public void A_file_whose_level_line_disagrees_with_its_place_in_the_list_is_refused()
    {
        File.WriteAllText(Path.Combine(_dir, "a.txt"), "level 2\ntheme snow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\n");
        File.WriteAllText(Path.Combine(_dir, LevelList.FileName), "a.txt\n");
        var levels = new LevelFolder(_dir);
        // Making the LevelFolder succeeded; the file is read only when its level is asked for.
        var e = Assert.Throws<FileFormatException>(() => levels[0]);
        Assert.Equal("a.txt: says level 2, expected 1 (its place in levels.list)", e.Message);
        Assert.Equal(e.Message, levels.TakeLoadFailure());
        // The replay path is the level's own path with another extension, and is given even though
        // the level was refused.
        Assert.Equal(Path.Combine(_dir, "a.replay"), levels.ReplayPath(1));
    }
}
