using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Game;

/// <summary>
/// The menu page in its plain form: the game's title and a Play button that leads to the level
/// select. The template places the button; the page wires it when shown.
/// </summary>
public class MenuPage : PageInterface
{
    public Template<ImageText>? Fonts_link;
    public SimpleButton? PlayBtn;

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = "MenuPage";
        PlainPage.Text(this, Fonts_link, "TRIAL RIDGE", 400, 120, 2f);
        PlainPage.OnTap(this, PlayBtn, () => stage?.GoToPage(GameConfig.LEVEL_INDEX, null));
    }
}
