using System.Numerics;
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Game.Numbers;

/// <summary>
/// The pop effect of a counter: shows the new number at once, then grows the whole counter to
/// 1.5 times its size and shrinks it back, <see cref="SaledoTime"/> seconds each way, ending at
/// scale exactly 1. A new change restarts the pop.
/// </summary>
public class SaleTweenNum : NumEffect
{
    public float SaledoTime = 0.3f;
    public float SaleCurTime;
    public bool DoBack;

    private EventHandlerFunction? _updateHandler;

    private EventHandlerFunction UpdateHandler => _updateHandler ??= UpdateTween;

    public SaleTweenNum() => Name = "SaleTweenNum";

    public override void Change(Dictionary<string, object?> Value)
    {
        if (!Value.TryGetValue("Score", out var s) || s is not int newScore)
        {
            Log.Error("SaleTweenNum: Change needs an int \"Score\"");
            return;
        }
        score = newScore;
        ShowScore();
        DoBack = false;
        SaleCurTime = 0;
        removeEventListener(Event.ENTER_FRAME, UpdateHandler);
        addEventListener(Event.ENTER_FRAME, UpdateHandler);
    }

    public void UpdateTween()
    {
        var counter = Target;
        if (counter == null || counter.IsDestroyed)
        {
            removeEventListener(Event.ENTER_FRAME, UpdateHandler);
            return;
        }
        float now = Time.time;
        if (SaleCurTime == 0) SaleCurTime = now;
        float t = now - SaleCurTime;
        if (t < SaledoTime)
        {
            float s = DoBack ? linear(0.5f, 0f, t / SaledoTime) : linear(0f, 0.5f, t / SaledoTime);
            counter.sceneObject.localScale = new Vector3(1 + s, 1 + s, 1 + s);
        }
        else if (!DoBack)
        {
            SaleCurTime = 0;
            DoBack = true;
        }
        else
        {
            counter.sceneObject.localScale = Vector3.One;
            removeEventListener(Event.ENTER_FRAME, UpdateHandler);
        }
    }

    public float linear(float start, float end, float value) => start + (end - start) * Math.Clamp(value, 0f, 1f);

    public override void reInit() => score = 0;
}
