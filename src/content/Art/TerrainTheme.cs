namespace Kelvane.Content.Art;

/// <summary>The look of a level: terrain rim and earth, sky and distant scenery, decorations.</summary>
public enum TerrainTheme
{
    Meadow,
    Desert,
    DuskForest,
    Snow,
}
