/*
 * Runs Http requests against a small local server or a temporary data folder and checks what they
 * report when they end. Most tests start a request and hand it to RunToCompletion, which ticks an
 * engine until a coroutine that yields on the request goes on; the assertions on error, status,
 * body and texture follow. URLs refused outright are checked without any frame, because they are
 * done when Get returns. Http.Timeout is a static that outlives a test, so it is saved when the
 * test object is made and put back when it is disposed.
 */
using System.Collections;
using System.Net;
using System.Text;
using Kelvane.Platform.Tests.Files;

namespace Kelvane.Platform.Tests.Net;

public class HttpTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this holds the value from before the test
    /// body ran, and Dispose puts it back even when the test fails.
    /// </summary>
    private readonly TimeSpan _savedTimeout = Http.Timeout;

    public void Dispose() => Http.Timeout = _savedTimeout;

    /// <summary>Waits on a request from a coroutine, the way game code does.</summary>
    private sealed class Waiter : Component
    {
        public HttpRequest? Request;
        public bool Resumed;
        /// <summary>
        /// Recorded at the moment the coroutine goes on, so a test can tell the state the waiter
        /// met from the state after its own later reads.
        /// </summary>
        public bool DoneWhenResumed;
        public int FrameWhenResumed;

        public void Begin(HttpRequest request)
        {
            // Wait reads the request from this field, so it must be set before the coroutine can
            // take its first step.
            Request = request;
            StartCoroutine(Wait());
        }

        private IEnumerator Wait()
        {
            // Yielding the request leaves the waiting to the engine; the fields below are set once
            // the engine lets the coroutine go on.
            yield return Request;
            Resumed = true;
            DoneWhenResumed = Request!.isDone;
            FrameWhenResumed = Time.frameCount;
        }
    }

    /// <summary>Ticks frames until the waiter resumes; the deadline only guards against a hang.</summary>
    private static Waiter RunToCompletion(HttpRequest request)
    {
        var engine = new Engine();
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        // One frame passes before the wait begins, so the request is handed to an engine that is
        // already running.
        engine.Tick(1f / 60f);
        waiter.Begin(request);
        // The deadline is wall-clock time, while the ticks advance game time by a fixed 1/60 s.
        // The sleep gives the transfer real time to move, so a 300 ms wait spans at most about 300
        // frames.
        var guard = DateTime.UtcNow.AddSeconds(60);
        while (!waiter.Resumed && DateTime.UtcNow < guard)
        {
            engine.Tick(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(waiter.Resumed, "the coroutine never resumed");
        return waiter;
    }

    [Fact]
    public void Get_returns_the_text_to_a_waiting_coroutine()
    {
        // The ü takes two bytes in UTF-8, so the text and the raw bytes are separate checks:
        // decoding byte by byte would give the right bytes and the wrong text.
        using var server = new LocalHttpServer(_ => LocalHttpServer.Text("{\"state\":\"success\"} ü"));
        var request = Http.Get(server.Url("/levels.txt"));

        var waiter = RunToCompletion(request);

        Assert.True(waiter.DoneWhenResumed);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal(1f, request.progress);
        Assert.Equal("{\"state\":\"success\"} ü", request.text);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"state\":\"success\"} ü"), request.bytes);
        // Assert.Single also proves that one Get reached the server once, with no retry.
        var seen = Assert.Single(server.Requests);
        Assert.Equal("GET", seen.Method);
        Assert.Equal("/levels.txt", seen.Path);
    }

    [Fact]
    public void Post_sends_the_fields_url_encoded_in_order()
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Text("ok"));
        // The values are picked for what encoding does to them: a space becomes +, & and = become
        // %26 and %3D so that they cannot split a pair, ë becomes its two UTF-8 bytes, and a real
        // + becomes %2B so that it is not read back as a space. An empty value keeps its key.
        var form = new Dictionary<string, string>
        {
            ["phoneType"] = "android",
            ["uuid"] = "a b&c=d",
            ["name"] = "Zoë+1",
            ["empty"] = "",
        };

        var request = Http.Post(server.Url(), form);
        RunToCompletion(request);

        Assert.Null(request.error);
        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        // Only the start is compared, which leaves room for a charset parameter after the media
        // type.
        Assert.StartsWith("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        Assert.Equal("phoneType=android&uuid=a+b%26c%3Dd&name=Zo%C3%AB%2B1&empty=", seen.Body);
        // What a form parser on the server reads back.
        var decoded = seen.Body.Split('&').Select(p => p.Split('=')).ToDictionary(p => WebUtility.UrlDecode(p[0]), p => WebUtility.UrlDecode(p[1]));
        Assert.Equal(form, decoded);
    }

    [Fact]
    public void An_error_status_is_a_failure_that_keeps_the_body()
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Text("missing", 404));
        var request = Http.Get(server.Url("/nothing"));
        RunToCompletion(request);
        // A reply did arrive, so its code and body stay readable beside the error, but progress
        // stays at 0 and does not reach the 1 of a success.
        Assert.NotNull(request.error);
        Assert.Equal(404, request.responseCode);
        Assert.Equal("missing", request.text);
        Assert.Equal(0f, request.progress);
    }

    [Fact]
    public void A_port_where_nothing_listens_ends_as_a_failure()
    {
        int port = LocalHttpServer.FreePort();
        var request = Http.Get($"http://127.0.0.1:{port}/");
        RunToCompletion(request);
        Assert.True(request.isDone);
        Assert.NotNull(request.error);
        // No reply ever came, so the status is 0, and the text is an empty string rather than
        // null.
        Assert.Equal(0, request.responseCode);
        Assert.Equal("", request.text);
        Assert.Null(request.texture);
    }

    [Fact]
    public void A_server_that_never_answers_fails_after_the_timeout_while_frames_keep_running()
    {
        // A null from the handler leaves the request unanswered, so the timeout is what ends it.
        using var server = new LocalHttpServer(_ => null);
        // Set before the request starts, and short enough to keep the test quick while still
        // spanning many frames.
        Http.Timeout = TimeSpan.FromMilliseconds(300);
        var request = Http.Get(server.Url());
        Assert.False(request.isDone);

        var waiter = RunToCompletion(request);

        Assert.Equal("timed out", request.error);
        // Frames went on while the request waited: the coroutine resumed many frames later.
        Assert.True(waiter.FrameWhenResumed > 2, $"resumed at frame {waiter.FrameWhenResumed}");
        // The request did reach the server, so it was the wait for an answer that ran out, not the
        // attempt to connect.
        Assert.Single(server.Requests);
    }

    [Fact]
    public void Abort_ends_a_running_request()
    {
        using var server = new LocalHttpServer(_ => null);
        var request = Http.Get(server.Url());
        // Aborted before any frame has run: the waiter must still resume instead of hanging, and
        // the error must differ from the one for a timeout.
        request.Abort();
        RunToCompletion(request);
        Assert.Equal("aborted", request.error);
    }

    [Fact]
    public void Completion_is_seen_only_when_the_main_thread_reads_the_request()
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Text("late"));
        var request = Http.Get(server.Url());
        var guard = DateTime.UtcNow.AddSeconds(60);
        // Wait for the transfer without touching the request's state.
        while (server.Requests.Count == 0 && DateTime.UtcNow < guard) Thread.Sleep(5);
        // The server lists a request when it comes in, which may be before the client holds the
        // whole reply; the pause lets the transfer end in the background. The coroutine then
        // starts to wait on a request that may already be finished, and must still resume.
        Thread.Sleep(200);
        var waiter = RunToCompletion(request);
        Assert.True(waiter.DoneWhenResumed);
        Assert.Equal("late", request.text);
    }

    [Fact]
    public void A_file_url_inside_the_data_folder_is_read()
    {
        using var folder = new TempDataFolder();
        // WriteAllText takes a path relative to the data folder, while the URL below needs the
        // absolute one.
        Assert.True(DataFolder.WriteAllText("Resources/levels.txt", "1|2|3\n"));
        var request = Http.Get("file://" + folder.Path + "/Resources/levels.txt");
        RunToCompletion(request);
        Assert.Null(request.error);
        Assert.Equal("1|2|3\n", request.text);
        Assert.Equal(1f, request.progress);
    }

    [Fact]
    public void A_file_url_with_spaces_in_the_folder_name_is_read()
    {
        using var folder = new TempDataFolder();
        string spaced = Path.Combine(folder.Path, "my data");
        // Moves the data folder to the path with the space, so the file lies inside the folder
        // that requests may read. The space goes into the URL unescaped.
        DataFolder.Override(spaced);
        Assert.True(DataFolder.WriteAllText("Resources/a.txt", "x"));
        var request = Http.Get("file://" + spaced + "/Resources/a.txt");
        RunToCompletion(request);
        Assert.Null(request.error);
        Assert.Equal("x", request.text);
    }

    [Fact]
    public void A_missing_file_is_a_failure()
    {
        using var folder = new TempDataFolder();
        var request = Http.Get("file://" + folder.Path + "/Resources/none.png");
        RunToCompletion(request);
        Assert.NotNull(request.error);
        Assert.Null(request.texture);
    }

    [SkippableFact]
    public void A_file_url_to_a_pipe_or_through_a_link_out_of_the_folder_fails_without_opening_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "skipped: needs Linux's mkfifo");
        using var folder = new TempDataFolder();
        Directory.CreateDirectory(folder.File("Resources"));
        string fifo = folder.File("Resources/pipe.png");
        // Opening a pipe for reading blocks until something writes to it, so the kind of file has
        // to be checked first, or the request would hang.
        System.Diagnostics.Process.Start("mkfifo", fifo).WaitForExit();
        File.CreateSymbolicLink(folder.File("Resources/etc"), "/etc");
        File.WriteAllText(folder.File("Resources/big.txt"), "");
        // Sets the length to one byte past the limit without writing any content. The 1L makes the
        // sum a long, so it cannot overflow an int.
        using (var big = new FileStream(folder.File("Resources/big.txt"), FileMode.Open)) big.SetLength(Http.MaxResponseBytes + 1L);

        var pipe = Http.Get("file://" + fifo);
        RunToCompletion(pipe);
        Assert.Contains("not a regular file", pipe.error);
        var linked = Http.Get("file://" + folder.Path + "/Resources/etc/hostname");
        // The link is refused within Get itself, before any frame, while the pipe and the
        // oversized file are run to completion first.
        Assert.True(linked.isDone);
        Assert.Contains("outside the data folder", linked.error);
        var large = Http.Get("file://" + folder.Path + "/Resources/big.txt");
        RunToCompletion(large);
        Assert.Contains("larger than", large.error);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("file://{0}/../outside.txt")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Refused_urls_fail_at_once_and_are_logged(string pattern)
    {
        using var folder = new TempDataFolder();
        // The file really exists beside the data folder, so a failure for the {0}/../ pattern
        // comes from the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder.Path)!, "outside.txt"), "secret");
        // Must be listening before Get is called, because the refusal is logged during that call.
        using var log = new LogCapture();
        var request = Http.Get(string.Format(pattern, folder.Path));
        Assert.True(request.isDone);
        Assert.NotNull(request.error);
        Assert.Equal("", request.text);
        Assert.True(log.Contains("Http: refused"));
    }

    [Fact]
    public void A_downloaded_png_decodes_to_a_texture()
    {
        var tex = new Texture(3, 2);
        // 3 x 2 texels make 24 bytes, so the values run from 0 to 230 without wrapping, and
        // swapped rows or channels would show. The next loop then sets the alpha bytes to 255.
        for (int i = 0; i < tex.Pixels.Length; i++) tex.Pixels[i] = (byte)(i * 10);
        for (int i = 3; i < tex.Pixels.Length; i += 4) tex.Pixels[i] = 255;
        byte[] png = PngCodec.Encode(tex)!;
        using var server = new LocalHttpServer(_ => (200, png, "image/png"));

        var request = Http.GetBytes(server.Url("/icon.png"));
        RunToCompletion(request);

        Assert.Equal(png, request.bytes);
        var got = request.texture;
        Assert.NotNull(got);
        // A second read gives the same object, so the picture is decoded once and kept.
        Assert.Same(got, request.texture);
        Assert.Equal(tex.Pixels, got!.Pixels);
    }

    [Fact]
    public void A_body_that_is_no_image_gives_no_texture_and_a_log_line()
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Text("<html>"));
        var request = Http.GetBytes(server.Url());
        RunToCompletion(request);
        // Capture starts after the request has ended and still sees the line: the body is decoded
        // when texture is read, not when it arrives.
        using var log = new LogCapture();
        Assert.Null(request.texture);
        Assert.True(log.Contains("PngCodec"));
    }
}
