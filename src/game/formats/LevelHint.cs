namespace Kelvane.Game.Formats;

/// <summary>A tutorial hint of a level file: the short text shown once the bike has reached x <paramref name="X"/> of the level content.</summary>
public sealed record LevelHint(float X, string Text);
