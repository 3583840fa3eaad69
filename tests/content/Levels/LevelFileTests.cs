/*
 * Checks the text format of a level: what LevelFile.Parse and LevelFile.Load take from it, and
 * which message a bad text brings. Rows add lines to a short valid level, so an expected line
 * number follows from the length of that opening text, and each bad row must end in a
 * FileFormatException. Other tests take parsed levels further, through LevelTemplates into a live
 * level, into a headless ride, or over the built-in levels to hold their content to rules of
 * layout. The hint tests at the end also run LevelCheck on the same bad text, so the two ways of
 * reporting stay in step.
 */
using Kelvane.Content.Art;
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Game.Formats;

namespace Kelvane.Content.Tests.Levels;

public class LevelFileTests
{
    private const string Good = "level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\n";

    [Fact]
    public void A_good_file_parses_with_its_closing_point_dropped()
    {
        // The ground is written as five points, the last repeating the first to close it, and
        // comes back as four. The line starting with '#' adds nothing to the level.
        var f = LevelFile.Parse(Good + "deco tree 300 415\n# comment\n", "level1.txt");
        Assert.Equal(1, f.Level);
        Assert.Equal(TerrainTheme.Meadow, f.Theme);
        Assert.Equal(3000, f.Finish);
        Assert.Equal(4, f.Polygons[0].Length);
        Assert.Single(f.Decorations);
        Assert.Equal(3524, f.Length);
    }

