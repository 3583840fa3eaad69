using Kelvane.Core.Events;
using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// The root of the display tree and the owner of the long-lived parts: the page manager (and
/// through it the current page), the sound players, the platform bridge and the banner.
/// <see cref="Init"/> runs the start-up: game data, bridge and stored progress (once per
/// process), the page manager showing the menu at once, and 0.3 s later the one-shot service
/// check. Afterwards every page change and advertisement request goes through here, and the
/// progress is offered to the server when the app loses focus or quits.
/// </summary>
public class Stage : DisplayObjectContainer
{
    /// <summary>An empty scene object; <see cref="GetObject"/> copies it.</summary>
    public Template<SceneObject>? emptyObject_link;

    /// <summary>Page templates in page-index order: menu, level select, play, game over, win.</summary>
    public Template<PageInterface>[] Pages = Array.Empty<Template<PageInterface>>();

    public new MusicManage? Music;
    public new SoundManage? Sound;

    /// <summary>Who plays best runs back; null where runs are not kept (a replay, a level file of the player's own).</summary>
    public IRunWatch? RunWatch { get; set; }

    /// <summary>The level packs and the one chosen; null where only the built-in levels are ridden (a replay, a level file of the player's own).</summary>
    public LevelPacks? Packs { get; set; }

    /// <summary>The pack being ridden: the chosen one, or null for the built-in levels as the play page holds them.</summary>
    public LevelPack? RiddenPack => Packs?.Active is { IsBuiltIn: false } pack ? pack : null;

    /// <summary>The boards, the name and the shared levels; null where rides are not kept (a replay, a level file of the player's own).</summary>
    public Kelvane.Game.Services.Online.OnlinePlay? Online { get; set; }

    protected PageEffectsManager? pageManager;

    /// <summary>The cross-promotion banner once the service check has attached it.</summary>
    protected DisplayObject? _flowAds;

    public IntervalTimer? UpdateEventTimer;
    public IntervalTimer? DelayTimer;

    /// <summary>Name of the banner's scene object the service check looks up.</summary>
    public const string FlowAdsObjectName = "FlowAds";

    public DisplayObject? FlowAdsObject => _flowAds;

    public PageEffectsManager? PageManager => pageManager;

    /// <summary>Pages shown and left, rides started and ended: what the parts around the pages follow.</summary>
    public StageEvents Events { get; } = new();

    /// <summary>Upload checks the focus and quit handlers have run (diagnostics and tests).</summary>
    public int SaveChecks { get; private set; }

    /// <summary>The start-up sequence; the concrete stage runs it on its first frame.</summary>
    public virtual void Init()
    {
        var data = GameData.getInstance();
        data.InitAry();
        if (GameConfig.Platform != Constant.IPHONE) data.Phone_UUID = DeviceInfo.deviceUniqueIdentifier;
        if (GameData.IsDebug) data.Phone_UUID = "zxxw920";
        if (!data.Init)
        {
            data.Init = true;
            var bridge = CreateBridge(GetObject());
            if (bridge != null)
            {
                data.GameInterface = bridge;
                addChild(bridge, true);
                bridge.init();
            }
            data.InitGameData();
        }
        pageManager = new PageEffectsManager(this);
        var timer = GetObject().AddComponent<IntervalTimer>();
        DelayTimer = timer;
        timer.sceneObject.SetParent(sceneObject, true);
        timer.sceneObject.name = IntervalTimer.NextName();
        timer.ClearInterval();
        timer.StartIntervalOneTime(nameof(CheckServiceData), null, sceneObject, 0.3f, 0f);
        Application.For(sceneObject.Engine).FocusChanged += OnApplicationFocus;
        Application.For(sceneObject.Engine).Quitting += OnApplicationQuit;
    }

    /// <summary>The platform bridge on its fresh scene object: the Android bridge unless the platform is iPhone.</summary>
    protected virtual PhoneInterface? CreateBridge(SceneObject host) =>
        GameConfig.Platform == Constant.IPHONE ? host.AddComponent<IphoneInterface>() : host.AddComponent<AndroidInterface>();

