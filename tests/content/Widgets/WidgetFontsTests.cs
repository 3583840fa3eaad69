/*
 * Checks the glyph sets behind the game's texts and counters: how many glyphs there are, how wide
 * they are, and how titles and numbers are laid out from them. Widths are in pixels while sprites
 * and positions are in units of 100 pixels, hence the factors of 100. WidgetFonts switches between
 * placeholder and painted glyphs for the whole process, so tests that depend on the choice set it
 * themselves, and the painted test puts the placeholders back.
 */
using Kelvane.Content;
using Kelvane.Content.Art;
using Kelvane.Content.Widgets;
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Content.Tests.Widgets;

public class WidgetFontsTests
{
    [Theory]
    [InlineData("font1", 43)]
    [InlineData("font2", 43)]
    [InlineData("Britannic", 10)]
    [InlineData("Yahoo", 10)]
    public void Each_set_has_a_glyph_per_character_with_the_widths_of_its_font_file(string set, int count)
    {
        _ = new Engine();
        // The game scene switches the process to painted glyphs; these checks are about the placeholders.
        WidgetFonts.UsePaintedArt(0);
        var font = WidgetFonts.Get(set);
        Assert.Equal(count, font.Glyphs.Length);
        Assert.Equal(FontMetrics.Widths(set), font.Widths);
        Assert.All(font.Widths, w => Assert.InRange(w, 5f, 40f));
        for (int i = 0; i < count; i++)
        {
            var glyph = font.Glyphs[i].Instantiate();
            var r = glyph.GetComponent<SpriteRenderer>();
            Assert.NotNull(r);
            Assert.NotNull(r!.material.mainTexture);
            // A glyph 25 pixels wide must have a sprite 0.25 units wide; otherwise the drawn text
            // and its measured width drift apart.
            Assert.Equal(font.Widths[i] / 100f, r.size.X, 4);
        }
    }

    [Fact]
    public void The_text_sets_follow_the_bitmap_text_character_set_and_its_signs_with_the_20_pixel_blank_at_40()
    {
        foreach (var set in new[] { "font1", "font2" })
        {
            var font = WidgetFonts.Get(set);
            // A glyph is found by its character's index in this string, so the order of the string
            // and that of the widths must stay in step; index 40 is the blank.
            Assert.Equal(ImageText.SignsFontMode, font.Characters);
            Assert.Equal(20f, font.Widths[40]);
        }
        // The two title fonts are different faces.
        Assert.NotEqual(WidgetFonts.Get("font1").Widths, WidgetFonts.Get("font2").Widths);
    }

    [Fact]
    public void A_title_from_the_template_is_as_wide_as_its_glyphs()
    {
        _ = new Engine();
        var text = TextTemplates.ImageText("title").Instantiate();
        text.Init("font2", "Game Paused", new Dictionary<string, object?> { ["align"] = ImageText.alignLeft });
        var font = WidgetFonts.Get("font2");
        float expected = 0;
        // The text is given in mixed case but measured in capitals, the form it is expected to be
        // shown in. A character missing from the set gives index -1 and throws here.
        foreach (char c in "GAME PAUSED") expected += font.Widths[font.Characters.IndexOf(c)];
        Assert.Equal(expected, text.FontWidth, 3);
        // Ten letters and the blank: the space gets a child of its own too.
        Assert.Equal(11, text.sceneObject.childCount);
        var last = text.sceneObject.children[^1];
        // Children sit at the centre of their glyph, and left alignment starts at 0. With a total
        // of 200 pixels and a D of 20, the last centre is at 190.
        Assert.Equal(expected - font.Widths[font.Characters.IndexOf('D')] / 2f, last.localPosition.X * 100f, 2);
    }

    [Fact]
    public void A_counter_template_shows_its_number_in_the_chosen_style()
    {
        _ = new Engine();
        var counter = CounterTemplates.Counter("time", "Yahoo", 3).Instantiate();
        counter.init();
        counter.setNumber(42);
        var shown = new List<string>();
        // A slot holds more digits than it shows, and those not in use are parked at y 500 or
        // higher, so position tells which are visible. A leading zero would show up here as an
        // extra name.
        foreach (var slot in counter.NumList!)
            foreach (var d in slot.NumberArray)
                if (d.position.Y < 500) shown.Add(d.name);
        // Sorted because the check is on which digits show, not on the order of the slots.
        shown.Sort();
        Assert.Equal(new[] { "Yahoo_2", "Yahoo_4" }, shown);
    }
}

public class PaintedWidgetFontsTests
{
    [Fact]
    public void Painted_glyphs_keep_the_layout_widths_and_centre_on_their_advance_box()
    {
        _ = new Engine();
        // Fetched before the switch to painted art, so there are placeholder widths to compare
        // with.
        var placeholder = WidgetFonts.Get("font1");
        try
        {
            WidgetFonts.UsePaintedArt(1f);
            var painted = WidgetFonts.Get("font1");
            Assert.Equal(placeholder.Widths, painted.Widths);
            var r = painted.Glyphs[0].Instantiate().GetComponent<SpriteRenderer>()!;
            var tex = r.material.mainTexture!;
            Assert.True(tex.width > 1);
            // Padding on both sides: the sprite is wider than the advance by the same amount it is taller than the box.
            Assert.Equal(r.size.X - painted.Widths[0] / 100f, r.size.Y - painted.GlyphHeight / 100f, 3);
        }
        finally
        {
            // The choice of art outlives this test, so it is put back even when an assertion
            // fails.
            WidgetFonts.UsePaintedArt(0f);
        }
    }
}
