using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Core.Display.Anim;

/// <summary>
/// Shared state of the looping widget animations (spin, pulse, bob) that move their own scene
/// object from its "enterframe" event. Lifecycle: uninitialised → <see cref="Init"/> once
/// (stopped; starts at once with "autoStart") → running while <see cref="RunAnim"/>'s listener
/// is registered → stopped by <see cref="StopAnim"/>, the end of a non-looping cycle, or disposal.
/// </summary>
public abstract class BaseAnim : DisplayObject
{
    /// <summary>Interval of the animation step: one step per engine frame at any common refresh.</summary>
    protected const float AnimFrameTime = 0.008f;

    public int AnimDirect;
    public float isTime;
    public float AnimDelay;
    protected bool _isRunAnim;
    protected bool _isPause;
    protected bool _isLoop;
    protected bool _isInit;
    protected bool _autoStart;

    private EventHandlerFunction? _updateHandler;

    protected EventHandlerFunction UpdateHandler => _updateHandler ??= UpdateAnim;

    public bool isRunAnim
    {
        get => _isRunAnim;
        set => _isRunAnim = value;
    }

    public bool isPause => _isPause;

    public bool isLoop
    {
        get => _isLoop;
        set => _isLoop = value;
    }

    public bool isInit
    {
        get => _isInit;
        set => _isInit = value;
    }

    public bool autoStart
    {
        get => _autoStart;
        set => _autoStart = value;
    }

    /// <summary>
    /// The shared part of set-up; each animation's own Init runs it first. Reads "isLoop",
    /// "AnimDelay" and "autoStart".
    /// </summary>
    public virtual void Init(Dictionary<string, object?> Para)
    {
        AnimDirect = 0;
        isTime = 0;
        AnimDelay = 0;
        _isRunAnim = false;
        _isPause = false;
        _isLoop = false;
        _isInit = true;
        if (Para.TryGetValue("isLoop", out var loop) && loop is bool l) _isLoop = l;
        AnimDelay = ReadFloat(Para, "AnimDelay", AnimDelay);
        if (Para.TryGetValue("autoStart", out var auto) && auto is bool a) _autoStart = a;
    }

    /// <summary>Starts the animation; a running one is left alone unless <paramref name="restart"/>.</summary>
    public void RunAnim(bool restart)
    {
        if (!_isInit) Init(new Dictionary<string, object?>());
        if (_isRunAnim)
        {
            if (!restart) return;
            StopAnim();
        }
        _isRunAnim = true;
        isTime = Time.time;
        addEventListener(Event.ENTER_FRAME, UpdateHandler);
    }

    /// <summary>One animation step.</summary>
    public abstract void UpdateAnim();

    /// <summary>Removes the step listener and puts the object back in its start pose.</summary>
    public abstract void StopAnim();

    public void SetFrameTime(float DelayTime) => framespeed = DelayTime;

    public void PauseAnim() { }

    public void ResumeAnim() { }

    /// <summary>
    /// The common head of every step: starts timing, waits out the delay. Returns the time in
    /// the current phase, or a negative value when this step must not move anything.
    /// </summary>
    protected float PhaseTime()
    {
        float now = Time.time;
        if (isTime == 0)
        {
            isTime = now;
            return -1f;
        }
        float t = now - isTime;
        if (AnimDelay > 0)
        {
            if (t > AnimDelay)
            {
                isTime = 0;
                AnimDelay = 0;
            }
            return -1f;
        }
        return t;
    }

    /// <summary>Ends the current phase: the next one starts timing one step later.</summary>
    protected void NextPhase(int phase)
    {
        AnimDirect = phase;
        isTime = 0;
    }

    protected void StopStepping()
    {
        removeEventListener(Event.ENTER_FRAME, UpdateHandler);
        _isRunAnim = false;
        isTime = 0;
    }

    public override void Dispose()
    {
        if (display_mc_deleted) return;
        removeEventListener(Event.ENTER_FRAME, UpdateHandler);
        DisplayObjectDispose();
    }

    protected static float ReadFloat(Dictionary<string, object?> para, string key, float fallback)
    {
        if (!para.TryGetValue(key, out var v) || v == null) return fallback;
        switch (v)
        {
            case float f: return f;
            case double d: return (float)d;
            case int i: return i;
            default:
                Log.Error($"Anim parameter {key} is not a number");
                return fallback;
        }
    }

    protected static int ReadInt(Dictionary<string, object?> para, string key, int fallback)
    {
        if (!para.TryGetValue(key, out var v) || v == null) return fallback;
        switch (v)
        {
            case int i: return i;
            case float f: return (int)f;
            case double d: return (int)d;
            default:
                Log.Error($"Anim parameter {key} is not a number");
                return fallback;
        }
    }
}
