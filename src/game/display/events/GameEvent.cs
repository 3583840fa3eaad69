namespace Kelvane.Core.Events;

/// <summary>Holder of game event names.</summary>
public class GameEvent
{
    public const string FLY_SCORE_END = "flyscoreend";
}
