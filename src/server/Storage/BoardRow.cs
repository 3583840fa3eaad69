namespace Kelvane.Server.Storage;

/// <summary>A place on a board: a player's best run and its rank (1 = the record).</summary>
public sealed record BoardRow(long Rank, RunEntry Run);
