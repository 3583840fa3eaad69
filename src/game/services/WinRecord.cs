namespace Kelvane.Game.Services;

/// <summary>
/// What a win tells the player: the ridden time in milliseconds, the best before it
/// (milliseconds; 0 when the level had none, whole seconds × 1000 when only those were
/// known) and whether this run beat it.
/// </summary>
public readonly record struct WinRecord(int TimeMs, int PreviousBestMs, bool PreviousExact, bool NewBest);
