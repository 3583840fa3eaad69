/*
 * Checks how ImageText turns a string into a row or block of glyph objects: which template each
 * character gets, how wide it is, where it stands and how it is sorted. The helpers build a text
 * node with named glyph templates and width tables, and Init then creates the glyphs as children
 * from a dictionary of options. Templates and widths must therefore be set before Init. Seen turns
 * the children back into characters and pixel edges, so that most layout tests can compare plain
 * numbers.
 */
using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Fonts;

public class ImageTextTests
{
    /// <summary>Glyph templates named after their character ("g_A", "g_ " for the blank), sorting order 5.</summary>
    private static Template<SceneObject>[] Glyphs(string set = ImageText.DefaultFontMode)
    {
        var list = new Template<SceneObject>[set.Length];
        for (int i = 0; i < set.Length; i++)
        {
            // The name is declared inside the loop so that each template's factory captures its
            // own copy and builds the glyph for its own character.
            string name = "g_" + set[i];
            list[i] = new Template<SceneObject>(name, () =>
            {
                var so = new SceneObject(name);
                // The order 5 is a marker: it shows later whether Init has overwritten the
                // template's sorting order.
                so.AddComponent<SpriteRenderer>().sortingOrder = 5;
                return so;
            });
        }
        return list;
    }

    /// <summary>
    /// Width tables run parallel to the glyph tables, with index 0 for A and 1 for B. An entry of
    /// zero means the fontWidth given to Init, so the default table makes the glyphs equally wide,
    /// apart from the blank.
    /// </summary>
    private static T Text<T>(float[]? widths = null) where T : ImageText, new()
    {
        var text = new SceneObject("title").AddComponent<T>();
        text.fontList = Glyphs();
        text.widthList = widths ?? new float[41];
        text.font2List = Glyphs();
        text.width2List = new float[41];
        return text;
    }

    /// <summary>
    /// Takes names and values in turn, so the count must be even; an odd one would read past the
    /// end of the array. A repeated name keeps its last value.
    /// </summary>
    private static Dictionary<string, object?> Para(params object?[] kv)
    {
        var d = new Dictionary<string, object?>();
        for (int i = 0; i < kv.Length; i += 2) d[(string)kv[i]!] = kv[i + 1];
        return d;
    }

    /// <summary>The glyphs as the player sees them: character, left and right edge and centre line in Flash pixels.</summary>
    private static List<(char Ch, float Left, float Right, float Y)> Seen(ImageText text, float width = 24)
    {
        var list = new List<(char, float, float, float)>();
        foreach (var g in text.sceneObject.children)
        {
            // Glyph positions are centres, in units of 100 pixels with y pointing up, so half the
            // width is taken off and added for the edges and the sign of y is turned.
            var p = g.localPosition;
            float w = g.name == "g_ " ? 20 : width;
            // Index 2 is the character after "g_".
            list.Add((g.name[2], p.X * 100 - w / 2, p.X * 100 + w / 2, -p.Y * 100));
        }
        return list;
    }

    [Fact]
    public void Game_Paused_is_ten_24_pixel_glyphs_and_a_20_pixel_blank_centred_on_offX()
    {
        // Ten glyphs of 24 and a blank of 20 give 260 pixels, so the row reaches 130 to each side
        // of offX = 50, from -80 to 180.
        _ = new TestScene();
        var text = Text<ImageText>();
        text.Init("font1", "Game Paused", Para("fontWidth", 24f, "offX", 50f, "align", ImageText.alignCenter));

        var seen = Seen(text);
        Assert.Equal("GAME PAUSED", new string(seen.Select(g => g.Ch).ToArray()));
        Assert.Equal(260f, text.FontWidth);
        Assert.Equal(50f - 130f, seen[0].Left, 3);
        Assert.Equal(50f + 130f, seen[^1].Right, 3);
        // Neighbours must touch without gap or overlap, also at the narrower blank.
        for (int i = 1; i < seen.Count; i++) Assert.Equal(seen[i - 1].Right, seen[i].Left, 3);
        Assert.All(seen, g => Assert.Equal(12.5f, g.Y, 3));
    }

    /// <summary>
    /// Three glyphs of 24 pixels make 72, which lies right of offX = 30, left of it, or half on
    /// each side.
    /// </summary>
    [Theory]
    [InlineData(ImageText.alignLeft, 30f, 30f + 72f)]
    [InlineData(ImageText.alignRight, 30f - 72f, 30f)]
    [InlineData(ImageText.alignCenter, 30f - 36f, 30f + 36f)]
    public void Alignment_places_the_row_from_ending_at_or_centred_on_offX(int align, float left, float right)
    {
        _ = new TestScene();
        var text = Text<ImageText>();
        text.Init("font1", "abc", Para("fontWidth", 24f, "offX", 30f, "align", align));
        var seen = Seen(text);
        Assert.Equal(left, seen[0].Left, 3);
        Assert.Equal(right, seen[^1].Right, 3);
    }

    [Theory]
    [InlineData("ab@cd", 500f, "AB|CD")]
    [InlineData("@@x", 500f, "X")]
    [InlineData("ABCDE", 50f, "ABC|DE")]
    [InlineData("AB@@CD@", 500f, "AB|CD")]
    public void Rows_are_closed_by_at_signs_and_by_the_row_width(string content, float rowWidth, string rows)
    {
        _ = new TestScene();
        var text = Text<ImageText>();
        text.Init("font1", content, Para("fontWidth", 24f, "rowWidth", rowWidth, "offY", -20f));
        var seen = Seen(text);
        // Glyphs of one row share the same y, and a smaller y is higher up, so sorting by it gives
        // the rows from top to bottom.
        var byRow = seen.GroupBy(g => g.Y).OrderBy(g => g.Key).Select(g => new string(g.Select(x => x.Ch).ToArray()));
        Assert.Equal(rows, string.Join("|", byRow));
        // Row r's centre line lies 25 r + 12.5 − 20 pixels below the node.
        var lines = seen.Select(g => g.Y).Distinct().OrderBy(y => y).ToList();
        for (int r = 0; r < lines.Count; r++) Assert.Equal(25f * r + 12.5f - 20f, lines[r], 3);
    }

