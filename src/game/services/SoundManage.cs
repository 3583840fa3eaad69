using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>Plays the game's three short effects by clip id, throttled or delayed on request.</summary>
public class SoundManage : SoundBase
{
    public AudioClip? ButtonClip;
    public AudioClip? GasClip;
    public AudioClip? CollierClip;

    /// <summary>Plays clip 1, 2 or 3 at volume <paramref name="v"/>; other ids do nothing.</summary>
    public virtual void PlaySound(int SoundId, float v, float wait, float delay)
    {
        var clip = SoundId switch
        {
            GameConfig.ButtonClip => ButtonClip,
            GameConfig.GasClip => GasClip,
            GameConfig.CollierClip => CollierClip,
            _ => null,
        };
        if (SoundId is < 1 or > 3) return;
        Play(clip, v, wait, SoundId, delay);
    }

    public void Play(AudioClip? clip, float v, float wait, int SoundId, float delay)
    {
        if (wait <= 0 && delay <= 0)
        {
            PlayNow(SoundId, clip, v);
            return;
        }
        if (CheckSoundById(SoundId, v, wait, delay)) PlayNow(SoundId, clip, v);
    }

    private readonly int[] _plays = new int[4];

    /// <summary>How many plays of a clip id reached the audio source (the ride's tests read it).</summary>
    public int PlayCount(int SoundId) => SoundId is >= 1 and <= 3 ? _plays[SoundId] : 0;

    private void PlayNow(int SoundId, AudioClip? clip, float v)
    {
        _plays[SoundId]++;
        if (clip != null) Source?.PlayOneShot(clip, v);
    }

    protected override void OnDelayedPlay(SoundUO e) => PlaySound(e.id, e.vol, e.waitTime, 0);
}
