namespace Kelvane.Content.Art;

/// <summary>Names of the themes, read loosely (a level's own theme is its file's <c>theme</c> line).</summary>
public static class TerrainThemes
{
    /// <summary>Reads "meadow", "desert", "dusk" / "forest" / "duskforest", "snow" (any case).</summary>
    public static bool TryParse(string? text, out TerrainTheme theme)
    {
        switch (text?.Trim().Replace(" ", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal).ToLowerInvariant())
        {
            case "meadow": theme = TerrainTheme.Meadow; return true;
            case "desert": theme = TerrainTheme.Desert; return true;
            case "dusk" or "forest" or "duskforest": theme = TerrainTheme.DuskForest; return true;
            case "snow": theme = TerrainTheme.Snow; return true;
            default: theme = TerrainTheme.Meadow; return false;
        }
    }
}
