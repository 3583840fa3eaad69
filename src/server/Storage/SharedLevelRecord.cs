namespace Kelvane.Server.Storage;

/// <summary>A shared level as the browse list shows it.</summary>
public sealed record SharedLevelRecord(string Hash, string Name, string Uploader, long UploadedMs, int Players, int Runs, int Bytes);
