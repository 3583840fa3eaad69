using System.Net.Http;

namespace Kelvane.Desktop.Host;

/// <summary>Whether the game server answers at all: any HTTP reply counts, a refused or silent port does not.</summary>
public static class ServerProbe
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(2);

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The game-data port of the server base URL, as the game's requests use it.</summary>
    public static string GameDataUrl(string serverBase) =>
        Kelvane.Game.Services.PhoneInterface.adaptationHost(serverBase, Kelvane.Game.Services.PhoneInterface.GameDataPort) + "/";

    public static async Task<bool> AnswersAsync(string url, TimeSpan timeout)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return false;
        }
    }
}
