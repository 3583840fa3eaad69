using System.Text;

namespace Kelvane.Platform;

/// <summary>
/// One HTTP or file request started by <see cref="Http"/>. The transfer runs in the
/// background; its outcome becomes visible only when the main thread reads this object
/// (<see cref="isDone"/> and the other members), so game code sees it flip between its own
/// statements, never from another thread. A coroutine waits for it with
/// <c>yield return request;</c>.
/// </summary>
public sealed class HttpRequest : IYieldInstruction
{
    private readonly Task<Outcome>? _work;
    private readonly CancellationTokenSource? _cancel;
    private bool _done;
    private bool _aborted;
    private string? _error;
    private byte[] _bytes = Array.Empty<byte>();
    private int _responseCode;
    private string? _text;
    private Texture? _texture;
    private bool _textureDecoded;

    internal HttpRequest(string url, Func<CancellationToken, Task<Outcome>> work, TimeSpan timeout)
    {
        this.url = url;
        _cancel = new CancellationTokenSource();
        if (timeout > TimeSpan.Zero && timeout != System.Threading.Timeout.InfiniteTimeSpan)
            _cancel.CancelAfter(timeout);
        var token = _cancel.Token;
        // Off the main thread from the first byte: even setting up a connection must not cost a frame.
        _work = Task.Run(() => work(token), CancellationToken.None);
    }

    /// <summary>A request that failed before it could start (a malformed or refused URL).</summary>
    internal HttpRequest(string url, string error)
    {
        this.url = url;
        _done = true;
        _error = error;
    }

    public string url { get; }

    /// <summary>True once the transfer has ended, well or not.</summary>
    public bool isDone
    {
        get
        {
            Poll();
            return _done;
        }
    }

    public bool keepWaiting => !isDone;

    /// <summary>Null after a successful transfer; otherwise what went wrong. Null while running.</summary>
    public string? error
    {
        get
        {
            Poll();
            return _error;
        }
    }

    /// <summary>0 while running, 1 once done without an error.</summary>
    public float progress => isDone && _error == null ? 1f : 0f;

    /// <summary>The HTTP status of the reply; 0 while running, for file URLs and when no reply came.</summary>
    public int responseCode
    {
        get
        {
            Poll();
            return _responseCode;
        }
    }

    /// <summary>The body received (also for an error status); empty while running or after a failure.</summary>
    public byte[] bytes
    {
        get
        {
            Poll();
            return _bytes;
        }
    }

    /// <summary>The body as UTF-8 text; empty while running or after a failure.</summary>
    public string text
    {
        get
        {
            Poll();
            if (!_done) return "";
            return _text ??= Decode(_bytes);
        }
    }

    /// <summary>
    /// The body decoded as a PNG or JPEG image on first read (null while running, after a
    /// failure, or when the body is no image; the last is logged).
    /// </summary>
    public Texture? texture
    {
        get
        {
            Poll();
            if (!_done || _error != null) return null;
            if (!_textureDecoded)
            {
                _textureDecoded = true;
                _texture = PngCodec.Decode(_bytes, url);
            }
            return _texture;
        }
    }

    /// <summary>Cancels a running transfer; it then ends with the error "aborted".</summary>
    public void Abort()
    {
        if (_done || _cancel == null) return;
        _aborted = true;
        _cancel.Cancel();
    }

    private void Poll()
    {
        if (_done || _work == null || !_work.IsCompleted) return;
        _done = true;
        if (_work.IsCompletedSuccessfully)
        {
            var o = _work.Result;
            _responseCode = o.Code;
            _bytes = o.Bytes ?? Array.Empty<byte>();
            _error = o.Error;
            if (o.TimedOut && _aborted) _error = "aborted";
        }
        else
        {
            // The worker catches its own failures; this is a fault in it, not in the transfer.
            _error = _aborted ? "aborted" : _work.Exception?.GetBaseException().Message ?? "cancelled";
            Log.Error($"Http: request to {url} ended abnormally: {_error}");
        }
        if (_error != null && !_aborted) Log.Info($"Http: {url} failed: {_error}");
        _cancel?.Dispose();
    }

    private static string Decode(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Utf8Bom)) span = span[Utf8Bom.Length..];
        return Encoding.UTF8.GetString(span);
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>What the background transfer produced; handed over whole when it ends.</summary>
    internal sealed record Outcome(byte[]? Bytes, string? Error, int Code, bool TimedOut = false);
}
