/*
 * Serves canned HTTP answers on a loopback port picked at construction. The constructor starts a
 * background loop that looks each request up in the table Serve fills, so answers can be added or
 * replaced while it runs. Disposing stops the listener, which also ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Kelvane.Testing;

/// <summary>A file server on 127.0.0.1 for tests: answers paths from a table and counts requests.</summary>
public sealed class TinyWebServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, (int Status, byte[] Body)> _files = new();
    private int _requests;

    public TinyWebServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public int Port { get; }

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public int Requests => Volatile.Read(ref _requests);

    public void Serve(string path, byte[] body, int status = 200)
    {
        // The loop reads this table from another task, so both sides lock it; a repeated path
        // replaces the earlier answer.
        lock (_files) _files[path] = (status, body);
    }

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw; that is the normal way out.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref _requests);
            (int Status, byte[] Body) answer;
            // AbsolutePath leaves out the query string, so "/a?x=1" finds "/a".
            lock (_files) answer = _files.TryGetValue(ctx.Request.Url!.AbsolutePath, out var f) ? f : (404, "not found"u8.ToArray());
            ctx.Response.StatusCode = answer.Status;
            await ctx.Response.OutputStream.WriteAsync(answer.Body);
            ctx.Response.Close();
        }
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is read back before the socket is
        // released.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}
