namespace Kelvane.Platform;

/// <summary>Clips its object's subtree to a world rectangle when drawn.</summary>
public sealed class SpriteMask : Component
{
}
