using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Game;

/// <summary>The game-over page in its plain form: replay the level or go home.</summary>
public class OverPage : PageInterface
{
    public Template<ImageText>? Fonts_link;
    public SimpleButton? ReplayBtn;
    public SimpleButton? HomeBtn;

    /// <summary>The level that was lost.</summary>
    public int level { get; private set; }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = "OverPage";
        level = PlainPage.LevelOf(Para) ?? 1;
        PlainPage.Text(this, Fonts_link, "GAME OVER", 400, 120, 1.8f);
        PlainPage.OnTap(this, ReplayBtn, () => stage?.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level }));
        PlainPage.OnTap(this, HomeBtn, () => stage?.BackToPage(GameConfig.MENU_INDEX, null));
    }
}
