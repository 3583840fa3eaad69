using Kelvane.Content;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Shell;

/// <summary>
/// The stage's events on the real scene: each page change and each ride is told once, in
/// order (a play page's ride starts inside its OnShow, so before the page is told as shown).
/// </summary>
public sealed class StageEventsTests
{
    /// <summary>Everything the events tell, one line each, as a listener that follows the stage hears it.</summary>
    private static List<string> Listen(StageEvents events)
    {
        var log = new List<string>();
        events.PageShown += p => log.Add($"shown {p.GetType().Name}");
        events.PageLeft += p => log.Add($"left {p.GetType().Name}");
        events.RideStarted += p => log.Add($"started {p.level}");
        events.Crashed += (_, cause) => log.Add($"crashed {cause}");
        events.Won += (_, time) => log.Add($"won {time}");
        events.RideEnded += (_, outcome) => log.Add($"ended {outcome}");
        return log;
    }

    private static void Play(SceneFixture f, int level)
    {
        LevelConfig.total_level = LevelConfig.min_level;
        f.Stage.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level });
        f.Run(1f);
    }

    [Fact]
    public void A_crash_is_told_once_with_its_cause_then_the_pages_it_leads_to()
    {
        using var f = new SceneFixture(level: 0);
        var log = Listen(f.Stage.Events);
        Play(f, 1);
        var page = f.Page;
        // Gas with lean back flips the bike onto the rider's head.
        f.Ride(_ => RideControls.Gas | RideControls.LeanBack, 20 * 60);
        f.Run(3f);

        Assert.IsType<OverPage>(f.CurrentPage);
        Assert.Equal(new[]
        {
            "left MenuPage", "started 1", "shown MainPage", $"crashed {page.crashCause}", "ended Crashed",
            "left MainPage", "shown OverPage",
        }, log);
        Assert.NotEqual(CrashCause.None, page.crashCause);
    }

    [Fact]
    public void A_win_tells_the_saved_time_and_ends_the_ride_once()
    {
        using var f = new SceneFixture();
        var log = Listen(f.Stage.Events);
        var page = f.Page;
        f.Ride(_ => RideControls.Gas);
        f.Run(3.5f);
        Assert.IsType<WinPage>(f.CurrentPage);
        Assert.Equal(new[] { $"won {page.ResultTime}", "ended Won", "left MainPage", "shown WinPage" }, log);
        Assert.True(page.ResultTime > 0);
    }

    [Fact]
    public void Leaving_a_ride_ends_it_before_the_page_is_left_and_a_failing_listener_stops_nobody()
    {
        using var f = new SceneFixture();
        f.Stage.Events.RideStarted += _ => throw new InvalidOperationException("a broken listener");
        var log = Listen(f.Stage.Events);
        var first = f.Page;
        f.Run(0.5f);
        first.RestartLevel();
        f.Run(1f);
        var second = f.Page;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.gameState);

        // Paused, then home from the panel: the paused ride ends as left, once.
        second.PausedHandle();
        f.Run(0.5f);
        second.PuaseTxtWin_object!.HomeHandle();
        f.Run(2f);
        Assert.IsType<LevelPage>(f.CurrentPage);
        Assert.Equal(new[]
        {
            "ended Left", "left MainPage", "started 1", "shown MainPage",
            "ended Left", "left MainPage", "shown LevelPage",
        }, log);
    }
}
