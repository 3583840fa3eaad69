using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>
/// Base of the sound players: one audio source and a small table of throttled and delayed
/// plays, advanced on the frame event. An id in the table refuses new plays until its wait is
/// over; at most one entry leaves the table per frame.
/// </summary>
public class SoundBase : DisplayObject
{
    public List<SoundUO>? WaitHash;

    protected AudioSource? Source => sceneObject.GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        WaitHash ??= new List<SoundUO>();
    }

    public bool CheckSoundById(int SoundId, float vol, float WaitTime, float DelayTime)
    {
        WaitHash ??= new List<SoundUO>();
        foreach (var e in WaitHash)
            if (e.id == SoundId) return false;
        WaitHash.Add(new SoundUO { id = SoundId, vol = vol, waitTime = WaitTime, delayTime = DelayTime, lastTime = Time.time });
        if (!display_mc_runing) addEventListener(Event.ENTER_FRAME, updateTime);
        return DelayTime <= 0;
    }

    public void updateTime()
    {
        if (WaitHash == null || WaitHash.Count == 0)
        {
            removeEventListener(Event.ENTER_FRAME, updateTime);
            return;
        }
        float now = Time.time;
        foreach (var e in WaitHash.ToArray())
        {
            if (e.lastTime == 0)
            {
                e.lastTime = now;
                continue;
            }
            float elapsed = now - e.lastTime;
            if (e.delayTime > 0 && e.delayTime <= elapsed)
            {
                e.delayTime = 0;
                WaitHash.Remove(e);
                OnDelayedPlay(e);
                return;
            }
            if (e.delayTime <= 0 && e.waitTime < elapsed)
            {
                WaitHash.Remove(e);
                return;
            }
        }
    }

    /// <summary>A delayed entry is due; the effect player plays it and starts its wait.</summary>
    protected virtual void OnDelayedPlay(SoundUO e) { }

    public virtual void StopSound(int SoundId)
    {
        if (WaitHash == null) return;
        int i = WaitHash.FindIndex(e => e.id == SoundId);
        if (i >= 0) WaitHash.RemoveAt(i);
        if (WaitHash.Count == 0) removeEventListener(Event.ENTER_FRAME, updateTime);
    }

    public void Pause()
    {
        Source?.Stop();
        if (WaitHash != null)
        {
            removeEventListener(Event.ENTER_FRAME, updateTime);
            WaitHash.Clear();
        }
    }

    /// <summary>Starts the clip from its beginning; a player whose clip has not arrived yet stays silent.</summary>
    public void Resume()
    {
        var s = Source;
        if (s?.clip != null) s.Play();
    }

    public void Mute()
    {
        var s = Source;
        if (s != null) s.mute = true;
    }

    public void UnMute()
    {
        var s = Source;
        if (s != null) s.mute = false;
    }
}
