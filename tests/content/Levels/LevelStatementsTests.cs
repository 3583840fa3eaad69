/*
 * Checks the statements a level can carry beyond number, theme, finish and ground: its own start,
 * a goal in place of a finish line, bounds, pickups, hazards, polygons behind, credits and a par
 * time. The tests append lines to a short floor and either read the values back from LevelFile or
 * expect a message with its place. Bad text goes through both LevelFile.Parse and LevelCheck.Text,
 * which must name the same problem. The last two tests leave plain parsing: one asks a LevelFolder
 * for a level without a number, the other has LevelCheck follow the route to a goal.
 */
using System.Numerics;
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;

namespace Kelvane.Content.Tests.Levels;

/// <summary>The statements of levels from outside the built-in folder: start, goal, limits, pickups, hazards, polygons behind, metadata.</summary>
public class LevelStatementsTests
{
    // A floor 3000 px wide at y 415; a level without 'level' or 'length' is 7048 px long.
    private const string Floor = "theme meadow\npoly 0,415 3000,415 3000,700 0,700 0,415\n";

    [Fact]
    public void Every_new_statement_is_read_into_the_level()
    {
        // The floor brings no 'level', 'length' or 'finish', so the values checked below come
        // either from these lines or from the defaults.
        var f = LevelFile.Parse(Floor + """
            author Jane Q. Rider
            pack Tutorials
            source tut01.lvl
            start 1000 350
            goal 300 300
            bounds -500 -1000 3500 600
            pickup 600 380
            pickup 700 380
            hazard 1500 390
            back 100,100 400,100 400,300 100,100
            par 12.05
            """, "mine.txt");
        // Number 0 stands for a level without a 'level' line; a written number must be 1 or more,
        // so the two cannot be confused.
        Assert.Equal(0, f.Level);
        Assert.Equal(("Jane Q. Rider", "Tutorials", "tut01.lvl"), (f.Author, f.Pack, f.Source));
        Assert.Equal(new Vector2(1000, 350), f.Start);
        // The wheels move with the start: the back one sits 45 px to its left and 30 px below, so
        // 1000,350 gives 955,380.
        Assert.Equal(new Vector2(955, 380), f.StartBackWheelAt);
        Assert.Equal(new Vector2(300, 300), f.Goal);
        // With a goal there is no finish line, and Finish is NaN rather than 0, which could pass
        // for a real x.
        Assert.True(float.IsNaN(f.Finish));
        // FinishX holds for both kinds of ending; here it is the goal's x.
        Assert.Equal(300, f.FinishX);
        Assert.Equal(new LevelBounds(-500, -1000, 3500, 600), f.Bounds);
        // The fourth value of 'bounds', which replaces the default bottom when bounds are given.
        Assert.Equal(600, f.Bottom);
        Assert.Equal([new Vector2(600, 380), new Vector2(700, 380)], f.Pickups);
        Assert.Equal([new Vector2(1500, 390)], f.Hazards);
        // Four points are written and the closing one is dropped. Back polygons are kept apart
        // from the solid ones, which still number one.
        Assert.Equal(3, Assert.Single(f.BackPolygons).Length);
        Assert.Single(f.Polygons);
        Assert.Equal(12050, f.ParMilliseconds);
        // The default without 'level' and 'length', although the floor is only 3000 px wide:
        // length does not follow the terrain.
        Assert.Equal(7048, f.Length);
    }

    [Fact]
    public void Without_the_new_statements_a_level_starts_and_ends_as_before()
    {
        var f = LevelFile.Parse("level 1\n" + Floor + "finish 2000\n", "level1.txt");
        // Absent statements come back as defaults, null or an empty list, so code for levels
        // written without them needs no special case.
        Assert.Equal(LevelFile.DefaultStart, f.Start);
        Assert.Equal(LevelFile.StartFrontWheel, f.StartFrontWheelAt);
        Assert.Null(f.Goal);
        Assert.Null(f.Bounds);
        Assert.Null(f.ParMilliseconds);
        Assert.Equal(LevelFile.LowestShown, f.Bottom);
        Assert.Empty(f.Pickups);
    }