    private DataEventHandlerFunction? _updateComplete;

    /// <summary>The service check, 0.3 s after <see cref="Init"/>: server requests start and the banner is attached.</summary>
    public void CheckServiceData()
    {
        if (DelayTimer != null)
        {
            DelayTimer.ClearInterval();
            if (!DelayTimer.sceneObject.IsDestroyed) SceneObject.Destroy(DelayTimer.sceneObject);
            DelayTimer = null;
        }
        var data = GameData.getInstance();
        data.RequestWorldData();
        if (data.needUpdateOnline && data.GameInterface != null)
        {
            data.GameInterface.addEventListener(PhoneInterface.Event_UpdateComplete, _updateComplete ??= UpdateKelvOnlineComplete);
            data.GameInterface.UpdateOnlineConfig();
        }
        var banner = sceneObject.Engine.Find(FlowAdsObjectName)?.GetComponent<DisplayObject>();
        if (banner != null)
        {
            _flowAds = banner;
            addChild(banner, true);
            banner.SetFlashPostion(200, 200);
        }
    }

    /// <summary>Data listener for the server's online-configuration reply.</summary>
    public void UpdateKelvOnlineComplete(Event e)
    {
        Trace("UpdateKelvOnlineComplete", true);
    }

    public void LevelSelectHandle(int LevelNum)
    {
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = LevelNum });
    }

    public void GoToPage(int Page_id, Dictionary<string, object?>? Para) => pageManager?.GoToPage(Page_id, Para);

    public void BackToPage(int Page_id, Dictionary<string, object?>? Para) => pageManager?.BackToPage(Page_id, Para);

    /// <summary>Reached by name from the slide's tween when it ends.</summary>
    public void ChangeSceneComplete(Dictionary<string, object?> Para) => pageManager?.ChangeScene(false, "Come", Para);

    public Template<PageInterface>? getPageTemplates(int ID) => ID >= 0 && ID < Pages.Length ? Pages[ID] : null;

    /// <summary>A fresh empty scene object.</summary>
    public SceneObject GetObject() => emptyObject_link?.Instantiate() ?? new SceneObject("GameObject");

    public void ShowAd()
    {
        if (GameConfig.Platform == Constant.IPHONE) return;
        GameData.getInstance().ShowAd();
    }

    public void HideAd()
    {
        if (GameConfig.Platform == Constant.IPHONE) return;
        GameData.getInstance().HideAd();
    }

    public void ShowInterstitial()
    {
        Trace("=============ShowInterstitial=", true);
        if (GameConfig.Platform != Constant.IPHONE) GameData.getInstance().ShowInterstitial();
    }

    /// <summary>Writes the line when <paramref name="debugPrint"/> equals the debug switch.</summary>
    public static void Trace(string msg, bool debugPrint)
    {
        if (debugPrint == GameData.IsDebug) Log.Info(msg);
    }

    /// <summary>Losing focus offers pending progress to the server; gaining it does nothing.</summary>
    public void OnApplicationFocus(bool focus)
    {
        if (!focus) SaveCheck();
    }

    public void OnApplicationQuit() => SaveCheck();

    private void SaveCheck()
    {
        SaveChecks++;
        var data = GameData.getInstance();
        var pending = data.CanSubmitToServer;
        if (GameConfig.GEMCHANGE || (pending != null && data.levelMode_Index < pending.Count && pending[data.levelMode_Index]))
            data.SaveDataToServer();
    }

    public override void Dispose()
    {
        if (deleted) return;
        if (IsAttached)
        {
            var app = Application.For(sceneObject.Engine);
            app.FocusChanged -= OnApplicationFocus;
            app.Quitting -= OnApplicationQuit;
        }
        interactive_moving = false;
        display_mc_runing = false;
        clearEvents();
        base.Dispose();
    }
}
