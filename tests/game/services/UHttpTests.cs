/*
 * Runs the loader against a small local web server and a temporary data folder, covering
 * downloads, the cache, built-in resources and refused names. Most tests go through Run, which
 * makes a Load, starts a read and ticks frames until a completion or error event arrives. They
 * then compare the events, the delivered content, the files in the cache folder and the number of
 * requests the server saw. Tests that expect no event, or one raised inside Read, use a Load
 * directly.
 */
using Kelvane.Core.Events;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Services;

public sealed class UHttpTests : IDisposable
{
    private readonly ServicesScope _s = new();
    private readonly TinyWebServer _web = new();

    /// <summary>
    /// The resource registry is static, so it is emptied before and after each test; an entry left
    /// behind would be visible to the next one.
    /// </summary>
    public UHttpTests() => Resources.Clear();

    public void Dispose()
    {
        _web.Dispose();
        Resources.Clear();
        _s.Dispose();
    }

    /// <summary>A loader with its outcome recorded.</summary>
    private sealed class Load
    {
        public readonly UHttp Http = new SceneObject("loader").AddComponent<UHttp>();
        public string? Text;
        public int Completed;
        public int Errors;

        /// <summary>
        /// Subscribes before any read can start, because a built-in resource raises its event
        /// inside Read itself. Counters rather than flags let a test notice an event raised twice.
        /// </summary>
        public Load()
        {
            Http.addEventListener(UHttp.EVENT_HTTP_LOCDCOMPLTE, (Event e) =>
            {
                Completed++;
                Text = (e.data as TxtEvent)?.txt;
            });
            Http.addEventListener(UHttp.EVENT_HTTP_ERROR, () => Errors++);
        }

        public bool Ended => Completed + Errors > 0;
    }

    /// <summary>Ticks frames until the load ends; the deadline only guards against a hang.</summary>
    private Load Run(Action<UHttp> start)
    {
        var load = new Load();
        start(load.Http);
        var guard = DateTime.UtcNow.AddSeconds(20);
        while (!load.Ended && DateTime.UtcNow < guard)
        {
            _s.Frames(1);
            // Gives the server time to answer between frames. If the deadline passes, the load is
            // returned unfinished and the caller's assertions fail.
            Thread.Sleep(1);
        }
        return load;
    }

    private static byte[] Png(int w, int h) => PngCodec.Encode(new Texture(w, h))!;

    private string CachePath(string name) => Path.Combine(_s.Folder, UHttp.CacheFolderName, name);

    /// <summary>
    /// Type 1 cuts only the last extension, so "a.b.png" gives "a.b". Type 2 keeps what follows the
    /// last slash, and an unknown type gives null.
    /// </summary>
    [Theory]
    [InlineData("levels.txt", 1, "levels")]
    [InlineData("levels", 1, "levels")]
    [InlineData("a.b.png", 1, "a.b")]
    [InlineData("a/b/c.txt", 2, "c.txt")]
    [InlineData("c.txt", 2, "c.txt")]
    [InlineData("c.txt", 3, null)]
    public void GetFileName_cuts_the_extension_or_the_folders(string name, int type, string? expected) =>
        Assert.Equal(expected, UHttp.GetFileName(name, type));

    [Fact]
    public void A_downloaded_text_is_cached_under_the_last_url_segment_with_a_line_break()
    {
        _web.Serve("/cfg/levels.txt", "{\"levels\":8}"u8.ToArray());
        var web = Run(h => h.Read("levels.txt", UHttp.json, false, false, _web.Url("/cfg/")));
        Assert.Equal((1, "{\"levels\":8}"), (web.Completed, web.Text));
        // The line break is added to the file only, not to the text first delivered. That is why
        // the cached read below returns one character more.
        Assert.Equal("{\"levels\":8}\n", File.ReadAllText(CachePath("levels.txt")));

        // Without a URL the text comes from the cache, so the request count stays at 1.
        var local = Run(h => h.Read("levels.txt", UHttp.json, false, false, null));
        Assert.Equal("{\"levels\":8}\n", local.Text);
        Assert.Equal(1, _web.Requests);
        Assert.Equal(_s.Folder + "/Resources/", UHttp.GetLocalDataPath());
    }

    [Fact]
    public void An_icon_is_downloaded_once_cached_as_png_and_then_read_from_the_cache()
    {
        _web.Serve("/images/icon/flow1.png", Png(6, 4));
        var first = Run(h => h.Read("flow1.png", UHttp.image, true, false, _web.Url("/images/icon/")));
        Assert.Equal((6, 4), (first.Http.GetTexture()!.width, first.Http.GetTexture()!.height));
        Assert.NotNull(PngCodec.Decode(File.ReadAllBytes(CachePath("flow1.png"))));

        // Given the same URL again, the loader prefers the cached file, which the unchanged
        // request count proves.
        var second = Run(h => h.Read("flow1.png", UHttp.image, true, false, _web.Url("/images/icon/")));
        Assert.Equal(1, second.Completed);
        Assert.Equal(6, second.Http.GetTexture()!.width);
        Assert.Equal(1, _web.Requests);
    }

