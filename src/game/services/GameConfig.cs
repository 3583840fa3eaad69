namespace Kelvane.Game;

/// <summary>Static configuration: sound clip ids and, later, page indices and platform.</summary>
public static partial class GameConfig
{
    public const int ButtonClip = 1;
    public const int GasClip = 2;
    public const int CollierClip = 3;
}
