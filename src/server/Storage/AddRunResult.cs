namespace Kelvane.Server.Storage;

/// <summary>
/// What storing a verified run did: a new entry, the same player's run again (the stored
/// entry, not a second one), or a run already on the board under another player.
/// </summary>
public sealed record AddRunResult(RunEntry Entry, bool Duplicate, bool OtherPlayers);
