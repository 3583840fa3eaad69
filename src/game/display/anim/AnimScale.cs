/*
 * Runs a four-phase pulse around the scale read in Init. AnimDirect selects the phase and
 * PhaseTime gives the time within it. UpdateAnim writes the interpolated scale, or calls NextPhase
 * once the phase's time is exceeded, leaving the scale unchanged for that call.
 */
using System.Numerics;

namespace Kelvane.Core.Display.Anim;

/// <summary>
/// Pulses its object's scale: grows by <see cref="ScaleBig"/> and back, then shrinks by
/// <see cref="ScaleSmall"/> and back (the pause title, the cross-promotion icon).
/// </summary>
public class AnimScale : BaseAnim
{
    public float Source_Loc_Scale;
    public float ScaleBig = 0.05f;
    public float ScaleSmall = 0.22f;
    public float ToBigTime = 0.2f;
    public float ToSmallTime = 0.5f;

    public override void Init(Dictionary<string, object?> Para)
    {
        if (_isInit) return;
        base.Init(Para);
        framespeed = AnimFrameTime;
        // Only X is read, yet it drives both X and Y, so a non-uniform starting scale becomes
        // uniform.
        Source_Loc_Scale = sceneObject.localScale.X;
        ScaleBig = ReadFloat(Para, "ScaleBig", ScaleBig);
        ScaleSmall = ReadFloat(Para, "ScaleSmall", ScaleSmall);
        ToBigTime = ReadFloat(Para, "ToBigTime", ToBigTime);
        ToSmallTime = ReadFloat(Para, "ToSmallTime", ToSmallTime);
        if (_autoStart) RunAnim(true);
    }

    public override void UpdateAnim()
    {
        float t = PhaseTime();
        if (t < 0) return;
        float S = Source_Loc_Scale;
        float s;
        switch (AnimDirect)
        {
            case 0:
                if (t > ToBigTime) { NextPhase(1); return; }
                // With a source scale of 1 and the defaults, t = 0.1 gives 1 + 0.1 / 0.2 * 0.05 =
                // 1.025.
                s = S + t / ToBigTime * ScaleBig;
                break;
            case 1:
                if (t > ToBigTime) { NextPhase(2); return; }
                s = S + ScaleBig - t / ToBigTime * ScaleBig;
                break;
            case 2:
                if (t > ToSmallTime) { NextPhase(3); return; }
                // Starts from the source scale, where phase 1 ended, and with those values reaches
                // 1 - 0.22 = 0.78.
                s = S - t / ToSmallTime * ScaleSmall;
                break;
            case 3:
                if (t > ToSmallTime)
                {
                    NextPhase(0);
                    if (!_isLoop) StopAnim();
                    return;
                }
                s = S - ScaleSmall + t / ToSmallTime * ScaleSmall;
                break;
            default:
                return;
        }
        sceneObject.localScale = new Vector3(s, s, 0);
    }

    public override void StopAnim()
    {
        // Before Init the source scale is still 0, and restoring it would shrink the object to
        // nothing.
        if (!_isInit) return;
        StopStepping();
        sceneObject.localScale = new Vector3(Source_Loc_Scale, Source_Loc_Scale, 1);
        AnimDirect = 0;
    }
}
