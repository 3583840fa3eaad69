using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game;

/// <summary>
/// Base of the panels a page puts over itself (popups, the play page's windows). Every open
/// window holds an id from a pool of 20 and is listed in opening order; its entrance scales it
/// up from nothing and its exit scales it down to nothing, with the sprite's ease. When the
/// entrance ends <see cref="WindowsIn"/> runs, when the exit ends <see cref="WindowsOut"/> runs
/// with the text given to <see cref="HideWindow"/>.
/// Lifecycle: content built → <see cref="Init"/> (id, registry, entrance) → <see cref="WindowsIn"/>
/// → <see cref="HideWindow"/> → <see cref="WindowsOut"/> → <see cref="Dispose"/> (id freed).
/// </summary>
public class WindowsBase : AdapteInterface
{
    public enum AnimType
    {
        ScaleFrom_SmallToBig = 0,
        ScaleFrom_BigToSmall = 1,
        MoveFrom_RightToLeft = 2,
        MoveTo_LeftToRight = 3,
        MoveTo_RightToLeft = 4,
        FadeToZeroAndScaleToBiger = 5,
    }

    public const int PoolSize = 20;

    private int _win_id;
    private AnimType _win_inanimtype = AnimType.ScaleFrom_SmallToBig;
    private AnimType _win_outanimtype = AnimType.ScaleFrom_BigToSmall;
    private float _win_intimes = 0.4f;
    private float _win_indelays;
    private float _win_outtimes = 0.4f;
    private float _win_outdelays = 0.1f;
    private bool _registered;

    private static readonly List<int> _win_ids = FreshIds();
    private static readonly List<int> _winpool = new();
    public static int _tipwindow_id = 25;

    private static List<int> FreshIds()
    {
        var ids = new List<int>(PoolSize);
        for (int i = 0; i < PoolSize; i++) ids.Add(i);
        return ids;
    }

    /// <summary>Puts the id pool and the registry back to their start (tests; a process starts so).</summary>
    public static void ResetStatics()
    {
        _win_ids.Clear();
        _win_ids.AddRange(FreshIds());
        _winpool.Clear();
    }

    public int WinId => _win_id;
    public AnimType WinInAnimType { set => _win_inanimtype = value; }
    public AnimType WinOutAnimType { set => _win_outanimtype = value; }
    public float WinInTimes { set => _win_intimes = value; }
    public float WinInDelays { set => _win_indelays = value; }
    public float WinOutTimes { set => _win_outtimes = value; }
    public float WinOutDelays { set => _win_outdelays = value; }

    public static int GetWinNum() => _winpool.Count;

    public static bool ContainWindow(int wid) => _winpool.Contains(wid);

    public void Init(Dictionary<string, object?>? HasPara)
    {
        if (_win_id < PoolSize && !_registered)
        {
            if (_win_ids.Count == 0)
            {
                // All pooled ids are out: take one above the pool rather than share one.
                Log.Error("WindowsBase: all 20 window ids are in use");
                _win_id = PoolSize + _winpool.Count;
            }
            else
            {
                int r = Rand.Range(0, _win_ids.Count);
                _win_id = _win_ids[r];
                _win_ids.RemoveAt(r);
            }
        }
        _registered = true;
        _winpool.Add(_win_id);
        if (GameData.getInstance().ScreenMode == Constant.PORTRAIR) MoveBy(sceneObject, 0f, ScreenAdaptation.clip_world_height);
        string arg = "";
        if (HasPara != null)
        {
            bool show = !HasPara.TryGetValue("Show", out var s) || s is not bool b || b;
            arg = HasPara.TryGetValue("ShowPara", out var a) && a is string text ? text : "";
            if (!show) return;
        }
        ShowWindow(arg);
    }

    private string EaseName => _easetype.ToString();

    public void ShowWindow(string Para)
    {
        switch (_win_inanimtype)
        {
            case AnimType.ScaleFrom_SmallToBig:
                Tween.ScaleFrom(sceneObject, Tween.Hash("scale", Vector3.Zero, "easetype", EaseName, "time", _win_intimes, "delay", _win_indelays,
                    "oncomplete", nameof(WindowsIn), "oncompletetarget", sceneObject, "oncompleteparams", Para));
                break;
            case AnimType.MoveFrom_RightToLeft:
                uTween.MoveFrom(this, uTween.Hash("x", CoordinateSystem.Flash_Clip_width, "easetype", EaseName, "time", _win_intimes, "delay", _win_indelays,
                    "oncomplete", nameof(WindowsIn), "oncompletetarget", sceneObject, "oncompleteparams", Para));
                break;
        }
    }

    public void HideWindow(string? Type)
    {
        string t = Type ?? "";
        var done = new object?[] { "oncomplete", nameof(WindowsOut), "oncompletetarget", sceneObject, "oncompleteparams", t };
        switch (_win_outanimtype)
        {
            case AnimType.ScaleFrom_BigToSmall:
                Tween.ScaleTo(sceneObject, Tween.Hash([.. new object?[] { "scale", Vector3.Zero, "easetype", EaseName, "time", _win_outtimes, "delay", _win_outdelays }, .. done]));
                break;
            case AnimType.MoveTo_LeftToRight:
            case AnimType.MoveTo_RightToLeft:
                float to = _win_outanimtype == AnimType.MoveTo_LeftToRight ? CoordinateSystem.Flash_Clip_width : -CoordinateSystem.Flash_Clip_width;
                uTween.MoveTo(this, uTween.Hash([.. new object?[] { "x", to, "easetype", EaseName, "time", _win_outtimes, "delay", _win_outdelays }, .. done]));
                break;
            case AnimType.FadeToZeroAndScaleToBiger:
                Tween.FadeTo(sceneObject, Tween.Hash("alpha", 0f, "easetype", EaseName, "time", _win_outtimes - 0.05f, "delay", _win_outdelays));
                Tween.ScaleTo(sceneObject, Tween.Hash([.. new object?[] { "scale", new Vector3(2f, 2f, 2f), "easetype", EaseName, "time", _win_outtimes, "delay", _win_outdelays }, .. done]));
                break;
        }
    }

    public virtual void WindowsIn(string para) { }

    public virtual void WindowsOut(string Type) { }

    public override void Dispose()
    {
        if (deleted) return;
        if (_registered)
        {
            if (_win_id < PoolSize && !_win_ids.Contains(_win_id)) _win_ids.Add(_win_id);
            _winpool.Remove(_win_id);
            _registered = false;
        }
        var so = IsAttached ? sceneObject : null;
        if (so != null && !so.IsDestroyed)
        {
            Tween.Stop(so);
            uTween.Stop(so);
        }
        base.Dispose();
        if (so != null && !so.IsDestroyed) SceneObject.Destroy(so);
    }
}
