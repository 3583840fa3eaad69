/*
 * Turns a form post into an engine HTTP request and returns a wrapper that reads the request's
 * state on access, so a waiting task sees it finish.
 */
using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>The server protocol over the engine's HTTP client.</summary>
public sealed class HttpServerTransport : IServerTransport
{
    public static readonly HttpServerTransport Instance = new();

    public IServerCall Post(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        // A field name that occurs twice in the form keeps its last value, as the dictionary holds
        // one per key.
        var fields = new Dictionary<string, string>(form.Count);
        foreach (var kv in form) fields[kv.Key] = kv.Value;
        return new Call(Http.Post(url, fields));
    }

    private sealed class Call : IServerCall
    {
        private readonly HttpRequest _request;

        public Call(HttpRequest request) => _request = request;

        public bool isDone => _request.isDone;
        public bool keepWaiting => _request.keepWaiting;
        public string? error => _request.error;
        public string text => _request.error == null ? _request.text : "";
    }
}
