using System.Collections;
using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>The "Game over!!" banner: it shows itself, waits a second, hides and sends the play page on to the game-over page.</summary>
public class OverTxtWin : WindowsBase
{
    public const string Title = "Game over!!";

    public DisplayObject? OverTxt;
    public Template<ImageText>? Fonts_link;

    public override void Init(Dictionary<string, object?>? HasPara = null)
    {
        PlayWindowText.Build(Fonts_link, OverTxt?.sceneObject, Title);
        easetype = EaseType.easeOutBack;
        base.Init(HasPara);
    }

    public override void WindowsIn(string para) => StartCoroutine(HideWinHandle());

    public IEnumerator HideWinHandle()
    {
        yield return new WaitForSeconds(1f);
        easetype = EaseType.easeInBack;
        HideWindow("test");
    }

    public override void WindowsOut(string Type) => (root as MainPage)?.OverTxtCloseHandle();
}
