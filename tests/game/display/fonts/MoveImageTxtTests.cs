/*
 * Checks MoveImageTxt, which lays a string out as one row and moves it left by a pixel per event
 * until it has left its window, then starts again at the right edge. The tests read x frame by
 * frame, or the glyph count and total width right after Init.
 */
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Fonts;

public class MoveImageTxtTests
{
    private static MoveImageTxt Scroller()
    {
        var text = new SceneObject("appName").AddComponent<MoveImageTxt>();
        var glyphs = new Template<SceneObject>[41];
        for (int i = 0; i < glyphs.Length; i++) glyphs[i] = new Template<SceneObject>("g", () => new SceneObject("g"));
        text.fontList = glyphs;
        text.widthList = new float[41];
        return text;
    }

    [Fact]
    public void Text_scrolls_a_pixel_per_event_and_wraps_to_the_right_edge_once_it_has_left_the_window()
    {
        var scene = new TestScene();
        var text = Scroller();
        // Ten 30 px glyphs: 300 px of text in a 100 px window.
        text.Init("font1", "ABCDEFGHIJ", new Dictionary<string, object?> { ["fontWidth"] = 30f, ["textshowwidth"] = 100f });
        Assert.Equal(300f, text.FontWidth);
        // At x = -350 the 300 pixel row ends at -50, and the wrap sets it to 50: the two edges of
        // a 100 pixel window centred on 0.
        Assert.Equal(-350f, text.min_x);
        Assert.Single(text.sceneObject.children.Select(g => g.localPosition.Y).Distinct());

        var xs = new List<float> { text.x };
        for (int i = 0; i < 800; i++)
        {
            scene.Frames(1);
            // The text does not move on every frame, so only changes are kept. Each entry is then
            // one step.
            if (text.x != xs[^1]) xs.Add(text.x);
        }
        int wrap = xs.IndexOf(50f);
        Assert.True(wrap > 0);
        Assert.Equal(-350f, xs[wrap - 1]);
        for (int i = 1; i < wrap; i++) Assert.Equal(xs[i - 1] - 1f, xs[i]);
        Assert.Equal(49f, xs[wrap + 1]);
    }

    [Fact]
    public void Every_character_joins_the_single_row()
    {
        _ = new TestScene();
        using var log = new LogCapture();
        var text = Scroller();
        // Neither "@" nor the rowWidth of 15 closes the row here. The width is 4 * 10 + 20 = 60.
        text.Init("font1", "AB@CD", new Dictionary<string, object?> { ["fontWidth"] = 10f, ["rowWidth"] = 15f });
        Assert.Equal(5, text.sceneObject.childCount);
        // "@" is outside the set here: a 20 px blank.
        Assert.Equal(60f, text.FontWidth);
        Assert.Contains("ERROR========== CHAR NO FIND!!!", log.Lines);
    }
}
