using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// The painted pieces of one level: its theme's background, the terrain tiles of all its
/// polygons and its decoration props by kind. Built by <see cref="GameArt.Level"/>.
/// </summary>
public sealed class LevelArt
{
    internal LevelArt(LevelFile file, TerrainTheme theme, Texture background, IReadOnlyList<TerrainTile> tiles,
        IReadOnlyDictionary<DecorationKind, Texture> decorations)
    {
        File = file;
        Theme = theme;
        Background = background;
        Tiles = tiles;
        Decorations = decorations;
    }

    public LevelFile File { get; }
    public TerrainTheme Theme { get; }
    public Texture Background { get; }
    public IReadOnlyList<TerrainTile> Tiles { get; }
    public IReadOnlyDictionary<DecorationKind, Texture> Decorations { get; }
}
