using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>
/// How the server protocol reaches the game server: one form POST per request, observed
/// between frames. The program uses <see cref="HttpServerTransport"/>; tests hand in a fake
/// that answers what they need.
/// </summary>
public interface IServerTransport
{
    /// <summary>Starts a POST of <paramref name="form"/> (fields in list order) to <paramref name="url"/>; never blocks.</summary>
    IServerCall Post(string url, IReadOnlyList<KeyValuePair<string, string>> form);
}

/// <summary>One request in flight; a stepwise task waits for it with <c>yield return call;</c>.</summary>
public interface IServerCall : IYieldInstruction
{
    bool isDone { get; }

    /// <summary>Null after a good transfer (a 2xx reply), else what went wrong.</summary>
    string? error { get; }

    /// <summary>The reply body; empty while running or after a failure.</summary>
    string text { get; }
}
