namespace Kelvane.Game.Services;

/// <summary>One scheduled or throttled sound of a player's table.</summary>
public class SoundUO
{
    public int id;
    public float vol;
    public float lastTime;
    public float waitTime;
    public float delayTime;
}
