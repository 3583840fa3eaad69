using System.Numerics;
using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// Base of the windows a page opens over itself (pause panel, result banners, popups). Each
/// open window holds an id from a pool of 20 and is listed in the registry of open windows; it
/// scales in when shown and out when hidden, and the ends of those animations reach the
/// window's <see cref="WindowsIn"/> and <see cref="WindowsOut"/> by name. Through them a window
/// reports back to the page that opened it, which is its display root.
/// Lifecycle: template copy → content built → <see cref="Init"/> (id, registry, entrance) →
/// <see cref="WindowsIn"/> → <see cref="HideWindow"/> → <see cref="WindowsOut"/> → <see cref="Dispose"/>.
/// </summary>
public class WindowsBase : AdapteInterface
{
    public const int PoolSize = 20;

    private int _win_id;
    private AnimType _win_inanimtype = AnimType.ScaleFrom_SmallToBig;
    private AnimType _win_outanimtype = AnimType.ScaleFrom_BigToSmall;
    private float _win_intimes = 0.4f;
    private float _win_indelays;
    private float _win_outtimes = 0.4f;
    private float _win_outdelays = 0.1f;

    private sealed class State
    {
        public List<int> _win_ids = FullPool();
        public List<int> _winpool = new();
        public int _tipwindow_id = 25;
        public int _nextUnpooledId = 100;
    }

    private static State S => EngineState<State>.Current;

    private static List<int> _win_ids
    {
        get => S._win_ids;
        set => S._win_ids = value;
    }
    private static List<int> _winpool
    {
        get => S._winpool;
        set => S._winpool = value;
    }
    /// <summary>An id above the pooled range, kept for tip windows; nothing reads it.</summary>
    public static int _tipwindow_id
    {
        get => S._tipwindow_id;
        set => S._tipwindow_id = value;
    }
    private static int _nextUnpooledId
    {
        get => S._nextUnpooledId;
        set => S._nextUnpooledId = value;
    }

    private static List<int> FullPool() => Enumerable.Range(0, PoolSize).ToList();
    public int WinId => _win_id;
    public AnimType WinInAnimType { set => _win_inanimtype = value; }
    public AnimType WinOutAnimType { set => _win_outanimtype = value; }
    public float WinInTimes { set => _win_intimes = value; }
    public float WinInDelays { set => _win_indelays = value; }
    public float WinOutTimes { set => _win_outtimes = value; }
    public float WinOutDelays { set => _win_outdelays = value; }

    public static int GetWinNum() => _winpool.Count;

    public static bool ContainWindow(int wid) => _winpool.Contains(wid);

    /// <summary>
    /// Takes an id and registers the window, then shows it unless the table says "Show" = false
    /// ("ShowPara" is handed to <see cref="WindowsIn"/>). With all 20 ids taken the window gets
    /// an id above the pool, which is logged; it works the same but its id is not returned.
    /// </summary>
    public virtual void Init(Dictionary<string, object?>? HasPara = null)
    {
        if (_win_id < PoolSize)
        {
            if (_win_ids.Count > 0)
            {
                int r = Rand.Range(0, _win_ids.Count);
                _win_id = _win_ids[r];
                _win_ids.RemoveAt(r);
            }
            else
            {
                _win_id = _nextUnpooledId++;
                Log.Error($"WindowsBase: all {PoolSize} window ids are in use; {name} gets id {_win_id}");
            }
        }
        _winpool.Add(_win_id);
        if (CoordinateSystem.ScreenMode == Constant.PORTRAIR) MoveBy(sceneObject, 0, ScreenAdaptation.clip_world_height);
        string argument = "";
        if (HasPara != null)
        {
            bool show = !HasPara.TryGetValue("Show", out var s) || s is not bool b || b;
            if (HasPara.TryGetValue("ShowPara", out var p) && p is string text) argument = text;
            if (!show) return;
        }
        ShowWindow(argument);
    }

    public void ShowWindow(string Para)
    {
        switch (_win_inanimtype)
        {
            case AnimType.ScaleFrom_SmallToBig:
                Tween.ScaleFrom(sceneObject, Tween.Hash("scale", Vector3.Zero, "easetype", easetype.ToString(), "time", _win_intimes,
                    "delay", _win_indelays, "oncomplete", nameof(WindowsIn), "oncompletetarget", sceneObject, "oncompleteparams", Para));
                break;
            case AnimType.MoveFrom_RightToLeft:
                uTween.MoveFrom(this, uTween.Hash("x", CoordinateSystem.Flash_Clip_width, "easetype", easetype.ToString(), "time", _win_intimes,
                    "delay", _win_indelays, "oncomplete", nameof(WindowsIn), "oncompletetarget", sceneObject, "oncompleteparams", Para));
                break;
        }
    }

    public void HideWindow(string? Type = null)
    {
        string type = Type ?? "";
        string ease = easetype.ToString();
        switch (_win_outanimtype)
        {
            case AnimType.ScaleFrom_BigToSmall:
                Tween.ScaleTo(sceneObject, Out("scale", Vector3.Zero, ease, type));
                break;
            case AnimType.MoveTo_LeftToRight:
                uTween.MoveTo(this, OutDisplay(CoordinateSystem.Flash_Clip_width, ease, type));
                break;
            case AnimType.MoveTo_RightToLeft:
                uTween.MoveTo(this, OutDisplay(-CoordinateSystem.Flash_Clip_width, ease, type));
                break;
            case AnimType.FadeToZeroAndScaleToBiger:
                Tween.FadeTo(sceneObject, Tween.Hash("alpha", 0f, "easetype", ease, "time", _win_outtimes - 0.05f, "delay", _win_outdelays));
                Tween.ScaleTo(sceneObject, Out("scale", new Vector3(2f, 2f, 2f), ease, type));
                break;
        }
    }

    private Dictionary<string, object?> Out(string key, object value, string ease, string type) =>
        Tween.Hash(key, value, "easetype", ease, "time", _win_outtimes, "delay", _win_outdelays,
            "oncomplete", nameof(WindowsOut), "oncompletetarget", sceneObject, "oncompleteparams", type);

    private Dictionary<string, object?> OutDisplay(float x, string ease, string type) =>
        uTween.Hash("x", x, "easetype", ease, "time", _win_outtimes, "delay", _win_outdelays,
            "oncomplete", nameof(WindowsOut), "oncompletetarget", sceneObject, "oncompleteparams", type);

    /// <summary>The entrance has ended; concrete windows go live here.</summary>
    public virtual void WindowsIn(string para) { }

    /// <summary>The exit has ended with the string given to <see cref="HideWindow"/>; concrete windows report here.</summary>
    public virtual void WindowsOut(string Type) { }

    public override void Dispose()
    {
        if (deleted) return;
        if (_win_id < PoolSize && !_win_ids.Contains(_win_id)) _win_ids.Add(_win_id);
        _winpool.Remove(_win_id);
        base.Dispose();
    }
}
