using Kelvane.Core.Display;

namespace Kelvane.Game;

/// <summary>Base of the sound players: a scheduling table of throttled and delayed plays.</summary>
public class SoundBase : DisplayObject
{
}
