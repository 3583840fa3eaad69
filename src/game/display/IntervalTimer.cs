using System.Globalization;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// Calls a method by name on a target scene object: once after a time (kind 3), on every frame
/// for a limited time with a rising "Percent" and then a completion call (kind 2), or every
/// interval (kind 1). Times count from the timer's first frame step after a start, which runs
/// in the engine's late update, after every frame's updates. Callers name the timer's object
/// with <see cref="NextName"/>, call <see cref="ClearInterval"/> and then one start operation.
/// </summary>
public class IntervalTimer : Component
{
    public const float KindLoop = 1f;
    public const float KindLoopInTime = 2f;
    public const float KindOneTime = 3f;

    private sealed class State
    {
        public int ID;
    }

    private static State S => EngineState<State>.Current;

    /// <summary>Counts constructed timers; creators name their objects "Timer_" + ID.</summary>
    public static int ID
    {
        get => S.ID;
        set => S.ID = value;
    }

    public bool Running;
    public bool Pause;
    public float PauseTimes;
    public string? updateHandle;
    public SceneObject? updatetarget;
    public Dictionary<string, object?>? updatePara;
    public float timeValue;
    public float LastTime;
    public float loopType;
    public float DelayTime;
    public string? completeHandle;
    public Dictionary<string, object?>? completePara;
    public int Ease;

    public IntervalTimer() => ID++;

    /// <summary>The name for a timer's scene object: "Timer_" and the current <see cref="ID"/>.</summary>
    public static string NextName() => "Timer_" + ID.ToString(CultureInfo.InvariantCulture);

    /// <summary>A cleared timer on a new scene object named after the count, under <paramref name="owner"/>.</summary>
    public static IntervalTimer Create(SceneObject? owner)
    {
        var so = new SceneObject("Timer", owner);
        var timer = so.AddComponent<IntervalTimer>();
        so.name = NextName();
        timer.ClearInterval();
        return timer;
    }

    public void StartIntervalOneTime(string OnComplete, Dictionary<string, object?>? OnCompletePara, SceneObject? Target, float time, float delay)
    {
        updatetarget = Target;
        updatePara = OnCompletePara;
        updateHandle = OnComplete;
        timeValue = time;
        DelayTime = delay;
        loopType = KindOneTime;
        Running = true;
    }

    public void StartIntervalLoopInTimer(string OnUpdate, Dictionary<string, object?>? OnUpdatePara, SceneObject? Target,
        string OnComplete, Dictionary<string, object?>? OnCompletePara, float Limittime, float delay)
    {
        loopType = KindLoopInTime;
        updatetarget = Target;
        updatePara = OnUpdatePara;
        updateHandle = OnUpdate;
        timeValue = Limittime;
        DelayTime = delay;
        completeHandle = OnComplete;
        completePara = OnCompletePara ?? OnUpdatePara;
        Running = true;
    }

    public void StartIntervalLoop(string OnUpdate, Dictionary<string, object?>? OnUpdatePara, SceneObject? Target, float time, float delay)
    {
        loopType = KindLoop;
        updatetarget = Target;
        updatePara = OnUpdatePara;
        updateHandle = OnUpdate;
        timeValue = time;
        DelayTime = delay;
        Running = true;
    }

    public void ClearInterval()
    {
        Running = false;
        updatePara = null;
        updateHandle = null;
        updatetarget = null;
        LastTime = 0;
        loopType = 0;
        DelayTime = 0;
        completeHandle = null;
        completePara = null;
        Ease = 0;
    }

    public void Dispose()
    {
        ClearInterval();
        if (IsAttached) SceneObject.Destroy(sceneObject);
    }

    public bool isRunning() => Running;

    protected override void LateUpdate() => Step();

    /// <summary>One frame step; the engine runs it after all updates of the frame.</summary>
    internal void Step()
    {
        if (!Running || Pause) return;
        float now = Time.time;
        if (LastTime == 0) LastTime = now;
        if (DelayTime > 0)
        {
            if (now - LastTime >= DelayTime)
            {
                DelayTime = 0;
                LastTime = 0;
            }
            return;
        }
        float e = now - LastTime;
        switch (loopType)
        {
            case KindOneTime:
                if (e >= timeValue)
                {
                    Running = false;
                    if (!string.IsNullOrEmpty(updateHandle)) CallBack(updateHandle, updatePara);
                }
                break;
            case KindLoopInTime:
                if (e >= timeValue)
                {
                    Running = false;
                    if (string.IsNullOrEmpty(completeHandle))
                    {
                        Log.Error($"IntervalTimer {name}: a loop in time needs a completion method");
                        break;
                    }
                    CallBack(completeHandle, completePara);
                }
                else
                {
                    updatePara ??= new Dictionary<string, object?>();
                    updatePara["Percent"] = e / timeValue;
                    if (!string.IsNullOrEmpty(updateHandle)) CallBack(updateHandle, updatePara);
                }
                break;
            case KindLoop:
                if (e >= timeValue)
                {
                    LastTime = now;
                    if (!string.IsNullOrEmpty(updateHandle)) CallBack(updateHandle, updatePara);
                }
                break;
        }
    }

    /// <summary>Calls <paramref name="name"/> on the target (or this timer's own object) by message.</summary>
    public void CallBack(string name, Dictionary<string, object?>? table)
    {
        var receiver = updatetarget != null && !updatetarget.IsDestroyed ? updatetarget : sceneObject;
        if (table != null) receiver.SendMessage(name, table);
        else receiver.SendMessage(name);
    }
}
