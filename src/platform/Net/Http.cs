using System.Net;

namespace Kelvane.Platform;

/// <summary>
/// Starts HTTP requests (GET of text, bytes or an image; POST of url-encoded form fields)
/// and reads "file://" URLs, without ever blocking a frame: every call returns an
/// <see cref="HttpRequest"/> at once and the transfer runs in the background under
/// <see cref="Timeout"/>. Nothing is retried.
///
/// Only http and https URLs go to the network. A file URL must name a regular file inside
/// the <see cref="DataFolder"/> (symbolic links resolved, see
/// <see cref="DataFolder.ResolveFullPath"/>); the game builds such URLs from names its server
/// sends, so any other path, a pipe or a device is refused.
/// </summary>
public static class Http
{
    /// <summary>Largest body accepted, from the network or a local file; a larger reply ends as a failure.</summary>
    public const int MaxResponseBytes = DataFolder.MaxFileBytes;

    private static readonly Lazy<HttpClient> Client = new(CreateClient);

    /// <summary>Time a request may take from start to the last byte; 10 s unless set (zero or less: no deadline).</summary>
    public static TimeSpan Timeout
    {
        get => ProgramState<Settings>.Current.Timeout;
        set => ProgramState<Settings>.Current.Timeout = value;
    }

    private sealed class Settings
    {
        public TimeSpan Timeout = TimeSpan.FromSeconds(10);
    }

    /// <summary>GET of <paramref name="url"/>; read the reply as <see cref="HttpRequest.text"/>.</summary>
    public static HttpRequest Get(string url) => Start(url, null);

    /// <summary>GET of <paramref name="url"/>; read the reply as <see cref="HttpRequest.bytes"/> or <see cref="HttpRequest.texture"/>.</summary>
    public static HttpRequest GetBytes(string url) => Start(url, null);

    /// <summary>
    /// POST of <paramref name="form"/> as application/x-www-form-urlencoded, fields in the
    /// dictionary's enumeration order (a Dictionary filled without removals keeps insertion order).
    /// </summary>
    public static HttpRequest Post(string url, IReadOnlyDictionary<string, string> form)
    {
        var fields = new List<KeyValuePair<string?, string?>>(form?.Count ?? 0);
        if (form != null)
            foreach (var kv in form) fields.Add(new KeyValuePair<string?, string?>(kv.Key, kv.Value));
        return Start(url, fields);
    }

    private static HttpRequest Start(string url, List<KeyValuePair<string?, string?>>? form)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return Refuse(url ?? "", "malformed URL");
        var timeout = Timeout;
        if (uri.IsFile)
        {
            if (form != null) return Refuse(url, "cannot POST to a file URL");
            if (!uri.IsLoopback && !string.IsNullOrEmpty(uri.Host)) return Refuse(url, "file URL names another host");
            var path = DataFolder.ResolveFullPath(uri.LocalPath, out var reason);
            if (path == null) return Refuse(url, $"file URL not usable: {reason}");
            return new HttpRequest(url, token => ReadFile(path, token), timeout);
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return Refuse(url, $"unsupported scheme \"{uri.Scheme}\"");
        return new HttpRequest(url, token => Send(uri, form, token), timeout);
    }

    private static HttpRequest Refuse(string url, string why)
    {
        Log.Warn($"Http: refused {url}: {why}");
        return new HttpRequest(url, why);
    }

    private static async Task<HttpRequest.Outcome> Send(Uri uri, List<KeyValuePair<string?, string?>>? form, CancellationToken token)
    {
        try
        {
            using var message = new HttpRequestMessage(form == null ? HttpMethod.Get : HttpMethod.Post, uri);
            if (form != null) message.Content = new FormUrlEncodedContent(form);
            using var response = await Client.Value.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            byte[] body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            string? error = response.IsSuccessStatusCode ? null : $"HTTP {code} {response.ReasonPhrase}";
            return new HttpRequest.Outcome(body, error, code);
        }
        catch (OperationCanceledException)
        {
            return new HttpRequest.Outcome(null, "timed out", 0, TimedOut: true);
        }
        catch (HttpRequestException e)
        {
            return new HttpRequest.Outcome(null, e.Message, e.StatusCode is HttpStatusCode s ? (int)s : 0);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return new HttpRequest.Outcome(null, e.Message, 0);
        }
    }

    private static Task<HttpRequest.Outcome> ReadFile(string path, CancellationToken token)
    {
        try
        {
            token.ThrowIfCancellationRequested();
            // Pipes and devices are refused before they are opened (a pipe would block here
            // past any deadline), and no more than the reply cap is read from a regular file.
            byte[] body = LocalFiles.ReadAllBytes(path, MaxResponseBytes);
            return Task.FromResult(new HttpRequest.Outcome(body, null, 0));
        }
        catch (OperationCanceledException)
        {
            return Task.FromResult(new HttpRequest.Outcome(null, "timed out", 0, TimedOut: true));
        }
        catch (IOException e)
        {
            return Task.FromResult(new HttpRequest.Outcome(null, $"{path}: {e.Message}", 0));
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Pick up DNS changes of the server host on long runs.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
            // A redirect could lead to any host; the game talks only to the ones it was given.
            AllowAutoRedirect = false,
        };
        var client = new HttpClient(handler)
        {
            // Each request carries its own deadline (Timeout may change between requests).
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("TrialRidge/1.0");
        return client;
    }
}
