using System.Numerics;

namespace Kelvane.Desktop;

/// <summary>An axis-aligned world rectangle that a renderer's picture is clipped to (a sprite mask).</summary>
public readonly record struct WorldClip(Vector2 Min, Vector2 Max);
