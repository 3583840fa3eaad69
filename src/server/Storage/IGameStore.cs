namespace Kelvane.Server.Storage;

/// <summary>
/// Where the reference server keeps what the game sends it: registered devices, each
/// player's progress, the online configuration of each game and the promotion clicks.
/// Every implementation must pass the same contract tests; callers hand in values that
/// the protocol layer has already validated.
/// </summary>
public interface IGameStore : IOnlineStore, IAsyncDisposable
{
    /// <summary>Creates the tables if they are missing.</summary>
    Task InitializeAsync(CancellationToken token = default);

    /// <summary>Records the device; true when it was not known before.</summary>
    Task<bool> RegisterDeviceAsync(DeviceRecord device, CancellationToken token = default);

    Task<DeviceRecord?> GetDeviceAsync(int appId, string phoneId, CancellationToken token = default);

    Task<ProgressRecord?> GetProgressAsync(int appId, string playerKey, CancellationToken token = default);

    /// <summary>
    /// Merges an upload into the stored progress of the player atomically (the better of the
    /// two for every level, see <see cref="ProgressRecord.Merge"/>) and returns the result.
    /// </summary>
    Task<ProgressRecord> MergeProgressAsync(ProgressRecord upload, CancellationToken token = default);

    Task<OnlineConfig?> GetConfigAsync(int appId, CancellationToken token = default);

    Task SetConfigAsync(OnlineConfig config, CancellationToken token = default);

    /// <summary>Counts one click on a promoted app; returns the new count.</summary>
    Task<long> AddClickAsync(int appId, string package, int adType, CancellationToken token = default);

    Task<long> GetClicksAsync(int appId, string package, int adType, CancellationToken token = default);
}
