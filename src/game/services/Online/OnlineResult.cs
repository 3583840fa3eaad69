namespace Kelvane.Game.Services.Online;

/// <summary>The outcome of one request: its status, the value on <see cref="OnlineStatus.Ok"/>, and the server's words or the failure otherwise.</summary>
public sealed record OnlineResult<T>(OnlineStatus Status, T? Value, string Message)
{
    public bool Ok => Status == OnlineStatus.Ok;

    /// <summary>True when a later try may go through.</summary>
    public bool Retry => Status is OnlineStatus.Busy or OnlineStatus.Unreachable or OnlineStatus.NotSigned;

    public static OnlineResult<T> Done(T value) => new(OnlineStatus.Ok, value, "");

    public static OnlineResult<T> Fail(OnlineStatus status, string message) => new(status, default, message);
}
