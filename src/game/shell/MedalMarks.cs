using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Game;

/// <summary>
/// Shows the medal a level's best time earns (<see cref="Medals"/>, from the level's par):
/// on the win page a line under the title ("GOLD MEDAL, PAR 5"), on the level select a word
/// under every thumbnail of a level that has one, including the thumbnails a page flip
/// brings. It adds its own text nodes to the pages and changes nothing else on them.
/// Lifecycle: created once with the scene; <see cref="LateUpdate"/> follows the stage's
/// current page every frame.
/// </summary>
public sealed class MedalMarks : Component
{
    /// <summary>The page on show, or null (asked every frame).</summary>
    public Func<PageInterface?> Source { get; set; } = () => null;

    /// <summary>The par of a level in whole seconds, 0 without one.</summary>
    public Func<int, int> ParOf { get; set; } = _ => 0;

    public Template<ImageText>? Fonts_link;

    /// <summary>Where the win page's line stands (its centre, design pixels).</summary>
    public float WinX = 400, WinY = 212;

    private PageInterface? _page;
    private readonly HashSet<object> _marked = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texts placed on the current page, for tests.</summary>
    public List<string> Shown { get; } = new();

    protected override void LateUpdate()
    {
        var page = Source();
        if (!ReferenceEquals(page, _page))
        {
            _page = page;
            _marked.Clear();
            Shown.Clear();
        }
        if (page == null || page.deleted || !page.IsShown || Fonts_link == null) return;
        switch (page)
        {
            case WinPage win when _marked.Add(win):
                MarkWin(win);
                break;
            case LevelPage select:
                foreach (var thumb in select.Thumbnails)
                    if (!thumb.deleted && _marked.Add(thumb)) MarkThumb(thumb);
                break;
        }
    }

    private Medal MedalOf(int level, out int par)
    {
        par = ParOf(level);
        return Medals.For(GameData.getInstance().getScoreOflevel(level), par);
    }

    private void MarkWin(WinPage win)
    {
        var medal = MedalOf(win.level, out int par);
        if (par <= 0) return;
        string line = medal == Medal.None
            ? $"PAR {par}, BRONZE IN {Medals.Threshold(Medal.Bronze, par)}"
            : $"{Medals.Name(medal).ToUpperInvariant()} MEDAL, PAR {par}";
        Put(win, line, WinX, WinY, 0.9f);
    }

    private void MarkThumb(LevelSelectThume thumb)
    {
        if (thumb.levelId > LevelConfig.unlock_level) return;
        var medal = MedalOf(thumb.levelId, out _);
        if (medal == Medal.None) return;
        Put(thumb, Medals.Name(medal).ToUpperInvariant(), 0, 50, 0.6f);
    }

    private void Put(DisplayObjectContainer parent, string line, float x, float y, float scale)
    {
        var text = Fonts_link!.Instantiate();
        parent.addChild(text, true);
        // Glyphs stand at the node plus the offsets: the node stays at its parent's origin.
        text.SetFlashPostion(0, 0);
        text.Init("font2", line, new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffX] = x,
            [ImageText.Fonts_OffY] = y,
            [ImageText.Fonts_Align] = ImageText.alignCenter,
            [ImageText.Fonts_SortLayer] = "win",
            [ImageText.Fonts_SortId] = 5,
            [ImageText.Fonts_Scale] = scale,
            [ImageText.Fonts_RowWidth] = 4000f, // one row, never wrapped
        });
        Shown.Add(line);
    }
}
