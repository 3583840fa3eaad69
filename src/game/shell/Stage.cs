using Kelvane.Game;

namespace Kelvane.Core.Display;

/// <summary>
/// The root of the display tree and owner of the long-lived parts: pages, the sound players
/// and the page manager.
/// </summary>
public class Stage : DisplayObjectContainer
{
    public new MusicManage? Music;
    public new SoundManage? Sound;
}
