/*
 * Checks the level checker, which gathers the problems of a level file in a list where a loader
 * would stop at the first. The text tests go through Check, which runs LevelCheck.Text under the
 * name my.txt; the last test and the built-in levels use LevelCheck.File on real paths. Messages
 * are compared with their file, line and column, so the layout of the sample texts is part of what
 * is tested.
 */
using Kelvane.Content.Levels;

namespace Kelvane.Content.Tests.Levels;

public sealed class LevelCheckTests
{
    /// <summary>
    /// Flat ground at y 415 that runs on past the finish at 3000 used below; the last point repeats
    /// the first, as a polygon must.
    /// </summary>
    private const string Ground = "poly 0,415 3524,415 3524,700 0,700 0,415";

    private static List<string> Check(string text)
    {
        var problems = new List<string>();
        LevelCheck.Text(text, "my.txt", problems);
        return problems;
    }

    [Fact]
    public void A_good_level_has_no_problems_and_every_built_in_level_is_good()
    {
        Assert.Empty(Check($"level 1\ntheme meadow\nfinish 3000\n{Ground}\n"));
        for (int level = 1; level <= LevelTemplates.LevelCount; level++)
            Assert.Empty(LevelCheck.File(LevelTemplates.LevelPath(level)));
    }

    [Fact]
    public void Every_problem_of_a_file_is_listed_with_its_line_not_just_the_first()
    {
        var problems = Check("""
            level 2
            theme lava
            finish 99999
            poly 0,415 450,415 450,700 0,700
            bogus 1
            deco tree 10
            poly 0,415 4405,415 4405,700 0,700 0,415
            """);
        // Problems of single lines come in file order, and those of the whole file last. Column 28
        // is where the point 0,700 begins on its line. The length 4405 comes from the last
        // polygon, so reading goes on after the bad lines above it.
        Assert.Equal(
        [
            "my.txt:2:7: unknown theme 'lava' (one of meadow, desert, dusk_forest, snow)",
            "my.txt:4:28: polygon is open: its last point 0,700 must repeat its first 0,415",
            "my.txt:5: unknown field 'bogus'",
            "my.txt:6: 'deco' takes 3 value(s), found 2",
            "my.txt: finish 99999 must lie between the start (178) and the level's length (4405)",
        ], problems);
    }

    [Theory]
    // A valley floor below what the camera shows, on the way to the finish.
    [InlineData("poly 0,415 1000,415 1100,490 1300,490 1400,415 3524,415 3524,700 0,700 0,415", "my.txt: the ground at x 1108 lies at y 490, below 470")]
    // The route ends at a cliff before the flag.
    [InlineData("poly 0,415 2500,415 2500,700 0,700 0,415", "my.txt: no ground under the finish at x 3000")]
    public void Ground_the_camera_never_shows_and_a_flag_in_the_air_are_problems(string poly, string message)
    {
        var problems = Check($"level 1\ntheme meadow\nfinish 3000\n{poly}\n");
        // The wanted message must be among the problems; others may stand beside it.
        Assert.Contains(problems, p => p.StartsWith(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("poly -2000,-20000 5000,-20000 5000,20000 -2000,20000 -2000,-20000", "bounding boxes cover more than")]
    [InlineData("poly 1000,600 1010,600 1010,610 1000,610 1000,600", "more than 5000 polygons")]
    [InlineData("deco tree 300 415", "more than 1000 decorations")]
    [InlineData("pickup 300 300", "more than 1000 pickups")]
    public void A_file_wide_limit_is_one_problem_however_many_lines_lie_over_it(string line, string limit)
    {
        // 5100 copies exceed the limit of 5000 polygons as well as the limits of 1000, so each row
        // goes over its own limit with many lines left to read.
        var problems = Check($"level 1\ntheme meadow\nfinish 3000\n{Ground}\n" + string.Concat(Enumerable.Repeat(line + "\n", 5100)));
        // Counts only the problems that mention this limit, so different ones caused by the same
        // lines do not matter.
        Assert.Single(problems, p => p.Contains(limit, StringComparison.Ordinal));
    }

    [Fact]
    public void Files_are_named_by_the_path_as_given_so_two_of_the_same_name_are_told_apart()
    {
        string dir = Directory.CreateTempSubdirectory("trialridge-check-").FullName;
        try
        {
            foreach (var (folder, field) in new[] { ("a", "speed"), ("b", "colour") })
            {
                Directory.CreateDirectory(Path.Combine(dir, folder));
                File.WriteAllText(Path.Combine(dir, folder, "my.txt"), $"level 1\ntheme meadow\nfinish 3000\n{Ground}\n{field} 3\n");
            }
            string a = Path.Combine(dir, "a", "my.txt"), b = Path.Combine(dir, "b", "my.txt");
            Assert.Equal([$"{a}:5: unknown field 'speed'"], LevelCheck.File(a));
            Assert.Equal([$"{b}:5: unknown field 'colour'"], LevelCheck.File(b));
            // This file was never written: a missing file is returned as a problem, not thrown.
            Assert.Equal([$"{Path.Combine(dir, "c.txt")}: cannot read: file not found"], LevelCheck.File(Path.Combine(dir, "c.txt")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
