using System.Drawing;

namespace Kelvane.Content.Scene;

/// <summary>
/// A rectangle of one terrain polygon (level design pixels, y down) painted in one go and cut
/// into tiles <see cref="Step"/> design pixels apart; see <see cref="GameArt.TerrainBlocks"/>.
/// <see cref="Back"/> blocks are of a polygon drawn behind the terrain (its index counts those).
/// </summary>
public sealed record TerrainBlock(int Polygon, RectangleF Rect, float Step, bool Back = false);
