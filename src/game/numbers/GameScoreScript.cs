/*
 * Shows a score as digits by driving one Num slot per decimal place and laying the slots out
 * around the counter's position. init must run first, since it fills the slot list that setNumber
 * checks and writes to. Both ways of changing the number share currentScore: setNumber compares
 * against it to decide whether to clear the slots, and TweenToNumber gives it to a new effect. The
 * pop effect calls back into setNumber through its Target.
 */
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Game.Numbers;

/// <summary>
/// A digit counter: shows a non-negative integer with one digit slot (<see cref="Num"/>) per
/// decimal place, aligned left, right or centred on the counter, in world units. Built once
/// by <see cref="init"/>; afterwards only the number changes, at once (<see cref="setNumber"/>)
/// or through the counter's effect (<see cref="TweenToNumber"/>).
/// </summary>
public class GameScoreScript : Component
{
    public Template<Num>? num;
    public Template<NumEffect>? Effect_Link;
    public string Name = "Britannic";
    public int wei = 1;
    public string SortName = "";
    public int SortId;
    public bool showAll;
    public string align = "center";
    public float numWidth = 0.5f;
    public float Sale = 1f;
    /// <summary>
    /// Index 0 is the units slot, index 1 the tens and so on; setNumber and getpositionX both rely
    /// on this order.
    /// </summary>
    public List<Num>? NumList;
    public int currentScore;
    public NumEffect? NumTween;

    /// <summary>Creates the digit slots and shows <see cref="currentScore"/>.</summary>
    public void init()
    {
        NumList ??= new List<Num>();
        if (num == null)
        {
            Log.Error($"GameScoreScript {name}: no digit slot template");
            return;
        }
        for (int i = 0; i < wei; i++)
        {
            var slot = num.Instantiate();
            slot.sceneObject.SetParent(sceneObject, true);
            slot.init(Name, showAll, Sale, SortName, SortId);
            NumList.Add(slot);
        }
        setNumber(currentScore);
    }

    /// <summary>Shows <paramref name="score"/> at once (modulo 10 to the power <see cref="wei"/>).</summary>
    public void setNumber(int score)
    {
        var slots = NumList;
        if (slots == null || slots.Count < wei)
        {
            Log.Error($"GameScoreScript {name}: setNumber before init");
            return;
        }
        if (score < 0)
        {
            Log.Error($"GameScoreScript {name}: negative number {score} shown as 0");
            score = 0;
        }
        // Slots left visible by a longer number would pass the visibility test below and show
        // leading zeros: going from 105 to 7 would read 007. This must run while currentScore
        // still holds the old number.
        if (score < currentScore)
            for (int i = 0; i < wei; i++) slots[i].Reset();
        currentScore = score;
        int shown = 0;
        // An int score can have ten digits, and the tenth slot computes a nextPower of
        // 10,000,000,000, which an int cannot hold.
        long power = 1;
        for (int i = 0; i < wei; i++)
        {
            var slot = slots[i];
            if (i == 0)
            {
                slot.setNum(score % 10);
                shown++;
                power = 10;
                continue;
            }
            int d = (int)(score / power % 10);
            long nextPower = power * 10;
            // For 105, slot 1 has d = 0 but 105 > 99, so its zero is written. Slot 3 also has d =
            // 0, but 105 is not above 9999, so it is a leading place and, without showAll, the
            // loop stops with shown = 3.
            if (d > 0 || (score != 0 && slot.visible))
            {
                slot.setNum(d);
                shown++;
            }
            else if (score > nextPower - 1)
            {
                // A zero inside the number.
                slot.setNum(0);
                shown++;
            }
            else if (showAll)
            {
                // With a score of 0 the remaining slots already show 0 from Num.init or Reset, so
                // they only need counting for the layout.
                shown = wei;
                break;
            }
            else if (slot.visible)
            {
                slot.setNum(-1);
            }
            else
            {
                break;
            }
            power = nextPower;
        }
        if (showAll) shown = wei;
        var origin = sceneObject.position;
        for (int j = 0; j < shown; j++)
            slots[j].sceneObject.position = new Vector3(origin.X + getpositionX(j, shown), origin.Y, 0);
    }

    /// <summary>Shows <paramref name="score"/> through the counter's effect, created on first use.</summary>
    public void TweenToNumber(int score, Dictionary<string, object?>? Value)
    {
        if (NumTween == null)
        {
            if (Effect_Link == null)
            {
                Log.Error($"GameScoreScript {name}: no effect template");
                setNumber(score);
                return;
            }
            // The effect is kept and reused, so the callback options are read only on the call
            // that creates it; later calls pass on just the score, addNum and delay.
            NumTween = Effect_Link.Instantiate();
            NumTween.sceneObject.SetParent(sceneObject, true);
            switch (NumTween.Name)
            {
                case "SaleTweenNum":
                    NumTween.init(this, currentScore, null);
                    break;
                case "ChangeTweenNum":
                    NumTween.init(this, currentScore, new Dictionary<string, object?>
                    {
                        ["Callback"] = Value?.GetValueOrDefault("callback"),
                        ["updateCallback"] = Value?.GetValueOrDefault("updateCallback"),
                        ["CallbackTarget"] = Value?.GetValueOrDefault("callbackTarget"),
                    });
                    break;
                default:
                    Log.Debug("eroor=====init=========================");
                    break;
            }
        }
        switch (NumTween.Name)
        {
            case "SaleTweenNum":
                NumTween.Change(new Dictionary<string, object?> { ["Score"] = score });
                break;
            case "ChangeTweenNum":
                if (Value == null)
                {
                    Log.Error($"GameScoreScript {name}: a counting effect needs its options");
                    break;
                }
                var change = new Dictionary<string, object?> { ["Score"] = score, ["add"] = Value.GetValueOrDefault("addNum") };
                if (Value.TryGetValue("delay", out var delay)) change["delay"] = delay;
                NumTween.Change(change);
                break;
            default:
                Log.Debug("eroor=====cahnge=========================");
                break;
        }
    }

    /// <summary>X offset in world units of slot <paramref name="p"/> when <paramref name="weiNum"/> digits are shown.</summary>
    public float getpositionX(int p, int weiNum)
    {
        float w = numWidth;
        switch (align)
        {
            case "left":
                // The units go furthest right: 3 digits at w = 0.5 give offsets 1.25, 0.75 and
                // 0.25 for slots 0 to 2.
                return w * (weiNum - 1 - p) + w / 2f;
            case "right":
                return -w / 2f - w * p;
            default:
                // An odd count has a middle slot at offset 0: 3 digits at w = 0.5 give 0.5, 0 and
                // -0.5. An even count has none, so half a width is taken off: 2 digits give 0.25
                // and -0.25.
                int c = weiNum / 2 - p;
                return weiNum % 2 == 1 ? c * w : c * w - w / 2f;
        }
    }
}
