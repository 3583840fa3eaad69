namespace Kelvane.Game;

/// <summary>Static constants of the game: screen modes and platform ids.</summary>
public static class Constant
{
    public const int LANDSCAPE = 1;
    public const int PORTRAIR = 2;
}
