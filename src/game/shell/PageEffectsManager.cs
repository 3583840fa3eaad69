using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// Changes the page on show: creates the new page from its template, calls its
/// <see cref="PageInterface.OnInit"/>, slides the camera one screen over (0.6 s down for a
/// forward change, up for a backward one, in landscape), disposes the old page and calls the
/// new page's <see cref="PageInterface.OnShow"/>. Exceptions escaping page methods are logged
/// and the change goes on. The stage's <see cref="Stage.Events"/> hear of each page left
/// (when the change starts) and shown (after its OnShow).
/// States: idle (one page at Flash (0, 0), camera at 0) and sliding.
/// </summary>
public class PageEffectsManager
{
    public const float LandscapeSlideTime = 0.6f;
    public const float PortraitSlideTime = 0.5f;

    public Stage stage;
    public PageInterface? PreGameView;
    public PageInterface? CurGameView;
    public ScreenAdaptation CameraObject;
    public int GAME_BEFORE_STATE;
    /// <summary>
    /// Page index counted from 1: MoveScene asks for template GAME_STATE - 1, so it has to be set
    /// before a change starts.
    /// </summary>
    public int GAME_STATE;

    public PageEffectsManager(Stage stage)
    {
        this.stage = stage;
        GAME_STATE = GameConfig.MENU_INDEX;
        CameraObject = stage.sceneObject.Engine.FindObjectOfType<ScreenAdaptation>()
            ?? throw new InvalidOperationException("PageEffectsManager: the scene has no screen adaptation on its camera");
        CameraObject.init();
        // Both views are still null here, so MoveScene creates the menu page and finishes at once,
        // without a slide.
        ChangeScene(true, "Come", new Dictionary<string, object?>());
    }

    /// <summary>True from the start of a change until its finish.</summary>
    public bool IsSliding => PreGameView != null;

    public void GoToPage(int Page_id, Dictionary<string, object?>? Para) => Start(Page_id, Para, "Come");

    public void BackToPage(int Page_id, Dictionary<string, object?>? Para) => Start(Page_id, Para, "Back");

    private void Start(int Page_id, Dictionary<string, object?>? Para, string direct)
    {
        if (PreGameView != null)
        {
            // A change already runs: the page it leaves is still on screen. Finish that one
            // first so no page is left behind undisposed.
            Tween.Stop(CameraObject.sceneObject);
            ChangeScene(false, "Come", new Dictionary<string, object?>());
        }
        var left = CurGameView;
        PreGameView = left;
        CurGameView = null;
        GAME_BEFORE_STATE = GAME_STATE;
        GAME_STATE = Page_id;
        if (left != null)
        {
            Guard(left, "Leaving", left.Leaving);
            stage.Events.RaisePageLeft(left);
        }
        ChangeScene(true, direct, Para ?? new Dictionary<string, object?>());
    }

    public void ChangeScene(bool move, string MoveDirect, Dictionary<string, object?> Para)
    {
        if (move)
        {
            MoveScene(MoveDirect, Para);
            return;
        }
        // Must come before InitCurentScene: it hides the banner, which the new page's OnShow may
        // show again.
        ChearBeforeScene();
        CurGameView?.SetFlashPostion(0, 0);
        var cam = CameraObject.sceneObject;
        var p = cam.position;
        // Page and camera return to the origin in the same call, so the picture does not jump.
        // Only the slide axis is reset; the other keeps its value.
        cam.position = Landscape ? new Vector3(p.X, 0, -10) : new Vector3(0, p.Y, -10);
        InitCurentScene(Para);
    }

    private static bool Landscape => CoordinateSystem.ScreenMode != Constant.PORTRAIR;

    public void MoveScene(string direct, Dictionary<string, object?> Para)
    {
        if (CurGameView == null)
        {
            var template = stage.getPageTemplates(GAME_STATE - 1);
            if (template == null)
            {
                Log.Error($"PageEffectsManager: no page template for page index {GAME_STATE}");
                return;
            }
            var page = template.Instantiate();
            CurGameView = page;
            stage.addChild(page, true);
            Guard(page, "OnInit", () => page.OnInit(GAME_STATE));
        }
        var view = CurGameView;
        var cam = CameraObject.sceneObject;
        if (direct == "Come")
        {
            if (PreGameView == null)
            {
                ChangeScene(false, "Come", Para);
                return;
            }
            if (Landscape)
            {
                // Flash y grows downward and world y upward, so a page placed at
                // +Flash_Clip_height is met by a camera moving to -World_DesignHeight. "Back"
                // flips both signs.
                view.SetFlashPostion(view.x, CoordinateSystem.Flash_Clip_height);
                Slide(cam, "y", -CoordinateSystem.World_DesignHeight, LandscapeSlideTime, Para);
            }
            else
            {
                view.SetFlashPostion(CoordinateSystem.Flash_Clip_width, view.y);
                Slide(cam, "x", CoordinateSystem.World_DesignWidth, PortraitSlideTime, Para);
            }
        }
        else if (direct == "Back")
        {
            if (Landscape)
            {
                view.SetFlashPostion(view.x, -CoordinateSystem.Flash_Clip_height);
                Slide(cam, "y", CoordinateSystem.World_DesignHeight, LandscapeSlideTime, Para);
            }
            else
            {
                view.SetFlashPostion(-CoordinateSystem.Flash_Clip_width, view.y);
                Slide(cam, "x", -CoordinateSystem.World_DesignWidth, PortraitSlideTime, Para);
            }
        }
    }

    /// <summary>
    /// The tween finds its completion method by name on the stage's object, so Stage must keep a
    /// ChangeSceneComplete that accepts the parameters.
    /// </summary>
    private void Slide(SceneObject cam, string axis, float to, float time, Dictionary<string, object?> Para) =>
        Tween.MoveTo(cam, Tween.Hash(axis, to, "time", time,
            "oncomplete", nameof(Stage.ChangeSceneComplete), "oncompletetarget", stage.sceneObject, "oncompleteparams", Para));

    public void ChangeSceneComplete(Dictionary<string, object?> Para) => ChangeScene(false, "Come", Para);

    public void ChearBeforeScene()
    {
        var old = PreGameView;
        if (old == null) return;
        stage.FlowAdsObject?.sceneObject.SendMessage("HideFlowAds");
        stage.removeChild(old, false);
        Guard(old, "Dispose", old.Dispose);
        // Cleared even when Dispose throws, because Guard catches it; otherwise IsSliding would
        // stay true.
        PreGameView = null;
    }

    public void InitCurentScene(Dictionary<string, object?> Para)
    {
        var page = CurGameView;
        if (page == null) return;
        bool shownBefore = page.IsShown;
        Guard(page, "OnShow", () => page.OnShow(Para));
        // Once per page, and not for one that left again inside its OnShow.
        if (!shownBefore && page.IsShown && ReferenceEquals(CurGameView, page)) stage.Events.RaisePageShown(page);
    }

    /// <summary>
    /// Without the catch, an exception in OnInit would skip the slide and leave the change
    /// unfinished.
    /// </summary>
    private static void Guard(PageInterface page, string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"PageEffectsManager: {page.GetType().Name}.{what} failed: {e}");
        }
    }
}
