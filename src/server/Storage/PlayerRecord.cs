namespace Kelvane.Server.Storage;

/// <summary>A registered player: the device key's id, its public key and the name it holds.</summary>
public sealed record PlayerRecord(string KeyId, string Name, string PublicKey);
