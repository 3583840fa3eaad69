namespace Kelvane.Server.Storage;

/// <summary>One verified run on a level's board.</summary>
public sealed record RunEntry(long Id, string LevelHash, string KeyId, string Name, int TimeMs, long AcceptedMs);
