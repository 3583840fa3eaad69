using System.Collections;
using Kelvane.Core.Display;
using Kelvane.Core.Fonts;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>The "YOU WIN!!" banner: it shows itself, waits a second, hides and sends the play page on to the win page.</summary>
public class WinTxtWin : WindowsBase
{
    public const string Title = "YOU WIN!!";

    public DisplayObject? WinTxt;
    public Template<ImageText>? Fonts_link;

    public override void Init(Dictionary<string, object?>? HasPara = null)
    {
        PlayWindowText.Build(Fonts_link, WinTxt?.sceneObject, Title);
        base.Init(HasPara);
    }

    public override void WindowsIn(string para) => StartCoroutine(HideWinHandle());

    public IEnumerator HideWinHandle()
    {
        yield return new WaitForSeconds(1f);
        HideWindow("test");
    }

    public override void WindowsOut(string Type) => (root as MainPage)?.WinTxtCloseHandle();
}
