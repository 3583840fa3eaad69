/*
 * Checks the server's web pages through a real browser: a test server is started, a player
 * registers, submits a finished run and uploads a level, and Chromium then prints the DOM of the
 * level page and of the index page. RunChromium starts the browser on a throwaway profile and
 * returns what it wrote to standard output, so the assertions see the page after its scripts have
 * had a chance to run. Its callers must first check that Chromium() is not null, because
 * RunChromium takes the path as given.
 */
using System.Diagnostics;
using System.Text;
using Kelvane.Content.Levels;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Server.Online;

namespace Kelvane.Server.Tests.Online;

/// <summary>
/// The web page as a browser shows it: headless Chromium loads the board and finds the top
/// run. Skipped, saying why, where Chromium is not installed (.ci/run installs it).
/// </summary>
public sealed class WebPageTests
{
    internal static string? Chromium() =>
        new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/bin/google-chrome" }.FirstOrDefault(File.Exists);

    /// <summary>Runs headless Chromium on a URL with the extra arguments; its standard output.</summary>
    internal static async Task<string> RunChromium(string url, params string[] args)
    {
        var info = new ProcessStartInfo(Chromium()!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // A profile of its own keeps each launch free of state from an earlier run or from a
        // browser already open.
        string profile = Directory.CreateTempSubdirectory("kelvane-chromium-").FullName;
        foreach (var a in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", $"--user-data-dir={profile}" }.Concat(args).Append(url))
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both pipes are drained before the wait begins; a full pipe would block the browser, and
        // the wait would then end only by timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Chromium starts helper processes, so the whole tree is killed, not just the parent.
            process.Kill(true);
            throw new TimeoutException($"chromium did not finish loading {url} in 60 s");
        }
        finally
        {
            // Runs after success and timeout alike; a profile file still held by an exiting
            // process must not fail the test.
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
        return await output;
    }

    [SkippableFact]
    public async Task Chromium_finds_the_top_run_on_the_levels_board_and_the_players_text_escaped()
    {
        Skip.If(Chromium() == null, "skipped: no chromium installed (apt-get install chromium)");
        await using var server = await TestServer.StartAsync();
        using var alice = new TestDevice(server.GameUrl);
        await alice.Register("Alice");
        var run = FinishedRuns.Load(1);
        string level = LevelLibrary.HashOf(File.ReadAllBytes(LevelTemplates.LevelPath(1)));
        Assert.Equal(200, (await alice.Submit(level, BestRuns.ExactMs(run), run.ToText())).Status);
        // Markup in the level's name must come back as text. If the template lost its "name First
        // Ride" line, nothing would be replaced and the escaped-text assertion below would fail.
        var sneaky = File.ReadAllText(LevelTemplates.LevelPath(1)).Replace("name First Ride", "name <img src=x onerror=alert(1)> & Co", StringComparison.Ordinal);
        Assert.Equal(200, (await alice.Upload(Encoding.UTF8.GetBytes(sneaky))).Status);
        string web = server.GameUrl.TrimEnd('/') + "/web/";

        string board = await RunChromium($"{web}level/{level}", "--dump-dom");
        int row = board.IndexOf("class=\"record\"", StringComparison.Ordinal);
        Assert.True(row >= 0, board);
        // Cuts out the first record row only, so the name, time and replay link must stand
        // together in it and not merely somewhere on the page.
        string record = board[row..board.IndexOf("</tr>", row, StringComparison.Ordinal)];
        Assert.Contains(">Alice<", record, StringComparison.Ordinal);
        Assert.Contains(RideTime.Format(BestRuns.ExactMs(run)), record, StringComparison.Ordinal);
        Assert.Contains("/api/v1/runs/", record, StringComparison.Ordinal);

        string index = await RunChromium(web, "--dump-dom");
        Assert.Contains("First Ride", index, StringComparison.Ordinal);
        Assert.Contains("&lt;img src=x onerror=alert(1)&gt; &amp; Co", index, StringComparison.Ordinal);
        Assert.DoesNotContain("<img", index, StringComparison.Ordinal);
    }
}
