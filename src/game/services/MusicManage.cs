namespace Kelvane.Game.Services;

/// <summary>Holds the background music.</summary>
public class MusicManage : SoundBase
{
}
