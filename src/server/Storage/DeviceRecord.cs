namespace Kelvane.Server.Storage;

/// <summary>A device as it registered: its id, platform, screen and the player it plays for.</summary>
public sealed record DeviceRecord(int AppId, string PhoneId, string PhoneType, string Ratio, string PlayerKey);
