namespace Kelvane.Game.Services.Online;

/// <summary>
/// One finished run waiting to go to the board: the replay as the recorder wrote it, the
/// content hash of the level file it was ridden on, its exact time, and the name it was
/// ridden under. <see cref="Id"/> is made on this device and tells the answers apart.
/// </summary>
public sealed record RunSubmission(string Id, string LevelHash, string LevelTitle, int TimeMs, string Replay, string Name);