    /// <summary>
    /// A message starts file:line:column when one value is at fault, file:line for a whole line,
    /// and the file alone when the problem shows only once the whole text is read, such as a
    /// missing 'finish'. Columns count from 1: in "poly 0,415 3524,415 3524,700 0,700" the last
    /// point begins at column 30, which is where the open polygon is reported. Changing the spacing
    /// of a row therefore changes its expected column.
    /// </summary>
    [Theory]
    [InlineData("level 1\ntheme meadow\nfinish 3000\ncolour red\npoly 0,415 3524,415 3524,700 0,700 0,415\n", "bad.txt:4: unknown field 'colour'")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700\n", "bad.txt:4:30: polygon is open")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,415 3000,415 3524,700 3524,600 0,700 0,415\n", "bad.txt:4: polygon intersects itself")]
    [InlineData("level 1\ntheme meadow\nfinish 3600\npoly 0,415 3524,415 3524,700 0,700 0,415\n", "bad.txt: finish 3600 must lie between")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 300,415 3524,415 3524,700 300,700 300,415\n", "bad.txt: missing terrain under the start")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,475 3524,475 3524,700 0,700 0,475\n", "bad.txt: missing terrain under the start")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,300 3524,300 3524,700 0,700 0,300\n", "bad.txt:4: the start wheel centre")]
    [InlineData("level 1\ntheme jungle\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\n", "bad.txt:2:7: unknown theme 'jungle'")]
    [InlineData("level 1\ntheme meadow\npoly 0,415 3524,415 3524,700 0,700 0,415\n", "bad.txt: missing 'finish'")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,x 3524,700 0,700 0,415\n", "bad.txt:4:17: 'x' is not a number")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\ndeco ufo 1 2\n", "bad.txt:5:6: unknown decoration 'ufo'")]
    // A no-break space once passed as a separator, and a NUL went into the name.
    [InlineData("level 1\ntheme\u00a0meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\n", "bad.txt:2:6: U+00A0 is not a space this file takes")]
    [InlineData("level 1\nname First\u0000Ride\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\n", "bad.txt:2:11: control character U+0000")]
    [InlineData("level 1\nlength 9e9\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\n", "bad.txt:2:8: length 9E+09 must be from 800 to 100000 px")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\nlength 5000\n", "bad.txt:5: 'length' must come before every line with a point")]
    [InlineData("level 1\nlength 3000\ntheme meadow\nfinish 3000\npoly 0,415 3000,415 3000,700 0,700 0,415\n", "bad.txt: finish 3000 must lie between the start (178) and the level's length (3000)")]
    public void Bad_files_fail_naming_the_file_and_the_problem(string text, string message)
    {
        // The name passed in is used only for messages, as Parse works on the text and opens no
        // file.
        var e = Assert.Throws<FileFormatException>(() => LevelFile.Parse(text, "bad.txt"));
        // Only the start is compared, so a row may stop at the part that matters and the wording
        // after it can change freely.
        Assert.StartsWith(message, e.Message);
    }

    private const string Head = "level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\n";

    public static TheoryData<string, string> OutOfRange => new()
    {
        // A far corner once hung the column cutter; a huge y broke the physics grid.
        { Head + "poly 500,100 1e10,100 1e10,200 500,200 500,100\n", "bad.txt:5:14: x 1E+10 lies outside -2000 to 5524" },
        { Head + "poly 500,-1e30 600,-1e30 600,200 500,200 500,-1e30\n", "bad.txt:5:6: y -1E+30 lies outside -20000 to 20000" },
        { Head + "poly -2001,100 300,100 300,200 -2001,200 -2001,100\n", "bad.txt:5:6: x -2001 lies outside" },
        { Head + "deco tree 9000 400\n", "bad.txt:5:11: x 9000 lies outside" },
        // Read before the 'level' line, checked again against the level's own length.
        { "theme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\npoly 6000,100 6100,100 6100,200 6000,200 6000,100\nlevel 1\n", "bad.txt:4: x 6000 lies outside -2000 to 5524" },
        { Head + "theme snow\n", "bad.txt:5: 'theme' given twice" },
        { Head + "level 0\n", "bad.txt:5: 'level' given twice" },
        { "level 0\n", "bad.txt:1:7: level number 0 must be 1 or more" },
        { Head + string.Concat(Enumerable.Repeat("poly 1000,600 1010,600 1010,610 1000,610 1000,600\n", LevelFile.MaxPolygons)), $"bad.txt:{5 + LevelFile.MaxPolygons - 1}: more than {LevelFile.MaxPolygons} polygons" },
        { Head + Comb(LevelFile.MaxPointsPerPolygon + 1), $"bad.txt:5: a polygon has more than {LevelFile.MaxPointsPerPolygon} points" },
        // Four full polygons after the ground's four points cross the file's point cap by four.
        { Head + string.Concat(Enumerable.Repeat(Comb(LevelFile.MaxPointsPerPolygon), LevelFile.MaxPoints / LevelFile.MaxPointsPerPolygon)), $"bad.txt:{4 + LevelFile.MaxPoints / LevelFile.MaxPointsPerPolygon}: more than {LevelFile.MaxPoints} polygon points in the file" },
        { Head + string.Concat(Enumerable.Repeat("deco tree 300 415\n", LevelFile.MaxDecorations + 1)), $"bad.txt:{5 + LevelFile.MaxDecorations}: more than {LevelFile.MaxDecorations} decorations" },
        { Head + string.Concat(Enumerable.Repeat("poly -2000,-20000 5000,-20000 5000,20000 -2000,20000 -2000,-20000\n", 4)), "bad.txt:8: the polygons' bounding boxes cover more than" },
        { Head + "deco tree 1 2 \u001b[2J\n", "bad.txt:5:15: control character U+001B" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Limits_are_load_errors_naming_the_line_and_the_limit(string text, string message)
    {
        // Rows with numbers such as 1e30 must end here in an exception about the format, not in an
        // overflow or a long loop, because the limits are applied while the text is read.
        var e = Assert.Throws<FileFormatException>(() => LevelFile.Parse(text, "bad.txt"));
        Assert.StartsWith(message, e.Message);
        // Matters for the row with an escape sequence: the message has to spell the character as
        // U+001B, since the raw one would act on a terminal that prints the message.
        Assert.DoesNotContain('\u001b', e.Message);
    }

    [Fact]
    public void A_polygon_at_the_point_limit_loads_and_its_crossing_is_found()
    {
        // A saw-tooth top: no edge meets another, so every pair a quadratic check would try is tried.
        var file = LevelFile.Parse(Head + Comb(LevelFile.MaxPointsPerPolygon), "comb.txt");
        // Index 1, because the ground from the opening lines is polygon 0. The count leaves out
        // the closing point.
        Assert.Equal(LevelFile.MaxPointsPerPolygon, file.Polygons[1].Length);
        // A copy in a list, so moving a corner does not alter the parsed level.
        var crossed = new List<System.Numerics.Vector2>(file.Polygons[1]);
        // Corner 10 is a tooth of the top edge at y 400. Pulled down to y 800 it passes the bottom
        // edge at y 700, so both edges that meet in it cross the bottom.
        crossed[10] = new System.Numerics.Vector2(crossed[10].X, 800);
        Assert.NotNull(LevelFile.FindCrossing(crossed));
    }

    /// <summary>A valid polygon line of <paramref name="points"/> corners (plus the closing point) under x 3000.</summary>
    private static string Comb(int points)
    {
        // The points argument counts distinct corners, as MaxPointsPerPolygon does; the closing
        // point comes on top of that.
        var sb = new System.Text.StringBuilder("poly");
        // Two corners are kept back for the bottom edge, so 10 points give 8 along the top.
        int top = points - 2;
        // Dividing by top keeps the last tooth short of x 3000, where the bottom right corner
        // stands: with top = 8 the last x is 2625. The heights alternate between 400 and 410, both
        // below the start wheel centres at y 380, so the start stays clear. The invariant culture
        // keeps the decimal point a point, as a comma would split the number from its y.
        for (int i = 0; i < top; i++)
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $" {3000.0 * i / top:R},{(i % 2 == 0 ? 400 : 410)}");
        // The closing 0,400 has to equal the tooth written for i = 0, or the polygon would be
        // refused as open.
        sb.Append(" 3000,700 0,700 0,400\n");
        return sb.ToString();
    }

    [Fact]
    public void Reading_a_missing_file_or_a_folder_is_a_load_error()
    {
        // The random part of the name keeps test runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), $"trialridge-levels-{Guid.NewGuid():N}");
        // Makes a folder that bears a level file's name, and the parent folder along with it. No
        // level1.txt is made, which gives the missing file case.
        Directory.CreateDirectory(Path.Combine(dir, "level2.txt"));
        try
        {
            // Load turns the failure of the file system into the same FileFormatException as a bad
            // text, so callers have one type to catch.
            Assert.Contains("level1.txt: cannot read", Assert.Throws<FileFormatException>(() => LevelFile.Load(Path.Combine(dir, "level1.txt"))).Message);
            Assert.Contains("is a folder", Assert.Throws<FileFormatException>(() => LevelFile.Load(Path.Combine(dir, "level2.txt"))).Message);
        }
        finally
        {
            // Recursive because the folder still holds level2.txt, and in a finally so a failed
            // assertion leaves nothing behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Decoration_kinds_and_the_theme_are_read_into_data()
    {
        // The words of the file differ from the names in code: dusk_forest is DuskForest, flowers
        // is Bush, sign is Signpost and tree is PineTree.
        var f = LevelFile.Parse("level 1\ntheme dusk_forest\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\ndeco flowers 1 2\ndeco sign 3 4\ndeco tree 5 6\n", "l.txt");
        Assert.Equal(TerrainTheme.DuskForest, f.Theme);
        // Compares order as well as content, so decorations must keep the order of their lines.
        Assert.Equal(new[] { DecorationKind.Bush, DecorationKind.Signpost, DecorationKind.PineTree }, f.Decorations.Select(d => d.Kind));
    }

    [Fact]
    public void Only_the_ridden_level_is_read()
    {
        var good = LevelFile.Parse(Good, "level1.txt");
        // Each level is given as a function that yields its file. The second one throws when
        // called, so any early reading of it would break the ride of level 1.
        var levels = new[]
        {
            LevelTemplates.Create(1, () => good),
            LevelTemplates.Create(2, () => throw new FileFormatException("level2.txt", 1, 0, "broken")),
        };
        // The ride of level 1 runs its 60 frames with the broken level in the same list, which
        // shows that neither the constructor nor this ride calls the second function.
        var result = new HeadlessRide(levels).Ride(1, null, 1);
        Assert.Equal(60, result.Frames);
        // Asking for level 2 does call it, and its exception reaches the caller unchanged.
        Assert.Throws<FileFormatException>(() => new HeadlessRide(levels).Ride(2, null, 1));
    }

    /// <summary>
    /// The length by number is 3524 for level 1, 4405 for level 5 and 7048 for levels 6 and 12; a
    /// 'length' line overrides it. The rock stands 1000 px past the end, within the margin of 2000:
    /// for the 9000 row it is at x 10000, which the 5524 allowed by the number alone would refuse.
    /// </summary>
    [Theory]
    // Without a 'length' line a file keeps the length its number gave before files said it.
    [InlineData("level 1\n", 3524)]
    [InlineData("level 5\n", 4405)]
    [InlineData("level 6\n", 7048)]
    [InlineData("level 12\n", 7048)]
    [InlineData("level 1\nlength 9000\n", 9000)]
    public void A_level_is_as_long_as_its_length_line_says_or_else_as_its_number_gave(string head, float length)
    {
        // A point past the number's length is in range once the line allows it.
        var file = LevelFile.Parse(FormattableString.Invariant($"{head}theme snow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\ndeco rock {length + 1000} 400\n"), "l.txt");
        Assert.Equal(length, file.Length);
        // The engine is built before the level is instantiated and its result is discarded, so
        // only the effect of constructing it is wanted.
        _ = new Kelvane.Platform.Engine(800, 480);
        var level = LevelTemplates.Create(file).Instantiate();
        level.Init(file.Level);
        // Follows the length from the text all the way to the width of the instantiated level.
        Assert.Equal(length, level.mc.width);
    }

    [Fact]
    public void The_built_in_levels_load_with_their_themes_and_lengths()
    {
        // The list counts from 0 and the levels from 1, so entry i has to hold level i + 1.
        var levels = LevelTemplates.BuiltIn;
        Assert.Equal(8, levels.Count);
        TerrainTheme[] themes = { TerrainTheme.Meadow, TerrainTheme.Meadow, TerrainTheme.Desert, TerrainTheme.Desert, TerrainTheme.DuskForest, TerrainTheme.DuskForest, TerrainTheme.Snow, TerrainTheme.Snow };
        float[] lengths = { 3524, 4405, 4405, 4405, 4405, 7048, 7048, 7048 };
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(i + 1, levels[i].Level);
            Assert.Equal(themes[i], levels[i].Theme);
            Assert.Equal(lengths[i], levels[i].Length);
            // Strictly less, so the finish keeps more than 100 px of level behind it: at length
            // 3524 it must lie before 3424.
            Assert.True(levels[i].Finish < levels[i].Length - 100, $"level {i + 1}: finish too near the end");
            // A corner belongs either to a surface, at y 470 or higher up the screen, or to an
            // underside at y 700 or deeper. One at y 600 would fail. As y grows downwards, "below"
            // means a larger number.
            foreach (var poly in levels[i].Polygons)
                foreach (var p in poly)
                    Assert.True(p.Y <= 470 || p.Y >= 700, $"level {i + 1}: surface point {p} below 470");
        }
    }

    [Fact]
    public void The_finish_flag_stands_on_the_ground_under_a_ceiling_not_on_its_top()
    {
        // Hangs a block over the finish at x 3000, with its underside at y 200 and its top at y
        // -500. Taking the topmost surface there would give -500 instead of the ground's 415.
        var file = LevelFile.Parse(Good + "poly 2800,200 3200,200 3300,-500 2700,-500 2800,200\n", "level1.txt");
        Assert.Equal(415, LevelFile.GroundSurface(file.Polygons, 3000));
        // The ground ends at x 3524, so at x 5000 there is no surface, and NaN says so. It has to
        // be tested with IsNaN, as NaN compares unequal to itself.
        Assert.True(float.IsNaN(LevelFile.GroundSurface(file.Polygons, 5000)));
        _ = new Kelvane.Platform.Engine(800, 480);
        var level = LevelTemplates.Create(file).Instantiate();
        Assert.Equal(415, level.mc_finish.y);
    }

    [Fact]
    public void No_screen_of_a_built_in_level_is_bare()
    {
        // A screen is 800 px wide; each needs a prop or a rock ceiling somewhere in it.
        const float Screen = 800;
        foreach (var level in LevelTemplates.BuiltIn)
        {
            // A mark is a stretch of x with something to see; a decoration is a stretch of no
            // width at its own x.
            var marks = level.Decorations.Select(d => (From: d.X, To: d.X)).ToList();
            // The largest y is a polygon's lowest point. If even that lies above the start's
            // lowest surface, the polygon hangs free as a ceiling and counts over its whole width;
            // ground reaching down to y 700 does not count.
            foreach (var poly in level.Polygons)
                if (poly.Max(p => p.Y) < LevelFile.LowestStartSurface) marks.Add((poly.Min(p => p.X), poly.Max(p => p.X)));
            // Slides the screen along in steps of 50 px, stopping while it still fits in the
            // level. A mark counts when the two stretches overlap or touch, so a wide ceiling
            // passes even with both its ends off the screen.
            for (float x = 0; x + Screen <= level.Length; x += 50)
                Assert.True(marks.Any(m => m.To >= x && m.From <= x + Screen), $"level {level.Level}: nothing to see between x {x} and {x + Screen}");
        }
    }

    [Fact]
    public void Columns_cover_the_same_points_as_the_polygon()
    {
        var poly = new System.Numerics.Vector2[] { new(0, 415), new(150, 300), new(260, 415), new(260, 700), new(0, 700) };
        // A width of 260 cut every 100 px gives columns from 0, 100 and 200, the last one 60 wide.
        // The peak at x 150 falls inside the second column, not on a cut.
        var columns = TerrainColumns.Split(poly, 100);
        Assert.Equal(3, columns.Count);
        // A fixed seed, so a failure comes back with the same points.
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            // The y runs from 250 to 750 while the polygon spans 300 to 700, so points outside
            // above and below are tried as well as points within.
            var p = new System.Numerics.Vector2((float)rng.NextDouble() * 260, 250 + (float)rng.NextDouble() * 500);
            bool inColumns = false;
            // A point counts as covered when at least one column holds it, which must agree with
            // the test on the whole polygon.
            foreach (var c in columns) inColumns |= LevelFile.Contains(c, p);
            Assert.Equal(LevelFile.Contains(poly, p), inColumns);
        }
    }
}

/// <summary>
/// Tests the 'hint' lines: how their text is cut out, how they are ordered, which ones are refused,
/// and that the opening levels have some.
/// </summary>
public class LevelHintLineTests
{
    private const string Head = "level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\n";

    [Fact]
    public void Hints_keep_their_text_whole_and_come_in_the_order_of_their_x()
    {
        // The text runs from after the x to the end of the line, less the '#' comment and the
        // spaces before it. The colon stays part of the text.
        var f = LevelFile.Parse(Head + "hint 900 Lean RIGHT before you land  # the hill\nhint 0 Hold UP: go\n", "level1.txt");
        // The hint at 0 comes first although its line is the second, so readers of Hints can rely
        // on rising x.
        Assert.Equal([new LevelHint(0, "Hold UP: go"), new LevelHint(900, "Lean RIGHT before you land")], f.Hints);
    }

    /// <summary>
    /// A hint's x may be 0 but must stay below the finish at 3000. The text of "hint 400 aaa"
    /// begins at column 10, the place reported when it is too long.
    /// </summary>
    public static TheoryData<string, string> BadHints => new()
    {
        { Head + "hint 400\n", "bad.txt:5: 'hint' needs an x and a text" },
        { Head + "hint far Lean\n", "bad.txt:5:6: 'far' is not a number" },
        { Head + "hint 400 " + new string('a', LevelFile.MaxHintLength + 1) + "\n", $"bad.txt:5:10: hint text is {LevelFile.MaxHintLength + 1} characters long" },
        // Never reached: the ride is won before it.
        { Head + "hint 3000 Too late\n", "bad.txt:5: hint x 3000 must lie from 0 to before the finish (3000)" },
        { Head + "hint -1 Too early\n", "bad.txt:5: hint x -1 must lie from 0" },
        // Checked once the finish is known, whichever line comes first.
        { "hint 3200 Early line\n" + Head, "bad.txt:1: hint x 3200 must lie" },
        { Head + string.Concat(Enumerable.Repeat("hint 500 Go\n", LevelFile.MaxHints + 1)), $"bad.txt:{5 + LevelFile.MaxHints}: more than {LevelFile.MaxHints} hints" },
    };

    [Theory]
    [MemberData(nameof(BadHints))]
    public void Bad_hint_lines_name_the_line_and_the_problem(string text, string message)
    {
        var e = Assert.Throws<FileFormatException>(() => LevelFile.Parse(text, "bad.txt"));
        Assert.StartsWith(message, e.Message);
        // The check of the command line lists the same problem.
        var problems = new List<string>();
        // LevelCheck.Text does not throw on a bad text: it returns null and adds what it found to
        // the list.
        Assert.Null(LevelCheck.Text(text, "bad.txt", problems));
        // Looks for the message anywhere in the list, so further problems found beside it do not
        // matter.
        Assert.Contains(problems, p => p.StartsWith(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_levels_teach_with_hints_on_the_way_to_their_finish(int level)
    {
        // The level number counts from 1, the list from 0.
        var file = LevelTemplates.BuiltIn[level - 1];
        Assert.NotEmpty(file.Hints);
        Assert.All(file.Hints, h => Assert.InRange(h.X, 0, file.Finish));
    }
}
