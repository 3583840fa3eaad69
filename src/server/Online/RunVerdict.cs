namespace Kelvane.Server.Online;

/// <summary>
/// The outcome of riding a submitted run again: accepted with its exact time and its
/// canonical hash (what makes two posts the same run), or refused with a reason code of the
/// protocol and a one-line message.
/// </summary>
public sealed record RunVerdict(bool Accepted, string Reason, string Message, int TimeMs = 0, string RunHash = "")
{
    public static RunVerdict Refuse(string reason, string message) => new(false, reason, message);
}
