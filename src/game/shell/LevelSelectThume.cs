using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Game.Numbers;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// A level's thumbnail on the level map: the level number, the best time as minutes and
/// seconds, three stars, or a lock when the level is not unlocked yet. The thumbnail of the
/// level to play next shakes every 1.5 s. The pointer going down on an unlocked thumbnail
/// switches its collider off, shakes it for 0.3 s and then starts the level through the stage;
/// on a locked one it shakes it sideways and says which level opens it ("Finish level 2 to
/// unlock"), so a tap is never met with silence. A level of a pack whose file does not load is
/// a broken card: a tap tells its file's problem. The pack (<see cref="Pack"/>) answers the
/// lock, the best time and the run; without one the built-in levels' progress does.
/// Lifecycle: copied and placed by the level page → <see cref="init"/> → (tap → shake →
/// <see cref="ShakeComplete"/>) → <see cref="Dispose"/> with the page.
/// </summary>
public class LevelSelectThume : SelectPointBase
{
    public const float ShakeEvery = 1.5f;
    public const float IdleShakeTime = 0.2f;
    public const float TapShakeTime = 0.3f;
    public static readonly Vector3 IdleShake = new(0.25f, 0.25f, 0f);
    public static readonly Vector3 TapShake = new(0f, 0.08f, 0f);
    public static readonly Vector3 RefuseShake = new(0.08f, 0f, 0f);

    public GameScoreScript? levelNum;
    public GameScoreScript? MinNum;
    public GameScoreScript? SecNum;
    public SceneObject? ScoreBG;
    public SceneObject? slock;
    public SceneObject? DotObj;
    public MultipleView? star1;
    public MultipleView? star2;
    public MultipleView? star3;

    /// <summary>A small button on the card that watches the level's best run; shown only when it has one.</summary>
    public SimpleButton? Watch;

    private EventHandlerFunction? _anim, _watch;

    /// <summary>True once the tap has started the level (the collider is off for good).</summary>
    public bool Started { get; private set; }

    /// <summary>The pack the level belongs to; set by the level page before <see cref="init"/>, null for the built-in levels.</summary>
    public LevelPack? Pack { get; set; }

    public bool Unlocked => Pack?.IsOpen(levelId) ?? LevelConfig.unlock_level >= levelId;

    /// <summary>The one-line problem of the level's file when it does not load; null when it rides.</summary>
    public string? Problem { get; private set; }

    private int CurrentLevel => Pack?.CurrentLevel ?? LevelConfig.current_level;

    public void init(int levelid)
    {
        levelId = levelid;
        Problem = Pack?.Problem(levelid);
        bool open = Unlocked && Problem == null;
        BackGrooud_Obj?.SetView(open ? 1 : 0);
        if (Problem != null)
        {
            // No lock on it: nothing the player wins opens it.
            DotObj?.SetActive(false);
            return;
        }
        if (!open)
        {
            // The collider stays on: a tap on a locked level is answered, not ignored.
            slock?.SetActive(true);
            DotObj?.SetActive(false);
            return;
        }
        if (levelNum != null)
        {
            levelNum.init();
            levelNum.setNumber(levelid);
        }
        MinNum?.init();
        SecNum?.init();
        setStarValue();
        setScoreValue();
        if (Watch != null && Watch.IsAttached)
        {
            bool canWatch = stage?.RunWatch?.HasBestRun(levelid) == true;
            Watch.sceneObject.SetActive(canWatch);
            if (canWatch) Watch.addEventListener(MouseEvent.MOUSE_UP, _watch ??= WatchRun);
        }
        if (levelid == CurrentLevel)
        {
            framespeed = ShakeEvery;
            addEventListener(Event.ENTER_FRAME, _anim ??= UpdateAnim);
        }
    }

