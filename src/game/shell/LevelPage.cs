using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Game;

/// <summary>
/// The level select in its plain form: one button per level at the map's icon positions with
/// the level number and its best time; unlocked levels start the play page, locked ones are
/// dimmed and take no taps; a menu button goes back.
/// </summary>
public class LevelPage : PageInterface
{
    public Template<ImageText>? Fonts_link;
    public Template<SimpleButton>? LevelButton_link;
    public SimpleButton? MenuBtn;

    /// <summary>The level buttons in level order, made when the page is shown.</summary>
    public readonly List<SimpleButton> LevelButtons = new();

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = "LevelPage";
        LevelConfig.total_level = LevelConfig.min_level;
        LevelConfig.SetMapLength();
        var data = GameData.getInstance();
        data.ReInitLevelStarAry();
        data.ReInitLevelScoreAry();
        PlainPage.Text(this, Fonts_link, "SELECT LEVEL", 400, 50, 1.2f);
        for (int level = 1; level <= LevelConfig.total_level; level++)
        {
            var at = LevelConfig.PositionOf(level);
            if (at == null || LevelButton_link == null) break;
            var button = LevelButton_link.Instantiate();
            addChild(button, false);
            button.SetFlashPostion(at.Value.X, at.Value.Y);
            LevelButtons.Add(button);
            PlainPage.Text(this, Fonts_link, level.ToString(System.Globalization.CultureInfo.InvariantCulture), at.Value.X, at.Value.Y - 12, 1.3f);
            int best = data.getScoreOflevel(level);
            bool open = level <= LevelConfig.unlock_level;
            string line = !open ? "LOCKED" : best > 0 ? PlainPage.Time(best) : "";
            if (line.Length > 0) PlainPage.Text(this, Fonts_link, line, at.Value.X, at.Value.Y + 30, 0.6f, "font2");
            if (open)
            {
                int n = level;
                // The stage plays the click itself.
                button.addEventListener(Kelvane.Core.Events.MouseEvent.MOUSE_UP, () => LevelTapped(button, n));
            }
            else
            {
                button.alpha = 0.4f;
                button.colliderEnable = false;
            }
        }
        PlainPage.OnTap(this, MenuBtn, () => stage?.BackToPage(GameConfig.MENU_INDEX, null));
    }

    private void LevelTapped(SimpleButton button, int level)
    {
        // One tap per visit: the slide that follows must not be asked for twice.
        foreach (var b in LevelButtons) b.colliderEnable = false;
        stage?.LevelSelectHandle(level);
    }
}
