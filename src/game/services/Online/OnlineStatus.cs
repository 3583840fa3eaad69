namespace Kelvane.Game.Services.Online;

/// <summary>How one request to the online server ended.</summary>
public enum OnlineStatus
{
    /// <summary>The server did what was asked.</summary>
    Ok,

    /// <summary>The server answered no, with its reason ("name taken", "time edited"): asking again gives the same answer.</summary>
    Refused,

    /// <summary>The server is there but asks to come back later (busy, rate limit): worth a retry.</summary>
    Busy,

    /// <summary>No answer (no network, no server, a timeout, a reply that is not the protocol's): worth a retry.</summary>
    Unreachable,

    /// <summary>
    /// The server did not take the device's signature (its clock is far off, the key is not
    /// registered there, or the device has no key): worth a retry once the player has set the
    /// clock or registered the name again, so a queued run waits rather than being dropped.
    /// </summary>
    NotSigned,
}