    [Fact]
    public void A_row_that_reaches_its_width_keeps_the_glyph_that_reached_it()
    {
        _ = new TestScene();
        var text = Text<ImageText>();
        text.Init("font1", "ABCDE", Para("fontWidth", 24f, "rowWidth", 50f, "align", ImageText.alignLeft));
        // FontWidth reports the real width of the widest row, 3 * 24 = 72, not the limit of 50.
        Assert.Equal(72f, text.FontWidth);
    }

    [Fact]
    public void Lower_case_uses_the_capital_glyph_and_unknown_characters_log_and_show_the_blank()
    {
        _ = new TestScene();
        using var log = new LogCapture();
        var text = Text<ImageText>();
        text.Init("font1", "a#b", Para("fontWidth", 24f, "align", ImageText.alignLeft));
        var seen = Seen(text);
        Assert.Equal("A B", new string(seen.Select(g => g.Ch).ToArray()));
        Assert.Equal(20f, seen[1].Right - seen[1].Left, 3);
        // The unknown "#" counts with the blank's 20 pixels: 24 + 20 + 24 = 68.
        Assert.Equal(68f, text.FontWidth);
        Assert.Contains("ERROR========== CHAR NO FIND!!!", log.Lines);
    }

    [Fact]
    public void Per_glyph_widths_and_scale_size_the_layout_with_zero_meaning_the_default()
    {
        _ = new TestScene();
        var widths = new float[41];
        widths[0] = 30; // A
        var text = Text<ImageText>(widths);
        // The scale multiplies both kinds of width: A has its own 30 and becomes 60, B falls back
        // to fontWidth 10 and becomes 20, together 80. The glyph objects are scaled by the same
        // factor.
        text.Init("font1", "AB", Para("fontWidth", 10f, "scale", 2f, "align", ImageText.alignLeft));
        var xs = text.sceneObject.children.Select(g => g.localPosition.X * 100).ToList();
        Assert.Equal(30f, xs[0], 3);      // centre of a 60 px glyph
        Assert.Equal(60f + 10f, xs[1], 3); // then a 20 px one
        Assert.Equal(80f, text.FontWidth);
        Assert.Equal(2f, text.sceneObject.children[0].localScale.X);
    }

    [Fact]
    public void The_second_glyph_set_takes_its_own_templates_and_widths()
    {
        _ = new TestScene();
        var text = Text<ImageText>();
        text.width2List[1] = 40; // B
        // Wraps the usual templates and puts "f2" before each name, so that a glyph taken from the
        // first set by mistake would be noticed. The width of 40 for B is likewise set only in the
        // second table.
        text.font2List = Glyphs().Select(t => new Template<SceneObject>("f2", () =>
        {
            var so = t.Instantiate();
            so.name = "f2" + so.name;
            return so;
        })).ToArray();
        text.Init("font2", "B", Para("fontWidth", 24f));
        Assert.Equal(40f, text.FontWidth);
        Assert.StartsWith("f2g_B", text.sceneObject.children[0].name);
    }

    [Theory]
    [InlineData(null, 5)]
    [InlineData("win", 1)]
    public void A_sorting_order_applies_only_with_a_sorting_layer(string? layer, int expectedOrder)
    {
        _ = new TestScene();
        var text = Text<ImageText>();
        // The sortId is passed in both cases. Without a layer it has no effect, and the glyph
        // keeps the template's order 5 and the "Default" layer.
        var para = Para("fontWidth", 24f, "sortId", 1);
        if (layer != null) para["sortLayer"] = layer;
        text.Init("font1", "A", para);
        var r = text.sceneObject.children[0].GetComponent<Renderer>()!;
        Assert.Equal(expectedOrder, r.sortingOrder);
        Assert.Equal(layer ?? "Default", r.sortingLayerName);
    }

    [Fact]
    public void A_node_with_a_cached_position_adds_it_to_its_glyphs()
    {
        var scene = new TestScene();
        var holder = new SceneObject("holder").AddComponent<Sprite>();
        var text = Text<ImageText>();
        holder.addChild(text, true);
        // The position is set before Init because the glyphs take it in when they are created. For
        // the 24 pixel glyph this gives x = (100 + 12) / 100 = 1.12 and y = -(40 + 12.5) / 100 =
        // -0.525.
        text.SetFlashPostion(100, 40);
        text.Init("font1", "A", Para("fontWidth", 24f, "align", ImageText.alignLeft));
        var p = text.sceneObject.children[0].localPosition;
        Assert.Equal((100f + 12f) / 100f, p.X, 4);
        Assert.Equal(-(40f + 12.5f) / 100f, p.Y, 4);
    }

    [Fact]
    public void Dispose_removes_the_glyphs_with_the_node()
    {
        _ = new TestScene();
        var text = Text<ImageText>();
        text.Init("font1", "AB", Para("fontWidth", 24f));
        // The glyph is fetched before Dispose so that its own destruction can be checked
        // afterwards.
        var glyph = text.sceneObject.children[0];
        text.Dispose();
        Assert.True(glyph.IsDestroyed);
        Assert.True(text.deleted);
    }
}
