namespace Kelvane.Game;

/// <summary>Holds the background music.</summary>
public class MusicManage : SoundBase
{
}
