namespace Kelvane.Game.Services;

/// <summary>The medal a level time earns against the level's par (see <see cref="Medals"/>).</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
