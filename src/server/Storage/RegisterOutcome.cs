namespace Kelvane.Server.Storage;

/// <summary>What registering a name for a key did.</summary>
public enum RegisterOutcome
{
    Created,
    Unchanged,
    Renamed,
    NameTaken,
}
