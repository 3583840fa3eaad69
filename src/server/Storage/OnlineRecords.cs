namespace Kelvane.Server.Storage;

/// <summary>A registered player: the device key's id, its public key and the name it holds.</summary>
public sealed record PlayerRecord(string KeyId, string Name, string PublicKey);

/// <summary>One verified run on a level's board.</summary>
public sealed record RunEntry(long Id, string LevelHash, string KeyId, string Name, int TimeMs, long AcceptedMs);

/// <summary>A place on a board: a player's best run and its rank (1 = the record).</summary>
public sealed record BoardRow(long Rank, RunEntry Run);

/// <summary>A shared level as the browse list shows it.</summary>
public sealed record SharedLevelRecord(string Hash, string Name, string Uploader, long UploadedMs, int Players, int Runs, int Bytes);

/// <summary>What registering a name for a key did.</summary>
public enum RegisterOutcome
{
    Created,
    Unchanged,
    Renamed,
    NameTaken,
}

/// <summary>
/// What storing a verified run did: a new entry, the same player's run again (the stored
/// entry, not a second one), or a run already on the board under another player.
/// </summary>
public sealed record AddRunResult(RunEntry Entry, bool Duplicate, bool OtherPlayers);
