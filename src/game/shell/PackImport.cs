namespace Kelvane.Game.Shell;

/// <summary>What an import from the level select did: its one line for the player and the ids of the packs it wrote, in order.</summary>
public sealed record PackImport(string Message, IReadOnlyList<string> PackIds);
