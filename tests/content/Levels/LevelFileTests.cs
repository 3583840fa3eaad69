namespace Kelvane.Content.Tests.Levels;

public class LevelFileTests
{
    private const string Good = "level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\n";

    [Fact]
    public void A_good_file_parses_with_its_closing_point_dropped()
    {
        var f = LevelFile.Parse(Good + "deco tree 300 415\n# comment\n", "level1.txt");
        Assert.Equal(1, f.Level);
        Assert.Equal(TerrainTheme.Meadow, f.Theme);
        Assert.Equal(3000, f.Finish);
        Assert.Equal(4, f.Polygons[0].Length);
        Assert.Single(f.Decorations);
        Assert.Equal(3524, f.Length);
    }

    [Theory]
    [InlineData("level 1\ntheme meadow\nfinish 3000\ncolour red\npoly 0,415 3524,415 3524,700 0,700 0,415\n", "bad.txt:4: unknown field 'colour'")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700\n", "bad.txt:4: polygon is open")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,415 3000,415 3524,700 3524,600 0,700 0,415\n", "bad.txt:4: polygon intersects itself")]
    [InlineData("level 1\ntheme meadow\nfinish 3600\npoly 0,415 3524,415 3524,700 0,700 0,415\n", "bad.txt: finish 3600 must lie between")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 300,415 3524,415 3524,700 300,700 300,415\n", "bad.txt: missing terrain under the start")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,475 3524,475 3524,700 0,700 0,475\n", "bad.txt: missing terrain under the start")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,300 3524,300 3524,700 0,700 0,300\n", "bad.txt:4: the start wheel centre")]
    [InlineData("level 1\ntheme jungle\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\n", "bad.txt:2: unknown theme 'jungle'")]
    [InlineData("level 1\ntheme meadow\npoly 0,415 3524,415 3524,700 0,700 0,415\n", "bad.txt: missing 'finish'")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,x 3524,700 0,700 0,415\n", "bad.txt:4: 'x' is not a number")]
    [InlineData("level 1\ntheme meadow\nfinish 3000\npoly 0,415 3524,415 3524,700 0,700 0,415\ndeco ufo 1 2\n", "bad.txt:5: unknown decoration 'ufo'")]
    public void Bad_files_fail_naming_the_file_and_the_problem(string text, string message)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, "bad.txt"));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void The_built_in_levels_load_with_their_themes_and_lengths()
    {
        var levels = LevelTemplates.BuiltIn;
        Assert.Equal(8, levels.Count);
        TerrainTheme[] themes = { TerrainTheme.Meadow, TerrainTheme.Meadow, TerrainTheme.Desert, TerrainTheme.Desert, TerrainTheme.DuskForest, TerrainTheme.DuskForest, TerrainTheme.Snow, TerrainTheme.Snow };
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(i + 1, levels[i].Level);
            Assert.Equal(themes[i], levels[i].Theme);
            Assert.True(levels[i].Finish < levels[i].Length - 100, $"level {i + 1}: finish too near the end");
            foreach (var poly in levels[i].Polygons)
                foreach (var p in poly)
                    Assert.True(p.Y <= 470 || p.Y >= 700, $"level {i + 1}: surface point {p} below 470");
        }
    }

    [Fact]
    public void Columns_cover_the_same_points_as_the_polygon()
    {
        var poly = new System.Numerics.Vector2[] { new(0, 415), new(150, 300), new(260, 415), new(260, 700), new(0, 700) };
        var columns = TerrainColumns.Split(poly, 100);
        Assert.Equal(3, columns.Count);
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            var p = new System.Numerics.Vector2((float)rng.NextDouble() * 260, 250 + (float)rng.NextDouble() * 500);
            bool inColumns = false;
            foreach (var c in columns) inColumns |= LevelFile.Contains(c, p);
            Assert.Equal(LevelFile.Contains(poly, p), inColumns);
        }
    }
}
