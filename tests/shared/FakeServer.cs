using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Testing;

/// <summary>
/// A server transport for tests: records every POST and answers from a script, at once or
/// after a number of polls (frames) so a test can watch a request in flight.
/// </summary>
public sealed class FakeServer : IServerTransport
{
    public sealed record Sent(string Url, IReadOnlyList<KeyValuePair<string, string>> Form)
    {
        public string? Field(string name) => Form.FirstOrDefault(kv => kv.Key == name).Value;
    }

    public readonly List<Sent> Requests = new();

    /// <summary>What the next request gets: a reply text or, with <see cref="Error"/>, a failure.</summary>
    public Func<Sent, (string? Text, string? Error)> Answer = _ => ("{\"state\":\"success\"}", null);

    /// <summary>Polls each call stays in flight before it ends.</summary>
    public int Latency;

    public IServerCall Post(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var sent = new Sent(url, form.ToList());
        Requests.Add(sent);
        var (text, error) = Answer(sent);
        return new Call(text ?? "", error, Latency);
    }

    public static (string?, string?) Reply(string text) => (text, null);

    public static (string?, string?) Failure(string error) => (null, error);

    private sealed class Call : IServerCall
    {
        private readonly string _text;
        private readonly string? _error;
        private int _remaining;

        public Call(string text, string? error, int latency)
        {
            _text = text;
            _error = error;
            _remaining = latency;
        }

        public bool isDone => _remaining <= 0;
        public bool keepWaiting => _remaining-- > 0;
        public string? error => isDone ? _error : null;
        public string text => isDone && _error == null ? _text : "";
    }
}
