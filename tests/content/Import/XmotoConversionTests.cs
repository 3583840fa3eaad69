/*
 * Checks how a parsed X-Moto level becomes this game's level text, and when it is refused. Most
 * tests join fixture snippets into one XML string and run it through the private Convert, which
 * parses and then converts. They then look up fields of the written text by statement name, or
 * load that text with LevelFile and query the result. Refusals go through LevelImport instead,
 * because one of their reasons is raised there. Outline repair, crossing cuts and theme choice are
 * called directly. Expected coordinates are worked out from the fixture's limits and the shared
 * scale S, so changing the limits in Level moves them all.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Content.Import;
using Kelvane.Content.Levels;
using static Kelvane.Content.Tests.Import.XmotoFixtures;

namespace Kelvane.Content.Tests.Import;

public sealed class XmotoConversionTests
{
    /// <summary>
    /// Pixels per X-Moto unit: with 93 px for 1.4 units it is about 66.43, so the 30 units between
    /// the fixture's side limits come to about 1993 px.
    /// </summary>
    private static readonly float S = XmotoConversion.Scale;

    /// <summary>
    /// Runs only the parser and the converter, so a refusal that LevelImport adds, such as a crash
    /// at the start, can't show up here. The name passed in comes back as the level's source and as
    /// the prefix of error details.
    /// </summary>
    private static ConvertedLevel Convert(string xml) => XmotoConversion.Convert(XmotoLevelReader.Parse(Bytes(xml), "fix.lvl"));

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Field 0 is the statement's keyword, so x and y are fields 1 and 2. This fits statements that
    /// part the two by a space; poly and back write each point as a single "x,y" field.
    /// </summary>
    private static Vector2 At(string[] fields) => new(F(fields[1]), F(fields[2]));

    [Fact]
    public void The_scale_gives_both_bikes_the_same_wheelbase()
    {
        // X-Moto's 1.4 units between the axles are our 93 px.
        Assert.Equal(LevelFile.StartFrontWheel.X - LevelFile.StartBackWheel.X, 1.4f * S, 3);
    }

    [Fact]
    public void Every_mapped_element_lands_flipped_and_scaled_and_the_game_loads_the_level()
    {
        // Each kind of element stands at a position of its own, so a mix-up would show in the
        // coordinates. The particle source shares the sprite's position and has no counterpart: it
        // must add neither a second deco nor a reason.
        string xml = Level(Ground + Start + Flower + """
            <block id="Hill"><position x="5" y="0" background="true"/><usetexture id="Dirt"/>
              <vertex x="0" y="0"/><vertex x="2" y="0"/><vertex x="1" y="3"/></block>
            <block id="Far"><position x="0" y="0" islayer="true" layerid="1"/><usetexture id="Dirt"/>
              <vertex x="0" y="4"/><vertex x="2" y="4"/><vertex x="1" y="6"/></block>
            <entity id="B" typeid="Strawberry"><size r="0.5"/><position x="5" y="2"/></entity>
            <entity id="W" typeid="Wrecker"><size r="0.5"/><position x="8" y="0.5"/></entity>
            <entity id="T" typeid="Sprite"><position x="3" y="0"/><param name="name" value="Tree1"/></entity>
            <entity id="P" typeid="ParticleSource"><position x="3" y="0"/></entity>
            """, pack: "Classical", name: "First # steps", author: "Ann\u00a0Bee");
        var c = Convert(xml);

        Assert.Equal(ImportStatus.Imported, c.Status);
        Assert.Empty(c.Reasons);
        string text = c.Text!;
        // x from the left limit, y down from the limits' middle.
        Vector2 Ours(float x, float y) => new((x + 10) * S, (2.5f - y) * S);
        // The start at (0, 1) lands at (10 S, 1.5 S): ten units right of the left limit, and 1.5
        // below the limits' middle at y 2.5.
        Assert.Equal(Ours(0, 1), At(Statements(text, "start").Single()), new Near());
        Assert.Equal(Ours(15, 1), At(Statements(text, "goal").Single()), new Near());
        Assert.Equal(Ours(5, 2), At(Statements(text, "pickup").Single()), new Near());
        Assert.Equal(Ours(8, 0.5f), At(Statements(text, "hazard").Single()), new Near());
        var deco = Statements(text, "deco").Single();
        Assert.Equal("tree", deco[1]);
        var bounds = Statements(text, "bounds").Single().Skip(1).Select(F).ToArray();
        // The order is left, top, right, bottom. With y pointing down, the upper limit 10 becomes
        // -7.5 S and the lower limit -5 becomes +7.5 S.
        Assert.Equal(new[] { 0, Ours(0, 10).Y, 30 * S, Ours(0, -5).Y }, bounds, new NearFloat());
        // The length is a whole number rounded up, so the level never ends short of its right
        // limit.
        Assert.Equal(MathF.Ceiling(30 * S), F(Statements(text, "length").Single()[1]));
        // The ground block and the four walls along the limits; the background and layer blocks drawn behind.
        var polys = Statements(text, "poly");
        Assert.Equal(5, polys.Count);
        // Six fields are the keyword, the four corners and the first corner repeated to close the
        // polygon.
        Assert.Contains(polys, p => p.Length == 6 && p[1] == Pt(Ours(-10, 0)) && p[2] == Pt(Ours(20, 0)));
        Assert.Equal(2, Statements(text, "back").Count);
        // Background polygons keep the order of their blocks, so the first is Hill, whose corner
        // (0, 0) is moved by the block's position to (5, 0).
        Assert.Equal(Pt(Ours(5, 0)), Statements(text, "back")[0][1]);
        // Outside text becomes one field of ours: no comment sign, plain spaces.
        Assert.Equal("name First steps", text.Split('\n').Single(l => l.StartsWith("name ")));
        Assert.Equal("author Ann Bee", text.Split('\n').Single(l => l.StartsWith("author ")));
        Assert.Equal("pack Classical", text.Split('\n').Single(l => l.StartsWith("pack ")));
        Assert.Equal("source fix.lvl", text.Split('\n').Single(l => l.StartsWith("source ")));
        Assert.Equal("theme meadow", text.Split('\n').Single(l => l.StartsWith("theme ")));

        // The game's loader reads the same.
        var file = LevelFile.Parse(text, "fix.txt");
        // Comparing the loaded values too shows that the text is valid to the loader, not merely
        // that it has the expected lines.
        Assert.Equal(Ours(15, 1), file.Goal!.Value, new Near());
        Assert.Equal((1, 1, 5, 2), (file.Pickups.Count, file.Hazards.Count, file.Polygons.Count, file.BackPolygons.Count));
        Assert.Equal(("Ann Bee", "Classical", "fix.lvl"), (file.Author, file.Pack, file.Source));
    }

    /// <summary>
    /// Writes a point just as the level text does, so that points can be compared as strings: at
    /// most two decimals, no trailing zeros, and a decimal point in every culture, since the comma
    /// parts x from y.
    /// </summary>
    private static string Pt(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(p.X * 100) / 100:0.##},{MathF.Round(p.Y * 100) / 100:0.##}");

    [Fact]
    public void What_our_ride_cannot_have_is_left_out_and_the_level_marked_simplified_with_each_reason()
    {
        string xml = Level(Ground + Start + Flower + """
            <script>function OnLoad() return true end</script>
            <zone id="Z"><box left="0" right="1" top="1" bottom="0"/></zone>
            <block id="Door"><position x="3" y="0" dynamic="true"/><vertex x="0" y="0"/><vertex x="1" y="0"/><vertex x="1" y="3"/></block>
            <block id="Crate"><position x="6" y="0" physics="true"/><vertex x="0" y="0"/><vertex x="1" y="0"/><vertex x="1" y="1"/></block>
            <entity id="E2" typeid="EndOfLevel"><position x="-5" y="1"/></entity>
            """);
        var c = Convert(xml);

        Assert.Equal(ImportStatus.Simplified, c.Status);
        // The comparison includes the order of the reasons. The zone adds none of its own.
        Assert.Equal(new[] { XmotoConversion.Script, XmotoConversion.Dynamic, XmotoConversion.Physics, XmotoConversion.ExtraGoals }, c.Reasons);
        // Only the ground and the walls: neither the door nor the crate is ground.
        Assert.Equal(5, Statements(c.Text!, "poly").Count);
        // The goal that stays is the flower at x 15, which is 15 + 10 = 25 units from the left
        // limit; the one at x -5 would give 5 S.
        Assert.Equal((25 * S).ToString("0.##", CultureInfo.InvariantCulture), Statements(c.Text!, "goal").Single()[1]);
    }

    [Theory]
    // No start, no flower: nothing to ride.
    [InlineData("""<entity id="E" typeid="EndOfLevel"><position x="15" y="1"/></entity>""", XmotoConversion.NoStart, "fix.lvl: no PlayerStart")]
    [InlineData("""<entity id="S" typeid="PlayerStart"><position x="0" y="1"/></entity>""", XmotoConversion.NoGoal, "fix.lvl: no EndOfLevel")]
    // A cave drawn as a ring whose slit crosses itself: cut, the ring would fill in.
    [InlineData("""
        <block id="Cave"><position x="0" y="0"/>
          <vertex x="-2" y="0"/><vertex x="0" y="0"/><vertex x="0" y="1"/><vertex x="4" y="1"/><vertex x="4" y="4"/><vertex x="-0.1" y="4"/><vertex x="-0.1" y="1"/><vertex x="0.1" y="0"/>
          <vertex x="6" y="0"/><vertex x="6" y="6"/><vertex x="-2" y="6"/></block>
        <entity id="S" typeid="PlayerStart"><position x="2" y="2"/></entity><entity id="E" typeid="EndOfLevel"><position x="15" y="1"/></entity>
        """, XmotoConversion.Hole, "fix.lvl:5: block 'Cave' is a ring")]
    // The start inside a thick block: our wheels cannot be lifted out.
    [InlineData("""
        <block id="Rock"><position x="0" y="0"/><vertex x="-5" y="-3"/><vertex x="5" y="-3"/><vertex x="5" y="8"/><vertex x="-5" y="8"/></block>
        <entity id="S" typeid="PlayerStart"><position x="0" y="1"/></entity><entity id="E" typeid="EndOfLevel"><position x="15" y="1"/></entity>
        """, XmotoConversion.StartBuried, "fix.lvl:6: the start's wheels lie inside the ground")]
    // Room for the bike but not for our rider, who sits taller on it than the peer's.
    [InlineData(Ground + Flower + """
        <block id="Roof"><position x="0" y="0"/><vertex x="-10" y="1.7"/><vertex x="20" y="1.7"/><vertex x="20" y="3"/><vertex x="-10" y="3"/></block>
        <entity id="S" typeid="PlayerStart"><position x="0" y="1"/></entity>
        """, LevelImport.CrashAtStart, "fix.lvl: the bike crashes at the start: our rider")]
    public void A_level_that_cannot_be_ridden_is_refused_with_its_reason_and_place(string body, string reason, string detail)
    {
        // ConvertOne covers both the converter's refusals and the crash at the start, whose reason
        // belongs to LevelImport.
        var c = LevelImport.ConvertOne("fix.lvl", Bytes(Level(body)));
        Assert.Equal(ImportStatus.Refused, c.Status);
        Assert.Null(c.Text);
        // Exactly one reason is allowed, so a refused level must not also list simplifications.
        Assert.Equal(reason, Assert.Single(c.Reasons));
        // Only the beginning is compared; the detail may go on after it.
        Assert.StartsWith(detail, c.Detail);
    }

    [Fact]
    public void A_ring_drawn_down_a_slit_of_no_width_keeps_its_hole()
    {
        var c = Convert(Level(Ground + Start + Flower + """
            <block id="Cave"><position x="0" y="0"/>
              <vertex x="-2" y="5"/><vertex x="0" y="5"/><vertex x="0" y="8"/><vertex x="4" y="8"/><vertex x="4" y="6"/><vertex x="0" y="6"/><vertex x="0" y="5"/>
              <vertex x="6" y="5"/><vertex x="6" y="9"/><vertex x="-2" y="9"/></block>
            """));
        // The detail is passed as the failure message, so a failing run tells why the level was
        // not imported.
        Assert.True(c.Status == ImportStatus.Imported, c.Detail);
        var file = LevelFile.Parse(c.Text!, "fix.txt");
        // Takes X-Moto units and maps them as the converter does. It asks all polygons, because a
        // ring may be written as several pieces that only together cover it.
        bool Solid(float x, float y) => file.Polygons.Any(p => LevelFile.Contains(p, new Vector2((x + 10) * S, (2.5f - y) * S)));
        // The inner outline spans x 0 to 4 and y 6 to 8, reached by a slit along x 0 that is
        // walked both ways. The three points lie in the hole, to its right, and between its top
        // and the outer edge at y 9.
        Assert.False(Solid(2, 7), "the hole");
        Assert.True(Solid(5, 7), "the ring right of the hole");
        Assert.True(Solid(2, 8.5f), "the ring above the hole");
    }

    [Fact]
    public void A_hole_smaller_than_a_wheel_is_filled_in()
    {
        // The crossing slit of the refused cave, around a pit a fifth of a unit (13 px) wide.
        var c = Convert(Level(Ground + Start + Flower + """
            <block id="Pit"><position x="0" y="0"/>
              <vertex x="-2" y="5"/><vertex x="0" y="5"/><vertex x="0" y="5.2"/><vertex x="0.2" y="5.2"/><vertex x="0.2" y="5.4"/><vertex x="-0.1" y="5.4"/><vertex x="-0.1" y="5.2"/><vertex x="0.1" y="5"/>
              <vertex x="6" y="5"/><vertex x="6" y="9"/><vertex x="-2" y="9"/></block>
            """));
        // The status must be Imported, not Simplified: filling so small a pit does not count as
        // leaving something out.
        Assert.True(c.Status == ImportStatus.Imported, c.Detail);
    }

    [Fact]
    public void A_start_whose_wheels_touch_the_ground_is_lifted_clear()
    {
        // The peer's bike sits higher on its wheels: a start 0.2 units up puts our wheels in the ground.
        var c = Convert(Level(Ground + Flower + """<entity id="S" typeid="PlayerStart"><position x="0" y="0.2"/></entity>"""));
        var start = At(Statements(c.Text!, "start").Single());
        // X-Moto's ground at y 0 lies 2.5 units below the limits' middle.
        float ground = 2.5f * S;
        // The wheels' lowest points just clear of it: the bike drops a little, as the peer's does.
        Assert.InRange(start.Y + LevelFile.BackWheelOffset.Y + LevelFile.WheelRadius, ground - 10, ground - 1);
        // Lifting the start is no simplification either, so the status stays Imported.
        Assert.Equal(ImportStatus.Imported, c.Status);
    }

    [Fact]
    public void Outlines_are_repaired_where_that_keeps_their_shape()
    {
        // A repeated corner and one on a straight edge go; the square stays.
        var square = XmotoConversion.Repair([new(0, 0), new(0, 0), new(50, 0), new(100, 0), new(100, 100), new(0, 100)])!;
        Assert.Equal(new Vector2[] { new(0, 0), new(100, 0), new(100, 100), new(0, 100) }, square);
        // A sliver with no area, and a spike that folds back on itself, are nothing.
        Assert.Null(XmotoConversion.Repair([new(0, 0), new(100, 0), new(100, 0.001f)]));
        Assert.Null(XmotoConversion.Repair([new(0, 0), new(100, 0), new(50, 0)]));

        // A figure eight is cut where it crosses into its two rings, which cover what it covered.
        Vector2[] eight = [new(0, 0), new(100, 100), new(100, 0), new(0, 100)];
        // The diagonals meet at (50, 50), which leaves one triangle on the left and one on the
        // right.
        var rings = XmotoConversion.SplitCrossings(eight)!;
        Assert.Equal(2, rings.Count);
        Assert.All(rings, r => Assert.Null(LevelFile.FindCrossing(r)));
        // The first two points lie inside the triangles, the last two in the gaps above and below
        // the crossing. The uncut outline gives the expected answer, so filling a gap fails as
        // surely as losing a triangle.
        foreach (var p in new Vector2[] { new(20, 50), new(80, 50), new(50, 20), new(50, 80) })
            Assert.Equal(LevelFile.Contains(eight, p), rings.Any(r => LevelFile.Contains(r, p)));
    }

    [Theory]
    [InlineData("Ice1", "snow")]
    [InlineData("TilesYellow", "desert")]
    [InlineData("MoltenRock", "dusk_forest")]
    [InlineData("Grass1", "meadow")]
    [InlineData("white", "meadow")]
    public void The_ground_texture_picks_our_nearest_theme(string texture, string theme)
    {
        // The grass edge and the sky are removed so that only the block's texture can decide the
        // theme. Replace does nothing when its text is absent, so these strings must match the
        // fixture's spelling exactly.
        string ground = Ground.Replace("Grass1", texture).Replace(" edge=\"Grass\"", "");
        var level = XmotoLevelReader.Parse(Bytes(Level(ground + Start + Flower).Replace("sky1", "")), "fix.lvl");
        Assert.Equal(theme, XmotoConversion.ThemeOf(level));
    }

    /// <summary>
    /// Level text carries two decimals, so a coordinate can be off by 0.005 and a point by about
    /// 0.007; 0.02 leaves room for float error. Nearness is not transitive, hence the constant
    /// hash: values that compare equal must never hash differently.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.02f;

        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// The same tolerance for single numbers; Assert.Equal applies it element by element to the
    /// bounds.
    /// </summary>
    private sealed class NearFloat : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 0.02f;

        public int GetHashCode(float v) => 0;
    }
}
