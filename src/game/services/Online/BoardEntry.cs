namespace Kelvane.Game.Services.Online;

/// <summary>One line of a level's board: the place, the player, the exact time, the run to download and when it was ridden (UTC, as the server gives it).</summary>
public sealed record BoardEntry(int Rank, string Name, int TimeMs, string RunId, string Date);
