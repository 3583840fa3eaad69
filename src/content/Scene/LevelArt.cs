using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// The painted pieces of one level: its theme's background and the sky above it, the terrain tiles of all its
/// polygons and its decoration props by kind. Built by <see cref="GameArt.Level"/>.
/// </summary>
public sealed class LevelArt
{
    internal LevelArt(LevelFile file, TerrainTheme theme, Texture background, Texture skyAbove, Texture skyHigh, IReadOnlyList<TerrainTile> tiles,
        IReadOnlyDictionary<DecorationKind, Texture> decorations)
    {
        File = file;
        Theme = theme;
        Background = background;
        SkyAbove = skyAbove;
        SkyHigh = skyHigh;
        Tiles = tiles;
        Decorations = decorations;
    }

    public LevelFile File { get; }
    public TerrainTheme Theme { get; }
    public Texture Background { get; }
    /// <summary>The sky that continues the background upwards.</summary>
    public Texture SkyAbove { get; }
    /// <summary>The plain colour that fills everything above <see cref="SkyAbove"/>.</summary>
    public Texture SkyHigh { get; }
    public IReadOnlyList<TerrainTile> Tiles { get; }
    public IReadOnlyDictionary<DecorationKind, Texture> Decorations { get; }
}
