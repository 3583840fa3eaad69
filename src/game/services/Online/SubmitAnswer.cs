namespace Kelvane.Game.Services.Online;

/// <summary>The board's answer to an accepted run: its place among how many players, and whether it is the player's new best there.</summary>
public sealed record SubmitAnswer(int Rank, int Of, bool PersonalBest, string RunId);
