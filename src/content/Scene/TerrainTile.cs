using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// One painted tile of a level's terrain: the texture and the rectangle it covers in the
/// level content's Flash pixels (top-left corner and size, y down).
/// </summary>
public sealed record TerrainTile(Texture Texture, Vector2 Origin, Vector2 Size);
