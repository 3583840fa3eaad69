namespace Kelvane.Game;

/// <summary>Plays the game's short sound effects by clip id.</summary>
public class SoundManage : SoundBase
{
    public virtual void PlaySound(int SoundId, float v, float wait, float delay) { }
}
