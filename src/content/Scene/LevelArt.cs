using Kelvane.Content.Art;
using Kelvane.Content.Levels;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// The painted pieces of one level: its theme's background and the sky above it, its terrain
/// as blocks of tiles (those of the first screen painted, the others painted when a
/// <see cref="TerrainStream"/> asks) and its decoration props by kind. Built by
/// <see cref="GameArt.Level"/>.
/// </summary>
public sealed class LevelArt
{
    private readonly IReadOnlyList<TerrainTile>?[] _painted;

    internal LevelArt(LevelFile file, TerrainTheme theme, float scale, Texture background, Texture skyAbove, Texture skyHigh,
        IReadOnlyList<TerrainBlock> blocks, IReadOnlyList<TerrainTile>?[] painted, IReadOnlyDictionary<DecorationKind, Texture> decorations)
    {
        File = file;
        Theme = theme;
        Scale = scale;
        Background = background;
        SkyAbove = skyAbove;
        SkyHigh = skyHigh;
        Blocks = blocks;
        _painted = painted;
        Decorations = decorations;
    }

    public LevelFile File { get; }
    public TerrainTheme Theme { get; }
    public float Scale { get; }
    public Texture Background { get; }
    /// <summary>The sky that continues the background upwards.</summary>
    public Texture SkyAbove { get; }
    /// <summary>The plain colour that fills everything above <see cref="SkyAbove"/>.</summary>
    public Texture SkyHigh { get; }
    public IReadOnlyList<TerrainBlock> Blocks { get; }
    public IReadOnlyDictionary<DecorationKind, Texture> Decorations { get; }

    /// <summary>The tiles of a block painted with the level (the first screen's), kept for every ride of it; else null.</summary>
    public IReadOnlyList<TerrainTile>? Kept(int block) => _painted[block];

    /// <summary>
    /// Paints a block's tiles (any thread), packed and with their pixels let go: the GPU copy of a
    /// tile off screen can then go and come back from the packed copy, a few kilobytes, so what
    /// the ride holds on the GPU follows what is on screen. The caller owns them.
    /// </summary>
    public List<TerrainTile> Paint(int block) =>
        GameArt.PaintBlock(Blocks[block].Back ? File.BackPolygons : File.Polygons, Theme, Scale, Blocks[block], _pixels, packed: true);

    // The blocks painted along a ride reuse the pixel arrays of those uploaded or let go before.
    private readonly PixelPool _pixels = new();
}
