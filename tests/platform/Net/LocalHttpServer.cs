/*
 * Provides a loopback server that lets tests see exactly what a client sent and choose the reply.
 * The constructor starts listening and launches AcceptLoop, which hands each connection to its own
 * Serve task. Serve parses one request, records it, calls the Answer delegate and writes the
 * result, or leaves the socket open when the answer is null. The client and request lists are
 * shared between tasks and are locked while in use. Dispose ends the loop and closes the sockets.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kelvane.Platform.Tests.Net;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 for tests: records requests, answers or stays silent.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Holds accepted connections so that Dispose can close those left unanswered.
    /// </summary>
    private readonly List<TcpClient> _clients = new();
    private readonly List<Received> _received = new();

    public LocalHttpServer(Func<Received, (int Status, byte[] Body, string ContentType)?> answer)
    {
        Answer = answer;
        // Port 0 lets the system pick a free port; Port reads the actual number back, which works
        // once the listener has started.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public sealed record Received(string Method, string Path, Dictionary<string, string> Headers, string Body);

    /// <summary>Null from the answer keeps the connection open without replying.</summary>
    public Func<Received, (int Status, byte[] Body, string ContentType)?> Answer { get; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<Received> Requests
    {
        // Returns a copy made under the lock, so a test can enumerate it while further requests
        // arrive.
        get { lock (_received) return _received.ToArray(); }
    }

    public static (int, byte[], string)? Text(string text, int status = 200) => (status, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");

    /// <summary>A port on which nothing listens (bound, then released).</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Waits for the next client; cancelling the token or stopping the listener ends
                // the wait with one of the exceptions caught below, which ends the loop.
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            lock (_clients) _clients.Add(client);
            // Not awaited, so a connection that is kept silent does not hold up the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            // The head is read one byte at a time so that reading stops exactly at the blank line
            // and leaves the body's bytes in the stream.
            var one = new byte[1];
            while (!EndsWithBlankLine(head))
            {
                // Zero bytes means the client closed the connection before finishing its head;
                // nothing is recorded then.
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            var first = lines[0].Split(' ');
            // Header names are case-insensitive in HTTP, so lookups must not depend on how the
            // client spells them.
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1))
            {
                int colon = line.IndexOf(':');
                if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            // Without a Content-Length header the body is taken as empty, as for a plain GET.
            int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
            var body = new byte[length];
            int read = 0;
            while (read < length)
            {
                // A read may return part of the body, so the loop continues from the current
                // offset until the declared length is reached.
                int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
                if (n == 0) return;
                read += n;
            }
            var received = new Received(first[0], first[1], headers, Encoding.UTF8.GetString(body));
            // Recorded before the answer is computed, so requests that get no reply are visible to
            // tests as well.
            lock (_received) _received.Add(received);
            var reply = Answer(received);
            if (reply == null) return; // stay silent; the socket is closed on Dispose
            var (status, payload, type) = reply.Value;
            // The length counts payload bytes, not characters: "ü" counts as 2. A wrong number
            // would leave the client waiting or cut the body short.
            var header = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: {type}\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
            await stream.WriteAsync(payload, _stop.Token);
            await stream.FlushAsync(_stop.Token);
            client.Close();
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // The client went away or the server stopped.
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelling first makes the loop and pending reads stop; the sockets are then closed
        // under the same lock that AcceptLoop takes to add them.
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
            foreach (var c in _clients) c.Dispose();
    }
}
