using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Game;

/// <summary>The win page in its plain form: the level's best time, then replay, next level or home.</summary>
public class WinPage : PageInterface
{
    public Template<ImageText>? Fonts_link;
    public SimpleButton? ReplayBtn;
    public SimpleButton? NextBtn;
    public SimpleButton? HomeBtn;

    /// <summary>The level that was won.</summary>
    public int level { get; private set; }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = "WinPage";
        level = PlainPage.LevelOf(Para) ?? 1;
        PlainPage.Text(this, Fonts_link, "LEVEL COMPLETE", 400, 100, 1.6f);
        int best = GameData.getInstance().getScoreOflevel(level);
        if (best > 0) PlainPage.Text(this, Fonts_link, "BEST " + PlainPage.Time(best), 400, 175, 1f);
        PlainPage.OnTap(this, ReplayBtn, () => stage?.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level }));
        bool hasNext = level < Math.Max(LevelConfig.total_level, LevelConfig.min_level);
        if (NextBtn != null && !hasNext)
        {
            NextBtn.alpha = 0.4f;
            NextBtn.colliderEnable = false;
        }
        PlainPage.OnTap(this, NextBtn, () => stage?.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level + 1 }));
        PlainPage.OnTap(this, HomeBtn, () => stage?.BackToPage(GameConfig.MENU_INDEX, null));
    }
}
