using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The services every page offers: the sound switch's effect on the players, the rate popup
/// with its thank-you follow-up and the recommended-app popup with its icon download. Each
/// popup opens only when its conditions hold (network known to work, a chance in tenths, a
/// time gate of 10000 s by <see cref="publicMethods.GetTimes()"/>, stored flags); a page has at
/// most one popup open.
/// </summary>
public partial class PageInterface
{
    public const string RateTimeKey = "LastPopRateTimes";
    public const string TuiTimeKey = "LastPopTuiTimes";

    /// <summary>Popup rows: (type, picture, button name).</summary>
    public static readonly poppara[] RateRows =
        [new(0, 0), new(1, 0), new(2, 0, "like"), new(2, 1, "nolike"), new(3, 2, "close")];

    public static readonly poppara[] ThanksRows = [new(0, 0), new(1, 1), new(3, 2, "close")];

    public static readonly poppara[] TuijianRows = [new(0, 2), new(4, 0), new(2, 3, "view"), new(3, 2, "close")];

    private UHttp? DownLoadHttp;
    public Template<Popup>? PopUp_link;
    private Popup? PopupObj;

    /// <summary>The popup open over this page, if any.</summary>
    public Popup? OpenPopup => PopupObj;

    /// <summary>A key the page's player pressed (arrows, Enter, Esc); pages that take keys replace it.</summary>
    public virtual void KeyHandle(KeyCode key) => PopupObj?.KeyHandle(key);

    /// <summary>True while the page wants the names of the keys pressed instead of their codes (a key binding being captured).</summary>
    public virtual bool TakesKeyNames => false;

    /// <summary>A keyboard key pressed while <see cref="TakesKeyNames"/>, by its name ("J", "Up", "Escape").</summary>
    public virtual void KeyNameHandle(string name) { }

    /// <summary>True while a text field of the page takes what is typed; its keys (Enter, Esc, Backspace) still come to <see cref="KeyHandle"/>.</summary>
    public virtual bool TakesText => false;

    /// <summary>Characters typed while <see cref="TakesText"/>, in order.</summary>
    public virtual void TextHandle(string typed) { }

    public void SoundSelectHandle()
    {
        var player = stage?.Sound;
        if (player == null) return;
        if (GameData.getInstance().sound) player.UnMute();
        else player.Mute();
    }

    public void MusicSelectHandle()
    {
        var player = stage?.Music;
        if (player == null) return;
        if (GameData.getInstance().music) player.UnMute();
        else player.Mute();
    }