    public void setStarValue()
    {
        // Stars are the built-in levels' own.
        if (Pack is { IsBuiltIn: false }) return;
        int n = GameData.getInstance().getStarOfLevel(levelId);
        if (n <= 0) return;
        if (star1 != null) star1.sceneObject.SetActive(true);
        if (star2 != null) star2.sceneObject.SetActive(true);
        if (star3 != null) star3.sceneObject.SetActive(true);
        switch (n)
        {
            case 1: Views(1, 0, 0); break;
            case 2: Views(1, 1, 0); break;
            case 3: Views(1, 1, 1); break;
        }
    }

    private void Views(int a, int b, int c)
    {
        star1?.SetView(a);
        star2?.SetView(b);
        star3?.SetView(c);
    }

    public void setScoreValue()
    {
        int t = Pack?.BestSeconds(levelId) ?? GameData.getInstance().getScoreOflevel(levelId);
        if (t <= 0) return;
        int m = t / 60;
        if (MinNum != null)
        {
            MinNum.sceneObject.SetActive(true);
            MinNum.setNumber(m);
        }
        if (SecNum != null)
        {
            SecNum.sceneObject.SetActive(true);
            SecNum.setNumber(t - 60 * m);
        }
    }

    /// <summary>Every <see cref="ShakeEvery"/> seconds: a short shake of the scale, so the next level calls the player.</summary>
    public void UpdateAnim() =>
        Tween.ShakeScale(sceneObject, Tween.Hash("amount", IdleShake, "time", IdleShakeTime));

    protected override void OnPress()
    {
        base.OnPress();
        Tap();
    }

    /// <summary>A tap or Enter: starts an unlocked level, refuses a locked or broken one with a shake and a notice.</summary>
    public bool Tap() => Unlocked && Problem == null ? StartLevel() : Refuse();

    /// <summary>What a locked level says when it is picked.</summary>
    public static string LockedNotice(int level) => $"Finish level {level - 1} to unlock";

    /// <summary>What a broken level says when it is picked; its file's problem is the notice's second line.</summary>
    public static string BrokenNotice(int level) => $"Level {level} does not load";

    private float _refusedUntil = float.NegativeInfinity;

    private bool Refuse()
    {
        if (deleted) return false;
        // A second tap within the shake tells again without stacking a shake on a shake.
        if (Time.time >= _refusedUntil)
        {
            _refusedUntil = Time.time + TapShakeTime;
            Tween.ShakePosition(sceneObject, Tween.Hash("amount", RefuseShake, "time", TapShakeTime));
        }
        if (Problem != null) Notice.Of(sceneObject)?.Show(BrokenNotice(levelId), Problem, 4f);
        else Notice.Of(sceneObject)?.Show(LockedNotice(levelId));
        return false;
    }

    /// <summary>What a tap does, also reached from the keyboard: once, and only on an unlocked level.</summary>
    public bool StartLevel()
    {
        if (Started || deleted || !Unlocked || Problem != null) return false;
        Started = true;
        colliderEnable = false;
        Tween.ShakePosition(sceneObject, Tween.Hash("amount", TapShake, "time", TapShakeTime, "oncomplete", nameof(ShakeComplete)));
        return true;
    }

    /// <summary>The watch button and V on the framed thumbnail: plays the level's best run, coming back to the level select on Esc.</summary>
    public void WatchRun()
    {
        if (deleted || Started) return;
        stage?.RunWatch?.Watch(levelId, GameConfig.LEVEL_INDEX);
    }

    public void ShakeComplete() => stage?.LevelSelectHandle(levelId);

    public override void Dispose()
    {
        if (deleted) return;
        if (_anim != null) removeEventListener(Event.ENTER_FRAME, _anim);
        if (Watch != null && _watch != null && !Watch.deleted) Watch.removeEventListener(MouseEvent.MOUSE_UP, _watch);
        var so = IsAttached ? sceneObject : null;
        if (so != null && !so.IsDestroyed) Tween.Stop(so);
        ContainerDispose();
        if (so != null && !so.IsDestroyed) SceneObject.Destroy(so);
    }
}
