namespace Kelvane.Server.Storage;

/// <summary>
/// The online configuration of one game as the operator sets it. A device that holds an
/// older <see cref="Version"/> receives all of it.
/// </summary>
public sealed record OnlineConfig
{
    public int AppId { get; init; }
    public int Version { get; init; }
    public int SubmitCha { get; init; } = 1;
    public int InAdShow { get; init; }
    public int TuiRate { get; init; }
    public string TuiIcon { get; init; } = "";
    public string TuiAppId { get; init; } = "";
    public int IAdShow { get; init; } = 1;
    public string IAdUnit { get; init; } = "";
    public string FlowAppInfo { get; init; } = "";
    public string FlowTuiIcon { get; init; } = "";
    public string FlowTuiAppleId { get; init; } = "";
    /// <summary>Store id of the game itself, for its rate page ("iosid").</summary>
    public string RateAppId { get; init; } = "";
}
