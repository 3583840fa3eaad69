using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Core.Display.Anim;
using Kelvane.Core.Events;
using Kelvane.Core.Fonts;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The pause panel: "Game Paused" pulsing over the home, restart, options and resume buttons,
/// in a strip at the top of the screen so the paused bike stays in view. The buttons go live
/// only when the entrance has ended; any one plays the click and hides the panel, whose exit
/// reports "home", "restart", "options" or "resume" to the play page.
/// </summary>
public class PuaseTxtWin : WindowsBase
{
    public const string Title = "Game Paused";

    /// <summary>Flash pixels from the panel's middle up to the title's line.</summary>
    public const float TitleRise = 30f;

    public SimpleButton? HomeButtom;
    public SimpleButton? ResumeButtom;
    public SimpleButton? RestartButtom;
    public SimpleButton? OptionsButtom;
    public Template<ImageText>? Fonts_link;
    private AnimScale? WinTxt;

    /// <summary>The pulsing holder of the title.</summary>
    public AnimScale? TitleHolder => WinTxt;

    /// <summary>True from the end of the entrance until an answer is given: the buttons are live.</summary>
    public bool IsOpen { get; private set; }

    public override void Init(Dictionary<string, object?>? HasPara = null)
    {
        var holderObject = stage?.GetObject() ?? new SceneObject("WinTxt");
        WinTxt = holderObject.AddComponent<AnimScale>();
        addChild(WinTxt, false);
        PlayWindowText.Build(Fonts_link, WinTxt.sceneObject, Title);
        // Over the panel's buttons wherever the panel stands: it is a strip at the top, clear of the bike.
        WinTxt.sceneObject.localPosition = new System.Numerics.Vector3(0f, TitleRise / CoordinateSystem.PixelsPerUnit, 0f);
        easetype = EaseType.easeOutBack;
        base.Init(HasPara);
    }

    public override void WindowsIn(string para)
    {
        stage?.FlowAdsObject?.sceneObject.SendMessage("ShowFlowAds", new Point(CoordinateSystem.Flash_Clip_width * 0.5f, 60));
        WinTxt?.Init(new Dictionary<string, object?> { ["isLoop"] = true, ["autoStart"] = true });
        HomeButtom?.addEventListener(MouseEvent.MOUSE_UP, HomeHandle);
        ResumeButtom?.addEventListener(MouseEvent.MOUSE_UP, ResumeHandle);
        RestartButtom?.addEventListener(MouseEvent.MOUSE_UP, RestartHandle);
        OptionsButtom?.addEventListener(MouseEvent.MOUSE_UP, OptionsHandle);
        GameData.getInstance().ShowInterstitial();
        IsOpen = true;
    }

    public void HomeHandle() => Leave("home");

    public void ResumeHandle() => Leave("resume");

    public void RestartHandle() => Leave("restart");

    public void OptionsHandle() => Leave("options");

    private void Leave(string type)
    {
        IsOpen = false;
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        // One answer per panel: a second tap during the exit does nothing.
        HomeButtom?.removeEventListener(MouseEvent.MOUSE_UP, HomeHandle);
        ResumeButtom?.removeEventListener(MouseEvent.MOUSE_UP, ResumeHandle);
        RestartButtom?.removeEventListener(MouseEvent.MOUSE_UP, RestartHandle);
        OptionsButtom?.removeEventListener(MouseEvent.MOUSE_UP, OptionsHandle);
        easetype = EaseType.easeInBack;
        HideWindow(type);
    }

    public override void WindowsOut(string Type) => (root as MainPage)?.ResumeHandle(Type);

    public override void Dispose()
    {
        if (deleted) return;
        stage?.FlowAdsObject?.sceneObject.SendMessage("HideFlowAds");
        base.Dispose();
    }
}
