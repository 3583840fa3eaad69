namespace Kelvane.Game.Services.Online;

/// <summary>
/// Where the last finished run stands on its way to the board, for the win page: queued (no
/// answer yet), accepted with its place, refused with the server's reason, or waiting for a
/// retry because the server did not answer.
/// </summary>
public sealed class SubmitState
{
    public SubmitState(string id) => Id = id;

    public string Id { get; }

    /// <summary>The board's answer, once the server gave one.</summary>
    public OnlineResult<SubmitAnswer>? Answer { get; internal set; }

    /// <summary>Why the last try got no answer (the run stays queued), or null.</summary>
    public string? Waiting { get; internal set; }
}