    /// <summary>
    /// The first case fails by status, the second by content: a 200 answer that does not decode as
    /// an image must not reach the cache either.
    /// </summary>
    [Theory]
    [InlineData(404, "nope")]
    [InlineData(200, "<html>not an image</html>")]
    public void A_failed_download_ends_in_the_error_event_and_caches_nothing(int status, string body)
    {
        _web.Serve("/images/icon/bad.png", System.Text.Encoding.UTF8.GetBytes(body), status);
        var load = Run(h => h.Read("bad.png", UHttp.image, true, false, _web.Url("/images/icon/")));
        Assert.Equal((0, 1), (load.Completed, load.Errors));
        Assert.False(File.Exists(CachePath("bad.png")));
    }

    public static TheoryData<string> UnsafeNames => new()
    {
        "../outside.png", "a/b.png", "/tmp/abs.png", "..", ".", ".hidden.png", "a..b.png", "x\\y.png", "C:evil.png",
        "bell\u0007.png", "new\nline.png", new string('n', 200) + ".png", "",
    };

    [Theory]
    [MemberData(nameof(UnsafeNames))]
    public void A_name_that_is_not_a_plain_file_name_is_refused_before_any_request(string name)
    {
        // Serves a valid image under the bad name, so that an error can only come from the name
        // check and not from a missing page.
        _web.Serve("/" + name, Png(2, 2));
        using var log = new LogCapture();
        var image = Run(h => h.Read(name, UHttp.image, true, false, _web.Url("/")));
        var text = Run(h => h.Read(name, UHttp.json, false, false, null));
        Assert.Equal((1, 1), (image.Errors, text.Errors));
        Assert.Equal(0, _web.Requests);
        Assert.True(log.Contains("not a plain file name"));
        // Leaves out the preference database and the device id, which are not downloads; any other
        // file in the folder counts as written by the loader.
        var written = Directory.EnumerateFiles(_s.Folder, "*", SearchOption.AllDirectories)
            .Select(Path.GetFileName).Where(n => !n!.StartsWith("prefs.db", StringComparison.Ordinal) && n != "device-id");
        Assert.Empty(written);
        // The listing above cannot see the parent folder, where "../outside.png" would land.
        Assert.False(File.Exists(Path.Combine(_s.Folder, "..", "outside.png")));
    }

    [Fact]
    public void A_text_url_whose_last_segment_is_not_a_plain_name_is_delivered_but_not_cached()
    {
        _web.Serve("/cfg/", "hello"u8.ToArray());
        // The empty name leaves a URL ending in a slash, so there is no last segment to name a
        // cache file after.
        var load = Run(h => h.Read("", UHttp.json, false, false, _web.Url("/cfg/")));
        Assert.Equal("hello", load.Text);
        string cache = Path.Combine(_s.Folder, UHttp.CacheFolderName);
        Assert.True(!Directory.Exists(cache) || !Directory.EnumerateFileSystemEntries(cache).Any());
    }

    [Fact]
    public void An_image_read_without_check_or_resources_does_nothing()
    {
        // Run would wait out its full deadline here, since neither event is ever raised.
        var load = new Load();
        load.Http.Read("flow1.png", UHttp.image, false, false, _web.Url("/"));
        _s.Frames(5);
        Assert.False(load.Ended);
        Assert.Equal(0, _web.Requests);
    }

    /// <summary>
    /// No frame is ticked: the result or the error must be there when Read returns. Assert.Same
    /// also shows that the registered texture itself is handed out.
    /// </summary>
    [Fact]
    public void Built_in_resources_are_read_at_once_by_name_without_extension()
    {
        Resources.RegisterText("levels", "built in");
        var texture = new Texture(3, 3);
        Resources.RegisterTexture("icon", texture);

        var text = new Load();
        text.Http.Read("levels.txt", UHttp.json, false, true, null);
        Assert.Equal("built in", text.Text);
        var image = new Load();
        image.Http.Read("icon.png", UHttp.image, false, true, null);
        Assert.Same(texture, image.Http.GetTexture());
        var missing = new Load();
        missing.Http.Read("none.txt", UHttp.json, false, true, null);
        Assert.Equal(1, missing.Errors);
    }

    [Fact]
    public void Disposing_ends_a_load_in_flight_without_an_event()
    {
        _web.Serve("/slow.txt", "late"u8.ToArray());
        var load = new Load();
        load.Http.Read("slow.txt", UHttp.json, false, false, _web.Url("/"));
        load.Http.Dispose();
        // Lets the answer arrive, so that the frames after it would raise the event if disposing
        // had not ended the load.
        Thread.Sleep(200);
        _s.Frames(3);
        Assert.False(load.Ended);
        Assert.True(load.Http.sceneObject.IsDestroyed);
    }
}
