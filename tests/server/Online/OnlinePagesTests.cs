using Kelvane.Content.Levels;
using Kelvane.Content.Scene;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Services.Online;
using Kelvane.Game.Shell;
using Kelvane.Platform;
using Kelvane.Testing;

namespace Kelvane.Server.Tests.Online;

/// <summary>
/// The game's pages against the real reference server, headless: a name typed on the options
/// page and taken by the server, a finished run's place on the win page, the leaderboard page
/// from the level select, and its record raced as the ghost of the next ride.
/// </summary>
public sealed class OnlinePagesTests
{
    [Fact]
    public async Task A_typed_name_is_registered_the_win_page_shows_the_place_and_the_leaderboard_races_the_record()
    {
        await using var server = await TestServer.StartAsync();
        // Before the game's engine: a headless ride makes its own engine current.
        var run = FinishedRuns.Load(1);
        string folder = Directory.CreateTempSubdirectory("trialridge-online-pages-").FullName;
        DataFolder.Override(folder);
        try
        {
            using var f = new PagesFixture();
            var online = GameScene.OpenOnline(f.Stage, LevelTemplates.BuiltIn);
            online.Root = server.GameUrl.TrimEnd('/') + "/api/v1/";

            // The options page: Enter on the name, the name typed by key names (no shift: lower case), Enter asks the server.
            f.Key(KeyCode.DownArrow);
            f.Run(0.8f);
            var options = f.Shown<OptionsPage>();
            while (options.Focused!.Name != OptionsPage.NameItem) f.Key(KeyCode.DownArrow);
            f.Key(KeyCode.Return);
            Assert.Equal(OptionsPage.NameItem, options.Typing);
            foreach (var key in new[] { "B", "O", "X", "Backspace", "B", "Minus", "1", "Up", "Enter" })
                Input.InjectKeyName(key);
            f.Engine.Tick(PagesFixture.Dt);
            Assert.Null(options.Typing);
            Until(f, () => online.Identity!.Name.Length > 0);
            Assert.Equal("bob-1", online.Identity!.Name);
            Assert.StartsWith("Online name: bob-1", f.Shell.Notice!.Text);

            // A name the server's rules refuse is refused here, before anything is sent.
            f.Key(KeyCode.Return);
            foreach (var key in new[] { "Backspace", "Backspace", "Backspace", "Backspace", "Enter" }) Input.InjectKeyName(key);
            f.Engine.Tick(PagesFixture.Dt);
            f.Run(0.1f);
            Assert.StartsWith("b not taken", f.Shell.Notice!.Text);
            Assert.Equal("bob-1", online.Identity.Name);

            // A finished level 1: the win page follows the board's answer.
            Assert.True(online.Submit(run, 1));
            var win = f.Go<WinPage>(GameConfig.WIN_INDEX, 1);
            Assert.Null(win.RankText); // shown with no win record: not this run's page
            f.Stage.GoToPage(GameConfig.WIN_INDEX, new Dictionary<string, object?>
            {
                ["LevelNum"] = 1,
                [MainPage.WinRecordKey] = new WinRecord(online.Latest!.TimeMs, 0, false, true),
            });
            f.Run(0.7f);
            win = f.Shown<WinPage>();
            Until(f, () => win.RankText?.StartsWith("1st", StringComparison.Ordinal) == true);
            Assert.Equal("1st of 1  NEW BEST ON THE BOARD", win.RankText);

            // The level select's button opens level 1's board (the thumbnail framed); its record races.
            var levels = f.Go<LevelPage>(GameConfig.LEVEL_INDEX);
            levels.BoardHandle();
            f.Run(0.7f);
            var board = f.Shown<LeaderboardPage>();
            if (board.Level != 1) f.Key(KeyCode.LeftArrow);
            Until(f, () => board.Board != null);
            Assert.Equal("1 player  -  you are 1st", board.Status);
            Assert.Contains(board.Rows, r => r.Caption == "1.  bob-1   3.78   you");
            board.RaceRun(board.Board!.Top[0]);
            Until(f, () => f.Page is MainPage);
            Assert.Equal(run.ToText(), online.RaceOf(1)!.ToText());
        }
        finally
        {
            DataFolder.Override(null);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static void Until(PagesFixture f, Func<bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "not there in time");
            f.Engine.Tick(PagesFixture.Dt);
            Thread.Sleep(2);
        }
    }
}
