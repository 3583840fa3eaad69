using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Core.Display.Anim;
using Kelvane.Core.Events;
using Kelvane.Core.Fonts;
using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>
/// The cross-promotion banner: a pulsing icon of one other app chosen by the game server,
/// with an optional scrolling info line, that opens the app's store page when tapped. It is
/// part of the main scene; the stage adds it to the display tree after start-up and pages
/// show and hide it at their own positions.
///
/// States: not loaded (<see cref="Http"/> unset) → loading → loaded (<see cref="loadAds"/>;
/// shown or hidden by pages) → opened (after a tap it never shows again for that app). A
/// failed icon load stays in loading for the rest of the run.
/// Lifecycle: <see cref="Start"/> (first active frame) clips the info holder, hides the
/// banner and starts the icon load when it may.
/// </summary>
public class FlowAds : DisplayObject
{
    public Template<MoveImageTxt>? Fonts_link;
    public Template<UHttp>? UHttp_link;
    public UHttp? Http;
    public SimpleButton? Btn;
    public AnimScale? ImageAnim;
    public DisplayObjectContainer? appInfo;
    public bool loadAds;
    public Stage? Control;

    /// <summary>Clip of the info line, in Flash pixels.</summary>
    public const float InfoWidth = 120f;
    public const float InfoHeight = 25f;

    private EventHandlerFunction? _press;
    private EventHandlerFunction? _completed;
    private EventHandlerFunction? _error;

    public void Init() { }

    protected override void Start()
    {
        appInfo?.mask.SetRect(Vector2.Zero, new Vector2(InfoWidth / CoordinateSystem.PixelsPerUnit, InfoHeight / CoordinateSystem.PixelsPerUnit));
        ShowApp(false);
        CheckImage();
    }

    /// <summary>The banner may load and show: an app is configured, not opened before, and the network works.</summary>
    public bool CanShow()
    {
        var d = GameData.getInstance();
        return d.flowtujian_icon.Length > 0 && d.flowtui_appleId.Length > 0
            && publicMethods.ReadIntPrefs(d.flowtui_appleId + "_flowtui", 0) != 1
            && d.NetAvailable != 0;
    }

    /// <summary>Starts the icon load (a cached icon is used without a download).</summary>
    public void CheckImage()
    {
        if (!CanShow() || UHttp_link == null) return;
        var d = GameData.getInstance();
        Http = UHttp_link.Instantiate();
        Http.sceneObject.SetParent(sceneObject, false);
        Http.addEventListener(UHttp.EVENT_HTTP_LOCDCOMPLTE, _completed ??= loadCompletedHandle);
        Http.addEventListener(UHttp.EVENT_HTTP_ERROR, _error ??= loadErrorHandle);
        Http.Read(d.flowtujian_icon + ".png", UHttp.image, true, false, Constant.ImageServiceHost + Constant.image_Path);
    }

    public void loadCompletedHandle()
    {
        var d = GameData.getInstance();
        var icon = Http?.GetTexture();
        if (ImageAnim != null && icon != null)
        {
            var renderer = ImageAnim.sceneObject.GetComponent<SpriteRenderer>();
            if (renderer != null)
            {
                // The icon keeps the size the scene gave it, whatever the downloaded image's size.
                var size = renderer.size;
                renderer.sortingLayerName = "FlowAd";
                renderer.SetSprite(icon);
                renderer.size = size;
            }
            ImageAnim.Init(new Dictionary<string, object?> { ["isLoop"] = true, ["ScaleBig"] = 0.08f, ["ScaleSmall"] = 0.12f });
        }
        if (d.flowAppInfo.Length > 0 && Fonts_link != null && appInfo != null)
        {
            var text = Fonts_link.Instantiate();
            appInfo.addChild(text, true);
            text.Init("font2", d.flowAppInfo, new Dictionary<string, object?>
            {
                ["fontWidth"] = 24,
                ["sortLayer"] = "win",
                ["sortId"] = 1,
                ["scale"] = 0.5f,
                ["textshowwidth"] = 120,
            });
        }
        loadAds = true;
    }

    /// <summary>A failed load leaves <see cref="Http"/> set, so no further load is tried in this run.</summary>
    public void loadErrorHandle() { }

    /// <summary>Shows the banner at a Flash position when it has loaded and the network works; starts a first load otherwise.</summary>
    public void ShowFlowAds(float xx, float yy)
    {
        if (loadAds)
        {
            if (GameData.getInstance().NetAvailable == 0) return;
            SetFlashPostion(xx, yy);
            ShowApp(true);
        }
        else if (Http == null)
        {
            CheckImage();
        }
    }

    /// <summary>The same with the position as one point, for callers that send the call by name with one argument.</summary>
    public void ShowFlowAds(Kelvane.Core.Point p) => ShowFlowAds(p.x, p.y);

    public void HideFlowAds()
    {
        if (loadAds) ShowApp(false);
    }

    public void ShowApp(bool Show)
    {
        if (appInfo != null) appInfo.visible = Show;
        if (Show)
        {
            if (Btn != null)
            {
                Btn.visible = true;
                Btn.addEventListener(MouseEvent.MOUSE_UP, _press ??= PressFlowAdsHandle);
            }
            if (ImageAnim != null)
            {
                ImageAnim.RunAnim(false);
                ImageAnim.visible = true;
            }
        }
        else
        {
            if (ImageAnim != null)
            {
                if (ImageAnim.isRunAnim) ImageAnim.StopAnim();
                ImageAnim.visible = false;
            }
            if (Btn != null)
            {
                if (_press != null) Btn.removeEventListener(MouseEvent.MOUSE_UP, _press);
                Btn.visible = false;
            }
        }
    }

    public void PressFlowAdsHandle()
    {
        var d = GameData.getInstance();
        (Control ?? stage)?.Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        string app = d.flowtui_appleId;
        if (GameConfig.Platform == Constant.IPHONE) (d.GameInterface as IphoneInterface)?.OpenAppleAppPage(app);
        else (d.GameInterface as AndroidInterface)?.OpenGooglePlay(app);
        if (loadAds) ShowApp(false);
        loadAds = false;
        publicMethods.SaveIntPrefs(app + "_flowtui", 1);
        d.GameInterface?.SubmitTuiStatistics(app, Constant.FlowTuiType);
    }
}
