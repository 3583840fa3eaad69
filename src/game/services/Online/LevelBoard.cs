namespace Kelvane.Game.Services.Online;

/// <summary>A level's board as the leaderboard page shows it: the top runs, the runs around the player's, how many players in all and the player's own place (0 without a run).</summary>
public sealed record LevelBoard(int Total, IReadOnlyList<BoardEntry> Top, IReadOnlyList<BoardEntry> Around, int YourRank);
