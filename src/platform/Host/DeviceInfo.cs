namespace Kelvane.Platform;

/// <summary>
/// Facts about the device the game reports to its server and host: a stable anonymous
/// identifier, the platform id and the local date and time.
/// </summary>
public static class DeviceInfo
{
    /// <summary>File in the data folder that keeps the identifier between runs.</summary>
    public const string IdFileName = "device-id";

    private sealed class State
    {
        public string? Id;
        public int PlatformId = 1;
    }

    private static State S => ProgramState<State>.Current;

    private static string? _id
    {
        get => S.Id;
        set => S.Id = value;
    }

    /// <summary>
    /// A random identifier (32 lower-case hex digits) made on first use and kept in the data
    /// folder, so it is stable across runs and says nothing about the machine. If it cannot
    /// be stored, this run keeps a fresh one (logged).
    /// </summary>
    public static string deviceUniqueIdentifier => _id ??= LoadOrCreateId();

    /// <summary>The platform id the game reports; 1 unless set.</summary>
    public static int platformId
    {
        get => S.PlatformId;
        set => S.PlatformId = value;
    }

    /// <summary>The local date and time of the device.</summary>
    public static DateTime LocalNow => DateTime.Now;

    // The identifier belongs to a data folder; a new folder has (or makes) its own.
    internal static void DataFolderChanged() => _id = null;

    private static string LoadOrCreateId()
    {
        if (DataFolder.FileExists(IdFileName))
        {
            string stored = (DataFolder.ReadAllText(IdFileName) ?? "").Trim();
            if (IsWellFormed(stored)) return stored;
            Log.Warn($"DeviceInfo: {IdFileName} holds no valid identifier; making a new one");
        }
        // A random version-4 GUID comes from the system's secure generator on every platform,
        // without loading the crypto library (some 10 ms on the way to the first frame).
        string id = Guid.NewGuid().ToString("N");
        if (!DataFolder.WriteAllText(IdFileName, id))
            Log.Warn("DeviceInfo: could not store the device identifier; it will change next run");
        return id;
    }

    private static bool IsWellFormed(string id)
    {
        if (id.Length != 32) return false;
        foreach (char c in id)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}