    public static TheoryData<string, string> BadLines => new()
    {
        { Floor + "finish 2000\ngoal 500 300\n", "bad.txt:4: a level has one of 'finish' and 'goal', not both" },
        { Floor + "goal 500 300\nfinish 2000\n", "bad.txt:4: a level has one of 'finish' and 'goal', not both" },
        { Floor, "bad.txt: missing 'finish' (or 'goal')" },
        { Floor + "goal 500\n", "bad.txt:3: 'goal' takes 2 value(s), found 1" },
        { Floor + "goal 500 300\ngoal 600 300\n", "bad.txt:4: 'goal' given twice" },
        { Floor + "goal 180 360\n", "bad.txt:3: goal 180,360 lies within 80 px of the start 130,350" },
        { Floor + "goal 500 1e9\n", "bad.txt:3:10: y 1E+09 lies outside -20000 to 20000" },
        { Floor + "finish 2000\nstart 500 x\n", "bad.txt:4:11: 'x' is not a number" },
        { Floor + "finish 2000\nstart 500 350\nstart 600 350\n", "bad.txt:5: 'start' given twice" },
        // The finish line lies ahead of the start, whatever the start.
        { Floor + "finish 2000\nstart 2000 350\n", "bad.txt: finish 2000 must lie between the start (2048) and the level's length (7048)" },
        { Floor + "finish 4000\nstart 3200 350\n", "bad.txt: missing terrain under the start: no surface between y 380 and 470 at x 3155" },
        { Floor + "finish 2000\nstart 500 500\n", "bad.txt:2: the start wheel centre 455,530 lies inside this polygon" },
        { Floor + "finish 2000\nbounds 0 0 700 480\n", "bad.txt:4:12: bounds are 700 px wide" },
        { Floor + "finish 2000\nbounds 0 0 3000 400\n", "bad.txt:4:17: bounds are 400 px high" },
        { Floor + "finish 2000\nbounds 0 0 3000\n", "bad.txt:4: 'bounds' takes 4 value(s), found 3" },
        { Floor + "finish 2900\nbounds 0 0 2500 600\n", "bad.txt: finish 2900 must lie between the start (178) and the right limit (2500)" },
        { Floor + "finish 2000\nbounds 200 0 3000 600\n", "bad.txt: the start 130,350 lies outside the bounds 200,0 to 3000,600" },
        { Floor + "goal 2000 300\nbounds 0 0 1900 600\n", "bad.txt:3: the goal 2000,300 lies outside the bounds" },
        // A pickup out of reach would make the level impossible to win.
        { Floor + "finish 2000\nbounds 0 0 3000 600\npickup 500 -100\n", "bad.txt:5: the pickup 500,-100 lies outside the bounds" },
        // Checked against the limits below the start as the camera shows them.
        { "theme meadow\npoly 0,1415 3000,1415 3000,1700 0,1700 0,1415\nfinish 2000\nstart 500 1350\nbounds 0 0 3000 1400\n", "bad.txt: missing terrain under the start: no surface between y 1380 and 1400" },
        { Floor + "finish 2000\npickup 500\n", "bad.txt:4: 'pickup' takes 2 value(s), found 1" },
        { Floor + "finish 2000\nhazard 200 400\n", "bad.txt:4: hazard 200,400 touches the bike at the start" },
        { Floor + "finish 2000\nhazard 1e10 5\n", "bad.txt:4:8: x 1E+10 lies outside -2000 to 9048" },
        { Floor + "finish 2000\nback 0,0 100,0 100,100 0,100\n", "bad.txt:4:24: polygon is open" },
        { Floor + "finish 2000\nback 0,0 200,100 200,0 0,150 0,0\n", "bad.txt:4: polygon intersects itself" },
        { Floor + "finish 2000\nauthor\n", "bad.txt:4: 'author' needs a text" },
        { Floor + "finish 2000\npack " + new string('p', 61) + "\n", "bad.txt:4:6: pack text is 61 characters long, at most 60" },
        { Floor + "finish 2000\nsource a.lvl\nsource b.lvl\n", "bad.txt:5: 'source' given twice" },
        { Floor + "finish 2000\npar 12.3456\n", "bad.txt:4:5: par '12.3456' is not seconds with at most three decimals" },
        { Floor + "finish 2000\npar -3\n", "bad.txt:4:5: par '-3' is not seconds" },
        { Floor + "finish 2000\npar 1e3\n", "bad.txt:4:5: par '1e3' is not seconds" },
        { Floor + "finish 2000\npar 0\n", "bad.txt:4:5: par 0 s must be more than 0 and at most 3600 s" },
        { Floor + "finish 2000\npar 3600.001\n", "bad.txt:4:5: par 3600.001 s must be more than 0" },
        { Floor + "finish 2000\npar 1\npar 2\n", "bad.txt:5: 'par' given twice" },
        { Floor + "finish 2000\nlength 9000\n", "bad.txt:4: 'length' must come before every line with a point" },
        { "length 9000\nstart 500 350\n" + Floor + "goal 3000 300\nhint 9500 Past the end\n", "bad.txt:6: hint x 9500 must lie from 0 to before the level's length (9000)" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void Bad_lines_of_the_new_statements_name_the_line_and_the_problem(string text, string message)
    {
        // Parse stops at the first problem it meets, so a row should hold just one fault, or the
        // message may name another.
        var e = Assert.Throws<FileFormatException>(() => LevelFile.Parse(text, "bad.txt"));
        Assert.StartsWith(message, e.Message);
        var problems = new List<string>();
        // The same text goes to the check, which returns null for a bad level and collects
        // messages instead of throwing.
        Assert.Null(LevelCheck.Text(text, "bad.txt", problems));
        Assert.Contains(problems, p => p.StartsWith(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers both ends of the range: 0.001 s is the smallest par that three decimals can write,
    /// and 3600 s is still allowed while 3600.001 is not. The result is a whole number of
    /// milliseconds, so 59.5 must give exactly 59500.
    /// </summary>
    [Theory]
    [InlineData("0.001", 1)]
    [InlineData("7", 7000)]
    [InlineData("59.5", 59500)]
    [InlineData("3600", 3600000)]
    public void Par_is_read_to_the_exact_millisecond(string par, int ms) =>
        Assert.Equal(ms, LevelFile.Parse(Floor + $"finish 2000\npar {par}\n", "p.txt").ParMilliseconds);

    [Fact]
    public void A_level_without_a_number_is_refused_in_the_built_in_folder_only()
    {
        string dir = Directory.CreateTempSubdirectory("trialridge-nolevel-").FullName;
        try
        {
            // The list names a.txt first, which makes it level 1 of this folder.
            File.WriteAllText(Path.Combine(dir, LevelList.FileName), "a.txt\n");
            // The same text passes LevelFile.Parse on its own, as the tests above show with their
            // number 0; the refusal comes from loading it through a folder's list.
            File.WriteAllText(Path.Combine(dir, "a.txt"), Floor + "finish 2000\n");
            var e = Assert.Throws<FileFormatException>(() => new LevelFolder(dir).Load(1));
            Assert.StartsWith("a.txt: missing 'level'", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_check_follows_the_route_to_a_goal_behind_the_start_and_down_to_the_bottom_limit()
    {
        // A goal left of the start: the valley on the way is on the route, the one ahead is not.
        const string Valley = "poly 0,415 300,415 400,600 500,600 600,415 3000,415 3000,700 0,700 0,415\n";
        // One list serves all the checks in this test, so it has to be emptied between them.
        var problems = new List<string>();
        // The route runs from x 1000 back to x 100 and so crosses the valley floor at y 600
        // between x 400 and 500. Without bounds that lies deeper than the default bottom, and the
        // check returns null.
        Assert.Null(LevelCheck.Text("theme meadow\n" + Valley + "start 1000 350\ngoal 100 350\n", "v.txt", problems));
        // The prefix stops after the first digit, so the message may name any x in the four
        // hundreds, wherever the check happens to take its sample.
        Assert.Contains(problems, p => p.StartsWith("v.txt: the ground at x 4", StringComparison.Ordinal));
        // Within limits reaching below it, the camera shows the valley floor.
        problems.Clear();
        // The bottom limit of 700 now lies below the valley floor at 600, so the same ground
        // passes and the level is returned.
        Assert.NotNull(LevelCheck.Text("theme meadow\n" + Valley + "start 1000 350\ngoal 100 350\nbounds 0 -500 3000 700\n", "v.txt", problems));
        Assert.Empty(problems);
        // No flag stands at a goal: it may float.
        Assert.NotNull(LevelCheck.Text(Floor + "goal 2000 100\n", "g.txt", problems));
    }
}