    public void FeedBackHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        GameData.getInstance().GameInterface?.ShowFeedBack();
    }

    public void FaceBookHandle()
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        GameData.getInstance().GameInterface?.ShowFaceBook();
    }

    public bool EnablePopRate() => TimeGate(RateTimeKey, Constant.PopRateTime);

    public bool EnablePopTui() => TimeGate(TuiTimeKey, Constant.PopTuiTime);

    /// <summary>
    /// True when the network is known to work and at least <paramref name="interval"/> seconds
    /// have passed since the stored stamp; a passed gate stores the current stamp. The stamp
    /// ignores the year, so after the year turns the current stamp is below the stored one:
    /// that counts as elapsed rather than closing the gate for eleven months.
    /// </summary>
    private static bool TimeGate(string key, int interval)
    {
        if (GameData.getInstance().NetAvailable == 0) return false;
        int last = publicMethods.ReadIntPrefs(key, 0);
        int now = publicMethods.GetTimes();
        int passed = now - last;
        if (passed >= 0 && passed < interval) return false;
        publicMethods.SaveIntPrefs(key, now);
        return true;
    }

    public void ShowPopUpRate(bool Show)
    {
        if (GameConfig.Platform != Constant.IPHONE) return;
        if (PopupObj != null) return;
        var data = GameData.getInstance();
        if (!Show && Rand.Range(0, 10) >= data.tuijian_Rate) return;
        if (data.RateAppId == "") return;
        if (data.Rated == 1) return;
        if (!EnablePopRate()) return;
        OpenPopupWith(RateRows);
    }

    public void ShowThanksPop()
    {
        if (PopupObj != null) return;
        OpenPopupWith(ThanksRows);
    }

    private void OpenPopupWith(poppara[] rows) => ShowPopup(rows);

    /// <summary>Opens a popup with <paramref name="rows"/> at once, whatever the conditions (the services check those first); none while one is open.</summary>
    public Popup? ShowPopup(IReadOnlyList<poppara> rows)
    {
        if (PopupObj != null) return null;
        if (PopUp_link == null)
        {
            Log.Error($"{GetType().Name}: no popup template");
            return null;
        }
        var popup = PopUp_link.Instantiate();
        PopupObj = popup;
        addChild(popup, false);
        popup.Init(new List<poppara>(rows));
        return popup;
    }

    public bool enableTuijian()
    {
        var data = GameData.getInstance();
        if (data.tujian_icon == "" || data.tujian_appId == "") return false;
        return publicMethods.ReadIntPrefs(data.tujian_appId + "_tui", 0) != 1;
    }

    public static bool CheckExistImage(string IconName) => ExistImageArr.Contains(IconName);

    public void DownLoadTuijianIcon(string IconName)
    {
        if (DownLoadHttp != null) return;
        CurDownloadIconName = IconName;
        var host = stage?.GetObject() ?? new SceneObject("UHttp");
        host.SetParent(sceneObject, true);
        var http = host.AddComponent<UHttp>();
        DownLoadHttp = http;
        http.addEventListener(UHttp.EVENT_HTTP_LOCDCOMPLTE, DownLoadCompletedHandle);
        http.addEventListener(UHttp.EVENT_HTTP_ERROR, DownloadErrorHandle);
        http.Read(IconName + ".png", UHttp.image, true, false, GameData.getInstance().ServerHost + Constant.image_Path);
    }

    public void DownLoadCompletedHandle()
    {
        if (!ExistImageArr.Contains(CurDownloadIconName)) ExistImageArr.Add(CurDownloadIconName);
        CurDownloadIconName = "";
        DropLoader();
    }

    public void DownloadErrorHandle() => DropLoader();

    private void DropLoader()
    {
        var http = DownLoadHttp;
        DownLoadHttp = null;
        if (http == null) return;
        var so = http.IsAttached ? http.sceneObject : null;
        http.Dispose();
        if (so != null && !so.IsDestroyed) SceneObject.Destroy(so);
    }

    public void showTuijianApp(bool Show)
    {
        if (!enableTuijian()) return;
        var data = GameData.getInstance();
        if (!CheckExistImage(data.tujian_icon))
        {
            DownLoadTuijianIcon(data.tujian_icon);
            return;
        }
        if (GameData.IsDebug) Log.Info("showTuijianApp============" + data.RateAppId + "====" + data.Rated + "===" + data.tuijian_Rate);
        if (PopupObj != null) return;
        if (!Show && Rand.Range(0, 10) >= data.tuijian_Rate) return;
        if (!EnablePopTui()) return;
        OpenPopupWith(TuijianRows);
    }

    /// <summary>The open popup closed with <paramref name="ButtonName"/>: it goes, and the name says what follows.</summary>
    public void PopUpCloseHandle(string ButtonName)
    {
        var popup = PopupObj;
        PopupObj = null;
        popup?.Dispose();
        var data = GameData.getInstance();
        switch (ButtonName)
        {
            case "like":
                data.Rated = 1;
                publicMethods.SaveIntPrefs("Rated", 1);
                (data.GameInterface as IphoneInterface)?.OpenRatePage();
                break;
            case "nolike":
                data.Rated = 1;
                publicMethods.SaveIntPrefs("Rated", 1);
                ShowThanksPop();
                break;
            case "view":
                viewTuijianApp();
                break;
            default:
                PopupAnswered(ButtonName);
                break;
        }
    }

    /// <summary>A popup of the page's own closed with <paramref name="ButtonName"/> ("close" and the like included).</summary>
    protected virtual void PopupAnswered(string ButtonName) { }

    public void viewTuijianApp()
    {
        var data = GameData.getInstance();
        publicMethods.SaveIntPrefs(data.tujian_appId + "_tui", 1);
        var bridge = data.GameInterface;
        if (GameConfig.Platform == Constant.IPHONE) (bridge as IphoneInterface)?.OpenAppleAppPage(data.tujian_appId);
        else (bridge as AndroidInterface)?.OpenGooglePlay(data.tujian_appId);
        // The statistics task runs on the bridge's own object, which lives on after this page.
        if (bridge != null && bridge.IsAttached && !bridge.sceneObject.IsDestroyed) bridge.SubmitTuiStatistics(data.tujian_appId, Constant.WinsTuiType);
    }

    /// <summary>What the last result-page visit drew (diagnostics and tests).</summary>
    public ResultOffer? LastOffer { get; set; }

    /// <summary>Shows the cross-promotion banner at Flash (x, y) when the stage has it.</summary>
    public void ShowBannerAt(float x, float y) => (stage?.FlowAdsObject as FlowAds)?.ShowFlowAds(x, y);

    /// <summary>
    /// The keys of a page of buttons (the menu and the result pages): while a popup is open every
    /// key is the popup's; otherwise Enter presses <paramref name="enter"/> and Esc
    /// <paramref name="escape"/>, each as one tap (<see cref="PageButton.Press"/>). False for a key
    /// left to the page (Esc without a button, any other key).
    /// </summary>
    protected bool ButtonKey(KeyCode key, PageButton? enter, PageButton? escape)
    {
        if (PopupObj != null)
        {
            PopupObj.KeyHandle(key);
            return true;
        }
        if (key == KeyCode.Return)
        {
            enter?.Press();
            return true;
        }
        if (key != KeyCode.Escape || escape == null) return false;
        escape.Press();
        return true;
    }

    /// <summary>The start of the menu's and the result pages' set-up: the cross over the sound icon shows the switch's state, and a debug build counts an advertisement as shown.</summary>
    protected static void InitSoundSwitch(SceneObject? cross)
    {
        var data = GameData.getInstance();
        cross?.SetActive(!data.sound);
        if (GameData.IsDebug) data.InAdShow = 1;
    }
}
