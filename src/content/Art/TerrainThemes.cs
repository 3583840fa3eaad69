namespace Kelvane.Content;

/// <summary>Names of the themes as level files spell them, and the theme of each built-in level.</summary>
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

    /// <summary>Levels 1–2 meadow, 3–4 desert, 5–6 dusk forest, 7–8 snow; later levels cycle.</summary>
    public static TerrainTheme ForLevel(int level) => (TerrainTheme)(((Math.Max(1, level) - 1) / 2) % 4);
}
