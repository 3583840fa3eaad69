/*
 * Runs the bob as four phases held in AnimDirect, each timed by PhaseTime and ended by NextPhase.
 * Init must come before the first step, because it stores the rest height from which offsets are
 * measured and to which StopAnim returns. Heights are computed from that value and not
 * accumulated, so steps add no drift.
 */
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Core.Display.Anim;

/// <summary>
/// Bobs its object: up by <see cref="UpDis"/> and back, then down by <see cref="DownDis"/> and
/// back, in world units of local position (the lock on a locked level). With "RanPos" 1 each
/// new cycle draws its distances around the configured ones.
/// </summary>
public class AnimUpDown : BaseAnim
{
    public float CenterPaused;
    public int RanPos;
    public float S_UpDis;
    public float S_DownDis;
    public float UpDis = 0.08f;
    public float DownDis = 0.08f;
    public float UpTime = 0.8f;
    public float DownTime = 0.8f;
    public float Source_Loc_Y;

    public override void Init(Dictionary<string, object?> Para)
    {
        // A repeated call is ignored; otherwise a height read in mid-bob could become the rest
        // height.
        if (_isInit) return;
        base.Init(Para);
        framespeed = AnimFrameTime;
        Source_Loc_Y = sceneObject.localPosition.Y;
        CenterPaused = ReadFloat(Para, "CenterPaused", CenterPaused);
        UpDis = ReadFloat(Para, "UpDis", UpDis);
        DownDis = ReadFloat(Para, "DownDis", DownDis);
        UpTime = ReadFloat(Para, "UpTime", UpTime);
        DownTime = ReadFloat(Para, "DownTime", DownTime);
        RanPos = ReadInt(Para, "RanPos", RanPos);
        if (RanPos == 1)
        {
            // Keeps the configured distances, so each draw varies around them and not around the
            // previous draw.
            S_UpDis = UpDis;
            S_DownDis = DownDis;
        }
        if (_autoStart) RunAnim(true);
    }

    public override void UpdateAnim()
    {
        float t = PhaseTime();
        if (t < 0) return;
        float Y = Source_Loc_Y;
        float y;
        switch (AnimDirect)
        {
            case 0:
                if (t > UpTime) { NextPhase(1); return; }
                // With the defaults, t = 0.2 gives 0.2 / 0.8 * 0.08 = 0.02 above rest; phase 1 at
                // the same t gives 0.06.
                y = Y + t / UpTime * UpDis;
                break;
            case 1:
                if (t > UpTime) { NextPhase(2); return; }
                y = Y + UpDis - t / UpTime * UpDis;
                break;
            case 2:
                if (t > DownTime) { NextPhase(3); return; }
                y = Y - t / DownTime * DownDis;
                break;
            case 3:
                if (t > DownTime)
                {
                    NextPhase(0);
                    if (!_isLoop)
                    {
                        StopAnim();
                        return;
                    }
                    SetY(Y);
                    if (RanPos == 1)
                    {
                        // A configured 0.08 gets an offset from -0.04 to 0.04, so the distance
                        // lies between 0.04 and 0.12.
                        UpDis = S_UpDis + Rand.Range(-S_UpDis / 2f, S_UpDis / 2f);
                        DownDis = S_DownDis + Rand.Range(-S_DownDis / 2f, S_DownDis / 2f);
                    }
                    return;
                }
                y = Y - DownDis + t / DownTime * DownDis;
                break;
            default:
                return;
        }
        SetY(y);
    }

    private void SetY(float y)
    {
        var p = sceneObject.localPosition;
        // Writes the transform directly: the cached Flash y does not change, and local z becomes
        // 0.
        sceneObject.localPosition = new Vector3(p.X, y, 0);
    }

    public override void StopAnim()
    {
        StopStepping();
        SetY(Source_Loc_Y);
        AnimDirect = 0;
    }
}
